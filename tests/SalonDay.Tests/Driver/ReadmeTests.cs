/*
 * Guards the documentation against drifting from the repository, by checking that scripts named in
 * the README exist and that example scripts write only under /tmp/. Both tests find the repository
 * through Root and then read its files as text; no script is run.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace SalonDay.Tests.Driver;

/// <summary>What a newcomer copies from the README and the example scripts works, and leaves nothing in the repository.</summary>
public class ReadmeTests
{
    static string Root()
    {
        // Climbs from the test binaries until a folder holds both README.md and scripts; asking
        // for both avoids stopping at a nested folder that has only a README.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "README.md")) && Directory.Exists(Path.Combine(d.FullName, "scripts"))) return d.FullName;
        throw new DirectoryNotFoundException("README.md not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_script_the_readme_runs_exists()
    {
        var readme = File.ReadAllText(Path.Combine(Root(), "README.md"));
        var scripts = Regex.Matches(readme, @"--script\s+([\w./-]+\.txt)").Select(m => m.Groups[1].Value).ToList();
        // Assert.All passes on an empty list, so without this check a pattern that matched nothing
        // would go unnoticed.
        Assert.NotEmpty(scripts);
        Assert.All(scripts, s => Assert.True(File.Exists(Path.Combine(Root(), s)), $"README runs {s}, which does not exist"));
    }

    [Fact]
    public void Example_scripts_write_their_files_to_the_temp_folder_not_the_working_one()
    {
        // Both prefixes are five characters long, so the slice leaves the path: "dump /tmp/a.json"
        // gives "/tmp/a.json".
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root(), "scripts"), "*.txt"))
            foreach (var line in File.ReadLines(file).Select(l => l.Trim()))
                if (line.StartsWith("dump ") || line.StartsWith("shot "))
                    Assert.True(line[5..].Trim().StartsWith("/tmp/"), $"{Path.GetFileName(file)}: '{line}' writes into the working folder");
    }
}
