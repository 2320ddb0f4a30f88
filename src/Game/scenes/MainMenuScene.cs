using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

/// <summary>Build index 2: music, banner, and the title and buttons sliding in.</summary>
public static class MainMenuScene
{
    public const float MusicVolume = 1f;

    public static void Build(World world, Scene scene)
    {
        Ui.Backdrop(world, "shell/bg_main_menu");
        var menu = new GameObject(world, "MainMenu");
        menu.AddComponent<MainMenu_Script>();
        Ui.MenuSounds(world);

        // coming back through "home" would bring a second music object; the first one keeps playing
        if (world.Scenes.Persistent.Roots.All(r => r.name != "BackGround_Sound" || r.IsDestroyed))
        {
            var music = new GameObject(world, "BackGround_Sound");
            // the sound bank already mixes the tracks below the effects; full volume here keeps them audible
            for (int i = 1; i <= 3; i++) Ui.Sound(world, "Music_" + i, music.transform, loop: true, volume: MusicVolume);
            music.AddComponent<BgSoundScript>();
        }

        var canvas = Ui.Canvas(world);
        Ui.Logo(world, canvas.transform, "Title", new Vector2(-0.02f, 7.5f), 10);
        Ui.SpriteButton(world, "Play_Button", "shell/btn_play_big", new Vector2(-0.25f, -7f), 10, menu, "play");
        Ui.SpriteButton(world, "More", "ui/btn_more", new Vector2(-2.31f, -7f), 10, menu, "more", scale: 0.8f);
        Ui.SpriteButton(world, "Rate", "ui/btn_rate", new Vector2(2.21f, -7f), 10, menu, "rate", scale: 0.8f);
        // the heroine stands on the wainscot's rail beside the play button, waving hello, far enough
        // right that the logo ribbon's tail stays clear of her head
        Heroine.Build(world, new Vector2(1.9f, -1.2f), 2.6f, 0.9f);

        Ui.RatePrompt(world, canvas.transform);
    }
}
