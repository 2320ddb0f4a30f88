using System.Numerics;

namespace SalonDay.Engine;

/// <summary>An axis-aligned box (it follows position and scale; rotation widens it to the
/// box around the turned rectangle).</summary>
public sealed class BoxCollider2D : Component
{
    Vector2 _size = Vector2.One, _offset;
    public bool isTrigger = true;
    internal int order;
    int _cachedVersion = -1;
    Bounds2 _cached;

    public Vector2 size { get => _size; set { _size = value; _cachedVersion = -1; } }
    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector2 offset { get => _offset; set { _offset = value; _cachedVersion = -1; } }

    public Bounds2 WorldBounds
    {
        get
        {
            var v = transform.Version;
            if (v == _cachedVersion) return _cached;
            var m = transform.localToWorldMatrix;
            float x0 = _offset.X - _size.X / 2, x1 = _offset.X + _size.X / 2, y0 = _offset.Y - _size.Y / 2, y1 = _offset.Y + _size.Y / 2;
            Span<Vector2> c = stackalloc Vector2[4];
            c[0] = P(x0, y0, m); c[1] = P(x1, y0, m); c[2] = P(x1, y1, m); c[3] = P(x0, y1, m);
            _cached = Bounds2.FromPoints(c);
            _cachedVersion = v;
            return _cached;
        }
    }

    /// <summary>World centre of the box.</summary>
    public Vector2 WorldCenter => WorldBounds.Center;

    static Vector2 P(float x, float y, Matrix4x4 m) { var v = Vector3.Transform(new Vector3(x, y, 0), m); return new Vector2(v.X, v.Y); }
}

/// <summary>
/// Trigger contacts: every frame the set of overlapping pairs (at least one of them a trigger,
/// both enabled and active) is found by sort-and-sweep along x; a pair that was not in last frame's
/// set raises OnTriggerEnter2D on both objects. Inactive objects and disabled colliders take part in
/// no pair, so they stop touching and touch again afresh.
/// </summary>
public sealed class PhysicsWorld
{
    readonly World _world;
    readonly List<BoxCollider2D> _colliders = new();
    HashSet<long> _previous = new(), _current = new();
    readonly List<(BoxCollider2D c, Bounds2 b)> _live = new();
    int _nextOrder;
    readonly Dictionary<BoxCollider2D, int> _ids = new();
    int _nextId;

    public PhysicsWorld(World world) { _world = world; }
    public IReadOnlyList<BoxCollider2D> Colliders => _colliders;

    internal void Add(BoxCollider2D c) { c.order = _nextOrder++; _colliders.Add(c); _ids[c] = _nextId++; }
    internal void Remove(BoxCollider2D c) { _colliders.Remove(c); _ids.Remove(c); }
    internal void ForgetObject(GameObject g) { /* inactive objects drop out of the next Step by themselves */ }

    internal void Step()
    {
        _live.Clear();
        foreach (var c in _colliders)
            if (c.enabled && !c.destroyed && c.gameObject.activeInHierarchy) _live.Add((c, c.WorldBounds));
        _live.Sort((a, b) => a.b.Min.X.CompareTo(b.b.Min.X));

        _current.Clear();
        List<(BoxCollider2D, BoxCollider2D)> entered = null;
        for (int i = 0; i < _live.Count; i++)
        {
            var (ca, ba) = _live[i];
            for (int j = i + 1; j < _live.Count; j++)
            {
                var (cb, bb) = _live[j];
                if (bb.Min.X > ba.Max.X) break;
                if (!(ca.isTrigger || cb.isTrigger)) continue;
                if (bb.Min.Y > ba.Max.Y || bb.Max.Y < ba.Min.Y) continue;
                if (ca.gameObject == cb.gameObject) continue;
                int ia = _ids[ca], ib = _ids[cb];
                long key = ia < ib ? ((long)ia << 32) | (uint)ib : ((long)ib << 32) | (uint)ia;
                _current.Add(key);
                if (!_previous.Contains(key)) (entered ??= new()).Add((ca, cb));
            }
        }
        (_previous, _current) = (_current, _previous);

        if (entered == null) return;
        foreach (var (a, b) in entered)
        {
            Raise(a, b);
            Raise(b, a);
        }
    }

    void Raise(BoxCollider2D self, BoxCollider2D other)
    {
        if (self.destroyed || other.destroyed) return;
        if (!self.gameObject.activeInHierarchy) return;
        foreach (var comp in self.gameObject.components.ToArray())
        {
            if (comp.destroyed || !comp.isActiveAndEnabled) continue;
            if (!MethodCache.Overrides(comp.GetType(), "OnTriggerEnter2D")) continue;
            _world.Guard(comp, "OnTriggerEnter2D", () => comp.OnTriggerEnter2D(other));
        }
    }
}
