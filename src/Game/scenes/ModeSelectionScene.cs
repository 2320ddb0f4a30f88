/*
 * Builds the mode menu in one pass: world-space sprite buttons first, then a canvas with their
 * captions, the settings pop-up and the rate prompt. Presses go to the single
 * Mode_Selection_Script on the hub object, which is made early because the buttons take it or its
 * object as their target. Actions are passed as strings, so the compiler does not check them
 * against the script's members. The settings panel is assembled while active, then switched off
 * and handed to the script.
 */
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

/// <summary>Build index 4: free style or match mode, home, and the settings pop-up.</summary>
public static class ModeSelectionScene
{
    public static void Build(World world, Scene scene)
    {
        // Turns world units into canvas units for the pop-up's parts; the WorldLabel calls take
        // world units directly, so they must not be multiplied by it.
        const float u = Canvas.UnitsPerWorldUnit;
        Ui.Backdrop(world, "shell/bg_mode_selection");
        var hub = new GameObject(world, "ModeSelection");
        var script = hub.AddComponent<Mode_Selection_Script>();
        Ui.MenuSounds(world);

        var free = Ui.SpriteButton(world, "FreeStyle", "shell/mode_freestyle", new Vector2(0, 1.45f), 10, hub, "free");
        var match = Ui.SpriteButton(world, "MatchMode", "shell/mode_matchmode", new Vector2(0, -1.35f), 10, hub, "match");
        Ui.SpriteButton(world, "Home_Button", "ui/btn_home", new Vector2(-2.2f, 3.85f), 10, hub, "home", scale: 0.9f);
        Ui.SpriteButton(world, "Setting_Button", "ui/btn_settings", new Vector2(2.2f, 3.85f), 10, hub, "setting", scale: 0.9f);
        // the heroine on the stage between the standing mirrors
        Heroine.Build(world, new Vector2(0, -4.62f), 2.1f, 0.3f);

        var canvas = Ui.Canvas(world);
        // The caption lives on the canvas while its button is a world sprite, so a CanvasPin ties
        // it to the button's transform. Its y of 1.48 is 0.03 above the button's 1.45, and the
        // Match Mode pair keeps the same gap.
        Ui.WorldLabel(world, canvas.transform, "FreeStyle_Text", "Free Style", new Vector2(0.99f, 1.48f), new Vector2(2.0f, 0.6f), 34, Color.white, Ui.Plum)
            .gameObject.AddComponent<CanvasPin>().target = free.transform;
        Ui.WorldLabel(world, canvas.transform, "MatchMode_Text", "Match Mode", new Vector2(0.99f, -1.32f), new Vector2(2.0f, 0.6f), 34, Color.white, Ui.Plum)
            .gameObject.AddComponent<CanvasPin>().target = match.transform;
        Ui.WorldLabel(world, canvas.transform, "Mode_Heading", "Choose a mode", new Vector2(0, 3.0f), new Vector2(4, 0.6f), 36, Color.white, Ui.Plum);

        AdPanels.OfferCard(world, canvas.transform);

        // settings pop-up: the panel dims the screen; its first child is the body that slides
        var panel = Ui.Image(world, canvas.transform, "Setting_Panel", null, Vector2.Zero, new Vector2(4000, 4000), new Color(0.2f, 0.1f, 0.3f, 0.45f), raycast: true);
        // Starts 892.5 canvas units above the panel's centre. The rows, buttons and labels below
        // are its children, so their positions are relative to it and they move along with it.
        var body = Ui.Image(world, panel.transform, "Setting_Bg", "shell/settings_panel", new Vector2(-6.5f, 892.5f), raycast: true);
        var b = body.transform;
        // The numbers at the line ends are child indexes under the body; creating something
        // between these five would shift them, so further parts go after them.
        Ui.Label(world, b, "Setting_Heading", "Settings", new Vector2(0, 2.54f * u), new Vector2(250, 56), 34, Color.white, Ui.Plum);   // 0
        Ui.Image(world, b, "Music_Row", "shell/settings_row_music", new Vector2(0, 1.45f * u));                                            // 1
        Ui.Button(world, b, "Sound_Button", "ui/on", new Vector2(1.2f * u, 1.48f * u), script, "sound_btn");                               // 2
        Ui.Image(world, b, "Voice_Row", "shell/settings_row_voice", new Vector2(0, 0.3f * u));                                             // 3
        Ui.Button(world, b, "VoiceOver_Button", "ui/on", new Vector2(1.2f * u, 0.33f * u), script, "voiceover_btn");                       // 4
        Ui.Label(world, b, "Music_Label", "Music", new Vector2(-0.22f * u, 1.48f * u), new Vector2(130, 44), 30, Ui.Plum);
        Ui.Label(world, b, "Voice_Label", "Voice", new Vector2(-0.22f * u, 0.33f * u), new Vector2(130, 44), 30, Ui.Plum);
        var close = Ui.Button(world, b, "Close_Button", "ui/btn_close", new Vector2(2.0f * u, 2.45f * u), script, "cross_btn");
        close.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        // One column per entry, with x in world units: -1.35, 0 and 1.35. The three labels after
        // the loop repeat these x values 0.65 lower, so a moved button needs its label moved too.
        foreach (var (name, key, x, op) in new[] { ("More_Button", "ui/btn_more", -1.35f, "more_btn"), ("Rate_Button", "ui/btn_rate", 0f, "rate_btn"), ("Privacy_Button", "ui/btn_privacy", 1.35f, "privacy_btn") })
        {
            var btn = Ui.Button(world, b, name, key, new Vector2(x * u, -1.6f * u), script, op);
            btn.transform.localScale = new Vector3(0.9f, 0.9f, 1);
        }
        Ui.Label(world, b, "More_Label", "More", new Vector2(-1.35f * u, -2.25f * u), new Vector2(110, 34), 22, Ui.Plum);
        Ui.Label(world, b, "Rate_Label", "Rate", new Vector2(0, -2.25f * u), new Vector2(110, 34), 22, Ui.Plum);
        Ui.Label(world, b, "Privacy_Label", "Privacy", new Vector2(1.35f * u, -2.25f * u), new Vector2(110, 34), 22, Ui.Plum);
        panel.SetActive(false);
        script.setting_panel = panel;

        Ui.RatePrompt(world, canvas.transform);
    }
}
