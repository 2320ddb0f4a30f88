using SalonDay.Engine;
using SalonDay.Game.Scenes;

namespace SalonDay.Game;

/// <summary>Puts the game's scenes on a world's build list, by build index.</summary>
public static class GameSetup
{
    /// <summary>Drawn around the play area when the window is wider or taller than the game.</summary>
    public const string BackdropSprite = "shell/bg_backdrop";

    public static readonly (string name, SceneBuilder build)[] BuildList =
    {
        ("StudioSplash", StudioSplashScene.Build),
        ("PrivacySplash", PrivacySplashScene.Build),
        ("MainMenu", MainMenuScene.Build),
        ("Loading", LoadingScene.Build),
        ("ModeSelection", ModeSelectionScene.Build),
        ("ActivitySelection", ActivitySelectionScene.Build),
        ("LevelSelection", LevelSelectionScene.Build),
        ("Spa", SpaScene.Build),
        ("FreeMakeup", FreeMakeupScene.Build),
        ("GirlDressup", GirlDressupScene.Build),
        ("BoyDressup", BoyDressupScene.Build),
        ("MatchMakeup", MatchMakeupScene.Build),
        ("MatchDressup", MatchDressupScene.Build),
        ("Photo", PhotoScene.Build),
    };

    /// <summary>Every build index <see cref="RegisterScenes"/> puts on a world's list.</summary>
    public static IEnumerable<int> BuildIndices
    {
        get
        {
            var all = new int[BuildList.Length + 1];
            for (int i = 0; i < BuildList.Length; i++) all[i] = i;
            all[^1] = DemoScene.BuildIndex;
            return all;
        }
    }

    public static void RegisterScenes(World world)
    {
        for (int i = 0; i < BuildList.Length; i++) world.Scenes.Register(i, BuildList[i].name, BuildList[i].build);
        world.Scenes.Register(DemoScene.BuildIndex, "Demo", DemoScene.Build);
        // the voice-over choice holds in every scene, from the first one on
        world.Scenes.SceneLoaded += _ => VoiceOver.Apply(world);
    }
}
