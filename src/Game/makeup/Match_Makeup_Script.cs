using System.Collections;
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// The match-mode makeup controller: the level's target makeup is shown in the target pop-up, then
/// hidden and revealed one category at a time (lens, eye shade, brows, lashes, lipstick, blush). Only
/// the current category's panel is open; a pick shows on the face at once and is judged against the
/// target. The three tool categories count their last judgement when the rubbing reaches its goal.
/// Panels, arrays, picks and tools are the free-style makeup's (<see cref="MakeupScript"/>).
/// </summary>
public class Match_Makeup_Script : MakeupScript
{
    public const float PopUpSmall = 0.4f, PopUpLarge = 1.1f;
    public static readonly Vector2 NextShown = new(2.49f, 2.36f);
    public static readonly Vector3 HomePopUpShown = new(-0.5f, 0, 0), HomePopUpHidden = new(-0.5f, 1577.5f, 0);

    // the last pick of the tool category was right
    bool main_lips_helper, main_blushon_helper, main_eyelash_helper;

    /// <summary>Size state of the target pop-up for its toggle: 0 small, 1 large.</summary>
    int bg_size;

    protected override Type DragType => typeof(Match_Makeup_Drag);

    // ---------------------------------------------------------------- engine callbacks

    protected override void Start() => StartCoroutine(Opening());

    IEnumerator Opening()
    {
        // the target is the first thing a player must see: not under the loading scene's advert
        yield return WhileAdvertShown();
        StartCoroutine(LaughLoop(3.5f, 15f));
        var gm = GameManager.For(World);
        foreach (var c in new[] { Categories.Lens, Categories.EyeBrow, Categories.Lipstick, Categories.Blushon, Categories.EyeShade, Categories.EyeLash })
        {
            var img = PopUpImage(c);
            var target = gm.Get(c.TargetField);
            foreach (var i in CategoryPanels.Matches(SpritesOf(c), target))
                if (img != null) img.sprite = SpritesOf(c)[i];
        }
        yield return new WaitForSeconds(0.5f);
        ScalePopUp(PopUpLarge, 0.5f, Ease.Linear);
        yield return new WaitForSeconds(1.5f);
        foreach (var c in Categories.MatchMakeup) { var img = PopUpImage(c); if (img != null) img.enabled = false; }
        SetScale(Categories.Lens.MatchMakeupImage, 2);
        yield return new WaitForSeconds(0.5f);
        Reveal(Categories.Lens);
        var b = Get<Button>("Match_PopUp");
        if (b != null) b.enabled = true;
        yield return new WaitForSeconds(0.8f);
        ScalePopUp(PopUpSmall, 0.3f, Ease.Linear);
        lens_panel?.SetActive(true);
    }

    protected override void Update()
    {
        foreach (var t in Categories.Tools)
        {
            if (ToolHelper(t) || CountOf(t) < t.Threshold) continue;
            SetToolHelper(t, true);
            HolderOf(t)?.SetActive(false);
            StartCoroutine(t.Finish);
        }
    }

    // ---------------------------------------------------------------- item buttons

    public void lens_panel_work() => Choose(Categories.Lens);
    public void eyeshade_panel_work() => Choose(Categories.EyeShade);
    public void eyebrow_panel_work() => Choose(Categories.EyeBrow);
    public void eyelash_panel_work() => Choose(Categories.EyeLash);
    public void lips_panel_work() => Choose(Categories.Lipstick);
    public void blushon_panel_work() => Choose(Categories.Blushon);

    void Choose(CategoryDef c)
    {
        var sought = Sought(c);
        if (sought == null) return;
        foreach (var i in CategoryPanels.Matches(SpritesOf(c), sought).ToArray()) PutOn(c, i);
        bool right = GameManager.For(World).Get(c.TargetField) == sought;
        World.Log.Info(right ? "right" : "wrong");
        if (Categories.ToolOf(c) is ToolDef t)
        {
            PrepareTool(t);
            SetRight(c, right);
            Play(right ? "Right_Sound" : "Wrong_Sound");
            return;
        }
        if (!right) { Play("Wrong_Sound"); return; }
        Play("Right_Sound");
        StartCoroutine(c.Id switch { "lens" => "lens_complete", "eyeshade" => "eyeshade_complete", _ => "eye_brow_complete" });
    }

    bool Right(CategoryDef c) => c.Id switch
    {
        "lipstick" => main_lips_helper, "blushon" => main_blushon_helper, "eyelash" => main_eyelash_helper, _ => false,
    };

    void SetRight(CategoryDef c, bool v)
    {
        switch (c.Id)
        {
            case "lipstick": main_lips_helper = v; break;
            case "blushon": main_blushon_helper = v; break;
            case "eyelash": main_eyelash_helper = v; break;
        }
    }

    // ---------------------------------------------------------------- completion sequences

    IEnumerator lens_complete() => PickDone(Categories.Lens, 0.2f);
    IEnumerator eyeshade_complete() => PickDone(Categories.EyeShade, 0.2f);
    IEnumerator eye_brow_complete() => PickDone(Categories.EyeBrow, 0.3f);

    IEnumerator PickDone(CategoryDef c, float firstWait)
    {
        yield return new WaitForSeconds(firstWait);
        yield return CloseAndRevealNext(c);
    }

    IEnumerator eyelash_wait() => ToolDone(Categories.EyeLash);
    IEnumerator lipstick_wait() => ToolDone(Categories.Lipstick);
    IEnumerator blushon_wait() => ToolDone(Categories.Blushon);

    IEnumerator ToolDone(CategoryDef c)
    {
        yield return new WaitForSeconds(0.3f);
        // a wrong last pick: the hotspots stay hidden, the tool stays out, the panel stays open
        if (!Right(c)) yield break;
        var t = Categories.ToolOf(c);
        FreezeTool(t);
        SlideTo(t.Name, t.Away);
        yield return new WaitForSeconds(0.2f);
        if (c != Categories.Blushon) { yield return CloseAndRevealNext(c); yield break; }

        Play("Proud_Sound");
        Play(Confetti);
        blushon_panel?.SetActive(false);
        yield return new WaitForSeconds(0.3f);
        SlideTo("Next", NextShown);
        yield return new WaitForSeconds(1.5f);
        Stop(Confetti);
    }

    /// <summary>Closes the finished panel with praise, enlarges the pop-up to reveal the next
    /// category's target, then shrinks it and opens the next panel.</summary>
    IEnumerator CloseAndRevealNext(CategoryDef c)
    {
        int k = Array.IndexOf(Categories.MatchMakeup, c);
        var next = Categories.MatchMakeup[k + 1];
        PanelOf(c)?.SetActive(false);
        win_sound();
        Play(Sparkles);
        yield return new WaitForSeconds(0.3f);
        ScalePopUp(PopUpLarge, 0.3f, Ease.Linear);
        SetScale(next.MatchMakeupImage, 2);
        yield return new WaitForSeconds(0.3f);
        Reveal(next);
        yield return new WaitForSeconds(1f);
        ScalePopUp(PopUpSmall, 0.3f, Ease.Linear);
        PanelOf(next)?.SetActive(true);
    }

    void Reveal(CategoryDef c)
    {
        var img = PopUpImage(c);
        if (img == null) return;
        World.Tweens.Scale(img.gameObject, new Vector3(1, 1, 0), 0.3f).SetEase(Ease.OutBack);
        img.enabled = true;
    }

    // ---------------------------------------------------------------- the target pop-up

    public void match_popup_btn() => MatchLevel.Toggle(this, ref bg_size, PopUpSmall, PopUpLarge);

    void ScalePopUp(float s, float time, Ease ease) => MatchLevel.ScalePopUp(World, s, ease, time);

    void SetScale(string name, float s)
    {
        var g = Named(name);
        if (g != null) g.transform.localScale = new Vector3(s, s, 0);
    }

    Image PopUpImage(CategoryDef c) => World.FindIncludingInactive(c.MatchMakeupImage)?.GetComponent<Image>();

    // ---------------------------------------------------------------- home, leave, next

    public IEnumerator home() => MatchLevel.Home(World, HomePopUpShown);

    public void stay_btn() => MatchLevel.Stay(World, HomePopUpHidden);

    public void leave_btn() => MatchLevel.Leave(this);

    /// <summary>The device's back key asks, as "Home" does; a second press while asking stays.</summary>
    public void Back() => MatchLevel.Back(this, stay_btn, home);

    public IEnumerator next()
    {
        yield return new WaitForSeconds(0.3f);
        SceneRegistry.GoTo(World, "level_dressup");
    }
}
