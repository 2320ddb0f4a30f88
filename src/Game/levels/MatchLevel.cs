using System.Collections;
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// What the two halves of a match level do alike, written once: the target pop-up's size toggle, and
/// "Home" with its stay-or-leave pop-up (and the device's back key, which asks the same way). The
/// controllers' named operations are one-liners into this; each passes its own sizes and positions.
/// </summary>
public static class MatchLevel
{
    public const string PopUp = "Match_PopUp", HomePopUp = "Home_PopUp", HomeButton = "Home";

    /// <summary>The toggle: from large to small, or small to large; <paramref name="bgSize"/> is the
    /// controller's own state, which the reveal sequences do not touch.</summary>
    public static void Toggle(SceneScript s, ref int bgSize, float small, float large)
    {
        s.button_sound();
        if (bgSize == 1) { ScalePopUp(s.World, small, Ease.Linear); bgSize = 0; }
        else if (bgSize == 0) { ScalePopUp(s.World, large, Ease.Linear); bgSize = 1; }
    }

    public static void ScalePopUp(World w, float scale, Ease ease, float time = 0.3f)
    {
        var p = w.Find(PopUp);
        if (p != null) w.Tweens.Scale(p, new Vector3(scale, scale, 0), time).SetEase(ease);
    }

    public static IEnumerator Home(World w, Vector3 shown)
    {
        yield return new WaitForSeconds(0.2f);
        SetHome(w, false);
        yield return new WaitForSeconds(0.2f);
        var pop = w.Find(HomePopUp);
        if (pop != null) w.Tweens.MoveLocal(pop, shown, 0.3f).SetEase(Ease.OutBack);
        yield return new WaitForSeconds(0.15f);
        SceneFx.Play(w, "PopUp_Sound");
        yield return new WaitForSeconds(0.3f);
        SceneFx.Play(w, "Leave_Sound");
    }

    public static void Stay(World w, Vector3 hidden)
    {
        SceneFx.Play(w, "PopUp_Back_Sound");
        var pop = w.Find(HomePopUp);
        if (pop != null) w.Tweens.MoveLocal(pop, hidden, 0.3f).SetEase(Ease.InBack);
        SetHome(w, true);
    }

    /// <summary>Leaves the level for mode selection, directly: its progress is lost.</summary>
    public static void Leave(SceneScript s)
    {
        s.button_sound();
        s.World.Scenes.LoadScene(SceneRegistry.ModeSelection);
    }

    /// <summary>The back key: an advert first; while the home pop-up asks, it stays; else it asks.</summary>
    public static void Back(SceneScript s, Action stay, Func<IEnumerator> home)
    {
        var w = s.World;
        if (AdOverlay.TakeBackKey(w)) return;
        var pop = w.Find(HomePopUp);
        if (pop != null && pop.transform.localPosition.Y < 400) { stay(); return; }
        if (w.Get<SpriteButton>(HomeButton) is not { enabled: true } b) return;
        // off at once, so a second press cannot ask twice
        b.enabled = false;
        s.StartCoroutine(home());
    }

    static void SetHome(World w, bool on)
    {
        var b = w.Get<SpriteButton>(HomeButton);
        if (b != null) b.enabled = on;
    }
}
