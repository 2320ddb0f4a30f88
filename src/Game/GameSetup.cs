using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>Puts the game's scenes on a world's build list.</summary>
public static class GameSetup
{
    public static readonly string[] SceneNames =
    {
        "StudioSplash", "PrivacySplash", "MainMenu", "Loading", "ModeSelection", "ActivitySelection",
        "LevelSelection", "Spa", "FreeMakeup", "GirlDressup", "BoyDressup", "MatchMakeup", "MatchDressup", "Photo",
    };

    public static void RegisterScenes(World world)
    {
        for (int i = 0; i < SceneNames.Length; i++)
        {
            int index = i;
            world.Scenes.Register(i, SceneNames[i], (w, s) => { new GameObject(w, SceneNames[index]); });
        }
    }
}
