/*
 * Keeps an object's place in the hierarchy and turns its local position, scale and angles into a
 * world matrix on demand. The property setters store a value and mark the node and its descendants
 * dirty; the next read of localToWorldMatrix rebuilds what is stale, climbing through the parents.
 * SetParent relinks both the parent reference and the children lists, then has the GameObject
 * follow up on scene and active state. A root has no parent, so its sibling order lives in its
 * scene's roots list. World walks these same lists, so sibling order is also its search order.
 */
using System.Numerics;

namespace SalonDay.Engine;

/// <summary>
/// Position, scale and Euler angles relative to the parent. Angles are degrees and are
/// applied Z, then X, then Y, so a sprite turned about y narrows like a card flipping.
/// </summary>
public sealed class Transform : Component
{
    Vector3 _localPosition, _localScale = Vector3.One, _localEuler;
    Transform _parent;
    internal readonly List<Transform> children = new();
    Matrix4x4 _world = Matrix4x4.Identity;
    bool _dirty = true;

    public Transform parent => _parent;
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => _localEuler; set { _localEuler = value; MarkDirty(); } }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                var local = LocalMatrix();
                // Vectors are rows here, so the local matrix comes first and the parent's after
                // it. Reading the parent's property refreshes stale ancestors on the way.
                _world = _parent == null ? local : local * _parent.localToWorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    Matrix4x4 LocalMatrix()
    {
        const float d = MathF.PI / 180f;
        var m = Matrix4x4.CreateScale(_localScale);
        if (_localEuler.Z != 0) m *= Matrix4x4.CreateRotationZ(_localEuler.Z * d);
        if (_localEuler.X != 0) m *= Matrix4x4.CreateRotationX(_localEuler.X * d);
        if (_localEuler.Y != 0) m *= Matrix4x4.CreateRotationY(_localEuler.Y * d);
        // Written directly, not multiplied in, so the object's own scale and rotation leave it
        // alone: at scale 2, position (3, 0, 0) stays (3, 0, 0).
        m.Translation = _localPosition;
        return m;
    }

    void MarkDirty()
    {
        // A dirty leaf only needs its version bumped. A dirty node with children still recurses,
        // because the descendants' Version must change even when their matrices are already stale.
        if (_dirty && children.Count == 0) { Version++; return; }
        _dirty = true;
        Version++;
        foreach (var c in children) c.MarkDirty();
    }

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches know.</summary>
    public int Version { get; private set; }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (_parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>Product of the scales up the hierarchy (ignores rotation skew).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>Sum of z angles up the hierarchy.</summary>
    public float worldRotationZ
    {
        get
        {
            float z = _localEuler.Z;
            for (var p = _parent; p != null; p = p._parent) z += p._localEuler.Z;
            return z;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// Adds to the stored angles without wrapping, so 350 plus 20 is kept as 370.
    /// </summary>
    public void Rotate(Vector3 eulers) => localEulerAngles = _localEuler + eulers;

    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Runs before anything changes. A cycle would make the walks up the parents endless.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{gameObject.name}' under its own child");

        // Taken while the old parent is still linked; after relinking, these reads would describe
        // the new place.
        var worldPos = position;
        var worldScale = lossyScale;
        var worldRot = worldRotationZ;
        bool wasActive = gameObject.activeInHierarchy;

        gameObject.DetachFromOwner();
        _parent = newParent;
        if (newParent != null) { newParent.children.Add(this); gameObject.InheritScene(); }
        else gameObject.AttachAsRoot(gameObject.scene ?? gameObject.world.Scenes.ActiveSceneOrLoading);
        MarkDirty();

        if (worldPositionStays)
        {
            // World scale 2 under a parent scaled 4 becomes local 0.5, and world angle 90 under 30
            // becomes 60. Only Z is converted; the local X and Y angles stay as they were.
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localEuler.Z = worldRot - (newParent?.worldRotationZ ?? 0);
            MarkDirty();
            position = worldPos;
        }
        gameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is kept instead of infinity or
    /// NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex()
    {
        var list = _parent != null ? _parent.children : gameObject.scene?.roots.ConvertAll(g => g.transform);
        return list?.IndexOf(this) ?? 0;
    }

    /// <summary>Moves the object to position <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent != null) Move(_parent.children, this, index);
        else if (gameObject.scene != null) Move(gameObject.scene.roots, gameObject, index);
    }

    static void Move<T>(List<T> list, T item, int index)
    {
        if (!list.Remove(item)) return;
        // The index counts in the list after removal: in A, B, C, moving A to 1 gives B, A, C, and
        // 5 is clamped to 2, giving B, C, A.
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    public void SetAsLastSibling()
    {
        if (_parent != null) { _parent.children.Remove(this); _parent.children.Add(this); }
        else if (gameObject.scene != null) { gameObject.scene.roots.Remove(gameObject); gameObject.scene.roots.Add(gameObject); }
    }

    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            // The first child with the name wins and there is no backtracking: if only a second
            // "A" holds "B", "A/B" gives null. Inactive children match too.
            foreach (var c in t.children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Drops the upward link only; the parent's children list and the cached matrix are not touched
    /// here.
    /// </summary>
    internal void ClearParentForDestroy() { _parent = null; }
}
