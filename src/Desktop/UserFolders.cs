/*
 * Works out per-user paths from environment variables, the user-dirs.dirs file and .NET's special
 * folders, falling back step by step when a source gives nothing. Paths are computed afresh on
 * each call, so a changed variable takes effect at once. Nothing is created on disk, so a returned
 * folder may not exist yet.
 */
namespace SalonDay.Desktop;

/// <summary>Where the user's pictures and caches live on this machine.</summary>
public static class UserFolders
{
    static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>The user's Pictures folder: XDG_PICTURES_DIR (environment or user-dirs.dirs), else ~/Pictures.</summary>
    public static string Pictures()
    {
        var env = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return ExpandHome(env.Trim().Trim('"'));
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (string.IsNullOrWhiteSpace(config)) config = Path.Combine(Home, ".config");
            var fromFile = FromUserDirs(Path.Combine(config, "user-dirs.dirs"));
            if (fromFile != null) return fromFile;
        }
        var special = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return string.IsNullOrEmpty(special) ? Path.Combine(Home, "Pictures") : special;
    }

    /// <summary>
    /// Null means "no answer" and sends Pictures on to the platform's folder; a missing or
    /// unreadable file, no matching line and an empty value all end that way. The first matching
    /// line decides.
    /// </summary>
    static string FromUserDirs(string file)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=")) continue;
                // For example, XDG_PICTURES_DIR="$HOME/Art" leaves $HOME/Art here, and ExpandHome
                // swaps the five characters of $HOME for the profile path.
                var v = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                return v.Length == 0 ? null : ExpandHome(v);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    static string ExpandHome(string p)
    {
        if (p.StartsWith("$HOME")) return Home + p[5..];
        // The slash is dropped too, because Path.Combine would discard Home before a rooted second
        // part.
        if (p.StartsWith("~/")) return Path.Combine(Home, p[2..]);
        return p;
    }

    /// <summary>The per-user cache folder for rasterised art (~/.cache/SalonDay/art on Linux).</summary>
    public static string ArtCache()
    {
        string root;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else
        {
            root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrWhiteSpace(root)) root = Path.Combine(Home, ".cache");
        }
        // Only the Windows and macOS branch can arrive here empty, when the system reports no such
        // folder.
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, "SalonDay", "art");
    }
}
