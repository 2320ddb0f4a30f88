/*
 * Provokes failures around the program, such as a missing display, a locked data folder, an
 * unusable script or an oversized log, and checks the exit code and message. Most tests go through
 * DriverRun in this process; the display test starts a real child process, because it has to
 * change the environment. Some use a DriverRun that is never started, purely as a scratch folder,
 * or share one run's data folder with another through --data-dir. The limits on script length and
 * log size are also tested directly on ScriptParser and RotatingLogFile.
 */
using System.Diagnostics;
using SalonDay.Engine;
using SalonDay.Scripting;
using Xunit;

namespace SalonDay.Tests.Driver;

/// <summary>What the program says and which code it exits with when the machine, the folder or the script is wrong.</summary>
public class ProgramFaultTests
{
    [Fact]
    public void Without_a_display_the_window_exits_3_saying_a_display_is_needed_and_how_to_go_without()
    {
        using var dir = new DriverRun();
        File.WriteAllText(dir.PathOf("s.txt"), "quit\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(Program).Assembly.Location, "--script", dir.PathOf("s.txt"), "--data-dir", dir.DataDir })
            psi.ArgumentList.Add(a);
        // Both variables are removed, since either one could lead the child to a display on a
        // desktop machine.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        // Both streams are drained while the child runs; a full pipe would block it and
        // WaitForExit would then time out.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the program did not end");
        Assert.True(p.ExitCode == Program.ExitNoDisplay, $"exit {p.ExitCode}\n{err.Result}");
        Assert.Contains("needs a display", err.Result);
        Assert.Contains("--headless", err.Result);
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_exits_4_and_writes_nothing_there()
    {
        using var first = new DriverRun();
        // The test itself plays the first copy by holding the lock, and the inner block releases
        // it before the third run starts.
        using (var held = DataFolderLock.Take(first.DataDir, out var problem))
        {
            Assert.NotNull(held);
            using var second = DriverRun.Headless("store coins 99\n", "--scene", "100", "--data-dir", first.DataDir);
            Assert.Equal(Program.ExitDataFolderInUse, second.Exit);
            Assert.Contains("in use by another copy", second.Err);
            // The refused script would have stored coins, so the absence of the store file shows
            // that it never got that far.
            Assert.False(File.Exists(Path.Combine(first.DataDir, "progress.store")), "the refused copy wrote the store");
        }
        // once the other copy is gone the folder is free again
        using var third = DriverRun.Headless("store coins 99\n", "--scene", "100", "--data-dir", first.DataDir);
        Assert.True(third.Exit == 0, third.Err);
        Assert.True(FileStore.TryReadFile(Path.Combine(first.DataDir, "progress.store"), out var v, out _));
        Assert.Equal(99, v["coins"]);
    }

    [Fact]
    public void A_dump_writes_through_a_temp_file_of_its_own_so_a_leftover_in_the_old_place_is_no_obstacle()
    {
        using var dir = new DriverRun();
        // A folder occupies the name dump.json.tmp, so a dump that used that fixed name for its
        // temp file could not create it.
        Directory.CreateDirectory(dir.PathOf("dump.json.tmp"));
        using var run = DriverRun.Headless("dump " + dir.PathOf("dump.json") + "\n", "--scene", "100");
        Assert.True(run.Exit == 0, run.Err);
        Assert.True(File.Exists(dir.PathOf("dump.json")));
        // The pattern needs a further part between json and tmp, and only files are listed, so the
        // planted folder is not counted; a match would be a temp file the dump left behind.
        Assert.Empty(Directory.EnumerateFiles(dir.Dir, "dump.json.*.tmp"));
    }

    [Fact]
    public void A_script_that_is_a_folder_is_named_as_one()
    {
        // Args replaces {dir} with the run's own folder, which gives --script a path that exists
        // but is not a file.
        using var run = DriverRun.Args("--headless", "--script", "{dir}");
        Assert.Equal(Program.ExitBadOptions, run.Exit);
        Assert.Contains("is a folder", run.Err);
        Assert.DoesNotContain("denied", run.Err);
    }

    /// <summary>
    /// Each row holds the script, or null for none, then the arguments and the expected exit code.
    /// Rows with a script must put --headless first, because the test drops the first argument.
    /// </summary>
    public static TheoryData<string, string[], int> Failures => new()
    {
        { null, new[] { "--headless", "--bogus" }, Program.ExitBadOptions },
        { "wait 1\nfly away\n", new[] { "--headless", "--scene", "100" }, Program.ExitScriptFailed },
        { "tap Nothing_Here\n", new[] { "--headless", "--scene", "100" }, Program.ExitScriptFailed },
        { "quit\n", new[] { "--headless", "--scene", "999" }, Program.ExitBadOptions },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_is_reported_under_one_error_prefix(string script, string[] args, int exit)
    {
        // Headless adds --headless itself, so the row's own copy is skipped; given twice, the
        // option would be refused and the row would test the wrong failure.
        using var run = script == null ? DriverRun.Args(args) : DriverRun.Headless(script, args.Skip(1).ToArray());
        Assert.Equal(exit, run.Exit);
        var lines = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("error: "));
        Assert.DoesNotContain(lines, l => l.StartsWith("salonday:"));
    }

    [Theory]
    [InlineData("wait 1e9")]
    [InlineData("until-scene 5 1e9")]
    [InlineData("drag A B 90000")]
    [InlineData("frames 999999999")]
    public void A_line_longer_than_a_day_of_game_time_is_refused_when_the_script_is_read(string line)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("# long\n" + line + "\n"));
        Assert.Equal(2, e.Line);
        Assert.Contains("a day of game time", e.Message);
        // through the program: refused before the first frame, the line named
        using var run = DriverRun.Headless("log start\n" + line + "\n", "--scene", "100");
        Assert.Equal(Program.ExitScriptFailed, run.Exit);
        Assert.Contains(":2: script error at line 2", run.Err);
        // The first line is valid and would log "start"; its absence shows that the whole script
        // is checked before any line runs.
        Assert.DoesNotContain("info: start", run.Err);
    }

    [Fact]
    public void A_day_of_game_time_itself_is_still_allowed()
    {
        // The limit is inclusive: 86400 seconds is exactly one day, and 5184000 frames at 60 a
        // second is the same 86400 seconds.
        var c = ScriptParser.Parse("wait 86400\nuntil-scene 2 86400\nframes 5184000\n");
        Assert.Equal(3, c.Count);
    }

    [Fact]
    public void The_log_file_rotates_once_it_is_past_its_size_at_start_and_during_a_run()
    {
        using var dir = new DriverRun();
        Directory.CreateDirectory(dir.DataDir);
        var path = Path.Combine(dir.DataDir, "salonday.log");
        // The file starts 10 bytes over the limit, so opening the log must move it to
        // salonday.log.1 before the first new line is written.
        File.WriteAllText(path, new string('x', (int)RotatingLogFile.DefaultMaxBytes + 10));
        using (var run = DriverRun.Headless("log hello\n", "--scene", "100", "--data-dir", dir.DataDir))
            Assert.True(run.Exit == 0, run.Err);
        Assert.True(new FileInfo(path + ".1").Length > RotatingLogFile.DefaultMaxBytes);
        Assert.Contains("info: hello", File.ReadAllText(path));
        Assert.True(new FileInfo(path).Length < 100_000);

        var small = Path.Combine(dir.Dir, "small.log");
        // Each line has at least 59 characters, so 300 of them come to over 17,000 bytes against
        // 8192 for the two files together. Rotation has to happen more than once, and the earliest
        // lines must be gone.
        using (var log = new RotatingLogFile(small, maxBytes: 4096))
            for (int i = 0; i < 300; i++) log.WriteLine($"line {i:000} " + new string('-', 50));
        Assert.True(new FileInfo(small).Length <= 4096);
        Assert.True(new FileInfo(small + ".1").Length <= 4096);
        Assert.Contains("line 299", File.ReadAllText(small));
        Assert.DoesNotContain("line 000", File.ReadAllText(small) + File.ReadAllText(small + ".1"));
    }
}
