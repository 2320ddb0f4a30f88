namespace SalonDay.Engine;

/// <summary>Finds the game's Assets folder: SALONDAY_ASSETS, else beside the program, else up from the
/// working folder.</summary>
public static class AssetFolder
{
    public static string Root { get; } = Find();

    static string Find()
    {
        var env = Environment.GetEnvironmentVariable("SALONDAY_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        var beside = Path.Combine(AppContext.BaseDirectory, "Assets");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "Assets");
            if (Directory.Exists(Path.Combine(p, "art"))) return p;
        }
        return beside;
    }
}
