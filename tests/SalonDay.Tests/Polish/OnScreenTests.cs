using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Match;
using SalonDay.Tests.Shell;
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

    /// <summary>Once a screen has settled, each of its buttons is either wholly on screen or parked wholly
    /// off it (waiting to slide in); none is cut by the edge.</summary>
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)]
    [InlineData(9)] [InlineData(10)] [InlineData(11)] [InlineData(12)] [InlineData(13)]
    public void No_button_is_cut_by_the_edge_of_the_screen(int scene)
    {
        var h = GameRig.Launch(scene: scene);
        h.RunSeconds(5f);
        var cam = h.World.MainCamera;
        float hw = cam.HalfWidth, hh = cam.orthographicSize;
        var cut = new List<string>();
        foreach (var g in h.World.AllObjects().Where(g => g.activeInHierarchy))
        {
            Bounds2? box = g.GetComponent<SpriteButton>() != null
                ? (g.GetComponent<SpriteRenderer>() ?? g.GetComponentsInChildren<SpriteRenderer>(false).FirstOrDefault())?.bounds
                : g.GetComponent<Button>() != null ? g.GetComponent<RectTransform>()?.WorldRect : null;
            if (box is not Bounds2 r) continue;
            bool shows = r.Max.X > cam.position.X - hw && r.Min.X < cam.position.X + hw && r.Max.Y > cam.position.Y - hh && r.Min.Y < cam.position.Y + hh;
            bool whole = r.Min.X >= cam.position.X - hw - 0.01f && r.Max.X <= cam.position.X + hw + 0.01f
                && r.Min.Y >= cam.position.Y - hh - 0.01f && r.Max.Y <= cam.position.Y + hh + 0.01f;
            if (shows && !whole) cut.Add($"{g.Path} {r.Min}-{r.Max}");
        }
        Assert.True(cut.Count == 0, $"cut by the edge in scene {scene}: " + string.Join("; ", cut));
    }
}
