/*
 * Exercises the scene registry, a singleton that must outlive the scene it was made in, and the
 * reading of the settings file. The registry and singleton tests launch the game through GameRig,
 * register throwaway scenes at 60 and 61, clear of the checked range 0 to 13, and load them with
 * LoadNow. The settings tests need no world: they pass a path and a DebugLog to GameSettings.Load
 * and judge both the returned values and what was logged.
 */
using SalonDay.Engine;
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Shell;

public class RegistryTests
{
    [Fact]
    public void Build_list_has_every_index_and_a_placeholder_leads_back()
    {
        var h = GameRig.Launch(scene: 0);
        Assert.All(Enumerable.Range(0, 14), i => Assert.True(h.World.Scenes.HasScene(i), $"no scene {i}"));
        // Two ways back are covered: "Direct" gives the target index 4, while "Keyed" gives -1 and
        // a scene key, so its button must land on the loading scene at index 3.
        h.World.Scenes.Register(60, "Direct", (w, s) => SalonDay.Game.Scenes.PlaceholderScene.Build(w, s, "Direct", 4, null));
        h.World.Scenes.Register(61, "Keyed", (w, s) => SalonDay.Game.Scenes.PlaceholderScene.Build(w, s, "Keyed", -1, "selection"));
        foreach (var (index, back) in new[] { (60, 4), (61, 3) })
        {
            h.World.Scenes.LoadNow(index);
            h.Step();
            Assert.Equal(index == 60 ? "Direct" : "Keyed", h.World.Get<Text>("Title").text);
            // A different key is planted before the tap, so the closing check for "selection"
            // passes only if the keyed button wrote it.
            GameManager.For(h.World).scene_name = "screenshot";
            h.Tap("Back_Button");
            h.RunSeconds(0.4f);
            Assert.Equal(back, h.World.Scenes.ActiveIndex);
        }
        Assert.Equal("selection", GameManager.For(h.World).scene_name);
    }

    [Fact]
    public void A_persistent_singleton_asked_for_during_a_scene_build_outlives_that_scene()
    {
        var h = GameRig.Launch(scene: 0);
        AdmobController made = null;
        h.World.Scenes.Register(60, "Asks", (w, _) => made = AdmobController.InstanceIn(w));
        h.World.Scenes.LoadNow(60);
        h.World.Scenes.LoadNow(4);
        h.Step();
        // Scene 60, whose build created the singleton, has been replaced by scene 4 at this point.
        Assert.False(made.IsDestroyed);
        Assert.Same(made, AdmobController.InstanceIn(h.World));
    }

    [Fact]
    public void Settings_file_fills_what_it_has_and_keeps_built_in_values_for_the_rest()
    {
        var dir = Directory.CreateTempSubdirectory("salonday-settings-").FullName;
        try
        {
            var log = new DebugLog();
            var builtIn = new GameSettings();

            var missing = GameSettings.Load(Path.Combine(dir, "none.json"), log);
            Assert.Equal(builtIn.RateLink, missing.RateLink);
            Assert.Contains(log.Entries, e => e.level == LogLevel.Warning && e.text.Contains("not found"));

            var broken = Path.Combine(dir, "broken.json");
            File.WriteAllText(broken, "{ \"links\": { \"rate\": ");
            Assert.Equal(builtIn.PrivacyLink, GameSettings.Load(broken, log).PrivacyLink);
            Assert.Contains(log.Errors, e => e.Contains("unreadable"));

            var partial = Path.Combine(dir, "partial.json");
            File.WriteAllText(partial, """
                { "links": { "rate": "https://example.org/rate", "privacy": "javascript:alert(1)", "moreGames": 5 },
                  "ads": { "admobAppId": "app-42" } }
                """);
            // One file mixes the cases: the good link and the app id are taken, the javascript:
            // link and the number fall back to built-in values with an error naming the key, and
            // the absent SecondAppKey falls back too.
            var s = GameSettings.Load(partial, log);
            Assert.Equal("https://example.org/rate", s.RateLink);
            Assert.Equal(builtIn.PrivacyLink, s.PrivacyLink);
            Assert.Equal(builtIn.MoreGamesLink, s.MoreGamesLink);
            Assert.Equal("app-42", s.AdmobAppId);
            Assert.Equal(builtIn.SecondAppKey, s.SecondAppKey);
            Assert.Contains(log.Errors, e => e.Contains("\"privacy\""));
            Assert.Contains(log.Errors, e => e.Contains("\"moreGames\""));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_shipped_settings_file_is_found_and_valid()
    {
        var path = GameSettings.FindFile();
        Assert.NotNull(path);
        var log = new DebugLog();
        var s = GameSettings.Load(path, log);
        Assert.Equal(path, s.Source);
        // Checking Entries rather than Errors makes a mere warning fail as well.
        Assert.Empty(log.Entries);
    }
}
