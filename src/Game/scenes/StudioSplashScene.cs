using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

/// <summary>Build index 0: the studio title bounces in to the splash jingle.</summary>
public static class StudioSplashScene
{
    public static void Build(World world, Scene scene)
    {
        GameSettings.For(world); // read the settings at start, so a bad file is reported first thing
        Ui.Backdrop(world, "shell/bg_studio_splash");
        var title = Ui.Sprite(world, "Title", "shell/studio_logo", new Vector2(0, 0.4f), 10, scale: 0.5f);
        title.GetComponent<SpriteRenderer>().enabled = false;
        var jingle = Ui.Sound(world, "Sound", clip: "Splash_Jingle");
        jingle.playOnAwake = true;
        new GameObject(world, "Splash").AddComponent<Account_Splash_Script>();
    }
}
