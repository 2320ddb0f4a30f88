using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Tests.Shell;

/// <summary>Clips with fixed lengths, so play state can be checked without a sound bank.</summary>
sealed class TestClips : IClipSource
{
    public AudioClip Get(string name) => new(name, name.StartsWith("Music") ? 60f : 1.5f);
}

/// <summary>A bare world and host for component tests.</summary>
static class Rig
{
    public static HeadlessHost Bare(int seed = 1)
    {
        var w = new World(seed);
        w.Audio.Clips = new TestClips();
        return new HeadlessHost(w);
    }

    public static Sprite Sprite(string name) => new(name, name, Vector2.One, new Vector2(0.5f, 0.5f));

    public static GameObject Box(World w, string name, Vector2 at, Vector2? size = null, int order = 0)
    {
        var g = new GameObject(w, name);
        g.transform.position = new Vector3(at, 0);
        g.AddComponent<SpriteRenderer>().sortingOrder = order;
        g.AddComponent<BoxCollider2D>().size = size ?? Vector2.One;
        return g;
    }

    /// <summary>Steps until game time reaches t (seconds since the world began).</summary>
    public static void RunTo(this HeadlessHost h, double t)
    {
        while (h.World.Time.timeD + 1e-9 < t) h.Step();
    }
}

/// <summary>The whole game on a headless host, with the real art and scenes.</summary>
static class GameRig
{
    public static HeadlessHost Launch(IIntStore store = null, int scene = 0, int seed = 3, bool online = true)
    {
        var w = new World(seed);
        w.Audio.Clips = new TestClips();
        w.Sprites = new SalonDay.Desktop.Art.ArtCatalog(SalonDay.Desktop.AssetPaths.Art, w.Log);
        if (store != null) w.Store = store;
        w.Network.Reachable = online;
        SalonDay.Game.GameSetup.RegisterScenes(w);
        w.Scenes.LoadNow(scene);
        return new HeadlessHost(w);
    }

    public static Vector3 Local(this HeadlessHost h, string name) => h.Require(name).transform.localPosition;
    public static bool ButtonOn(this HeadlessHost h, string name) => h.World.FindIncludingInactive(name).GetComponent<SpriteButton>().enabled;
    public static int Count(this HeadlessHost h, string name) => h.World.AllObjects().Count(g => g.name == name && !g.IsDestroyed);
}
