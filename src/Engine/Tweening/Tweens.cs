/*
 * Animates transforms, alpha and plain numbers over game time. TweenManager's calls append a Tween
 * to one list, and the caller tunes it with chained setters before it starts. Step passes over
 * paused and delayed tweens; when a tween first comes due, it kills older rivals and reads the
 * from-value. Apply then turns elapsed time into an eased value, has the tween write it and
 * reports completion. Killing only sets a flag, and Step clears finished tweens from the list at
 * its end. TweenAnimation is the component form and builds its tweens through the same manager.
 */
using System.Numerics;

namespace SalonDay.Engine;

/// <summary>
/// LocalX, LocalY, LocalZ, Alpha and Value are single numbers, carried in the X of the tween's
/// vectors whatever the axis; Read and Write must agree on this.
/// </summary>
public enum TweenProperty { Position, LocalPosition, LocalX, LocalY, LocalZ, Scale, LocalRotation, Alpha, Value }

/// <summary>
/// One tween over an absolute stretch of game time: it starts at (creation + delay), takes its
/// from-value then, and reaches the target after its duration. Builder methods return the tween.
/// </summary>
public sealed class Tween : IAwaitable
{
    internal readonly TweenManager manager;
    public readonly GameObject target;
    public readonly TweenProperty property;
    /// <summary>
    /// Unless SetFrom was called, from means nothing until the tween starts and Step reads it from
    /// the object.
    /// </summary>
    internal Vector3 from, to;
    internal bool fromSet, started;
    public float duration { get; internal set; }
    public float delay { get; private set; }
    public Ease ease { get; private set; } = Ease.OutQuad;
    public LoopKind loop { get; private set; } = LoopKind.None;
    /// <summary>Legs to run for loops (-1: for ever).</summary>
    public int loopCount { get; private set; } = -1;
    /// <summary>
    /// Game time at which the first leg begins. Elapsed time is found by subtracting this, not by
    /// adding up frames, so delays and pauses work by moving it.
    /// </summary>
    internal double startAt;
    /// <summary>
    /// A killed tween ends where it is, without its completion callback; a completed one has
    /// written its final value.
    /// </summary>
    internal bool killed, completed, paused;
    /// <summary>Creation order: a tween replaces only those made before it.</summary>
    internal long serial;
    internal double pausedAt;
    internal Action onComplete;
    internal Action<float> onValue;
    /// <summary>
    /// Keeps this tween from killing others when it starts. It gives no protection in return: a
    /// later unstacked tween of the same property still kills this one.
    /// </summary>
    internal bool stack;
    public string id;

    /// <summary>
    /// A negative duration becomes zero, which Apply treats as a jump straight to the end.
    /// </summary>
    internal Tween(TweenManager m, GameObject target, TweenProperty p, Vector3 to, float duration)
    { manager = m; this.target = target; property = p; this.to = to; this.duration = Math.Max(0, duration); }

    public bool IsDone => completed || killed;
    public bool IsPlaying => !IsDone && !paused;
    public bool IsPaused => paused;

    public Tween SetEase(Ease e) { ease = e; return this; }
    /// <summary>
    /// An unknown name is logged and gives OutQuad, so a misspelt ease still moves the object.
    /// </summary>
    public Tween SetEase(string name) { if (!Easing.TryParse(name, out var e)) manager.World.Log.Error($"unknown ease '{name}'"); ease = e; return this; }
    /// <summary>
    /// Replaces an earlier delay instead of adding to it: made at 10, a delay of 0.5 starts the
    /// tween at 10.5, and a second call with 0.2 brings that to 10.2.
    /// </summary>
    public Tween SetDelay(float seconds) { startAt += Math.Max(0, seconds) - delay; delay = Math.Max(0, seconds); return this; }
    /// <summary>
    /// A leg is one way, so two legs go out and back and end at the from-value, while three end at
    /// the target.
    /// </summary>
    public Tween SetLoopPingPong(int legs = -1) { loop = LoopKind.PingPong; loopCount = legs; return this; }
    public Tween SetLoopClamp(int legs = -1) { loop = LoopKind.Loop; loopCount = legs; return this; }
    public Tween SetLoop(LoopKind kind, int legs = -1) { loop = kind; loopCount = legs; return this; }
    public Tween SetOnComplete(Action a) { onComplete = a; return this; }
    /// <summary>
    /// The value is not written here but when the tween starts, so during a delay the object stays
    /// as it is.
    /// </summary>
    public Tween SetFrom(Vector3 value) { from = value; fromSet = true; return this; }
    public Tween SetId(string tweenId) { id = tweenId; return this; }
    /// <summary>Keep other tweens of the same property running alongside this one.</summary>
    public Tween SetStack() { stack = true; return this; }

    public void Pause() { if (!paused && !IsDone) { paused = true; pausedAt = manager.World.Time.timeD; } }
    /// <summary>
    /// Moves the start by the time spent paused, so the tween goes on without a jump: started at
    /// 10, paused at 10.2 and resumed at 12.2, it now counts from 12 and is still 0.2 seconds in. A
    /// pause during the delay keeps the rest of the delay in the same way.
    /// </summary>
    public void Resume() { if (paused) { paused = false; startAt += manager.World.Time.timeD - pausedAt; } }
    /// <summary>
    /// Takes effect at once for IsDone, even in the middle of a Step; the list entry goes at the
    /// end of the next cleanup.
    /// </summary>
    public void Kill() => killed = true;

    internal Vector3 Read()
    {
        var t = target.transform;
        switch (property)
        {
            case TweenProperty.Position: return t.position;
            case TweenProperty.LocalPosition: return t.localPosition;
            case TweenProperty.LocalX: return new Vector3(t.localPosition.X, 0, 0);
            case TweenProperty.LocalY: return new Vector3(t.localPosition.Y, 0, 0);
            case TweenProperty.LocalZ: return new Vector3(t.localPosition.Z, 0, 0);
            case TweenProperty.Scale: return t.localScale;
            case TweenProperty.LocalRotation: return t.localEulerAngles;
            case TweenProperty.Alpha: return new Vector3(TweenManager.GetAlpha(target), 0, 0);
            // Value has nothing on the object to read, so it keeps the from given by
            // TweenManager.Value.
            default: return from;
        }
    }

    internal void Write(Vector3 v)
    {
        var t = target.transform;
        switch (property)
        {
            case TweenProperty.Position: t.position = v; break;
            case TweenProperty.LocalPosition: t.localPosition = v; break;
            // Changes one axis and keeps the others as they are now, so LocalX and LocalY tweens
            // can run together on one object.
            case TweenProperty.LocalX: t.localPosition = t.localPosition with { X = v.X }; break;
            case TweenProperty.LocalY: t.localPosition = t.localPosition with { Y = v.X }; break;
            case TweenProperty.LocalZ: t.localPosition = t.localPosition with { Z = v.X }; break;
            case TweenProperty.Scale: t.localScale = v; break;
            case TweenProperty.LocalRotation: t.localEulerAngles = v; break;
            case TweenProperty.Alpha: TweenManager.SetAlpha(target, v.X); break;
            case TweenProperty.Value: onValue?.Invoke(v.X); break;
        }
    }
}

/// <summary>
/// Runs tweens. Builder style: <c>Tweens.MoveLocal(go, to, 0.3f).SetEase(Ease.OutBack).SetDelay(0.1f)</c>.
/// Named-argument style: <c>Tweens.MoveTo(go, x: 1, time: 0.5f, easetype: "easeOutSine", looptype: "pingPong")</c>.
/// A new tween of a property replaces a running one of the same property on the same object
/// (unless stacked). Tweens die with their object.
/// </summary>
public sealed class TweenManager
{
    internal readonly World World;
    /// <summary>
    /// In creation order, which Step follows: when two tweens write the same thing in a frame, the
    /// newer one's value stays.
    /// </summary>
    readonly List<Tween> _tweens = new();
    long _serial;
    public TweenManager(World world) { World = world; }
    public int Count => _tweens.Count(t => !t.IsDone);
    /// <summary>
    /// Filters the list while it is being walked, so copy the result before starting tweens inside
    /// the loop.
    /// </summary>
    public IEnumerable<Tween> Active => _tweens.Where(t => !t.IsDone);

    Tween Add(GameObject go, TweenProperty p, Vector3 to, float time)
    {
        // The caller still gets a tween to chain setters on. It is already killed and never joins
        // the list, so Step does not touch it.
        if (go == null) { World.Log.Error("tween on a missing object"); return new Tween(this, null, p, to, time) { killed = true }; }
        var tw = new Tween(this, go, p, to, time) { startAt = World.Time.timeD, serial = ++_serial };
        _tweens.Add(tw);
        return tw;
    }

    // ----- builder style -----
    public Tween Move(GameObject go, Vector3 to, float time) => Add(go, TweenProperty.Position, to, time);
    public Tween MoveLocal(GameObject go, Vector3 to, float time) => Add(go, TweenProperty.LocalPosition, to, time);
    public Tween MoveLocalX(GameObject go, float x, float time) => Add(go, TweenProperty.LocalX, new Vector3(x, 0, 0), time);
    public Tween MoveLocalY(GameObject go, float y, float time) => Add(go, TweenProperty.LocalY, new Vector3(y, 0, 0), time);
    public Tween MoveLocalZ(GameObject go, float z, float time) => Add(go, TweenProperty.LocalZ, new Vector3(z, 0, 0), time);
    public Tween Scale(GameObject go, Vector3 to, float time) => Add(go, TweenProperty.Scale, to, time);
    public Tween RotateLocal(GameObject go, Vector3 eulerTo, float time) => Add(go, TweenProperty.LocalRotation, eulerTo, time);
    public Tween Alpha(GameObject go, float to, float time) => Add(go, TweenProperty.Alpha, new Vector3(to, 0, 0), time);
    /// <summary>
    /// The owner only sets how long the tween lives. It is stacked, so several value tweens can run
    /// on one owner without ending each other.
    /// </summary>
    public Tween Value(GameObject owner, float from, float to, float time, Action<float> set)
    {
        var tw = Add(owner, TweenProperty.Value, new Vector3(to, 0, 0), time).SetFrom(new Vector3(from, 0, 0)).SetStack();
        tw.onValue = set;
        return tw;
    }

    // ----- named-argument style -----
    /// <summary>Moves to a point; axes not given keep their value. With speed (units a second) the
    /// time is the distance over the speed, whatever time says.</summary>
    public Tween MoveTo(GameObject go, float? x = null, float? y = null, float? z = null, Vector3? position = null,
        float? time = null, float? speed = null, float delay = 0, string easetype = null, string looptype = null,
        bool islocal = false, Action oncomplete = null)
    {
        if (go == null) return Add(null, TweenProperty.Position, default, 0);
        var cur = islocal ? go.transform.localPosition : go.transform.position;
        // Axes left out are fixed at their value now, not when the delay ends; a given position
        // overrides x, y and z.
        var target = position ?? new Vector3(x ?? cur.X, y ?? cur.Y, z ?? cur.Z);
        return Named(go, islocal ? TweenProperty.LocalPosition : TweenProperty.Position, cur, target, time, speed, delay, easetype, looptype, oncomplete);
    }

    /// <summary>Turns to Euler angles (degrees); speed is degrees a second.</summary>
    public Tween RotateTo(GameObject go, float? x = null, float? y = null, float? z = null, float? time = null,
        float? speed = null, float delay = 0, string easetype = null, string looptype = null, bool islocal = true, Action oncomplete = null)
    {
        if (go == null) return Add(null, TweenProperty.LocalRotation, default, 0);
        var cur = go.transform.localEulerAngles;
        // For a world turn only Z is converted. With the parent at 30 degrees, z: 90 becomes a
        // local target of 60.
        if (!islocal && go.transform.parent != null) cur = cur with { Z = go.transform.worldRotationZ };
        var target = new Vector3(x ?? cur.X, y ?? cur.Y, z ?? cur.Z);
        if (!islocal && go.transform.parent != null) target.Z -= go.transform.parent.worldRotationZ;
        // Passes the local angles as the current value, because the target is local by now and the
        // speed must be measured between like values.
        return Named(go, TweenProperty.LocalRotation, go.transform.localEulerAngles, target, time, speed, delay, easetype, looptype, oncomplete);
    }

    /// <summary>Scales to a local scale; speed is scale units a second.</summary>
    public Tween ScaleTo(GameObject go, float? x = null, float? y = null, float? z = null, float? time = null,
        float? speed = null, float delay = 0, string easetype = null, string looptype = null, Action oncomplete = null)
    {
        if (go == null) return Add(null, TweenProperty.Scale, default, 0);
        var cur = go.transform.localScale;
        var target = new Vector3(x ?? cur.X, y ?? cur.Y, z ?? cur.Z);
        return Named(go, TweenProperty.Scale, cur, target, time, speed, delay, easetype, looptype, oncomplete);
    }

    Tween Named(GameObject go, TweenProperty p, Vector3 cur, Vector3 target, float? time, float? speed, float delay,
        string easetype, string looptype, Action oncomplete)
    {
        float duration = time ?? 1f;
        // A speed above zero wins over time: 3 units at 6 a second take 0.5 seconds. The distance
        // is measured at the call, so movement during the delay does not change the duration. A
        // speed of zero or less falls back to time, or to 1 second.
        if (speed is float sp && sp > 0) duration = Vector3.Distance(cur, target) / sp;
        var tw = Add(go, p, target, duration).SetDelay(delay);
        if (easetype != null) tw.SetEase(easetype);
        if (looptype != null)
        {
            // After an unknown name lk is None, so the tween is logged and runs once.
            if (!Easing.TryParseLoop(looptype, out var lk)) World.Log.Error($"unknown loop kind '{looptype}'");
            tw.SetLoop(lk);
        }
        if (oncomplete != null) tw.SetOnComplete(oncomplete);
        return tw;
    }

    // ----- scene tweens by id -----
    public int PlayById(string id)
    {
        int n = 0;
        foreach (var a in World.FindObjectsOfType<TweenAnimation>()) if (a.id == id) { a.Play(); n++; }
        if (n == 0) World.Log.Error($"no scene tween with id '{id}'");
        return n;
    }

    public int PauseById(string id)
    {
        int n = 0;
        foreach (var a in World.FindObjectsOfType<TweenAnimation>()) if (a.id == id) { a.Pause(); n++; }
        if (n == 0) World.Log.Error($"no scene tween with id '{id}'");
        return n;
    }

    /// <summary>
    /// A SpriteRenderer is preferred to a Graphic, in the same order as SetAlpha, so a tween reads
    /// its start from the component it will write. With neither, the alpha reads as 1 and writes do
    /// nothing.
    /// </summary>
    internal static float GetAlpha(GameObject go)
    {
        var sr = go.GetComponent<SpriteRenderer>();
        if (sr != null) return sr.color.a;
        var g = go.GetComponent<Graphic>();
        return g?.color.a ?? 1f;
    }

    internal static void SetAlpha(GameObject go, float a)
    {
        var sr = go.GetComponent<SpriteRenderer>();
        if (sr != null) { sr.color = sr.color.WithAlpha(a); return; }
        var g = go.GetComponent<Graphic>();
        if (g != null) g.color = g.color.WithAlpha(a);
    }

    /// <summary>
    /// Marks the tweens without removing them, so game code can call this from a callback while
    /// Step is running. Completion callbacks are not called.
    /// </summary>
    public void KillFor(GameObject go) { foreach (var t in _tweens) if (t.target == go) t.killed = true; }
    public void Kill(GameObject go, TweenProperty p) { foreach (var t in _tweens) if (t.target == go && t.property == p) t.killed = true; }
    /// <summary>
    /// Delayed and paused tweens count too, as they are not done.
    /// </summary>
    public bool IsTweening(GameObject go) => _tweens.Any(t => t.target == go && !t.IsDone);

    internal void Step(float dt)
    {
        if (_tweens.Count == 0) return;
        var now = World.Time.timeD;
        // Walks a copy, since setters and completion callbacks may start tweens, which changes the
        // list. Those new tweens get their first turn at the next Step.
        var list = _tweens.ToArray();
        foreach (var tw in list)
        {
            // Checked at each tween's turn, because one earlier in this pass may have killed it.
            if (tw.IsDone || tw.paused) continue;
            if (tw.target == null || tw.target.IsDestroyed) { tw.killed = true; continue; }
            if (now + 1e-6 < tw.startAt) continue;
            if (!tw.started)
            {
                tw.started = true;
                // Rivals are killed when this tween starts, not when it is made, so an older one
                // runs on through this one's delay. Only lower serials are hit, so a queued later
                // tween survives. The property must match exactly: a LocalX tween does not end a
                // LocalPosition one.
                if (!tw.stack) foreach (var other in list)
                        if (other != tw && !other.IsDone && other.target == tw.target && other.property == tw.property && other.serial < tw.serial) other.killed = true;
                // Read only now, so the tween sets off from wherever the object is after any
                // delay.
                if (!tw.fromSet) tw.from = tw.Read();
            }
            Apply(tw, now);
        }
        _tweens.RemoveAll(t => t.IsDone);
    }

    void Apply(Tween tw, double now)
    {
        // Tolerance for rounding in the time sums, so that a leg that is due by a hair ends in
        // this frame and not the next.
        const double eps = 1e-6;
        double elapsed = now - tw.startAt, d = tw.duration;
        int leg = 0; double t; bool finished;
        // With no duration there is no leg to divide by. The end value is written at once, and an
        // endless loop stays alive and writes it each frame.
        if (d <= 0) { t = 1; finished = tw.loop == LoopKind.None || tw.loopCount >= 0; }
        else if (tw.loop == LoopKind.None) { t = Math.Clamp(elapsed / d, 0, 1); finished = elapsed + eps >= d; if (finished) t = 1; }
        else
        {
            // With d = 0.5 and 1.2 seconds elapsed, leg is 2 and t is 0.4. The tolerance can round
            // leg up just before its time, which makes t slightly negative, hence the clamp.
            leg = (int)Math.Floor((elapsed + eps) / d);
            t = Math.Clamp((elapsed - leg * d) / d, 0, 1);
            finished = tw.loopCount >= 0 && leg >= tw.loopCount;
            // Steps back to the last leg that was asked for and puts it at its end, so a late
            // frame cannot overshoot into another leg. For two PingPong legs this is leg 1, which
            // runs backwards and finishes on from.
            if (finished) { leg = tw.loopCount - 1; t = 1; }
        }
        bool backwards = tw.loop == LoopKind.PingPong && (leg & 1) == 1;
        float e = Easing.Evaluate(tw.ease, (float)t);
        // The ends are swapped rather than the time reversed, so the ease plays from its own
        // beginning on the way back too.
        var from = backwards ? tw.to : tw.from;
        var to = backwards ? tw.from : tw.to;
        // the end is written as the target itself: game code compares positions with ==
        try { tw.Write(e == 1f ? to : from + (to - from) * e); }
        catch (Exception ex)
        {
            // a value tween's setter is game code: log it, drop the tween, and the frame goes on
            World.Report(tw.target.transform, "tween", ex);
            tw.killed = true;
            return;
        }
        if (finished)
        {
            // Set before the callback, so code run by it already sees the tween as done and can
            // start the next one.
            tw.completed = true;
            if (tw.onComplete != null) World.Guard(tw.target.transform, "tween completion", tw.onComplete);
        }
    }
}

/// <summary>
/// A tween defined with the scene: started and paused by id (<see cref="TweenManager.PlayById"/>).
/// Pausing leaves the object where the tween had it; playing again resumes.
/// </summary>
public sealed class TweenAnimation : Component
{
    public string id;
    public TweenProperty property = TweenProperty.Scale;
    /// <summary>Target; for Scale with <see cref="relative"/>, a factor of the scale at start.</summary>
    public Vector3 to = new(1.1f, 1.1f, 1);
    /// <summary>
    /// Has an effect only for Scale; for other properties the target is used as it stands.
    /// </summary>
    public bool relative;
    public float duration = 0.6f;
    public float delay;
    public Ease ease = Ease.InOutSine;
    public LoopKind loop = LoopKind.PingPong;
    public int loops = -1;
    public bool autoPlay;
    /// <summary>Called once when the tween completes (never for endless loops).</summary>
    public readonly List<(Component target, string method)> onComplete = new();

    Tween _tween;
    Vector3 _startValue;
    /// <summary>
    /// Set at the first Play and never cleared, so replays use the same base.
    /// </summary>
    bool _haveStart;

    public bool IsPlaying => _tween != null && _tween.IsPlaying;

    protected internal override void Start() { if (autoPlay) Play(); }

    public void Play()
    {
        // A live tween is resumed, which does nothing if it is not paused; so calling Play twice
        // does not restart it. A finished or killed one is replaced by a new tween below.
        if (_tween != null && !_tween.IsDone) { _tween.Resume(); return; }
        // Taken once, so that a relative scale does not grow with each replay: from 1 with a
        // factor of 1.1 the target is 1.1 each time, not 1.21 at the second.
        if (!_haveStart) { _startValue = property == TweenProperty.Scale ? transform.localScale : property == TweenProperty.LocalPosition ? transform.localPosition : transform.localEulerAngles; _haveStart = true; }
        var target = relative && property == TweenProperty.Scale ? _startValue * to : to;
        var tw = property switch
        {
            TweenProperty.Scale => World.Tweens.Scale(gameObject, target, duration),
            TweenProperty.LocalPosition => World.Tweens.MoveLocal(gameObject, target, duration),
            TweenProperty.LocalRotation => World.Tweens.RotateLocal(gameObject, target, duration),
            TweenProperty.Alpha => World.Tweens.Alpha(gameObject, target.X, duration),
            _ => World.Tweens.MoveLocal(gameObject, target, duration),
        };
        tw.SetEase(ease).SetDelay(delay).SetId(id);
        if (loop != LoopKind.None) tw.SetLoop(loop, loops);
        tw.SetOnComplete(Completed);
        _tween = tw;
    }

    public void Pause() => _tween?.Pause();

    void Completed()
    {
        foreach (var (c, m) in onComplete)
        {
            // Targets that are gone or inactive at this moment are passed over, and their message
            // is not sent later.
            if (c == null || c.IsDestroyed) continue;
            if (c.gameObject.activeInHierarchy) c.gameObject.SendMessage(m);
        }
    }
}

