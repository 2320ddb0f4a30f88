namespace SalonDay.Tests;

/// <summary>The driver scripts of the repository's scripts/ folder, found up from the test binaries.</summary>
static class RepoScripts
{
    public static string Path(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = System.IO.Path.Combine(d.FullName, "scripts", name);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("scripts/" + name);
    }
}
