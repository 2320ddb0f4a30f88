using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

/// <summary>
/// Build index 8: the girl's face close-up at the vanity, the main panel of six category buttons, the
/// six category panels of item thumbnails, the three rubbing tools waiting off the right edge, "Back"
/// and "Next", and the hotspots over the lips, the cheeks and the lash lines. <see cref="Free_Makeup_Script"/> runs it.
/// </summary>
public static class FreeMakeupScene
{
    /// <summary>The category buttons of the main panel, in reading order.</summary>
    static readonly (CategoryDef row, string icon)[] CategoryButtons =
    {
        (Categories.Lipstick, "makeup/cat_lipstick"), (Categories.Lens, "makeup/cat_lens"), (Categories.EyeShade, "makeup/cat_eyeshade"),
        (Categories.EyeLash, "makeup/cat_eyelash"), (Categories.EyeBrow, "makeup/cat_eyebrow"), (Categories.Blushon, "makeup/cat_blushon"),
    };

    public static void Build(World w, Scene scene)
    {
        var kit = ActivityScaffold.Begin<Free_Makeup_Script>(w, "Makeup_Controller");
        var ctl = kit.ControllerAs<Free_Makeup_Script>();

        kit.Backdrop("makeup/background", order: MakeupStage.BackgroundOrder);
        kit.Sounds(new[] { "Entry_Sound", "Proud_Sound", "Laugh_Sound", "Down_Sound", "Up_Sound", "Brush_Sound" });

        var face = MakeupStage.BuildFace(w);
        MakeupStage.BuildTools(w);

        var canvas = kit.Canvas("Makeup_Canvas");
        BuildMainPanel(w, canvas.transform, ctl);
        MakeupStage.Panels(w, canvas.transform, ctl, Categories.Makeup, locks: true);

        // Back and Next stand in holders a little in from the edges, so their art shows whole where the
        // controller moves them
        var backHolder = MakeupStage.Holder(w, "Back_Holder", new(0.32f, 0));
        kit.WorldButton("Back", "ui/btn_back", Free_Makeup_Script.BackHidden, MakeupStage.ButtonOrder, nameof(Free_Makeup_Script.back),
            backHolder.transform, 0.78f);
        var nextHolder = MakeupStage.Holder(w, "Next_Holder", new(-0.3f, 0));
        kit.WorldButton("Next", "ui/btn_next", new(4.4f, Free_Makeup_Script.NextShown.Y), MakeupStage.ButtonOrder, nameof(Free_Makeup_Script.next),
            nextHolder.transform, 0.9f, caption: "Next", captionOffset: new(0, -0.66f), fontSize: 26);

        kit.Sparkles(MakeupStage.FacePosition + new Vector2(0, 0.4f), 1.7f, MakeupStage.FxOrder, "shell/fx_sparkle_gold");
        kit.Confetti(new(0, 5.3f), MakeupStage.FxOrder + 5, "shell/fx_confetti_rose", "shell/fx_confetti_gold", "shell/fx_confetti_mint",
            "shell/fx_confetti_lavender", "shell/fx_confetti_sky");

        MakeupStage.Hotspots(face, ctl);
    }

    static void BuildMainPanel(World w, Transform canvas, Free_Makeup_Script ctl)
    {
        var panel = Ui.Image(w, canvas, "main_panel", "makeup/panel", MakeupStage.PlateAt, MakeupStage.PlateSize, raycast: true);
        ctl.main_panel = panel;
        for (int i = 0; i < CategoryButtons.Length; i++)
        {
            var (row, icon) = CategoryButtons[i];
            var at = new Vector2((i % 3 - 1) * 150, i < 3 ? 52 : -56);
            var b = Ui.Button(w, panel.transform, "cat_" + row.Id, icon, at, ctl, row.Opener, new Vector2(100, 100), sound: false);
            // a tick once the category is done, so the player sees what is left
            Ui.Image(w, b.transform, Free_Makeup_Script.DoneMark, "dressup/worn_tick", new Vector2(36, 36), new Vector2(40, 40)).SetActive(false);
        }
    }
}
