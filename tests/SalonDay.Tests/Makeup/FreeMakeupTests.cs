/*
 * Plays the free-style makeup scene by tapping, dragging and rubbing, then reads the counters,
 * sprites, session record and store. A normal path is to pick an item, which dresses the face and
 * brings out its tool if it has one, and then to rub the tool over fresh hotspots until its
 * threshold finishes the category. Once all six categories are done, Next and the confetti arrive.
 * MakeupRig supplies the launch and the gestures, and each test starts its own scene, so no counts
 * carry over between them.
 */
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Spa;
using Xunit;

namespace SalonDay.Tests.Makeup;

/// <summary>The free-style makeup scene through the real input path: category buttons, item buttons, tools rubbed over the face.</summary>
public class FreeMakeupTests
{
    static readonly ToolDef Lipstick = Categories.ToolNamed("Lipstick");

    [Fact]
    public void A_pick_shows_at_once_but_the_lipstick_is_done_only_at_its_28th_hotspot()
    {
        var h = MakeupRig.Launch();
        h.Pick(Categories.Lipstick, "3");
        var lips = h.Face(Categories.Lipstick);
        Assert.Equal(("lips-3", true), (lips.sprite.name, lips.enabled));
        Assert.Equal("lips-3", GameManager.For(h.World).girl_lips);
        Assert.Equal("lipstick_tool3", h.Renderer("Lipstick").sprite.name);
        Assert.Equal("lipstick_tool3", h.Any("Lipstick").transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>().sprite.name);
        Assert.True(MakeupRig.Near(Lipstick.Out, h.Any("Lipstick").Local()));

        // One hotspot short of the threshold. The pause after it gives a finish that came too
        // early time to show itself.
        h.Rub("Lipstick", h.Fresh("lips_collider", 27));
        h.RunSeconds(1);
        Assert.Equal(27, h.Makeup().lips_count);
        // While the category is unfinished the tool keeps its drag component, the hotspots stay
        // active and the panel stays open.
        Assert.NotNull(h.Any("Lipstick").GetComponent<Free_Makeup_Drag>());
        Assert.True(h.Any("lips_collider").activeSelf);
        Assert.True(h.Any("lipstick_panel").activeSelf);

        h.Rub("Lipstick", h.Fresh("lips_collider", 1));
        h.RunSeconds(1.2f);
        var tool = h.Any("Lipstick");
        // Finishing strips both the drag component and the collider, so the parked tool can no
        // longer be grabbed.
        Assert.Null(tool.GetComponent<Free_Makeup_Drag>());
        Assert.Null(tool.GetComponent<BoxCollider2D>());
        Assert.False(h.Any("lips_collider").activeSelf);
        Assert.True(MakeupRig.Near(Lipstick.Away, tool.Local()));
        // the finish goes back to the main panel by itself
        Assert.True(h.Any("main_panel").activeSelf);
        Assert.False(h.Any("lipstick_panel").activeSelf);
    }

    [Fact]
    public void Rubbing_counts_each_hotspot_once_and_a_lipstick_on_blush_hotspots_counts_nothing()
    {
        var h = MakeupRig.Launch();
        h.Pick(Categories.Blushon, "2");
        h.Pick(Categories.Lipstick, "1");
        var blush = h.Fresh("blushon_collider", 12);
        h.Rub("Lipstick", blush);
        Assert.Equal((0, 0), (h.Makeup().lips_count, h.Makeup().blushon_count));
        // The twelve blush points must still be on offer after the lipstick passed over them;
        // counting nothing but using them up would leave too few for the blush brush.
        Assert.Equal(blush.Count, h.Fresh("blushon_collider").Take(12).Count(p => blush.Contains(p)));

        var spot = h.Fresh("lips_collider", 1);
        // The same point is rubbed three times in a row and must count once.
        h.Rub("Lipstick", spot.Concat(spot).Concat(spot));
        Assert.Equal(1, h.Makeup().lips_count);
    }

    [Fact]
    public void A_tool_grabbed_while_it_slides_in_stays_in_the_hand_and_returns_where_it_was_grabbed()
    {
        var h = MakeupRig.Launch();
        h.Tap("cat_lipstick");
        h.RunSeconds(0.6f);
        h.Tap("lipstick_1");
        // Six steps are enough to start the slide but not to end it, which the check against the
        // tool's Out place confirms.
        h.Step(6);
        var tool = h.Any("Lipstick");
        var grabbedAt = tool.Pos();
        Assert.False(MakeupRig.Near(Lipstick.Out, tool.Local()));
        h.Down(HeadlessHost.CentreOf(tool));
        var held = h.PointerWorld + new Vector2(-1, 0.5f);
        // The pointer is held at one place for several moves, so a slide still running would have
        // time to drag the tool away from it.
        for (int i = 0; i < 5; i++) h.Move(held);
        Assert.True(Vector2.Distance(grabbedAt + new Vector2(-1, 0.5f), tool.Pos()) < 1e-3f, "the slide pulled the tool out of the hand");
        h.Up();
        // Letting go returns the tool to the point where it was grabbed in mid-slide, not to its
        // Out place.
        Assert.True(Vector2.Distance(grabbedAt, tool.Pos()) < 1e-3f);
    }

    [Fact]
    public void A_second_pick_while_rubbing_restarts_the_count_with_every_hotspot_back()
    {
        var h = MakeupRig.Launch();
        // The full number of hotspots is taken before any rubbing, as rubbed ones no longer count
        // as active.
        int all = h.Any("lips_collider").transform.childCount;
        h.Pick(Categories.Lipstick, "1");
        h.Rub("Lipstick", h.Fresh("lips_collider", 15));
        Assert.Equal(15, h.Makeup().lips_count);

        h.Pick(Categories.Lipstick, "2");
        // Without the reset, the 15 strokes made with the first lipstick would count towards the
        // second, leaving only 13 to do.
        Assert.Equal(0, h.Makeup().lips_count);
        Assert.Equal(all, h.ActiveHotspots("lips_collider"));
        Assert.Equal("lips-2", GameManager.For(h.World).girl_lips);
        Assert.Equal("lipstick_tool2", h.Renderer("Lipstick").sprite.name);
    }

    [Fact]
    public void Back_keeps_the_partial_count_and_a_new_pick_brings_the_tool_back_from_zero()
    {
        var h = MakeupRig.Launch();
        h.Pick(Categories.EyeLash, "2");
        h.Rub("EyeLash", h.Fresh("eyelash_collider", 20));
        // Noted before Back is tapped, to show that leaving the panel neither restores nor uses up
        // hotspots.
        int left = h.ActiveHotspots("eyelash_collider");
        h.Tap("Back");
        h.RunSeconds(1);
        Assert.Equal(20, h.Makeup().eyelash_count);
        Assert.Equal(left, h.ActiveHotspots("eyelash_collider"));
        Assert.True(MakeupRig.Near(Categories.ToolNamed("EyeLash").Away, h.Any("EyeLash").Local()));
        Assert.True(h.Any("main_panel").activeSelf);
        Assert.True(MakeupRig.Near(Free_Makeup_Script.BackHidden, h.Any("Back").Local()));

        h.Pick(Categories.EyeLash, "3");
        // The 20 strokes survive going back but not a new pick, which starts the category over.
        Assert.Equal(0, h.Makeup().eyelash_count);
        Assert.True(MakeupRig.Near(Categories.ToolNamed("EyeLash").Out, h.Any("EyeLash").Local()));
    }

    [Fact]
    public void A_finished_tool_comes_back_usable_on_a_new_pick()
    {
        var h = MakeupRig.Launch();
        h.Pick(Categories.Blushon, "1");
        // Sixty hotspots are enough to finish the blush, which the missing drag component confirms
        // below.
        h.Rub("Blushon", h.Fresh("blushon_collider", 60));
        h.RunSeconds(1.5f);
        Assert.Null(h.Any("Blushon").GetComponent<Free_Makeup_Drag>());

        h.Pick(Categories.Blushon, "3");
        var tool = h.Any("Blushon");
        Assert.NotNull(tool.GetComponent<Free_Makeup_Drag>());
        var box = tool.GetComponent<BoxCollider2D>();
        // A finished tool has to get its collider back with the tool's rest size and no offset, or
        // the next grab could miss it.
        Assert.Equal((Categories.ToolNamed("Blushon").RestSize, Vector2.Zero), (box.size, box.offset));
        Assert.True(h.Any("blushon_collider").activeSelf);
        h.Rub("Blushon", h.Fresh("blushon_collider", 5));
        Assert.Equal(5, h.Makeup().blushon_count);
        Assert.Equal("blush-on-3", GameManager.For(h.World).girl_blushon);
    }

    [Fact]
    public void Next_arrives_once_after_the_sixth_category_with_confetti_that_stops_after_1_5_s()
    {
        var h = MakeupRig.Launch();
        // Next's starting place is remembered so the test can show that it has not moved after
        // five categories.
        var nextHidden = h.Any("Next").Local();
        // Lens, eye shade and eyebrow have no tool to rub here, so the pick alone completes them.
        h.Pick(Categories.Lens, "2");
        h.Pick(Categories.EyeShade, "1");
        h.Pick(Categories.EyeBrow, "4");
        // Picking a brow switches this renderer off, so that two pairs are not drawn together.
        Assert.False(h.Renderer("Character_Eye_Brow").enabled);
        foreach (var (row, tool) in new[] { (Categories.Lipstick, "Lipstick"), (Categories.EyeLash, "EyeLash") })
        {
            h.Pick(row, "1");
            var t = Categories.ToolNamed(tool);
            h.Rub(tool, h.Fresh(t.Holder, t.Threshold));
            h.RunSeconds(1.2f);
        }
        // Three picks and two rubbed tools make five categories, which must not yet bring the
        // reward.
        Assert.True(MakeupRig.Near(nextHidden, h.Any("Next").Local()));

        h.Pick(Categories.Blushon, "1");
        h.Rub("Blushon", h.Fresh("blushon_collider", 60));
        Assert.True(h.RunUntil(() => h.Playing("ConfettiExplosionRainbowLooped"), 2));
        Assert.True(h.Playing("Proud_Sound"));
        h.RunSeconds(0.5f);
        Assert.True(MakeupRig.Near(Free_Makeup_Script.NextShown, h.Any("Next").Local()));
        Assert.True(h.Playing("ConfettiExplosionRainbowLooped"));
        // The two waits add up to 1.6 s since the confetti was seen to start, just past its 1.5 s.
        h.RunSeconds(1.1f);
        Assert.False(h.Playing("ConfettiExplosionRainbowLooped"));

        // more picks change the face, but the reward is not given again
        h.RunSeconds(3);
        // All six categories are still complete after this pick, so a reward that only tested for
        // completeness would play again.
        h.Pick(Categories.Lens, "3");
        h.RunSeconds(0.5f);
        Assert.False(h.Playing("ConfettiExplosionRainbowLooped"));
        Assert.True(MakeupRig.Near(Free_Makeup_Script.NextShown, h.Any("Next").Local()));

        h.Tap("Next");
        h.RunSeconds(0.5f);
        // Leaving writes a lasting mark to the store, while the session names the scene to go to
        // and the loading scene comes up first.
        Assert.Equal(1, h.World.Store.GetInt("girl_makeup_done"));
        Assert.Equal("selection", GameManager.For(h.World).scene_name);
        Assert.Equal(SceneRegistry.Loading, h.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void She_laughs_with_her_lipstick_on_while_the_lips_keep_the_picked_name()
    {
        var h = MakeupRig.Launch();
        h.Pick(Categories.Lipstick, "7");
        Assert.True(h.RunUntil(() => h.Playing("Laugh_Sound"), 4));
        h.Step();
        var lips = h.Renderer("Character_Lips_Main");
        var laugh = h.Renderer("Character_Lips_Main_Laugh");
        Assert.Equal("face/mouth_laugh", h.Renderer("Mouth").sprite.key);
        // The normal lips keep their sprite and are only made fully transparent, so the picked
        // name is still there when the laugh ends. A separate layer shows the laughing shape with
        // the same number.
        Assert.Equal(("lips-7", 0f), (lips.sprite.name, lips.color.a));
        Assert.Equal((true, "lips_laugh-7"), (laugh.enabled, laugh.sprite.name));

        Assert.True(h.RunUntil(() => !h.Playing("Laugh_Sound"), 5));
        h.Step();
        Assert.Equal((1f, false), (lips.color.a, laugh.enabled));
        Assert.Equal("lips-7", GameManager.For(h.World).girl_lips);
    }

    [Fact]
    public void A_video_watched_to_the_end_unlocks_for_good_and_one_closed_early_unlocks_nothing()
    {
        var h = MakeupRig.Launch();
        var item = h.Any("lens_4");
        Assert.False(item.GetComponent<Button>().enabled);
        h.Pick(Categories.Lens, "1");
        h.Tap("lens_4");
        // Tapping the locked item itself must change nothing, so the lens picked just before is
        // still worn.
        Assert.Equal("eye-lens-1", GameManager.For(h.World).girl_lens);

        h.Tap("lens_4/Lock");
        h.RunSeconds(1);
        Assert.True(AdService.FullScreenShowing(h.World));
        h.Tap("AdClose");
        // This wait is longer than the 5.5 s in which a whole video unlocks the item below, so a
        // late reward would be caught.
        h.RunSeconds(6);
        Assert.False(item.GetComponent<Button>().enabled);
        Assert.Equal(0, h.World.Store.GetInt("4_Lensvideo"));

        h.Tap("lens_4/Lock");
        h.RunSeconds(5.5f);
        Assert.True(item.GetComponent<Button>().enabled);
        Assert.Equal(1, h.World.Store.GetInt("4_Lensvideo"));
        h.Tap("lens_4");
        Assert.Equal("eye-lens-4", GameManager.For(h.World).girl_lens);

        // a new run of the game with the same store
        var again = MakeupRig.Launch(h.World.Store);
        // The unlock is read back from the store, as nothing else is passed from the first launch
        // to the second.
        Assert.True(again.Any("lens_4").GetComponent<Button>().enabled);
        Assert.False(again.Any("lens_4").transform.GetChild(0).gameObject.activeSelf);
        // The unlock belongs to one item: watching for lens 4 leaves lens 8 locked.
        Assert.False(again.Any("lens_8").GetComponent<Button>().enabled);
    }
}
