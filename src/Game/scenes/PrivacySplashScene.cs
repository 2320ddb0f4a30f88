/*
 * Builds the splash in two layers: a lower canvas with the logo, progress bar and loading text,
 * and an upper one with the privacy panel. SplashManager is created before both because the Accept
 * and Policy buttons name it as their target, and it receives the finished panel at the end.
 */
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

/// <summary>Build index 1: the privacy panel (first launch only), then the progress bar.</summary>
public static class PrivacySplashScene
{
    /// <summary>
    /// Line breaks are set by hand to suit the 384-unit-wide label, so reworded text needs breaking
    /// again; the double break leaves an empty row before the request to accept.
    /// </summary>
    const string Body =
        "We keep your salon safe.\n" +
        "SalonDay saves your progress\n" +
        "on this device only. Adverts\n" +
        "help keep the game free.\n\n" +
        "Please read our privacy policy\n" +
        "and tap Accept to play.";

    public static void Build(World world, Scene scene)
    {
        const float u = Canvas.UnitsPerWorldUnit;
        Ui.Backdrop(world, "shell/bg_privacy_splash");
        var manager = new GameObject(world, "SplashManager").AddComponent<SplashManager>();
        Ui.MenuSounds(world);

        var barCanvas = Ui.Canvas(world, "BarCanvas", 0);
        Ui.Logo(world, barCanvas.transform, "Logo", new Vector2(0, 2.6f), 5, 0.85f);
        Ui.ProgressBar(world, barCanvas.transform, -4.0f);
        Ui.WorldLabel(world, barCanvas.transform, "Loading_Text", "Getting the salon ready...", new Vector2(0, -3.35f), new Vector2(5, 0.5f), 26, Color.white, Ui.Plum);

        var canvas = Ui.Canvas(world, "Canvas", 1);
        // the panel object dims the screen and takes the presses behind the card
        var panel = Ui.Image(world, canvas.transform, "PolicyPanel", null, Vector2.Zero, new Vector2(4000, 4000), new Color(0.2f, 0.1f, 0.3f, 0.35f), raycast: true);
        // Card, heading, text and buttons are siblings under the panel, not children of the card,
        // so moving the card alone would leave the others behind.
        Ui.Image(world, panel.transform, "Privacy_Card", "shell/privacy_panel", new Vector2(0, 0.6f * u));
        Ui.Label(world, panel.transform, "Privacy_Heading", "Your Privacy", new Vector2(0, 3.77f * u), new Vector2(260, 56), 34, Color.white, Ui.Plum);
        Ui.Label(world, panel.transform, "Privacy_Text", Body, new Vector2(0, 0.55f * u), new Vector2(384, 326), 24, Ui.Plum);
        var accept = Ui.Pill(world, panel.transform, "Accept_Button", "ui/btn_pill_mint", "Accept", new Vector2(0, -1.75f * u), manager, "Accept", 38);
        accept.transform.localScale = new Vector3(0.9f, 0.9f, 1);
        var policy = Ui.Button(world, panel.transform, "Policy_Button", "ui/btn_link", new Vector2(0, -2.55f * u), manager, "Policy");
        Ui.Label(world, policy.transform, "Label", "Privacy Policy", new Vector2(0, 4), new Vector2(220, 50), 24, Ui.Plum);

        // Unlike the settings pop-up, the panel is left active here.
        manager.policyPanel = panel;
    }
}
