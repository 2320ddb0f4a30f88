using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Match;
using Xunit;

namespace SalonDay.Tests.Polish;

/// <summary>Buttons a player must press show whole, not cut by the edge of the screen.</summary>
public class OnScreenTests
{
    [Fact]
    public void The_side_buttons_after_a_match_level_and_the_hand_that_points_at_them_lie_wholly_on_screen()
    {
        var h = MatchRig.Launch(MatchRig.DressupIndex);
        h.DressUpTo();
        h.Tap("Next");
        h.RunSeconds(1);
        h.Tap("Level_Complete/Card/Ok_Button");
        h.RunSeconds(2);
        var cam = h.World.MainCamera;
        foreach (var (name, _) in Match_Dressup_Script.SideButtons)
        {
            var art = h.World.Find(name == "Camera_Button" ? "Camera_Button/Camera_Art" : name);
            Assert.NotNull(art);
            var b = art.GetComponent<SpriteRenderer>().bounds;
            Assert.True(b.Max.X <= cam.position.X + cam.HalfWidth + 1e-3f, $"{name} reaches {b.Max.X:0.###}, past the edge at {cam.HalfWidth:0.###}");
        }

        // left alone, the guide's hand taps the way back to the map: it too shows whole by the edge
        h.RunSeconds(2.5f);
        var guide = h.World.FindObjectOfType<MatchGuide>();
        Assert.True(guide.pointing);
        var hand = h.World.Find("Guide_Hand").GetComponent<RectTransform>().WorldRect;
        Assert.True(hand.Max.X <= cam.position.X + cam.HalfWidth, $"the hand reaches {hand.Max.X:0.###}, past the edge");
        Assert.True(hand.Min.X < h.World.Find("Next_Button").GetComponent<SpriteRenderer>().bounds.Center.X, "the hand is not at the button");
    }
}
