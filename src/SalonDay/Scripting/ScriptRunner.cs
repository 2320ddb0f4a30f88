/*
 * Plays a list of parsed commands against a host by moving a pretend pointer and running frames.
 * Run hands the commands one at a time to Execute, whose pointer commands go through Down, Move
 * and Up, and these run one frame each. _pointer and _held are kept from one command to the next,
 * so a down stays in force until an up, tap, drag, rub or load ends it. A stop request or a closed
 * window leaves the frame loops as an EndRun exception, which Run turns into an Outcome. Failures
 * are built by Fail, which needs the command that Run stored in _current.
 */
using System.Globalization;
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;

namespace SalonDay.Scripting;

/// <summary>
/// Runs script commands between the frames of a host, with or without a window. Game time only
/// moves through the host's frames, so a script plays the same in both.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>Steps of a drag: one a frame, frames as long as the headless ones.</summary>
    const float StepSeconds = 1f / 60f;

    readonly IGameHost _host;
    readonly World _world;
    /// <summary>
    /// In world units, and sent to the host anew before each frame. It starts at (0, 0), not held.
    /// </summary>
    Vector2 _pointer;
    bool _held;
    /// <summary>
    /// Set only during Run. Fail reads its line and text, so helpers that may fail must be called
    /// from within a run.
    /// </summary>
    Command _current;

    /// <summary>Checked between frames: set from another thread (Ctrl+C) to stop at the next frame.</summary>
    public volatile bool StopRequested;

    public ScriptRunner(IGameHost host)
    {
        _host = host;
        _world = host.World;
    }

    public enum Outcome { Finished, Quit, WindowClosed, Stopped }

    /// <summary>
    /// Leaves nested frame loops from whatever depth they are at. It is private and caught in Run,
    /// so callers see just the Outcome.
    /// </summary>
    sealed class EndRun : Exception
    {
        public readonly Outcome Outcome;
        public EndRun(Outcome o) { Outcome = o; }
    }

    /// <summary>Runs the commands in order. A failing command throws <see cref="ScriptException"/>.</summary>
    public Outcome Run(IEnumerable<Command> commands)
    {
        try
        {
            foreach (var c in commands)
            {
                _current = c;
                // Catches a close that happened without a frame of the script; Frame makes the
                // same test after each frame.
                if (_host.CloseRequested) return Outcome.WindowClosed;
                if (Execute(c)) return Outcome.Quit;
            }
            return Outcome.Finished;
        }
        catch (EndRun e) { return e.Outcome; }
        finally { _current = null; }
    }

    /// <summary>
    /// Builds the exception but does not throw it, so callers write "throw Fail(...)", which also
    /// fits behind ??.
    /// </summary>
    ScriptException Fail(string message) => new(_current.Line, _current.Text, message);

    void Frame()
    {
        // Tested before the frame, so the previous one is complete. Commands that run no frame,
        // such as store or log, do not look at the request.
        if (StopRequested) throw new EndRun(Outcome.Stopped);
        _host.SetPointer(_pointer, _held);
        _host.Frame();
        if (_host.CloseRequested) throw new EndRun(Outcome.WindowClosed);
    }

    void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>Runs frames until at least this much game time has passed.</summary>
    void RunFor(float seconds)
    {
        // The small margin absorbs rounding in the summed frame times: at 1/60 s, "wait 1" should
        // take 60 frames and not a 61st because the sum fell a hair short. With 0 seconds no frame
        // is run.
        var end = _world.Time.timeD + seconds - 1e-6;
        while (_world.Time.timeD < end) Frame();
    }

    GameObject Require(string name) =>
        _world.Find(name) ?? throw Fail($"no active object named '{name}'");

    /// <summary>
    /// A name is looked up when the command runs, so it gives the object's centre at that moment.
    /// </summary>
    Vector2 Resolve(Spot s) => s.IsNamed ? HeadlessHost.CentreOf(Require(s.Name)) : s.Point;

    /// <summary>
    /// The transform's position, which need not be the centre CentreOf gives. Carry and Drag work
    /// with the difference.
    /// </summary>
    static Vector2 Pos(GameObject g) => new(g.transform.position.X, g.transform.position.Y);

    /// <summary>
    /// Press, movement and release each get a frame of their own, so the game sees them one after
    /// another; a tap takes two frames.
    /// </summary>
    void Down(Vector2 p) { _pointer = p; _held = true; Frame(); }
    void Move(Vector2 p) { _pointer = p; Frame(); }
    void Up() { _held = false; Frame(); }

    /// <returns>true when the script asked to stop</returns>
    bool Execute(Command c)
    {
        switch (c)
        {
            case WaitCommand w: RunFor(w.Seconds); break;
            case FramesCommand f: Frames(f.Count); break;
            case UntilSceneCommand u: UntilScene(u); break;
            case TapCommand t:
            {
                var p = HeadlessHost.CentreOf(Require(t.Name));
                Down(p); Up();
                break;
            }
            case TapOpCommand op:
            {
                var g = FindOperation(op.Operation) ?? throw Fail($"no active object has a button that runs '{op.Operation}'");
                var p = HeadlessHost.CentreOf(g);
                Down(p); Up();
                break;
            }
            case DownCommand d: Down(Resolve(d.Where)); break;
            case MoveCommand m: Move(Resolve(m.Where)); break;
            case UpCommand: Up(); break;
            case CarryCommand k: Carry(k); break;
            case DragCommand d: Drag(d); break;
            case RubCommand r: Rub(r); break;
            case StoreCommand s:
                _world.Store.SetInt(s.Key, s.Value);
                break;
            case SessionCommand s:
                if (!GameManager.For(_world).Set(s.Field, s.Value))
                    throw Fail($"the session record has no field '{s.Field}' (fields: {string.Join(", ", StateDump.SessionFields.Select(f => f.Name))})");
                break;
            case LoadCommand l:
                if (!_world.Scenes.HasScene(l.Scene)) throw Fail($"no scene with build index {l.Scene}");
                // Released without a frame, so the old scene gets no release and the new scene's
                // first frame starts with the pointer up.
                _held = false;
                _world.Scenes.LoadNow(l.Scene);
                break;
            case DumpCommand d:
                try { StateDump.WriteFile(_world, d.Path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
                { throw Fail($"cannot write the dump '{d.Path}': {e.Message}"); }
                break;
            case ShotCommand s:
                // A false result without an error text is not a failure, and the script goes on.
                if (!_host.Shot(s.Path, out var error) && error != null) throw Fail($"cannot save the shot '{s.Path}': {error}");
                break;
            case LogCommand l: _world.Log.Info(l.Message); break;
            case QuitCommand: return true;
            // Reached when a Command record is added without a case here.
            default: throw Fail($"command '{c.GetType().Name}' is not handled");
        }
        return false;
    }

    void UntilScene(UntilSceneCommand u)
    {
        // The scene is tested before the clock, so a scene that is already active costs no frame,
        // and one that arrives with the last frame still counts.
        var end = _world.Time.timeD + u.Timeout - 1e-6;
        while (_world.Scenes.ActiveIndex != u.Scene)
        {
            if (_world.Time.timeD >= end)
                throw Fail($"timed out after {u.Timeout.ToString(CultureInfo.InvariantCulture)} s waiting for scene {u.Scene} (scene {_world.Scenes.ActiveIndex} is loaded)");
            Frame();
        }
    }

    /// <summary>The first active object whose sprite button's down action, or whose UI button's bound
    /// operation, has that name.</summary>
    GameObject FindOperation(string operation)
    {
        // The first match in the world's object order wins. Within one object, sprite buttons are
        // tried before UI buttons.
        foreach (var g in _world.AllObjects())
        {
            if (!g.activeInHierarchy || g.IsDestroyed) continue;
            foreach (var sb in g.GetComponents<SpriteButton>()) if (sb.downAction == operation) return g;
            foreach (var b in g.GetComponents<Button>()) if (b.RunsOperation(operation)) return g;
        }
        return null;
    }

    void Carry(CarryCommand k)
    {
        if (!_held) throw Fail("carry needs the pointer down (use down first)");
        var carried = _world.Input.Captured;
        if (carried == null || carried.IsDestroyed) throw Fail("nothing took the pointer-down, so nothing is carried");
        var target = HeadlessHost.CentreOf(Require(k.Name));
        // Shifts the pointer by the distance the object still has to go, which keeps the grip
        // offset. With the object at (1, 1), the pointer at (1.2, 1) and the target at (4, 3), the
        // pointer moves to (4.2, 3). It stays down afterwards.
        Move(_pointer + (target - Pos(carried)));
    }

    void Drag(DragCommand d)
    {
        // Both objects are found and measured before the press, so a wrong name fails with nothing
        // held. The end point is fixed here and does not follow a target that moves.
        var what = Require(d.What);
        var to = HeadlessHost.CentreOf(Require(d.To));
        var start = HeadlessHost.CentreOf(what);
        // where on the object it is held stays under the pointer
        var end = to + (start - Pos(what));
        // The default 0.5 s gives 30 steps, 32 frames with press and release. At 0 s there is
        // still one step, so the object does reach the end.
        int steps = Math.Max(1, (int)MathF.Round(d.Seconds / StepSeconds));
        Down(start);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(start, end, i / (float)steps));
        Up();
    }

    void Rub(RubCommand r)
    {
        var tool = Require(r.Tool);
        var holder = Require(r.Holder);
        // Copied to an array because the children may change while the tool passes over them.
        var spots = holder.transform.Children.Select(t => t.gameObject).ToArray();
        Down(HeadlessHost.CentreOf(tool));
        foreach (var spot in spots)
        {
            // a spot may be switched off by an earlier one; measured afresh each step, since a
            // held tool may shift or resize its box
            if (!spot.activeInHierarchy || spot.IsDestroyed) continue;
            if (tool.IsDestroyed || !tool.activeInHierarchy) throw Fail($"'{r.Tool}' went away while it was rubbed");
            var toolCentre = ToolCentre(tool);
            // Moves by the gap between the tool's present centre and the spot, not straight to the
            // spot, since the pointer may hold the tool off its centre.
            Move(_pointer + (HeadlessHost.CentreOf(spot) - toolCentre));
        }
        Up();
    }

    /// <summary>
    /// Prefers the centre of the tool's box collider and falls back to CentreOf when it has none.
    /// </summary>
    static Vector2 ToolCentre(GameObject tool)
    {
        var bc = tool.GetComponent<BoxCollider2D>();
        return bc != null ? bc.WorldCenter : HeadlessHost.CentreOf(tool);
    }
}
