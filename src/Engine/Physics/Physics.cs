using System.Numerics;

namespace SalonDay.Engine;

/// <summary>An axis-aligned box (it follows position and scale; rotation widens it to the
/// box around the turned rectangle).</summary>
public sealed class BoxCollider2D : Component
{
    Vector2 _size = Vector2.One, _offset;
    public bool isTrigger = true;
    /// <summary>A box that stays put, such as a hotspot: two static boxes never touch each other,
    /// only boxes that are not static (the tools) touch them.</summary>
    public bool isStatic;
    /// <summary>Where the physics world keeps it (reused after it goes), and when it was made.</summary>
    internal int slot = -1;
    internal long serial;
    // what the last contact pass saw of this collider
    internal bool live, lastTrigger, lastStatic, inGrid, gridBig;
    internal (int x0, int y0, int x1, int y1) gridCells;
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
/// both enabled and active, on two objects, not both static) is known; a pair that was not in
/// last frame's set raises OnTriggerEnter2D on both objects, pairs in the order their colliders
/// were made. Inactive objects and disabled colliders take part in no pair, so they stop touching
/// and touch again afresh.
///
/// Most boxes of a scene stand still (hotspots) while one or two move (the tool in hand). The set
/// of pairs is kept from frame to frame: only a box that changed (moved, resized, switched on or
/// off, made a trigger or not) loses its pairs and is tested again, so a frame costs the boxes that
/// changed times what they touch, not the pairs that stay as they were. Static boxes (hotspots) are
/// never tested against each other; they sit in a grid that the others look up.
/// </summary>
public sealed class PhysicsWorld
{
    readonly World _world;
    readonly List<BoxCollider2D> _colliders = new();

    // per slot (a slot is handed back when its collider goes, so the arrays stay the size of the scene)
    BoxCollider2D[] _bySlot = new BoxCollider2D[64];
    List<int>[] _partners = new List<int>[64];
    int[] _seenIn = new int[64];
    readonly List<int> _freeSlots = new(); // used as a stack: a stack of ints is compiled at start-up
    int _slotCount;
    long _nextSerial;

    /// <summary>Every pair of slots that overlaps now (low slot in the high half).</summary>
    readonly HashSet<long> _pairs = new(PairHash.Instance);
    /// <summary>This frame: pairs dropped because one of their boxes changed (they may come back).</summary>
    readonly HashSet<long> _dropped = new(PairHash.Instance);
    readonly List<BoxCollider2D> _changed = new();
    readonly List<BoxCollider2D> _movers = new();
    readonly List<BoxCollider2D> _near = new();
    List<(long a, long b, BoxCollider2D x, BoxCollider2D y)> _entered = new(), _spareEntered = new();
    static readonly Comparison<(long a, long b, BoxCollider2D x, BoxCollider2D y)> EnterOrder = (x, y) => x.a != y.a ? x.a.CompareTo(y.a) : x.b.CompareTo(y.b);
    readonly StaticGrid _grid = new();
    int _pass;

    /// <summary>long's own hash of (a &lt;&lt; 32 | b) is a ^ b, which piles neighbouring pairs into a few
    /// buckets; mix the bits instead.</summary>
    sealed class PairHash : IEqualityComparer<long>
    {
        public static readonly PairHash Instance = new();
        public bool Equals(long x, long y) => x == y;
        public int GetHashCode(long k) => (int)(((ulong)k * 0x9E3779B97F4A7C15UL) >> 32);
    }

    public PhysicsWorld(World world) { _world = world; }
    public IReadOnlyList<BoxCollider2D> Colliders => _colliders;
    /// <summary>Slots in use or free; bounded by the most colliders alive at once.</summary>
    public int SlotCapacity => _slotCount;
    /// <summary>Pairs overlapping as of the last step.</summary>
    public int PairCount => _pairs.Count;

    internal void Add(BoxCollider2D c)
    {
        int slot;
        if (_freeSlots.Count > 0) { slot = _freeSlots[^1]; _freeSlots.RemoveAt(_freeSlots.Count - 1); }
        else
        {
            slot = _slotCount++;
            if (slot == _bySlot.Length)
            {
                int size = _bySlot.Length * 2;
                Array.Resize(ref _bySlot, size);
                Array.Resize(ref _partners, size);
                Array.Resize(ref _seenIn, size);
            }
        }
        c.slot = slot;
        c.serial = _nextSerial++;
        c.live = false;
        c.inGrid = false;
        _bySlot[slot] = c;
        _partners[slot] ??= new List<int>();
        _colliders.Add(c);
    }

    internal void Remove(BoxCollider2D c)
    {
        if (c.slot < 0 || _bySlot[c.slot] != c) return;
        DropPairs(c, remember: false);
        if (c.inGrid) _grid.Remove(c);
        _bySlot[c.slot] = null;
        _freeSlots.Add(c.slot);
        c.slot = -1;
        c.live = false;
        _colliders.Remove(c);
    }

    internal void ForgetObject(GameObject g) { /* inactive objects drop out of the next Step by themselves */ }

    static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    static bool Touch(BoxCollider2D a, BoxCollider2D b) =>
        (a.isTrigger || b.isTrigger) && !(a.isStatic && b.isStatic) && a.gameObject != b.gameObject
        && b.lastBounds.Min.X <= a.lastBounds.Max.X && b.lastBounds.Max.X >= a.lastBounds.Min.X
        && b.lastBounds.Min.Y <= a.lastBounds.Max.Y && b.lastBounds.Max.Y >= a.lastBounds.Min.Y;

    internal void Step()
    {
        _pass++;
        _changed.Clear();
        _movers.Clear();
        _dropped.Clear();
        _entered.Clear();

        // 1. what changed since last frame: those boxes lose their pairs
        foreach (var c in _colliders)
        {
            bool live = c.enabled && !c.destroyed && c.gameObject.activeInHierarchy;
            if (!live)
            {
                if (c.live) { DropPairs(c, remember: true); c.live = false; if (c.inGrid) _grid.Remove(c); }
                continue;
            }
            var b = c.WorldBounds;
            if (!c.isStatic) _movers.Add(c);
            if (c.live && c.lastTrigger == c.isTrigger && c.lastStatic == c.isStatic && b.Min == c.lastBounds.Min && b.Max == c.lastBounds.Max) continue;
            if (c.live) DropPairs(c, remember: true);
            if (c.inGrid) _grid.Remove(c);
            c.live = true; c.lastTrigger = c.isTrigger; c.lastStatic = c.isStatic; c.lastBounds = b;
            if (c.isStatic) _grid.Insert(c);
            _changed.Add(c);
        }

        // 2. each changed box against the moving boxes, and a moving one against the static grid
        foreach (var c in _changed)
        {
            foreach (var m in _movers)
                if (m != c && Touch(c, m)) Found(c, m);
            if (c.isStatic) continue;
            _near.Clear();
            _grid.Query(c.lastBounds, ++_pass, _seenIn, _near);
            foreach (var s in _near)
                if (Touch(c, s)) Found(c, s);
        }

        if (_entered.Count == 0) return;
        if (_entered.Count > 1) _entered.Sort(EnterOrder);
        // handlers run over this frame's list while a frame stepped from inside one fills another
        var entered = _entered;
        _entered = _spareEntered ?? new();
        _spareEntered = null;
        foreach (var (_, _, a, b) in entered)
        {
            Raise(a, b);
            Raise(b, a);
        }
        entered.Clear();
        _spareEntered = _entered;
        _entered = entered;
    }

    void DropPairs(BoxCollider2D c, bool remember)
    {
        var mine = _partners[c.slot];
        foreach (var p in mine)
        {
            long key = Key(c.slot, p);
            _pairs.Remove(key);
            if (remember) _dropped.Add(key);
            _partners[p].Remove(c.slot);
        }
        mine.Clear();
    }

    void Found(BoxCollider2D a, BoxCollider2D b)
    {
        long key = Key(a.slot, b.slot);
        if (!_pairs.Add(key)) return; // both changed: found from either side
        _partners[a.slot].Add(b.slot);
        _partners[b.slot].Add(a.slot);
        if (_dropped.Contains(key)) return; // touching last frame too
        _entered.Add(a.serial < b.serial ? (a.serial, b.serial, a, b) : (b.serial, a.serial, b, a));
    }

    Component[] _raiseBuffer = new Component[8];

    void Raise(BoxCollider2D self, BoxCollider2D other)
    {
        if (self.destroyed || other.destroyed) return;
        if (!self.gameObject.activeInHierarchy) return;
        // a snapshot of the components (a handler may add or remove some) in a kept buffer; a frame
        // stepped from inside a handler finds none kept and takes its own
        var comps = self.gameObject.components;
        int n = comps.Count;
        var buf = _raiseBuffer ?? new Component[n];
        _raiseBuffer = null;
        if (buf.Length < n) buf = new Component[Math.Max(n, buf.Length * 2)];
        comps.CopyTo(buf);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var comp = buf[i];
                if (comp.destroyed || !comp.isActiveAndEnabled) continue;
                if (!MethodCache.Overrides(comp.GetType(), "OnTriggerEnter2D")) continue;
                RaiseOne(comp, other);
            }
        }
        finally
        {
            Array.Clear(buf, 0, n);
            _raiseBuffer = buf;
        }
    }

    void RaiseOne(Component comp, BoxCollider2D other)
    {
        try { comp.OnTriggerEnter2D(other); }
        catch (Exception e) { _world.Report(comp, "OnTriggerEnter2D", e); }
    }

    /// <summary>Static boxes by the cells of a uniform grid they cover; boxes too big for it are kept apart.</summary>
    sealed class StaticGrid
    {
        const float Cell = 0.5f;
        const int MaxCells = 64;
        readonly Dictionary<long, List<BoxCollider2D>> _cells = new();
        readonly List<BoxCollider2D> _big = new();

        static int C(float v) => (int)MathF.Floor(v / Cell);
        static long CellKey(int x, int y) => ((long)x << 32) | (uint)y;

        public void Insert(BoxCollider2D c)
        {
            var b = c.lastBounds;
            int x0 = C(b.Min.X), x1 = C(b.Max.X), y0 = C(b.Min.Y), y1 = C(b.Max.Y);
            c.inGrid = true;
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCells) { c.gridBig = true; _big.Add(c); return; }
            c.gridBig = false;
            c.gridCells = (x0, y0, x1, y1);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                {
                    if (!_cells.TryGetValue(CellKey(x, y), out var list)) _cells[CellKey(x, y)] = list = new List<BoxCollider2D>();
                    list.Add(c);
                }
        }

        public void Remove(BoxCollider2D c)
        {
            c.inGrid = false;
            if (c.gridBig) { _big.Remove(c); return; }
            var (x0, y0, x1, y1) = c.gridCells;
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    if (_cells.TryGetValue(CellKey(x, y), out var list))
                    {
                        list.Remove(c);
                        if (list.Count == 0) _cells.Remove(CellKey(x, y));
                    }
        }

        /// <summary>Each static box that may overlap <paramref name="b"/>, once.</summary>
        public void Query(Bounds2 b, int pass, int[] seenIn, List<BoxCollider2D> found)
        {
            found.AddRange(_big);
            int x0 = C(b.Min.X), x1 = C(b.Max.X), y0 = C(b.Min.Y), y1 = C(b.Max.Y);
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > _cells.Count)
            {
                // a box wider than the grid's contents: walk the cells instead of the area
                foreach (var list in _cells.Values) Visit(list);
                return;
            }
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    if (_cells.TryGetValue(CellKey(x, y), out var list)) Visit(list);

            void Visit(List<BoxCollider2D> list)
            {
                foreach (var s in list)
                {
                    if (seenIn[s.slot] == pass) continue;
                    seenIn[s.slot] = pass;
                    found.Add(s);
                }
            }
        }
    }
}
