using System.Collections;
using System.Reflection;

namespace SalonDay.Engine;

/// <summary>
/// Base of everything that lives on a game object. Lifecycle, in order:
/// Awake (once, when the object is first active; after a scene is built, in hierarchy order),
/// OnEnable (each time it becomes enabled and active), Start (once, before its first Update),
/// Update / LateUpdate (every frame while enabled and active), OnDisable, OnDestroy (at the end
/// of the frame in which it was destroyed, or when its scene unloads).
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; private set; }
    public Transform transform => gameObject.transform;
    public World World => gameObject.world;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    bool _enabled = true;
    internal bool awoken, started, enabledCalled, destroyed, destroyPending, pendingStart;

    /// <summary>A disabled component gets no Update and no pointer or trigger calls.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject != null && gameObject.activeInHierarchy && awoken) World.SetComponentEnabled(this, value);
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject != null && gameObject.activeInHierarchy && !destroyed;
    public bool IsDestroyed => destroyed || destroyPending;

    internal void Attach(GameObject go) => gameObject = go;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Pointer went down on this object's collider (or UI rect).</summary>
    protected internal virtual void OnPointerDown() { }
    /// <summary>Every frame while the pointer that went down on this object is held.</summary>
    protected internal virtual void OnPointerDrag() { }
    protected internal virtual void OnPointerUp() { }
    /// <summary>This object's collider started to overlap another.</summary>
    protected internal virtual void OnTriggerEnter2D(BoxCollider2D other) { }

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    public override string ToString() => $"{GetType().Name}({gameObject?.name})";
}

/// <summary>A component with timed sequences and scheduled calls: what game scripts derive from.</summary>
public abstract class Behaviour : Component
{
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    public Coroutine StartCoroutine(string methodName)
    {
        var m = MethodCache.Find(GetType(), methodName);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            World.Log.Error($"'{GetType().Name}' on '{gameObject.Path}' has no timed sequence '{methodName}'");
            return null;
        }
        return StartCoroutine((IEnumerator)m.Invoke(this, null));
    }

    public void StopCoroutine(Coroutine c) => World.Coroutines.Stop(c);
    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    public void Invoke(string methodName, float delay) => World.Invokes.Schedule(this, methodName, delay, -1);
    public void InvokeRepeating(string methodName, float delay, float rate) => World.Invokes.Schedule(this, methodName, delay, rate);
    public void CancelInvoke() => World.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => World.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => World.Invokes.IsPending(this, methodName);

    public void Destroy(GameObject go) => World.Destroy(go);
    public void Destroy(Component c) => World.Destroy(c);
}

/// <summary>Looks up parameterless instance methods by name, public or not, once per type.</summary>
public static class MethodCache
{
    static readonly Dictionary<(Type, string), MethodInfo> _cache = new();
    static readonly object _lock = new();

    public static MethodInfo Find(Type t, string name)
    {
        lock (_lock)
        {
            if (_cache.TryGetValue((t, name), out var m)) return m;
            for (var ty = t; ty != null && m == null; ty = ty.BaseType)
                m = ty.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            _cache[(t, name)] = m;
            return m;
        }
    }

    // by type, then by name: a dictionary keyed by a tuple is compiled at start-up
    static readonly Dictionary<Type, Dictionary<string, bool>> _overrides = new();

    /// <summary>True when type t overrides the Component virtual of that name.</summary>
    public static bool Overrides(Type t, string virtualName)
    {
        lock (_lock)
        {
            if (!_overrides.TryGetValue(t, out var byName)) _overrides[t] = byName = new Dictionary<string, bool>(StringComparer.Ordinal);
            if (byName.TryGetValue(virtualName, out var r)) return r;
            var m = t.GetMethod(virtualName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            r = m != null && m.DeclaringType != typeof(Component);
            byName[virtualName] = r;
            return r;
        }
    }
}
