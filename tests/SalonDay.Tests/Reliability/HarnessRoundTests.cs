/*
 * Runs short versions of the reliability runs, so a broken harness or a regression shows in the
 * ordinary test run. Each test calls one harness method with small counts and, where it takes one,
 * a fixed seed, writes the returned findings to the test output, then asserts on their fields. The
 * findings are written before the first assertion so that a failing round still leaves its figures
 * in the log.
 */
using SalonDay.Reliability;
using Xunit;
using Xunit.Abstractions;

namespace SalonDay.Tests.Reliability;

/// <summary>A few fast rounds of each long reliability run (tools/Reliability runs them in full).</summary>
public class HarnessRoundTests
{
    readonly ITestOutputHelper _out;
    public HarnessRoundTests(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void Kill_minus_9_during_writes_never_tears_or_loses_the_store_and_leaves_no_temp_behind()
    {
        var f = StoreHarness.KillDuringWrites(rounds: 4, seed: 2);
        _out.WriteLine(f.ToString());
        Assert.Equal((0, 0, 0), (f.Torn, f.Lost, f.Unreadable));
        Assert.Equal(0, f.StrayTempsAfter);
    }

    [Fact]
    public void Every_damaged_store_starts_the_game_from_the_backup_where_there_is_one_and_saves_again()
    {
        var f = StoreHarness.DamagedStores();
        _out.WriteLine(f.ToString());
        // The case name goes into each message because Assert.All covers the whole list, and the
        // name tells which kind of damage failed.
        Assert.All(f.Cases, c => Assert.True(c.Exit == 0, $"{c.Name}: exit {c.Exit}"));
        Assert.All(f.Cases.Where(c => c.Backup), c => Assert.True(c.Restored, $"{c.Name}: the backup was not used"));
        // only a folder in the file's place cannot be written, and it says so
        Assert.All(f.Cases.Where(c => c.Name != "a folder"), c => Assert.True(c.SavedAfter, $"{c.Name}: the next change was not saved"));
        Assert.All(f.Cases.Where(c => c.Name == "a folder"), c => Assert.Contains("is a folder", c.Said));
    }

    [Fact]
    public void Random_pointer_input_over_every_scene_raises_nothing_and_never_sticks_on_loading()
    {
        var f = PointerFuzz.Random(seed: 3, events: 1500);
        _out.WriteLine(f.ToString());
        // The event count is checked too, since a run that ended early could report no exceptions
        // merely by having done little.
        Assert.Equal(1500, f.Events);
        Assert.Equal((0, 0), (f.Exceptions, f.Stuck));
    }

    [Fact]
    public void Two_quick_clicks_on_every_button_raise_nothing()
    {
        var f = PointerFuzz.DoubleClicks(seed: 4);
        _out.WriteLine(f.ToString());
        // Guards against an empty pass: with no buttons found, the zero counts below would hold
        // without a single click.
        Assert.True(f.Events > 0, "no button was found");
        Assert.Equal((0, 0), (f.Exceptions, f.Stuck));
    }

    [Fact]
    public void A_free_style_round_and_a_run_of_loads_play_through_without_an_exception()
    {
        var f = LongPlay.Run(rounds: 1, matchLevels: 0, loads: 150);
        _out.WriteLine(f.ToString());
        Assert.Equal(0, f.Exceptions);
        Assert.True(f.RssEndMb > 0);
    }

    [Fact]
    public void Two_copies_on_one_folder_never_lose_a_write_that_was_reported_done()
    {
        var f = StoreHarness.TwoCopies(keys: 120);
        _out.WriteLine(f.ToString());
        // Either copy may run normally or be turned away because the other holds the data folder;
        // any other exit code is a failure.
        Assert.All(new[] { f.ExitA, f.ExitB }, e => Assert.Contains(e, new[] { 0, SalonDay.Program.ExitDataFolderInUse }));
        Assert.True(f.Keys > 0, "neither copy ran");
        // How many writes were reported done depends on which copies got to run, so the kept count
        // is compared with that number and not with a fixed one.
        Assert.Equal(f.Keys, f.KeptTogether);
        // Run in turn, both copies can write all their keys: 2 × 120 = 240. Change this together
        // with the keys argument.
        Assert.Equal(240, f.KeptOneAfterOther);
    }

    [SkippableFact]
    public void On_a_real_disk_that_fills_up_the_store_keeps_the_old_file_and_saves_everything_once_space_is_freed()
    {
        var f = StoreHarness.FullDisk();
        _out.WriteLine(f.ToString());
        // Skip.If throws to end the test as skipped, which needs SkippableFact, so the assertions
        // below run only where the full-disk run could take place.
        Skip.If(f.Skipped != null, f.Skipped);
        Assert.True(f.FileKeptOld, "the file on the full disk was damaged");
        Assert.True(f.SavedAfterFreeing, "the changes made while the disk was full were not saved once it had room");
        Assert.Equal(1, f.Warnings);
    }
}
