/*
 * Registers three scenes for the desktop benchmarks and holds the small components used with them.
 * MakeWorld only registers the builders; a caller then picks a scene by index through
 * world.Scenes, which runs the matching callback to fill it. The builders share the Sprite helper,
 * which looks art up in world.Sprites, so the catalogue has to be set before a scene is built.
 * Spinner and BackLogger are attached by the builders, while PictureKey is left for the caller to
 * add.
 */
using System.Numerics;
using SalonDay.Desktop.Art;
using SalonDay.Engine;

namespace SalonDay.DesktopBench;

/// <summary>A scene that uses every kind of thing the window draws, for looking at and for timing.</summary>
public static class HarnessScene
{
    /// <summary>
    /// These are the keys the scenes are registered under, and callers pass the same values to
    /// LoadNow or LoadScene.
    /// </summary>
    public const int Index = 0, ManySprites = 1, Sampler = 2;

    /// <summary>
    /// The seed goes to the world alone. BuildMany draws its layout from its own fixed generator,
    /// so a different seed here does not move those sprites.
    /// </summary>
    public static World MakeWorld(int seed = 7)
    {
        var world = new World(seed);
        // Log lines go to standard error because the benchmark's parent process searches a child's
        // standard output for result lines.
        world.Log.Sinks.Add((level, text) => Console.Error.WriteLine($"{level.ToString().ToLowerInvariant()}: {text}"));
        world.Sprites = new ArtCatalog(SalonDay.Desktop.AssetPaths.Art, world.Log);
        world.Scenes.Register(Index, "harness", (w, s) => Build(w));
        world.Scenes.Register(ManySprites, "many", (w, s) => BuildMany(w, 500));
        world.Scenes.Register(Sampler, "sampler", (w, s) => BuildSampler(w));
        return world;
    }

    /// <summary>
    /// Position, scale and rotation are local, so with a parent they are relative to it. The
    /// rotation is in degrees about z, and the key is resolved here, once.
    /// </summary>
    static GameObject Sprite(World w, string name, string key, Vector2 pos, int order, float scale = 1, float rot = 0, Transform parent = null)
    {
        var go = new GameObject(w, name, parent);
        go.transform.localPosition = new Vector3(pos, 0);
        go.transform.localScale = new Vector3(scale, scale, 1);
        go.transform.localEulerAngles = new Vector3(0, 0, rot);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = w.Sprites.Get(key);
        sr.sortingOrder = order;
        return go;
    }

    /// <summary>A scene of catalogue sprites the harness scene does not use: its art is cold when it loads.</summary>
    static void BuildSampler(World w)
    {
        // The cast is needed to list Entries, so this scene works only while world.Sprites holds
        // an ArtCatalog.
        var cat = (SalonDay.Desktop.Art.ArtCatalog)w.Sprites;
        var keys = cat.Entries.Select(e => e.Key).Where(k => !k.StartsWith("face/") && !k.StartsWith("spa/") && k != "shell/bg_backdrop").Take(24).ToList();
        // Four columns, filled row by row using integer division: i = 5 is column 1, row 1, at
        // (-0.67, 2.4). The last of 24 lands in column 3, row 5, at (1.99, -4).
        for (int i = 0; i < keys.Count; i++)
            Sprite(w, "s" + i, keys[i], new Vector2(-2 + (i % 4) * 1.33f, 4 - (i / 4) * 1.6f), i, 0.5f);
    }

    static void Build(World w)
    {
        Sprite(w, "background", "spa/background", Vector2.Zero, -10);
        var face = new GameObject(w, "face");
        face.transform.localPosition = new Vector3(0, 0.6f, 0);
        // The array order is the stacking order, since each index becomes a sortingOrder: 0 for
        // hair_back up to 8 for hair_front. The background at -10 stays below them.
        string[] layers = { "face/hair_back", "face/ears", "face/head", "face/nose", "face/eyes_open", "face/brows", "face/lashes", "face/mouth_smile", "face/hair_front" };
        for (int i = 0; i < layers.Length; i++) Sprite(w, layers[i], layers[i], Vector2.Zero, i, parent: face.transform);

        // turned, mirrored, tinted and half-transparent
        var soap = Sprite(w, "soap", "spa/soap", new Vector2(-1.9f, -3.2f), 20, 1, 25);
        soap.GetComponent<SpriteRenderer>().flipX = true;
        var towel = Sprite(w, "towel", "spa/towel", new Vector2(1.8f, -3.2f), 20);
        towel.GetComponent<SpriteRenderer>().color = new Color(0.6f, 0.8f, 1f, 0.7f);
        Sprite(w, "missing", "no/such_sprite", new Vector2(1.9f, 3.9f), 30, 0.5f);

        var fx = new GameObject(w, "sparkles");
        fx.transform.localPosition = new Vector3(0, -1.2f, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.spriteKey = "shell/fx_sparkle_gold";
        ps.rateOverTime = 40; ps.burstCount = 30; ps.playOnAwake = true; ps.sortingOrder = 25;
        ps.startSizeMin = 0.15f; ps.startSizeMax = 0.35f; ps.spinMin = -90; ps.spinMax = 90;

        // Objects under the canvas use its much larger units: offsets run to hundreds here,
        // against single digits for the sprites above.
        var canvas = Canvas.Create(w, "Canvas", 0);
        var btn = new GameObject(w, "play_btn", canvas.transform);
        btn.transform.localPosition = new Vector3(0, -300, 0);
        btn.AddComponent<RectTransform>().sizeDelta = new Vector2(260, 100);
        btn.AddComponent<Image>().sprite = w.Sprites.Get("ui/btn_pill_rose");
        btn.AddComponent<Button>().AddListener(() => w.Log.Info("play clicked"));
        canvas.AddComponent<BackLogger>();
        var label = new GameObject(w, "label", btn.transform);
        label.AddComponent<RectTransform>().sizeDelta = new Vector2(240, 80);
        var t = label.AddComponent<Text>();
        t.text = "Play ✓"; t.fontSize = 40; t.outlineColor = Color.Hex("#7A3E9D"); t.outlineWidth = 3;

        var bar = new GameObject(w, "bar", canvas.transform);
        bar.transform.localPosition = new Vector3(0, 420, 0);
        bar.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 30);
        var fill = bar.AddComponent<Image>();
        fill.sprite = w.Sprites.Get("ui/bar_fill");
        // At 0.6 the fill covers 240 of the bar's 400 units.
        fill.type = ImageType.FilledHorizontal; fill.fillAmount = 0.6f;

        var para = new GameObject(w, "para", canvas.transform);
        para.transform.localPosition = new Vector3(0, 340, 0);
        para.AddComponent<RectTransform>().sizeDelta = new Vector2(420, 100);
        var pt = para.AddComponent<Text>();
        pt.text = "Crème brûlée café — a long line that wraps inside its box."; pt.fontSize = 26;
        pt.color = Color.Hex("#7A3E9D"); pt.alignment = TextAlign.Left;

        var tilted = new GameObject(w, "tilted", canvas.transform);
        tilted.transform.localPosition = new Vector3(180, -200, 0);
        tilted.transform.localEulerAngles = new Vector3(0, 0, 15);
        tilted.AddComponent<RectTransform>().sizeDelta = new Vector2(120, 60);
        tilted.AddComponent<Image>().color = Color.Hex("#9EE6CF");
        // The text has no rotation of its own and gets its 15 degrees from the parent, which tests
        // text drawn through a turned transform.
        var tt = new GameObject(w, "tilted_text", tilted.transform);
        tt.AddComponent<RectTransform>().sizeDelta = new Vector2(120, 60);
        var ttt = tt.AddComponent<Text>(); ttt.text = "Hi!"; ttt.fontSize = 30; ttt.color = Color.Hex("#7A3E9D");

        // parked above the screen like a hidden pop-up: must not show on the backdrop
        var popup = new GameObject(w, "popup", canvas.transform);
        // Taking the position as the box's centre, its lower edge is at 809.5 - 300 = 509.5. A
        // taller box or a lower position would bring the opaque red into view.
        popup.transform.localPosition = new Vector3(0, 809.5f, 0);
        popup.AddComponent<RectTransform>().sizeDelta = new Vector2(500, 600);
        popup.AddComponent<Image>().color = new Color(1, 0, 0, 1);
    }

    /// <summary>
    /// BuildMany cycles through these keys. With 500 sprites and 12 keys, the first eight are used
    /// 42 times and the other four 41 times.
    /// </summary>
    public static readonly string[] ManyKeys =
    {
        "spa/soap", "spa/towel", "spa/clock", "spa/shower", "spa/tweezer", "spa/steamer", "face/head", "ui/btn_play",
        "spa/cucumber_slice1", "spa/mask_bowl", "shell/fx_heart", "shell/fx_coin",
    };

    /// <summary>
    /// Creates count sprites plus one background, so a count of 500 gives 501 renderers.
    /// </summary>
    public static void BuildMany(World w, int count)
    {
        Sprite(w, "background", "spa/background", Vector2.Zero, -10);
        // The fixed seed repeats the same layout on each run, which keeps timings comparable.
        // Adding or reordering a draw from it below changes all the values that follow.
        var rnd = new Random(3);
        for (int i = 0; i < count; i++)
        {
            // x stays within 2.6 and y within 4.7 of the centre, order runs from 0 to 19 because
            // the upper bound is exclusive, and scale runs from 0.35 to 0.65.
            var go = Sprite(w, "s" + i, ManyKeys[i % ManyKeys.Length],
                new Vector2((float)(rnd.NextDouble() * 5.2 - 2.6), (float)(rnd.NextDouble() * 9.4 - 4.7)),
                rnd.Next(0, 20), 0.35f + (float)rnd.NextDouble() * 0.3f, (float)rnd.NextDouble() * 360);
            go.AddComponent<Spinner>().speed = (float)(rnd.NextDouble() * 180 - 90);
        }
    }
}

/// <summary>The harness's back operation (Escape in the window).</summary>
public sealed class BackLogger : Behaviour
{
    public int presses;
    /// <summary>
    /// Only counts and logs; the scene stays as it is.
    /// </summary>
    public void Back() { presses++; World.Log.Info("back pressed"); }
}

/// <summary>Keeps the many-sprites scene moving, so every frame really redraws something.</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>
    /// Degrees per second; a negative value turns the other way.
    /// </summary>
    public float speed;
    /// <summary>
    /// Scaling by the frame time keeps the turn rate independent of the frame rate: at 90, a frame
    /// of 1/60 s turns 1.5 degrees.
    /// </summary>
    protected override void Update() => transform.Rotate(new Vector3(0, 0, speed * World.Time.deltaTime));
}

/// <summary>Takes a picture through the gallery saver when the player presses G.</summary>
public sealed class PictureKey : Behaviour
{
    protected override void Update()
    {
        // IsKeyPressed is true only on the frame the key goes down, so holding G asks for one
        // picture. The outcome is reported through the gallery's Saved and Failed events.
        if (Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.G)) World.Gallery.CaptureAndSave();
    }
}
