/*
 * Exercises the simulated adverts (rewarded video, interstitial, banner) and the two network
 * controllers against a headless game. A typical test gets a world from Scene(), starts an advert
 * through AdService, then moves the clock with RunSeconds or Step and taps named buttons, reading
 * the outcome from which objects exist. Time passes only when the host is stepped, so the order of
 * runs and taps decides what an advert has had time to do. The reward callbacks append to the list
 * that Scene() hands out, so its length tells how often a video paid.
 */
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Shell;

public class AdTests
{
    /// <summary>A scene with one UI button that is the selected control, as an item button would be
    /// when it asks for a video.</summary>
    static (HeadlessHost h, GameObject item, List<string> seen) Scene(bool online = true)
    {
        var h = GameRig.Launch(scene: 4, online: online);
        h.Step();
        // The button belongs to the closed settings panel, so the plain search can miss it and the
        // second one looks among inactive objects too.
        var item = h.World.Find("Sound_Button") ?? h.World.FindIncludingInactive("Sound_Button");
        h.World.UI.currentSelectedGameObject = item;
        return (h, item, new List<string>());
    }

    [Fact]
    public void Rewarded_video_watched_to_the_end_pays_once_with_the_selection_kept()
    {
        var (h, item, seen) = Scene();
        Assert.True(AdService.IsRewardedVideoReady(h.World));
        // The callback records which object is selected at the moment of payment, so one list
        // proves both the number of payments and that the selection was already back.
        Assert.True(AdService.ShowRewardedVideo(h.World, AdNetwork.Second, () => seen.Add(h.World.UI.currentSelectedGameObject?.name)));
        Assert.False(AdService.IsRewardedVideoReady(h.World)); // one at a time
        h.Tap("MatchMode"); // taken by the advert, not the scene
        // Together with the 0.3 s below this brackets the payment: nothing at about 4.8 s, paid by
        // about 5.1 s.
        h.RunSeconds(4.8f);
        Assert.Empty(seen);
        Assert.Equal(4, h.World.Scenes.ActiveIndex);
        h.RunSeconds(0.3f);
        Assert.Equal(new[] { "Sound_Button" }, seen);
        // Running on past the payment would expose a reward paid twice.
        h.RunSeconds(3);
        Assert.Single(seen);
        Assert.Null(h.World.Find("AdScreen"));
        Assert.Same(item, h.World.UI.currentSelectedGameObject);
    }

    [Fact]
    public void Rewarded_video_closed_early_pays_nothing()
    {
        var (h, item, seen) = Scene();
        AdService.ShowRewardedVideo(h.World, AdNetwork.Admob, () => seen.Add("paid"));
        h.RunSeconds(2);
        h.Tap("AdClose");
        Assert.Null(h.World.Find("AdScreen"));
        // Longer than a full video, so a reward that was only postponed by closing would show up
        // here.
        h.RunSeconds(6);
        Assert.Empty(seen);
        Assert.Same(item, h.World.UI.currentSelectedGameObject);
        Assert.True(AdService.IsRewardedVideoReady(h.World));
    }

    [Fact]
    public void Interstitial_closes_only_after_two_seconds_and_stays_up_across_a_scene_load()
    {
        var (h, item, _) = Scene();
        Assert.True(AdService.ShowInterstitial(h.World, AdNetwork.Admob));
        h.RunSeconds(1.5f);
        h.Tap("AdClose");
        Assert.NotNull(h.World.Find("AdScreen"));
        h.World.Scenes.LoadScene(5);
        h.Step();
        Assert.Equal(5, h.World.Scenes.ActiveIndex);
        Assert.NotNull(h.World.Find("AdScreen"));
        // Brings the total to just over 2 s (1.5 + 0.5 plus the frames of the tap and the step),
        // so the same tap that was ignored before now closes it.
        h.RunSeconds(0.5f);
        h.Tap("AdClose");
        h.Step();
        Assert.Null(h.World.Find("AdScreen"));
        // the hub's buttons answer again
        h.Tap("Back_Button");
        h.RunSeconds(0.3f);
        Assert.Equal(4, h.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void Offline_no_advert_is_shown_and_no_video_is_ready()
    {
        var (h, _, seen) = Scene(online: false);
        Assert.False(AdService.IsRewardedVideoReady(h.World));
        Assert.False(AdService.ShowRewardedVideo(h.World, AdNetwork.Second, () => seen.Add("paid")));
        Assert.False(AdService.ShowInterstitial(h.World, AdNetwork.Admob));
        // This call gives no result to check, so the missing AdBanner object below is the
        // evidence.
        AdService.ShowBanner(h.World, AdPosition.Bottom);
        h.RunSeconds(6);
        Assert.Empty(seen);
        Assert.Null(h.World.Find("AdScreen"));
        Assert.Null(h.World.Find("AdBanner"));
    }

    [Fact]
    public void Banner_moves_between_positions_takes_only_its_own_presses_and_can_be_destroyed()
    {
        var (h, _, _) = Scene();
        AdService.ShowBanner(h.World, AdPosition.Bottom);
        h.Step();
        Assert.True(h.Require("AdBanner").transform.position.Y < -4.4f);
        AdService.ShowBanner(h.World, AdPosition.TopRight);
        h.Step();
        var p = h.Require("AdBanner").transform.position;
        Assert.True(p.Y > 4.4f && p.X > 0.8f);
        // Asking for a new position must leave one banner, not stack a second on the first.
        Assert.Equal(1, h.Count("AdBanner"));
        h.Tap("Setting_Button"); // not under the banner
        h.RunSeconds(0.6f);
        Assert.NotNull(h.World.Find("Setting_Panel"));
        AdService.DestroyBanner(h.World);
        h.Step();
        Assert.Null(h.World.Find("AdBanner"));
    }

    [Fact]
    public void Controllers_are_single_and_persistent_and_take_their_ids_from_the_settings()
    {
        var (h, _, _) = Scene();
        var admob = AdmobController.InstanceIn(h.World);
        var second = SecondNetworkController.InstanceIn(h.World);
        // The same instances must come back after the scene they were first asked for in has gone.
        h.World.Scenes.LoadNow(5);
        Assert.Same(admob, AdmobController.InstanceIn(h.World));
        var s = GameSettings.For(h.World);
        Assert.Equal(s.AdmobAppId, admob.appId);
        Assert.Equal(s.SecondRewardedId, second.rewardedUnit);

        // a second copy arriving with a scene removes its own object
        h.World.Scenes.Register(50, "WithCopy", (w, _) => new GameObject(w, "Copy").AddComponent<AdmobController>());
        h.World.Scenes.LoadNow(50);
        // Gives the copy a frame in which to remove itself before the searches look for it.
        h.Step();
        Assert.Null(h.World.FindIncludingInactive("Copy"));
        Assert.Same(admob, AdmobController.InstanceIn(h.World));
        Assert.Single(h.World.FindObjectsOfType<AdmobController>());
    }
}
