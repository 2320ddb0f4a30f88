/*
 * Runs the spa as a chain of steps, each made of a table press, a tool in use and a completion.
 * Wake enables a table's button, the button's routine goes through RunPress to bring the tool in
 * and make it draggable, and Update notices when the work is done. Update then switches the tool
 * off and starts a completion routine, mostly through RunComplete, which slides the tool away and
 * wakes the next table. The cucumber step breaks this pattern with a clock and waits for the
 * slices to be returned. The shower and towel tables are used twice, the second time with another
 * routine, tool and counter. The steamer ends the chain and brings in the button for leaving.
 */
using System.Collections;
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// The spa controller: wakes one tool table at a time, brings each tool in when its table is
/// pressed, watches the counters and the face every frame and finishes each step exactly once.
/// The tools themselves are driven by <see cref="Girl_Spa_Drag"/>, which raises the counters here.
/// </summary>
public class Girl_Spa_Script : SceneScript
{
    // hotspot holders (set by the scene)
    public GameObject soap_collider;
    /// <summary>
    /// The holders are shared between steps: soap_collider by soap and first shower, water_collider
    /// by both towels, mask_collider by mask and second shower. The first user leaves its hotspots
    /// spent, so the second goes through ReArm.
    /// </summary>
    public GameObject water_collider;
    public GameObject mask_collider;

    // contacts counted by the tools
    public int soap_count;
    /// <summary>
    /// Raised by Girl_Spa_Drag.Raise and compared in Update with 220 for soap and shower, 236 for
    /// the towels and 260 for mask and second shower. Nothing here sets them back, which is why the
    /// second round has counters of its own.
    /// </summary>
    public int shower_count;
    public int towel_count;
    public int mask_count;
    public int shower2_count;
    public int towel2_count;

    // one-shot flags: each step reacts once
    bool soap_helper;
    bool shower_helper;
    bool towel_helper;
    bool hair_helper;
    bool pimple_helper;
    bool pimple_clean_helper;
    bool mask_helper;
    bool cucumber_helper;
    bool c_helper;
    bool shower2_helper;
    bool towel2_helper;

    /// <summary>Stops the cutter's open/close loop; the cutter clears it when it starts on a brow.</summary>
    public bool cutter_helper;
    /// <summary>The slices are back on the plate (set by the slices themselves).</summary>
    public bool c1_helper;
    /// <summary>
    /// Update needs both flags before it runs cucumber_done, so the order in which the slices come
    /// back does not matter.
    /// </summary>
    public bool c2_helper;

    public static readonly Vector2 BarShown = new(-2.67f, 0), BarHidden = new(-4.07f, 0);

    // ---------------------------------------------------------------- engine callbacks

    protected override void Start() => StartCoroutine(opening());

    /// <summary>
    /// Only the soap table is woken here, half a second in. Every later table is woken by the
    /// completion of the step before it.
    /// </summary>
    IEnumerator opening()
    {
        Play("Hi_Sound");
        yield return new WaitForSeconds(0.5f);
        Play("Spa_Sound");
        Wake("Soap_Table", null);
        StartCoroutine(LaughLoop(3.5f, 10f));
    }

    /// <summary>
    /// The checks are independent of each other; the order of steps comes from which table is
    /// awake. Each block sets its flag first, so its routine starts once although the condition
    /// stays true on later frames. The flags are never cleared, so a step cannot run twice in the
    /// same instance.
    /// </summary>
    protected override void Update()
    {
        if (!soap_helper && soap_count >= 220)
        {
            soap_helper = true;
            soap_collider.SetActive(false);
            Stop("Soap_Sound");
            Renderer("Water_Mask").enabled = true;
            SwitchOff("Soap");
            StartCoroutine(soap_wait());
        }
        if (!shower_helper && shower_count >= 220)
        {
            shower_helper = true;
            soap_collider.SetActive(false);
            Stop("Shower_Sound");
            Renderer("Soap_Mask").enabled = false;
            // The layer is raised to 10 when the rinse ends and hidden when the towel ends. The
            // second shower puts it back to 7 before repeating the same sequence.
            Renderer("Water_Mask").sortingOrder = 10;
            Renderer("Dust_Mask").enabled = false;
            SwitchOff("Shower");
            Stop("Shower_Particle1");
            Stop("Shower_Particle2");
            StartCoroutine(shower_wait());
        }
        if (!towel_helper && towel_count >= 236)
        {
            towel_helper = true;
            water_collider.SetActive(false);
            Stop("Towel_Sound");
            Renderer("Water_Mask").enabled = false;
            SwitchOff("Towel");
            StartCoroutine(towel_wait());
        }
        // Both overlays must have faded out. Girl_Spa_Drag keeps fading while alpha is 0 or more,
        // so the value can end slightly negative, and the test is therefore not for equality.
        if (!hair_helper && Alpha("Eye_Brow1_Clean") <= 0 && Alpha("Eye_Brow2_Clean") <= 0)
        {
            hair_helper = true;
            SwitchOff("Cutter");
            Stop("Eye_Brow1_Particle");
            Stop("Eye_Brow2_Particle");
            StartCoroutine(cutter_complete());
        }
        // Waits for the animation frame, not for the touch: all four pimples must have reached
        // this sprite. A pimple without a sprite compares as not equal and holds the step open.
        if (!pimple_helper && AllPimples(sr => sr.sprite?.name == "pimple5"))
        {
            pimple_helper = true;
            Stop("Pimple_Sound");
            Play("Pimple_Gone_Sound");
            SwitchOff("Pimple_Tool");
            StartCoroutine(pimple_wait());
        }
        if (!pimple_clean_helper && AllPimples(sr => sr.color.a <= 0))
        {
            pimple_clean_helper = true;
            SwitchOff("Pimple_Cleaner");
            StartCoroutine(pimple_clean_wait());
        }
        if (!mask_helper && mask_count >= 260)
        {
            mask_helper = true;
            Stop("Mask_Sound");
            SwitchOff("Mask_Stick");
            mask_collider.SetActive(false);
            StartCoroutine(mask_wait());
        }
        // a slice counts as placed only when it is fully opaque
        if (!cucumber_helper && Alpha("Cucumber1") == 1f && Alpha("Cucumber2") == 1f)
        {
            cucumber_helper = true;
            StartCoroutine(cucumber_wait());
        }
        // The flags are set as the slices are dropped on the plate, which can happen only after
        // clock_wait has made them draggable.
        if (!c_helper && c1_helper && c2_helper)
        {
            c_helper = true;
            StartCoroutine(cucumber_done());
        }
        if (!shower2_helper && shower2_count >= 260)
        {
            shower2_helper = true;
            mask_collider.SetActive(false);
            Stop("Shower_Sound2");
            Renderer("Purple_Mask").enabled = false;
            Renderer("Water_Mask").sortingOrder = 10;
            SwitchOff("Shower2");
            Stop("Shower2_Particle1");
            Stop("Shower2_Particle2");
            StartCoroutine(shower2_wait());
        }
        if (!towel2_helper && towel2_count >= 236)
        {
            towel2_helper = true;
            water_collider.SetActive(false);
            Stop("Towel_Sound2");
            Renderer("Water_Mask").enabled = false;
            SwitchOff("Towel2");
            StartCoroutine(towel2_wait());
        }
    }

    // ---------------------------------------------------------------- tables

    /// <summary>A tool table: its object, attract animation and glitter.</summary>
    public readonly record struct Table(string name, string anim, string particle);

    public static readonly Table SoapTable = new("Soap_Table", "soap_anim", "Soap_Particle");
    public static readonly Table ShowerTable = new("Shower_Table", "shower_anim", "Shower_Table_Particle");
    public static readonly Table TowelTable = new("Towel_Table", "towel_anim", "Towel_Table_Particle");
    public static readonly Table CutterTable = new("Eye_Brow_Cutter_Table", "eye_brow_anim", "Eye_Brow_Cutter_Table_Particle");
    public static readonly Table PimpleTable = new("Pimple_Table", "pimple_anim", "Pimple_Table_Particle");
    public static readonly Table PimpleCleanTable = new("Pimple_Clean_Table", "pimple_clean_anim", "Pimple_Clean_Table_Particle");
    public static readonly Table MaskTable = new("Mask_Table", "mask_anim", "Mask_Particle");
    public static readonly Table CucumberTable = new("Cucumber_Table", "cucumber_anim", "Cucumber_Table_Particle");
    public static readonly Table SteamerTable = new("Steamer_Table", "steamer_anim", "Steamer_Table_Particle");

    /// <summary>
    /// This array must stay below the tables it lists. Static fields are initialised in textual
    /// order, so placed above them it would be filled with empty entries.
    /// </summary>
    public static readonly Table[] Tables =
        { SoapTable, ShowerTable, TowelTable, CutterTable, PimpleTable, PimpleCleanTable, MaskTable, CucumberTable, SteamerTable };

    /// <summary>
    /// Table is a struct, so an unknown name gives a default entry with null strings, not an
    /// exception or a null result.
    /// </summary>
    static Table TableNamed(string name) => Array.Find(Tables, t => t.name == name);

    /// <summary>Glitter on, pulse on, button on (with a new routine where one is given).</summary>
    void Wake(string tableName, string newDownAction)
    {
        var t = TableNamed(tableName);
        Play(t.particle);
        World.Tweens.PlayById(t.anim);
        var button = Get<SpriteButton>(t.name);
        if (button == null) return;
        // The routine is stored by name, so shower_btn2 and towel_btn2 have to keep matching the
        // strings passed by the completions. A null leaves the button's present routine in place.
        if (newDownAction != null) button.downAction = newDownAction;
        button.enabled = true;
    }

    /// <summary>What a table press does; the three stages are shared by every table.</summary>
    sealed record Press(Table table, Vector2? restScale, bool barReset, float secondWait, string tool, Vector2 toolAt,
        bool bar, string[] dragOn, Action stage2Extra = null, Action stage3Extra = null);

    /// <summary>
    /// Runs in three stages: sound at once, table put to rest after 0.2 s, tool brought in after
    /// secondWait more. For the soap that is 0.4 s after the press, for the cutter 0.5 s.
    /// </summary>
    IEnumerator RunPress(Press p)
    {
        button_sound();
        yield return new WaitForSeconds(0.2f);

        var button = Get<SpriteButton>(p.table.name);
        if (button != null) button.enabled = false;
        // The pulse has to be paused before the scale is reset, or the tween could change it
        // again. A null restScale skips the reset.
        World.Tweens.PauseById(p.table.anim);
        if (p.restScale is Vector2 rest) Named(p.table.name).transform.localScale = new Vector3(rest.X, rest.Y, 1);
        Stop(p.table.particle);
        // Emptied while the bar is still off to the side, so the player does not see the previous
        // step's fill drop to 0. The soap needs no reset as the first step to use the bar.
        if (p.barReset) BarFill().localScale = new Vector3(0, 1, 1);
        p.stage2Extra?.Invoke();
        yield return new WaitForSeconds(p.secondWait);

        p.stage3Extra?.Invoke();
        SlideTo(p.tool, p.toolAt);
        // The tool can be dragged only from here on. The list is separate from the sliding object
        // because the cucumber plate slides as a whole while its two slices are dragged.
        foreach (var d in p.dragOn) Named(d).AddComponent<Girl_Spa_Drag>();
        if (p.bar) SlideTo("Bar", BarShown);
        Play("Entry_Sound");
    }

    static readonly Vector2 One = new(1, 1);

    public IEnumerator soap_btn() => RunPress(new Press(SoapTable, One, false, 0.2f, "Soap", new(2.33f, -0.68f), true, new[] { "Soap" }));

    /// <summary>
    /// The shower rinses the hotspots the soap has used, so they are armed again in stage three,
    /// just before the tool slides in.
    /// </summary>
    public IEnumerator shower_btn() => RunPress(new Press(ShowerTable, One, true, 0.2f, "Shower", new(2.41f, -0.32f), true, new[] { "Shower" },
        stage3Extra: () => ReArm(soap_collider, false)));

    public IEnumerator towel_btn() => RunPress(new Press(TowelTable, new(0.8f, 0.8f), true, 0.2f, "Towel", new(2.51f, -0.68f), true, new[] { "Towel" },
        stage3Extra: () => ReArm(water_collider, false)));

    public IEnumerator eye_brow_btn() => RunPress(new Press(CutterTable, One, false, 0.3f, "Cutter", new(2.7f, -0.02f), false, new[] { "Cutter" }));

    public IEnumerator pimple_btn() => RunPress(new Press(PimpleTable, One, false, 0.3f, "Pimple_Tool", new(2.44f, 0.41f), false, new[] { "Pimple_Tool" }));

    public IEnumerator pimple_clean_btn() => RunPress(new Press(PimpleCleanTable, new(0.7f, 0.7f), false, 0.3f, "Pimple_Cleaner", new(2.49f, -0.97f), false, new[] { "Pimple_Cleaner" }));

    // the mask table keeps whatever scale its paused pulse left it at
    public IEnumerator mask_btn() => RunPress(new Press(MaskTable, null, true, 0.3f, "Mask_Stick", new(2.63f, -0.68f), true, new[] { "Mask_Stick" },
        stage3Extra: () =>
        {
            // This is the first use of these hotspots, so switching the holder on is enough and no
            // re-arming is needed.
            mask_collider.SetActive(true);
            Renderer("Purple_Mask").enabled = true;
        }));

    // the whole plate comes in; the two slices on it are what the player drags
    public IEnumerator cucumber_btn() => RunPress(new Press(CucumberTable, One, false, 0.3f, "Cucumber_Plate", new(2.19f, -1.85f), false,
        new[] { "Cucumber1_Plate", "Cucumber2_Plate" }));

    public IEnumerator shower_btn2() => RunPress(new Press(ShowerTable, One, true, 0.3f, "Shower2", new(2.41f, -0.32f), true, new[] { "Shower2" },
        stage2Extra: () =>
        {
            var water = Renderer("Water_Mask");
            // The first shower left this layer at 10 and the first towel hid it, so both settings
            // are restored before the second rinse. Update lifts it to 10 again when shower2_count
            // reaches 260.
            water.sortingOrder = 7;
            water.enabled = true;
        },
        stage3Extra: () => ReArm(mask_collider, false)));

    // the first towel left the towel hotspots' colliders off; this re-arming turns them back on
    public IEnumerator towel_btn2() => RunPress(new Press(TowelTable, new(0.8f, 0.8f), true, 0.2f, "Towel2", new(2.51f, -0.68f), true, new[] { "Towel2" },
        stage3Extra: () => ReArm(water_collider, true)));

    public IEnumerator steamer_btn() => RunPress(new Press(SteamerTable, new(0.6f, 0.6f), false, 0.3f, "Steamer", new(2.32f, -1.39f), false, new[] { "Steamer" }));

    /// <summary>Hides every mark and shows every hotspot again, then the holder.</summary>
    static void ReArm(GameObject holder, bool withColliders)
    {
        var t = holder.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var hotspot = t.GetChild(i).gameObject;
            // The first child of a hotspot is its mark. Hotspots without children are allowed and
            // are only switched on.
            if (hotspot.transform.childCount > 0) hotspot.transform.GetChild(0).gameObject.SetActive(false);
            hotspot.SetActive(true);
            if (withColliders)
            {
                var bc = hotspot.GetComponent<BoxCollider2D>();
                if (bc != null) bc.enabled = true;
            }
        }
        // The holder comes last, so the hotspots are already reset when they become active in the
        // scene.
        holder.SetActive(true);
    }

    // ---------------------------------------------------------------- completions

    IEnumerator RunComplete(float firstWait, bool win, Action slides, float secondWait, string wakes, string newDownAction = null)
    {
        // The tool starts to leave after firstWait and the next table wakes after secondWait more,
        // usually 0.6 s after the step ended. Waking comes last so the tool is on its way out
        // before the player is invited to press again.
        yield return new WaitForSeconds(firstWait);
        if (win) win_sound();
        Play("Sparkles");
        slides();
        yield return new WaitForSeconds(secondWait);
        Wake(wakes, newDownAction);
    }

    static readonly Vector2 ToolOut = new(5.24f, -0.68f);

    IEnumerator soap_wait() => RunComplete(0.3f, true, () => { SlideTo("Soap", ToolOut); SlideTo("Bar", BarHidden); }, 0.3f, "Shower_Table");
    IEnumerator shower_wait() => RunComplete(0.3f, true, () => { SlideTo("Shower", ToolOut); SlideTo("Bar", BarHidden); }, 0.3f, "Towel_Table");
    IEnumerator towel_wait() => RunComplete(0.3f, true, () => { SlideTo("Towel", ToolOut); SlideTo("Bar", BarHidden); }, 0.3f, "Eye_Brow_Cutter_Table");
    IEnumerator cutter_complete() => RunComplete(0.3f, true, () => SlideTo("Cutter", ToolOut), 0.3f, "Pimple_Table");
    // the check already played the pimples' farewell sound
    IEnumerator pimple_wait() => RunComplete(0.3f, false, () => SlideTo("Pimple_Tool", ToolOut), 0.3f, "Pimple_Clean_Table");
    IEnumerator pimple_clean_wait() => RunComplete(0.3f, true, () => SlideTo("Pimple_Cleaner", new(4.72f, -0.97f)), 0.3f, "Mask_Table");
    IEnumerator mask_wait() => RunComplete(0.3f, true, () => { SlideTo("Bar", BarHidden); SlideTo("Mask_Stick", new(4.9f, -0.68f)); }, 0.3f, "Cucumber_Table");
    /// <summary>
    /// Wakes the shower table for the second time and swaps its routine, since the one used before
    /// would bring in the first shower and its already finished counter.
    /// </summary>
    IEnumerator cucumber_done() => RunComplete(0.2f, true, () => SlideTo("Cucumber_Plate", new(4.57f, -1.85f)), 0.5f, "Shower_Table", "shower_btn2");
    IEnumerator shower2_wait() => RunComplete(0.3f, true, () => { SlideTo("Shower2", ToolOut); SlideTo("Bar", BarHidden); }, 0.3f, "Towel_Table", "towel_btn2");
    IEnumerator towel2_wait() => RunComplete(0.3f, true, () => { SlideTo("Towel2", ToolOut); SlideTo("Bar", BarHidden); }, 0.3f, "Steamer_Table");

    // ---------------------------------------------------------------- cucumbers and clock

    IEnumerator cucumber_wait()
    {
        // The plate leaves at 0.3 s, the clock enters at 0.6 s and starts running at 0.9 s. No
        // table is woken here: the chain rests until clock_complete is invoked and both slices are
        // back on the plate.
        yield return new WaitForSeconds(0.3f);
        SlideTo("Cucumber_Plate", new(5.11f, -1.85f));
        yield return new WaitForSeconds(0.3f);
        SlideTo("Clock", new(-2.07f, -1.69f));
        yield return new WaitForSeconds(0.3f);
        World.Tweens.PlayById("clock_anim");
        Play("Clock_Sound");
    }

    /// <summary>Invoked by the scene once the clock has run.</summary>
    public void clock_complete()
    {
        var hand = Named("Clock1");
        if (hand != null) World.Tweens.RotateLocal(hand, new Vector3(0, 0, -32.543f), 0.3f);
        StartCoroutine(clock_wait());
    }

    IEnumerator clock_wait()
    {
        Stop("Clock_Sound");
        yield return new WaitForSeconds(0.5f);
        SlideTo("Clock", new(-4.52f, -1.69f));
        yield return new WaitForSeconds(0.3f);
        // back to 2.17, a little left of where the table brought it
        SlideTo("Cucumber_Plate", new(2.17f, -1.85f));
        // The slices lying on the eyes become draggable only now, with the plate on its way back
        // to receive them. Girl_Spa_Drag pauses and resumes the two pulses below through the same
        // ids.
        Named("Cucumber1")?.AddComponent<Girl_Spa_Drag>();
        Named("Cucumber2")?.AddComponent<Girl_Spa_Drag>();
        World.Tweens.PlayById("cucumber1_anim");
        World.Tweens.PlayById("cucumber2_anim");
    }

    // ---------------------------------------------------------------- cutter and steamer

    public void cutter_anim_start() => StartCoroutine(cutter_anim());

    /// <summary>
    /// One round lasts 0.4 s: closed at 0.2 s, open at 0.4 s.
    /// </summary>
    IEnumerator cutter_anim()
    {
        yield return new WaitForSeconds(0.2f);
        SetCutterSprite("cutter_close");
        yield return new WaitForSeconds(0.2f);
        SetCutterSprite("cutter_open");
        // The flag is read only at the end of a round, so a cutter that leaves the brow at 0.1 s
        // still closes and opens once before the loop ends. Each further round is a new coroutine.
        if (!cutter_helper) StartCoroutine(cutter_anim());
    }

    /// <summary>The scissors' two frames, named here so the scene's art is made before they snap.</summary>
    public Sprite[] cutterFrames;

    void SetCutterSprite(string sprite)
    {
        var sr = Renderer("Cutter");
        // Prefers a frame from cutterFrames with the wanted name, skipping null entries, and falls
        // back to the sprite store when the array is null or has no match.
        if (sr != null) sr.sprite = cutterFrames?.FirstOrDefault(f => f != null && f.name == sprite) ?? World.Sprites.Get(sprite);
    }

    /// <summary>The steamer reached its place over the face.</summary>
    public void steamer_drag()
    {
        // Called by Girl_Spa_Drag when the steamer enters its region. The bar is emptied here, not
        // at the press, because this step shows it only now.
        SlideTo("Steamer", new(0.15f, -0.47f));
        BarFill().localScale = new Vector3(0, 1, 1);
        SlideTo("Bar", BarShown);
        StartCoroutine(steamer_wait());
    }

    IEnumerator steamer_wait()
    {
        yield return new WaitForSeconds(0.3f);
        Play("Steamer_Sound");
        Play("2D_Fog_01");
        var fill = BarFill();
        // Here time fills the bar, not contacts: the tween takes 2 s and the wait is 2.2 s, so the
        // bar is full shortly before the fog and the sound stop.
        if (fill != null) World.Tweens.Scale(fill.gameObject, new Vector3(1, 1, 1), 2f);
        yield return new WaitForSeconds(2.2f);
        Stop("2D_Fog_01");
        Stop("Steamer_Sound");
        yield return new WaitForSeconds(0.3f);
        SlideTo("Steamer", new(5.19f, -0.47f));
        SlideTo("Bar", BarHidden);
        Play("Skin_Sound");
        yield return new WaitForSeconds(0.5f);
        win_sound();
        Play("ConfettiExplosionRainbowLooped");
        yield return new WaitForSeconds(0.3f);
        // The leaving button appears about 3.6 s after the steamer was placed, and the confetti
        // runs for one more second beside it.
        SlideTo("Next", new(2.55f, 2.63f));
        yield return new WaitForSeconds(1f);
        Stop("ConfettiExplosionRainbowLooped");
    }

    /// <summary>The finishing button: the spa is done, back to the activities.</summary>
    public IEnumerator next()
    {
        yield return new WaitForSeconds(0.3f);
        // The finished mark and the target scene are both written before the load call, so they
        // are already in place when the loading scene starts.
        World.Store.SetInt("spa_done", 1);
        GameManager.For(World).scene_name = "selection";
        World.Scenes.LoadScene(SceneRegistry.Loading);
    }

    // ---------------------------------------------------------------- by name

    float Alpha(string name) => Renderer(name)?.color.a ?? 1f;

    static readonly string[] Pimples = { "Pimple1", "Pimple2", "Pimple3", "Pimple4" };

    bool AllPimples(Func<SpriteRenderer, bool> test)
    {
        foreach (var p in Pimples)
        {
            var sr = Renderer(p);
            // A missing pimple fails the test, so a step is never finished on the strength of
            // objects that could not be found.
            if (sr == null || !test(sr)) return false;
        }
        return true;
    }

    /// <summary>
    /// The fill is the first child of the bar, the same one Girl_Spa_Drag grows. Gives null after
    /// logging when the bar or its child is missing.
    /// </summary>
    Transform BarFill()
    {
        var bar = Named("Bar");
        if (bar == null || bar.transform.childCount == 0) { World.Log.Error("spa: the bar has no fill"); return null; }
        return bar.transform.GetChild(0);
    }

    void SwitchOff(string tool)
    {
        var g = Named(tool);
        if (g == null) return;
        // Removes only the drag component and the collider. The object itself has to stay, because
        // the completion routine still slides it out of view.
        Destroy(g.GetComponent<Girl_Spa_Drag>());
        Destroy(g.GetComponent<BoxCollider2D>());
    }
}
