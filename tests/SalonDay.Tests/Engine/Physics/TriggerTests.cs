/*
 * Checks when overlapping boxes raise a trigger enter, who is told and in which frame. The small
 * tests use a Pair, whose Soap is moved against a resting Spot, one frame per move, while Contacts
 * on both objects write down what they receive. The last test drives many randomly changing boxes
 * and compares the enters they record with a plain check of every pair. An enter belongs to the
 * frame in which an overlap begins, so the expected frame numbers depend on how many steps came
 * before.
 */
using System.Numerics;
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Engine;

public class TriggerTests
{
    /// <summary>Records every trigger enter as "self>other(tag)@frame".</summary>
    sealed class Contacts : Behaviour
    {
        public readonly List<string> seen = new();
        protected override void OnTriggerEnter2D(BoxCollider2D other) =>
            seen.Add($"{name}>{other.gameObject.name}({other.tag})@{World.Time.frameCount}");
    }

    sealed class Pair
    {
        public readonly Rig R = new();
        public readonly GameObject Soap, Spot;
        public readonly Contacts SoapLog, SpotLog;

        public Pair()
        {
            // Starts well clear of Spot, so there is no contact until a test moves it.
            Soap = Box("Soap", new Vector2(-5, 0), "Tool");
            Spot = Box("Spot", Vector2.Zero, "soap_collider");
            SoapLog = Soap.GetComponent<Contacts>();
            SpotLog = Spot.GetComponent<Contacts>();
        }

        public GameObject Box(string name, Vector2 at, string tag)
        {
            var g = R.Make(name, at);
            g.tag = tag;
            g.AddComponent<BoxCollider2D>();
            g.AddComponent<Contacts>();
            return g;
        }

        /// <summary>
        /// Sets the position and then runs one frame, so each call uses up a frame number: the
        /// third call on a new Pair is frame 3.
        /// </summary>
        public void MoveSoap(float x) { Soap.transform.position = new Vector3(x, 0, 0); R.Host.Step(); }
        /// <summary>
        /// All of Soap's entries come before Spot's, whatever order they were raised in.
        /// </summary>
        public List<string> All => SoapLog.seen.Concat(SpotLog.seen).ToList();
    }

    [Fact]
    public void Trigger_enter_fires_once_per_overlap_start_on_both_sides_with_the_other_object_and_its_tag()
    {
        var p = new Pair();
        // Frame 1 passes with the boxes apart, which makes the first contact below frame 2.
        p.R.Host.Step();
        p.MoveSoap(0.5f); // frame 2: starts touching
        // Frames 3 to 7, with x going 0.5, 0.4, 0.3, 0.2, 0.1. The overlap never breaks, so no new
        // enter may appear.
        for (int i = 0; i < 5; i++) p.MoveSoap(0.5f - i * 0.1f); // still touching, moving about
        p.MoveSoap(3);    // frame 8: apart
        p.MoveSoap(-0.9f); // frame 9: touching again

        Assert.Equal(new[] { "Soap>Spot(soap_collider)@2", "Soap>Spot(soap_collider)@9" }, p.SoapLog.seen);
        Assert.Equal(new[] { "Spot>Soap(Tool)@2", "Spot>Soap(Tool)@9" }, p.SpotLog.seen);
    }

    [Theory]
    [InlineData("other object inactive")]
    [InlineData("other's parent inactive")]
    [InlineData("other collider disabled")]
    [InlineData("own collider disabled")]
    [InlineData("neither is a trigger")]
    public void No_contact_for_inactive_objects_disabled_colliders_or_two_solid_boxes(string setup)
    {
        var p = new Pair();
        var holder = p.R.Make("Holder");
        // Gives Spot a parent that can be switched off in its place; its world position is kept,
        // so the overlap is the same in each case.
        p.Spot.transform.SetParent(holder.transform);
        switch (setup)
        {
            case "other object inactive": p.Spot.SetActive(false); break;
            case "other's parent inactive": holder.SetActive(false); break;
            case "other collider disabled": p.Spot.GetComponent<BoxCollider2D>().enabled = false; break;
            case "own collider disabled": p.Soap.GetComponent<BoxCollider2D>().enabled = false; break;
            // Both are made solid because one trigger in a pair is enough for an enter.
            default:
                p.Spot.GetComponent<BoxCollider2D>().isTrigger = false;
                p.Soap.GetComponent<BoxCollider2D>().isTrigger = false;
                break;
        }
        p.MoveSoap(0);
        p.MoveSoap(0.1f);
        Assert.Empty(p.All);

        // Nothing was switched off in this case, so there is nothing to bring back.
        if (setup == "neither is a trigger") return;
        // switched back on while overlapping: they touch afresh, once
        holder.SetActive(true);
        // Each switch is turned on whatever the case was; only the one that was off makes a
        // difference. Soap has not left Spot meanwhile, so the enter in frame 3 comes from the
        // return alone.
        p.Spot.SetActive(true);
        p.Spot.GetComponent<BoxCollider2D>().enabled = true;
        p.Soap.GetComponent<BoxCollider2D>().enabled = true;
        p.MoveSoap(0.2f);
        p.MoveSoap(0.3f);
        Assert.Equal(new[] { "Soap>Spot(soap_collider)@3", "Spot>Soap(Tool)@3" }, p.All);
    }

    [Fact]
    public void A_hotspot_switched_off_on_contact_touches_again_after_it_comes_back()
    {
        var p = new Pair();
        p.MoveSoap(0);
        p.Spot.SetActive(false); // what a counting hotspot does on entry
        // This frame runs with Spot away, which ends the old contact; the enter in frame 3
        // therefore counts as a new one.
        p.MoveSoap(0.1f);
        p.Spot.SetActive(true);
        p.MoveSoap(0.2f);
        Assert.Equal(new[] { "Spot>Soap(Tool)@1", "Spot>Soap(Tool)@3" }, p.SpotLog.seen);
    }

    [Theory]
    // soap x, spot's scale, spot's box offset, whether they touch
    [InlineData(1.4f, 1f, 0f, false)]
    [InlineData(1.4f, 2f, 0f, true)]   // a scaled box is bigger in the world
    [InlineData(1.4f, 1f, 0.5f, true)] // the offset moves the box
    [InlineData(-1.4f, 1f, 0.5f, false)]
    [InlineData(1.9f, 2f, 0f, false)]
    public void Boxes_follow_position_scale_and_offset(float soapX, float scale, float offset, bool touch)
    {
        var p = new Pair();
        var parent = p.R.Make("Face");
        parent.transform.localScale = new Vector3(scale, scale, 1);
        // Passing false keeps Spot's local scale at 1, so it takes on the parent's scale. Keeping
        // the world values would cancel that scale and the rows with scale 2 would test nothing.
        p.Spot.transform.SetParent(parent.transform, false);
        p.Spot.GetComponent<BoxCollider2D>().offset = new Vector2(offset, 0);
        // The boxes are one unit wide, so at scale 1 they touch up to a distance of 1. At scale 2
        // the reach is 1 + 0.5 = 1.5, which takes in 1.4 but not 1.9. An offset of 0.5 cuts the
        // distance from 1.4 to 0.9, and from -1.4 widens it to 1.9.
        p.MoveSoap(soapX);
        Assert.Equal(touch, p.SpotLog.seen.Count == 1);
    }

    sealed class Tally : Behaviour
    {
        public readonly List<(int frame, int other)> seen = new();
        /// <summary>
        /// The box's place in the list, so that a recorded partner can be matched with the pair
        /// indices of the prediction.
        /// </summary>
        public int index;
        protected override void OnTriggerEnter2D(BoxCollider2D other) =>
            seen.Add((World.Time.frameCount, other.GetComponent<Tally>().index));
    }

    [Theory]
    [InlineData(0.3, 0.03)]    // most boxes change every frame
    [InlineData(0.01, 0.005)]  // a few change, the rest stand still, as in the spa
    public void Many_boxes_raise_exactly_the_enters_a_brute_force_check_predicts(double moveChance, double toggleChance)
    {
        var r = new Rig();
        // The fixed seed repeats the same run, so a failure can be reproduced.
        var rnd = new Random(42);
        const int n = 150;
        var boxes = new List<(GameObject g, BoxCollider2D c, Tally t)>();
        for (int i = 0; i < n; i++)
        {
            var g = r.Make($"B{i}", new Vector2((float)rnd.NextDouble() * 6 - 3, (float)rnd.NextDouble() * 10 - 5));
            var c = g.AddComponent<BoxCollider2D>();
            c.size = new Vector2(0.1f + (float)rnd.NextDouble() * 0.8f, 0.1f + (float)rnd.NextDouble() * 0.8f);
            // Every third box starts solid, so pairs of two solid boxes, which must stay silent,
            // occur as well.
            c.isTrigger = i % 3 != 0;
            var t = g.AddComponent<Tally>();
            t.index = i;
            boxes.Add((g, c, t));
        }

        var expected = Enumerable.Range(0, n).Select(_ => new List<(int, int)>()).ToArray();
        // Pairs that touched in the previous frame, lower index first. It starts empty, so boxes
        // that overlap from the outset are expected to enter in frame 1.
        var before = new HashSet<(int, int)>();
        for (int frame = 1; frame <= 120; frame++)
        {
            foreach (var (g, c, _) in boxes)
            {
                if (rnd.NextDouble() < moveChance) g.transform.position += new Vector3((float)rnd.NextDouble() * 0.6f - 0.3f, (float)rnd.NextDouble() * 0.6f - 0.3f, 0);
                if (rnd.NextDouble() < toggleChance) g.SetActive(!g.activeSelf);
                if (rnd.NextDouble() < toggleChance) c.enabled = !c.enabled;
                if (rnd.NextDouble() < toggleChance) c.isTrigger = !c.isTrigger;
                if (rnd.NextDouble() < toggleChance) c.size *= 1.5f;
            }
            // Worked out after this frame's changes and before the step, so the prediction sees
            // the same state that the engine will.
            var now = new HashSet<(int, int)>();
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++)
                {
                    var (a, b) = (boxes[i], boxes[j]);
                    if (!Live(a.g, a.c) || !Live(b.g, b.c) || !(a.c.isTrigger || b.c.isTrigger)) continue;
                    if (a.c.WorldBounds.Overlaps(b.c.WorldBounds)) now.Add((i, j));
                }
            // An enter is a pair that is in this frame's set but not in the last one, and it is
            // expected on both sides.
            foreach (var (i, j) in now)
                if (!before.Contains((i, j))) { expected[i].Add((frame, j)); expected[j].Add((frame, i)); }
            // A pair that parts, is switched off or turns solid drops out here, so it counts as
            // new when it comes back.
            before = now;
            r.Host.Step();
        }

        int total = 0;
        for (int i = 0; i < n; i++)
        {
            // Sorted by frame and then partner, because the order of enters within one frame is
            // not being checked.
            Assert.Equal(expected[i].OrderBy(x => x), boxes[i].t.seen.OrderBy(x => x));
            total += expected[i].Count;
        }
        // Guards against a run with hardly any contacts, where the comparison above would pass
        // without proving much.
        Assert.True(total > 60, $"the scene should produce plenty of contacts, got {total}");

        static bool Live(GameObject g, BoxCollider2D c) => g.activeInHierarchy && c.enabled;
    }
}
