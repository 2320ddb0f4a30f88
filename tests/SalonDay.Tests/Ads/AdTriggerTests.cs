/*
 * Tests when adverts appear, when they pay and where they sit, by stepping a headless host and
 * reading the objects of its world. Most tests launch at a scene, move on with Step, RunSeconds or
 * RunUntil, tap objects by name, and then check which objects are up or which links were recorded.
 * In the launched game scene 4 is mode selection and scene 5 the hub. Native adverts arrive on
 * another thread, so those tests also wait in real time, and a frame has to follow before the
 * panel shows.
 */
using System.Diagnostics;
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Shell;
using Xunit;

namespace SalonDay.Tests.Ads;

/// <summary>
/// Covers the count that decides when a cross-promotion panel shows, first with bare panels and
/// then in the game's own hub. The count belongs to the world and not to a panel, so it carries
/// over from scene to scene and each test begins with a new host.
/// </summary>
public class CrossPromotionTests
{
    /// <summary>Scenes 60, 61, ... each hold one cross-promotion panel with its own interval.</summary>
    static HeadlessHost PanelScenes(params int[] intervals)
    {
        var h = Rig.Bare();
        for (int i = 0; i < intervals.Length; i++)
        {
            // A local of its own for each pass, because the lambda runs only when the scene is
            // loaded. Reading intervals[i] in there would use the value i has after the loop,
            // which is past the end of the array.
            int every = intervals[i];
            h.World.Scenes.Register(60 + i, "Promo" + i, (w, _) =>
            {
                var panel = new GameObject(w, "cPObject");
                new GameObject(w, "CrossPromo").AddComponent<CPShow>().cPObject = panel;
                w.FindObjectOfType<CPShow>().interval = every;
            });
        }
        return h;
    }

    /// <summary>
    /// One call is one appearance: the scene is loaded again even if it is already the active one,
    /// and a frame is stepped so that the panel's script can act. The lookup includes inactive
    /// objects because a hidden panel is a valid result here.
    /// </summary>
    static bool Appear(HeadlessHost h, int scene)
    {
        h.World.Scenes.LoadNow(scene);
        h.Step();
        return h.World.FindIncludingInactive("cPObject").activeSelf;
    }

    /// <summary>
    /// With interval 3, seven loads show the panel on the third and the sixth. In the last row the
    /// shared count reaches 2 on the second and fourth loads, both in scene 61; a count for each
    /// scene would give false, false, true, true, false instead.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 60, 60, 60 }, new[] { true, true, true })]
    [InlineData(3, new[] { 60, 60, 60, 60, 60, 60, 60 }, new[] { false, false, true, false, false, true, false })]
    // two panels in two scenes, interval 2 each, alternating: one counter for both
    [InlineData(2, new[] { 60, 61, 60, 61, 60 }, new[] { false, true, false, true, false })]
    public void Panel_shows_on_every_nth_appearance_counted_across_scenes(int interval, int[] scenes, bool[] shown)
    {
        var h = PanelScenes(interval, interval);
        Assert.Equal(shown, scenes.Select(s => Appear(h, s)).ToArray());
    }

    /// <summary>
    /// An interval of 0 is treated as show every time, and the error log must name the bad value.
    /// Two loads are needed to tell every time from only once.
    /// </summary>
    [Fact]
    public void Interval_below_one_is_reported_and_shows_every_time()
    {
        var h = PanelScenes(0);
        Assert.True(Appear(h, 60));
        Assert.True(Appear(h, 60));
        Assert.Contains(h.World.Log.Errors, e => e.Contains("interval 0"));
    }

    /// <summary>Mode selection, then the hub through its FreeStyle card, as often as asked.</summary>
    static HeadlessHost VisitHub(int visits, int seed = 3)
    {
        var h = GameRig.Launch(scene: 4, seed: seed);
        for (int i = 0; i < visits; i++)
        {
            // The launch already stands in mode selection, so only later passes have to leave the
            // hub first.
            if (i > 0)
            {
                h.Tap("Back_Button");
                Assert.True(h.RunUntil(() => h.World.Scenes.ActiveIndex == 4, 3));
            }
            h.RunSeconds(0.5f);
            h.Tap("FreeStyle");
            Assert.True(h.RunUntil(() => h.World.Scenes.ActiveIndex == 5, 3));
            // The scene index changes before the hub's scripts are sure to have run, so one more
            // frame is stepped for the card to come up.
            h.Step();
        }
        return h;
    }

    /// <summary>
    /// VisitHub launches a new world on each call, so this compares two visits in one world with
    /// three in another, not five in a row. The final 0 shows that the count starts over once the
    /// card is shown.
    /// </summary>
    [Fact]
    public void Hub_card_comes_on_the_third_visit()
    {
        var h = VisitHub(2);
        Assert.Null(h.World.Find("cPObject"));
        h = VisitHub(3);
        Assert.NotNull(h.World.Find("cPObject"));
        Assert.Equal(0, ShowManager.For(h.World).counter);
    }

    [Fact]
    public void Card_shows_one_game_on_all_its_images_and_opens_that_games_link()
    {
        var chosen = new HashSet<string>();
        // Each seed gets a new world, and the game shown is collected so that the last check can
        // tell a varying choice from a fixed one. It fails only if all eight seeds give the same
        // game.
        foreach (int seed in new[] { 1, 2, 3, 4, 5, 6, 7, 8 })
        {
            var h = GameRig.Launch(scene: 4, seed: seed);
            ShowManager.For(h.World).counter = 2; // the hub's next appearance is its third
            h.RunSeconds(0.5f);
            h.Tap("FreeStyle");
            Assert.True(h.RunUntil(() => h.World.Scenes.ActiveIndex == 5, 3));
            h.Step();

            var images = new[] { "CP_Icon", "CP_PlayIcon" }.Select(n => h.World.Get<Image>(n).sprite?.key).ToArray();
            Assert.All(images, k => Assert.Equal(images[0], k));
            // The shared icon key has to belong to exactly one house game, as Assert.Single fails
            // on none and on two. That game then tells which link the tap must open.
            var game = Assert.Single(HouseGames.All, g => g.IconKey == images[0]);
            chosen.Add(game.Name);

            h.Tap("cPObject");
            Assert.Equal(new[] { game.Link(GameSettings.For(h.World)) }, ((RecordingUrlOpener)h.World.Url).Opened);
        }
        Assert.True(chosen.Count > 1, "the game shown never changed over eight seeds");
    }

    /// <summary>
    /// Three icons and no links: one of the icons is still shown, and asking for the link logs an
    /// error and opens nothing. The image check accepts any of the three because the choice is not
    /// fixed here.
    /// </summary>
    [Fact]
    public void Loader_with_fewer_links_than_icons_reports_instead_of_throwing()
    {
        var h = Rig.Bare();
        var img = new GameObject(h.World, "Img").AddComponent<Image>();
        var loader = new GameObject(h.World, "Loader").AddComponent<DataLoader>();
        loader.icons = new[] { Rig.Sprite("a"), Rig.Sprite("b"), Rig.Sprite("c") };
        loader.cPImage = new[] { img };
        loader.GameLink = Array.Empty<string>();
        h.Step();
        loader.OpenGameLink();
        Assert.Empty(((RecordingUrlOpener)h.World.Url).Opened);
        Assert.Contains(h.World.Log.Errors, e => e.Contains("no link"));
        Assert.Contains(img.sprite.name, new[] { "a", "b", "c" });
    }
}

public class RewardedAdTests
{
    /// <summary>
    /// Only its readiness can be set. Both show calls return false and onComplete is never called,
    /// so it can test whether a video is offered but not whether one pays.
    /// </summary>
    sealed class CachedVideo : IAdNetwork
    {
        public bool ready;
        public AdNetwork Network => AdNetwork.Second;
        public bool IsInterstitialReady() => ready;
        public bool IsRewardedVideoAvailable() => ready;
        public bool ShowInterstitial() => false;
        public bool ShowRewardedVideo(Action onComplete) => false;
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)] // a cached video does not count offline
    public void Offer_has_a_video_only_online_and_when_the_network_has_one(bool online, bool cached, bool expected)
    {
        var h = GameRig.Launch(scene: 4, online: online);
        h.Step();
        var offer = h.World.FindObjectOfType<ReviveOfferwall>();
        // Replaces the network after the first frame, so the answer depends on the row's cached
        // flag and on the connection given at launch.
        offer.network = new CachedVideo { ready = cached };
        Assert.Equal(expected, offer.IsRewardedVideoAvailable());
    }

    /// <summary>
    /// Leaves the offer with the network the game gave it. The connection is dropped while the game
    /// runs, so the offer has to notice within one frame, and an alpha below 1 is how the dimming
    /// is read.
    /// </summary>
    [Fact]
    public void Offer_asks_the_real_second_network_and_is_dimmed_offline()
    {
        var h = GameRig.Launch(scene: 4);
        h.Step();
        var offer = h.World.FindObjectOfType<ReviveOfferwall>();
        Assert.True(offer.IsRewardedVideoAvailable());
        h.World.Network.Reachable = false;
        h.Step();
        Assert.False(offer.IsRewardedVideoAvailable());
        Assert.True(h.World.Get<Image>("Offer_Video").color.a < 1);
    }

    /// <summary>Scene, the button that asks for a video, and whether the reward shows.</summary>
    public static TheoryData<int, string, string> Placements => new()
    {
        { 5, "ShowRewardedNubra", "label" },
        { 4, "Offer_Video", "offer" },
    };

    /// <summary>
    /// The label placement shows its reward as the text Done on the button's first child, the offer
    /// by hiding its wall. The wall is looked up with inactive objects included, because Find gives
    /// null once it is hidden.
    /// </summary>
    static bool Rewarded(HeadlessHost h, string kind) => kind == "label"
        ? h.World.Find("ShowRewardedNubra").transform.GetChild(0).gameObject.GetComponent<Text>().text == "Done"
        : !h.World.FindIncludingInactive("offerwall").activeSelf;

    /// <summary>
    /// Both halves run in one world, so a video closed early must also leave the button ready to be
    /// tapped again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Video_closed_early_pays_nothing_and_one_watched_to_the_end_pays(int scene, string button, string kind)
    {
        var h = GameRig.Launch(scene: scene);
        h.RunSeconds(1);
        h.Tap(button);
        Assert.NotNull(h.World.Find("AdScreen"));
        h.RunSeconds(2);
        h.Tap("AdClose");
        Assert.Null(h.World.Find("AdScreen"));
        // Longer than the 5.5 seconds a full video is given below, so a reward still pending from
        // the closed video would have shown by now.
        h.RunSeconds(6);
        Assert.False(Rewarded(h, kind));
        if (kind == "label") Assert.Equal("Watch", h.World.Find("ShowRewardedNubra").transform.GetChild(0).gameObject.GetComponent<Text>().text);
        else Assert.NotNull(h.World.Find("offerwall"));

        h.Tap(button);
        // Nothing is tapped this time: the video has to end, close its screen and pay by itself.
        h.RunSeconds(5.5f);
        Assert.Null(h.World.Find("AdScreen"));
        Assert.True(Rewarded(h, kind));
        Assert.Equal(scene, h.World.Scenes.ActiveIndex);
    }

    /// <summary>
    /// Both buttons must close the offer without starting a video, which is why the advert screen
    /// is checked as well.
    /// </summary>
    [Theory]
    [InlineData("Offer_Cancel")]
    [InlineData("Offer_Close")]
    public void Offer_is_shown_at_start_and_closed_by_either_no_button(string no)
    {
        var h = GameRig.Launch(scene: 4);
        h.RunSeconds(0.6f);
        Assert.NotNull(h.World.Find("offerwall"));
        h.Tap(no);
        Assert.Null(h.World.Find("offerwall"));
        Assert.Null(h.World.Find("AdScreen"));
        // the hub's own buttons still answer
        h.Tap("FreeStyle");
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveIndex == 5, 2));
    }

    /// <summary>
    /// Follows one overlay through scenes 2, 4, 5 and back to 4, so the banner's place is state
    /// that outlives a scene load and the hub has to undo its change. The last check reads the
    /// banner object itself, since the Banner value could be right while the object had not moved.
    /// </summary>
    [Fact]
    public void Hub_moves_the_banner_to_the_bottom_and_gives_it_back_to_the_top_when_left()
    {
        var h = GameRig.Launch(scene: 2);
        h.RunSeconds(2);
        var overlay = AdOverlay.Existing(h.World);
        Assert.Equal(AdPosition.TopRight, overlay.Banner);
        h.Tap("Play_Button");
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveIndex == 4, 2));
        h.RunSeconds(0.5f);
        h.Tap("FreeStyle");
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveIndex == 5, 2));
        h.Step(2);
        Assert.Equal(AdPosition.Bottom, overlay.Banner);
        h.Tap("Back_Button");
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveIndex == 4, 2));
        h.Step();
        Assert.Equal(AdPosition.TopRight, overlay.Banner);
        Assert.True(h.World.Find("AdBanner").transform.position.Y > 4.4f);
    }
}

/// <summary>
/// Game time and real time both matter here: stepping frames moves the game on, while delivery of
/// an advert needs the test thread to sleep.
/// </summary>
public class NativeAdTests
{
    /// <summary>Everything a frame would draw: which objects are up, their texts, sprites and textures.</summary>
    static List<string> Screen(World w) => w.AllObjects().Select(g =>
        $"{g.Path} {g.activeSelf} {g.GetComponent<Text>()?.text} {g.GetComponent<RawImage>()?.texture} {g.GetComponent<Image>()?.sprite?.key}" +
        $" {g.Components.Count} {g.transform.localPosition} {g.transform.localScale}").ToList();

    /// <summary>
    /// Looks every 5 ms and gives up without an error after the limit, so callers must assert the
    /// condition afterwards. It steps no frame, which lets a test look at the world between the
    /// advert's arrival and the next frame.
    /// </summary>
    static void WaitFor(Func<bool> condition, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!condition() && sw.Elapsed.TotalSeconds < seconds) Thread.Sleep(5);
    }

    [Fact]
    public void Advert_arriving_off_the_main_thread_changes_nothing_until_the_next_frame()
    {
        var h = GameRig.Launch(scene: 4);
        h.Step();
        // Leaves a second to record the screen before the advert comes. On a slow machine that may
        // not be enough, so nativeLoaded is checked right after the recording.
        NativeAdNetwork.For(h.World).Latency = TimeSpan.FromSeconds(1);
        GameManager.For(h.World).scene_name = "selection";
        h.World.Scenes.LoadNow(3);
        h.Step();
        var admob = h.World.FindObjectOfType<Admob>();
        var before = Screen(h.World);
        Assert.False(admob.nativeLoaded, "the advert came before the first look; the check proves nothing");
        Assert.Null(h.World.Find("adNativePanel"));

        WaitFor(() => admob.nativeLoaded);
        Assert.True(admob.nativeLoaded);
        // The test's thread is the one that steps frames. If the delivery had run on it, the
        // unchanged screen below would say nothing about arrival from another thread.
        Assert.NotEqual(Environment.CurrentManagedThreadId, NativeAdNetwork.For(h.World).LastDeliveryThread);
        Assert.Equal(before, Screen(h.World));

        // This single frame takes up the advert: the flag falls back to false and the panel
        // appears.
        h.Step();
        Assert.False(admob.nativeLoaded);
        Assert.NotNull(h.World.Find("adNativePanel"));
        var ad = admob.adNative;
        // The headline identifies the advertised game, which then supplies the icon and link
        // expected below.
        var game = Assert.Single(HouseGames.All, g => g.Name == ad.Headline);
        Assert.Equal(game.Name, h.World.Get<Text>("adHeadline").text);
        Assert.Equal(game.IconKey, h.World.Get<RawImage>("adIcon").texture);
        Assert.Equal(NativeAd.AdChoicesArt, h.World.Get<RawImage>("adChoices").texture);
        Assert.False(string.IsNullOrEmpty(h.World.Get<Text>("adCallToAction").text));
        Assert.False(string.IsNullOrEmpty(h.World.Get<Text>("adAdvertiser").text));

        // registered views take taps for the advert
        h.Tap("adCallToAction");
        Assert.Equal(new[] { game.Link(GameSettings.For(h.World)) }, ((RecordingUrlOpener)h.World.Url).Opened);
    }

    [Fact]
    public void Offline_no_advert_arrives_and_the_panel_stays_hidden()
    {
        var h = GameRig.Launch(scene: 3, online: false);
        NativeAdNetwork.For(h.World).Latency = TimeSpan.Zero;
        var admob = h.World.FindObjectOfType<Admob>();
        // Absence can only be shown by allowing time for a delivery: 20 rounds add up to 2 game
        // seconds and at least 200 ms of real time, with no latency set.
        for (int i = 0; i < 20; i++) { h.RunSeconds(0.1f); Thread.Sleep(10); }
        Assert.False(admob.nativeLoaded);
        Assert.Null(admob.adNative);
        Assert.Null(h.World.Find("adNativePanel"));
        Assert.Contains("native advert: no internet, none loaded", h.World.Log.Lines);
    }
}

/// <summary>
/// Compares rectangles in world units, so an advert or button that is moved or resized can fail
/// here without any change in behaviour.
/// </summary>
public class AdPlacementTests
{
    /// <summary>
    /// A UI object is measured by its RectTransform; any other object passed in needs a
    /// BoxCollider2D.
    /// </summary>
    static Bounds2 RectOf(GameObject g) =>
        g.GetComponent<RectTransform>() is RectTransform rt ? rt.WorldRect : g.GetComponent<BoxCollider2D>().WorldBounds;

    // where the main menu's banner sits, whether or not one is up
    static readonly Bounds2 TopRightBanner = new(new Vector2(-0.53f, 4.48f), new Vector2(2.81f, 5f));

    /// <summary>Each shell scene with every one of its adverts up: the cross-promotion card forced on,
    /// the native advert arrived.</summary>
    [Theory]
    [InlineData(3, new[] { "adNativePanel" }, new[] { "BarFrame", "Loading_Text", "Tips" })]
    [InlineData(4, new[] { "offerwall" }, new[] { "FreeStyle", "Home_Button", "Setting_Button" })]
    [InlineData(5, new[] { "cPObject", "ShowRewardedNubra", "AdBanner" }, new[] { "Back_Button", "Camera", "Photo_Text" })]
    public void No_advert_covers_a_button_or_the_top_right_banner(int scene, string[] adverts, string[] alsoFree)
    {
        var h = GameRig.Launch(scene: 4);
        h.Step();
        // Set before the load, so that they hold when the scene's scripts first run. A count of 2
        // makes the next hub appearance the third, the one that shows the card.
        ShowManager.For(h.World).counter = 2;
        NativeAdNetwork.For(h.World).Latency = TimeSpan.Zero;
        GameManager.For(h.World).scene_name = "selection";
        h.World.Scenes.LoadNow(scene);
        h.Step();
        var admob = h.World.FindObjectOfType<Admob>();
        // Only a scene with an Admob object has an advert to wait for, and the step after it turns
        // the arrival into a panel. If the wait runs out, the lookup below fails with the missing
        // panel's name.
        if (admob != null) { WaitForArrival(admob); h.Step(); }
        h.RunSeconds(0.6f);

        var ads = adverts.Select(n => h.World.Find(n) ?? throw new InvalidOperationException($"{n} is not up")).ToArray();
        // An advert's own buttons lie inside its rectangle and would count as covered, so
        // everything under an advert is kept out of the button list.
        var adParts = ads.SelectMany(a => a.GetComponentsInChildren<Transform>()).Select(t => t.gameObject).ToHashSet();
        var buttons = h.World.AllObjects().Where(g => g.activeInHierarchy && !adParts.Contains(g) && !g.Path.StartsWith("AdCanvas")
            && (g.GetComponent<SpriteButton>() != null || g.GetComponent<Button>() != null)).ToList();
        // Adds objects that must stay visible without being buttons, such as texts; Except drops
        // those already in the list.
        buttons.AddRange(alsoFree.Select(h.Require).Except(buttons));
        foreach (var ad in ads)
        {
            var r = RectOf(ad);
            // The banner is not held against the top-right place, which is a banner's own, but it
            // is still checked against the buttons.
            if (ad.name != "AdBanner") Assert.False(r.Overlaps(TopRightBanner), $"{ad.name} lies under the top-right banner");
            foreach (var b in buttons)
                Assert.False(r.Overlaps(RectOf(b)), $"{ad.name} covers {b.name}");
        }
    }

    static void WaitForArrival(Admob admob)
    {
        var sw = Stopwatch.StartNew();
        while (!admob.nativeLoaded && sw.Elapsed.TotalSeconds < 10) Thread.Sleep(5);
    }
}
