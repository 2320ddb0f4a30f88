/*
 * Writes small JSON files into a temporary folder, loads them with LookCatalog and checks both the
 * items that come out and the errors in the log. The Load helper does the writing and hands back
 * the catalogue together with its fresh log. One test covers complete entries, one covers a mix of
 * good and bad ones, and one covers a folder that does not exist.
 */
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Looks;

/// <summary>The catalogue reader on small fixture folders: good entries load, each bad one is logged and skipped.</summary>
public class LookCatalogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own folder and
    /// Dispose removes it afterwards with the files in it.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("looks-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    (LookCatalog cat, DebugLog log) Load(params (string file, string json)[] files)
    {
        foreach (var (f, j) in files) File.WriteAllText(Path.Combine(_dir, f), j);
        var log = new DebugLog();
        return (LookCatalog.Load(_dir, log), log);
    }

    [Fact]
    public void Items_of_makeup_and_dress_up_carry_their_keys_positions_and_locks()
    {
        var (cat, log) = Load(("a.json", """
            { "categories": {
                "lipstick": { "items": [ { "button": "makeup/btn_lips/3", "worn": "makeup/lips-3", "tool": "makeup/lipstick_tool3", "locked": true } ] },
                "hair": { "items": [ { "button": "girl/btn_hair/h2", "worn": "girl/hair/h2", "pos": [0.5, -1.25], "matchPos": [-37.9, 39], "matchScale": [0.8, 0.8] } ] }
            } }
            """));
        Assert.Empty(log.Errors);
        var lips = Assert.Single(cat.Items(Categories.Lipstick));
        // The item's name is the last part of its button key: "makeup/btn_lips/3" gives "3". The
        // worn name is cut from the worn key in the same way, giving "lips-3".
        Assert.Equal(("3", "makeup/btn_lips/3", "lips-3", "makeup/lipstick_tool3", true), (lips.Name, lips.Button, lips.WornName, lips.Tool, lips.Locked));
        var hair = Assert.Single(cat.Items(Categories.GirlHair));
        Assert.Equal(new Vector2(0.5f, -1.25f), hair.Pos);
        Assert.Equal(new Vector2(-37.9f, 39), hair.MatchPos);
        Assert.Equal(new Vector2(0.8f, 0.8f), hair.MatchScale);
        Assert.False(hair.Locked);
        // A known category that the files never mention gives an empty list, not an exception.
        Assert.Empty(cat.Items(Categories.Lens));
    }

    [Fact]
    public void Bad_entries_are_logged_and_skipped_and_the_rest_loads()
    {
        var (cat, log) = Load(
            ("a.json", """
                { "categories": {
                    "lipstick": { "items": [
                        { "button": "makeup/btn_lips/1", "worn": "makeup/lips-1" },
                        { "worn": "makeup/lips-2" },
                        { "button": "makeup/btn_lips/1", "worn": "makeup/lips-1b" },
                        { "button": "makeup/btn_lips/4", "worn": "makeup/lips-4", "locked": "yes", "pos": [1] },
                        "not an object"
                    ] },
                    "nail_polish": { "items": [] },
                    "lens": { "no items": true }
                } }
                """),
            ("b.json", "{ broken"),
            ("c.json", """{ "categories": { "lipstick": { "items": [ { "button": "x/9", "worn": "makeup/lips-9" } ] } } }"""));
        // Of the five entries the second lacks a button, the third repeats the name "1" and the
        // fifth is a string, so only "1" and "4" remain. Item "9" from c.json is missing because
        // its category was already given in a.json.
        Assert.Equal(new[] { "1", "4" }, cat.Items(Categories.Lipstick).Select(i => i.Name));
        var four = cat.Items(Categories.Lipstick)[1];
        // A bad optional value does not cost the item its place: "locked" falls back to false and
        // "pos" to null, and each is logged.
        Assert.False(four.Locked);
        Assert.Null(four.Pos);
        // The messages are joined, so the check depends neither on their order nor on their full
        // wording.
        var errors = string.Join("\n", log.Errors);
        foreach (var part in new[] { "has no \"button\"", "a second item named \"1\"", "\"locked\" must be true or false", "\"pos\" must be two numbers",
                     "is not an object", "\"nail_polish\" is no category", "\"lens\" has no \"items\"", "'b.json' is unreadable", "given a second time" })
            Assert.Contains(part, errors);
    }

    [Fact]
    public void A_missing_folder_is_an_empty_catalogue_and_a_logged_error()
    {
        var log = new DebugLog();
        // The path lies inside the test's folder but is never created, so it is sure to be
        // missing.
        var cat = LookCatalog.Load(Path.Combine(_dir, "nowhere"), log);
        Assert.Empty(cat.CategoryIds);
        Assert.Contains(log.Errors, e => e.Contains("no catalogue folder"));
    }
}
