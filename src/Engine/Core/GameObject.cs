/*
 * Forms the scene tree: an object owns a list of components, the first being its transform, and
 * the transforms link parents to children. Whether an object is active is worked out from its own
 * flag and those of its ancestors, so code that changes either must compare the state before and
 * after and let the world activate or deactivate the subtree. An object is listed either under its
 * parent or among its scene's roots, and its scene reference is passed down to its descendants.
 * Component searches read these lists directly and skip destroyed components.
 */
using System.Numerics;

namespace SalonDay.Engine;

/// <summary>A named thing in a scene: a transform plus components.</summary>
public sealed class GameObject
{
    static int _nextId;
    /// <summary>
    /// Atomic, so objects made on different threads still get different ids.
    /// </summary>
    public readonly int id = Interlocked.Increment(ref _nextId);
    public readonly World world;
    public string name;
    public string tag = "Untagged";
    public readonly Transform transform;
    internal readonly List<Component> components = new();
    bool _activeSelf = true;
    /// <summary>
    /// Waiting for destruction already counts for IsDestroyed, but activeInHierarchy, SetActive and
    /// AddComponent look only at destroyed.
    /// </summary>
    internal bool destroyed, destroyPending;
    internal Scene scene;

    public GameObject(World world, string name = "GameObject", Transform parent = null)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        this.name = name;
        transform = new Transform();
        // The transform needs its object before it is placed, since walks up the tree go through
        // gameObject.
        transform.Attach(this);
        components.Add(transform);
        if (parent != null) { transform.SetParent(parent, false); }
        else AttachAsRoot(world.Scenes.ActiveSceneOrLoading);
    }

    public Scene Scene => scene;
    public bool activeSelf => _activeSelf;
    public bool IsDestroyed => destroyed || destroyPending;

    public bool activeInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Hierarchy path from the root, "Canvas/Setting_Bg".</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = transform; t != null; t = t.parent) parts.Add(t.gameObject.name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        // Must be read before the flag changes. Under an inactive parent the state is false before
        // and after, so only the flag is stored and the world is not called.
        bool was = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool was)
    {
        bool now = activeInHierarchy;
        if (was == now) return;
        if (now) world.ActivateTree(this); else world.DeactivateTree(this);
    }

    /// <summary>
    /// Only takes the object off its owner's list; parent and scene references stay as they were,
    /// so the caller has to attach it elsewhere.
    /// </summary>
    internal void DetachFromOwner()
    {
        if (transform.parent != null) transform.parent.children.Remove(transform);
        else scene?.roots.Remove(this);
    }

    /// <summary>
    /// Does not remove the object from an earlier owner, so detach first or it is listed twice. A
    /// null scene leaves it in no root list.
    /// </summary>
    internal void AttachAsRoot(Scene s)
    {
        scene = s;
        s?.roots.Add(this);
        SetSceneRecursive(s);
    }

    void SetSceneRecursive(Scene s)
    {
        scene = s;
        foreach (var c in transform.children) c.gameObject.SetSceneRecursive(s);
    }

    /// <summary>
    /// Takes the parent's scene for the whole subtree; without a parent, the scene becomes null.
    /// </summary>
    internal void InheritScene() { SetSceneRecursive(transform.parent?.gameObject.scene); }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type));

    public Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        // Attached before the world is told, because a component reaches its object and world
        // through this link.
        c.Attach(this);
        components.Add(c);
        world.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Returns the first match in the order added, or null. T may be an interface, and disabled
    /// components count.
    /// </summary>
    public T GetComponent<T>() where T : class
    {
        foreach (var c in components) if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in components) if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Depth first, with this object before its children, so a match deep under the first child
    /// wins over one directly on the second.
    /// </summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var ch in transform.children)
        {
            var r = ch.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        void Walk(GameObject g)
        {
            // An inactive object ends the walk here, as nothing below it can be active.
            if (!includeInactive && !g.activeInHierarchy) return;
            foreach (var c in g.components) if (!c.destroyed && c is T t) list.Add(t);
            foreach (var ch in g.transform.children) Walk(ch.gameObject);
        }
        Walk(this);
        return list.ToArray();
    }

    /// <summary>
    /// Starts with this object itself and ignores whether objects are active.
    /// </summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Calls the named method on every component of this object that has it; a method
    /// returning an iterator is started as a timed sequence of that component.</summary>
    public bool SendMessage(string method)
    {
        bool found = false;
        // A copy, because a called method may add components to this object.
        foreach (var c in components.ToArray())
        {
            if (c.destroyed) continue;
            var m = MethodCache.Find(c.GetType(), method);
            if (m == null) continue;
            // Records that a matching method exists, not that it ran without error.
            found = true;
            world.Guard(c, method, () =>
            {
                var r = m.Invoke(c, null);
                // Invoking an iterator method only creates the iterator; its body first runs when
                // StartCoroutine advances it.
                if (r is System.Collections.IEnumerator it && c is Behaviour b) b.StartCoroutine(it);
            });
        }
        if (!found) world.Log.Error($"SendMessage '{method}' has no receiver on '{Path}'");
        return found;
    }

    public override string ToString() => $"GameObject({name})";
}
