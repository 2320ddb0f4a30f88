/*
 * Runs the game with --frame-log, headless through DriverRun and once in a window as a child
 * process, and checks the file it leaves behind. Read is the shared gate: it checks the header,
 * the six fields and the timings of each line, then hands the parsed lines back for checks of
 * count, scene and drawing time. A run must have ended before its log is read, so the exit is
 * asserted first.
 */
using System.Diagnostics;
using System.Globalization;
using SalonDay.Engine;
using SalonDay.Tests.Desktop;
using SalonDay.Tests.Driver;
using Xunit;

namespace SalonDay.Tests.Perf;

/// <summary>--frame-log: a header, then one well-formed line a frame, with and without a window.</summary>
public class FrameLogTests
{
    /// <summary>
    /// Read fills these by position, so their order must stay that of the header's columns.
    /// </summary>
    record Line(int frame, int scene, double step, double draw, double work, double cpu);

    static List<Line> Read(string path)
    {
        var lines = File.ReadAllLines(path);
        Assert.Equal(FrameLog.Header, lines[0]);
        // Matching the constant alone would let a renamed or moved column pass; the literal pins
        // them.
        Assert.Equal("frame scene step_ms draw_ms work_ms cpu_ms", lines[0]);
        return lines.Skip(1).Select(l =>
        {
            var f = l.Split(' ');
            Assert.True(f.Length == 6, $"six fields: '{l}'");
            double D(int i) => double.Parse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture);
            var line = new Line(int.Parse(f[0], CultureInfo.InvariantCulture), int.Parse(f[1], CultureInfo.InvariantCulture), D(2), D(3), D(4), D(5));
            // Work is missing here because the next check bounds it: with the 0.01 slack, work
            // 5.00 passes beside step 2.00 and draw 3.005, but not beside draw 3.02.
            Assert.True(line.step >= 0 && line.draw >= 0 && line.cpu >= 0, l);
            // work is everything before the wait, so it holds the step and the drawing
            Assert.True(line.work + 0.01 >= line.step + line.draw, l);
            return line;
        }).ToList();
    }

    [Fact]
    public void Headless_run_writes_a_line_a_frame_with_the_scene_it_showed()
    {
        using var run = DriverRun.Headless("frames 30\nload 2\nframes 10\n", "--scene", "100", "--frame-log", "{dir}/frames.txt");
        Assert.True(run.Exit == 0, run.Err);
        var lines = Read(run.PathOf("frames.txt"));
        Assert.Equal(Enumerable.Range(0, lines.Count), lines.Select(l => l.frame));
        Assert.Equal(40, lines.Count);
        Assert.All(lines.Take(30), l => Assert.Equal(100, l.scene));
        // Index 30, the first frame after the load, is in neither check, so either scene may stand
        // there.
        Assert.All(lines.Skip(31), l => Assert.Equal(2, l.scene));
        Assert.All(lines, l => Assert.Equal(0, l.draw));
    }

    [Fact]
    public void A_frame_log_that_cannot_be_written_is_an_error_in_the_log_and_the_run_goes_on()
    {
        // The log path is the run's own folder, which cannot be opened as a file.
        using var run = DriverRun.Headless("frames 3\n", "--scene", "100", "--frame-log", "{dir}");
        Assert.Equal(0, run.Exit);
        Assert.Contains("--frame-log", run.Err);
    }

    [Fact]
    public void Help_lists_both_measuring_options()
    {
        using var run = DriverRun.Args("--help");
        Assert.Contains("--frame-log FILE", run.Out);
        Assert.Contains("--uncapped", run.Out);
        Assert.Equal(2, DriverRun.Args("--frame-log").Exit);
    }

    [SkippableFact]
    public void Window_run_uncapped_logs_drawing_too()
    {
        var display = XvfbDisplay.Open(out var why);
        DisplayGate.Require(display != null, why);
        using (display)
        using (var dir = new TempDir())
        {
            var log = dir["frames.txt"];
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            var script = dir.Write("s.txt", "frames 40\nquit\n");
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "SalonDay.dll"), "--script", script, "--data-dir", dir["data"], "--scene", "100", "--uncapped", "--frame-log", log })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display.Display;
            psi.Environment["XDG_CACHE_HOME"] = dir["cache"];
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the program runs: a full one would block it and the
            // wait below would time out.
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the program did not quit");
            Assert.True(p.ExitCode == 0, err.Result);
            var lines = Read(log);
            // The script asks for 40 frames; up to two more may be logged around the quit.
            Assert.InRange(lines.Count, 40, 42);
            Assert.True(lines.Count(l => l.draw > 0) >= 38, "frames that drew say how long it took");
            Assert.All(lines, l => Assert.Equal(100, l.scene));
        }
    }
}
