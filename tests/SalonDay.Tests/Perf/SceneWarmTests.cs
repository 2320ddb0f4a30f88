/*
 * Checks how the art of a coming scene is known before that scene is shown. The loading screen
 * raises SceneExpected with the index it will go to, DesktopHost tells the sprites a scene shows
 * at once from all those it may use, and SceneWarmer builds a scene apart from the live world and
 * hands back its sprite keys. Each test starts from the world made by Game, and none opens a
 * window.
 */
using SalonDay.Desktop;
using SalonDay.Desktop.Art;
using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Spa;
using Xunit;

namespace SalonDay.Tests.Perf;

/// <summary>The next scene is announced by the loading screen and can be built aside, leaving the game alone.</summary>
public class SceneWarmTests
{
    /// <summary>
    /// The catalogue writes to the world's own log, so its messages count among the lines compared
    /// in the last test.
    /// </summary>
    static World Game()
    {
        var w = new World(3);
        w.Audio.Clips = new SpaClips();
        w.Sprites = new ArtCatalog(AssetPaths.Art, w.Log);
        GameSetup.RegisterScenes(w);
        return w;
    }

    [Theory]
    [InlineData("spa", SceneRegistry.Spa)]
    [InlineData("level_dressup", SceneRegistry.MatchDressup)]
    [InlineData("no_such_scene", -1)]
    public void The_loading_screen_announces_where_it_goes_as_it_starts(string key, int expected)
    {
        var w = Game();
        var h = new HeadlessHost(w);
        var heard = new List<int>();
        // Listening has to begin before the load, because the announcement comes as the loading
        // screen starts.
        w.Scenes.SceneExpected += heard.Add;
        GameManager.For(w).scene_name = key;
        w.Scenes.LoadNow(SceneRegistry.Loading);
        h.Step(2);
        // An expected -1 means that nothing is announced, not that -1 is.
        Assert.Equal(expected < 0 ? Array.Empty<int>() : new[] { expected }, heard);
        Assert.Equal(SceneRegistry.Loading, w.Scenes.ActiveIndex); // still showing the tip
    }

    [Fact]
    public void The_first_frame_waits_only_for_the_art_it_shows()
    {
        var w = Game();
        w.Scenes.LoadNow(SceneRegistry.Spa);
        var all = DesktopHost.SpriteKeysOf(w, (ArtCatalog)w.Sprites);
        var shown = DesktopHost.ShownSpriteKeys(w, (ArtCatalog)w.Sprites);
        Assert.Contains("spa/background", shown);
        Assert.Contains("face/head", shown);
        Assert.Subset(all.ToHashSet(), shown.ToHashSet());
        Assert.DoesNotContain("face/Purple_Mask", shown); // a mask still waiting in its bowl
        Assert.Contains("face/Purple_Mask", all);
    }

    [Fact]
    public void A_scene_built_aside_names_its_art_and_leaves_the_game_untouched()
    {
        var w = Game();
        var h = new HeadlessHost(w);
        w.Scenes.LoadNow(SceneRegistry.ActivitySelection);
        h.Step(3);
        w.Store.SetInt("probe", 41);
        // Taken after the last step and the probe write: the host is not stepped again, so even
        // the frame count must stay equal.
        int objects = w.AllObjects().Count(), colliders = w.Physics.Colliders.Count, lines = w.Log.Lines.Count, frame = w.Time.frameCount;

        // The callback gets the world built aside, and reads it with a catalogue and log of its
        // own so that nothing reaches the live log.
        using var warmer = new SceneWarmer(w, AssetPaths.Art, aside => DesktopHost.SpriteKeysOf(aside, new ArtCatalog(AssetPaths.Art, new DebugLog())));
        warmer.Ask(SceneRegistry.Spa);
        List<string> keys = null;
        string error = null;
        // TryTake gives false until the result is ready; 600 waits of 50 ms allow about 30
        // seconds.
        for (int i = 0; i < 600 && keys == null; i++)
        {
            if (!warmer.TryTake(out var index, out keys, out error)) { Thread.Sleep(50); continue; }
            Assert.Equal(SceneRegistry.Spa, index);
        }
        Assert.Null(error);
        Assert.NotNull(keys);
        Assert.Contains("spa/background", keys);
        Assert.Contains("spa/soap", keys);
        // art swapped in later, held in a record (a table's empty place), a frame list and a mood's mouths
        Assert.Contains("spa/soap_table_empty", keys);
        Assert.Contains("spa/cutter_close", keys);
        Assert.Contains("face/mouth_surprise", keys);

        Assert.Equal(SceneRegistry.ActivitySelection, w.Scenes.ActiveIndex);
        Assert.Equal((objects, colliders, lines, frame), (w.AllObjects().Count(), w.Physics.Colliders.Count, w.Log.Lines.Count, w.Time.frameCount));
        Assert.Equal(41, w.Store.GetInt("probe"));
        Assert.Null(w.FindIncludingInactive("Spa_Controller"));
    }
}
