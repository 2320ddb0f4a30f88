using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game.Rigs;

namespace SalonDay.Game.Scenes;

/// <summary>
/// Build index 9: the girl's boutique. She stands full length before the mirror; the wardrobe strip
/// on the left shows the open category's items, the five category buttons run down the right, "Next"
/// waits off the right edge. The long dresses' panel is open at the start.
/// </summary>
public static class GirlDressupScene
{
    const float U = Canvas.UnitsPerWorldUnit;
    const float Pitch = 96, PanelX = -2.1f * U, PanelTop = 3.62f * U, ButtonX = 2.3f * U, ButtonSize = 100;
    static readonly float[] ButtonYs = { 1.6f, 0.5f, -0.6f, -1.7f, -2.8f };
    static readonly string[] Icons = { "girl_cat_hair", "girl_cat_long_dress", "girl_cat_short_dress", "girl_cat_shoes", "girl_cat_glasses" };

    public static void Build(World world, Scene scene)
    {
        var kit = WardrobeScene.Begin<Free_Dressup_Script>(world, "dressup/bg_girl_dressup", "Dress_Sound", "Laugh_Sound");
        var start = Categories.GirlLongDress;
        var girl = GirlRig.Build(world, null, start.Framing.Value, new BodyOptions { Scale = start.FramingScale });
        WearMakeup(world, girl);
        kit.Wardrobe(Categories.Girl, start, GirlRig.Slots, n => n > 6 ? "dressup/plate_girl8" : "dressup/plate_girl6", Pitch, PanelX, PanelTop);
        kit.CategoryButtons(Categories.Girl.Select((c, i) => (c, "dressup/" + Icons[i], new Vector2(ButtonX, ButtonYs[i] * U))).ToList(), ButtonSize);
        kit.Finish();
    }

    /// <summary>The makeup chosen in the makeup scene stays on her face here (as the photo studio will
    /// show it); a category never chosen leaves her natural face. Drawn brows and lashes take the
    /// natural ones' place, and the lipstick goes with her mouth when she laughs.</summary>
    public static void WearMakeup(World w, GirlRig girl)
    {
        var gm = GameManager.For(w);
        var catalog = LookCatalog.For(w);
        var f = girl.Face;
        foreach (var c in Categories.Makeup)
        {
            var name = gm.Get(c.SessionField);
            if (string.IsNullOrEmpty(name)) continue;
            var sprite = Array.Find(CategoryPanels.WornSprites(w, catalog.Items(c)), s => s?.name == name);
            if (sprite == null) continue;
            SpriteRenderer layer;
            if (c == Categories.Lipstick) layer = f.AddMouthLayer(c.FullLengthObject, null, w.Sprites.Get("face/mouth_laugh"), MakeupStage.LaughLips);
            else if (c == Categories.EyeBrow) { layer = f.AddLayer(c.FullLengthObject, null, FaceRig.BrowsOrder); f.Brows.enabled = false; }
            else if (c == Categories.Blushon) layer = f.AddLayer(c.FullLengthObject, null, FaceRig.FeaturesOrder);
            else layer = f.AddEyeLayer(c.FullLengthObject, null);
            layer.sprite = sprite;
            if (c == Categories.EyeLash) f.Mood.lashesCover = layer;
        }
    }
}
