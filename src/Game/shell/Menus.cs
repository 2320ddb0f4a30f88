/*
 * Runs the menu screens: mode choice with its settings pop-up, the activity tiles, the timed rate
 * prompt and a simple back button. Short coroutines wait a moment and then change scene, either
 * directly by build index or by key through SceneRegistry.GoTo, which passes through the loading
 * scene. Switches and progress live as integers in World.Store, which other scenes also read and
 * write. The Back methods offer the key to an advert first, and the two selection screens then
 * offer it to the rate prompt before acting on it themselves.
 */
using System.Collections;
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>Mode selection: free style, match mode, home, and the settings pop-up with its switches.</summary>
public class Mode_Selection_Script : Behaviour
{
    public GameObject setting_panel;

    // from the settings press until the pop-up is closed again; closing from the close press on
    bool _popUp, _closing;

    /// <summary>
    /// The pop-up's content is the panel's first child; null when the panel is unset or has no
    /// children.
    /// </summary>
    Transform Body => setting_panel != null && setting_panel.transform.childCount > 0 ? setting_panel.transform.GetChild(0) : null;
    /// <summary>
    /// Finds icons by child position, so reordering the children under Body breaks Start, which
    /// expects the sound icon at 2 and the voice-over icon at 4. Too few children gives null, which
    /// SetIcon ignores.
    /// </summary>
    Image Icon(int child) => Body != null && Body.childCount > child ? Body.GetChild(child).gameObject.GetComponent<Image>() : null;

    protected override void Start()
    {
        SetIcon(Icon(2), World.Store.GetInt("sound_info"));
        SetIcon(Icon(4), World.Store.GetInt("voiceover_info"));
    }

    /// <summary>
    /// The stored state reads 0 for on and 1 for off; any other value leaves the sprite as it is.
    /// </summary>
    void SetIcon(Image img, int state)
    {
        if (img == null) return;
        if (state == 0) img.sprite = World.Sprites.Get("on");
        else if (state == 1) img.sprite = World.Sprites.Get("off");
    }

    /// <summary>
    /// Keeps the two mode buttons from being pressed behind the pop-up: off when settings open, on
    /// again once Closed has finished.
    /// </summary>
    void SetModeButtons(bool on)
    {
        foreach (var n in new[] { "FreeStyle", "MatchMode" })
        {
            var b = World.Get<SpriteButton>(n);
            if (b != null) b.enabled = on;
        }
    }

    IEnumerator free()
    {
        yield return new WaitForSeconds(0.3f);
        World.Scenes.LoadScene(SceneRegistry.ActivitySelection);
    }

    IEnumerator match()
    {
        yield return new WaitForSeconds(0.3f);
        World.Scenes.LoadScene(SceneRegistry.LevelSelection);
    }

    /// <summary>
    /// Goes by key and so through the loading scene, while free and match load their scenes
    /// directly.
    /// </summary>
    IEnumerator home()
    {
        yield return new WaitForSeconds(0.3f);
        SceneRegistry.GoTo(World, "home");
    }

    IEnumerator setting()
    {
        // Set before the wait, so a back key pressed during these 0.2 s is swallowed instead of
        // leading home.
        _popUp = true;
        SetModeButtons(false);
        yield return new WaitForSeconds(0.2f);
        // Activated before the lookup by name that follows, so objects under the panel are active
        // by then.
        setting_panel?.SetActive(true);
        World.Tweens.MoveLocal(World.Find("Setting_Bg"), new Vector3(-6.5f, -5.79f, 0), 0.3f).SetEase(Ease.OutBack);
        World.Get<AudioSource>("PopUp_Sound")?.Play();
    }

    public void cross_btn()
    {
        // From here until Closed ends, Back ignores the key and can't start a second closing.
        _closing = true;
        World.Get<AudioSource>("PopUp_Back_Sound")?.Play();
        World.Tweens.MoveLocal(World.Find("Setting_Bg"), new Vector3(-6.5f, 892.5f, 0), 0.3f).SetEase(Ease.InBack);
        StartCoroutine(Closed());
    }

    IEnumerator Closed()
    {
        // Must outlast the 0.3 s slide started in cross_btn, or the panel would vanish on its way
        // out.
        yield return new WaitForSeconds(0.5f);
        setting_panel?.SetActive(false);
        SetModeButtons(true);
        _popUp = _closing = false;
    }

    /// <summary>The back key: an advert or a pop-up on screen is closed first; otherwise it is the home button.</summary>
    public void Back()
    {
        // The || stops at the first taker, so one key press closes one thing: with an advert and
        // the prompt both up, the advert goes first.
        if (AdOverlay.TakeBackKey(World) || Rate_Script.TakeBackKey(World)) return;
        if (_popUp)
        {
            // while it is still sliding in or already leaving, the key waits like the buttons do
            if (!_closing && setting_panel != null && setting_panel.activeSelf) cross_btn();
            return;
        }
        StartCoroutine(home());
    }

    /// <summary>
    /// "sound_play" is the child index that MainMenu_Script stores when it starts a track. With
    /// three tracks 0 to 2 are valid; 3 is logged and gives null, which sound_btn skips.
    /// </summary>
    AudioSource RunningTrack()
    {
        var music = World.Find("BackGround_Sound");
        int i = World.Store.GetInt("sound_play");
        if (music == null || i < 0 || i >= music.transform.childCount) { World.Log.Error($"music switch: no track {i} under \"BackGround_Sound\""); return null; }
        return music.transform.GetChild(i).gameObject.GetComponent<AudioSource>();
    }

    /// <summary>
    /// Flips the stored state, the icon and the running track together. SplashManager sets
    /// "sound_info" back to 0 whenever its progress bar runs, so the off state doesn't outlast that
    /// splash.
    /// </summary>
    public void sound_btn()
    {
        int state = World.Store.GetInt("sound_info");
        if (state == 0)
        {
            World.Store.SetInt("sound_info", 1);
            SetIcon(World.Get<Image>("Sound_Button"), 1);
            RunningTrack()?.Pause();
        }
        else if (state == 1)
        {
            World.Store.SetInt("sound_info", 0);
            SetIcon(World.Get<Image>("Sound_Button"), 0);
            RunningTrack()?.Play();
        }
    }

    public void voiceover_btn()
    {
        int state = World.Store.GetInt("voiceover_info");
        if (state == 0)
        {
            World.Store.SetInt("voiceover_info", 1);
            SetIcon(World.Get<Image>("VoiceOver_Button"), 1);
        }
        else if (state == 1)
        {
            World.Store.SetInt("voiceover_info", 0);
            SetIcon(World.Get<Image>("VoiceOver_Button"), 0);
        }
        // Apply is handed no state, just the World, so keep the store writes above this call.
        VoiceOver.Apply(World);
    }

    public void more_btn() => World.Url.Open(GameSettings.For(World).MoreGamesLink);
    /// <summary>
    /// Leaves "rate_done" alone, so the timed prompt can still appear after this button was used.
    /// </summary>
    public void rate_btn() => World.Url.Open(GameSettings.For(World).RateLink);
    public void privacy_btn() => World.Url.Open(GameSettings.For(World).PrivacyLink);
}

/// <summary>Activity selection: each done flag opens the tile that follows it.</summary>
public class Selection_Script : Behaviour
{
    /// <summary>Flag, lock sprite, objects turned to full colour, sprite button.</summary>
    public static readonly (string flag, string lockName, string[] colour, string button)[] Unlocks =
    {
        ("spa_done", "Makeup_Lock", new[] { "Makeup", "Makeup_Text" }, "Makeup"),
        ("girl_makeup_done", "Girl_Dressup_Lock", new[] { "Girl_Dressup", "Girl_Dressup_Text" }, "Girl_Dressup"),
        ("girl_dressup_done", "Boy_Dressup_Lock", new[] { "Boy_Dressup", "Boy_Dressup_Text" }, "Boy_Dressup"),
        ("boy_dressup_done", null, new[] { "Camera" }, "Camera"),
    };

    /// <summary>
    /// Rows are checked independently, and one whose flag isn't 1 keeps the look the scene was
    /// built with. With just "spa_done" at 1, "Makeup_Lock" is hidden, "Makeup" and its text turn
    /// white and the "Makeup" button goes on. Flags are read once here, so a later change shows the
    /// next time this runs.
    /// </summary>
    protected override void Start()
    {
        foreach (var (flag, lockName, colour, button) in Unlocks)
        {
            if (World.Store.GetInt(flag) != 1) continue;
            if (lockName != null)
            {
                var lr = World.Get<SpriteRenderer>(lockName);
                if (lr != null) lr.enabled = false;
            }
            foreach (var n in colour)
            {
                var g = World.Find(n);
                if (g == null) { World.Log.Error($"activity selection: no \"{n}\""); continue; }
                // A name may carry a SpriteRenderer or a Graphic, so both are tried and a missing
                // one is skipped.
                var sr = g.GetComponent<SpriteRenderer>();
                if (sr != null) sr.color = Color.white;
                var gr = g.GetComponent<Graphic>();
                if (gr != null) gr.color = Color.white;
            }
            // LockedArt checks this enabled state in its LateUpdate, so a tile using it changes to
            // its open art without further calls.
            var b = World.Get<SpriteButton>(button);
            if (b != null) b.enabled = true;
            if (button == "Camera")
            {
                var wobble = World.Get<ButtonEffect>("Camera");
                if (wobble != null) wobble.enabled = true;
            }
        }
    }

    /// <summary>
    /// The key must match an entry of SceneRegistry.Keys exactly; Loading_Script sends an unknown
    /// one to the main menu.
    /// </summary>
    IEnumerator Go(string key)
    {
        yield return new WaitForSeconds(0.5f);
        SceneRegistry.GoTo(World, key);
    }

    IEnumerator _spa() => Go("spa");
    IEnumerator _makeup() => Go("free_makeup");
    IEnumerator _girl_dressup() => Go("free_dressup");
    IEnumerator _boy_dressup() => Go("boy_dressup");
    IEnumerator camera() => Go("screenshot");

    IEnumerator back()
    {
        yield return new WaitForSeconds(0.2f);
        World.Scenes.LoadScene(SceneRegistry.ModeSelection);
    }

    /// <summary>The back key: closes an advert or the rate prompt first, else acts as the back button.</summary>
    public void Back()
    {
        if (AdOverlay.TakeBackKey(World) || Rate_Script.TakeBackKey(World)) return;
        StartCoroutine(back());
    }
}

/// <summary>The rate prompt: slides in after 100 to 120 s unless the player has rated.</summary>
public class Rate_Script : Behaviour
{
    public string rate_url;
    /// <summary>
    /// Local positions the prompt slides between. It is moved, not deactivated, so its own
    /// coroutines can go on running while it is out of view.
    /// </summary>
    public static readonly Vector3 Shown = new(-0.5f, 4.5f, 0), Hidden = new(0.5f, 1510.5f, 0);
    public const float MinWait = 100, MaxWait = 120;

    protected override void Awake() => rate_url ??= GameSettings.For(World).RateLink;

    /// <summary>On screen and not yet answered.</summary>
    public bool Showing { get; private set; }

    protected override void Start() => StartCoroutine(Prompt());

    /// <summary>The back key on a scene with the prompt up answers "no thanks"; false when it is not up.</summary>
    public static bool TakeBackKey(World w)
    {
        var r = w.FindObjectOfType<Rate_Script>();
        if (r == null || !r.Showing) return false;
        r.no_thanks();
        return true;
    }

    IEnumerator Prompt()
    {
        yield return new WaitForSeconds(World.Random.Range(MinWait, MaxWait));
        // Read after the wait, so a rating stored in the meantime still cancels the prompt.
        if (World.Store.GetInt("rate_done") != 0) yield break;
        // Set before the slide starts, so the back key can dismiss the prompt while it is still
        // moving in.
        Showing = true;
        World.Tweens.MoveLocal(gameObject, Shown, 0.3f).SetEase(Ease.OutBack);
        yield return new WaitForSeconds(0.2f);
        World.Get<AudioSource>("PopUp_Sound")?.Play();
    }

    public void rate_btn()
    {
        // Cleared first, so during the closing delay TakeBackKey returns false and the key passes
        // on to the scene.
        Showing = false;
        World.Get<AudioSource>("Button_Sound1")?.Play();
        World.Url.Open(rate_url);
        World.Store.SetInt("rate_done", 1);
        StartCoroutine(Close());
    }

    /// <summary>
    /// Stores nothing, so the prompt may come again when a new instance starts its timer; this one
    /// asks once.
    /// </summary>
    public void no_thanks()
    {
        Showing = false;
        World.Get<AudioSource>("Button_Sound2")?.Play();
        StartCoroutine(Close());
    }

    IEnumerator Close()
    {
        yield return new WaitForSeconds(0.4f);
        World.Tweens.MoveLocal(gameObject, Hidden, 0.3f).SetEase(Ease.InBack);
        World.Get<AudioSource>("PopUp_Back_Sound")?.Play();
    }
}

/// <summary>Back button of a scene whose content is still to come.</summary>
public class PlaceholderBack : Behaviour
{
    /// <summary>
    /// Used when backKey is null, and the default -1 names no scene, so set one of the two fields
    /// before back runs. If both are set, backKey wins.
    /// </summary>
    public int backIndex = -1;
    public string backKey;

    IEnumerator back()
    {
        yield return new WaitForSeconds(0.3f);
        if (backKey != null) SceneRegistry.GoTo(World, backKey);
        else World.Scenes.LoadScene(backIndex);
    }

    /// <summary>The back key: closes an advert first, else acts as the back button.</summary>
    public void Back()
    {
        if (AdOverlay.TakeBackKey(World)) return;
        StartCoroutine(back());
    }
}
