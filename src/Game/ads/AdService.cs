using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>The two ad networks by priority value.</summary>
public enum AdNetwork { Admob = 0, Second = 1 }

public enum AdPosition { TopRight, Bottom }

/// <summary>
/// The advertising service the scenes call. Ours is simulated: no network traffic and no tracking;
/// adverts are house ads drawn above everything. Without internet nothing is shown and no rewarded
/// video is ready.
/// </summary>
public static class AdService
{
    public static IAdNetwork Controller(World w, AdNetwork n) =>
        n == AdNetwork.Admob ? AdmobController.InstanceIn(w) : SecondNetworkController.InstanceIn(w);

    public static void ShowBanner(World w, AdPosition position) => AdmobController.InstanceIn(w).RequestBanner(position);

    public static void DestroyBanner(World w) => AdmobController.InstanceIn(w).DestroyBanner();

    /// <summary>Shows an interstitial from the preferred network, else from the other; false when none could be shown.</summary>
    public static bool ShowInterstitial(World w, AdNetwork preferred)
    {
        foreach (var n in Order(preferred))
        {
            var c = Controller(w, n);
            if (c.IsInterstitialReady()) return c.ShowInterstitial();
        }
        w.Log.Info(w.Network.Reachable ? "interstitial: none ready" : "interstitial: no internet, none shown");
        return false;
    }

    public const string NoVideoYet = "No video just yet. Try again in a moment!", NoInternet = "Videos need the internet. Try again later!";

    public static bool IsRewardedVideoReady(World w) =>
        Controller(w, AdNetwork.Admob).IsRewardedVideoAvailable() || Controller(w, AdNetwork.Second).IsRewardedVideoAvailable();

    /// <summary>Shows a rewarded video; <paramref name="onComplete"/> runs on the main thread only when it
    /// was watched to the end. False when no video could be shown (the callback never runs then).</summary>
    public static bool ShowRewardedVideo(World w, AdNetwork preferred, Action onComplete)
    {
        foreach (var n in Order(preferred))
        {
            var c = Controller(w, n);
            if (c.IsRewardedVideoAvailable()) return c.ShowRewardedVideo(onComplete);
        }
        w.Log.Info(w.Network.Reachable ? "rewarded video: none ready" : "rewarded video: no internet, none shown");
        // the player pressed for a video: say why none comes rather than do nothing
        AdOverlay.InstanceIn(w).ShowNotice(w.Network.Reachable ? NoVideoYet : NoInternet);
        return false;
    }

    /// <summary>Whether a full-screen advert is up (it takes the pointer).</summary>
    public static bool FullScreenShowing(World w) => AdOverlay.Existing(w) is AdOverlay o && o.FullScreen != AdOverlay.Kind.None;

    static IEnumerable<AdNetwork> Order(AdNetwork preferred)
    {
        yield return preferred;
        yield return preferred == AdNetwork.Admob ? AdNetwork.Second : AdNetwork.Admob;
    }
}

/// <summary>What each network's controller offers.</summary>
public interface IAdNetwork
{
    AdNetwork Network { get; }
    bool IsInterstitialReady();
    bool IsRewardedVideoAvailable();
    bool ShowInterstitial();
    bool ShowRewardedVideo(Action onComplete);
}

/// <summary>One persistent controller per network; identifiers come from the settings file.</summary>
public abstract class AdNetworkController<T> : PersistentSingleton<T>, IAdNetwork where T : AdNetworkController<T>
{
    public abstract AdNetwork Network { get; }
    public string appId, interstitialUnit, rewardedUnit;

    protected override void OnSingletonAwake()
    {
        Identify(GameSettings.For(World));
        World.Log.Info($"ads: {Network} network started (app {appId})");
    }

    protected abstract void Identify(GameSettings s);

    bool Online => World.Network.Reachable;
    bool Busy => AdService.FullScreenShowing(World);

    public bool IsInterstitialReady() => Online && !Busy;
    /// <summary>False without internet, whatever was cached.</summary>
    public bool IsRewardedVideoAvailable() => Online && !Busy;

    public bool ShowInterstitial()
    {
        if (!IsInterstitialReady()) return false;
        World.Log.Info($"ads: interstitial from {Network} ({interstitialUnit})");
        AdOverlay.InstanceIn(World).ShowInterstitial(Network);
        return true;
    }

    public bool ShowRewardedVideo(Action onComplete)
    {
        if (!IsRewardedVideoAvailable()) return false;
        World.Log.Info($"ads: rewarded video from {Network} ({rewardedUnit})");
        AdOverlay.InstanceIn(World).ShowRewarded(Network, onComplete);
        return true;
    }
}

/// <summary>The Admob network: banners, interstitials and rewarded videos.</summary>
public class AdmobController : AdNetworkController<AdmobController>
{
    public override AdNetwork Network => AdNetwork.Admob;
    public string bannerUnit;

    protected override void Identify(GameSettings s)
    {
        appId = s.AdmobAppId; bannerUnit = s.AdmobBannerId; interstitialUnit = s.AdmobInterstitialId; rewardedUnit = s.AdmobRewardedId;
    }

    public void RequestBanner(AdPosition position)
    {
        if (!World.Network.Reachable) { World.Log.Info("banner: no internet, none shown"); return; }
        World.Log.Info($"ads: banner {position} ({bannerUnit})");
        AdOverlay.InstanceIn(World).ShowBanner(position);
    }

    public void DestroyBanner() => AdOverlay.Existing(World)?.HideBanner();
}

/// <summary>The second network: interstitials and rewarded videos.</summary>
public class SecondNetworkController : AdNetworkController<SecondNetworkController>
{
    public override AdNetwork Network => AdNetwork.Second;

    protected override void Identify(GameSettings s)
    {
        appId = s.SecondAppKey; interstitialUnit = s.SecondInterstitialId; rewardedUnit = s.SecondRewardedId;
    }
}
