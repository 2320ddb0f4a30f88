using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;

namespace SalonDay.Tests.Spa;

/// <summary>Clips of a fixed length, so play state shows without a sound bank.</summary>
sealed class SpaClips : IClipSource
{
    public AudioClip Get(string name) => new(name, 1.2f);
}

/// <summary>The real spa scene on a headless host, driven through the pointer like a player.</summary>
static class SpaRig
{
    public const int SpaIndex = 7;

    public static HeadlessHost Launch(int seed = 5)
    {
        var w = new World(seed);
        w.Audio.Clips = new SpaClips();
        w.Sprites = new SalonDay.Desktop.Art.ArtCatalog(SalonDay.Desktop.AssetPaths.Art, w.Log);
        GameSetup.RegisterScenes(w);
        w.Scenes.LoadNow(SpaIndex);
        return new HeadlessHost(w);
    }

    public static Girl_Spa_Script Spa(this HeadlessHost h) => h.World.FindObjectOfType<Girl_Spa_Script>();

    public static GameObject Any(this HeadlessHost h, string name) =>
        h.World.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object named '{name}'");

    public static SpriteRenderer Renderer(this HeadlessHost h, string name) => h.Any(name).GetComponent<SpriteRenderer>();

    public static float BarFill(this HeadlessHost h) => h.Any("Bar").transform.GetChild(0).localScale.X;

    public static bool Waiting(this HeadlessHost h, string table) => h.Any(table).GetComponent<SpriteButton>().enabled;

    public static bool Playing(this HeadlessHost h, string name)
    {
        var g = h.Any(name);
        return g.GetComponent<AudioSource>()?.isPlaying ?? g.GetComponent<ParticleSystem>()?.isEmitting ?? false;
    }

    public static Vector2 Pos(this GameObject g) => new(g.transform.position.X, g.transform.position.Y);

    /// <summary>Runs until the table is waiting, then taps it and lets its tool come in.</summary>
    public static void Press(this HeadlessHost h, string table)
    {
        if (!h.RunUntil(() => h.Waiting(table), 10)) throw new InvalidOperationException($"'{table}' never woke");
        h.Tap(table);
        h.RunSeconds(1.0f);
    }

    /// <summary>Grabs the tool and moves the pointer, one frame each, so that the tool's collider
    /// (as held) lands on each given world point; then lets go.</summary>
    public static void Rub(this HeadlessHost h, string tool, IEnumerable<Vector2> points)
    {
        var t = h.Require(tool);
        h.Down(HeadlessHost.CentreOf(t));
        var bc = t.GetComponent<BoxCollider2D>();
        foreach (var p in points)
        {
            var grip = h.PointerWorld - bc.WorldCenter;
            h.Move(p + grip);
        }
        h.Up();
    }

    /// <summary>World centres of the holder's hotspots, in child order.</summary>
    public static List<Vector2> Spots(this HeadlessHost h, string holder)
    {
        var t = h.Any(holder).transform;
        var list = new List<Vector2>();
        for (int i = 0; i < t.childCount; i++) list.Add(t.GetChild(i).gameObject.GetComponent<BoxCollider2D>().WorldCenter);
        return list;
    }

    /// <summary>Holds the pointer on a tool and keeps it still at a world point for some frames.</summary>
    public static void HoldAt(this HeadlessHost h, string tool, Vector2 toolPosition, int frames)
    {
        var t = h.Require(tool);
        var grab = HeadlessHost.CentreOf(t);
        h.Down(grab);
        var grip = grab - t.Pos();
        for (int i = 0; i < frames; i++) h.Move(toolPosition + grip);
        h.Up();
    }
}
