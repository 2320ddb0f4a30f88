/*
 * Runs game code over time: iterator sequences in CoroutineScheduler and methods called by name in
 * InvokeScheduler. Both keep a list of pending work, compare it with the world's game clock in
 * Step, and drop finished or cancelled entries. A sequence goes from Start to Advance, which
 * records what it yielded as a wait; later Steps ask Ready whether that wait is over and then call
 * Advance again. Step walks a copy of the list, so running code may start, stop or cancel work,
 * and the done and cancelled flags tell the loop what to skip.
 */
using System.Collections;

namespace SalonDay.Engine;

/// <summary>Yield this from a timed sequence to wait game seconds.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>
/// The condition is first tested on a later frame than the yield, even if it already holds.
/// </summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}

public sealed class WaitWhile
{
    public readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
}

/// <summary>Anything a timed sequence can wait on until it reports done (tweens do).</summary>
public interface IAwaitable { bool IsDone { get; } }

/// <summary>
/// Being awaitable itself, a sequence can yield another one and wait for it; being stopped or
/// failing also counts as done.
/// </summary>
public sealed class Coroutine : IAwaitable
{
    internal readonly Behaviour owner;
    /// <summary>
    /// Nested iterators, innermost on top; the one below continues when the top one ends.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal double resumeAt;
    internal Func<bool> until;
    internal IAwaitable waitFor;
    internal bool done;
    internal int notBeforeFrame;
    public bool IsDone => done;
    internal Coroutine(Behaviour owner, IEnumerator routine) { this.owner = owner; stack.Push(routine); }
}

/// <summary>
/// Runs iterator sequences. A new sequence runs up to its first yield at once; after that it is
/// resumed once per frame (after Update) when its wait is over. Waits are measured against the
/// frame clock: a sequence waiting 0.3 s at 60 frames a second resumes exactly 18 frames later.
/// </summary>
public sealed class CoroutineScheduler
{
    /// <summary>
    /// Tolerance in seconds, so that rounding in the clock does not delay a resume by a frame.
    /// </summary>
    const double Epsilon = 1e-6;
    readonly World _world;
    readonly List<Coroutine> _running = new();
    public CoroutineScheduler(World world) { _world = world; }

    /// <summary>
    /// May include a sequence that already ended inside Start, until a later sweep removes it.
    /// </summary>
    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        if (routine == null) return null;
        if (!owner.gameObject.activeInHierarchy || owner.IsDestroyed)
        {
            _world.Log.Error($"cannot start a timed sequence on inactive '{owner.gameObject.Path}'");
            return null;
        }
        var co = new Coroutine(owner, routine);
        // Listed before it first runs, so that Stop or StopAll called from its own first part can
        // find it.
        _running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// The flag is needed besides the removal: a Step in progress may still hold this sequence in
    /// its copy.
    /// </summary>
    public void Stop(Coroutine co) { if (co != null) { co.done = true; _running.Remove(co); } }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in _running) if (co.owner == owner) co.done = true;
        _running.RemoveAll(c => c.done);
    }

    internal void StopAllOnObject(GameObject go)
    {
        foreach (var co in _running) if (co.owner.gameObject == go) co.done = true;
        _running.RemoveAll(c => c.done);
    }

    internal void Step()
    {
        if (_running.Count == 0) return;
        foreach (var co in _running.ToArray())
        {
            if (co.done) continue;
            // Deactivating the object ends the sequence for good instead of pausing it; merely
            // disabling the component does not.
            if (co.owner.IsDestroyed || !co.owner.gameObject.activeInHierarchy) { co.done = true; continue; }
            if (_world.Time.frameCount < co.notBeforeFrame) continue; // a yield always waits for a later frame
            if (!Ready(co)) continue;
            Advance(co);
        }
        _running.RemoveAll(c => c.done);
    }

    bool Ready(Coroutine co)
    {
        // A wait that is over is cleared, so it cannot hold back the next yield.
        if (co.waitFor != null) { if (!co.waitFor.IsDone) return false; co.waitFor = null; }
        if (co.until != null)
        {
            bool met;
            try { met = co.until(); }
            catch (Exception e) { Fault(co, e); return false; }
            if (!met) return false;
            co.until = null;
        }
        if (_world.Time.timeD + Epsilon < co.resumeAt) return false;
        return true;
    }

    /// <summary>A sequence whose code (or whose wait condition) threw ends there, logged.</summary>
    void Fault(Coroutine co, Exception e)
    {
        _world.Log.Error($"timed sequence of {co.owner.GetType().Name} on '{co.owner.gameObject.Path}' in scene '{co.owner.gameObject.scene?.name}' threw {e.GetType().Name}: {e.Message}");
        co.done = true;
    }

    void Advance(Coroutine co)
    {
        while (co.stack.Count > 0)
        {
            var it = co.stack.Peek();
            bool more;
            try { more = it.MoveNext(); }
            catch (Exception e) { Fault(co, e); return; }
            if (co.done) return; // stopped from inside
            if (!more) { co.stack.Pop(); continue; }
            var current = it.Current;
            // A yielded iterator starts in this same call, without costing a frame. When it ends,
            // its parent likewise continues at once.
            if (current is IEnumerator nested) { co.stack.Push(nested); continue; }
            // A yield on frame 10 resumes on frame 11 at the earliest, even for a wait of zero
            // seconds.
            co.notBeforeFrame = _world.Time.frameCount + 1;
            // Any other value, null included, sets no further wait and so resumes on the next
            // frame.
            switch (current)
            {
                case WaitForSeconds w: co.resumeAt = _world.Time.timeD + Math.Max(0, w.seconds); break;
                case WaitUntil u: co.until = u.condition; break;
                // Stored inverted, so Ready has only one kind of condition to test.
                case WaitWhile ww: co.until = () => !ww.condition(); break;
                case IAwaitable a: co.waitFor = a; break;
            }
            return;
        }
        co.done = true;
    }
}

/// <summary>Methods scheduled by name, once or repeating, until cancelled or their object goes.</summary>
public sealed class InvokeScheduler
{
    sealed class Entry { public Component owner; public string method; public double due; public float rate; public bool cancelled; }
    readonly World _world;
    readonly List<Entry> _entries = new();
    public InvokeScheduler(World world) { _world = world; }

    public void Schedule(Component owner, string method, float delay, float rate)
    {
        // Checked here so that a wrong name is reported when scheduling, and Step can rely on the
        // lookup.
        if (MethodCache.Find(owner.GetType(), method) == null)
        {
            _world.Log.Error($"'{owner.GetType().Name}' has no method '{method}' to schedule");
            return;
        }
        _entries.Add(new Entry { owner = owner, method = method, due = _world.Time.timeD + Math.Max(0, delay), rate = rate });
    }

    /// <summary>
    /// A null method cancels everything the owner has scheduled.
    /// </summary>
    public void Cancel(Component owner, string method)
    {
        foreach (var e in _entries) if (e.owner == owner && (method == null || e.method == method)) e.cancelled = true;
        _entries.RemoveAll(e => e.cancelled);
    }

    internal void CancelObject(GameObject go)
    {
        foreach (var e in _entries) if (e.owner.gameObject == go) e.cancelled = true;
        _entries.RemoveAll(e => e.cancelled);
    }

    public bool IsPending(Component owner, string method) => _entries.Any(e => !e.cancelled && e.owner == owner && e.method == method);

    internal void Step()
    {
        if (_entries.Count == 0) return;
        foreach (var e in _entries.ToArray())
        {
            if (e.cancelled || e.owner.IsDestroyed) { e.cancelled = true; continue; }
            if (_world.Time.timeD + 1e-6 < e.due) continue;
            // While the owner is disabled or inactive the call is skipped, but its turn is still
            // used up: a single call is lost, a repeating one moves on.
            if (e.owner.isActiveAndEnabled)
                _world.Guard(e.owner, e.method, () => MethodCache.Find(e.owner.GetType(), e.method).Invoke(e.owner, null));
            // Adding to the due time, not to the current time, prevents drift. At most one call
            // runs per Step: due at 1.0 with rate 0.1 and a clock of 1.35, it runs once, becomes
            // due at 1.1 and catches up in later Steps. A rate of zero or less means a single
            // call.
            if (e.rate > 0) e.due += e.rate; else e.cancelled = true;
        }
        _entries.RemoveAll(e => e.cancelled);
    }
}
