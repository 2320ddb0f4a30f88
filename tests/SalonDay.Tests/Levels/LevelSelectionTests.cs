/*
 * Drives the level map, scene 6, through taps and checks the result both on screen and in the
 * store. Each test fills a MemoryStore first and then launches the map on it, because the map
 * reads its locks, stars and coins from there. Launching again on the same store plays the part of
 * a later visit. The small helpers read what a player would see: the coin text, a level's lock and
 * price, and whether a pop-up has come into view.
 */
using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Shell;
using Xunit;

namespace SalonDay.Tests.Levels;

public class LevelSelectionTests
{
    static HeadlessHost Map(MemoryStore store, bool online = true)
    {
        // One second of play follows the launch, so a pop-up that slides in by itself has arrived
        // before a test looks or taps.
        var h = GameRig.Launch(store, scene: 6, online: online);
        h.RunSeconds(1);
        return h;
    }

    /// <summary>
    /// With first_time already set the gift card stays away, so the coins given here are the exact
    /// starting balance.
    /// </summary>
    static MemoryStore Returning(int coins)
    {
        var s = new MemoryStore();
        s.SetInt("first_time", 1);
        s.SetInt("Coins", coins);
        return s;
    }

    static string CoinsText(HeadlessHost h) => h.World.Get<Text>("Coins").text;
    static bool Locked(HeadlessHost h, int n) => h.World.Find($"Level{n}/Level_Lock") != null;
    static int Price(HeadlessHost h, int n) => int.Parse(h.World.Find($"Level{n}/Level_Lock/Price/Price_Text").GetComponent<Text>().text);
    /// <summary>
    /// A pop-up counts as shown only when it is found and stands below y 400; one that is not
    /// found, or is parked at 400 or higher, counts as hidden.
    /// </summary>
    static bool Shown(HeadlessHost h, string popUp) => h.World.Find(popUp) is GameObject g && g.transform.localPosition.Y < 400;

    [Fact]
    public void Map_is_rebuilt_from_the_store()
    {
        var store = Returning(0);
        store.SetInt("Level20", 1);
        store.SetInt("Level20stars", 1);
        store.SetInt("Level3stars", 1);
        var h = Map(store);
        Assert.False(Locked(h, 20));
        Assert.True(h.World.Find("Level20").GetComponent<Button>().enabled);
        Assert.True(h.World.FindIncludingInactive("Level20_Star_Show").GetComponent<Image>().enabled);
        Assert.True(h.World.FindIncludingInactive("Level3_Star_Show").GetComponent<Image>().enabled);
        Assert.False(h.World.FindIncludingInactive("Level1_Star_Show").GetComponent<Image>().enabled);
        for (int n = 1; n <= 5; n++) Assert.False(Locked(h, n));
        // Levels 1 to 5 are open without a key in the store, and owning level 20 opens none of the
        // levels before it.
        for (int n = 6; n <= 19; n++) Assert.True(Locked(h, n));
        Assert.False(h.World.Find("Level7").GetComponent<Button>().enabled);
        // prices grow with the level
        for (int n = 7; n <= 19; n++) Assert.True(Price(h, n) > Price(h, n - 1));
        Assert.Equal("0", CoinsText(h));
    }

    [Fact]
    public void First_visit_gift_is_added_once_and_kept_with_earlier_coins()
    {
        var store = new MemoryStore();
        store.SetInt("Coins", 30); // coins that arrived before the gift was claimed
        var h = Map(store);
        Assert.True(Shown(h, "Claim_Coin"));
        Assert.Equal("0", CoinsText(h)); // nothing shown until the claim
        h.Tap("Claim_Coin/Card/Ok_Button");
        h.RunSeconds(1);
        // The gift is 50 coins on top of the 30 already stored, hence 80; overwriting the balance
        // would leave 50.
        Assert.Equal(80, store.GetInt("Coins"));
        Assert.Equal(1, store.GetInt("first_time"));
        Assert.Equal("80", CoinsText(h));
        Assert.False(Shown(h, "Claim_Coin"));
        // next visit: no gift again
        var again = Map(store);
        Assert.False(Shown(again, "Claim_Coin"));
        Assert.Equal("80", CoinsText(again));
    }

    [Theory]
    [InlineData(0, true)]    // exactly the price: bought, nothing left
    [InlineData(-1, false)]  // one coin short
    public void Buying_a_level(int offset, bool bought)
    {
        // The price is read from a throwaway map, so the test holds when prices change. With
        // offset -1 the balance is price - 1, and a refused purchase must leave exactly that.
        var price = Price(Map(Returning(0)), 7);
        var store = Returning(price + offset);
        var h = Map(store);
        h.Tap("Level7/Level_Lock/Buy_Button");
        h.RunSeconds(0.6f);
        Assert.Equal(bought ? 0 : price - 1, store.GetInt("Coins"));
        Assert.Equal(bought ? 1 : 0, store.GetInt("Level7"));
        Assert.Equal(!bought, Locked(h, 7));
        Assert.Equal(bought, h.World.Find("Level7").GetComponent<Button>().enabled);
        Assert.Equal(bought, Shown(h, "Unlocked_Level_PopUp"));
        Assert.Equal(!bought, Shown(h, "Enough_Coin"));
        Assert.Equal(store.GetInt("Coins").ToString(), CoinsText(h));
        // Being in view is not enough for the refusal card: it must have come to rest at y -12, to
        // two decimals.
        if (!bought) Assert.Equal(-12f, h.World.Find("Enough_Coin").transform.localPosition.Y, 2);
    }

    [Fact]
    public void A_watched_video_pays_500_at_once_and_one_closed_early_pays_nothing()
    {
        var store = Returning(10);
        var h = Map(store);
        h.Tap("Level20/Level_Lock/Buy_Button");
        h.RunSeconds(0.6f);
        h.Tap("Video_Button");
        h.RunSeconds(1);
        h.Tap("AdClose"); // closed early
        // Six seconds is as long as the full video gets below, so a payment that merely came late
        // would show up here.
        h.RunSeconds(6);
        Assert.Equal(10, store.GetInt("Coins"));
        h.Tap("Video_Button");
        h.RunSeconds(6);
        Assert.Equal(510, store.GetInt("Coins"));
        Assert.Equal("510", CoinsText(h));
        Assert.False(h.World.Find("Level20").GetComponent<Button>().enabled); // a video buys nothing by itself
    }

    [Fact]
    public void Choosing_a_level_writes_its_whole_target_and_a_second_choice_overwrites_it()
    {
        var store = Returning(0);
        store.SetInt("Level9", 1);
        var levels = LevelTable.For(Map(store).World);
        // Level 2 is open from the start and level 9 through its store key, so both ways of being
        // playable are covered.
        foreach (var n in new[] { 2, 9 })
        {
            var h = Map(store);
            var gm = GameManager.For(h.World);
            // Every launch makes a new world, so old target values are planted by hand. A field
            // that level 9 leaves unset must lose its "left over" too, or the player would be
            // judged against a mixed target.
            if (n == 9) foreach (var f in LevelTable.TargetFields) gm.Set(f, "left over");
            h.Tap($"Level{n}");
            h.RunSeconds(0.3f);
            Assert.Equal($"Level{n}", gm.level_no);
            Assert.Equal("level_makeup", gm.scene_name);
            Assert.Equal(3, h.World.Scenes.ActiveIndex);
            // The table is zero-based while level names start at 1, so Level9 is entry 8.
            foreach (var f in LevelTable.TargetFields) Assert.Equal(levels[n - 1].TargetOf(f), gm.Get(f));
        }
    }

    [Fact]
    public void A_locked_level_does_not_start()
    {
        var h = Map(Returning(0));
        h.World.Find("Level8/Level_Lock").SetActive(false); // even with the veil gone, the button itself is off
        h.Tap("Level8");
        h.RunSeconds(0.5f);
        Assert.Equal(6, h.World.Scenes.ActiveIndex);
        Assert.Null(GameManager.For(h.World).level_no);
    }
}
