using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Makeup;
using SalonDay.Tests.Shell;
using SalonDay.Tests.Spa;
using Xunit;

namespace SalonDay.Tests.Match;

public class MatchDressupTests
{
    static MemoryStore Wallet(int coins)
    {
        var s = new MemoryStore();
        s.SetInt("first_time", 1);
        s.SetInt("Coins", coins);
        return s;
    }

    static string CoinsText(HeadlessHost h) => h.World.Get<Text>("Coins").text;

    /// <summary>Plays the four categories, presses Next and waits for the level-complete pop-up.</summary>
    static void Complete(HeadlessHost h)
    {
        h.DressUpTo();
        h.Tap("Next");
        h.RunSeconds(1);
    }

    [Fact]
    public void The_girl_wears_the_target_makeup_and_the_pop_up_shows_the_whole_target()
    {
        var h = MatchRig.Launch(MatchRig.DressupIndex);
        foreach (var c in Categories.MatchMakeup)
        {
            Assert.Equal(MatchRig.Target[c.TargetField], h.Renderer(c.FullLengthObject).sprite.name);
            Assert.Equal(MatchRig.Target[c.TargetField], h.PopUpImage(c.MatchDressImage).sprite.name);
        }
        foreach (var c in Categories.MatchDress) Assert.Equal(MatchRig.Target[c.TargetField], h.PopUpImage(c.MatchDressImage).sprite.name);
        // after the show only the hair is revealed, and the hair panel is the one open
        Assert.True(h.PopUpImage("Match_Hair").enabled);
        foreach (var n in new[] { "Match_Shoes", "Match_Dress", "Match_Glasses" }) Assert.False(h.PopUpImage(n).enabled);
        Assert.True(h.Open(Categories.GirlHair));
        foreach (var c in Categories.MatchDress.Skip(1)) Assert.False(h.Open(c));
        // both dress kinds are in the one dress panel, and nothing is locked
        var dresses = CategoryPanels.ItemButtons(h.Any("dress_panel"), Categories.GirlLongDress).ToList();
        Assert.Contains(dresses, b => b.name == MatchRig.Right(Categories.GirlLongDress));
        Assert.Contains(dresses, b => b.name == "long_dress_long_dress1");
        foreach (var c in Categories.MatchDress)
            Assert.All(CategoryPanels.ItemButtons(h.Any(c == Categories.GirlLongDress ? "dress_panel" : c.Panel), c),
                b => Assert.True(b.GetComponent<Button>().enabled));
    }

    [Fact]
    public void Wrong_hair_stays_on_the_girl_and_keeps_the_panel_then_the_right_one_opens_the_shoes()
    {
        var h = MatchRig.Launch(MatchRig.DressupIndex);
        int log = h.World.Log.Count;
        h.Pick(MatchRig.Wrong(Categories.GirlHair));
        Assert.Equal("hair5", h.Renderer("Hair").sprite.name);
        Assert.True(h.Playing("Wrong_Sound"));
        Assert.True(h.Logged("wrong", log));
        h.RunSeconds(2.5f);
        Assert.True(h.Open(Categories.GirlHair));

        log = h.World.Log.Count;
        h.Pick(MatchRig.Right(Categories.GirlHair), 0.1f);
        Assert.True(h.Playing("Right_Sound"));
        Assert.True(h.Logged("right", log));
        // a second press while the panel closes neither runs the step again nor changes the hair
        h.Pick(MatchRig.Right(Categories.GirlHair), 0.1f);
        h.RunSeconds(2.5f);
        Assert.Equal("hair2", h.Renderer("Hair").sprite.name);
        Assert.False(h.Open(Categories.GirlHair));
        Assert.True(h.Open(Categories.GirlShoes));
        Assert.True(h.PopUpImage("Match_Shoes").enabled);
        // the match level writes no look into the session record
        Assert.Null(GameManager.For(h.World).girl_hair);
    }

    // the reward bands of the first and the last group
    [Theory]
    [InlineData("Level3", 150, 300)]
    [InlineData("Level16", 1000, 1500)]
    public void Next_pays_the_level_once_shows_the_amount_and_stores_the_star(string level, int min, int max)
    {
        var store = Wallet(40);
        var h = MatchRig.Launch(MatchRig.DressupIndex, store, level);
        h.DressUpTo();
        Assert.True(MakeupRig.Near(Match_Dressup_Script.NextShown, h.Any("Next").Local()));
        // a second press before the pop-up is in pays nothing more
        h.Tap("Next");
        h.Tap("Next");
        h.RunSeconds(1);
        int paid = store.GetInt("Coins") - 40;
        Assert.InRange(paid, min, max);
        Assert.Equal($"Level Completed you earned {paid} coins.", h.World.Get<Text>("Level_Complete_Text").text);
        Assert.Equal(1, store.GetInt(level + "stars"));
        Assert.True(h.Any("Level_Complete").transform.localPosition.Y < 1);
        Assert.False(h.Any("Match_PopUp").activeSelf);

        // playing it again pays again
        var again = MatchRig.Launch(MatchRig.DressupIndex, store, level, seed: 5);
        Complete(again);
        Assert.InRange(store.GetInt("Coins") - 40 - paid, min, max);
    }

    [Fact]
    public void The_wallet_shows_the_new_balance_only_when_the_coins_arrive()
    {
        var store = Wallet(100);
        var h = MatchRig.Launch(MatchRig.DressupIndex, store);
        Assert.Equal("100", CoinsText(h));
        Complete(h);
        Assert.True(store.GetInt("Coins") > 100);
        Assert.Equal("100", CoinsText(h));
        h.Tap("Level_Complete/Card/Ok_Button");
        Assert.True(h.Playing("Coin_Particle"));
        h.RunSeconds(0.7f);
        Assert.Equal("100", CoinsText(h));
        h.RunSeconds(0.2f);
        Assert.Equal(store.GetInt("Coins").ToString(), CoinsText(h));
        Assert.False(h.Playing("Coin_Particle"));
        // the coins ended on the wallet, and the side buttons came in
        Assert.True(MakeupRig.Near(h.Any("Coin_Position").Local(), h.Any("Coin_Particle").Local()));
        foreach (var (name, at) in Match_Dressup_Script.SideButtons) Assert.True(MakeupRig.Near(at, h.Any(name).Local()));
    }

    [Fact]
    public void Side_buttons_change_the_scenery_and_lead_back_to_the_map()
    {
        var h = MatchRig.Launch(MatchRig.DressupIndex, Wallet(0));
        Complete(h);
        h.Tap("Level_Complete/Card/Ok_Button");
        h.RunSeconds(1.2f);
        var seen = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            h.Tap("Bg_Button");
            h.RunSeconds(0.3f);
            seen.Add(h.Renderer("Bg").sprite.name);
        }
        // six sceneries in turn, then the first again
        Assert.Equal(6, seen.Take(6).Distinct().Count());
        Assert.Equal(seen[0], seen[6]);

        // the camera takes the picture through the game's capture (no window here: it fails politely)
        // with the buttons out of the way, and brings them back
        h.Tap("Camera_Button");
        h.RunSeconds(0.35f);
        Assert.Null(h.World.Find("Next_Button"));
        h.RunSeconds(0.6f);
        Assert.True(h.World.Log.Contains("Error : no window to capture"));
        Assert.NotNull(h.World.Find("Next_Button"));

        h.Tap("Next_Button");
        h.RunSeconds(0.4f);
        Assert.Equal("level_selection", GameManager.For(h.World).scene_name);
        Assert.Equal(3, h.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void Leave_goes_to_mode_selection_and_pays_nothing()
    {
        var store = Wallet(10);
        var h = MatchRig.Launch(MatchRig.DressupIndex, store);
        h.DressUpTo(Categories.GirlGlasses);
        h.Tap("Home");
        h.RunSeconds(1.2f);
        h.Tap("Home_PopUp/Card/Leave_Button");
        h.RunSeconds(0.2f);
        Assert.Equal(4, h.World.Scenes.ActiveIndex);
        Assert.Equal(10, store.GetInt("Coins"));
        Assert.Equal(0, store.GetInt("Level3stars"));
    }
}

public class RewardBandTests
{
    // the group edges, and names that are no level of the map and pay nothing
    [Theory]
    [InlineData("Level1", 150, 300)]
    [InlineData("Level5", 150, 300)]
    [InlineData("Level6", 500, 800)]
    [InlineData("Level10", 500, 800)]
    [InlineData("Level11", 800, 1000)]
    [InlineData("Level15", 800, 1000)]
    [InlineData("Level16", 1000, 1500)]
    [InlineData("Level20", 1000, 1500)]
    [InlineData("Level0", 0, 0)]
    [InlineData("Level21", 0, 0)]
    [InlineData("Level07", 0, 0)]
    [InlineData("level3", 0, 0)]
    [InlineData(null, 0, 0)]
    public void Each_level_pays_in_its_group_band(string levelNo, int min, int max)
    {
        var band = Match_Dressup_Script.Band(levelNo);
        if (max == 0) Assert.Null(band);
        else Assert.Equal((min, max), band);
    }
}
