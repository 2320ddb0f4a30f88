using System.Collections;
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>Studio splash: the title bounces in, then the privacy splash follows.</summary>
public class Account_Splash_Script : Behaviour
{
    protected override void Start() => StartCoroutine(Splash());

    IEnumerator Splash()
    {
        // the privacy splash comes next: the host readies it while the logo shows
        World.Scenes.Expect(World.Scenes.ActiveIndex + 1);
        yield return new WaitForSeconds(0.5f);
        var title = World.Find("Title");
        var sr = title?.GetComponent<SpriteRenderer>();
        if (sr != null) sr.enabled = true;
        World.Tweens.Scale(title, new Vector3(1.3f, 1.3f, 0), 0.5f).SetEase(Ease.OutBounce);
        yield return new WaitForSeconds(2.5f);
        var sound = World.Find("Sound");
        if (sound != null) World.DontDestroyOnLoad(sound);
        else World.Log.Error("studio splash: no \"Sound\" object to carry over");
        World.Scenes.LoadScene(World.Scenes.ActiveIndex + 1);
    }
}

/// <summary>The four steps of the progress bar, shared by the privacy splash and the loading scene.</summary>
public static class ProgressSteps
{
    public static readonly float[] X = { 0.59f, 1.17f, 1.91f, 2.63f };
    public const float MoveTime = 0.3f;

    public static void MoveTo(World w, int step) => w.Tweens.MoveLocalX(w.Find("DepthMask"), X[step], MoveTime);
}

/// <summary>Privacy splash: waits once for the player's acceptance, then runs the bar into the main menu.</summary>
public class SplashManager : Behaviour
{
    public GameObject policyPanel;
    public string url;

    protected override void Awake() => url ??= GameSettings.For(World).PrivacyLink;

    protected override void Start()
    {
        World.Scenes.Expect(World.Scenes.ActiveIndex + 1); // the main menu, readied while the bar runs
        if (World.Store.GetInt("accept") == 1) Begin();
    }

    public void Accept()
    {
        World.Store.SetInt("accept", 1);
        Begin();
    }

    public void Policy() => World.Url.Open(url);

    void Begin()
    {
        if (policyPanel != null) policyPanel.SetActive(false);
        StartCoroutine(Progress());
    }

    IEnumerator Progress()
    {
        yield return new WaitForSeconds(1);
        World.Store.SetInt("sound_info", 0);
        for (int i = 0; i < ProgressSteps.X.Length; i++)
        {
            ProgressSteps.MoveTo(World, i);
            yield return new WaitForSeconds(1);
        }
        var sound = World.Find("Sound");
        if (sound != null) Destroy(sound);
        World.Scenes.LoadScene(World.Scenes.ActiveIndex + 1);
    }
}

/// <summary>Loading scene: a tip, the bar, an interstitial, then the scene named by the session record.</summary>
public class Loading_Script : Behaviour
{
    public string[] t = Array.Empty<string>();

    protected override void Start() => StartCoroutine(Load());

    IEnumerator Load()
    {
        // the host gets the next scene ready (its art, its code) while the tip and the bar show
        if (SceneRegistry.IndexOf(GameManager.For(World).scene_name) is int next) World.Scenes.Expect(next);
        var tips = World.Get<Text>("Tips");
        if (tips != null && t.Length > 0) tips.text = t[World.Random.Range(0, t.Length)];
        yield return new WaitForSeconds(1);
        ProgressSteps.MoveTo(World, 0);
        yield return new WaitForSeconds(1.5f);
        ProgressSteps.MoveTo(World, 1);
        yield return new WaitForSeconds(1.5f);
        ProgressSteps.MoveTo(World, 2);
        yield return new WaitForSeconds(1);
        ProgressSteps.MoveTo(World, 3);
        AdService.ShowInterstitial(World, AdNetwork.Admob);
        yield return new WaitForSeconds(1);
        var key = GameManager.For(World).scene_name;
        if (SceneRegistry.IndexOf(key) is int index) World.Scenes.LoadScene(index);
        else
        {
            // a wrong key must not leave the player on the loading screen for ever
            World.Log.Error($"loading scene: unknown scene key '{key}'; going to the main menu");
            World.Scenes.LoadScene(SceneRegistry.MainMenu);
        }
    }
}

/// <summary>Main menu: starts a music track, asks for a banner and slides the menu in.</summary>
public class MainMenu_Script : Behaviour
{
    protected override void Start()
    {
        World.Scenes.Expect(SceneRegistry.ModeSelection); // where Play leads
        StartCoroutine(Open());
    }

    IEnumerator Open()
    {
        var music = World.Find("BackGround_Sound");
        if (music == null) World.Log.Error("main menu: no \"BackGround_Sound\"");
        else
        {
            var tracks = music.transform.Children.Select(c => c.gameObject.GetComponent<AudioSource>()).ToArray();
            foreach (var a in tracks) a?.Stop();
            int i = World.Random.Range(0, 3);
            var track = i < tracks.Length ? tracks[i] : null;
            if (track != null && !track.isPlaying)
            {
                track.Play();
                World.Store.SetInt("sound_play", i);
            }
        }
        AdService.DestroyBanner(World);
        AdService.ShowBanner(World, AdPosition.TopRight);
        yield return new WaitForSeconds(0.5f);
        World.Tweens.MoveLocal(World.Find("Title"), new Vector3(-0.02f, 2.77f, 0), 0.3f).SetEase(Ease.OutBack);
        yield return new WaitForSeconds(0.3f);
        World.Tweens.MoveLocal(World.Find("Play_Button"), new Vector3(-0.25f, -2.22f, 0), 0.3f).SetEase(Ease.OutBack);
        yield return new WaitForSeconds(0.3f);
        World.Tweens.MoveLocal(World.Find("More"), new Vector3(-2.31f, -4.04f, 0), 0.3f);
        World.Tweens.MoveLocal(World.Find("Rate"), new Vector3(2.21f, -4.04f, 0), 0.3f);
    }

    IEnumerator play()
    {
        yield return new WaitForSeconds(0.3f);
        World.Scenes.LoadScene(SceneRegistry.ModeSelection);
    }

    IEnumerator rate()
    {
        yield return new WaitForSeconds(0.3f);
        World.Url.Open(GameSettings.For(World).RateLink);
    }

    IEnumerator more()
    {
        yield return new WaitForSeconds(0.3f);
        World.Url.Open(GameSettings.For(World).MoreGamesLink);
    }
}

/// <summary>Keeps the music object alive across scene loads.</summary>
public class BgSoundScript : Behaviour
{
    protected override void Start() => World.DontDestroyOnLoad(gameObject);
}

/// <summary>Shows and hides a menu panel.</summary>
public class UIManager : Behaviour
{
    public GameObject panelMenu;

    protected override void Awake() => panelMenu?.SetActive(false);
    public void ShowMenu() => panelMenu?.SetActive(true);
    public void HideMenu() => panelMenu?.SetActive(false);
}

/// <summary>Draws the bar's filled part up to where its "DepthMask" has slid: the mask starts over
/// the whole window and uncovers it from the left.</summary>
public class ProgressBarView : Behaviour
{
    public Transform depthMask;
    public Image fill;
    /// <summary>Mask x at which the bar is empty, and the window's width, in the mask's parent units.</summary>
    public float emptyX = -2.9f, width = 5.54f;

    protected override void Start() => Refresh();
    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (depthMask == null || fill == null) return;
        fill.fillAmount = Math.Clamp((depthMask.localPosition.X - emptyX) / width, 0, 1);
    }
}
