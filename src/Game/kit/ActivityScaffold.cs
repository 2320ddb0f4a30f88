using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game.Scenes;

namespace SalonDay.Game;

/// <summary>
/// What every activity scene is built on, written once: the controller object, the backdrop, the
/// sound objects (the five button and five win sounds always, looping where the sound bank says),
/// "Sparkles" and the rainbow confetti, the world-space "Next" and "Back" buttons with their captions,
/// and one canvas. A scene builder makes one, then places only its own content.
/// </summary>
public sealed class ActivityScaffold
{
    public readonly World World;
    public readonly GameObject ControllerObject;
    public readonly SceneScript Controller;

    public static readonly string[] StandardSounds =
    {
        "Button_Sound1", "Button_Sound2", "Button_Sound3", "Button_Sound4", "Button_Sound5",
        "Win_Sound1", "Win_Sound2", "Win_Sound3", "Win_Sound4", "Win_Sound5",
    };

    GameObject _canvas;
    Transform _effects;

    ActivityScaffold(World w, GameObject controllerObject, SceneScript controller)
    {
        World = w; ControllerObject = controllerObject; Controller = controller;
    }

    /// <summary>Makes the controller first, so buttons built after it can point at it.</summary>
    public static ActivityScaffold Begin<T>(World w, string controllerObjectName) where T : SceneScript, new()
    {
        var go = new GameObject(w, controllerObjectName);
        return new ActivityScaffold(w, go, go.AddComponent<T>());
    }

    public T ControllerAs<T>() where T : SceneScript => (T)Controller;

    /// <summary>The scene's backdrop sprite, behind everything.</summary>
    public GameObject Backdrop(string spriteKey, string name = "Background", int order = -50) =>
        Ui.Sprite(World, name, spriteKey, Vector2.Zero, order);

    /// <summary>"Sounds" with the standard sounds and the scene's own; loops as the sound bank says.</summary>
    public Transform Sounds(IEnumerable<string> names)
    {
        var root = new GameObject(World, "Sounds");
        foreach (var n in StandardSounds.Concat(names).Distinct())
            Ui.Sound(World, n, root.transform, SalonDay.Game.Audio.SoundBank.Get(n)?.Loop ?? false);
        return root.transform;
    }

    /// <summary>The "Effects" holder, made on first use.</summary>
    public Transform Effects => _effects ??= new GameObject(World, "Effects").transform;

    /// <summary>"Sparkles" at a world point, over a circle of <paramref name="radius"/>.</summary>
    public ParticleSystem Sparkles(Vector2 at, float radius, int order, string spriteKey) =>
        ParticlePresets.Sparkles(World, Effects, at, spriteKey, order, radius);

    /// <summary>"ConfettiExplosionRainbowLooped", falling from <paramref name="at"/>.</summary>
    public ParticleSystem Confetti(Vector2 at, int order, params string[] spriteKeys) =>
        ParticlePresets.Confetti(World, Effects, at, order, spriteKeys);

    /// <summary>The scene's canvas, made on first use.</summary>
    public GameObject Canvas(string name = "Canvas") => _canvas ??= Ui.Canvas(World, name);

    /// <summary>A world-space button (sprite box) running <paramref name="operation"/> on the controller,
    /// with an optional caption on the canvas that stays on it.</summary>
    public GameObject WorldButton(string name, string spriteKey, Vector2 at, int order, string operation, Transform parent = null,
        float scale = 1, string caption = null, Vector2 captionOffset = default, float fontSize = 28, bool pressDip = true)
    {
        var go = Ui.Sprite(World, name, spriteKey, at, order, parent, scale);
        var sr = go.GetComponent<SpriteRenderer>();
        var size = sr.DrawSize;
        var piv = sr.sprite?.pivot ?? new Vector2(0.5f, 0.5f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.offset = new Vector2((0.5f - piv.X) * size.X, (0.5f - piv.Y) * size.Y);
        var button = go.AddComponent<SpriteButton>();
        button.target = ControllerObject;
        button.downAction = operation;
        if (pressDip) go.AddComponent<PressDip>().sound = false;
        if (caption != null) Caption(go, caption, captionOffset, new Vector2(110, 44), fontSize);
        return go;
    }

    /// <summary>A label on the canvas kept on a world object as it moves and dips.</summary>
    public Text Caption(GameObject on, string text, Vector2 offset, Vector2 size, float fontSize)
    {
        var canvas = Canvas();
        var p = on.transform.position;
        var t = Ui.Label(World, canvas.transform, on.name + "_Label", text,
            new Vector2(p.X + offset.X, p.Y + offset.Y) * SalonDay.Engine.Canvas.UnitsPerWorldUnit, size, fontSize, Color.white, Ui.Plum, 2.5f);
        t.gameObject.AddComponent<CanvasPin>().target = on.transform;
        return t;
    }
}
