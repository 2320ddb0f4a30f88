/*
 * Plays the free-style scenes and the photo studio headlessly through GameRig and checks what an
 * overlay leaves behind. Each test launches a scene on a fresh MemoryStore, taps by object name
 * and runs simulated seconds so that slides, videos and prompts can finish before it asserts. The
 * advert tests read three things together: the AdScreen object, the unlock key in the store, which
 * must stay 0 when no reward was earned, and the error log. The photo studio tests wait for the
 * rate prompt to come up by itself, then dismiss it or take a picture through a fake gallery
 * saver.
 */
using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Shell;
using Xunit;

namespace SalonDay.Tests.QA;

/// <summary>What a player meets when an advert sits on top of a free-style scene, or a pop-up of the
/// photo studio is up: the scene under it stays put, the picture leaves it out, the log stays clean.</summary>
public class AdvertOnTopTests
{
    // scene, category button, locked item, the key its video would write
    public static TheoryData<int, string, string, string> Locks => new()
    {
        { 8, "cat_lens", "lens_4", "4_Lensvideo" },
        { 9, "long_dress_btn", "long_dress_long_dress7", "long_dress7_video" },
        { 10, "coat_btn", "boy_coat_boy_coat5", "boy_coat5_boyvideo" },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void Back_key_during_an_unlock_video_closes_the_video_and_stays_in_the_scene(int scene, string category, string item, string key)
    {
        var store = new MemoryStore();
        var h = GameRig.Launch(store, scene);
        h.Step();
        h.Tap(category);
        h.RunSeconds(0.8f);
        h.Tap(item + "/Lock");
        h.RunSeconds(1);
        Assert.NotNull(h.World.Find("AdScreen"));

        // Run must return true, meaning the press was handled. The six seconds after it give a
        // late reward or scene change time to show up before the checks below.
        Assert.True(SalonDay.Desktop.SceneBack.Run(h.World));
        h.RunSeconds(6);
        Assert.Null(h.World.Find("AdScreen"));
        Assert.Equal(scene, h.World.Scenes.ActiveIndex);
        Assert.Equal(0, store.GetInt(key));
        Assert.True(h.World.Find(item + "/Lock").activeSelf);
        Assert.Empty(h.World.Log.Errors);

        // the key again, with nothing on top, leaves as before
        Assert.True(SalonDay.Desktop.SceneBack.Run(h.World));
        // Scene 8 gets a second press after 0.6 s before it is expected to leave; scenes 9 and 10
        // must leave on one.
        if (scene == 8) { h.RunSeconds(0.6f); Assert.True(SalonDay.Desktop.SceneBack.Run(h.World)); }
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveIndex == SceneRegistry.Loading, 2));
    }

    [Fact]
    public void A_video_that_ends_after_its_scene_was_left_unlocks_nothing_and_logs_no_error()
    {
        var store = new MemoryStore();
        var h = GameRig.Launch(store, 9);
        h.Step();
        h.Tap("long_dress_btn");
        h.RunSeconds(0.6f);
        h.Tap("long_dress_long_dress7/Lock");
        h.RunSeconds(1);
        // Loading scene 9 over itself replaces the scene that asked for the video, so whatever the
        // video does on ending has no live item to unlock.
        h.World.Scenes.LoadNow(9);
        h.RunSeconds(5);
        Assert.Null(h.World.Find("AdScreen"));
        Assert.Equal(0, store.GetInt("long_dress7_video"));
        Assert.Empty(h.World.Log.Errors);
    }

    [Fact]
    public void The_photo_studio_s_rate_prompt_slides_in_and_out_with_its_sounds()
    {
        var h = GameRig.Launch(new MemoryStore(), 13);
        // The position is compared exactly with Shown, so the wait has to cover the prompt's delay
        // and the whole of its slide.
        h.RunSeconds(120.6f);
        Assert.Equal(Rate_Script.Shown, h.Local("Rate_PopUp"));
        h.Tap("NoThanks_Button");
        h.RunSeconds(0.45f);
        Assert.True(h.World.Find("PopUp_Back_Sound").GetComponent<AudioSource>().isPlaying);
        h.RunSeconds(0.5f);
        Assert.Equal(Rate_Script.Hidden, h.Local("Rate_PopUp"));
        Assert.Empty(h.World.Log.Errors);
    }

    sealed class PeekingSaver : IGallerySaver
    {
        public World World;
        /// <summary>
        /// Stays null until a capture happens. Assert.False fails on null as well as on true, so
        /// the test also proves that the camera button reached the saver.
        /// </summary>
        public bool? PromptInPicture;
        public event Action<string> Saved;
        public event Action<string> Failed { add { } remove { } }
        public void CaptureAndSave()
        {
            // Looked up during the capture itself and before Saved is raised, because the prompt
            // is back in place by the time the test can look.
            PromptInPicture = World.Find("Rate_PopUp") != null;
            Saved?.Invoke("/pictures/Screenshot1.jpg");
        }
    }

    [Fact]
    public void A_picture_taken_while_the_rate_prompt_is_up_leaves_the_prompt_out_and_brings_it_back()
    {
        var h = GameRig.Launch(new MemoryStore(), 13);
        var saver = new PeekingSaver { World = h.World };
        h.World.Gallery = saver;
        h.RunSeconds(120.6f);
        Assert.Equal(Rate_Script.Shown, h.Local("Rate_PopUp"));
        h.Tap("Camera_Button");
        h.RunSeconds(1);
        Assert.False(saver.PromptInPicture);
        Assert.Equal(Rate_Script.Shown, h.Local("Rate_PopUp"));
        h.Tap("NoThanks_Button");
        h.RunSeconds(1);
        Assert.Equal(Rate_Script.Hidden, h.Local("Rate_PopUp"));
    }
}
