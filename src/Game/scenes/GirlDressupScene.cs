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
        GirlRig.Build(world, null, start.Framing.Value, new BodyOptions { Scale = start.FramingScale });
        kit.Wardrobe(Categories.Girl, start, GirlRig.Slots, n => n > 6 ? "dressup/plate_girl8" : "dressup/plate_girl6", Pitch, PanelX, PanelTop);
        kit.CategoryButtons(Categories.Girl.Select((c, i) => (c, "dressup/" + Icons[i], new Vector2(ButtonX, ButtonYs[i] * U))).ToList(), ButtonSize);
        kit.Finish();
    }
}
