/*
 * Plays match levels through the pointer on a headless host and checks the makeup steps, leaving,
 * the idle guide and the target pop-up's size. A test launches its own level, taps or rubs, runs
 * simulated time until sounds, panels and pop-ups have moved on, then reads the scene. The waits
 * are part of the checks: a short one catches a sound or a half-finished step, a long one the
 * settled result. The categories go in table order, lens first and blush last, and a right pick is
 * what opens the next one.
 */
using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Makeup;
using SalonDay.Tests.Shell;
using SalonDay.Tests.Spa;
using Xunit;

namespace SalonDay.Tests.Match;

/// <summary>
/// Follows the makeup level from its opening through a right and a wrong lens, the lipstick
/// threshold and the last category, to the two ways out, Next and Home.
/// </summary>
public class MatchMakeupTests
{
    static HeadlessHost Level() => MatchRig.Launch(MatchRig.MakeupIndex);

    [Fact]
    public void Opening_shows_the_whole_target_then_only_the_lens_with_the_lens_panel_open()
    {
        var h = MatchRig.Launch(MatchRig.MakeupIndex);
        // The sprites are compared whether or not their images are enabled, so the full target can
        // be read even after the show has hidden all but the lens.
        foreach (var c in Categories.MatchMakeup)
            Assert.Equal(MatchRig.Target[c.TargetField], h.PopUpImage(c.MatchMakeupImage).sprite.name);
        Assert.True(h.PopUpImage("Match_Face_Lens").enabled);
        // Skip(1) relies on the lens being the first entry of the table.
        foreach (var c in Categories.MatchMakeup.Skip(1)) Assert.False(h.PopUpImage(c.MatchMakeupImage).enabled);
        Assert.True(h.Open(Categories.Lens));
        foreach (var c in Categories.MatchMakeup.Skip(1)) Assert.False(h.Open(c));
        Assert.Equal(Match_Makeup_Script.PopUpSmall, h.PopUpScale(), 3);
        // every item of every panel can be picked: nothing is locked in a level
        foreach (var c in Categories.MatchMakeup)
            Assert.All(CategoryPanels.ItemButtons(h.Any(c.Panel), c), b => Assert.True(b.GetComponent<Button>().enabled));
    }

    [Fact]
    public void Wrong_lens_shows_on_the_face_and_keeps_the_panel_then_the_right_one_moves_on()
    {
        var h = Level();
        // Marks the end of the log so that only lines written after this point are searched for
        // the verdict.
        int log = h.World.Log.Count;
        h.Pick(MatchRig.Wrong(Categories.Lens));
        Assert.Equal("eye-lens-5", h.Face(Categories.Lens).sprite.name);
        Assert.True(h.Playing("Wrong_Sound"));
        Assert.True(h.Logged("wrong", log));
        // As long as the wait after the right pick below, so a panel that is still open here has
        // really stayed and is not just late in closing.
        h.RunSeconds(2.5f);
        Assert.True(h.Open(Categories.Lens));
        Assert.False(h.PopUpImage("Match_Face_EyeShade").enabled);

        log = h.World.Log.Count;
        // The short wait reads the sound and the verdict soon after the tap; the panels are
        // checked only after the longer run.
        h.Pick(MatchRig.Right(Categories.Lens), 0.1f);
        Assert.True(h.Playing("Right_Sound"));
        Assert.True(h.Logged("right", log));
        h.RunSeconds(2.5f);
        Assert.False(h.Open(Categories.Lens));
        Assert.True(h.Open(Categories.EyeShade));
        Assert.True(h.PopUpImage("Match_Face_EyeShade").enabled);
    }

    // the last judgement before the threshold is the one that counts
    [Theory]
    [InlineData(new[] { true }, true)]
    [InlineData(new[] { false }, false)]
    [InlineData(new[] { true, false }, false)]
    [InlineData(new[] { false, true }, true)]
    public void Lipstick_at_its_threshold_counts_the_last_pick(bool[] picks, bool done)
    {
        var h = Level();
        // Plays the categories before lipstick, which leaves its panel open and its count
        // untouched.
        h.MakeupUpTo(Categories.Lipstick);
        Assert.True(h.Open(Categories.Lipstick));
        int log = h.World.Log.Count;
        foreach (var right in picks) h.Pick(right ? MatchRig.Right(Categories.Lipstick) : MatchRig.Wrong(Categories.Lipstick));
        // With picks true then false the log gains "right" then "wrong". The last is "wrong", so
        // the face shows lips-5 and the step must not finish.
        Assert.Equal(picks[^1] ? "right" : "wrong", h.World.Log.Lines.Skip(log).Last(l => l is "right" or "wrong"));
        // a wrong colour still shows on the lips and the tool still comes out
        Assert.Equal(picks[^1] ? "lips-3" : "lips-5", h.Face(Categories.Lipstick).sprite.name);

        // The threshold is 28 hotspots, so 27 must leave the panel open even after a right pick,
        // and the single one below completes it.
        h.RubTool(Categories.Lipstick, 27);
        h.RunSeconds(1);
        Assert.True(h.Open(Categories.Lipstick));
        h.RubTool(Categories.Lipstick, 1);
        h.RunSeconds(2.8f);
        // the threshold hides the hotspots either way
        Assert.False(h.Any("lips_collider").activeSelf);
        // A right finish closes lipstick, opens and reveals blush and takes the drag component off
        // the tool. A wrong finish reverses all four, so the lipstick can be used again.
        Assert.Equal(!done, h.Open(Categories.Lipstick));
        Assert.Equal(done, h.Open(Categories.Blushon));
        Assert.Equal(done, h.PopUpImage("Match_Face_Blushon").enabled);
        Assert.Equal(!done, h.Any("Lipstick").GetComponent<Match_Makeup_Drag>() != null);
        // The cases that end on a right pick stop here, since only a wrong finish has a retry to
        // check.
        if (done) return;

        // after a wrong finish a new right pick brings every hotspot back and counts from 0
        h.Pick(MatchRig.Right(Categories.Lipstick));
        Assert.True(h.Any("lips_collider").activeSelf);
        // Comparing with childCount proves that no hotspot stayed hidden from the first round.
        Assert.Equal(h.Any("lips_collider").transform.childCount, h.ActiveHotspots("lips_collider"));
        Assert.Equal(0, h.MatchMakeup().lips_count);
        // The full 28 are needed again because the count restarted.
        h.RubTool(Categories.Lipstick, 28);
        h.RunSeconds(2.8f);
        Assert.True(h.Open(Categories.Blushon));
    }

    [Fact]
    public void Blush_ends_the_makeup_with_Next_which_leads_to_the_dress_up_and_nothing_is_stored()
    {
        // Starts empty and is kept at hand, so the empty snapshot at the end shows that the level
        // saved nothing.
        var store = new MemoryStore();
        var h = MatchRig.Launch(MatchRig.MakeupIndex, store);
        h.MakeupUpTo(Categories.Blushon);
        h.Pick(MatchRig.Right(Categories.Blushon));
        h.RubTool(Categories.Blushon, 60);
        // Polls for up to a second instead of waiting a fixed time, so the confetti is checked at
        // the moment the sound starts.
        Assert.True(h.RunUntil(() => h.Playing("Proud_Sound"), 1));
        Assert.True(h.Playing("ConfettiExplosionRainbowLooped"));
        h.RunSeconds(1);
        foreach (var c in Categories.MatchMakeup) Assert.False(h.Open(c));
        Assert.True(MakeupRig.Near(Match_Makeup_Script.NextShown, h.Any("Next").Local()));
        foreach (var c in Categories.MatchMakeup) Assert.True(h.PopUpImage(c.MatchMakeupImage).enabled);
        h.RunSeconds(1.5f);
        // About 2.5 seconds after the sound began, the looped confetti must have been stopped.
        Assert.False(h.Playing("ConfettiExplosionRainbowLooped"));

        h.Tap("Next");
        h.RunSeconds(0.5f);
        var gm = GameManager.For(h.World);
        Assert.Equal("level_dressup", gm.scene_name);
        // Scene 3 is also where the way back to the map arrives, so scene_name is what tells the
        // two destinations apart.
        Assert.Equal(3, h.World.Scenes.ActiveIndex);
        Assert.Empty(store.Snapshot());
        // The session record stays empty too: a look copied in a level is not the player's own.
        Assert.Null(gm.girl_lips);
    }

    [Fact]
    public void Home_asks_and_stay_closes_while_leave_goes_to_mode_selection()
    {
        var h = Level();
        h.Tap("Home");
        h.RunSeconds(1.2f);
        // The pop-up rests near y 0 when shown and above 1000 when put away, so these two bounds
        // tell the states apart.
        Assert.True(h.Any("Home_PopUp").transform.localPosition.Y < 1);
        // Home is off while the question is up and must come back on after Stay, or the second
        // half of this test could not open it again.
        Assert.False(h.ButtonOn("Home"));
        Assert.True(h.Playing("Leave_Sound"));
        h.Tap("Home_PopUp/Card/Stay_Button");
        h.RunSeconds(0.5f);
        Assert.True(h.Any("Home_PopUp").transform.localPosition.Y > 1000);
        Assert.True(h.ButtonOn("Home"));

        h.Tap("Home");
        h.RunSeconds(1.2f);
        h.Tap("Home_PopUp/Card/Leave_Button");
        h.RunSeconds(0.2f);
        Assert.Equal(4, h.World.Scenes.ActiveIndex);
    }
}

public class MatchBackKeyTests
{
    // the back key asks as Home does; pressed again while asking, it stays in the level
    [Theory]
    [InlineData(MatchRig.MakeupIndex)]
    [InlineData(MatchRig.DressupIndex)]
    public void Back_key_asks_before_leaving_a_level(int scene)
    {
        // Both scenes run the same steps, and the scene index is checked after each press because
        // neither may leave the level.
        var h = MatchRig.Launch(scene);
        Back(h);
        h.RunSeconds(1.2f);
        Assert.True(h.Any("Home_PopUp").transform.localPosition.Y < 1);
        Assert.Equal(scene, h.World.Scenes.ActiveIndex);
        Back(h);
        h.RunSeconds(0.5f);
        Assert.True(h.Any("Home_PopUp").transform.localPosition.Y > 1000);
        Assert.True(h.ButtonOn("Home"));
        Assert.Equal(scene, h.World.Scenes.ActiveIndex);
    }

    /// <summary>
    /// Calls Back directly on whichever match script the scene holds. The cast gives both operands
    /// of ?? a common type, and GetMethod finds only a public method, so Back must stay public and
    /// keep its name.
    /// </summary>
    static void Back(HeadlessHost h)
    {
        var c = (Component)h.World.FindObjectOfType<Match_Makeup_Script>() ?? h.World.FindObjectOfType<Match_Dressup_Script>();
        c.GetType().GetMethod("Back")!.Invoke(c, null);
    }
}

public class MatchGuideTests
{
    // a child left alone is shown where to look and where to pick; a touch hides the hand again
    [Fact]
    public void Hand_shows_after_an_idle_while_and_leaves_on_a_touch()
    {
        var h = MatchRig.Launch(MatchRig.MakeupIndex);
        var guide = h.World.FindObjectOfType<MatchGuide>();
        // Half a second after launch the hand is already out, so the touch below has something to
        // hide.
        h.RunSeconds(0.5f);
        Assert.True(guide.pointing);
        h.Pick(MatchRig.Wrong(Categories.Lens), 0.5f);
        Assert.False(guide.pointing);
        // The flag and the drawn hand are checked separately, as one could change without the
        // other.
        Assert.False(h.Any("Guide_Hand").GetComponent<Image>().enabled);
        // With the 0.5 seconds inside the pick, the hand is back 2.7 seconds after the touch.
        h.RunSeconds(2.2f);
        Assert.True(guide.pointing);
        // with the home pop-up up, it keeps out of the way
        h.Tap("Home");
        // Longer than the 2.7 seconds that brought the hand back above, so it is the pop-up that
        // holds it off and not a short wait.
        h.RunSeconds(3);
        Assert.False(guide.pointing);
    }
}

public class MatchPopUpToggleTests
{
    // the reveal sequences leave the pop-up small without telling the toggle, which still thinks it
    // large: the next press keeps it small and the one after enlarges it
    [Theory]
    [InlineData(MatchRig.MakeupIndex, Match_Makeup_Script.PopUpSmall, Match_Makeup_Script.PopUpLarge)]
    [InlineData(MatchRig.DressupIndex, Match_Dressup_Script.PopUpSmall, Match_Dressup_Script.PopUpLarge)]
    public void Pop_up_toggle_keeps_its_own_size_state_across_the_reveals(int scene, float small, float large)
    {
        var h = MatchRig.Launch(scene);
        Assert.Equal(small, h.PopUpScale(), 3);
        // Press: large. Reveal: small, though the toggle still holds large. Press: the toggle
        // turns to small, so nothing visible changes. Press: large again.
        float[] after = { large, small, small, large };
        for (int i = 0; i < after.Length; i++)
        {
            // Step 1 is the only one without a press; playing on to the second category triggers
            // the reveal instead.
            if (i == 1)
            {
                // the first category copied: its reveal shrinks the pop-up
                if (scene == MatchRig.MakeupIndex) h.MakeupUpTo(Categories.EyeShade); else h.DressUpTo(Categories.GirlShoes);
            }
            else
            {
                h.Tap("Match_PopUp");
                h.RunSeconds(0.4f);
            }
            Assert.Equal(after[i], h.PopUpScale(), 3);
        }
    }
}
