/*
 * Builds a synthetic scene in a fresh world, steps it headless and reports time, touching pairs,
 * trigger enters and allocation per frame. Measure registers Build as scene 0, loads it and finds
 * the tools by name, then moves them before each step, first through uncounted warm-up frames and
 * then through the timed runs. Enters are counted in a static field shared by the hotspots of
 * every world, so calls to Measure must not overlap.
 */
using System.Diagnostics;
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Bench;

/// <summary>
/// The engine's step on a spa-sized scene (700 static hotspots in 7 holders over one face, decor
/// sprites, half of them moving, tools sweeping the face), as hotspots are packed denser on the same
/// face and as tools are added: the cost should follow the touching pairs, not their square.
/// </summary>
public static class EngineGrowth
{
    const int BaseHotspots = 700, Holders = 7, Decor = 300;

    sealed class Hotspot : Behaviour
    {
        public static int Entered;
        protected override void OnTriggerEnter2D(BoxCollider2D other) => Entered++;
    }

    sealed class Bob : Behaviour
    {
        public float phase;
        /// <summary>
        /// Taken once in Start, so each offset is from a fixed point and the sway, at most 0.02
        /// either way, never adds up to a drift.
        /// </summary>
        Vector3 _home;
        protected override void Start() => _home = transform.localPosition;
        protected override void Update() =>
            transform.localPosition = _home + new Vector3(0, 0.02f * MathF.Sin(World.Time.time * 3 + phase), 0);
    }

    public record Row(string Label, Runs MicrosPerFrame, double PairsPerFrame, double EntersPerFrame, long BytesPerFrame);

    public static Row Measure(int hotspotFactor, int tools, int frames, int runs)
    {
        var world = new World(7);
        var host = new HeadlessHost(world);
        world.Scenes.Register(0, "Bench", (w, s) => Build(w, BaseHotspots * hotspotFactor, tools));
        world.Scenes.LoadNow(0);
        var toolObjects = Enumerable.Range(0, tools).Select(i => world.Find("Tool" + i)).ToArray();
        int frame = 0;
        double pairs = 0;
        // The frame number carries on from call to call, so the tools go on along their paths
        // between runs instead of jumping back.
        void Run(int n, bool count)
        {
            for (int i = 0; i < n; i++, frame++)
            {
                // Lissajous paths over the face, a different phase per tool
                float t = frame / 60f;
                // Tool centres stay within x -1.6 to 1.6 and y -1.7 to 2.7, just past the edges of
                // the hotspot grid.
                for (int k = 0; k < toolObjects.Length; k++)
                    toolObjects[k].transform.position = new Vector3(1.6f * MathF.Sin(t * 3.1f + k), 0.5f + 2.2f * MathF.Sin(t * 1.7f + 0.5f + k * 0.7f), 0);
                host.Step();
                if (count) pairs += world.Physics.PairCount;
            }
        }
        Run(600, false);
        var per = new Runs();
        // Cleared after the warm-up, which drops its enters and those of an earlier Measure.
        Hotspot.Entered = 0;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < runs; r++)
        {
            var sw = Stopwatch.StartNew();
            Run(frames, true);
            per.Add(sw.Elapsed.TotalMilliseconds * 1000 / frames);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int total = frames * runs;
        // Pairs, enters and bytes are means over all runs together, while the times keep one value
        // per run; the byte division is whole, so less than one byte a frame shows as 0.
        return new Row($"hotspots x{hotspotFactor}, {tools} tool{(tools > 1 ? "s" : "")}", per, pairs / total, Hotspot.Entered / (double)total, bytes / total);
    }

    static void Build(World w, int hotspots, int tools)
    {
        // The fixed seed repeats the layout for equal arguments; hotspots draw from it before the
        // decor, so another hotspot count also shifts the decor.
        var rnd = new Random(11);
        var face = new GameObject(w, "Face");
        face.AddComponent<SpriteRenderer>().sortingOrder = 1;
        int per = hotspots / Holders;
        // the same face whatever the count: more hotspots lie closer together
        int cols = (int)MathF.Round(MathF.Sqrt(hotspots * 3f / 4f));
        // Rounded up so the last, partly filled row counts: 700 hotspots give 23 columns and 31
        // rows, about 0.14 by 0.13 apart, so the 0.15 boxes already overlap.
        int rows = (hotspots + cols - 1) / cols;
        for (int h = 0; h < Holders; h++)
        {
            var holder = new GameObject(w, $"holder{h}", face.transform);
            for (int i = 0; i < per; i++)
            {
                int k = h * per + i;
                float x = -1.5f + 3f * (k % cols) / (cols - 1), y = -1.5f + 4f * (k / cols) / Math.Max(1, rows - 1);
                var spot = new GameObject(w, $"spot{k}", holder.transform);
                spot.transform.localPosition = new Vector3(x + (float)rnd.NextDouble() * 0.05f, y, 0);
                spot.tag = "soap_collider";
                var c = spot.AddComponent<BoxCollider2D>();
                c.size = new Vector2(0.15f, 0.15f);
                c.isStatic = true;
                spot.AddComponent<Hotspot>();
            }
        }
        for (int t = 0; t < tools; t++)
        {
            var tool = new GameObject(w, "Tool" + t);
            tool.AddComponent<SpriteRenderer>().sortingOrder = 100;
            tool.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
        }
        for (int i = 0; i < Decor; i++)
        {
            var d = new GameObject(w, $"decor{i}");
            d.transform.localPosition = new Vector3((float)rnd.NextDouble() * 5 - 2.5f, (float)rnd.NextDouble() * 9 - 4.5f, 0);
            d.AddComponent<SpriteRenderer>().sortingOrder = rnd.Next(0, 5);
            if (i % 2 == 0) d.AddComponent<Bob>().phase = i;
        }
    }
}
