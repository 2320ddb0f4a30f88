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
