using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// Shows a child who cannot read what to touch next in the spa, by watching the scene rather than
/// driving it: the waiting table glows and hops; after a while without a touch a hand points at it
/// (or shows the drag from a waiting tool to the face, or taps "Next"); a table whose tool is out
/// shows the empty place the tool left; a finished table wears a tick; and the strip on the drawers
/// fills with a star per finished step.
/// </summary>
public class SpaGuide : Behaviour
{
    /// <summary>A table, the objects that leave it while its step runs, and where a tool works.</summary>
    public sealed class Station
    {
        public string table;
        /// <summary>The tools of its step(s): the step is over once they have all left the view again.</summary>
        public string[] tools = Array.Empty<string>();
        /// <summary>Objects that, while in view, leave the table empty (its tools, and a bowl that lives on it).</summary>
        public string[] away = Array.Empty<string>();
        /// <summary>Where the hand shows a waiting tool going: an object, else a world point.</summary>
        public string workPlace;
        public Vector2 workAt;
        public Sprite full, empty;

        internal GameObject go;
        internal SpriteButton button;
        internal SpriteRenderer sr, halo, tick;
        internal SpriteRenderer[] toolRenderers = Array.Empty<SpriteRenderer>(), awayRenderers = Array.Empty<SpriteRenderer>();
        internal Transform work;
        internal Vector3 rest;
        internal Phase phase;
        internal float clearFor;
        internal bool doneOnce;
    }

    internal enum Phase { Idle, Waiting, Pressed, InUse }

    public readonly List<Station> stations = new();
    public SpriteRenderer hand;
    public SpriteRenderer[] stars = Array.Empty<SpriteRenderer>();
    public Sprite starFull, starEmpty;
    public string nextButton = "Next";
    public float idleBeforeHand = 2f, hop = 0.12f, hopEvery = 1.4f;

    /// <summary>Steps finished so far (stars lit on the strip).</summary>
    public int stepsDone;
    /// <summary>True while the pointing hand shows.</summary>
    public bool pointing;

    Transform _next;
    SpriteRenderer _nextRenderer;
    readonly IdleWatch _idle = new();
    readonly float[] _starPop = new float[32];

    protected override void Start()
    {
        foreach (var s in stations)
        {
            s.go = World.Find(s.table);
            if (s.go == null) { World.Log.Error($"spa guide: no table \"{s.table}\""); continue; }
            s.button = s.go.GetComponent<SpriteButton>();
            s.sr = s.go.GetComponent<SpriteRenderer>();
            s.full ??= s.sr?.sprite;
            s.rest = s.go.transform.localPosition;
            s.toolRenderers = Renderers(s.tools);
            s.awayRenderers = Renderers(s.away);
            if (s.workPlace != null) s.work = World.Find(s.workPlace)?.transform;
        }
        var next = World.Find(nextButton);
        _next = next?.transform;
        _nextRenderer = next?.GetComponent<SpriteRenderer>();
        _idle.Start(World);
        for (int i = 0; i < stars.Length; i++) _starPop[i] = -1;
    }

    SpriteRenderer[] Renderers(string[] names) => names.Select(n =>
    {
        var sr = World.FindIncludingInactive(n)?.GetComponent<SpriteRenderer>();
        if (sr == null) World.Log.Error($"spa guide: no tool \"{n}\"");
        return sr;
    }).Where(r => r != null).ToArray();

    bool InView(SpriteRenderer sr)
    {
        if (sr == null || !sr.gameObject.activeInHierarchy) return false;
        var cam = World.MainCamera;
        var b = sr.bounds;
        float hw = cam.HalfWidth, hh = cam.orthographicSize;
        return b.Max.X > cam.position.X - hw && b.Min.X < cam.position.X + hw && b.Max.Y > cam.position.Y - hh && b.Min.Y < cam.position.Y + hh;
    }

    // a loop, not a query: this runs for every table every frame
    bool AnyInView(SpriteRenderer[] list)
    {
        foreach (var r in list) if (InView(r)) return true;
        return false;
    }

    protected override void LateUpdate()
    {
        float now = World.Time.time;
        float idleFor = _idle.Tick(World);

        Station waiting = null, working = null;
        foreach (var s in stations)
        {
            if (s.go == null) continue;
            bool waits = s.button != null && s.button.enabled && s.go.activeInHierarchy;
            bool toolsOut = AnyInView(s.toolRenderers);
            Advance(s, waits, toolsOut);
            if (waits) waiting ??= s;
            if (s.phase == Phase.InUse && toolsOut) working ??= s;

            // the waiting table hops now and then on its golden halo
            float lift = 0;
            if (waits)
            {
                float u = (now % hopEvery) / 0.4f;
                if (u < 1) lift = hop * MathF.Sin(u * MathF.PI);
            }
            var want = s.rest + new Vector3(0, lift, 0);
            if (s.go.transform.localPosition != want) s.go.transform.localPosition = want;
            if (s.halo != null)
            {
                s.halo.enabled = waits;
                if (waits) s.halo.color = Color.white.WithAlpha(0.85f + 0.15f * MathF.Sin(now * 4f));
            }

            // a tool in play leaves its place on the table empty
            if (s.sr != null && s.empty != null)
            {
                var look = AnyInView(s.awayRenderers) ? s.empty : s.full;
                if (s.sr.sprite != look) s.sr.sprite = look;
            }
            if (s.tick != null) s.tick.enabled = s.phase == Phase.Idle && s.doneOnce;
        }

        UpdateStars(now);
        UpdateHand(now, idleFor, waiting, working);
    }

    void Advance(Station s, bool waits, bool toolsOut)
    {
        if (waits) { s.phase = Phase.Waiting; return; }
        switch (s.phase)
        {
            case Phase.Waiting: s.phase = Phase.Pressed; s.clearFor = 0; break;
            case Phase.Pressed: if (toolsOut) s.phase = Phase.InUse; break;
            case Phase.InUse:
                // over once every tool has been out of sight for a moment (not just between two slides)
                s.clearFor = toolsOut ? 0 : s.clearFor + World.Time.deltaTime;
                if (s.clearFor >= 0.25f)
                {
                    s.phase = Phase.Idle;
                    s.doneOnce = true;
                    if (stepsDone < stars.Length) _starPop[stepsDone] = World.Time.time;
                    stepsDone++;
                }
                break;
        }
    }

    void UpdateStars(float now)
    {
        for (int i = 0; i < stars.Length; i++)
        {
            var st = stars[i];
            if (st == null) continue;
            var want = i < stepsDone ? starFull : starEmpty;
            if (st.sprite != want) st.sprite = want;
            // a star that just lit pops in with a little overshoot
            float k = 1;
            if (_starPop[i] >= 0)
            {
                float t = (now - _starPop[i]) / 0.4f;
                k = t >= 1 ? 1 : 0.4f + 0.6f * Easing.Evaluate(Ease.OutBack, Math.Clamp(t, 0, 1));
            }
            float s0 = starScale;
            var scale = new Vector3(s0 * k, s0 * k, 1);
            if (st.transform.localScale != scale) st.transform.localScale = scale;
        }
    }

    /// <summary>Local scale of a star on the strip.</summary>
    public float starScale = 0.4f;

    void UpdateHand(float now, float idleFor, Station waiting, Station working)
    {
        if (hand == null) return;
        bool idle = idleFor >= idleBeforeHand;
        Vector2? from = null, to = null;
        if (idle && waiting != null) from = (Vector2)Centre(waiting.go);
        else if (idle && working != null)
        {
            SpriteRenderer tool = null;
            foreach (var r in working.toolRenderers) if (InView(r)) { tool = r; break; }
            if (tool != null)
            {
                from = Centre(tool.gameObject);
                to = working.work != null ? new Vector2(working.work.position.X, working.work.position.Y) : working.workAt;
            }
        }
        else if (idle && _next != null && _nextRenderer != null && InView(_nextRenderer) && _nextRenderer.bounds.Max.X < World.MainCamera.HalfWidth + 0.5f)
            from = Centre(_next.gameObject);

        pointing = from != null;
        hand.enabled = pointing;
        if (!pointing) return;
        // press on the tool and carry it to where it works, or tap, tap on the thing to touch
        var (at, alpha) = MatchGuide.HandPose(idleFor - idleBeforeHand, from.Value, to);
        hand.transform.position = new Vector3(at, 0);
        hand.color = Color.white.WithAlpha(alpha);
    }

    static Vector2 Centre(GameObject go)
    {
        var bc = go.GetComponent<BoxCollider2D>();
        if (bc != null) return bc.WorldBounds.Center;
        var sr = go.GetComponent<SpriteRenderer>();
        if (sr != null) return sr.bounds.Center;
        return new Vector2(go.transform.position.X, go.transform.position.Y);
    }

    // ------------------------------------------------------------------ building

    /// <summary>Table, its tools, what leaves it empty, where its tool works, its empty-place art.</summary>
    static readonly (string table, string[] tools, string[] away, string workPlace, string empty)[] Layout =
    {
        ("Soap_Table", new[] { "Soap" }, new[] { "Soap" }, null, "spa/soap_table_empty"),
        ("Shower_Table", new[] { "Shower", "Shower2" }, new[] { "Shower", "Shower2" }, null, "spa/shower_table_empty"),
        // a basket of many towels: taking one leaves plenty
        ("Towel_Table", new[] { "Towel", "Towel2" }, Array.Empty<string>(), null, null),
        ("Eye_Brow_Cutter_Table", new[] { "Cutter" }, new[] { "Cutter" }, "Eye_Brow1_Clean_Rect", "spa/eye_brow_table_empty"),
        ("Pimple_Table", new[] { "Pimple_Tool" }, new[] { "Pimple_Tool" }, "Pimple1_Rect", "spa/pimple_table_empty"),
        ("Pimple_Clean_Table", new[] { "Pimple_Cleaner" }, new[] { "Pimple_Cleaner" }, "Pimple1_Rect", "spa/pimple_clean_table_empty"),
        // the bowl lives on the mask table: it is away while mixed, and the used one comes back to sit there
        ("Mask_Table", new[] { "Mask_Stick" }, new[] { "Mask_Stick", "Mask_Bowl", "Mask_Bowl_Ready" }, null, "spa/mask_table_empty"),
        ("Cucumber_Table", new[] { "Cucumber_Plate" }, new[] { "Cucumber_Plate" }, "Cucumber1", "spa/cucumber_table_empty"),
        ("Steamer_Table", new[] { "Steamer" }, new[] { "Steamer" }, "Steamer_Rect", "spa/steamer_table_empty"),
    };

    /// <summary>Where a rubbing tool is shown going: the middle of the face.</summary>
    public static readonly Vector2 FaceMiddle = new(0, 0.95f);
    public const int Steps = 11;

    /// <summary>Builds the guide over a built spa: halos behind and ticks on the tables, the strip of
    /// steps on the drawers, and the pointing hand above everything.</summary>
    public static SpaGuide Build(World w, int tableOrder, int handOrder, float drawersY)
    {
        var root = new GameObject(w, "Spa_Guide");
        var guide = root.AddComponent<SpaGuide>();
        foreach (var (table, tools, away, workPlace, empty) in Layout)
        {
            var go = w.Find(table);
            if (go == null) { w.Log.Error($"spa guide: no table \"{table}\""); continue; }
            var b = go.GetComponent<SpriteRenderer>().bounds;
            var st = new Station { table = table, tools = tools, away = away, workPlace = workPlace, workAt = FaceMiddle, empty = empty == null ? null : w.Sprites.Get(empty) };

            var halo = Sprite(w, table + "_Halo", "spa/fx_halo", b.Center, tableOrder - 1, root.transform);
            var hs = w.Sprites.Get("spa/fx_halo").size;
            halo.transform.localScale = new Vector3(b.Size.X * 1.7f / hs.X, b.Size.Y * 1.7f / hs.Y, 1);
            halo.enabled = false;
            st.halo = halo;
            var tick = Sprite(w, table + "_Done", "spa/tick", new Vector2(b.Max.X - 0.12f, b.Max.Y - 0.12f), tableOrder + 2, root.transform);
            tick.transform.localScale = new Vector3(0.8f, 0.8f, 1);
            tick.enabled = false;
            st.tick = tick;
            guide.stations.Add(st);
        }

        // the strip of steps across the drawers, one star a step
        var strip = Sprite(w, "Steps_Strip", "spa/steps_strip", new Vector2(0, drawersY), tableOrder - 1, root.transform);
        guide.starFull = w.Sprites.Get("ui/star_full");
        guide.starEmpty = w.Sprites.Get("ui/star_empty");
        guide.stars = new SpriteRenderer[Steps];
        float span = strip.DrawSize.X - 0.36f;
        for (int i = 0; i < Steps; i++)
        {
            var star = Sprite(w, "Step_Star" + (i + 1), "ui/star_empty", new Vector2(-span / 2 + span * i / (Steps - 1), drawersY + 0.01f), tableOrder, root.transform);
            star.transform.localScale = new Vector3(guide.starScale, guide.starScale, 1);
            guide.stars[i] = star;
        }

        guide.hand = Sprite(w, "Guide_Hand", "spa/hand_point", Vector2.Zero, handOrder, root.transform);
        guide.hand.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        guide.hand.enabled = false;
        return guide;
    }

    static SpriteRenderer Sprite(World w, string name, string key, Vector2 at, int order, Transform parent)
    {
        var go = new GameObject(w, name, parent);
        go.transform.localPosition = new Vector3(at, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = w.Sprites.Get(key);
        sr.sortingOrder = order;
        return sr;
    }
}
