/*
 * Plays the start of the game on a headless host: the policy panel and loading bar in scene 1, the
 * main menu in scene 2 and the keyed loading scene 3. Each test launches through GameRig, advances
 * game time frame by frame, then reads the active scene, object positions, stored values or opened
 * links. Checks just before and just after a change pin down its moment. AssertBarRuns serves both
 * the first launch and a restart, which differ in when the bar's clock starts.
 */
using SalonDay.Engine;
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Shell;

public class StartUpTests
{
    /// <summary>
    /// Local x of DepthMask after each of the four steps; it rests at -2.9 before the first.
    /// </summary>
    static readonly float[] Steps = { 0.59f, 1.17f, 1.91f, 2.63f };

    /// <summary>Samples the bar from t0: unmoved just before the first step, then each step 1 s apart.</summary>
    static void AssertBarRuns(HeadlessHost h, double t0)
    {
        h.RunTo(t0 + 0.95);
        Assert.Equal(-2.9f, h.Local("DepthMask").X, 3);
        for (int i = 0; i < 4; i++)
        {
            // Samples fall at 1.35, 2.35, 3.35 and 4.35 s after t0, so i = 2 expects 1.91 at 3.35
            // s. With the check at 0.95 s, the first step has to land within a 0.4 s window.
            h.RunTo(t0 + 1.35 + i);
            Assert.Equal(Steps[i], h.Local("DepthMask").X, 3);
        }
    }

    [Fact]
    public void First_launch_waits_on_the_panel_until_accept_then_runs_the_bar_into_the_main_menu()
    {
        var store = new MemoryStore();
        var h = GameRig.Launch(store);
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveIndex == 1, 4));
        Assert.NotNull(h.World.Find("Sound")); // the jingle came along
        // Eight seconds is well beyond the bar's whole run, so a bar that ignored the panel would
        // have moved or left the scene by now.
        h.RunSeconds(8);
        Assert.Equal(1, h.World.Scenes.ActiveIndex);
        Assert.NotNull(h.World.Find("PolicyPanel"));
        Assert.Equal(-2.9f, h.Local("DepthMask").X, 3);
        Assert.Equal(0, store.GetInt("accept"));

        h.Tap("Accept_Button");
        Assert.Equal(1, store.GetInt("accept"));
        Assert.Null(h.World.Find("PolicyPanel"));
        AssertBarRuns(h, h.World.Time.timeD);
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveIndex == 2, 1));
        // Searching inactive objects too means the jingle must be gone, not just switched off.
        Assert.Null(h.World.FindIncludingInactive("Sound"));
    }

    [Fact]
    public void Policy_link_opens_the_privacy_page()
    {
        var h = GameRig.Launch(scene: 1);
        h.Step();
        h.Tap("Policy_Button");
        // The whole list is compared, so opening the page twice would fail too.
        Assert.Equal(new[] { GameSettings.For(h.World).PrivacyLink }, ((RecordingUrlOpener)h.World.Url).Opened);
        Assert.Equal(1, h.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void A_restart_skips_the_panel_switches_music_on_and_keeps_voice_over()
    {
        var store = new MemoryStore();
        foreach (var (k, v) in new[] { ("accept", 1), ("sound_info", 1), ("voiceover_info", 1) }) store.SetInt(k, v);
        var h = GameRig.Launch(store, scene: 1);
        h.Step();
        Assert.Null(h.World.Find("PolicyPanel"));
        // With the policy already accepted the bar starts with the scene, and the step above has
        // used one frame, so t0 is set one frame back.
        AssertBarRuns(h, h.World.Time.timeD - HeadlessHost.FrameTime);
        Assert.Equal(0, store.GetInt("sound_info"));
        Assert.Equal(1, store.GetInt("voiceover_info"));

        h.World.Scenes.LoadNow(4);
        h.Step();
        // In the store 0 means on and 1 means off: sound_info was reset to 0 at start,
        // voiceover_info stayed 1.
        Assert.Equal("on", h.World.FindIncludingInactive("Sound_Button").GetComponent<Image>().sprite.name);
        Assert.Equal("off", h.World.FindIncludingInactive("VoiceOver_Button").GetComponent<Image>().sprite.name);
    }

    /// <summary>
    /// A negative index marks a key that must be reported as unknown. "Home" and "selection "
    /// differ from real keys by case and a trailing space, so matching has to be exact.
    /// </summary>
    public static TheoryData<string, int> Keys => new()
    {
        { "home", 2 }, { "spa", 7 }, { "free_makeup", 8 }, { "free_dressup", 9 }, { "boy_dressup", 10 },
        { "level_makeup", 11 }, { "level_dressup", 12 }, { "selection", 5 }, { "screenshot", 13 }, { "level_selection", 6 },
        // an unknown key is logged and the player goes on to the main menu
        { "Home", -2 }, { "selection ", -2 }, { "", -2 }, { null, -2 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Loading_scene_goes_to_the_index_of_its_key_after_six_seconds(string key, int expected)
    {
        var h = GameRig.Launch(scene: 0);
        GameManager.For(h.World).scene_name = key;
        h.World.Scenes.LoadNow(3);
        h.RunSeconds(5.9f);
        Assert.Equal(3, h.World.Scenes.ActiveIndex);
        Assert.NotEqual("", h.World.Get<Text>("Tips").text);
        h.RunSeconds(2.2f);
        Assert.Equal(expected < 0 ? 2 : expected, h.World.Scenes.ActiveIndex);
        // This cuts both ways: unknown keys must log the error, and known keys must not.
        Assert.Equal(expected < 0, h.World.Log.Errors.Any(e => e.Contains("unknown scene key")));
    }

    [Fact]
    public void Tips_are_drawn_afresh_on_every_visit()
    {
        // One world serves all twelve visits, so the draws carry on from visit to visit, and the
        // fixed seed keeps the run repeatable.
        var h = GameRig.Launch(scene: 0, seed: 11);
        var seen = new HashSet<string>();
        for (int i = 0; i < 12; i++)
        {
            GameManager.For(h.World).scene_name = "nowhere";
            h.World.Scenes.LoadNow(3);
            h.Step();
            var tip = h.World.Get<Text>("Tips").text;
            Assert.Contains(tip, SalonDay.Game.Scenes.LoadingScene.Tips);
            seen.Add(tip);
        }
        Assert.True(seen.Count > 3, $"only {seen.Count} different tips in 12 visits");
        Assert.True(SalonDay.Game.Scenes.LoadingScene.Tips.Length >= 8);
    }

    [Fact]
    public void Main_menu_slides_in_plays_one_track_and_shows_a_banner()
    {
        var store = new MemoryStore();
        var h = GameRig.Launch(store, scene: 2);
        h.RunSeconds(1.6f);
        Assert.Equal(-0.02f, h.Local("Title").X, 3);
        Assert.Equal(2.77f, h.Local("Title").Y, 3);
        Assert.Equal(-2.22f, h.Local("Play_Button").Y, 3);
        Assert.Equal(-4.04f, h.Local("More").Y, 3);
        Assert.Equal(2.21f, h.Local("Rate").X, 3);
        var tracks = h.Require("BackGround_Sound").transform.Children.Select(c => c.gameObject.GetComponent<AudioSource>()).ToArray();
        Assert.Equal(3, tracks.Length);
        // Comparing the list of playing indices with the stored one checks the count and the
        // choice together: if sound_play is 1, tracks[1] alone may play.
        Assert.Equal(new[] { store.GetInt("sound_play") }, Enumerable.Range(0, 3).Where(i => tracks[i].isPlaying));
        Assert.Equal(AdPosition.TopRight, AdOverlay.Existing(h.World)?.Banner);

        h.Tap("More");
        h.RunSeconds(0.35f);
        h.Tap("Rate");
        h.RunSeconds(0.35f);
        var s = GameSettings.For(h.World);
        Assert.Equal(new[] { s.MoreGamesLink, s.RateLink }, ((RecordingUrlOpener)h.World.Url).Opened);
        h.Tap("Play_Button");
        // The menu must still be active 0.25 s after the tap and gone by 0.35 s, which brackets
        // the delay before the hub loads.
        h.RunSeconds(0.25f);
        Assert.Equal(2, h.World.Scenes.ActiveIndex);
        h.RunSeconds(0.1f);
        Assert.Equal(4, h.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void Offline_the_main_menu_shows_no_banner()
    {
        var h = GameRig.Launch(scene: 2, online: false);
        h.RunSeconds(1);
        // Null here covers both no overlay at all and an overlay without a banner.
        Assert.Null(AdOverlay.Existing(h.World)?.Banner);
        Assert.Null(h.World.Find("AdBanner"));
    }
}
