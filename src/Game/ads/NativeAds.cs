using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// Our simulated native-advert network. Like a real SDK it answers a load on a thread of its own, a
/// little later; it serves house adverts of our other games. Nothing here touches the scene from
/// that thread: the one who loads is handed the advert and does the screen work itself.
/// </summary>
public sealed class NativeAdNetwork
{
    /// <summary>How long the network takes to answer a load (real time, not game time).</summary>
    public TimeSpan Latency = TimeSpan.FromMilliseconds(350);
    public string AppId { get; private set; }
    /// <summary>Managed thread id of the last delivery, so a check can see where it came from.</summary>
    public volatile int LastDeliveryThread;
    int _served;

    public static NativeAdNetwork For(World world)
    {
        if (!world.Singletons.TryGetValue(typeof(NativeAdNetwork), out var o))
            world.Singletons[typeof(NativeAdNetwork)] = o = new NativeAdNetwork();
        return (NativeAdNetwork)o;
    }

    /// <summary>Starts the network with the game's application identifier (once is enough).</summary>
    public static void Initialize(World world, string appId)
    {
        var n = For(world);
        if (n.AppId == appId) return;
        n.AppId = appId;
        world.Log.Info($"ads: native adverts started (app {appId})");
    }

    /// <summary>The next house advert, in turn; called on the main thread.</summary>
    internal NativeAd Next(World world)
    {
        var s = GameSettings.For(world);
        var games = HouseGames.All.Where(g => g.Link(s) != null).ToArray();
        if (games.Length == 0) return null;
        var g = games[_served++ % games.Length];
        return new NativeAd(g.Name, "Play free", HouseGames.Studio, g.IconKey, NativeAd.AdChoicesArt, g.Link(s));
    }
}

/// <summary>Loads unified native adverts for one ad unit; <see cref="OnNativeAdLoaded"/> is raised on
/// a worker thread.</summary>
public sealed class NativeAdLoader
{
    readonly World _world;
    public readonly string UnitId;
    public event Action<NativeAd> OnNativeAdLoaded;

    public NativeAdLoader(World world, string unitId)
    {
        _world = world;
        UnitId = unitId;
    }

    /// <summary>Asks for one advert (main thread). Without internet nothing ever arrives.</summary>
    public void LoadAd(AdRequest request)
    {
        if (!_world.Network.Reachable) { _world.Log.Info("native advert: no internet, none loaded"); return; }
        var network = NativeAdNetwork.For(_world);
        var ad = network.Next(_world);
        if (ad == null) { _world.Log.Warning("native advert: no house game has a link in the settings, none loaded"); return; }
        _world.Log.Info($"ads: native advert requested ({UnitId})");
        var handler = OnNativeAdLoaded;
        Task.Delay(network.Latency).ContinueWith(_ =>
        {
            network.LastDeliveryThread = Environment.CurrentManagedThreadId;
            handler?.Invoke(ad);
        }, TaskScheduler.Default);
    }
}

/// <summary>What a load asks for; ours has nothing to say yet.</summary>
public sealed class AdRequest
{
    public static AdRequest Default => new();
}

/// <summary>A native advert: textures by name, texts, and the game's views registered for it, so
/// that taps on them reach the advert.</summary>
public sealed class NativeAd
{
    public const string AdChoicesArt = "ads/ad_choices";
    public readonly string Headline, CallToAction, Advertiser, IconTexture, AdChoicesTexture, ClickUrl;

    public NativeAd(string headline, string callToAction, string advertiser, string iconTexture, string adChoicesTexture, string clickUrl)
    {
        Headline = headline; CallToAction = callToAction; Advertiser = advertiser;
        IconTexture = iconTexture; AdChoicesTexture = adChoicesTexture; ClickUrl = clickUrl;
    }

    public string GetHeadlineText() => Headline;
    public string GetCallToActionText() => CallToAction;
    public string GetAdvertiserText() => Advertiser;
    public string GetIconTexture() => IconTexture;
    public string GetAdChoicesLogoTexture() => AdChoicesTexture;

    public bool RegisterIconImageGameObject(GameObject view) => Register(view, NativeAdView.Role.Icon);
    public bool RegisterAdChoicesLogoGameObject(GameObject view) => Register(view, NativeAdView.Role.AdChoices);
    public bool RegisterHeadlineTextGameObject(GameObject view) => Register(view, NativeAdView.Role.Headline);
    public bool RegisterCallToActionGameObject(GameObject view) => Register(view, NativeAdView.Role.CallToAction);
    public bool RegisterAdvertiserTextGameObject(GameObject view) => Register(view, NativeAdView.Role.Advertiser);

    bool Register(GameObject view, NativeAdView.Role role)
    {
        if (view == null || view.IsDestroyed) return false;
        var v = view.GetComponent<NativeAdView>() ?? view.AddComponent<NativeAdView>();
        v.ad = this;
        v.role = role;
        return true;
    }

    // a double tap is one tap: the advertiser's page opens once
    const float RepeatGap = 0.6f;
    float _tappedAt = float.NegativeInfinity;

    internal void Tapped(World world, NativeAdView.Role role)
    {
        if (role == NativeAdView.Role.AdChoices) { world.Log.Info("ads: native advert, about this advert"); return; }
        if (world.Time.time - _tappedAt < RepeatGap) return;
        _tappedAt = world.Time.time;
        world.Log.Info($"ads: native advert tapped ({Headline})");
        world.Url.Open(ClickUrl);
    }
}

/// <summary>Put on a registered view: makes it take taps and hands them to its advert.</summary>
public sealed class NativeAdView : Behaviour
{
    public enum Role { Icon, AdChoices, Headline, CallToAction, Advertiser }
    public NativeAd ad;
    public Role role;

    protected override void Awake()
    {
        var g = GetComponent<Graphic>();
        if (g != null) g.raycastTarget = true;
        (GetComponent<Button>() ?? gameObject.AddComponent<Button>()).AddListener(() => ad?.Tapped(World, role));
    }
}
