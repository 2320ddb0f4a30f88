/*
 * Plays through the menus as a user would: the settings pop-up, the sound switches, the links, the
 * hub's tiles and the rate prompt. The tests launch the game in a scene, tap buttons by name and
 * run the clock over the animations and waits before looking at objects, the active scene or saved
 * values. Saved values live in a MemoryStore, which must be filled before Launch where a scene is
 * to start from them, and which can be given to a second launch to imitate a restart. Scene 3 is
 * the loading scene, and scene_name tells it where to go on to.
 */
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Shell;

public class MenuTests
{
    [Fact]
    public void Settings_pop_up_opens_and_closes_on_time_with_the_mode_buttons_off_meanwhile()
    {
        var h = GameRig.Launch(scene: 4);
        h.Step();
        Assert.Null(h.World.Find("Setting_Panel"));
        h.Tap("Setting_Button");
        double t0 = h.World.Time.timeD - HeadlessHost.FrameTime; // pressed on the down frame
        Assert.False(h.ButtonOn("FreeStyle"));
        Assert.False(h.ButtonOn("MatchMode"));
        // Just before and just after 0.2 s, when the panel is switched on; the mode buttons are
        // already off from the press itself.
        h.RunTo(t0 + 0.18);
        Assert.Null(h.World.Find("Setting_Panel"));
        h.RunTo(t0 + 0.22);
        Assert.NotNull(h.World.Find("Setting_Panel"));
        h.RunTo(t0 + 0.55);
        Assert.Equal(-6.5f, h.Local("Setting_Bg").X, 3);
        Assert.Equal(-5.79f, h.Local("Setting_Bg").Y, 3);

        // the modes cannot be chosen behind the pop-up
        h.Tap("FreeStyle");
        h.RunSeconds(0.5f);
        Assert.Equal(4, h.World.Scenes.ActiveIndex);

        h.Tap("Close_Button");
        double t1 = h.World.Time.timeD;
        h.RunTo(t1 + 0.32);
        // The background has slid out by 0.32 s, but the panel stays active and the modes stay off
        // until about 0.5 s. Turning them on at the end of the slide would let a tap through too
        // early.
        Assert.Equal(892.5f, h.Local("Setting_Bg").Y, 3);
        h.RunTo(t1 + 0.45);
        Assert.NotNull(h.World.Find("Setting_Panel"));
        Assert.False(h.ButtonOn("FreeStyle"));
        h.RunTo(t1 + 0.55);
        Assert.Null(h.World.Find("Setting_Panel"));
        Assert.True(h.ButtonOn("FreeStyle") && h.ButtonOn("MatchMode"));

        h.Tap("FreeStyle");
        h.RunSeconds(0.4f);
        Assert.Equal(5, h.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void Music_switch_controls_the_one_track_that_plays_also_after_a_trip_home()
    {
        var store = new MemoryStore();
        store.SetInt("accept", 1);
        var h = GameRig.Launch(store, scene: 2);
        h.RunSeconds(1.6f);
        h.Tap("Play_Button");
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveIndex == 4, 1));
        // Looks the track up anew at each call, by the saved index, because both the object and
        // the index may differ after a trip through other scenes.
        AudioSource Track() => h.Require("BackGround_Sound").transform.GetChild(store.GetInt("sound_play")).gameObject.GetComponent<AudioSource>();
        string Icon(string n) => h.World.FindIncludingInactive(n).GetComponent<Image>().sprite.name;

        h.Tap("Setting_Button");
        h.RunSeconds(0.6f);
        h.Tap("Sound_Button");
        // The saved switches are inverted: 1 means off and 0 means on.
        Assert.Equal(1, store.GetInt("sound_info"));
        Assert.Equal("off", Icon("Sound_Button"));
        Assert.Equal(PlayState.Paused, Track().State);
        h.Tap("VoiceOver_Button");
        Assert.Equal(1, store.GetInt("voiceover_info"));
        Assert.Equal("off", Icon("VoiceOver_Button"));
        h.Tap("Close_Button");
        h.RunSeconds(0.6f);

        h.Tap("Home_Button");
        h.RunSeconds(0.4f);
        Assert.Equal(3, h.World.Scenes.ActiveIndex);
        // The loading scene passes on to the main menu by itself, within 7 s at most.
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveIndex == 2, 7));
        h.RunSeconds(1.6f);
        h.Tap("AdClose"); // the loading scene's interstitial is still up
        // Coming home must not add a second music object beside the one that was kept.
        Assert.Equal(1, h.Count("BackGround_Sound"));
        var sources = h.Require("BackGround_Sound").transform.Children.Select(c => c.gameObject.GetComponent<AudioSource>()).ToArray();
        // Compares the indices of the playing children with the saved one, so a second track or a
        // wrong one fails.
        Assert.Equal(new[] { store.GetInt("sound_play") }, Enumerable.Range(0, 3).Where(i => sources[i].isPlaying));

        h.Tap("Play_Button");
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveIndex == 4, 1));
        h.Step();
        // Read before the pop-up is opened: the icon must already follow the saved value in the
        // freshly loaded scene.
        Assert.Equal("off", Icon("Sound_Button"));
        h.Tap("Setting_Button");
        h.RunSeconds(0.6f);
        h.Tap("Sound_Button");
        Assert.Equal(0, store.GetInt("sound_info"));
        Assert.Equal("on", Icon("Sound_Button"));
        Assert.True(Track().isPlaying);
        // Counts looping sources in the whole world, so music started outside the known object
        // would be noticed as well.
        Assert.Equal(1, h.World.Audio.Sources.Count(s => s.isPlaying && s.loop));
    }

    [Fact]
    public void An_unexpected_switch_value_leaves_the_icon_and_does_nothing()
    {
        var store = new MemoryStore();
        // Neither of the two known states. The switch must not turn it into one of them, so both
        // the saved 7 and the icon survive the tap.
        store.SetInt("sound_info", 7);
        var h = GameRig.Launch(store, scene: 4);
        h.Step();
        var icon = h.World.FindIncludingInactive("Sound_Button").GetComponent<Image>();
        var built = icon.sprite;
        h.Tap("Setting_Button");
        h.RunSeconds(0.6f);
        h.Tap("Sound_Button");
        Assert.Equal(7, store.GetInt("sound_info"));
        Assert.Same(built, icon.sprite);
    }

    [Fact]
    public void Settings_links_open_their_pages()
    {
        var h = GameRig.Launch(scene: 4);
        h.Step();
        h.Tap("Setting_Button");
        h.RunSeconds(0.6f);
        foreach (var b in new[] { "More_Button", "Rate_Button", "Privacy_Button" }) h.Tap(b);
        var s = GameSettings.For(h.World);
        Assert.Equal(new[] { s.MoreGamesLink, s.RateLink, s.PrivacyLink }, ((RecordingUrlOpener)h.World.Url).Opened);
    }

    /// <summary>
    /// These four arrays are read by the same index and must keep the same order. Index 1, for
    /// example, says that girl_makeup_done opens Girl_Dressup, hides Girl_Dressup_Lock and leads to
    /// "free_dressup". A null lock means that the tile has no lock object of its own.
    /// </summary>
    static readonly string[] Tiles = { "Makeup", "Girl_Dressup", "Boy_Dressup", "Camera" };
    static readonly string[] Locks = { "Makeup_Lock", "Girl_Dressup_Lock", "Boy_Dressup_Lock", null };
    static readonly string[] Flags = { "spa_done", "girl_makeup_done", "girl_dressup_done", "boy_dressup_done" };
    static readonly string[] TileKeys = { "free_makeup", "free_dressup", "boy_dressup", "screenshot" };

    /// <summary>
    /// The number is an index into Flags; -1 stands for a player who has finished nothing.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_done_flag_opens_its_own_tile_only(int open)
    {
        var store = new MemoryStore();
        if (open >= 0) store.SetInt(Flags[open], 1);
        // a value other than 1 opens nothing
        foreach (var f in Flags.Where((_, i) => i != open)) store.SetInt(f, 2);
        var h = GameRig.Launch(store, scene: 5);
        h.Step();
        // Spa depends on none of the flags, so there is a way forward in every row.
        Assert.True(h.ButtonOn("Spa"));
        for (int i = 0; i < 4; i++)
        {
            bool on = i == open;
            Assert.Equal(on, h.ButtonOn(Tiles[i]));
            Assert.Equal(on, h.Require(Tiles[i]).GetComponent<SpriteRenderer>().color == Color.white);
            if (Locks[i] != null) Assert.Equal(!on, h.Require(Locks[i]).GetComponent<SpriteRenderer>().enabled);
            // The camera's caption is called Photo_Text and not Camera_Text, so it is left to the
            // checks below the loop.
            if (i < 3) Assert.Equal(on, h.Require(Tiles[i] + "_Text").GetComponent<Text>().color == Color.white);
        }
        // the camera has no lock: its tile shows the lock drawn into dimmed art, and its caption is pale, until it opens
        Assert.Equal(open == 3 ? "tile_photo" : "tile_photo_locked", h.Require("Photo_Tile").GetComponent<SpriteRenderer>().sprite.name);
        Assert.Equal(open == 3, h.Require("Photo_Text").GetComponent<Text>().color == Color.white);
        var wobble = h.Require("Camera").GetComponent<ButtonEffect>();
        Assert.Equal(open == 3, wobble.enabled);
        // Compares the angle over 0.3 s, so a wobble that is enabled but does not move is caught
        // too.
        float z0 = h.Require("Camera").transform.localEulerAngles.Z;
        h.RunSeconds(0.3f);
        Assert.Equal(open == 3, h.Require("Camera").transform.localEulerAngles.Z != z0);

        // a locked tile answers no press; the open one goes to its activity through the loading scene
        var locked = Enumerable.Range(0, 4).First(i => i != open);
        // Index 1 when the first tile is the open one, otherwise 0, so this tile is closed in each
        // row.
        h.Tap(Tiles[locked]);
        h.RunSeconds(0.6f);
        Assert.Equal(5, h.World.Scenes.ActiveIndex);
        if (open < 0) return;
        h.Tap(Tiles[open]);
        // The hub stays for about half a second after the tap: still there at 0.45 s, in the
        // loading scene by 0.55 s.
        h.RunSeconds(0.45f);
        Assert.Equal(5, h.World.Scenes.ActiveIndex);
        h.RunSeconds(0.1f);
        Assert.Equal(3, h.World.Scenes.ActiveIndex);
        Assert.Equal(TileKeys[open], GameManager.For(h.World).scene_name);
    }

    [Fact]
    public void Spa_and_back_buttons_of_the_hub()
    {
        var h = GameRig.Launch(scene: 5);
        h.Step();
        h.Tap("Back_Button");
        h.RunSeconds(0.25f);
        Assert.Equal(4, h.World.Scenes.ActiveIndex);
        // The back button has left the hub, so it is loaded again before the other button is
        // tried.
        h.World.Scenes.LoadNow(5);
        h.Step();
        h.Tap("Spa");
        h.RunSeconds(0.55f);
        Assert.Equal(3, h.World.Scenes.ActiveIndex);
        Assert.Equal("spa", GameManager.For(h.World).scene_name);
    }

    [Theory]
    [InlineData(4, "FreeStyle", "FreeStyle_Text")]
    [InlineData(5, "Spa", "Spa_Text")]
    public void A_tile_caption_dips_with_its_tile(int scene, string tile, string caption)
    {
        var h = GameRig.Launch(scene: scene);
        h.Step();
        var label = h.Require(caption).transform;
        var rest = label.position;
        var centre = h.Require(tile).transform.position;
        // Only the tile is pressed, so the caption can move only by following it.
        h.Down(HeadlessHost.CentreOf(h.Require(tile)));
        h.RunSeconds(0.1f);
        // The caption shrinks and moves as if it were part of the tile. One resting 1 unit below
        // the tile's centre ends up Dip units below it.
        Assert.Equal(PressDip.Dip, label.localScale.X, 3);
        // pulled toward the tile's centre by the same share
        Assert.Equal(centre.X + (rest.X - centre.X) * PressDip.Dip, label.position.X, 3);
        Assert.Equal(centre.Y + (rest.Y - centre.Y) * PressDip.Dip, label.position.Y, 3);
    }

    /// <summary>
    /// Runs 120.5 s from the moment of the call: the prompt must still be hidden at 99.9 s, and at
    /// the end it must be shown or hidden as asked. Call it directly after a launch or load, since
    /// time already spent in the scene would shift the first check.
    /// </summary>
    static void AwaitPrompt(HeadlessHost h, bool expectShown)
    {
        h.RunSeconds(99.9f);
        Assert.Equal(Rate_Script.Hidden, h.Local("Rate_PopUp"));
        h.RunSeconds(20.6f);
        if (expectShown) Assert.Equal(Rate_Script.Shown, h.Local("Rate_PopUp"));
        else Assert.Equal(Rate_Script.Hidden, h.Local("Rate_PopUp"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    public void Rate_prompt_comes_back_after_no_thanks_but_never_after_rate(int scene)
    {
        var store = new MemoryStore();
        var h = GameRig.Launch(store, scene: scene);
        AwaitPrompt(h, true);
        h.Tap("NoThanks_Button");
        h.RunSeconds(0.8f);
        Assert.Equal(Rate_Script.Hidden, h.Local("Rate_PopUp"));
        // Declining saves nothing, which is why the reload below brings the prompt back.
        Assert.Equal(0, store.GetInt("rate_done"));

        // Loading the same scene again starts the wait from the beginning.
        h.World.Scenes.LoadNow(scene);
        AwaitPrompt(h, true);
        h.Tap("RateNow_Button");
        Assert.Equal(new[] { GameSettings.For(h.World).RateLink }, ((RecordingUrlOpener)h.World.Url).Opened);
        Assert.Equal(1, store.GetInt("rate_done"));
        // The link opens at once but the prompt lingers: still in place at 0.35 s, gone by 0.75 s.
        h.RunSeconds(0.35f);
        Assert.Equal(Rate_Script.Shown, h.Local("Rate_PopUp"));
        h.RunSeconds(0.4f);
        Assert.Equal(Rate_Script.Hidden, h.Local("Rate_PopUp"));

        // A new world with the same store, so the saved rate_done is what has to keep the prompt
        // away.
        var again = GameRig.Launch(store, scene: scene); // a restart
        AwaitPrompt(again, false);
    }
}
