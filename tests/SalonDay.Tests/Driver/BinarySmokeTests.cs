using Xunit;
using System.Diagnostics;

namespace SalonDay.Tests.Driver;

/// <summary>The built program itself, started the way a person or a tool starts it, on the
/// example scripts (so they keep working).</summary>
public class BinarySmokeTests
{
    static string ScriptsFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "scripts");
            if (File.Exists(Path.Combine(p, "demo.txt"))) return p;
        }
        throw new DirectoryNotFoundException("scripts/ not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("demo.txt", "out/demo-home.json", "\"home\"")]
    [InlineData("demo-pointer.txt", "out/demo-pointer.json", "\"box placed by hand\"")]
    public void Headless_binary_runs_an_example_script_and_exits_0(string script, string dump, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("salonday-bin-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
                WorkingDirectory = dir,
            };
            foreach (var a in new[] { typeof(Program).Assembly.Location, "--headless", "--scene", "100", "--seed", "3",
                                      "--data-dir", Path.Combine(dir, "data"), "--script", Path.Combine(ScriptsFolder(), script) })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var errTask = p.StandardError.ReadToEndAsync();
            var outTask = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the program did not end");
            var err = errTask.Result;
            Assert.True(p.ExitCode == 0, err);
            Assert.Contains("info: scene 100 'Demo' loaded", err);
            Assert.Contains(expected, File.ReadAllText(Path.Combine(dir, dump)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
