/*
 * Runs the whole program in process, headless, on a driver script, and judges the run by the JSON
 * dumps it leaves. Play gives each run a temp folder of its own for script, save data and dumps,
 * and returns the dumps keyed by file name. The tests then compare store, log and objects between
 * moments of the same run, so a reward or a price is worked out as a difference of two dumps.
 */
using System.Text.Json;
using Xunit;

namespace SalonDay.Tests.Match;

/// <summary>The driver scripts play level 1 from the map to its star, and level 7 after buying it.</summary>
public class MatchScriptTests
{
    /// <summary>
    /// Takes the first object of that name in dump order and throws if there is none, so it suits
    /// names that occur once.
    /// </summary>
    static JsonElement Obj(JsonElement dump, string name) =>
        dump.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == name);

    /// <summary>
    /// A key missing from the store reads as 0, the same as a stored zero.
    /// </summary>
    static int Store(JsonElement dump, string key) => dump.GetProperty("store").TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    /// <summary>Runs the script headless from mode selection; gives the dumps by their short names.</summary>
    static Dictionary<string, JsonElement> Play(string script, string prefix, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("salonday-match-").FullName;
        try
        {
            // The prefix is swallowed along with the folder, so "/tmp/salonday/match1_map.json"
            // becomes "map.json" in the temp folder and its key is "map".
            var text = File.ReadAllText(RepoScripts.Path(script)).Replace("/tmp/salonday/" + prefix, dir + "/");
            var path = Path.Combine(dir, "script.txt");
            File.WriteAllText(path, text);
            var err = new StringWriter();
            int exit = SalonDay.Program.Run(new[] { "--headless", "--script", path, "--data-dir", Path.Combine(dir, "data"),
                "--scene", "4", "--seed", seed.ToString() }, err, new StringWriter());
            Assert.True(exit == 0, err.ToString());
            // Everything is read and cloned here, before the finally block deletes the folder.
            return Directory.GetFiles(dir, "*.json").ToDictionary(Path.GetFileNameWithoutExtension,
                f => JsonDocument.Parse(File.ReadAllText(f)).RootElement.Clone());
        }
        finally { Directory.Delete(dir, true); }
    }

    static void NoSceneFaults(JsonElement dump) =>
        Assert.DoesNotContain(dump.GetProperty("log").EnumerateArray(), l => l.GetString().Contains("no active object") || l.GetString().StartsWith("looks:"));

    [Theory]
    [InlineData(3)]
    [InlineData(4242)]
    public void Level_1_plays_from_the_map_to_its_star(int seed)
    {
        var d = Play("match_level1.txt", "match1_", seed);
        Assert.Equal(50, Store(d["map"], "Coins"));

        var makeup = d["makeup"];
        Assert.Equal(11, makeup.GetProperty("scene").GetInt32());
        // One wrong pick comes first, then six right ones; other log lines are filtered out.
        Assert.Equal(new[] { "wrong", "right", "right", "right", "right", "right", "right" },
            makeup.GetProperty("log").EnumerateArray().Select(l => l.GetString()).Where(l => l is "right" or "wrong"));
        Assert.Equal(2.49, Obj(makeup, "Next").GetProperty("localPosition")[0].GetDouble(), 3);

        var complete = d["complete"];
        int paid = Store(complete, "Coins") - 50;
        Assert.InRange(paid, 150, 300);
        Assert.Equal(1, Store(complete, "Level1stars"));
        Assert.Equal($"Level Completed you earned {paid} coins.", Obj(complete, "Level_Complete_Text").GetProperty("text").GetString());
        // The label still shows the old 50 although the store already holds the sum; only the
        // "rewarded" dump shows both as one.
        Assert.Equal("50", Obj(complete, "Coins").GetProperty("text").GetString());
        Assert.Equal((50 + paid).ToString(), Obj(d["rewarded"], "Coins").GetProperty("text").GetString());

        var map = d["star"];
        Assert.Equal(6, map.GetProperty("scene").GetInt32());
        Assert.True(Obj(map, "Level1_Star_Show").GetProperty("rendererEnabled").GetBoolean());
        Assert.False(Obj(map, "Level2_Star_Show").GetProperty("rendererEnabled").GetBoolean());
        Assert.Equal((50 + paid).ToString(), Obj(map, "Coins").GetProperty("text").GetString());
        NoSceneFaults(map);
    }

    [Fact]
    public void Level_7_is_bought_with_video_coins_and_played_to_its_star()
    {
        var d = Play("match_level7.txt", "match7_", 5);
        var bought = d["bought"];
        Assert.Equal(1, Store(bought, "Level7"));
        // Coins that came in less coins left: 130 left would mean a price of 420.
        int price = 50 + 500 - Store(bought, "Coins");
        Assert.True(price > 50, "the gift alone must not buy level 7");

        var complete = d["complete"];
        Assert.InRange(Store(complete, "Coins") - Store(bought, "Coins"), 500, 800);
        Assert.Equal(1, Store(complete, "Level7stars"));
        // the wrong hair was judged and the rest right
        var judged = complete.GetProperty("log").EnumerateArray().Select(l => l.GetString()).Where(l => l is "right" or "wrong").ToList();
        // Exactly one wrong verdict, wherever it stands in the log.
        Assert.Equal(new[] { "wrong" }, judged.Where(l => l == "wrong"));
        Assert.Equal(10, judged.Count(l => l == "right"));

        var map = d["star"];
        Assert.True(Obj(map, "Level7_Star_Show").GetProperty("rendererEnabled").GetBoolean());
        // The locks share one name, so each is keyed by its parent: a path ending in
        // "Level7/Level_Lock" gives "Level7".
        var locks = map.GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("name").GetString() == "Level_Lock")
            .ToDictionary(o => o.GetProperty("path").GetString().Split('/')[^2], o => o.GetProperty("activeInHierarchy").GetBoolean());
        Assert.False(locks["Level7"]);
        Assert.True(locks["Level8"]);
        NoSceneFaults(map);
    }
}
