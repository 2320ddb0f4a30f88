using System.Numerics;

namespace SalonDay.Engine;

/// <summary>
/// Runs a world without a window: fixed 1/60 s frames as fast as the CPU allows, on a clock that
/// only moves when a frame is stepped. Also drives the pointer the way a player would, through the
/// normal hit test. It places the pointer at world points, which are not clipped to the view: a
/// named object whose centre lies just past the edge is still pressed (a window's mouse in the
/// letterbox reaches nothing, see <see cref="Pointer"/>).
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    World IGameHost.World => World;
    void IGameHost.Frame() => Step();
    void IGameHost.SetPointer(Vector2 world, bool held) { _pointerWorld = world; _held = held; }
    bool IGameHost.Shot(string path, out string error) { error = null; World.Log.Info($"shot {path} skipped: no window"); return false; }
    bool IGameHost.CloseRequested => false;

    public const float FrameTime = 1f / 60f;
    public readonly World World;
    Vector2 _pointerWorld;
    bool _held;

    public HeadlessHost(World world) { World = world; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Input.SetWorld(_pointerWorld, _held);
            // no drawing here: draw is 0 and the work is the step
            if (World.FrameLog == null) { World.Step(FrameTime); continue; }
            double cpu = ThreadCpu.Milliseconds();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            World.Step(FrameTime);
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            World.FrameLog.Write(World.Scenes.ActiveIndex, ms, 0, ms, ThreadCpu.Milliseconds() - cpu);
        }
    }

    /// <summary>Frames for this many game seconds (rounded to whole frames).</summary>
    public void RunSeconds(float seconds) => Step(Math.Max(0, (int)Math.Round(seconds / FrameTime)));

    /// <summary>Steps until the condition holds; false when it did not within the timeout.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 30)
    {
        int max = (int)Math.Ceiling(timeoutSeconds / FrameTime);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public Vector2 PointerWorld => _pointerWorld;
    public bool PointerHeld => _held;

    public void Down(Vector2 world) { _pointerWorld = world; _held = true; Step(); }
    public void Move(Vector2 world) { _pointerWorld = world; Step(); }
    public void Up() { _held = false; Step(); }
    public void Tap(Vector2 world) { Down(world); Up(); }

    public void Tap(string name) => Tap(CentreOf(Require(name)));

    /// <summary>Down on an object, a straight drag over the given time so that the object's
    /// position ends on the target point, then up.</summary>
    public void Drag(GameObject what, Vector2 toWorld, float seconds = 0.5f)
    {
        var start = CentreOf(what);
        var grip = start - Pos(what);
        Down(start);
        int steps = Math.Max(1, (int)Math.Round(seconds / FrameTime));
        var end = toWorld + grip;
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(start, end, i / (float)steps));
        Up();
    }

    public GameObject Require(string name) =>
        World.Find(name) ?? throw new InvalidOperationException($"no active object named '{name}'");

    static Vector2 Pos(GameObject g) => new(g.transform.position.X, g.transform.position.Y);

    /// <summary>Centre of the box collider, else of the renderer's bounds, else of the UI rect, else the position.</summary>
    public static Vector2 CentreOf(GameObject g)
    {
        var bc = g.GetComponent<BoxCollider2D>();
        if (bc != null) return bc.WorldCenter;
        var sr = g.GetComponent<SpriteRenderer>();
        if (sr != null && sr.sprite != null) return sr.bounds.Center;
        var rt = g.GetComponent<RectTransform>();
        if (rt != null) return rt.WorldRect.Center;
        return Pos(g);
    }
}
