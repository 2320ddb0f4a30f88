/*
 * Checks how the spa's steps count their work, when they end and which table they wake. A test
 * launches a fresh scene, lets SpaPlay.Through bring it to a given number of finished steps,
 * presses a table and drags its tool, then reads counters, alphas and positions. Order matters: a
 * table wakes only after the step before it has ended, and Press throws if it does not wake in
 * time. The RunSeconds calls let slides and reactions finish before their results are read.
 */
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Spa;

/// <summary>The spa's steps through the real input path: tables tapped, tools dragged over the face.</summary>
public class SpaStepTests
{
    /// <summary>A counted step: the steps before it, its table, tool, hotspots, goal, counter and the table it wakes.</summary>
    public sealed record Counted(string name, int before, string table, string tool, string holder, int goal,
        Func<Girl_Spa_Script, int> count, string wakes)
    {
        /// <summary>
        /// Replaces the record's long listing of properties, delegate included, with the short step
        /// name.
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>
    /// The number after the name is how many steps SpaPlay.Through must finish first: the towel
    /// needs soap and shower done, so 2. The goals must match the limits in the scene's script,
    /// since the test stops exactly one short of them.
    /// </summary>
    static readonly Counted[] Steps =
    {
        new("soap", 0, "Soap_Table", "Soap", "soap_collider", 220, s => s.soap_count, "Shower_Table"),
        new("towel", 2, "Towel_Table", "Towel", "water_collider", 236, s => s.towel_count, "Eye_Brow_Cutter_Table"),
        new("mask", 6, "Mask_Table", "Mask_Stick", "mask_collider", 260, s => s.mask_count, "Cucumber_Table"),
    };

    public static TheoryData<Counted> CountedSteps()
    {
        var d = new TheoryData<Counted>();
        foreach (var s in Steps) d.Add(s);
        return d;
    }

    /// <summary>
    /// Absolute difference, limit included. With the default of 0.001 an alpha of 0.9999 would pass
    /// for 1, so tests that need the exact value use Assert.Equal instead.
    /// </summary>
    static void Near(float expected, float actual, float tolerance = 1e-3f, string what = null) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what ?? "value"}: expected {expected}, got {actual}");

    /// <summary>
    /// Lets a caller name the value without giving a tolerance.
    /// </summary>
    static void Near(float expected, float actual, string what) => Near(expected, actual, 1e-3f, what);

    /// <summary>
    /// Both conditions are needed because steps spend a spot in different ways: the soap switches
    /// the whole object off, while the shower leaves it active and disables only its collider.
    /// </summary>
    static bool Fresh(GameObject spot) => spot.activeSelf && spot.GetComponent<BoxCollider2D>().enabled;

    /// <summary>
    /// Stops one contact short of the goal and shows that nothing ends, then jumps past it and
    /// shows that the step ends once. For the soap the counter goes from 219 to 221 without ever
    /// being 220, so a script that tested for equality with the goal would never finish the step.
    /// </summary>
    [Theory]
    [MemberData(nameof(CountedSteps))]
    public void Goal_is_a_lower_bound_and_its_reaction_runs_once(Counted step)
    {
        var h = SpaRig.Launch();
        SpaPlay.Through(h, step.before);
        h.Press(step.table);
        h.RubSpots(step.tool, step.holder, step.goal - 1);
        h.RunSeconds(1);
        // Holds after a full second of waiting, so neither time nor releasing the tool adds to the
        // count.
        Assert.Equal(step.goal - 1, step.count(h.Spa()));
        Assert.NotNull(h.Require(step.tool).GetComponent<Girl_Spa_Drag>());
        Assert.False(h.Waiting(step.wakes));

        // the last contacts come two at once, jumping past the goal: the tip between two fresh neighbours
        var holder = h.Any(step.holder).transform;
        // Finds two unspent spots that are neighbours in child order and lie in the same row. The
        // row check matters because the last spot of one row and the first of the next also follow
        // each other, and their midpoint would touch neither. The range stops one early so that k
        // + 1 stays a valid index, and First throws if no such pair is left.
        int i = Enumerable.Range(0, holder.childCount - 1).First(k =>
            Fresh(holder.GetChild(k).gameObject) && Fresh(holder.GetChild(k + 1).gameObject)
            && MathF.Abs(holder.GetChild(k).position.Y - holder.GetChild(k + 1).position.Y) < 1e-4f);
        // Spots lists every child, spent or not, so index i means the same spot here as in the
        // holder.
        var between = (h.Spots(step.holder)[i] + h.Spots(step.holder)[i + 1]) / 2;
        h.Rub(step.tool, new[] { between });
        Assert.Equal(step.goal + 1, step.count(h.Spa()));

        h.RunSeconds(1);
        var tool = h.Any(step.tool);
        // With its drag and collider gone the tool can no longer be grabbed, which keeps the count
        // from rising after the end.
        Assert.Null(tool.GetComponent<Girl_Spa_Drag>());
        Assert.Null(tool.GetComponent<BoxCollider2D>());
        Assert.False(h.Any(step.holder).activeSelf);
        Assert.True(h.Waiting(step.wakes));

        // once pressed, the next table stays at rest: nothing finishes this step a second time
        h.Tap(step.wakes);
        h.RunSeconds(2);
        Assert.False(h.Waiting(step.wakes));
        Assert.Equal(step.goal + 1, step.count(h.Spa()));
        if (step.name == "soap") Assert.True(h.Any("soap_collider").activeSelf); // re-armed for the shower and left on
    }

    /// <summary>
    /// The ten spots are crossed 40 times, 30 in one grab and 10 in a second one, and the count
    /// must still be 10. This is checked for both ways of spending a spot: the soap removes it, the
    /// shower marks it.
    /// </summary>
    [Fact]
    public void A_hotspot_counts_once_whether_used_up_or_marked()
    {
        var h = SpaRig.Launch();
        h.Press("Soap_Table");
        var ten = h.Spots("soap_collider").Take(10).ToArray();
        var backAndForth = ten.Concat(ten.Reverse()).Concat(ten).ToArray();
        h.Rub("Soap", backAndForth);
        h.Rub("Soap", ten);
        Assert.Equal(10, h.Spa().soap_count);
        var holder = h.Any("soap_collider").transform;
        for (int i = 0; i < 10; i++) Assert.False(holder.GetChild(i).gameObject.activeSelf);
        // The spot next in order is untouched, so a tool held on the centre of one spot does not
        // reach its neighbour.
        Assert.True(holder.GetChild(10).gameObject.activeSelf);

        // The soap has to be finished here, because Press waits for the shower table to wake and
        // throws if it does not.
        h.RubSpots("Soap", "soap_collider", 220);
        h.Press("Shower_Table");
        // the shower's spots are the soap's, re-armed: all back, marks hidden
        Assert.All(Enumerable.Range(0, holder.childCount), i => Assert.True(holder.GetChild(i).gameObject.activeSelf));
        h.Rub("Shower", backAndForth);
        h.Rub("Shower", ten);
        Assert.Equal(10, h.Spa().shower_count);
        for (int i = 0; i < 10; i++)
        {
            var spot = holder.GetChild(i).gameObject;
            Assert.True(spot.activeSelf);
            Assert.False(spot.GetComponent<BoxCollider2D>().enabled);
            Assert.True(spot.transform.GetChild(0).gameObject.activeSelf); // the droplets where it passed
        }
        Assert.False(holder.GetChild(10).GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void Bar_ends_at_099_after_soap_and_first_shower_and_full_after_the_others()
    {
        var h = SpaRig.Launch();
        // Pairs of finished steps and the bar's fill at that moment. Steps 4 to 6 and 8 are played
        // on the way but not checked.
        var expected = new (int step, float fill)[] { (1, 0.99f), (2, 0.99f), (3, 1f), (7, 1f), (9, 1f), (10, 1f) };
        int done = 0;
        foreach (var (step, fill) in expected)
        {
            // Passing the steps already done makes the scene go on from where it stands: from 3 to
            // 7, only the four missing steps are played.
            SpaPlay.Through(h, step, from: done);
            done = step;
            // read in the frame the goal was reached, before any later press resets it
            Near(fill, h.BarFill(), 1e-4f);
            // The bar needs this time to slide out of view before its resting place is read.
            h.RunSeconds(1);
            Near(Girl_Spa_Script.BarHidden.X, h.Any("Bar").transform.localPosition.X, $"bar after step {step}");
        }

        // the steamer empties the bar and fills it in 2 s
        SpaPlay.Steamer(h);
        h.RunSeconds(0.4f);
        Near(Girl_Spa_Script.BarShown.X, h.Any("Bar").transform.localPosition.X);
        h.RunSeconds(2.2f);
        Near(1f, h.BarFill(), 1e-4f);
    }

    /// <summary>
    /// Exact equality is the rule the scene waits on: with one place at 1 and the other at 0.9999,
    /// the plate stays and the clock does not come in. Only when the second slice is really placed
    /// do both move.
    /// </summary>
    [Fact]
    public void A_slice_counts_as_placed_only_at_alpha_exactly_one()
    {
        var h = SpaRig.Launch();
        SpaPlay.Through(h, 7);
        h.Press("Cucumber_Table");
        SpaPlay.PlaceSlice(h, 1);
        Assert.Equal(1f, h.Renderer("Cucumber1").color.a);
        Assert.False(h.Any("Cucumber1_Plate").activeSelf);

        // the other place almost, but not quite, opaque
        var place2 = h.Renderer("Cucumber2");
        place2.color = Color.white.WithAlpha(0.9999f);
        h.RunSeconds(1.5f);
        Near(2.19f, h.Any("Cucumber_Plate").transform.localPosition.X);
        Near(-4.52f, h.Any("Clock").transform.localPosition.X);

        SpaPlay.PlaceSlice(h, 2);
        Assert.Equal(1f, place2.color.a);
        h.RunSeconds(1.2f);
        Near(5.11f, h.Any("Cucumber_Plate").transform.localPosition.X);
        Near(-2.07f, h.Any("Clock").transform.localPosition.X);
    }

    /// <summary>
    /// The first slice back sets its helper flag and becomes a child of the plate, but two more
    /// seconds change nothing. The second one sends the plate away and wakes the shower table,
    /// which by then carries the action for its second use.
    /// </summary>
    [Fact]
    public void Cucumbers_end_only_when_both_slices_are_back_on_the_plate()
    {
        var h = SpaRig.Launch();
        SpaPlay.Through(h, 7);
        SpaPlay.PlaceSlices(h);
        SpaPlay.WaitForClock(h);
        Near(-32.543f, h.Any("Clock1").transform.localEulerAngles.Z);
        Near(2.17f, h.Any("Cucumber_Plate").transform.localPosition.X);

        SpaPlay.ReturnSlice(h, "Cucumber1");
        Assert.True(h.Spa().c1_helper);
        Assert.Same(h.Any("Cucumber_Plate").transform, h.Any("Cucumber1").transform.parent);
        h.RunSeconds(2);
        Assert.False(h.Waiting("Shower_Table"));
        Near(2.17f, h.Any("Cucumber_Plate").transform.localPosition.X);

        SpaPlay.ReturnSlice(h, "Cucumber2");
        h.RunSeconds(1.2f);
        Near(4.57f, h.Any("Cucumber_Plate").transform.localPosition.X);
        Assert.True(h.Waiting("Shower_Table"));
        Assert.Equal("shower_btn2", h.Any("Shower_Table").GetComponent<SpriteButton>().downAction);
    }

    /// <summary>
    /// Counts disabled colliders over all children, active or not. A child without a collider would
    /// make it throw.
    /// </summary>
    static int CollidersOff(HeadlessHost h, string holder)
    {
        var t = h.Any(holder).transform;
        return Enumerable.Range(0, t.childCount).Count(i => !t.GetChild(i).gameObject.GetComponent<BoxCollider2D>().enabled);
    }

    [Fact]
    public void Only_the_second_towel_turns_the_towel_hotspots_back_on()
    {
        var h = SpaRig.Launch();
        SpaPlay.Through(h, 3);
        // Only the 236 spots that were rubbed are off. The holder has more than that, as the goal
        // test counts 237 on the same one.
        Assert.Equal(236, CollidersOff(h, "water_collider"));

        // the second shower re-arms the mask's spots, not the towel's
        SpaPlay.Through(h, 9, from: 3);
        Assert.Equal(236, CollidersOff(h, "water_collider"));

        h.Press("Towel_Table");
        // Pressing the table for the second towel re-arms the whole holder, and the marks left by
        // the first towel are hidden too.
        Assert.Equal(0, CollidersOff(h, "water_collider"));
        var t = h.Any("water_collider").transform;
        Assert.All(Enumerable.Range(0, t.childCount), i => Assert.False(t.GetChild(i).GetChild(0).gameObject.activeSelf));
        h.RubSpots("Towel2", "water_collider", 236);
        Assert.Equal(236, h.Spa().towel2_count);
        h.RunSeconds(1);
        Assert.True(h.Waiting("Steamer_Table"));
    }

    /// <summary>
    /// Drags the steamer in small steps to find the very frame in which control passes from the
    /// finger to the scene. Until then it must follow the pointer; from then on pointer moves must
    /// not affect it.
    /// </summary>
    [Fact]
    public void Steamer_hands_over_on_its_first_step_inside_its_region()
    {
        var h = SpaRig.Launch();
        SpaPlay.Through(h, 10);
        h.Press("Steamer_Table");
        var steamer = h.Require("Steamer");
        var region = h.Renderer("Steamer_Rect").bounds;
        var grab = HeadlessHost.CentreOf(steamer);
        // The offset from the steamer's position to the grabbed point. Adding it to a target puts
        // the steamer itself there, not the point under the finger.
        var grip = grab - steamer.Pos();
        h.Down(grab);
        // straight down-left towards the region's centre, in small steps
        var from = steamer.Pos();
        int steps = 0;
        while (true)
        {
            // Each step covers a sixtieth of the way, so at step 60 at the latest the position is
            // the region's centre and the loop ends.
            var next = Vector2.Lerp(from, region.Center, ++steps / 60f);
            // Strict on all four sides, so a position exactly on the edge still counts as outside.
            bool inside = next.X > region.Min.X && next.X < region.Max.X && next.Y > region.Min.Y && next.Y < region.Max.Y;
            h.Move(next + grip);
            if (inside) break;
            Assert.True(MathF.Abs(next.X - steamer.transform.position.X) < 1e-3, $"step {steps}: {next} vs {steamer.transform.position}"); // still following
            Assert.NotNull(steamer.GetComponent<Girl_Spa_Drag>());
        }
        Assert.Null(steamer.GetComponent<Girl_Spa_Drag>());
        Assert.Null(steamer.GetComponent<BoxCollider2D>());

        // the finger is still down and moves on; the steamer goes to its place all the same
        h.Move(new Vector2(-2, 3));
        h.RunSeconds(0.4f);
        Assert.Equal(new Vector3(0.15f, -0.47f, 0), steamer.transform.localPosition);
        Assert.True(h.Playing("Steamer_Sound"));
        h.Up();
        h.RunSeconds(4.5f);
        Assert.Equal(new Vector3(2.55f, 2.63f, 0), h.Any("Next").transform.localPosition);
    }

    /// <summary>
    /// Fading happens per drag frame and adds up over separate grabs: 142 frames leave alpha just
    /// above zero and one more, in a new grab, takes it below. It is not clamped at zero, and the
    /// negative value is what shows that the brow is done.
    /// </summary>
    [Fact]
    public void Cutter_fades_a_brow_in_143_drag_steps_and_then_leaves_it_alone()
    {
        var h = SpaRig.Launch();
        SpaPlay.Through(h, 3);
        h.Press("Eye_Brow_Cutter_Table");
        var brow1 = h.Renderer("Eye_Brow1_Clean");
        var inBrow1 = h.RegionCentre("Eye_Brow1_Clean_Rect");

        h.HoldAt("Cutter", inBrow1, 142);
        Assert.True(brow1.color.a > 0, $"alpha {brow1.color.a}");
        h.HoldAt("Cutter", inBrow1, 1);
        Assert.True(brow1.color.a < 0, $"alpha {brow1.color.a}");
        float after = brow1.color.a;

        // back in a brow with no hair left: no further fading, no trimming effect
        h.HoldAt("Cutter", inBrow1, 30);
        // Compared exactly, since even one further fading step would change the value.
        Assert.Equal(after, brow1.color.a);
        Assert.False(h.Playing("Eye_Brow1_Particle"));
        Assert.NotNull(h.Require("Cutter").GetComponent<Girl_Spa_Drag>());

        // The step ends only after this second brow is cleared; with one brow done the cutter
        // could still be dragged.
        h.HoldAt("Cutter", h.RegionCentre("Eye_Brow2_Clean_Rect"), 143);
        Assert.True(h.Renderer("Eye_Brow2_Clean").color.a < 0);
        h.RunSeconds(1);
        Assert.Null(h.Any("Cutter").GetComponent<Girl_Spa_Drag>());
        Assert.True(h.Waiting("Pimple_Table"));
    }
}
