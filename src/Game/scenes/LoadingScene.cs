/*
 * Lays out the waiting screen: backdrop, bobbing mirror, tip plate with its label, progress bar
 * and native ad panel, then the object carrying Loading_Script. Build only places things and
 * starts the mirror's tween; choosing a tip is left to the script, which is handed the whole list.
 */
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

/// <summary>Build index 3: a tip, the progress bar, an interstitial, then the keyed destination.</summary>
public static class LoadingScene
{
    public static readonly string[] Tips =
    {
        "Tip: finish the spa to open the makeup table!",
        "Tip: rub gently all over the face to fill the bar.",
        "Tip: each activity you finish opens the next one.",
        "Tip: the camera wobbles when your photo studio is ready.",
        "Tip: in Match Mode, copy the look shown in the card.",
        "Tip: finished levels earn a star and lots of coins.",
        "Tip: music and voice can be switched in Settings.",
        "Tip: a watched video can unlock a special item.",
        "Tip: try a new hair colour with every dress!",
        "Tip: save your best photos to the album.",
    };

    public static void Build(World world, Scene scene)
    {
        Ui.Backdrop(world, "shell/bg_loading");
        var mirror = Ui.Sprite(world, "Mirror", "shell/loading_mirror", new Vector2(0, 1.9f), 5);
        // The end height goes with the mirror's start at 1.9: each 1.1 second leg covers 0.15
        // units, so move both numbers together.
        world.Tweens.MoveLocalY(mirror, 2.05f, 1.1f).SetEase(Ease.InOutSine).SetLoopPingPong();
        Ui.Sprite(world, "Tip_Plate", "shell/tip_plate", new Vector2(0, -1.2f), 5);
        Ui.MenuSounds(world);

        var canvas = Ui.Canvas(world);
        // Starts empty and sits almost centred on the plate at (0, -1.2), so shifting one means
        // shifting the other.
        var tips = Ui.WorldLabel(world, canvas.transform, "Tips", "", new Vector2(0.1f, -1.22f), new Vector2(4.3f, 1.0f), 24, Ui.Plum);
        Ui.WorldLabel(world, canvas.transform, "Loading_Text", "Loading...", new Vector2(0, -3.0f), new Vector2(4, 0.6f), 34, Color.white, Ui.Plum);
        Ui.ProgressBar(world, canvas.transform, -3.6f);
        AdPanels.NativePanel(world, canvas.transform);
        new GameObject(world, "Loading").AddComponent<Loading_Script>().t = Tips;
        _ = tips;
    }
}
