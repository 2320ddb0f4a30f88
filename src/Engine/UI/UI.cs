using System.Numerics;

namespace SalonDay.Engine;

/// <summary>Root of a UI tree. Children are laid out in canvas units (reference 540 x 960, centred on
/// the screen, 96 canvas units to a world unit) and drawn above every sprite, in hierarchy order.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 540, ReferenceHeight = 960, UnitsPerWorldUnit = 96f;
    /// <summary>Canvases with a higher order draw (and take the pointer) above lower ones.</summary>
    public int sortingOrder;

    protected internal override void Awake()
    {
        transform.localScale = new Vector3(1 / UnitsPerWorldUnit, 1 / UnitsPerWorldUnit, 1);
    }

    /// <summary>Makes a canvas root object with the right scale.</summary>
    public static GameObject Create(World world, string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(world, name);
        go.transform.localScale = new Vector3(1 / UnitsPerWorldUnit, 1 / UnitsPerWorldUnit, 1);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }
}

/// <summary>Size of a UI element in canvas units, centred on its transform (pivot adjustable).</summary>
public sealed class RectTransform : Component
{
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 pivot = new(0.5f, 0.5f);

    public void WorldCorners(Span<Vector2> c)
    {
        float x0 = -pivot.X * sizeDelta.X, y0 = -pivot.Y * sizeDelta.Y, x1 = x0 + sizeDelta.X, y1 = y0 + sizeDelta.Y;
        var m = transform.localToWorldMatrix;
        c[0] = P(x0, y0, m); c[1] = P(x1, y0, m); c[2] = P(x1, y1, m); c[3] = P(x0, y1, m);
    }
    static Vector2 P(float x, float y, Matrix4x4 m) { var v = Vector3.Transform(new Vector3(x, y, 0), m); return new Vector2(v.X, v.Y); }

    public Bounds2 WorldRect { get { Span<Vector2> c = stackalloc Vector2[4]; WorldCorners(c); return Bounds2.FromPoints(c); } }
}

/// <summary>Shared by the drawable UI elements.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Whether this element catches the pointer.</summary>
    public bool raycastTarget = true;
    public RectTransform rect => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}

public enum ImageType { Simple, FilledHorizontal }

public sealed class Image : Graphic
{
    public Sprite sprite;
    public ImageType type = ImageType.Simple;
    /// <summary>For filled images: how much shows, from the left, 0..1.</summary>
    public float fillAmount = 1f;
    public bool preserveAspect;
}

/// <summary>Shows a texture that is not a sprite of the art (an advert's icon, a captured picture).</summary>
public sealed class RawImage : Graphic
{
    public string texture;
}

/// <summary>Marks a UI subtree of many layers that seldom changes (a card with a face on it): the
/// host may draw it once into a picture of its own and show that while nothing under it changes.
/// Only the drawing is affected: the objects, their order and what the pointer hits stay as they are.</summary>
public sealed class CachedDrawing : Component { }

public enum TextAlign { Left, Center, Right }

public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 32;
    public TextAlign alignment = TextAlign.Center;
    public Color outlineColor = Color.clear;
    public float outlineWidth;
    public Text() { raycastTarget = false; }
}

/// <summary>A clickable UI element. Pointer down on it selects it; the click fires when the pointer
/// is released over it. One that is not interactable still takes the press, without being
/// selected or clicked.</summary>
public sealed class Button : Component
{
    public bool interactable = true;
    /// <summary>A click within this many seconds of the last one is dropped (0: never), for buttons where
    /// a quick double tap would undo its own first tap.</summary>
    public float repeatGuard;
    double _lastClick = double.NegativeInfinity;
    /// <summary>Bound operations: component and method name, as a scene editor would store them.</summary>
    public readonly List<(Component target, string method)> onClick = new();
    public event Action clicked;

    public void AddListener(Component target, string method) => onClick.Add((target, method));
    public void AddListener(Action a) => clicked += a;

    public bool RunsOperation(string method) => onClick.Any(b => b.method == method);

    public void Click()
    {
        if (RepeatGuard.Drops(World, repeatGuard, ref _lastClick)) return;
        foreach (var (target, method) in onClick.ToArray())
        {
            if (target == null || target.IsDestroyed) { World.Log.Error($"button '{gameObject.Path}' is bound to a missing component"); continue; }
            var m = MethodCache.Find(target.GetType(), method);
            if (m == null) { World.Log.Error($"button '{gameObject.Path}': {target.GetType().Name} has no operation '{method}'"); continue; }
            World.Guard(target, method, () =>
            {
                var r = m.Invoke(target, null);
                if (r is System.Collections.IEnumerator it && target is Behaviour b) b.StartCoroutine(it);
            });
        }
        if (clicked != null) World.Guard(this, "onClick", clicked);
    }
}

/// <summary>Which UI control is selected (the last pressed button).</summary>
public sealed class EventSystem
{
    readonly World _world;
    public GameObject currentSelectedGameObject;
    public EventSystem(World world) { _world = world; }
}

/// <summary>A button on a sprite object (with a collider): pressing an enabled one runs the routine
/// named by <see cref="downAction"/> on <see cref="target"/>. Code may rewrite both at run time.
/// A disabled one does nothing, but its collider still takes the press, so what lies below it does
/// not get it either (switch the collider off to let presses through).</summary>
public sealed class SpriteButton : Component
{
    public GameObject target;
    public string downAction;
    /// <summary>As <see cref="Button.repeatGuard"/>: a press this soon after the last one does nothing.</summary>
    public float repeatGuard;
    double _lastPress = double.NegativeInfinity;

    protected internal override void OnPointerDown()
    {
        if (!enabled) return;
        var t = target ?? gameObject;
        if (string.IsNullOrEmpty(downAction)) return;
        if (RepeatGuard.Drops(World, repeatGuard, ref _lastPress)) return;
        t.SendMessage(downAction);
    }
}

static class RepeatGuard
{
    /// <summary>Whether a press now comes within <paramref name="seconds"/> of the last one let through;
    /// one let through becomes the last.</summary>
    public static bool Drops(World w, float seconds, ref double last)
    {
        if (seconds <= 0) return false;
        double now = w.Time.timeD;
        if (now - last < seconds) return true;
        last = now;
        return false;
    }
}
