using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;

namespace SalonDay.Tests.Spa;

/// <summary>Plays the spa's steps the way a careful player would: one hotspot a frame, tools held
/// still inside their regions, slices dropped on their places.</summary>
static class SpaPlay
{
    public static void RubSpots(this HeadlessHost h, string tool, string holder, int count) =>
        h.Rub(tool, h.Spots(holder).Take(count));

    public static Vector2 RegionCentre(this HeadlessHost h, string region) => h.Renderer(region).bounds.Center;

    public static void Soap(HeadlessHost h, int contacts = 220) { h.Press("Soap_Table"); h.RubSpots("Soap", "soap_collider", contacts); }
    public static void Shower(HeadlessHost h, int contacts = 220) { h.Press("Shower_Table"); h.RubSpots("Shower", "soap_collider", contacts); }
    public static void Towel(HeadlessHost h, int contacts = 236) { h.Press("Towel_Table"); h.RubSpots("Towel", "water_collider", contacts); }

    public static void Brows(HeadlessHost h)
    {
        h.Press("Eye_Brow_Cutter_Table");
        h.HoldAt("Cutter", h.RegionCentre("Eye_Brow1_Clean_Rect"), 143);
        h.HoldAt("Cutter", h.RegionCentre("Eye_Brow2_Clean_Rect"), 143);
    }

    public static void Pimples(HeadlessHost h)
    {
        h.Press("Pimple_Table");
        for (int i = 1; i <= 4; i++) h.HoldAt("Pimple_Tool", h.RegionCentre($"Pimple{i}_Rect"), 3);
        h.RunSeconds(1.2f);
    }

    public static void PimpleCleaning(HeadlessHost h)
    {
        h.Press("Pimple_Clean_Table");
        for (int i = 1; i <= 4; i++) h.HoldAt("Pimple_Cleaner", h.RegionCentre($"Pimple{i}_Rect"), 20);
    }

    public static void Mask(HeadlessHost h, int contacts = 260) { h.Press("Mask_Table"); h.RubSpots("Mask_Stick", "mask_collider", contacts); }

    /// <summary>Down at <paramref name="grab"/>, then a straight drag that brings the grabbed tool's
    /// position to <paramref name="to"/>, one step a frame; then up.</summary>
    public static void DragFrom(this HeadlessHost h, Vector2 grab, string tool, Vector2 to, int steps = 24)
    {
        var grip = grab - h.Require(tool).Pos();
        h.Down(grab);
        for (int i = 1; i <= steps; i++) h.Move(Vector2.Lerp(grab, to + grip, i / (float)steps));
        h.Up();
    }

    /// <summary>Slice 2 lies over most of slice 1, so slice 1 is taken by its uncovered left edge.</summary>
    public static void PlaceSlice(HeadlessHost h, int n)
    {
        var slice = $"Cucumber{n}_Plate";
        var at = h.Require(slice).Pos() + (n == 1 ? new Vector2(-0.33f, 0) : Vector2.Zero);
        h.DragFrom(at, slice, h.RegionCentre($"Cucumber{n}"));
    }

    public static void PlaceSlices(HeadlessHost h)
    {
        h.Press("Cucumber_Table");
        PlaceSlice(h, 1);
        PlaceSlice(h, 2);
    }

    /// <summary>Waits out the clock until the slices can be taken off the eyes.</summary>
    public static void WaitForClock(HeadlessHost h)
    {
        if (!h.RunUntil(() => h.Any("Cucumber2").GetComponent<Girl_Spa_Drag>() != null, 8))
            throw new InvalidOperationException("the clock never let the slices go");
        h.RunSeconds(0.5f);
    }

    public static void ReturnSlice(HeadlessHost h, string slice) =>
        h.Drag(h.Require(slice), h.RegionCentre("Cucumber_Plate"), 0.4f);

    public static void Cucumbers(HeadlessHost h)
    {
        PlaceSlices(h);
        WaitForClock(h);
        ReturnSlice(h, "Cucumber1");
        ReturnSlice(h, "Cucumber2");
    }

    public static void Shower2(HeadlessHost h, int contacts = 260) { h.Press("Shower_Table"); h.RubSpots("Shower2", "mask_collider", contacts); }
    public static void Towel2(HeadlessHost h, int contacts = 236) { h.Press("Towel_Table"); h.RubSpots("Towel2", "water_collider", contacts); }

    public static void Steamer(HeadlessHost h)
    {
        h.Press("Steamer_Table");
        h.Drag(h.Require("Steamer"), h.RegionCentre("Steamer_Rect"), 0.5f);
    }

    /// <summary>The steps after <paramref name="from"/> up to and including <paramref name="last"/> (1 soap .. 11 steamer).</summary>
    public static void Through(HeadlessHost h, int last, int from = 0)
    {
        var steps = new Action<HeadlessHost>[]
        {
            x => Soap(x), x => Shower(x), x => Towel(x), Brows, Pimples, PimpleCleaning, x => Mask(x), Cucumbers,
            x => Shower2(x), x => Towel2(x), Steamer,
        };
        for (int i = from; i < last; i++) steps[i](h);
    }
}
