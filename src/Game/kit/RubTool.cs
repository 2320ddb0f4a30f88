using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// A tool dragged with the finger: grabbed, it follows the pointer; released, it jumps back to where it
/// was grabbed. A rubbing tool (its object's name has a <see cref="Rub"/> row) shrinks its box to a small
/// tip while held and restores its resting box on release; every hotspot of its tag that the tip enters
/// counts once. Hotspots only ever meet tools, never each other. Subclasses say which rows they know,
/// what a count raises, and add their own special tools through the hooks.
/// </summary>
public abstract class RubTool : Behaviour
{
    // the pointer depth; never written, so the camera plane
#pragma warning disable CS0649
    Vector3 screenPoint;
#pragma warning restore CS0649
    Vector3 offset;
    public event Action ActionDownEvent;
    public event Action ActionMoveEvent;
    public event Action ActionUpEvent;
    Vector3 pos;

    /// <summary>Between grab and release.</summary>
    public bool Held { get; private set; }

    /// <summary>A rubbing tool: the hotspot tag it uses, the counter it raises, and its box while held
    /// (tip) and at rest. A null centre keeps the centre the box has. <paramref name="usesUp"/>: a
    /// counted hotspot is deactivated; otherwise only its collider goes off and its first child (a mark)
    /// shows.</summary>
    public sealed record Rub(string tag, string counter, Vector2 tipSize, Vector2? tipCentre, Vector2 restSize, Vector2? restCentre,
        bool usesUp = true);

    /// <summary>The row of the tool of that object name, or null for a tool that only follows the finger.</summary>
    protected abstract Rub RowFor(string toolName);

    /// <summary>A hotspot counted by <paramref name="row"/>: raise its counter on the controller.</summary>
    protected abstract void Count(Rub row);

    protected virtual void Grabbed() { }
    /// <summary>After each drag step, with the tool's new world position.</summary>
    protected virtual void Dragged(float x, float y) { }
    protected virtual void Released() { }

    protected override void Start() => World.Input.multiTouchEnabled = false;

    protected override void OnPointerDown()
    {
        // the finger takes the tool from a slide still under way
        World.Tweens.Kill(gameObject, TweenProperty.LocalPosition);
        World.Tweens.Kill(gameObject, TweenProperty.Position);
        var w = PointerWorld();
        offset = transform.position - w;
        World.Input.cursorVisible = true;
        ActionDownEvent?.Invoke();
        pos = transform.position;
        Held = true;
        SceneFx.Play(World, "Down_Sound");
        if (RowFor(gameObject.name) is Rub r) SetBox(r.tipSize, r.tipCentre);
        Grabbed();
    }

    protected override void OnPointerDrag()
    {
        var p = PointerWorld() + offset;
        transform.position = new Vector3(p.X, p.Y, transform.position.Z);
        ActionMoveEvent?.Invoke();
        Dragged(p.X, p.Y);
    }

    protected override void OnPointerUp()
    {
        World.Input.cursorVisible = true;
        ActionUpEvent?.Invoke();
        transform.position = pos;
        Held = false;
        SceneFx.Play(World, "Up_Sound");
        if (RowFor(gameObject.name) is Rub r) SetBox(r.restSize, r.restCentre);
        Released();
    }

    protected override void OnTriggerEnter2D(BoxCollider2D other)
    {
        if (RowFor(gameObject.name) is not Rub r || other.tag != r.tag) return;
        Count(r);
        var hotspot = other.gameObject;
        if (r.usesUp) hotspot.SetActive(false);
        else
        {
            if (hotspot.transform.childCount > 0) hotspot.transform.GetChild(0).gameObject.SetActive(true);
            other.enabled = false;
        }
    }

    void SetBox(Vector2 size, Vector2? centre)
    {
        var bc = GetComponent<BoxCollider2D>();
        if (bc == null) return;
        bc.size = size;
        if (centre is Vector2 c) bc.offset = c;
    }

    Vector3 PointerWorld()
    {
        var p = World.MainCamera.ScreenToWorld(World.Input.screenPosition);
        return new Vector3(p.X, p.Y, screenPoint.Z);
    }

    /// <summary>The tool stops being a tool: no more drag, no more box.</summary>
    protected void SwitchOffSelf()
    {
        Destroy(this);
        Destroy(GetComponent<BoxCollider2D>());
    }

    protected void Play(string name) => SceneFx.Play(World, name);
    protected void Stop(string name) => SceneFx.Stop(World, name);
}
