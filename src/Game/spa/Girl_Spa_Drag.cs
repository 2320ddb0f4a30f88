/*
 * Applies the effect of whichever spa tool object carries this component while the finger holds
 * it. Girl_Spa_Script adds the component once the tool's table has been pressed, and the
 * overridden hooks then pick their behaviour by looking up gameObject.name. RowFor and Count serve
 * the rubbing tools, while Grabbed, Dragged and Released switch sounds, particles and region
 * effects. Results reach the controller as raised counters, faded sprites, enabled animations and
 * the slice flags, which its Update polls, and as direct calls for the cutter and the steamer.
 * Objects are found by name, so renaming one in the scene means changing the strings here too.
 */
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// Drags one spa tool with the finger (a <see cref="RubTool"/>). What the tool does to the face depends
/// on its object's name: rubbing tools count the hotspots their tip enters and grow the bar; region
/// tools act while their position lies inside a named object's renderer bounds. The controller alone
/// decides when a step is over.
/// </summary>
public class Girl_Spa_Drag : RubTool
{
    /// <summary>
    /// Handed to Brow by reference as its working flag, e1 for the first eyebrow and e2 for the
    /// second. They are separate because every cutter move tests both regions, and being outside
    /// one must not reset the other.
    /// </summary>
    bool e1;
    bool e2;

    /// <summary>A spa rubbing tool: its rubbing row and how far each contact grows the bar.</summary>
    public sealed record Rubber(Rub rub, float barStep)
    {
        public string tag => rub.tag;
        public string counter => rub.counter;
        public Vector2 restSize => rub.restSize;
    }

    static readonly Vector2 Tip = new(0.2f, 0.2f);

    /// <summary>
    /// Keyed by object name. Each barStep is about 1 divided by the contact count
    /// Girl_Spa_Script.Update waits for, so the bar fills as the step ends: 236 x 0.00423729 and
    /// 260 x 0.00384615 are about 1, and 220 x 0.0045 is 0.99. Change a threshold and its step
    /// together.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Rubber> Rubbers = new Dictionary<string, Rubber>
    {
        // the soap keeps the centre its scene gave it
        ["Soap"] = new(new("soap", nameof(Girl_Spa_Script.soap_count), Tip, null, new(1.36f, 0.82f), null, true), 0.0045f),
        ["Shower"] = new(new("soap", nameof(Girl_Spa_Script.shower_count), Tip, new(-0.57f, -0.16f), new(1.06f, 2.32f), Vector2.Zero, false), 0.0045f),
        ["Towel"] = new(new("cloth", nameof(Girl_Spa_Script.towel_count), Tip, new(-0.06f, 0.12f), new(2.05f, 3.54f), Vector2.Zero, false), 0.00423729f),
        ["Mask_Stick"] = new(new("mask", nameof(Girl_Spa_Script.mask_count), Tip, new(-0.36f, 1.2f), new(1.13f, 2.82f), Vector2.Zero, true), 0.00384615f),
        ["Shower2"] = new(new("mask", nameof(Girl_Spa_Script.shower2_count), Tip, new(-0.57f, -0.16f), new(1.06f, 2.32f), Vector2.Zero, false), 0.00384615f),
        ["Towel2"] = new(new("cloth", nameof(Girl_Spa_Script.towel2_count), Tip, new(-0.06f, 0.12f), new(2.05f, 3.54f), Vector2.Zero, false), 0.00423729f),
    };

    /// <summary>Where a rubbing tool makes its sound (open bounds, world units).</summary>
    public sealed record Zone(float x0, float x1, float y0, float y1, string sound)
    {
        public bool Contains(float x, float y) => x > x0 && x < x1 && y > y0 && y < y1;
    }

    /// <summary>
    /// The two showers have no entry because their sound runs from grab to release wherever they
    /// are held. A tool listed here is handled by its zone alone in Dragged.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Zone> Zones = new Dictionary<string, Zone>
    {
        ["Soap"] = new(-1.51f, 1.54f, -1.17f, 2.78f, "Soap_Sound"),
        ["Towel"] = new(-1.6f, 1.61f, -1.14f, 2.89f, "Towel_Sound"),
        ["Mask_Stick"] = new(-1.25f, 1.57f, -1.1f, 2.5f, "Mask_Sound"),
        ["Towel2"] = new(-1.6f, 1.61f, -1.14f, 2.89f, "Towel_Sound2"),
    };

    /// <summary>
    /// Alpha taken off per drag call inside a region. Starting from alpha 1, a brow needs 143 calls
    /// to get below 0 (143 x 0.007 = 1.001), and a pimple about 20 (20 x 0.05 = 1).
    /// </summary>
    public const float BrowFade = 0.007f, PimpleFade = 0.05f;

    static readonly string[] Pimples = { "Pimple1", "Pimple2", "Pimple3", "Pimple4" };

    Girl_Spa_Script _spa;

    /// <summary>The scene's one spa controller.</summary>
    Girl_Spa_Script Spa
    {
        get
        {
            // The lookup is kept between calls and repeated only when nothing has been found yet
            // or the found controller was destroyed. It can still give null, so callers check the
            // result.
            if (_spa == null || _spa.IsDestroyed) _spa = World.FindObjectOfType<Girl_Spa_Script>();
            return _spa;
        }
    }

    /// <summary>
    /// Gives null for tools that work by region instead of rubbing, such as the cutter or the
    /// steamer.
    /// </summary>
    protected override Rub RowFor(string toolName) => Rubbers.TryGetValue(toolName, out var r) ? r.rub : null;

    /// <summary>
    /// Handles one contact: the bar grows first, then the counter named by the row goes up. The
    /// object's name must be a key of Rubbers, since the indexer throws otherwise. Without a
    /// controller the bar still grows but nothing is counted.
    /// </summary>
    protected override void Count(Rub row)
    {
        GrowBar(Rubbers[gameObject.name].barStep);
        var spa = Spa;
        if (spa != null) Raise(spa, row.counter);
    }

    // ---------------------------------------------------------------- grab

    protected override void Grabbed()
    {
        // Whatever a case turns on here is turned off by the case of the same name in Released, so
        // the two switches have to be edited as a pair.
        var name = gameObject.name;
        switch (name)
        {
            case "Shower":
                Play("Shower_Particle1"); Play("Shower_Particle2"); Play("Shower_Sound");
                break;
            case "Shower2":
                Play("Shower2_Particle1"); Play("Shower2_Particle2"); Play("Shower_Sound2");
                break;
            case "Cucumber1_Plate":
                SetRendererEnabled("Cucumber1", true);
                break;
            case "Cucumber2_Plate":
                SetRendererEnabled("Cucumber2", true);
                break;
            case "Cucumber1":
            case "Cucumber2":
                var sr = Renderer(name);
                if (sr != null) sr.sortingOrder = 41;
                // The pulse is paused before the scale is set back to 1, otherwise the running
                // tween could overwrite it. Released resumes the same id.
                World.Tweens.PauseById(name == "Cucumber1" ? "cucumber1_anim" : "cucumber2_anim");
                transform.localScale = new Vector3(1, 1, transform.localScale.Z);
                break;
        }
    }

    // ---------------------------------------------------------------- drag

    protected override void Dragged(float x, float y)
    {
        var name = gameObject.name;

        // Tools with a sound zone end here and never reach the switch below. Leaving the zone
        // stops the sound at once, even while the finger is still down.
        if (Zones.TryGetValue(name, out var zone))
        {
            if (zone.Contains(x, y)) SceneFx.PlayIfIdle(World, zone.sound);
            else Stop(zone.sound);
            return;
        }
        switch (name)
        {
            // Both brows are tested on every move, so the call for the brow the cutter is not over
            // takes the outside branch of Brow.
            case "Cutter":
                Brow(x, y, "Eye_Brow1_Clean_Rect", "Eye_Brow1_Clean", ref e1, "Eye_Brow1_Particle");
                Brow(x, y, "Eye_Brow2_Clean_Rect", "Eye_Brow2_Clean", ref e2, "Eye_Brow2_Particle");
                break;
            case "Pimple_Tool":
                foreach (var pimple in Pimples)
                {
                    if (!Inside(pimple + "_Rect", x, y)) continue;
                    // Touching a pimple only starts its frame animation. The controller ends the
                    // step when all four show the sprite named pimple5, so the tool may move on
                    // before an animation has finished.
                    var anim = World.Find(pimple)?.GetComponent<BlinkAnimation>();
                    if (anim != null) anim.enabled = true;
                    SceneFx.PlayIfIdle(World, "Pimple_Sound");
                }
                break;
            case "Pimple_Cleaner":
                foreach (var pimple in Pimples)
                {
                    if (!Inside(pimple + "_Rect", x, y)) continue;
                    var sr = Renderer(pimple);
                    // Fading stops once alpha is 0 or less, which is the condition the controller
                    // tests for all four pimples. The sound plays only on calls that really fade
                    // something.
                    if (sr != null && sr.color.a > 0)
                    {
                        sr.color = Color.white.WithAlpha(sr.color.a - PimpleFade);
                        SceneFx.PlayIfIdle(World, "Dab_Sound");
                    }
                }
                break;
            case "Cucumber1_Plate":
                PlaceSlice("Cucumber1", x, y);
                break;
            case "Cucumber2_Plate":
                PlaceSlice("Cucumber2", x, y);
                break;
            case "Cucumber1":
                ReturnSlice(x, y, new Vector3(-0.171f, 0.237f, 0), first: true);
                break;
            case "Cucumber2":
                ReturnSlice(x, y, new Vector3(0.137f, 0.227f, 0), first: false);
                break;
            case "Steamer":
                if (Inside("Steamer_Rect", x, y))
                {
                    // The tool is switched off before the controller takes over, because
                    // steamer_drag slides this same object to its place and the finger should no
                    // longer steer it.
                    SwitchOffSelf();
                    Spa?.steamer_drag();
                }
                break;
        }
    }

    void Brow(float x, float y, string region, string overlay, ref bool working, string particle)
    {
        var spa = Spa;
        if (Inside(region, x, y))
        {
            var sr = Renderer(overlay);
            if (sr == null) return;
            if (sr.color.a >= 0)
            {
                // fading goes on while the alpha is still 0 or more, so it ends a little below 0
                sr.color = Color.white.WithAlpha(sr.color.a - BrowFade);
                SceneFx.PlayIfIdle(World, "Snip_Sound");
                // Runs once per entry into the region, not on every move, so only one snapping
                // loop and one particle burst are started until the cutter leaves and comes back.
                if (!working)
                {
                    working = true;
                    if (spa != null) { spa.cutter_helper = false; spa.cutter_anim_start(); }
                    Play(particle);
                }
            }
            else Stop(particle);
        }
        else
        {
            // Outside the region cutter_helper becomes true, which keeps cutter_anim from starting
            // another round. The sprite is set to open at once, and clearing working lets the next
            // entry start the effects again.
            if (spa != null) spa.cutter_helper = true;
            var self = GetComponent<SpriteRenderer>();
            if (self != null) self.sprite = World.Sprites.Get("cutter_open");
            Stop(particle);
            working = false;
        }
    }

    /// <summary>A slice from the plate dropped into its place on the eye: the place becomes opaque.</summary>
    void PlaceSlice(string place, float x, float y)
    {
        // The target's own renderer bounds serve as the drop region. Setting its alpha to exactly
        // 1 is what the controller's placed check compares against, so a nearly opaque value would
        // not finish the step.
        if (!Inside(place, x, y)) return;
        SwitchOffSelf();
        gameObject.SetActive(false);
        var sr = Renderer(place);
        if (sr != null) sr.color = new Color(1, 1, 1, 1);
    }

    /// <summary>A slice from the eye dropped on the plate: it goes to its spot there and says so.</summary>
    void ReturnSlice(float x, float y, Vector3 spot, bool first)
    {
        if (!Inside("Cucumber_Plate", x, y)) return;
        SwitchOffSelf();
        var plate = World.Find("Cucumber_Plate");
        // The slice becomes a child of the plate before the tween starts, because spot is given in
        // the plate's local coordinates. Later slides of the plate then carry the slice along.
        transform.SetParent(plate.transform, true);
        World.Tweens.MoveLocal(gameObject, spot, Girl_Spa_Script.Slide);
        var spa = Spa;
        if (spa == null) return;
        if (first) spa.c1_helper = true; else spa.c2_helper = true;
    }

    // ---------------------------------------------------------------- release

    protected override void Released()
    {
        var name = gameObject.name;
        switch (name)
        {
            case "Shower":
                Stop("Shower_Particle1"); Stop("Shower_Particle2"); Stop("Shower_Sound");
                break;
            case "Shower2":
                Stop("Shower2_Particle1"); Stop("Shower2_Particle2"); Stop("Shower_Sound2");
                break;
            case "Cucumber1_Plate":
                SetRendererEnabled("Cucumber1", false);
                break;
            case "Cucumber2_Plate":
                SetRendererEnabled("Cucumber2", false);
                break;
            case "Cucumber1":
            case "Cucumber2":
                var sr = Renderer(name);
                if (sr != null) sr.sortingOrder = 11;
                World.Tweens.PlayById(name == "Cucumber1" ? "cucumber1_anim" : "cucumber2_anim");
                break;
            case "Pimple_Tool":
                // Dragged starts this sound but has no branch that stops it, so letting go ends it
                // here. The controller also stops it when the last pimple is done.
                Stop("Pimple_Sound");
                break;
        }
    }

    // ---------------------------------------------------------------- contacts

    static void Raise(Girl_Spa_Script spa, string counter)
    {
        // The names come from nameof in Rubbers, so a renamed counter stays matched at compile
        // time. A new counter needs its own case here, as an unlisted name is ignored without a
        // message.
        switch (counter)
        {
            case nameof(Girl_Spa_Script.soap_count): spa.soap_count++; break;
            case nameof(Girl_Spa_Script.shower_count): spa.shower_count++; break;
            case nameof(Girl_Spa_Script.towel_count): spa.towel_count++; break;
            case nameof(Girl_Spa_Script.mask_count): spa.mask_count++; break;
            case nameof(Girl_Spa_Script.shower2_count): spa.shower2_count++; break;
            case nameof(Girl_Spa_Script.towel2_count): spa.towel2_count++; break;
        }
    }

    void GrowBar(float step)
    {
        var bar = World.Find("Bar");
        if (bar == null || bar.transform.childCount == 0) { World.Log.Error("spa: no bar with a fill"); return; }
        var fill = bar.transform.GetChild(0);
        var s = fill.localScale;
        // The limit is tested before adding, so the fill can pass 1 by less than one step: at
        // 0.998 a soap contact takes it to 1.0025, and later contacts leave it there.
        if (s.X < 1) fill.localScale = new Vector3(s.X + step, 1, s.Z);
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>Strictly inside the renderer bounds of the named object, depth ignored.</summary>
    bool Inside(string region, float x, float y)
    {
        var sr = Renderer(region);
        // A region that cannot be found counts as not touched, so its effect simply does not
        // happen.
        if (sr == null) return false;
        var b = sr.bounds;
        return b.Min.X < x && x < b.Max.X && b.Min.Y < y && y < b.Max.Y;
    }

    SpriteRenderer Renderer(string name) => World.Get<SpriteRenderer>(name);

    void SetRendererEnabled(string name, bool on)
    {
        var sr = Renderer(name);
        if (sr != null) sr.enabled = on;
    }
}
