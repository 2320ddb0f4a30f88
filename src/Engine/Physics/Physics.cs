using System.Numerics;

namespace SalonDay.Engine;

/// <summary>An axis-aligned box (it follows position and scale; rotation widens it to the
/// box around the turned rectangle).</summary>
public sealed class BoxCollider2D : Component
{
    Vector2 _size = Vector2.One, _offset;
    public bool isTrigger = true;
    /// <summary>Creation order in the physics world; names the collider in contact pairs.</summary>
    internal int order;
    // what the last contact pass saw of this collider
    internal bool wasLive, lastTrigger;
    internal Bounds2 lastBounds;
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
/// both enabled and active) is found; a pair that was not in last frame's set raises
/// OnTriggerEnter2D on both objects, pairs in the order their colliders were made. Inactive
/// objects and disabled colliders take part in no pair, so they stop touching and touch again afresh.
///
/// Most boxes of a scene stand still (hotspots) while one or two move (the tool in hand): a pair
/// of boxes that are both unchanged since last frame keeps last frame's answer, and only the
/// boxes that changed are tested against the rest. When many changed, one sort-and-sweep along
/// x finds every pair.
/// </summary>
public sealed class PhysicsWorld
{
    readonly World _world;
    readonly List<BoxCollider2D> _colliders = new();
    HashSet<long> _previous = new(PairHash.Instance), _current = new(PairHash.Instance);
    int _nextOrder;

    /// <summary>long's own hash of (a &lt;&lt; 32 | b) is a ^ b, which piles neighbouring pairs into a few
    /// buckets; mix the bits instead.</summary>
    sealed class PairHash : IEqualityComparer<long>
    {
        public static readonly PairHash Instance = new();
        public bool Equals(long x, long y) => x == y;
        public int GetHashCode(long k) => (int)(((ulong)k * 0x9E3779B97F4A7C15UL) >> 32);
    }

    struct Box
    {
        public float minX, maxX, minY, maxY;
        public int id;
        public bool trigger, changed;
        public GameObject go;
        public BoxCollider2D c;
    }

    Box[] _boxes = new Box[64], _sorted = new Box[64];
    float[] _keys = new float[64];
    int[] _index = new int[64];
    /// <summary>By collider order: the pass in which that collider was live and unchanged.</summary>
    int[] _unchangedIn = new int[64];
    int _pass;
    readonly List<(long key, BoxCollider2D a, BoxCollider2D b)> _entered = new();

    /// <summary>Above this many changed boxes a full sweep is cheaper than testing each against all.</summary>
    const int IncrementalLimit = 16;

    public PhysicsWorld(World world) { _world = world; }
    public IReadOnlyList<BoxCollider2D> Colliders => _colliders;

    internal void Add(BoxCollider2D c)
    {
        c.order = _nextOrder++;
        c.wasLive = false;
        if (c.order >= _unchangedIn.Length) Array.Resize(ref _unchangedIn, Math.Max(c.order + 1, _unchangedIn.Length * 2));
        _colliders.Add(c);
    }

    internal void Remove(BoxCollider2D c) => _colliders.Remove(c);
    internal void ForgetObject(GameObject g) { /* inactive objects drop out of the next Step by themselves */ }

    static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    static bool Touch(in Box a, in Box b) =>
        b.minX <= a.maxX && b.maxX >= a.minX && b.minY <= a.maxY && b.maxY >= a.minY
        && (a.trigger || b.trigger) && a.go != b.go;

    internal void Step()
    {
        _pass++;
        int n = 0, changed = 0;
        foreach (var c in _colliders)
        {
            if (!(c.enabled && !c.destroyed && c.gameObject.activeInHierarchy)) { c.wasLive = false; continue; }
            var b = c.WorldBounds;
            bool moved = !c.wasLive || c.lastTrigger != c.isTrigger || b.Min != c.lastBounds.Min || b.Max != c.lastBounds.Max;
            c.wasLive = true; c.lastTrigger = c.isTrigger; c.lastBounds = b;
            if (moved) changed++; else _unchangedIn[c.order] = _pass;
            if (n == _boxes.Length) Grow();
            _boxes[n++] = new Box
            {
                minX = b.Min.X, maxX = b.Max.X, minY = b.Min.Y, maxY = b.Max.Y,
                id = c.order, trigger = c.isTrigger, changed = moved, go = c.gameObject, c = c,
            };
        }

        _current.Clear();
        _entered.Clear();
        if (changed <= IncrementalLimit) StepChanged(n);
        else Sweep(n);
        (_previous, _current) = (_current, _previous);
        Array.Clear(_boxes, 0, n);
        Array.Clear(_sorted, 0, n);

        if (_entered.Count == 0) return;
        if (_entered.Count > 1) _entered.Sort((x, y) => x.key.CompareTo(y.key));
        foreach (var (_, a, b) in _entered.ToArray())
        {
            Raise(a, b);
            Raise(b, a);
        }
    }

    void Grow()
    {
        int size = _boxes.Length * 2;
        Array.Resize(ref _boxes, size);
        Array.Resize(ref _sorted, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _index, size);
    }

    void Found(in Box a, in Box b)
    {
        long key = Key(a.id, b.id);
        _current.Add(key);
        if (!_previous.Contains(key)) _entered.Add(a.id < b.id ? (key, a.c, b.c) : (key, b.c, a.c));
    }

    /// <summary>Pairs of unchanged boxes keep last frame's answer; changed boxes are tested against all.</summary>
    void StepChanged(int n)
    {
        foreach (var key in _previous)
            if (_unchangedIn[(int)(key >> 32)] == _pass && _unchangedIn[(int)(uint)key] == _pass) _current.Add(key);

        var boxes = _boxes;
        for (int i = 0; i < n; i++)
        {
            if (!boxes[i].changed) continue;
            ref readonly var a = ref boxes[i];
            for (int j = 0; j < n; j++)
            {
                if (j == i || (boxes[j].changed && j < i)) continue; // a pair of changed boxes is tested once
                ref readonly var b = ref boxes[j];
                if (Touch(a, b)) Found(a, b);
            }
        }
    }

    /// <summary>Every pair, by sort-and-sweep along x.</summary>
    void Sweep(int n)
    {
        for (int i = 0; i < n; i++) { _keys[i] = _boxes[i].minX; _index[i] = i; }
        Array.Sort(_keys, _index, 0, n);
        var s = _sorted;
        for (int i = 0; i < n; i++) s[i] = _boxes[_index[i]];
        for (int i = 0; i < n; i++)
        {
            ref readonly var a = ref s[i];
            for (int j = i + 1; j < n; j++)
            {
                ref readonly var b = ref s[j];
                if (b.minX > a.maxX) break;
                if (Touch(a, b)) Found(a, b);
            }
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
