/*
 * Holds the physics world's contact pairs against a plain check of every two boxes, first in a
 * random scene and then in the real spa. The random test changes the world, works out the pairs
 * from that state and only then steps the host, so prediction and engine see the same boxes. Small
 * behaviours on the objects record the enters the engine raises during a step. The remaining tests
 * watch the order of enters within a frame and the number of slots in use across scene loads.
 */
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Tests.Engine;
using SalonDay.Tests.Spa;
using Xunit;

namespace SalonDay.Tests.Perf;

/// <summary>The kept set of contact pairs: static boxes never pair with each other, the rest of the
/// rules hold as a brute-force check over both frames' sets predicts, and slots are reused.</summary>
public class ContactSetTests
{
    /// <summary>
    /// Each side of a pair gets its own call, so one new contact leaves two records, one in each
    /// box's list.
    /// </summary>
    sealed class Tally : Behaviour
    {
        public readonly List<(int frame, int other)> seen = new();
        public int index;
        protected override void OnTriggerEnter2D(BoxCollider2D other) =>
            seen.Add((World.Time.frameCount, other.GetComponent<Tally>().index));
    }

    [Theory]
    [InlineData(0.3, 0.03, 11)]   // much moves, statics switched on and off
    [InlineData(0.02, 0.01, 12)]  // a spa-like frame: a few movers, most boxes still
    public void Static_and_moving_boxes_raise_exactly_the_enters_a_brute_force_check_predicts(double moveChance, double toggleChance, int seed)
    {
        var r = new Rig();
        var rnd = new Random(seed);
        const int n = 160;
        var boxes = new List<(GameObject g, BoxCollider2D c, Tally t)>();
        var parent = r.Make("Face");
        for (int i = 0; i < n; i++)
        {
            // statics in a holder that itself moves now and then: they still never pair with each other
            var g = r.Make($"B{i}", new Vector2((float)rnd.NextDouble() * 4 - 2, (float)rnd.NextDouble() * 6 - 3), i % 4 == 0 ? null : parent.transform);
            var c = g.AddComponent<BoxCollider2D>();
            c.size = new Vector2(0.1f + (float)rnd.NextDouble() * 0.6f, 0.1f + (float)rnd.NextDouble() * 0.6f);
            // Three boxes in four start static under the holder; every fourth is a root that can
            // move.
            c.isStatic = i % 4 != 0;
            // Every fifth box is no trigger, which gives pairs such as 0 and 5 that overlap
            // without counting until one of them is toggled.
            c.isTrigger = i % 5 != 0;
            if (i == 7) c.size = new Vector2(30, 30); // wider than the grid holds in its cells
            var t = g.AddComponent<Tally>();
            t.index = i;
            boxes.Add((g, c, t));
        }

        var expected = Enumerable.Range(0, n).Select(_ => new List<(int, int)>()).ToArray();
        // Starts empty, so boxes that already overlap in frame 1 count as entering then.
        var before = new HashSet<(int, int)>();
        // The frame number is compared with Time.frameCount as Tally saw it, so the host must be
        // stepped exactly once per round and not before the loop.
        for (int frame = 1; frame <= 150; frame++)
        {
            if (frame % 40 == 0) parent.transform.position += new Vector3(0.3f, -0.2f, 0);
            foreach (var (g, c, _) in boxes)
            {
                // Statics stop at the first test and draw no random number for moving. The chance
                // is tripled: 0.3 moves a box in about nine frames of ten, 0.02 in about one of
                // seventeen.
                if (!c.isStatic && rnd.NextDouble() < moveChance * 3) g.transform.position += new Vector3((float)rnd.NextDouble() * 0.8f - 0.4f, (float)rnd.NextDouble() * 0.8f - 0.4f, 0);
                if (rnd.NextDouble() < toggleChance) g.SetActive(!g.activeSelf);
                if (rnd.NextDouble() < toggleChance) c.enabled = !c.enabled;
                if (rnd.NextDouble() < toggleChance) c.isTrigger = !c.isTrigger;
                if (rnd.NextDouble() < toggleChance / 2) c.isStatic = !c.isStatic;
                if (rnd.NextDouble() < toggleChance) c.size *= rnd.NextDouble() < 0.5 ? 1.4f : 0.7f;
            }
            var now = new HashSet<(int, int)>();
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++)
                {
                    var (a, b) = (boxes[i], boxes[j]);
                    // A pair counts only if both boxes are live, at least one is a trigger and at
                    // least one is not static.
                    if (!Live(a.g, a.c) || !Live(b.g, b.c) || !(a.c.isTrigger || b.c.isTrigger) || (a.c.isStatic && b.c.isStatic)) continue;
                    if (a.c.WorldBounds.Overlaps(b.c.WorldBounds)) now.Add((i, j));
                }
            // Only a pair absent from the last frame enters; one that parted or was switched off
            // and came back enters again.
            foreach (var (i, j) in now)
                if (!before.Contains((i, j))) { expected[i].Add((frame, j)); expected[j].Add((frame, i)); }
            before = now;
            r.Host.Step();
            // The count is checked each frame because a pair kept too long raises no enter and
            // would not show in the tallies.
            Assert.Equal(now.Count, r.World.Physics.PairCount);
        }

        int total = 0;
        for (int i = 0; i < n; i++)
        {
            // Both sides are sorted, as the order within a frame is not judged here.
            Assert.Equal(expected[i].OrderBy(x => x), boxes[i].t.seen.OrderBy(x => x));
            total += expected[i].Count;
        }
        // Guards against a scene so sparse that empty lists would agree with empty lists.
        Assert.True(total > 60, $"the scene should produce plenty of contacts, got {total}");

        static bool Live(GameObject g, BoxCollider2D c) => g.activeInHierarchy && c.enabled;
    }

    [Fact]
    public void Enters_of_one_frame_come_in_the_order_the_colliders_were_made_even_in_reused_slots()
    {
        var r = new Rig();
        var log = new List<string>();
        // Order looks the list up under this type, so it must be in place before the first enter.
        r.World.Singletons[typeof(List<string>)] = log;
        // make and destroy a few, so later colliders take earlier slots
        var gone = Enumerable.Range(0, 3).Select(i => { var g = r.Make("gone" + i); g.AddComponent<BoxCollider2D>(); return g; }).ToList();
        r.Host.Step();
        foreach (var g in gone) r.World.Destroy(g);
        // Stepping here lets the removal take effect before the spots are made, so there are
        // earlier slots for them to take.
        r.Host.Step();
        var spots = Enumerable.Range(0, 4).Select(i =>
        {
            var g = r.Make("spot" + i, new Vector2(i * 0.2f, 0));
            g.AddComponent<BoxCollider2D>().isStatic = true;
            g.AddComponent<Order>();
            return g;
        }).ToList();
        // Far from the spots at first, the tool touches nothing in the next step. Moved to the
        // origin, its box reaches 1.5 each way and covers the spots at x 0 to 0.6, so all four
        // enters fall in one step.
        var tool = r.Make("tool", new Vector2(50, 0));
        tool.AddComponent<BoxCollider2D>().size = new Vector2(3, 3);
        r.Host.Step();
        tool.transform.position = Vector3.Zero;
        r.Host.Step();
        Assert.Equal(new[] { "spot0", "spot1", "spot2", "spot3" }, log);
    }

    sealed class Order : Behaviour
    {
        protected override void OnTriggerEnter2D(BoxCollider2D other) => ((List<string>)World.Singletons[typeof(List<string>)]).Add(name);
    }

    [Fact]
    public void Loading_the_spa_again_and_again_reuses_the_physics_slots()
    {
        var h = SpaRig.Launch();
        h.Step(2);
        // The baseline after one load. With over 500 colliders, twelve loads that kept their slots
        // would need more than 6000 extra, which the last check would show.
        int colliders = h.World.Physics.Colliders.Count, slots = h.World.Physics.SlotCapacity;
        Assert.True(colliders > 500, $"the spa has its hotspots ({colliders})");
        for (int i = 0; i < 12; i++)
        {
            h.World.Scenes.LoadNow(SpaRig.SpaIndex);
            h.Step(2);
        }
        Assert.Equal(colliders, h.World.Physics.Colliders.Count);
        // the old scene's slots are handed back before the new one is built
        Assert.Equal(slots, h.World.Physics.SlotCapacity);
    }

    [Fact]
    public void The_spa_hotspots_pair_with_no_one_until_a_tool_comes()
    {
        var h = SpaRig.Launch();
        // every hotspot holder on at once: packed as they are, not one pair among them
        foreach (var g in h.World.AllObjects().ToList())
            if (g.transform.childCount > 0 && g.transform.GetChild(0).gameObject.GetComponent<BoxCollider2D>()?.isStatic == true) g.SetActive(true);
        h.Step(3);
        // Shows that the hotspots really are switched on, so that the pair count below says
        // something about them.
        var live = h.World.Physics.Colliders.Count(c => c.isStatic && c.enabled && c.gameObject.activeInHierarchy);
        Assert.True(live > 500, $"most hotspots are live ({live})");
        Assert.Equal(BruteForcePairs(h.World), h.World.Physics.PairCount);

        // the soap over the face: it pairs with the hotspots under it, and only those
        var soap = h.Any("Soap");
        // Placed on one of its own hotspots, the soap has something to touch; the holder needs at
        // least 41 children for this.
        soap.transform.position = h.Any("soap_collider").transform.GetChild(40).position;
        h.Step();
        Assert.True(h.World.Physics.PairCount > 0, "the soap touches hotspots");
        Assert.Equal(BruteForcePairs(h.World), h.World.Physics.PairCount);
    }

    /// <summary>
    /// Counts each unordered pair once, by the same rules as the random test, and also leaves out
    /// two boxes on one object. It reads the present bounds, so step the host after any move before
    /// comparing with PairCount. The cost is quadratic: 500 live boxes take 124,750 checks.
    /// </summary>
    static int BruteForcePairs(World w)
    {
        var live = w.Physics.Colliders.Where(c => c.enabled && c.gameObject.activeInHierarchy).ToList();
        int n = 0;
        for (int i = 0; i < live.Count; i++)
            for (int j = i + 1; j < live.Count; j++)
            {
                var (a, b) = (live[i], live[j]);
                if ((a.isTrigger || b.isTrigger) && !(a.isStatic && b.isStatic) && a.gameObject != b.gameObject && a.WorldBounds.Overlaps(b.WorldBounds)) n++;
            }
        return n;
    }
}
