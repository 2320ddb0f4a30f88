/*
 * Plays the photo studio, scene 13, without a window and checks what its buttons do to the
 * picture, the saver and the log. Photo sets up each test: it launches the game in another scene,
 * puts the saver and the chosen look in place, and only then loads the studio, so both are there
 * when it starts. The tests then tap objects by name, let game time run and read back sprites,
 * positions and log lines.
 */
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Shell;
using Xunit;

namespace SalonDay.Tests.Photo;

public class PhotoSceneTests
{
    /// <summary>A saver that answers at once, like a save that finished before the next frame.</summary>
    sealed class InstantSaver : IGallerySaver
    {
        /// <summary>
        /// Null makes each request succeed; any other text is passed to Failed as the reason.
        /// </summary>
        public string FailWith;
        public int Requests;
        public event Action<string> Saved;
        public event Action<string> Failed;
        /// <summary>
        /// The event is raised before this call returns, so the asker must already be listening.
        /// The count goes up first, which makes the first path end in Screenshot1.jpg.
        /// </summary>
        public void CaptureAndSave()
        {
            Requests++;
            if (FailWith != null) Failed?.Invoke(FailWith);
            else Saved?.Invoke($"/pictures/Screenshot{Requests}.jpg");
        }
    }

    static HeadlessHost Photo(Action<GameManager> look = null, IGallerySaver saver = null)
    {
        var h = GameRig.Launch(scene: 1);
        h.World.Gallery = saver ?? new InstantSaver();
        look?.Invoke(GameManager.For(h.World));
        h.World.Scenes.LoadScene(13);
        // Gives the requested load time to finish before a test looks at the scene.
        h.RunSeconds(0.5f);
        return h;
    }

    /// <summary>
    /// Finds hidden objects too, so a test can ask about a part that is not showing.
    /// </summary>
    static SpriteRenderer R(HeadlessHost h, string name) => h.World.FindIncludingInactive(name).GetComponent<SpriteRenderer>();

    [Fact]
    public void A_look_never_chosen_keeps_the_defaults_and_shows_nothing_else()
    {
        var h = Photo();
        foreach (var (obj, sprite) in new[] { ("Hair", "hair_default"), ("Girl_Eye_Lens", "lens_natural"), ("Girl_Lips", "lips_natural"), ("Eye_Brow", "eyebrow_default") })
        {
            Assert.Equal(sprite, R(h, obj).sprite?.name);
            Assert.True(R(h, obj).enabled, obj);
        }
        foreach (var row in ScreenShot_Scene_Script.Rows.Where(r => r.RendererOn))
            Assert.False(R(h, row.Object).enabled, row.Object);
    }

    [Fact]
    public void The_chosen_look_is_shown_and_a_part_taken_off_is_not()
    {
        // Covers three outcomes at once: a known sprite name is shown, null hides the part, and an
        // unknown name leaves its renderer off.
        var h = Photo(gm =>
        {
            gm.girl_eyeshade = "eyeShadow4";
            gm.girl_lips = "lips-7";
            gm.girl_eyebrow = "eye-brows2";
            gm.girl_dress = null;      // worn, then taken off again
            gm.girl_blushon = "no such blush";
        });
        Assert.Equal("eyeShadow4", R(h, "Girl_EyeShade").sprite.name);
        Assert.True(R(h, "Girl_EyeShade").enabled);
        Assert.Equal("lips-7", R(h, "Girl_Lips").sprite.name);
        Assert.True(R(h, "Girl_Eye_Brow").enabled);
        Assert.False(R(h, "Dress").enabled);
        Assert.False(R(h, "Girl_Blushon").enabled); // a name found nowhere changes nothing
        // drawn brows take the natural ones' place
        Assert.False(h.World.Find("Girl/Face/Brows").GetComponent<SpriteRenderer>().enabled);
    }

    [Fact]
    public void Seven_scenery_presses_show_0_to_5_then_0()
    {
        var h = Photo();
        var script = h.World.FindObjectOfType<ScreenShot_Scene_Script>();
        var seen = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            h.Tap("Bg_Button");
            // A sprite from outside bgz would give -1 and fail the comparison below.
            seen.Add(Array.IndexOf(script.bgz, R(h, "Bg").sprite));
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 0 }, seen);
        // Indexes alone would not notice one picture listed twice.
        Assert.Equal(6, script.bgz.Select(s => s.name).Distinct().Count());
    }

    [Fact]
    public void Swaps_go_to_their_places_in_turn()
    {
        var h = Photo();
        // The third pair repeats the first: swaps alternate between two placings.
        var expected = new[]
        {
            (new Vector2(1.05f, -1.14f), new Vector2(-1.08f, -0.58f)), (new Vector2(-0.58f, -1.14f), new Vector2(0.77f, -0.58f)),
            (new Vector2(1.05f, -1.14f), new Vector2(-1.08f, -0.58f)),
        };
        foreach (var (girl, boy) in expected)
        {
            h.Tap("Swap_Button");
            // Lets the pair reach their places, and keeps the next tap from being dropped as a
            // double click.
            h.RunSeconds(0.35f);
            Assert.Equal(girl, Flat(h.Local("Girl")));
            Assert.Equal(boy, Flat(h.Local("Boy")));
        }
    }

    /// <summary>
    /// Drops the depth and rounds away float noise, so 1.0500001 equals 1.05 in an exact
    /// comparison.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    [Fact]
    public void The_camera_hides_every_button_and_the_banner_for_the_picture_and_confirms_once_they_are_back()
    {
        var saver = new InstantSaver();
        var h = Photo(saver: saver);
        var buttons = new[] { "Home", "Bg_Button", "Swap_Button", "Rate_Button", "More_Button", "Camera_Button/Camera_Art", "AdBanner" };
        AdService.ShowBanner(h.World, AdPosition.TopRight);
        h.Step();
        // Proves the banner was up, or finding it gone later would mean nothing.
        Assert.NotNull(h.World.Find("AdBanner"));
        h.Tap("Camera_Button");
        // Time after the tap: at 0.25 s the buttons are hidden and nothing is requested, by 0.35 s
        // the picture is asked for, by 0.85 s buttons and notice are up, and by 2.85 s the notice
        // has gone.
        h.RunSeconds(0.25f);
        Assert.Equal(0, saver.Requests);
        foreach (var b in buttons) Assert.Null(h.World.Find(b));
        h.RunSeconds(0.1f);
        Assert.Equal(1, saver.Requests);
        Assert.Null(h.World.Find("Saved_Notice")); // never in the picture
        h.RunSeconds(0.5f);
        foreach (var b in buttons) Assert.NotNull(h.World.Find(b));
        Assert.NotNull(h.World.Find("Saved_Notice"));
        h.RunSeconds(2);
        Assert.Null(h.World.Find("Saved_Notice"));
        Assert.Single(h.World.Log.Lines, l => l == "Success : /pictures/Screenshot1.jpg");
    }

    [Fact]
    public void Coming_back_to_the_studio_logs_one_line_per_picture()
    {
        var saver = new InstantSaver();
        var h = Photo(saver: saver);
        h.Tap("Home");
        h.RunSeconds(0.5f);
        Assert.Equal(2, h.World.Scenes.ActiveIndex);
        // The same saver serves both visits, so a listener left over from the first would log the
        // picture a second time.
        h.World.Scenes.LoadScene(13);
        h.RunSeconds(0.5f);
        h.Tap("Camera_Button");
        h.RunSeconds(1);
        Assert.Equal(1, saver.Requests);
        Assert.Single(h.World.Log.Lines, l => l.StartsWith("Success : "));
    }

    [Fact]
    public void A_failed_save_is_logged_and_the_studio_goes_on()
    {
        var h = Photo(saver: new InstantSaver { FailWith = "cannot write in '/nowhere/Pictures'" });
        h.Tap("Camera_Button");
        h.RunSeconds(1);
        Assert.Single(h.World.Log.Lines, l => l == "Error : cannot write in '/nowhere/Pictures'");
        Assert.Null(h.World.Find("Saved_Notice"));
        // A tap after the failure shows that the studio still runs and that its buttons came back.
        h.Tap("Bg_Button");
        Assert.NotNull(h.World.Find("Camera_Button/Camera_Art"));
        Assert.Equal(13, h.World.Scenes.ActiveIndex);
    }
}
