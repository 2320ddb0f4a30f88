using System.Diagnostics;
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Bench;

/// <summary>
/// Frames per second of the headless host on a spa-sized scene: 1,000 objects, 700 trigger
/// hotspots in 7 holders, decor sprites (half of them with an Update), and one tool dragged
/// across the hotspots every frame through the pointer.
///
///   dotnet run -c Release --project bench/EngineBench [-- --frames 20000]
/// </summary>
static class Program
{
    const int Hotspots = 700, Holders = 7, Objects = 1000;

    sealed class Hotspot : Behaviour
    {
        public static int Entered;
        protected override void OnTriggerEnter2D(BoxCollider2D other) => Entered++;
    }

    sealed class FollowDrag : Behaviour
    {
        protected override void OnPointerDrag()
        {
            var p = World.Input.WorldPosition;
            transform.position = new Vector3(p.X, p.Y, 0);
        }
    }

    sealed class Bob : Behaviour
    {
        public float phase;
        Vector3 _home;
        protected override void Start() => _home = transform.localPosition;
        protected override void Update() =>
            transform.localPosition = _home + new Vector3(0, 0.02f * MathF.Sin(World.Time.time * 3 + phase), 0);
    }

    static int Main(string[] args)
    {
        int frames = 20000;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var f) && f > 0) frames = f;

        var world = new World(7);
        var host = new HeadlessHost(world);
        world.Scenes.Register(0, "Bench", (w, s) => Build(w));
        world.Scenes.LoadNow(0);
        int count = world.AllObjects().Count();
        int colliders = world.Physics.Colliders.Count;
        if (count != Objects) { Console.Error.WriteLine($"scene has {count} objects, expected {Objects}"); return 1; }

        var tool = world.Find("Tool");
        host.Step();
        host.Down(HeadlessHost.CentreOf(tool));

        int frame = 0;
        void Run(int n)
        {
            for (int i = 0; i < n; i++, frame++)
            {
                // a Lissajous path over the face, about two seconds a sweep
                float t = frame / 60f;
                host.Move(new Vector2(1.6f * MathF.Sin(t * 3.1f), 0.5f + 2.2f * MathF.Sin(t * 1.7f + 0.5f)));
            }
        }

        Run(3000); // warm up the JIT and the caches
        if (world.Input.Captured != tool) { Console.Error.WriteLine("the tool lost the drag"); return 1; }
        Hotspot.Entered = 0;
        GC.Collect();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        Run(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int gcs = GC.CollectionCount(0) - gc0;

        double fps = frames / sw.Elapsed.TotalSeconds;
        Console.WriteLine($"scene: {count} objects, {colliders} colliders ({Hotspots} trigger hotspots), one dragged tool");
        Console.WriteLine($"frames: {frames} in {sw.Elapsed.TotalMilliseconds:0} ms");
        Console.WriteLine($"fps: {fps:0}");
        Console.WriteLine($"per frame: {1e6 / fps:0.0} us, {bytes / (double)frames:0} bytes allocated, {gcs} gen0 collections in the run");
        Console.WriteLine($"trigger enters: {Hotspot.Entered} ({Hotspot.Entered / (double)frames:0.00} a frame)");
        if (Hotspot.Entered == 0) { Console.Error.WriteLine("the tool touched nothing: the scene is wrong"); return 1; }
        return 0;
    }

    static void Build(World w)
    {
        int made = 0;
        GameObject Make(string name, Transform parent, float x, float y)
        {
            var g = new GameObject(w, name, parent);
            g.transform.localPosition = new Vector3(x, y, 0);
            made++;
            return g;
        }

        var rnd = new Random(11);
        var face = Make("Face", null, 0, 0);
        face.AddComponent<SpriteRenderer>().sortingOrder = 1;

        // hotspots: 7 holders of 100, a grid over the face
        int per = Hotspots / Holders;
        for (int h = 0; h < Holders; h++)
        {
            var holder = Make($"holder{h}", face.transform, 0, 0);
            for (int i = 0; i < per; i++)
            {
                int k = h * per + i;
                // about the size of the girl's face, so the boxes lie close as in the spa
                float x = -1.5f + 3f * (k % 28) / 27f, y = -1.5f + 4f * (k / 28) / 24f;
                var spot = Make($"spot{k}", holder.transform, x + (float)rnd.NextDouble() * 0.05f, y);
                spot.tag = "soap_collider";
                var c = spot.AddComponent<BoxCollider2D>();
                c.size = new Vector2(0.15f, 0.15f);
                spot.AddComponent<Hotspot>();
            }
        }

        var tool = Make("Tool", null, 0, 0);
        tool.AddComponent<SpriteRenderer>().sortingOrder = 100;
        tool.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
        tool.AddComponent<FollowDrag>();

        // decor up to 1,000 objects; every other one moves a little each frame
        for (int i = 0; made < Objects; i++)
        {
            var d = Make($"decor{i}", null, (float)rnd.NextDouble() * 5 - 2.5f, (float)rnd.NextDouble() * 9 - 4.5f);
            d.AddComponent<SpriteRenderer>().sortingOrder = rnd.Next(0, 5);
            if (i % 2 == 0) d.AddComponent<Bob>().phase = i;
        }
    }
}
