using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game.Rigs;

namespace SalonDay.Game.Scenes;

/// <summary>
/// Build index 10: the boy's dressing room. He stands full length before the lit mirror; the nine
/// category buttons run down the left, the wardrobe strip of the open category stands on the right
/// under "Next"'s place. The coats' panel is open at the start.
/// </summary>
public static class BoyDressupScene
{
    const float U = Canvas.UnitsPerWorldUnit;
    const float Pitch = 104, PanelX = 2.1f * U, PanelTop = 2.15f * U, ButtonX = -2.33f * U, ButtonSize = 84, ButtonTop = 3.15f, ButtonStep = 0.955f;
    static readonly string[] Icons = { "coat", "shirt", "pent", "shoes", "tie", "bow", "glasses", "hair", "eye_brow" };

    public static void Build(World world, Scene scene)
    {
        var kit = WardrobeScene.Begin<Free_Boy_Dressup_Script>(world, "dressup/bg_boy_dressup");
        // full length, as the shoes' framing shows him
        BoyRig.Build(world, null, Categories.BoyShoes.Framing.Value, new BodyOptions { Scale = Categories.BoyShoes.FramingScale });
        kit.Wardrobe(Categories.Boy, Categories.BoyCoat, BoyRig.Slots, n => n > 4 ? "dressup/plate_boy6" : "dressup/plate_boy4", Pitch, PanelX, PanelTop);
        kit.CategoryButtons(Categories.Boy.Select((c, i) =>
            (c, "dressup/boy_cat_" + Icons[i], new Vector2(ButtonX, (ButtonTop - ButtonStep * i) * U))).ToList(), ButtonSize);
        kit.Finish();
    }
}
