/*
 * Plays the girl's dress-up scene through simulated taps and frames, then checks what she wears,
 * what the session holds and when sounds and effects run. Each test launches its own scene through
 * DressupRig and drives the returned handle: Wear and Tap change items, while Step and RunSeconds
 * let game time pass so that effects and movement can advance. A worn item is read in two places,
 * the object through Shown and the girl_ field through Session, and the two have to agree. Picks
 * supplies one complete outfit for the tests that need Next to appear.
 */
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Shell;
using Xunit;

namespace SalonDay.Tests.Dressup;

public class GirlDressupTests
{
    // category button and an item button of it
    static readonly Dictionary<string, (string button, string item)> Picks = new()
    {
        ["hair"] = ("hair_btn", "hair_hair3"),
        ["dress"] = ("long_dress_btn", "long_dress_long_dress2"),
        ["shoes"] = ("shoes_btn", "shoes_shoes4"),
        ["glasses"] = ("glasses_btn", "glasses_glasses1"),
    };

    /// <summary>
    /// The three orders put a different category last each time, so the reward cannot hang on one
    /// particular category being the final one.
    /// </summary>
    [Theory]
    [InlineData("hair", "dress", "shoes", "glasses")]
    [InlineData("glasses", "shoes", "dress", "hair")]
    [InlineData("shoes", "hair", "glasses", "dress")]
    public void Four_categories_in_any_order_bring_next_once_with_confetti_that_stops(params string[] order)
    {
        var h = DressupRig.Launch(DressupRig.Girl);
        for (int i = 0; i < order.Length; i++)
        {
            var (button, item) = Picks[order[i]];
            h.Wear(button, item);
            h.Step();
            // With four categories the confetti must be silent for i = 0, 1 and 2 and playing at i
            // = 3, one frame after the last item goes on.
            Assert.Equal(i == order.Length - 1, h.Playing("ConfettiExplosionRainbowLooped"));
        }
        h.RunSeconds(0.4f);
        Assert.True(h.NextShown());
        // Together with the 0.4 seconds above this makes 1.6 seconds since the last item, by which
        // time the looped effect must have been stopped.
        h.RunSeconds(1.2f);
        Assert.False(h.Playing("ConfettiExplosionRainbowLooped"));

        // taking things off and putting them on again brings no second reward
        h.Wear("glasses_btn", "glasses_glasses1");
        h.Tap("glasses_glasses1");
        h.Step();
        Assert.False(h.Playing("ConfettiExplosionRainbowLooped"));
    }

    [Fact]
    public void Glasses_taken_off_again_still_count_and_leave_the_field_empty()
    {
        var h = DressupRig.Launch(DressupRig.Girl);
        h.Wear("glasses_btn", "glasses_glasses2");
        Assert.Equal("glasses2", h.Shown("Glasses"));
        Assert.Equal("glasses2", h.Session().girl_glasses);
        h.RunSeconds(0.3f); // a second tap, not a double click
        h.Tap("glasses_glasses2");
        Assert.Null(h.Shown("Glasses"));
        Assert.Null(h.Session().girl_glasses);

        // Glasses are off by now, so these three items complete the set only if a category counts
        // once it has been tried, whether or not it is still worn.
        h.Wear("hair_btn", "hair_hair1");
        h.Wear("long_dress_btn", "long_dress_long_dress1");
        h.Wear("shoes_btn", "shoes_shoes1");
        h.RunSeconds(0.5f);
        Assert.True(h.NextShown());
        Assert.Null(h.Session().girl_glasses);
    }

    [Fact]
    public void A_short_dress_replaces_a_long_one_on_the_same_object_and_field_and_comes_off_again()
    {
        var h = DressupRig.Launch(DressupRig.Girl);
        // Long and short dresses have separate buttons and panels but share the Dress object and
        // the girl_dress field, so putting on one kind overwrites the other.
        h.Wear("long_dress_btn", "long_dress_long_dress3");
        Assert.Equal("long_dress3", h.Shown("Dress"));
        h.Wear("short_dress_btn", "short_dress_short_dress5");
        Assert.Equal("short_dress5", h.Shown("Dress"));
        Assert.Equal("short_dress5", h.Session().girl_dress);
        // another short one replaces it in one press; the worn one comes off
        h.Tap("short_dress_short_dress2");
        Assert.Equal("short_dress2", h.Session().girl_dress);
        h.RunSeconds(0.3f);
        h.Tap("short_dress_short_dress2");
        Assert.Null(h.Shown("Dress"));
        Assert.Null(h.Session().girl_dress);
        // the tank top and shorts are back
        h.Step();
        Assert.True(h.Item("Outfit").enabled);
    }

    [Fact]
    public void Hair_is_only_replaced_and_every_item_sits_at_its_position()
    {
        var h = DressupRig.Launch(DressupRig.Girl);
        var girl = h.World.FindObjectOfType<Free_Dressup_Script>();
        h.Wear("hair_btn", "hair_hair5");
        // Hair differs from dresses and glasses here: tapping the worn style must leave it on, so
        // both the object and the field still say hair5.
        h.Tap("hair_hair5");
        Assert.Equal("hair5", h.Shown("Hair"));
        Assert.Equal("hair5", h.Session().girl_hair);
        // Sprites and positions are parallel arrays: the index of hair5 in hair_array is also the
        // index of its place in hair_pos. Reordering one without the other misplaces the hair.
        int k = Array.FindIndex(girl.hair_array, s => s.name == "hair5");
        Assert.Equal(girl.hair_pos[k], new Vector2(h.Local("Hair").X, h.Local("Hair").Y));
        h.Wear("short_dress_btn", "short_dress_short_dress1");
        // Short dresses are looked up in long_dress_array too, and dress_pos runs parallel to that
        // combined array.
        k = Array.FindIndex(girl.long_dress_array, s => s.name == "short_dress1");
        Assert.Equal(girl.dress_pos[k], new Vector2(h.Local("Dress").X, h.Local("Dress").Y));
    }

    /// <summary>
    /// The numbers are the girl's final local x, y and scale. The last value names a category to
    /// open first. The short dress row needs one because she already starts in the dress framing,
    /// which would leave no movement to measure and a zero divisor in the halfway check.
    /// </summary>
    [Theory]
    [InlineData("hair_btn", "hair_panel", 1.14f, -14.14f, 3.5f, null)]
    [InlineData("short_dress_btn", "short_dress_panel", -0.04f, -1.1f, 1f, "glasses_btn")]
    [InlineData("shoes_btn", "shoes_panel", 0.51f, 0.95f, 1.5f, null)]
    [InlineData("glasses_btn", "glasses_panel", 1.14f, -14.14f, 3.5f, null)]
    public void A_category_button_opens_only_its_panel_and_frames_her_in_half_a_second(string button, string panel, float x, float y, float scale, string before)
    {
        var h = DressupRig.Launch(DressupRig.Girl);
        // she starts framed full length, as for the dresses
        if (before != null) h.Open(before);
        var from = h.Local("Girl");
        h.Tap(button);
        // Two frame times are taken off to allow for the tap, so the sample falls about a quarter
        // second after the press.
        h.RunSeconds(0.25f - 2 * HeadlessHost.FrameTime);
        // linear: about half way after a quarter second
        var mid = h.Local("Girl");
        Assert.InRange(mid.X, Math.Min(from.X, x), Math.Max(from.X, x));
        // This is the share of the vertical path covered so far. Going from -1.1 to -14.14, a y of
        // -7.62 gives -6.52 / -13.04 = 0.5. The 0.4 to 0.6 band tolerates a frame or so but
        // rejects a jump.
        Assert.InRange((mid.Y - from.Y) / (y - from.Y), 0.4f, 0.6f);
        // That brings the total to about 0.55 seconds, past the half second the move takes, so the
        // position can be compared exactly.
        h.RunSeconds(0.3f);
        Assert.Equal(new Vector3(x, y, 0), h.Local("Girl"));
        Assert.Equal(scale, h.World.Find("Girl").transform.localScale.X, 4);
        var script = h.World.FindObjectOfType<Free_Dressup_Script>();
        var open = new[] { script.hair_panel, script.long_dress_panel, script.short_dress_panel, script.shoes_panel, script.glasses_panel }
            .Where(p => p.activeSelf).Select(p => p.name);
        Assert.Equal(new[] { panel }, open);
    }

    [Fact]
    public void She_laughs_after_three_and_a_half_seconds_and_then_every_eighteen_and_a_half()
    {
        var h = DressupRig.Launch(DressupRig.Girl);
        var laughs = new List<double>();
        bool was = false;
        // Laughs are expected near 3.5, 22 and 40.5 seconds. Stopping at 42 catches three, as the
        // next would come at about 59.
        while (h.World.Time.timeD < 42)
        {
            h.Step();
            bool now = h.Playing("Laugh_Sound");
            // Only the change from silent to playing is recorded, otherwise one laugh would be
            // counted on each frame it lasts.
            if (now && !was) laughs.Add(h.World.Time.timeD);
            was = now;
        }
        Assert.Equal(3, laughs.Count);
        Assert.InRange(laughs[0], 3.4, 3.6);
        Assert.Equal(18.5, laughs[1] - laughs[0], 1);
        Assert.Equal(18.5, laughs[2] - laughs[1], 1);
    }

    [Fact]
    public void Next_marks_the_dress_up_done_and_the_hub_opens_the_boy()
    {
        var h = DressupRig.Launch(DressupRig.Girl);
        // Next appears only after the four categories have been tried, so the whole outfit goes on
        // before it is tapped.
        foreach (var (button, item) in Picks.Values) h.Wear(button, item);
        h.RunSeconds(0.5f);
        h.Tap("Next");
        h.RunSeconds(0.3f);
        Assert.Equal(1, h.World.Store.GetInt("girl_dressup_done"));
        Assert.Equal("selection", h.Session().scene_name);
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveIndex == 5, 12));
        h.Step(2);
        Assert.True(h.ButtonOn("Boy_Dressup"));
        // what she wears stays in the session record for the photo
        Assert.Equal("hair3", h.Session().girl_hair);
        Assert.Equal("long_dress2", h.Session().girl_dress);
    }
}
