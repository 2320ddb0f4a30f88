/*
 * Pins down the messages and exit codes for bad scripts and bad options by running the program
 * headless through DriverRun. Two kinds of script failure are kept apart: a line that cannot be
 * parsed stops the script before anything runs, while a command that fails when its turn comes
 * leaves the effects of earlier lines in place. Stored values are checked by opening the run's
 * progress.store again with a new FileStore.
 */
using Xunit;
using SalonDay.Engine;

namespace SalonDay.Tests.Driver;

/// <summary>A failing script exits 1 and says which line failed; bad options exit 2.</summary>
public class ScriptErrorTests
{
    [Theory]
    [InlineData("frames 1\nfly away\n", 2, "unknown command 'fly'")]
    [InlineData("frames 1\n\n# a comment\ntap Nobody\n", 4, "no active object named 'Nobody'")]
    [InlineData("until-scene 5 0.5", 1, "timed out")]
    [InlineData("frames 2\nwait soon", 2, "'soon'")]
    [InlineData("drag Box", 1, "usage: drag")]
    [InlineData("store spa_done lots", 1, "integer")]
    [InlineData("session no_such_field x", 1, "no field 'no_such_field'")]
    [InlineData("load 55", 1, "no scene with build index 55")]
    [InlineData("carry Target", 1, "pointer down")]
    [InlineData("tapop NoSuchOperation", 1, "NoSuchOperation")]
    [InlineData("rub Sponge Nowhere", 1, "'Nowhere'")]
    [InlineData("tap \"Box", 1, "quote")]
    [InlineData("down 1 2 3", 1, "usage: down")]
    public void Failing_line_is_named_and_exit_is_1(string script, int line, string message)
    {
        using var run = DriverRun.Headless(script, "--scene", "100");
        Assert.Equal(1, run.Exit);
        Assert.Contains($"line {line} ", run.Err);
        Assert.Contains(message, run.Err);
    }

    [Fact]
    public void A_bad_line_fails_before_anything_runs()
    {
        // The first line is valid, but "fly" is an unknown command found while parsing, so "early"
        // must never be stored.
        using var run = DriverRun.Headless("store early 1\nfly away\n", "--scene", "100");
        Assert.Equal(1, run.Exit);
        Assert.Equal(0, new FileStore(Path.Combine(run.DataDir, "progress.store"), new DebugLog()).GetInt("early"));
    }

    [Fact]
    public void What_ran_before_a_failing_command_is_kept()
    {
        // "tap Nobody" parses and fails only when it runs, so the store and dump before it take
        // effect and the store after it does not.
        using var run = DriverRun.Headless("store spa_done 1\ndump {dir}/dump.json\ntap Nobody\nstore late 1\n", "--scene", "100");
        Assert.Equal(1, run.Exit);
        Assert.True(File.Exists(run.PathOf("dump.json")));
        // Reading through a new FileStore shows what reached the disk; a key that was never stored
        // reads as 0.
        var store = new FileStore(Path.Combine(run.DataDir, "progress.store"), new DebugLog());
        Assert.Equal(1, store.GetInt("spa_done"));
        Assert.Equal(0, store.GetInt("late"));
    }

    /// <summary>
    /// The expected message comes first because the params array with the command line has to be
    /// the last parameter.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("'x'", "--seed", "x")]
    [InlineData("'-1'", "--scene", "-1")]
    [InlineData("no scene with that build index", "--headless", "--scene", "999")]
    [InlineData("cannot read it", "--headless", "--script", "{dir}/missing.txt")]
    [InlineData("unexpected argument 'stray'", "stray")]
    [InlineData("--headless is given twice", "--headless", "--headless")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    public void Bad_options_exit_2_with_a_message(string message, params string[] args)
    {
        using var run = DriverRun.Args(args);
        Assert.Equal(2, run.Exit);
        Assert.Contains(message, run.Err);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        // Help is a normal result: it exits with 0 and its text goes to the output writer, not the
        // error one.
        using var run = DriverRun.Args("--help");
        Assert.Equal(0, run.Exit);
        foreach (var o in new[] { "--headless", "--script FILE", "--data-dir DIR", "--pictures-dir DIR", "--seed N", "--scene N", "--offline", "--help" })
            Assert.Contains(o, run.Out);
    }
}
