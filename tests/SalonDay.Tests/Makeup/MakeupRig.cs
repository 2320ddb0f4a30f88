using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Spa;

namespace SalonDay.Tests.Makeup;

/// <summary>The real free-style makeup scene on a headless host, played through the pointer.</summary>
static class MakeupRig
{
    public const int MakeupIndex = 8;

    public static HeadlessHost Launch(IIntStore store = null, int seed = 7)
    {
        var w = new World(seed);
        if (store != null) w.Store = store;
        w.Audio.Clips = new SpaClips();
        w.Sprites = new SalonDay.Desktop.Art.ArtCatalog(SalonDay.Desktop.AssetPaths.Art, w.Log);
        GameSetup.RegisterScenes(w);
        w.Scenes.LoadNow(MakeupIndex);
        var h = new HeadlessHost(w);
        h.Step();
        return h;
    }

    public static Free_Makeup_Script Makeup(this HeadlessHost h) => h.World.FindObjectOfType<Free_Makeup_Script>();

    /// <summary>Opens a category from the main panel and picks an item of it.</summary>
    public static void Pick(this HeadlessHost h, CategoryDef c, string item)
    {
        if (h.World.Find(c.Panel) == null)
        {
            if (h.World.Find("main_panel") == null) { h.Tap("Back"); h.RunSeconds(0.6f); }
            h.Tap("cat_" + c.Id);
            h.RunSeconds(0.6f);
        }
        h.Tap(c.Id + "_" + item);
        h.RunSeconds(0.4f);
    }

    /// <summary>Grabs the tool and moves it, one frame each, so that its held box lands on each
    /// point in turn; then lets go.</summary>
    public static void Rub(this HeadlessHost h, string tool, IEnumerable<Vector2> points)
    {
        var t = h.Require(tool);
        h.Down(HeadlessHost.CentreOf(t));
        var bc = t.GetComponent<BoxCollider2D>();
        foreach (var p in points) h.Move(p + (h.PointerWorld - bc.WorldCenter));
        h.Up();
    }

    /// <summary>The world centres of the first <paramref name="n"/> still active hotspots of a holder.</summary>
    public static List<Vector2> Fresh(this HeadlessHost h, string holder, int n = int.MaxValue) =>
        h.Any(holder).transform.Children.Where(t => t.gameObject.activeSelf).Take(n)
            .Select(t => t.gameObject.GetComponent<BoxCollider2D>().WorldCenter).ToList();

    public static int ActiveHotspots(this HeadlessHost h, string holder) => h.Any(holder).transform.Children.Count(t => t.gameObject.activeSelf);

    public static SpriteRenderer Face(this HeadlessHost h, CategoryDef c) => h.Renderer(c.Object);

    public static Vector2 Local(this GameObject g) => new(g.transform.localPosition.X, g.transform.localPosition.Y);

    public static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
}
