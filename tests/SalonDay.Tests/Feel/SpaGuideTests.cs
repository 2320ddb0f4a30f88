using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Spa;
using Xunit;

namespace SalonDay.Tests.Feel;

/// <summary>What the spa shows a child who cannot read: which table waits, where to touch when
/// nothing happens, the place a tool left, and how far along the treatment is.</summary>
public class SpaGuideTests
{
    static SpaGuide Guide(HeadlessHost h) => h.World.FindObjectOfType<SpaGuide>();

    [Fact]
    public void The_waiting_table_glows_and_hops_and_a_hand_points_at_it_after_two_idle_seconds()
    {
        var h = SpaRig.Launch();
        Assert.True(h.RunUntil(() => h.Waiting("Soap_Table"), 5));
        h.Step();
        var table = h.Require("Soap_Table");
        float rest = table.transform.localPosition.Y;
        Assert.True(h.Renderer("Soap_Table_Halo").enabled);
        Assert.All(Girl_Spa_Script.Tables.Skip(1), t => Assert.False(h.Renderer(t.name + "_Halo").enabled, t.name));

        // the pointer moves (over nothing), then nothing happens
        h.Move(new Vector2(0, 4.5f));
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 90; i++)
        {
            h.Step();
            low = Math.Min(low, table.transform.localPosition.Y);
            high = Math.Max(high, table.transform.localPosition.Y);
        }
        Assert.True(high - low > 0.05f, $"the table hops only {high - low:0.000}");
        Assert.True(low >= rest - 1e-4f, "it hops up from where it stands, never into the counter");
        Assert.False(h.Renderer("Guide_Hand").enabled);

        h.RunSeconds(1.2f);
        var hand = h.Renderer("Guide_Hand");
        Assert.True(hand.enabled, "no hand after two idle seconds");
        Assert.True(Vector2.Distance(hand.gameObject.Pos(), HeadlessHost.CentreOf(table)) < 0.6f, "the hand points somewhere else");

        // a touch sends the hand away; the pressed table stops waiting and stands at its place again
        h.Tap("Soap_Table");
        h.Step();
        Assert.False(hand.enabled);
        h.RunSeconds(1f);
        Assert.False(h.Renderer("Soap_Table_Halo").enabled);
        Assert.Equal(rest, table.transform.localPosition.Y);
    }

    [Fact]
    public void A_tool_in_play_leaves_its_place_empty_and_every_finished_step_earns_a_tick_and_a_star()
    {
        var h = SpaRig.Launch();
        var guide = Guide(h);
        h.Press("Soap_Table");
        Assert.Equal("soap_table_empty", h.Renderer("Soap_Table").sprite.name);
        h.RubSpots("Soap", "soap_collider", 220);
        h.RunUntil(() => guide.stepsDone == 1, 5);
        Assert.Equal(1, guide.stepsDone);
        Assert.Equal("soap_table", h.Renderer("Soap_Table").sprite.name);
        Assert.True(h.Renderer("Soap_Table_Done").enabled);
        Assert.Equal(new[] { "star_full", "star_empty" }, guide.stars.Take(2).Select(s => s.sprite.name));

        SpaPlay.Through(h, 3, 1);
        // only one pair of scissors on screen: the tray shows where they lie while they work
        h.Press("Eye_Brow_Cutter_Table");
        Assert.Equal("eye_brow_table_empty", h.Renderer("Eye_Brow_Cutter_Table").sprite.name);
        h.HoldAt("Cutter", h.RegionCentre("Eye_Brow1_Clean_Rect"), 143);
        h.HoldAt("Cutter", h.RegionCentre("Eye_Brow2_Clean_Rect"), 143);

        SpaPlay.Through(h, 11, 4);
        h.RunUntil(() => guide.stepsDone == SpaGuide.Steps, 8);
        Assert.Equal(SpaGuide.Steps, guide.stepsDone);
        Assert.All(guide.stars, s => Assert.Equal("star_full", s.sprite.name));
        Assert.All(Girl_Spa_Script.Tables, t => Assert.True(h.Renderer(t.name + "_Done").enabled, t.name));
        // the used bowl is back in its place on the mask table, which no longer draws one of its own
        Assert.True(Vector2.Distance(h.Require("Mask_Bowl_Ready").Pos(), SalonDay.Game.Scenes.SpaScene.MaskBowlHome) < 0.01f);
        Assert.Equal("mask_table_empty", h.Renderer("Mask_Table").sprite.name);
    }
}
