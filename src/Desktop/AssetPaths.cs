using SalonDay.Engine;

namespace SalonDay.Desktop;

/// <summary>The game's Assets folder and the parts the window host reads.</summary>
public static class AssetPaths
{
    public static string Root => AssetFolder.Root;
    public static string Art => Path.Combine(Root, "art");
    public static string Fonts => Path.Combine(Root, "fonts");
}
