using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

/// <summary>Small builders the scenes share: sprites, sprite buttons, UI images, labels and buttons,
/// sound objects. Every pressable thing gets the dip-and-spring feedback.</summary>
public static class Ui
{
    public static readonly Color Plum = Color.Hex("#7A3E9D"), Cream = Color.Hex("#FFF6E9"), Rose = Color.Hex("#FF8FB1"),
        Lavender = Color.Hex("#C9A7FF"), Gold = Color.Hex("#FFD36E"), Mint = Color.Hex("#9EE6CF");

    /// <summary>Locked tiles are shown through this tint.</summary>
    public static readonly Color LockedTint = new(0.55f, 0.5f, 0.6f, 1f);
    /// <summary>A locked tile's caption: pale on its plum outline, so it still reads on the dimmed strip.</summary>
    public static readonly Color LockedText = new(0.93f, 0.9f, 0.96f, 1f);

    /// <summary>On buttons whose second press undoes the first (wear and take off, swap and swap back),
    /// a second press this soon is the same fast double click, not a change of mind.</summary>
    public const float DoubleClick = 0.25f;

    // ----- world sprites -----

    public static GameObject Sprite(World w, string name, string spriteKey, Vector2 pos, int order, Transform parent = null, float scale = 1)
    {
        var g = new GameObject(w, name, parent);
        g.transform.localPosition = new Vector3(pos, 0);
        g.transform.localScale = new Vector3(scale, scale, 1);
        var sr = g.AddComponent<SpriteRenderer>();
        sr.sprite = spriteKey == null ? null : w.Sprites.Get(spriteKey);
        sr.sortingOrder = order;
        return g;
    }

    /// <summary>A sprite with a collider the size of its art, running <paramref name="downAction"/> on
    /// <paramref name="target"/> when pressed.</summary>
    public static GameObject SpriteButton(World w, string name, string spriteKey, Vector2 pos, int order, GameObject target, string downAction,
        Transform parent = null, float scale = 1, bool sound = true)
    {
        var g = Sprite(w, name, spriteKey, pos, order, parent, scale);
        var sr = g.GetComponent<SpriteRenderer>();
        g.AddComponent<BoxCollider2D>().size = sr.sprite?.size ?? Vector2.One;
        var b = g.AddComponent<SalonDay.Engine.SpriteButton>();
        b.target = target;
        b.downAction = downAction;
        g.AddComponent<PressDip>().sound = sound;
        return g;
    }

    // ----- UI -----

    public static GameObject Canvas(World w, string name = "Canvas", int order = 0) => SalonDay.Engine.Canvas.Create(w, name, order);

    public static Vector2 CanvasSize(Sprite s) => s == null ? new Vector2(100, 100) : s.size * SalonDay.Engine.Canvas.UnitsPerWorldUnit;

    public static GameObject Image(World w, Transform parent, string name, string spriteKey, Vector2 pos, Vector2? size = null, Color? color = null, bool raycast = false)
    {
        var g = new GameObject(w, name, parent);
        g.transform.localPosition = new Vector3(pos, 0);
        var img = g.AddComponent<Image>();
        img.sprite = spriteKey == null ? null : w.Sprites.Get(spriteKey);
        img.color = color ?? Color.white;
        img.raycastTarget = raycast;
        g.AddComponent<RectTransform>().sizeDelta = size ?? CanvasSize(img.sprite);
        return g;
    }

    public static Text Label(World w, Transform parent, string name, string text, Vector2 pos, Vector2 size, float fontSize,
        Color? color = null, Color? outline = null, float outlineWidth = 3, TextAlign align = TextAlign.Center)
    {
        var g = new GameObject(w, name, parent);
        g.transform.localPosition = new Vector3(pos, 0);
        g.AddComponent<RectTransform>().sizeDelta = size;
        var t = g.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Color.white;
        t.alignment = align;
        if (outline is Color o) { t.outlineColor = o; t.outlineWidth = outlineWidth; }
        return t;
    }

    /// <summary>A UI button with art, bound to an operation of <paramref name="target"/>.</summary>
    public static Button Button(World w, Transform parent, string name, string spriteKey, Vector2 pos, Component target, string method,
        Vector2? size = null, bool sound = true)
    {
        var g = Image(w, parent, name, spriteKey, pos, size, raycast: true);
        var b = g.AddComponent<Button>();
        if (target != null) b.AddListener(target, method);
        g.AddComponent<PressDip>().sound = sound;
        return b;
    }

    /// <summary>A pill button with a label on it.</summary>
    public static Button Pill(World w, Transform parent, string name, string spriteKey, string caption, Vector2 pos, Component target, string method,
        float fontSize = 34, bool sound = true)
    {
        var b = Button(w, parent, name, spriteKey, pos, target, method, sound: sound);
        var size = b.GetComponent<RectTransform>().sizeDelta;
        // the caption keeps clear of the round ends and stays on one line (it shrinks to fit)
        Label(w, b.transform, "Label", caption, new Vector2(0, 4), new Vector2(size.X - size.Y * 0.5f, size.Y * 0.62f), fontSize, Color.white, Plum);
        return b;
    }

    // ----- sound -----

    public static AudioSource Sound(World w, string name, Transform parent = null, bool loop = false, float volume = 1, string clip = null)
    {
        var g = new GameObject(w, name, parent);
        var a = g.AddComponent<AudioSource>();
        a.clip = w.Audio.Clip(clip ?? name);
        a.loop = loop;
        a.volume = volume;
        return a;
    }

    /// <summary>The five button pops, the pop-up whooshes and the five praise chimes a menu scene plays.</summary>
    public static void MenuSounds(World w, bool praise = false)
    {
        var holder = new GameObject(w, "Sounds");
        for (int i = 1; i <= 5; i++) Sound(w, "Button_Sound" + i, holder.transform);
        Sound(w, "PopUp_Sound", holder.transform);
        Sound(w, "PopUp_Back_Sound", holder.transform);
        if (praise) for (int i = 1; i <= 5; i++) Sound(w, "Win_Sound" + i, holder.transform);
    }

    /// <summary>Plays the named sound object of the loaded scenes, if there is one.</summary>
    public static void Play(World w, string soundObject)
    {
        var a = w.Get<AudioSource>(soundObject);
        a?.Play();
    }

    // ----- shared pieces of the menu scenes -----

    /// <summary>The screen's decorated background (the window draws its own margins).</summary>
    public static void Backdrop(World w, string screenKey) => Sprite(w, "Background", screenKey, Vector2.Zero, -50);

    /// <summary>The four-step progress bar: "DepthMask" in world units under the bar, and the drawn
    /// frame and fill on the canvas at the same place.</summary>
    public static GameObject ProgressBar(World w, Transform canvas, float y)
    {
        const float s = 0.92f;
        var bar = new GameObject(w, "ProgressBar");
        bar.transform.localPosition = new Vector3(0, y, 0);
        bar.transform.localScale = new Vector3(s, s, 1);
        var holder = new GameObject(w, "MaskHolder", bar.transform);
        holder.transform.localPosition = new Vector3(2.9f, 0.031f, 0);
        var mask = new GameObject(w, "DepthMask", holder.transform);
        mask.transform.localPosition = new Vector3(-2.9f, 0, 0);

        float u = SalonDay.Engine.Canvas.UnitsPerWorldUnit;
        Image(w, canvas, "BarFrame", "ui/bar_frame", new Vector2(0, y * u), new Vector2(560, 72) * s);
        var fill = Image(w, canvas, "BarFill", "ui/bar_fill", new Vector2(0, (y + 0.031f * s) * u), new Vector2(532, 40) * s).GetComponent<Image>();
        fill.type = ImageType.FilledHorizontal;
        fill.fillAmount = 0;
        var view = bar.AddComponent<ProgressBarView>();
        view.depthMask = mask.transform;
        view.fill = fill;
        return bar;
    }

    /// <summary>The rate prompt, parked off screen; <see cref="Rate_Script"/> slides it in.</summary>
    public static GameObject RatePrompt(World w, Transform canvas)
    {
        var popup = Image(w, canvas, "Rate_PopUp", "shell/rate_panel", new Vector2(Rate_Script.Hidden.X, Rate_Script.Hidden.Y), raycast: true);
        var rate = popup.AddComponent<Rate_Script>();
        float u = SalonDay.Engine.Canvas.UnitsPerWorldUnit;
        Label(w, popup.transform, "Rate_Heading", "Enjoying SalonDay?", new Vector2(0, 2.29f * u), new Vector2(380, 50), 27, Color.white, Plum);
        Label(w, popup.transform, "Rate_Text", "Five stars make our day!", new Vector2(0, -0.92f * u), new Vector2(380, 40), 24, Plum);
        var yes = Pill(w, popup.transform, "RateNow_Button", "ui/btn_pill_small_mint", "Rate", new Vector2(-1.0f * u, -1.6f * u), rate, "rate_btn", 30, sound: false);
        yes.transform.localScale = new Vector3(0.9f, 0.9f, 1);
        var no = Pill(w, popup.transform, "NoThanks_Button", "ui/btn_pill_small_rose", "No thanks", new Vector2(1.0f * u, -1.6f * u), rate, "no_thanks", 26, sound: false);
        no.transform.localScale = new Vector3(0.9f, 0.9f, 1);
        return popup;
    }

    /// <summary>The game's logo: bubble letters on their plate, and the ribbon under them carrying a word
    /// (a canvas label that follows the logo as it slides and scales).</summary>
    public static GameObject Logo(World w, Transform canvas, string name, Vector2 pos, int order, float scale = 1)
    {
        var logo = Sprite(w, name, "shell/title_logo", pos, order, scale: scale);
        var word = WorldLabel(w, canvas, name + "_Ribbon", "Beauty Salon", pos + new Vector2(0, -1.27f) * scale, new Vector2(2.3f, 0.4f) * scale, 26 * scale, Color.white, Plum);
        word.gameObject.AddComponent<CanvasPin>().target = logo.transform;
        return logo;
    }

    /// <summary>Puts a label on the canvas at a world position.</summary>
    public static Text WorldLabel(World w, Transform canvas, string name, string text, Vector2 worldPos, Vector2 worldSize, float fontSize,
        Color? color = null, Color? outline = null)
    {
        float u = SalonDay.Engine.Canvas.UnitsPerWorldUnit;
        return Label(w, canvas, name, text, worldPos * u, worldSize * u, fontSize, color, outline);
    }
}
