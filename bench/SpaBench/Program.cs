using System.Diagnostics;
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;

// The spa's per-frame cost (everything a frame does but drawing), with its ~1000 hotspots:
// waiting at a table, rubbing each counted tool over the face, and the cutter and pimple tools
// held in their regions. Budget: under 1 ms a frame.
//   dotnet run -c Release --project bench/SpaBench [-- frames-per-phase]
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;

var world = new World(7);
world.Sprites = new SalonDay.Desktop.Art.ArtCatalog(SalonDay.Desktop.AssetPaths.Art, world.Log);
world.Audio.Clips = new FixedClips();
GameSetup.RegisterScenes(world);
var build = Stopwatch.StartNew();
world.Scenes.LoadNow(SceneRegistry.Spa);
build.Stop();
var h = new HeadlessHost(world);
var spa = world.FindObjectOfType<Girl_Spa_Script>();
Console.WriteLine($"spa scene: {world.AllObjects().Count()} objects, {world.Physics.Colliders.Count} colliders, built in {build.Elapsed.TotalMilliseconds:0.0} ms");

var times = new List<double>();
void Frame(Action before = null)
{
    before?.Invoke();
    var sw = Stopwatch.StartNew();
    h.Step();
    sw.Stop();
    times.Add(sw.Elapsed.TotalMilliseconds);
}

void Report(string phase)
{
    var sorted = times.OrderBy(t => t).ToArray();
    double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    Console.WriteLine($"{phase,-30} frames {sorted.Length,5}  mean {sorted.Average():0.000} ms  p50 {P(0.5):0.000}  p99 {P(0.99):0.000}  max {sorted[^1]:0.000}");
    times.Clear();
}

void Press(string table)
{
    if (!h.RunUntil(() => world.FindIncludingInactive(table).GetComponent<SpriteButton>().enabled, 10))
        throw new InvalidOperationException($"'{table}' never woke");
    h.Tap(table);
    h.RunSeconds(1);
}

// a hand rubbing back and forth over the face until the step is done (or the frames run out)
void Rub(string tool, Func<bool> done, string phase)
{
    var t = world.Find(tool);
    var bc = t.GetComponent<BoxCollider2D>();
    h.Down(bc.WorldCenter);
    var grip = h.PointerWorld - bc.WorldCenter;
    int n = 0;
    float y = 2.4f, dir = 1, x = -1.4f;
    while (!done() && n < frames * 4)
    {
        x += dir * 4f / 60f;
        if (x > 1.4f || x < -1.4f) { dir = -dir; y -= 0.2f; if (y < -0.9f) y = 2.4f; }
        var p = new Vector2(x, y) + grip;
        Frame(() => h.Move(p));
        n++;
    }
    h.Up();
    Report(phase);
}

void Hold(string tool, Vector2 at, int count, string phase)
{
    var t = world.Find(tool);
    var grab = HeadlessHost.CentreOf(t);
    var grip = grab - new Vector2(t.transform.position.X, t.transform.position.Y);
    h.Down(grab);
    for (int i = 0; i < count; i++) Frame(() => h.Move(at + grip));
    h.Up();
    Report(phase);
}

Vector2 Centre(string name) => world.FindIncludingInactive(name).GetComponent<SpriteRenderer>().bounds.Center;

// warm up the code paths, then measure the table waiting with every soap hotspot live
for (int i = 0; i < 120; i++) h.Step();
for (int i = 0; i < frames; i++) Frame();
Report("waiting, soap hotspots live");

Press("Soap_Table");
Rub("Soap", () => spa.soap_count >= 220, "soap rubbing");
Press("Shower_Table");
Rub("Shower", () => spa.shower_count >= 220, "shower spraying");
Press("Towel_Table");
Rub("Towel", () => spa.towel_count >= 236, "towel drying");
Press("Eye_Brow_Cutter_Table");
Hold("Cutter", Centre("Eye_Brow1_Clean_Rect"), 143, "cutter on a brow");
Hold("Cutter", Centre("Eye_Brow2_Clean_Rect"), 143, "cutter on the other brow");
Press("Pimple_Table");
for (int i = 1; i <= 4; i++) Hold("Pimple_Tool", Centre($"Pimple{i}_Rect"), 5, $"squeezer on pimple {i}");
h.RunSeconds(2);
Press("Pimple_Clean_Table");
for (int i = 1; i <= 4; i++) Hold("Pimple_Cleaner", Centre($"Pimple{i}_Rect"), 20, $"cotton bud on pimple {i}");
Press("Mask_Table");
Rub("Mask_Stick", () => spa.mask_count >= 260, "mask painting (bowl mixing)");
Console.WriteLine(spa.mask_count >= 260 ? "all measured steps finished" : "the mask step did not finish");

sealed class FixedClips : IClipSource
{
    public AudioClip Get(string name) => new(name, 1f);
}
