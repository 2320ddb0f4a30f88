using System.Collections;
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// The free-style makeup controller: the main panel opens one of six category panels; a pick shows on
/// the face at once and goes into the session record; lens, eye shade and brows are done at the pick,
/// lipstick, lashes and blush when their tool has been rubbed over enough hotspots. All six done brings
/// "Next" in with confetti. Locked items open with a rewarded video, for good.
/// </summary>
public class Free_Makeup_Script : MakeupScript
{
    public GameObject main_panel;

    bool main_helper;
    bool main_lips_helper, main_blushon_helper, main_eyelash_helper, main_lens_helper, main_eyebrow_helper, main_eyeshade_helper;

    public static readonly Vector2 BackShown = new(-2.59f, -1.84f), BackHidden = new(-4.38f, -1.84f), NextShown = new(2.56f, 2.19f);

    protected override Type DragType => typeof(Free_Makeup_Drag);

    // ---------------------------------------------------------------- engine callbacks

    protected override void Start()
    {
        foreach (var c in Categories.Makeup) RewardedUnlock.RestoreAll(World, PanelOf(c), c);
        StartCoroutine(LaughLoop(3.5f, 15f));
    }

    protected override void Update()
    {
        foreach (var t in Categories.Tools)
        {
            if (ToolHelper(t) || CountOf(t) < t.Threshold) continue;
            SetToolHelper(t, true);
            FreezeTool(t);
            HolderOf(t)?.SetActive(false);
            StartCoroutine(t.Finish);
        }
        if (!main_helper && main_lips_helper && main_blushon_helper && main_eyelash_helper && main_lens_helper && main_eyebrow_helper
            && main_eyeshade_helper)
        {
            main_helper = true;
            Play("Proud_Sound");
            SlideTo("Next", NextShown);
            ConfettiBurst(1.5f);
        }
    }

    // ---------------------------------------------------------------- category buttons

    public IEnumerator _table_lipstick() => OpenCategory(Categories.Lipstick);
    public IEnumerator _table_eyelens() => OpenCategory(Categories.Lens);
    public IEnumerator _table_eyeshade() => OpenCategory(Categories.EyeShade);
    public IEnumerator _table_eyelash() => OpenCategory(Categories.EyeLash);
    public IEnumerator _table_eyebrow() => OpenCategory(Categories.EyeBrow);
    public IEnumerator _table_blushon() => OpenCategory(Categories.Blushon);

    IEnumerator OpenCategory(CategoryDef c)
    {
        button_sound();
        yield return new WaitForSeconds(0.2f);
        main_panel?.SetActive(false);
        foreach (var other in Categories.Makeup) PanelOf(other)?.SetActive(other == c);
        SlideTo("Back", BackShown);
        Play("Entry_Sound");
    }

    public IEnumerator back()
    {
        button_sound();
        yield return new WaitForSeconds(0.2f);
        SlideTo("Back", BackHidden);
        foreach (var c in Categories.Makeup) PanelOf(c)?.SetActive(false);
        yield return new WaitForSeconds(0.2f);
        main_panel?.SetActive(true);
        foreach (var t in Categories.Tools) SlideTo(t.Name, t.Away);
    }

    /// <summary>The device's back key: out of an open category like "Back"; from the main panel, back to
    /// the activities without finishing the makeup. An advert on top is closed first.</summary>
    public void Back()
    {
        // an advert on top takes the key (a video closed early pays nothing), not the scene under it
        if (AdOverlay.TakeBackKey(World)) return;
        if (Categories.Makeup.Any(c => PanelOf(c) is GameObject p && p.activeSelf)) StartCoroutine(back());
        else if (!_leaving) StartCoroutine(leave());
    }

    bool _leaving;

    IEnumerator leave()
    {
        if (_leaving) yield break;
        _leaving = true;
        button_sound();
        yield return new WaitForSeconds(0.3f);
        SceneRegistry.GoTo(World, "selection");
    }

    public IEnumerator next()
    {
        if (_leaving) yield break;
        _leaving = true;
        yield return new WaitForSeconds(0.2f);
        World.Store.SetInt("girl_makeup_done", 1);
        SceneRegistry.GoTo(World, "selection");
    }

    // ---------------------------------------------------------------- item buttons

    public void lips_panel_work() => Choose(Categories.Lipstick);
    public void lens_panel_work() => Choose(Categories.Lens);
    public void eyeshade_panel_work() => Choose(Categories.EyeShade);
    public void eyelash_panel_work() => Choose(Categories.EyeLash);
    public void eyebrow_panel_work() => Choose(Categories.EyeBrow);
    public void blushon_panel_work() => Choose(Categories.Blushon);

    void Choose(CategoryDef c)
    {
        button_sound();
        var sought = Sought(c);
        var gm = GameManager.For(World);
        foreach (var i in CategoryPanels.Matches(SpritesOf(c), sought).ToArray())
        {
            var face = PutOn(c, i);
            gm.Set(c.SessionField, face?.sprite?.name ?? sought);
            if (c.Kind != LookKind.Pick) continue;
            SetDone(c);
            win_sound();
            Play(Sparkles);
        }
        // a tool comes out whether or not the item had a face sprite
        if (Categories.ToolOf(c) is ToolDef t) PrepareTool(t);
    }

    // ---------------------------------------------------------------- tool finish

    IEnumerator lipstick_wait() => ToolFinished(Categories.ToolNamed("Lipstick"));
    IEnumerator blushon_wait() => ToolFinished(Categories.ToolNamed("Blushon"));
    IEnumerator eyelash_wait() => ToolFinished(Categories.ToolNamed("EyeLash"));

    IEnumerator ToolFinished(ToolDef t)
    {
        yield return new WaitForSeconds(0.3f);
        win_sound();
        Play(Sparkles);
        SlideTo(t.Name, t.Away);
        SetDone(Array.Find(Categories.Makeup, c => c.Tool == t.Name));
        StartCoroutine(back());
    }

    /// <summary>The tick on a category button of the main panel, shown once the category is done.</summary>
    public const string DoneMark = "Done";

    void SetDone(CategoryDef c)
    {
        main_panel?.transform.Find("cat_" + c.Id + "/" + DoneMark)?.gameObject.SetActive(true);
        switch (c.DoneFlag)
        {
            case "main_lips_helper": main_lips_helper = true; break;
            case "main_blushon_helper": main_blushon_helper = true; break;
            case "main_eyelash_helper": main_eyelash_helper = true; break;
            case "main_lens_helper": main_lens_helper = true; break;
            case "main_eyebrow_helper": main_eyebrow_helper = true; break;
            case "main_eyeshade_helper": main_eyeshade_helper = true; break;
        }
    }

    // ---------------------------------------------------------------- unlocks

    public void ShowRewardedVideo() => RewardedUnlock.Request(World, Categories.Lipstick, Thanks);
    public void ShowRewardedVideo2() => RewardedUnlock.Request(World, Categories.Lens, Thanks);
    public void ShowRewardedVideo3() => RewardedUnlock.Request(World, Categories.EyeShade, Thanks);
    public void ShowRewardedVideo4() => RewardedUnlock.Request(World, Categories.EyeLash, Thanks);
    public void ShowRewardedVideo5() => RewardedUnlock.Request(World, Categories.EyeBrow, Thanks);
    public void ShowRewardedVideo6() => RewardedUnlock.Request(World, Categories.Blushon, Thanks);

    // a video watched to the end is thanked with a chime, as in the dress-ups
    void Thanks(GameObject item) => win_sound();
}
