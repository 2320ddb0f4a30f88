using System.Numerics;

namespace SalonDay.Engine;

public sealed class GameTime
{
    public double timeD;
    public float time => (float)timeD;
    public float deltaTime;
    public int frameCount;
}

/// <summary>
/// One running game: its objects, scenes, clock and services. Nothing in the engine is static
/// state of a game, so several worlds can run side by side (tests do).
///
/// A frame (<see cref="Step"/>), in order:
///  1. pending scene load from the previous frame's end is already done; components due a Start get it;
///  2. pointer input is routed (UI first, then colliders): down, drag, up;
///  3. trigger contacts: enter events for pairs that started to overlap;
///  4. Update of every enabled, active component;
///  5. timed sequences whose waits ended resume; scheduled calls run;
///  6. tweens advance; particle effects and audio sources advance;
///  7. LateUpdate;
///  8. end of frame: destroyed objects and components go (OnDisable, OnDestroy), then a requested scene load happens.
/// </summary>
public sealed class World
{
    public readonly GameTime Time = new();
    public readonly DebugLog Log;
    public readonly GameRandom Random;
    public IIntStore Store;
    public ISpriteSource Sprites;
    public readonly Pointer Input;
    public readonly PhysicsWorld Physics;
    public readonly TweenManager Tweens;
    public readonly CoroutineScheduler Coroutines;
    public readonly InvokeScheduler Invokes;
    public readonly SceneManager Scenes;
    public readonly EventSystem UI;
    public readonly Camera MainCamera;
    public readonly AudioSystem Audio;
    public readonly ParticleSystemManager Particles;
    public IUrlOpener Url;
    public IGallerySaver Gallery = new NoGallerySaver();
    public readonly Reachability Network = new();
    /// <summary>When set, the host writes each frame's timings there.</summary>
    public FrameLog FrameLog;
    /// <summary>Set by game content (survives scene loads); opaque to the engine.</summary>
    public readonly Dictionary<Type, object> Singletons = new();

    readonly List<Component> _updaters = new();
    readonly List<Component> _lateUpdaters = new();
    readonly List<Component> _pendingStart = new();
    readonly List<GameObject> _destroyObjects = new();
    readonly List<Component> _destroyComponents = new();
    internal int buildingDepth;
    readonly List<Component> _deferredAwake = new();

    public World(int seed = 0, DebugLog log = null)
    {
        Log = log ?? new DebugLog();
        Random = new GameRandom(seed);
        Store = new MemoryStore();
        Sprites = new FallbackSprites(Log);
        Url = new RecordingUrlOpener(Log);
        Scenes = new SceneManager(this);
        Input = new Pointer(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenManager(this);
        Coroutines = new CoroutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        UI = new EventSystem(this);
        MainCamera = new Camera();
        Audio = new AudioSystem(this);
        Particles = new ParticleSystemManager(this);
    }

    // ---------- lifecycle plumbing ----------

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        if (buildingDepth > 0) { _deferredAwake.Add(c); return; }
        if (c.gameObject.activeInHierarchy) WakeAndEnable(c);
    }

    void Register(Component c)
    {
        var t = c.GetType();
        if (MethodCache.Overrides(t, "Update")) _updaters.Add(c);
        if (MethodCache.Overrides(t, "LateUpdate")) _lateUpdaters.Add(c);
        if (c is BoxCollider2D bc) Physics.Add(bc);
        if (c is ParticleSystem ps) Particles.Add(ps);
        if (c is AudioSource au) Audio.Add(au);
    }

    void WakeAndEnable(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken) { c.awoken = true; Guard(c, "Awake", c.Awake); }
        if (c.enabled && !c.enabledCalled && c.gameObject.activeInHierarchy && !c.destroyed)
        {
            c.enabledCalled = true;
            Guard(c, "OnEnable", c.OnEnable);
            if (!c.started && !c.pendingStart) { c.pendingStart = true; _pendingStart.Add(c); }
        }
    }

    void DisableCall(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Guard(c, "OnDisable", c.OnDisable);
    }

    internal void SetComponentEnabled(Component c, bool on)
    {
        if (on) WakeAndEnable(c); else DisableCall(c);
    }

    internal void ActivateTree(GameObject g)
    {
        if (!g.activeSelf) return;
        if (buildingDepth > 0) return; // woken after the build
        foreach (var c in g.components.ToArray()) WakeAndEnable(c);
        foreach (var ch in g.transform.children.ToArray()) ActivateTree(ch.gameObject);
    }

    internal void DeactivateTree(GameObject g)
    {
        Coroutines.StopAllOnObject(g);
        foreach (var c in g.components.ToArray()) DisableCall(c);
        foreach (var ch in g.transform.children.ToArray())
            if (ch.gameObject.activeSelf) DeactivateTree(ch.gameObject);
        Physics.ForgetObject(g);
        if (Input.Captured == g) Input.ReleaseCapture();
    }

    /// <summary>Run a scene builder: components added inside wake only once the whole build is done,
    /// so a builder can fill their fields first, like a scene editor would.</summary>
    public void Build(Action build)
    {
        buildingDepth++;
        try { build(); }
        finally { buildingDepth--; }
        if (buildingDepth == 0) FlushDeferredAwake();
    }

    void FlushDeferredAwake()
    {
        var list = _deferredAwake.ToArray();
        _deferredAwake.Clear();
        // Awake for all first (so Awake can find siblings), then OnEnable, both in hierarchy order
        // (a builder may add components in any order; on one object they keep the order added).
        var rank = new Dictionary<GameObject, int>();
        foreach (var g in AllObjects()) rank[g] = rank.Count;
        var order = list.Where(c => !c.destroyed && c.gameObject.activeInHierarchy)
            .OrderBy(c => rank.TryGetValue(c.gameObject, out var k) ? k : int.MaxValue).ToList();
        foreach (var c in order) if (!c.awoken) { c.awoken = true; Guard(c, "Awake", c.Awake); }
        foreach (var c in order) WakeAndEnable(c);
    }

    /// <summary>Calls into game code never take the frame down: the fault is logged with its object and scene.</summary>
    public void Guard(Component c, string what, Action a)
    {
        try { a(); }
        catch (Exception e) { Report(c, what, e); }
    }

    internal void Report(Component c, string what, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException tie && tie.InnerException != null ? tie.InnerException : e;
        Log.Error($"{c.GetType().Name}.{what} on '{c.gameObject?.Path}' in scene '{c.gameObject?.scene?.name}' threw {inner.GetType().Name}: {inner.Message}");
    }

    // ---------- finding ----------

    /// <summary>All objects of the loaded scenes, kept-alive ones last, parents before children: a
    /// snapshot, so the caller may change the hierarchy while going through it.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var all = new List<GameObject>();
        foreach (var s in Scenes.LoadedScenes)
            foreach (var r in s.roots) Collect(r, all);
        return all;
    }

    static void Collect(GameObject g, List<GameObject> into)
    {
        into.Add(g);
        var ch = g.transform.children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].gameObject, into);
    }

    /// <summary>The first object, in <see cref="AllObjects"/> order, that passes the test; walks the
    /// hierarchy in place (game code looks names up every frame, so this must not allocate).</summary>
    GameObject First(Func<GameObject, string, bool> test, string arg)
    {
        foreach (var s in Scenes.LoadedScenes)
            for (int i = 0; i < s.roots.Count; i++)
            {
                var hit = FirstIn(s.roots[i], test, arg);
                if (hit != null) return hit;
            }
        return null;
    }

    static GameObject FirstIn(GameObject g, Func<GameObject, string, bool> test, string arg)
    {
        if (test(g, arg)) return g;
        var ch = g.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var hit = FirstIn(ch[i].gameObject, test, arg);
            if (hit != null) return hit;
        }
        return null;
    }

    static readonly Func<GameObject, string, bool> ActiveNamed = (g, name) => g.name == name && !g.destroyed && g.activeInHierarchy;
    static readonly Func<GameObject, string, bool> AnyNamed = (g, name) => g.name == name && !g.destroyed;

    /// <summary>First active object with that name; "A/B" walks from a root named A to its child B.</summary>
    public GameObject Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            var parts = name.Split('/', 2);
            foreach (var g in AllObjects())
                if (g.name == parts[0] && g.activeInHierarchy && !g.IsDestroyed)
                {
                    var t = g.transform.Find(parts[1]);
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        return First(ActiveNamed, name);
    }

    /// <summary>Like <see cref="Find"/> but inactive objects count too.</summary>
    public GameObject FindIncludingInactive(string name) => First(AnyNamed, name);

    public GameObject[] FindGameObjectsWithTag(string tag) =>
        AllObjects().Where(g => g.tag == tag && g.activeInHierarchy).ToArray();

    public T FindObjectOfType<T>() where T : class
    {
        T found = null;
        First((g, _) => g.activeInHierarchy && (found = g.GetComponent<T>()) != null, null);
        return found;
    }

    public T[] FindObjectsOfType<T>() where T : class =>
        AllObjects().Where(g => g.activeInHierarchy).SelectMany(g => g.GetComponents<T>()).ToArray();

    // ---------- destruction ----------

    public void Destroy(GameObject go)
    {
        if (go == null || go.destroyPending || go.destroyed) return;
        go.destroyPending = true;
        _destroyObjects.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c == null || c.destroyPending || c.destroyed) return;
        if (c is Transform) { Log.Error($"a Transform cannot be destroyed on its own ('{c.gameObject.name}')"); return; }
        c.destroyPending = true;
        _destroyComponents.Add(c);
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform;
        while (root.parent != null) root = root.parent;
        Scenes.MoveToPersistent(root.gameObject);
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        foreach (var ch in go.transform.children.ToArray()) DestroyNow(ch.gameObject);
        bool active = go.activeInHierarchy;
        Coroutines.StopAllOnObject(go);
        Tweens.KillFor(go);
        Invokes.CancelObject(go);
        foreach (var c in go.components.ToArray())
        {
            if (active) DisableCall(c);
            if (c.awoken) Guard(c, "OnDestroy", c.OnDestroy);
            c.destroyed = true;
            Forget(c);
        }
        go.DetachFromOwner();
        go.destroyed = true;
        if (Input.Captured == go) Input.ReleaseCapture();
        if (UI.currentSelectedGameObject == go) UI.currentSelectedGameObject = null;
    }

    void Forget(Component c)
    {
        // the update lists drop destroyed components before their next pass (one Remove each would
        // make unloading a big scene quadratic)
        _updatersStale = true;
        if (c.pendingStart) { c.pendingStart = false; _pendingStart.Remove(c); }
        if (c is BoxCollider2D bc) Physics.Remove(bc);
        if (c is ParticleSystem ps) Particles.Remove(ps);
        if (c is AudioSource au) Audio.Remove(au);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.gameObject.activeInHierarchy) DisableCall(c);
        if (c is Behaviour b) Coroutines.StopAll(b);
        Invokes.Cancel(c, null);
        if (c.awoken) Guard(c, "OnDestroy", c.OnDestroy);
        c.destroyed = true;
        c.gameObject.components.Remove(c);
        Forget(c);
    }

    // ---------- the frame ----------

    public void Step(float dt)
    {
        _stepDepth++;
        try { Frame(dt); }
        finally { _stepDepth--; }
    }

    void Frame(float dt)
    {
        Time.deltaTime = dt;
        Time.timeD += dt;
        Time.frameCount++;

        // 1. Start (one switched off before its Start leaves the list; switched on again, it rejoins)
        if (_pendingStart.Count > 0)
        {
            var due = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in due) c.pendingStart = false;
            foreach (var c in due)
            {
                if (c.destroyed || c.started) continue;
                if (!c.isActiveAndEnabled)
                {
                    // still waiting for its OnEnable to be seen through: keep it
                    if (c.enabledCalled && !c.pendingStart) { c.pendingStart = true; _pendingStart.Add(c); }
                    continue;
                }
                c.started = true;
                Guard(c, "Start", c.Start);
            }
        }

        // 2. pointer
        Input.Dispatch();
        // 3. triggers
        Physics.Step();
        // 4. Update
        RunUpdates(_updaters, false);
        // 5. sequences and scheduled calls
        Coroutines.Step();
        Invokes.Step();
        // 6. tweens, particles, audio
        Tweens.Step(dt);
        Particles.Step(dt);
        Audio.Step();
        // 7. LateUpdate
        RunUpdates(_lateUpdaters, true);
        // 8. end of frame
        EndOfFrame();
    }

    Component[] _updateBuffer = new Component[16];
    bool _updatersStale;
    int _stepDepth;

    /// <summary>Update or LateUpdate over a snapshot of the list, like ToArray but without a new
    /// array and a delegate per call each frame (a frame nested in a frame takes its own copy).</summary>
    void RunUpdates(List<Component> list, bool late)
    {
        if (_updatersStale && _stepDepth <= 1)
        {
            _updaters.RemoveAll(c => c.destroyed);
            _lateUpdaters.RemoveAll(c => c.destroyed);
            _updatersStale = false;
        }
        int n = list.Count;
        if (n == 0) return;
        Component[] buf;
        if (_stepDepth > 1) buf = list.ToArray();
        else
        {
            if (_updateBuffer.Length < n) _updateBuffer = new Component[Math.Max(n, _updateBuffer.Length * 2)];
            buf = _updateBuffer;
            list.CopyTo(buf);
        }
        for (int i = 0; i < n; i++)
        {
            var c = buf[i];
            if (!c.started || c.destroyed || !c.isActiveAndEnabled) continue;
            try { if (late) c.LateUpdate(); else c.Update(); }
            catch (Exception e) { Report(c, late ? "LateUpdate" : "Update", e); }
        }
        Array.Clear(buf, 0, n);
    }

    void EndOfFrame()
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            var objs = _destroyObjects.ToArray(); _destroyObjects.Clear();
            foreach (var g in objs) DestroyNow(g);
            var comps = _destroyComponents.ToArray(); _destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
        }
        Scenes.ProcessPendingLoad();
    }

    /// <summary>The first active component whose object has this name, or a logged error.</summary>
    public T Get<T>(string objectName) where T : class
    {
        var g = Find(objectName);
        if (g == null) { Log.Error($"no active object named '{objectName}'"); return null; }
        var c = g.GetComponent<T>();
        if (c == null) Log.Error($"'{objectName}' has no {typeof(T).Name}");
        return c;
    }
}
