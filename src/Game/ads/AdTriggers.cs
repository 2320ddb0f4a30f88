using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>A bottom banner while its scene runs; offers an interstitial and a rewarded video to buttons.</summary>
public class CallingAds : Behaviour
{
    // where the banner was before this scene moved it; put back when the scene ends, so the
    // scenes after it (laid out around the top-right banner) never get a banner over their buttons
    AdPosition? _before;
    bool _moved;

    protected override void Start()
    {
        _before = AdOverlay.Existing(World)?.Banner;
        AdmobController.InstanceIn(World).RequestBanner(AdPosition.Bottom);
        _moved = AdOverlay.Existing(World)?.Banner == AdPosition.Bottom;
    }

    protected override void OnDestroy()
    {
        if (!_moved || AdOverlay.Existing(World)?.Banner != AdPosition.Bottom) return;
        if (_before is AdPosition p && p != AdPosition.Bottom) AdService.ShowBanner(World, p);
        else AdService.DestroyBanner(World);
    }

    public void showintr() => AdService.ShowInterstitial(World, AdNetwork.Second);

    public void reward() => AdService.ShowRewardedVideo(World, AdNetwork.Second, () =>
    {
        // the video outlives its scene; the button it would mark went with it
        if (gameObject.IsDestroyed) return;
        var button = World.Find("ShowRewardedNubra");
        var label = button != null && button.transform.childCount > 0 ? button.transform.GetChild(0).gameObject.GetComponent<Text>() : null;
        if (label == null) { World.Log.Error("rewarded video: no \"ShowRewardedNubra\" with a text as its first child"); return; }
        label.text = "Done";
    });
}

/// <summary>An offer panel that a watched rewarded video, or its cancel button, closes.</summary>
public class ReviveOfferwall : Behaviour
{
    public GameObject offerwall;
    // a countdown display the scene may drive; nothing here does
    public Image countDownFillBar;
    public Text countDownText;
    public int countDown = 5;
    /// <summary>The network asked about videos; the second network's controller unless set.</summary>
    public IAdNetwork network;

    // a network may report a cached video while the device is offline; it cannot be shown then
    public bool IsRewardedVideoAvailable() =>
        World.Network.Reachable && (network ?? SecondNetworkController.InstanceIn(World)).IsRewardedVideoAvailable();

    public void ShowRewardedVideo() => AdService.ShowRewardedVideo(World, AdNetwork.Second, Hide);

    public void CancelOffer() => Hide();

    public void ShowOfferwall() { }

    void Hide()
    {
        if (offerwall == null || offerwall.IsDestroyed || !offerwall.activeSelf) return;
        offerwall.SetActive(false);
        World.Find("PopUp_Back_Sound")?.GetComponent<AudioSource>()?.Play();
    }
}

/// <summary>Shows its cross-promotion panel only on every <see cref="interval"/>-th appearance,
/// counted across scenes in <see cref="ShowManager"/>.</summary>
public class CPShow : Behaviour
{
    public GameObject cPObject;
    public int interval = 3;

    protected override void OnEnable()
    {
        int every = interval;
        if (every < 1)
        {
            World.Log.Error($"CPShow on '{gameObject.Path}': interval {interval} is below 1, showing on every appearance");
            every = 1;
        }
        var m = ShowManager.For(World);
        m.counter++;
        if (m.counter % every != 0) { cPObject?.SetActive(false); return; }
        m.counter = 0;
        cPObject?.SetActive(true);
    }
}

/// <summary>Fills the cross-promotion panel with one randomly chosen game and opens its link.</summary>
public class DataLoader : Behaviour
{
    public string[] GameLink = Array.Empty<string>();
    public Sprite[] icons = Array.Empty<Sprite>();
    public Image[] cPImage = Array.Empty<Image>();
    int randomNumber;

    protected override void Start()
    {
        if (icons.Length == 0) { World.Log.Error($"DataLoader on '{gameObject.Path}': no icons to show"); return; }
        randomNumber = World.Random.Range(0, icons.Length);
        foreach (var img in cPImage)
            if (img != null) img.sprite = icons[randomNumber];
    }

    // a double tap on the card is one press: the store page opens once
    const float RepeatGap = 0.6f;
    float _openedAt = float.NegativeInfinity;

    public void OpenGameLink()
    {
        if (World.Time.time - _openedAt < RepeatGap) return;
        if (randomNumber >= GameLink.Length || string.IsNullOrEmpty(GameLink[randomNumber]))
        {
            World.Log.Error($"DataLoader on '{gameObject.Path}': no link for game {randomNumber}");
            return;
        }
        _openedAt = World.Time.time;
        World.Url.Open(GameLink[randomNumber]);
    }
}

/// <summary>
/// The native advert panel: asks the Admob network for a native advert on every activation and
/// shows it in the game's own panel. The advert arrives on a network thread, where it is only
/// kept and flagged; the panel is filled in the next frame, on the main thread.
/// </summary>
public class Admob : Behaviour
{
    public GameObject adNativePanel;
    public RawImage adIcon, adChoices;
    public Text adHeadline, adCallToAction, adAdvertiser;
    public string idApp, idNative;
    // written by the network thread, read by the frame: volatile, so the flag is seen only with the advert
    public volatile NativeAd adNative;
    public volatile bool nativeLoaded;

    protected override void Awake()
    {
        adNativePanel?.SetActive(false);
        var s = GameSettings.For(World);
        idApp ??= s.AdmobAppId;
        idNative ??= s.AdmobNativeId;
        NativeAdNetwork.Initialize(World, idApp);
    }

    protected override void OnEnable() => RequestNativeAd();

    void RequestNativeAd()
    {
        var loader = new NativeAdLoader(World, idNative);
        loader.OnNativeAdLoaded += HandleNativeAdLoaded;
        loader.LoadAd(AdRequest.Default);
    }

    // network thread: keep it, flag it, nothing else
    void HandleNativeAdLoaded(NativeAd ad)
    {
        adNative = ad;
        nativeLoaded = true;
    }

    protected override void Update()
    {
        if (!nativeLoaded) return;
        nativeLoaded = false;
        var ad = adNative;
        if (ad == null) return;
        if (adIcon != null) adIcon.texture = ad.GetIconTexture();
        if (adChoices != null) adChoices.texture = ad.GetAdChoicesLogoTexture();
        if (adHeadline != null) adHeadline.text = ad.GetHeadlineText();
        if (adAdvertiser != null) adAdvertiser.text = ad.GetAdvertiserText();
        if (adCallToAction != null) adCallToAction.text = ad.GetCallToActionText();
        ad.RegisterIconImageGameObject(adIcon?.gameObject);
        ad.RegisterAdChoicesLogoGameObject(adChoices?.gameObject);
        ad.RegisterHeadlineTextGameObject(adHeadline?.gameObject);
        ad.RegisterCallToActionGameObject(adCallToAction?.gameObject);
        ad.RegisterAdvertiserTextGameObject(adAdvertiser?.gameObject);
        adNativePanel?.SetActive(true);
        World.Log.Info($"ads: native advert shown ({ad.Headline})");
    }
}
