using System.Numerics;

namespace SalonDay.Engine;

/// <summary>
/// The pointer as a snapshot per frame: hosts set where it is and whether it is held before each
/// frame; the world routes down / drag / up. A press goes to the topmost UI element that catches
/// the pointer; failing that, to the topmost collider (highest sorting order, later in the hierarchy on
/// ties) whose object listens to the pointer. Drag and up go to whatever took the down. A device
/// press outside the main camera's view reaches nothing (a drag may leave the view and goes on);
/// a press at a world point (<see cref="SetWorld"/>: scripts, the headless host) is not clipped.
/// </summary>
public sealed class Pointer
{
    readonly World _world;
    public Vector2 screenPosition;
    public bool held;
    bool _wasHeld;
    public bool pressedThisFrame { get; private set; }
    public bool releasedThisFrame { get; private set; }
    /// <summary>The game switches this off as it would on a phone; with one pointer it changes nothing.</summary>
    public bool multiTouchEnabled = true;
    /// <summary>Whether the window shows the mouse cursor (hidden while a tool is held).</summary>
    public bool cursorVisible = true;
    /// <summary>Something drawn above the game that takes every press while up (adverts).</summary>
    public Func<Vector2, bool> Overlay;

    GameObject _captured;
    Button _pressedButton;
    public GameObject Captured => _captured;

    public Pointer(World world) { _world = world; }

    /// <summary>Pointer in world units (main camera).</summary>
    public Vector2 WorldPosition => _world.MainCamera.ScreenToWorld(screenPosition);

    bool _fromDevice;

    /// <summary>Hosts call this (or <see cref="SetWorld"/>) once before each frame: the mouse or touch
    /// position in play-area pixels.</summary>
    public void Set(Vector2 screen, bool isHeld) { screenPosition = screen; held = isHeld; _fromDevice = true; }

    /// <summary>Moves the pointer to a world point, as scripts and tests do: the press goes through the
    /// hit test wherever the point is, so an object whose centre lies just past the edge of the view
    /// can still be named and pressed.</summary>
    public void SetWorld(Vector2 world, bool isHeld)
    {
        Set(_world.MainCamera.WorldToScreen(world), isHeld);
        _fromDevice = false;
    }

    internal void ReleaseCapture() { _captured = null; _pressedButton = null; }

    internal void Dispatch()
    {
        pressedThisFrame = held && !_wasHeld;
        releasedThisFrame = !held && _wasHeld;
        _wasHeld = held;
        var wp = WorldPosition;

        if (pressedThisFrame)
        {
            // a mouse press outside the play area (the window's letterbox) reaches nothing, though
            // the world goes on under it there: a player cannot touch what is not shown
            if ((_fromDevice && !InView(screenPosition)) || OverlayTakes(wp)) { _captured = null; _pressedButton = null; return; }
            var ui = HitUI(wp);
            if (ui != null)
            {
                var btn = ui.GetComponentInParent<Button>();
                _pressedButton = btn != null && btn.interactable && btn.isActiveAndEnabled ? btn : null;
                // a locked button takes the press but does not become the selected control
                if (_pressedButton != null) _world.UI.currentSelectedGameObject = btn.gameObject;
                _captured = btn?.gameObject ?? ui;
                Send(_captured, PointerEvent.Down);
                return;
            }
            _captured = HitWorld(wp)?.gameObject;
            if (_captured != null) Send(_captured, PointerEvent.Down);
            return;
        }

        if (_captured == null) return;
        if (held)
        {
            if (!_captured.activeInHierarchy || _captured.IsDestroyed) { _captured = null; return; }
            Send(_captured, PointerEvent.Drag);
        }
        else if (releasedThisFrame)
        {
            var go = _captured;
            var btn = _pressedButton;
            _captured = null; _pressedButton = null;
            if (!go.activeInHierarchy || go.IsDestroyed) return;
            Send(go, PointerEvent.Up);
            if (btn != null && btn.interactable && btn.isActiveAndEnabled)
            {
                var under = HitUI(wp);
                if (under != null && under.GetComponentInParent<Button>() == btn) btn.Click();
            }
        }
    }

    bool OverlayTakes(Vector2 wp)
    {
        if (Overlay == null) return false;
        try { return Overlay(wp); }
        catch (Exception e)
        {
            _world.Log.Error($"the overlay's press handler threw {e.GetType().Name}: {e.Message}; the press goes to the game");
            return false;
        }
    }

    bool InView(Vector2 screen)
    {
        var cam = _world.MainCamera;
        return screen.X >= 0 && screen.Y >= 0 && screen.X <= cam.pixelWidth && screen.Y <= cam.pixelHeight;
    }

    enum PointerEvent { Down, Drag, Up }

    void Send(GameObject go, PointerEvent e)
    {
        foreach (var c in go.components.ToArray())
        {
            if (c.destroyed || !c.isActiveAndEnabled) continue;
            switch (e)
            {
                case PointerEvent.Down: _world.Guard(c, "OnPointerDown", c.OnPointerDown); break;
                case PointerEvent.Drag: _world.Guard(c, "OnPointerDrag", c.OnPointerDrag); break;
                default: _world.Guard(c, "OnPointerUp", c.OnPointerUp); break;
            }
            if (go.IsDestroyed) break;
        }
    }

    /// <summary>Topmost UI element under the point that catches the pointer.</summary>
    public GameObject HitUI(Vector2 world)
    {
        GameObject hit = null;
        int bestOrder = int.MinValue;
        foreach (var canvas in _world.FindObjectsOfType<Canvas>())
        {
            if (canvas.sortingOrder < bestOrder) continue;
            var h = HitUnder(canvas.gameObject, world);
            if (h != null && canvas.sortingOrder >= bestOrder) { hit = h; bestOrder = canvas.sortingOrder; }
        }
        return hit;
    }

    static GameObject HitUnder(GameObject g, Vector2 p)
    {
        // later children draw on top, so they are tried first
        for (int i = g.transform.childCount - 1; i >= 0; i--)
        {
            var ch = g.transform.GetChild(i).gameObject;
            if (!ch.activeSelf) continue;
            var h = HitUnder(ch, p);
            if (h != null) return h;
        }
        var gr = g.GetComponent<Graphic>();
        if (gr != null && gr.enabled && gr.raycastTarget)
        {
            var rt = g.GetComponent<RectTransform>();
            if (rt != null && rt.WorldRect.Contains(p)) return g;
        }
        return null;
    }

    /// <summary>Topmost listening collider under the point.</summary>
    public BoxCollider2D HitWorld(Vector2 p)
    {
        var under = new List<BoxCollider2D>();
        int bestOrder = int.MinValue;
        foreach (var c in _world.Physics.Colliders)
        {
            if (!c.enabled || !c.gameObject.activeInHierarchy || !ListensToPointer(c.gameObject)) continue;
            if (!c.WorldBounds.Contains(p)) continue;
            int order = c.gameObject.GetComponent<SpriteRenderer>()?.sortingOrder ?? 0;
            if (order > bestOrder) { under.Clear(); bestOrder = order; }
            if (order == bestOrder) under.Add(c);
        }
        if (under.Count <= 1) return under.Count == 1 ? under[0] : null;
        // a tie goes to the one drawn last, i.e. latest in the hierarchy
        BoxCollider2D last = null;
        foreach (var g in _world.AllObjects())
            foreach (var c in under) if (c.gameObject == g) last = c;
        return last;
    }

    static bool ListensToPointer(GameObject g)
    {
        foreach (var c in g.components)
        {
            if (c.destroyed) continue;
            var t = c.GetType();
            if (MethodCache.Overrides(t, "OnPointerDown") || MethodCache.Overrides(t, "OnPointerDrag") || MethodCache.Overrides(t, "OnPointerUp")) return true;
        }
        return false;
    }
}
