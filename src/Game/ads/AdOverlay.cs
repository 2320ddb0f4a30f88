using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game.Scenes;

namespace SalonDay.Game;

/// <summary>
/// Draws the simulated adverts on a canvas above everything, kept alive across scene loads: a
/// banner strip, a full-screen interstitial that can be closed after 2 s, and a rewarded video that
/// counts down 5 s and can be closed early without reward. While an advert is up it takes the
/// presses meant for it; it uses no engine buttons, so the selected control stays as it was.
/// </summary>
public class AdOverlay : PersistentSingleton<AdOverlay>
{
    public enum Kind { None, Interstitial, Rewarded }

    public const int SortingOrder = 30000;
    public const float InterstitialCloseAfter = 2f, RewardedLength = 5f;
    static readonly Vector2 BannerSize = new(320, 50), CloseSize = new(80, 80), ClosePos = new(216, 379);

    // the house ads promote our other games
    static readonly string[] BannerApps = HouseGames.Names;

    public Kind FullScreen { get; private set; }
    public AdPosition? Banner { get; private set; }
    public AdNetwork ShownFrom { get; private set; }

    GameObject _banner, _screen, _close, _notice;
    Text _countdown, _headline, _bannerText, _noticeText;
    double _noticeUntil;
    Image _closeImage;
    Action _reward;
    double _shownAt;
    int _headlineTurn;


    protected override void OnSingletonAwake()
    {
        gameObject.name = "AdCanvas";
        if (GetComponent<Canvas>() == null) gameObject.AddComponent<Canvas>().sortingOrder = SortingOrder;
        transform.localScale = new Vector3(1 / Canvas.UnitsPerWorldUnit, 1 / Canvas.UnitsPerWorldUnit, 1);
        var prev = World.Input.Overlay;
        World.Input.Overlay = p => Press(p) || (prev?.Invoke(p) ?? false);
    }

    // ----- banner -----

    public void ShowBanner(AdPosition position)
    {
        if (_banner == null) BuildBanner();
        var half = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) / 2;
        _banner.transform.localPosition = position == AdPosition.TopRight
            ? new Vector3(half.X - BannerSize.X / 2 - 6, half.Y - BannerSize.Y / 2 - 6, 0)
            : new Vector3(0, -half.Y + BannerSize.Y / 2 + 6, 0);
        _bannerText.text = BannerApps[_headlineTurn++ % BannerApps.Length];
        _banner.SetActive(true);
        Banner = position;
    }

    public void HideBanner()
    {
        if (_banner != null) _banner.SetActive(false);
        Banner = null;
    }

    void BuildBanner()
    {
        _banner = Ui.Image(World, transform, "AdBanner", "shell/ad_banner", Vector2.Zero, BannerSize);
        _bannerText = Ui.Label(World, _banner.transform, "AdBannerText", "", new Vector2(-31, 8), new Vector2(144, 24), 16, Ui.Plum);
    }

    // ----- notice -----

    public const float NoticeFor = 2f;

    /// <summary>A short word that a video asked for cannot come now, so a press on a video button is
    /// never met with nothing. It takes no presses and goes by itself.</summary>
    public void ShowNotice(string text)
    {
        if (_notice == null)
        {
            _notice = Ui.Image(World, transform, "AdNotice", "shell/ad_notice", new Vector2(0, 0.3f * Canvas.UnitsPerWorldUnit));
            _noticeText = Ui.Label(World, _notice.transform, "AdNoticeText", "", new Vector2(45, 2), new Vector2(280, 76), 24, Ui.Plum);
        }
        _noticeText.text = text;
        _notice.SetActive(true);
        _noticeUntil = World.Time.timeD + NoticeFor;
    }

    /// <summary>The notice that shows, or null.</summary>
    public string Notice => _notice != null && _notice.activeSelf ? _noticeText.text : null;

    // ----- full screen -----

    public void ShowInterstitial(AdNetwork from) => Open(Kind.Interstitial, from, null);

    public void ShowRewarded(AdNetwork from, Action onComplete) => Open(Kind.Rewarded, from, onComplete);

    void Open(Kind kind, AdNetwork from, Action reward)
    {
        if (_screen != null) Destroy(_screen);
        FullScreen = kind;
        ShownFrom = from;
        _reward = reward;
        _shownAt = World.Time.timeD;
        _screen = new GameObject(World, "AdScreen", transform);
        Ui.Image(World, _screen.transform, "AdDim", null, Vector2.Zero, new Vector2(4000, 4000), new Color(0.16f, 0.06f, 0.22f, 0.8f));
        Ui.Image(World, _screen.transform, "AdCard", kind == Kind.Rewarded ? "shell/ad_rewarded" : "shell/ad_interstitial", Vector2.Zero, new Vector2(480, 800));
        bool rewarded = kind == Kind.Rewarded;
        Ui.Label(World, _screen.transform, "AdTag", "Ad", new Vector2(-196, -372), new Vector2(60, 30), 18, Color.white, Ui.Plum);
        _headline = Ui.Label(World, _screen.transform, "AdHeadline", rewarded ? "Watch for a gift!" : "More fun games!",
            new Vector2(0, 322), new Vector2(330, 50), 30, Color.white, Ui.Plum);
        if (!rewarded) Ui.Label(World, _screen.transform, "AdPillText", "Play free!", new Vector2(0, -272), new Vector2(240, 50), 30, Color.white, Ui.Plum);
        _countdown = Ui.Label(World, _screen.transform, "AdCountdown", "", new Vector2(0, rewarded ? -326 : -345), new Vector2(300, 40),
            rewarded ? 26 : 22, rewarded ? Color.white : Ui.Plum, rewarded ? Ui.Plum : (Color?)null);
        _close = Ui.Image(World, _screen.transform, "AdClose", "shell/ad_close", ClosePos, CloseSize);
        _closeImage = _close.GetComponent<Image>();
        Refresh();
    }

    bool Closable => FullScreen == Kind.Rewarded || World.Time.timeD - _shownAt + 1e-6 >= InterstitialCloseAfter;

    protected override void Update()
    {
        if (_notice != null && _notice.activeSelf && World.Time.timeD >= _noticeUntil) _notice.SetActive(false);
        if (FullScreen == Kind.None) return;
        Refresh();
        if (FullScreen == Kind.Rewarded && World.Time.timeD - _shownAt + 1e-6 >= RewardedLength)
        {
            var reward = _reward;
            World.Log.Info("ads: rewarded video watched to the end");
            Close();
            if (reward != null) World.Guard(this, "rewarded video completion", reward);
        }
    }

    void Refresh()
    {
        double left = (FullScreen == Kind.Rewarded ? RewardedLength : InterstitialCloseAfter) - (World.Time.timeD - _shownAt);
        int secs = Math.Max(0, (int)Math.Ceiling(left - 1e-6));
        if (FullScreen == Kind.Rewarded) _countdown.text = secs > 0 ? $"Reward in {secs}" : "Reward earned!";
        else _countdown.text = secs > 0 ? $"Close in {secs}" : "";
        _closeImage.color = Closable ? Color.white : new Color(1, 1, 1, 0.35f);
    }

    void Close()
    {
        if (_screen != null) Destroy(_screen);
        _screen = null;
        _reward = null;
        FullScreen = Kind.None;
    }

    /// <summary>The back key while a full-screen advert is up: closes it once it may be closed (a rewarded
    /// video pays nothing then) and always swallows the key, so the scene below does not react.</summary>
    public static bool TakeBackKey(World w)
    {
        var o = Existing(w);
        if (o == null || o.FullScreen == Kind.None) return false;
        if (o.Closable)
        {
            if (o.FullScreen == Kind.Rewarded) w.Log.Info("ads: rewarded video closed early, no reward");
            o.Close();
        }
        return true;
    }

    /// <summary>Found by the window's back key in scenes without a back operation of their own.</summary>
    public void Back() => TakeBackKey(World);

    /// <summary>Takes a press (world point) that lands on an advert.</summary>
    bool Press(Vector2 world)
    {
        var p = world * Canvas.UnitsPerWorldUnit;
        if (FullScreen != Kind.None)
        {
            if (Closable && Contains(_close.transform.localPosition, CloseSize * 1.2f, p))
            {
                if (FullScreen == Kind.Rewarded) World.Log.Info("ads: rewarded video closed early, no reward");
                Close();
            }
            return true;
        }
        if (_banner != null && _banner.activeSelf && Contains(_banner.transform.localPosition, BannerSize, p))
        {
            World.Log.Info("ads: banner tapped");
            return true;
        }
        return false;
    }

    static bool Contains(Vector3 centre, Vector2 size, Vector2 p) =>
        Math.Abs(p.X - centre.X) <= size.X / 2 && Math.Abs(p.Y - centre.Y) <= size.Y / 2;
}
