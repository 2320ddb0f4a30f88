using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>Build indices and the scene keys the loading scene understands.</summary>
public static class SceneRegistry
{
    public const int StudioSplash = 0, PrivacySplash = 1, MainMenu = 2, Loading = 3, ModeSelection = 4,
        ActivitySelection = 5, LevelSelection = 6, Spa = 7, FreeMakeup = 8, GirlDressup = 9, BoyDressup = 10,
        MatchMakeup = 11, MatchDressup = 12, Photo = 13;

    /// <summary>Keys in the order they are compared; the first exact match wins.</summary>
    public static readonly (string key, int index)[] Keys =
    {
        ("home", 2), ("spa", 7), ("free_makeup", 8), ("free_dressup", 9), ("boy_dressup", 10),
        ("level_makeup", 11), ("level_dressup", 12), ("selection", 5), ("screenshot", 13), ("level_selection", 6),
    };

    /// <summary>Build index for a scene key (exact, case-sensitive); null when unknown.</summary>
    public static int? IndexOf(string key)
    {
        foreach (var (k, i) in Keys) if (k == key) return i;
        return null;
    }

    /// <summary>Leaves for a keyed scene: remember the key, then go through the loading scene.</summary>
    public static void GoTo(World world, string key)
    {
        GameManager.For(world).scene_name = key;
        world.Scenes.LoadScene(Loading);
    }
}
