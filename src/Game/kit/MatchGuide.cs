using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game.Scenes;

namespace SalonDay.Game;

/// <summary>
/// Shows a child who cannot read what to do next in a match level, by watching the scene: after a
/// while without a touch a hand taps the button that is waiting (OK, the way back to the map, Next),
/// or carries a brought-out tool to the face, or goes from the target card to the open panel: "copy
/// this here". It never shows which item is right. Pure look: it changes no game state.
/// </summary>
public class MatchGuide : Behaviour
{
    public Image hand;
    public float idleBeforeHand = 2f;
    /// <summary>A tap this close to the right edge is shown by a mirrored hand.</summary>
    public const float MirrorWithin = 0.9f;

    /// <summary>True while the pointing hand shows.</summary>
    public bool pointing;

    readonly IdleWatch _idle = new();

    static readonly string[] Panels =
        Categories.MatchMakeup.Select(c => c.Panel).Concat(new[] { "hair_panel", "shoes_panel", "dress_panel", "glasses_panel" }).ToArray();

    protected override void Start()
    {
        _idle.Start(World);
    }

    protected override void LateUpdate()
    {
        float now = World.Time.time;
        float idleFor = _idle.Tick(World);
        if (hand == null) return;

        var (from, to) = idleFor >= idleBeforeHand ? Next() : (null, null);
        pointing = from != null;
        if (hand.enabled != pointing) hand.enabled = pointing;
        if (!pointing) return;
        // by the right edge the hand hangs the other way from its fingertip, so it stays on screen
        var cam = World.MainCamera;
        bool mirrored = to == null && from.Value.X > cam.position.X + cam.HalfWidth - MirrorWithin;
        var (at, alpha) = HandPose(idleFor - idleBeforeHand, from.Value, to, mirrored);
        hand.transform.position = new Vector3(at, 0);
        hand.transform.localScale = new Vector3(mirrored ? -1 : 1, 1, 1);
        hand.color = Color.white.WithAlpha(alpha);
    }

    /// <summary>Where the idle hint's fingertip is <paramref name="t"/> seconds into its showing, and how
    /// opaque: it carries from <paramref name="from"/> to <paramref name="to"/> and fades, again and
    /// again, or without a <paramref name="to"/> taps on <paramref name="from"/> (from its left when
    /// <paramref name="mirrored"/>).</summary>
    public static (Vector2 at, float alpha) HandPose(float t, Vector2 from, Vector2? to, bool mirrored = false)
    {
        if (to is not Vector2 target) return (from + new Vector2(mirrored ? -0.12f : 0.12f, -0.18f - 0.12f * MathF.Abs(MathF.Sin(t * 4.5f))), 1);
        float u = t % 1.8f;
        float m = Math.Clamp((u - 0.3f) / 1.0f, 0, 1);
        m = m * m * (3 - 2 * m);
        return (Vector2.Lerp(from, target, m), u > 1.4f ? 1 - (u - 1.4f) / 0.4f : 1);
    }

    /// <summary>What waits for the player, first that applies: a pop-up's button, a button come in,
    /// a tool out, an open panel.</summary>
    (Vector2? from, Vector2? to) Next()
    {
        if (Shown("Home_PopUp")) return (null, null);
        if (Shown("Level_Complete")) return (Centre("Level_Complete/Card/Ok_Button"), null);
        foreach (var n in new[] { "Next_Button", "Next" })
            if (World.Find(n) is GameObject b && OnScreen(b) && b.GetComponent<SpriteButton>() is { enabled: true }) return (Centre(b), null);
        foreach (var t in Categories.Tools)
            if (World.Find(t.Name) is GameObject tool && tool.GetComponent<RubTool>() is { IsDestroyed: false, Held: false }
                && OnScreen(tool) && World.Find(t.Holder) is GameObject holder)
                return (Centre(tool), Centre(holder.transform.childCount > 0 ? holder.transform.GetChild(holder.transform.childCount / 4).gameObject : holder));
        foreach (var p in Panels)
            if (World.Find(p) is GameObject panel && World.Find("Match_PopUp/Card") is GameObject card)
                return (Centre(card), PanelMiddle(panel));
        return (null, null);
    }

    bool Shown(string name) => World.Find(name) is GameObject g && g.transform.localPosition.Y < 400;

    bool OnScreen(GameObject g)
    {
        var c = Centre(g);
        var cam = World.MainCamera;
        return MathF.Abs(c.X - cam.position.X) < cam.HalfWidth - 0.2f && MathF.Abs(c.Y - cam.position.Y) < cam.orthographicSize;
    }

    Vector2 Centre(string name) => World.Find(name) is GameObject g ? Centre(g) : Vector2.Zero;

    static Vector2 Centre(GameObject g) => HeadlessHost.CentreOf(g);

    // the middle of the panel's items
    static Vector2 PanelMiddle(GameObject panel)
    {
        var items = panel.transform.childCount > 0 ? panel.transform.GetChild(0) : panel.transform;
        if (items.childCount == 0) return Centre(panel);
        var sum = Vector2.Zero;
        for (int i = 0; i < items.childCount; i++) sum += Centre(items.GetChild(i).gameObject);
        return sum / items.childCount;
    }

    /// <summary>The hand on a canvas of its own above the scene's.</summary>
    public static MatchGuide Build(World w)
    {
        var canvas = Ui.Canvas(w, "Guide_Canvas", 50);
        var img = Ui.Image(w, canvas.transform, "Guide_Hand", "spa/hand_point", Vector2.Zero).GetComponent<Image>();
        var rt = img.GetComponent<RectTransform>();
        if (img.sprite != null) rt.pivot = img.sprite.pivot;
        img.enabled = false;
        var guide = new GameObject(w, "Match_Guide").AddComponent<MatchGuide>();
        guide.hand = img;
        return guide;
    }
}
