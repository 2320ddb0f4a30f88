using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Shell;

namespace SalonDay.Tests.Dressup;

/// <summary>The real dress-up scenes on a headless host, pressed through the pointer like a player.</summary>
static class DressupRig
{
    public const int Girl = 9, Boy = 10;

    public static HeadlessHost Launch(int scene, IIntStore store = null, Action<World> before = null)
    {
        var h = GameRig.Launch(store ?? new MemoryStore(), scene);
        h.Step();
        return h;
    }

    public static GameManager Session(this HeadlessHost h) => GameManager.For(h.World);

    /// <summary>Opens a category by its button and lets the framing finish.</summary>
    public static void Open(this HeadlessHost h, string categoryButton)
    {
        h.Tap(categoryButton);
        h.RunSeconds(0.6f);
    }

    /// <summary>Opens the category, then presses the item button of that name.</summary>
    public static void Wear(this HeadlessHost h, string categoryButton, string item)
    {
        h.Open(categoryButton);
        h.Tap(item);
    }

    public static SpriteRenderer Item(this HeadlessHost h, string name) => h.World.Find(name).GetComponent<SpriteRenderer>();

    /// <summary>The sprite the item object shows, or null when its renderer is off.</summary>
    public static string Shown(this HeadlessHost h, string itemObject)
    {
        var sr = h.Item(itemObject);
        return sr.enabled ? sr.sprite?.name : null;
    }

    public static bool Playing(this HeadlessHost h, string name)
    {
        var g = h.World.FindIncludingInactive(name);
        return g?.GetComponent<AudioSource>()?.isPlaying ?? g?.GetComponent<ParticleSystem>()?.isEmitting ?? false;
    }

    public static bool NextShown(this HeadlessHost h) =>
        System.Numerics.Vector2.Distance(new(h.Local("Next").X, h.Local("Next").Y), DressupScript.NextShown) < 1e-3f;

    public static Button ButtonOf(this HeadlessHost h, string item) => h.World.FindIncludingInactive(item).GetComponent<Button>();

    /// <summary>Presses the item's lock and watches the video to the end (or closes it early).</summary>
    public static void WatchVideo(this HeadlessHost h, string item, bool toTheEnd = true)
    {
        h.Tap(item + "/Lock");
        if (toTheEnd) { h.RunSeconds(5.5f); return; }
        h.RunSeconds(2f);
        h.Tap("AdClose");
        h.RunSeconds(4f);
    }
}
