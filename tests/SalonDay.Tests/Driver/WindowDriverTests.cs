/*
 * Tests the script driver against a window without opening one. Windowed hands the program a
 * factory that builds a FakeWindow around the program's World; the driver then calls Frame, Shot
 * or Run on it, and the test reads the frame count and flags afterwards. Tests shape the window
 * through a setup callback, which sets its frame length, when it closes or whether a shot fails.
 */
using Xunit;
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Tests.Driver;

/// <summary>The driver with a window: frames of their own length, a player who may close it.</summary>
public class WindowDriverTests
{
    sealed class FakeWindow : IWindowHost
    {
        public World World { get; init; }
        public float FrameSeconds = 1f / 30f;
        /// <summary>
        /// A negative value means the window never asks to close; 0 or more closes it once that
        /// many frames have run.
        /// </summary>
        public int CloseAfterFrames = -1;
        public int Frames;
        public bool Ran, Disposed;
        public string ShotError;
        Vector2 _p;
        bool _held;

        public void Frame()
        {
            // Input goes in before the step, so the world sees the pointer as last set by
            // SetPointer during this same frame.
            World.Input.SetWorld(_p, _held);
            World.Step(FrameSeconds);
            Frames++;
        }
        public void SetPointer(Vector2 world, bool held) { _p = world; _held = held; }
        /// <summary>
        /// A set ShotError makes the shot fail with that text; otherwise a stub of four bytes is
        /// written, which is enough for a test that only checks that the file exists.
        /// </summary>
        public bool Shot(string path, out string error)
        {
            error = ShotError;
            if (error != null) return false;
            File.WriteAllBytes(path, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' });
            return true;
        }
        public bool CloseRequested => CloseAfterFrames >= 0 && Frames >= CloseAfterFrames;
        /// <summary>
        /// Loops until CloseRequested, so a test without a script must set CloseAfterFrames or it
        /// would never return.
        /// </summary>
        public void Run() { Ran = true; while (!CloseRequested) Frame(); }
        public void Dispose() => Disposed = true;
    }

    static (DriverRun run, FakeWindow window) Windowed(string script, Action<FakeWindow> setup = null)
    {
        // Filled in when the program calls the factory, so it stays null if the program stops
        // before it needs a window.
        FakeWindow made = null;
        var run = DriverRun.Windowed(script, (world, options, samples) =>
        {
            made = new FakeWindow { World = world };
            setup?.Invoke(made);
            return made;
        }, "--scene", "100");
        return (run, made);
    }

    [Fact]
    public void Wait_runs_frames_until_that_much_game_time_has_passed()
    {
        var (run, window) = Windowed("wait 1\ndump {dir}/dump.json\n", w => w.FrameSeconds = 0.3f);
        using var _ = run;
        Assert.True(run.Exit == 0, run.Err);
        // 0.3 s frames: three are not enough for a second, four are
        Assert.Equal(4, window.Frames);
        // Game time is the sum of whole frames, 4 × 0.3 = 1.2 s, and not the 1 s that was asked
        // for; the range allows for float rounding.
        Assert.InRange(run.Dump().GetProperty("time").GetSingle(), 1.19f, 1.21f);
        Assert.True(window.Disposed);
    }

    [Fact]
    public void Closing_the_window_ends_the_script_with_exit_0()
    {
        // The first line uses 5 frames and the wait gets 5 more before the window closes at 10, so
        // the dump on the third line is never reached.
        var (run, window) = Windowed("frames 5\nwait 100\ndump {dir}/dump.json\n", w => w.CloseAfterFrames = 10);
        using var _ = run;
        Assert.Equal(0, run.Exit);
        Assert.Equal(10, window.Frames);
        Assert.False(File.Exists(run.PathOf("dump.json")));
    }

    [Fact]
    public void Without_a_script_the_window_runs_until_closed()
    {
        var (run, window) = Windowed(null, w => w.CloseAfterFrames = 3);
        using var _ = run;
        Assert.Equal(0, run.Exit);
        // Ran is set only by the window's own Run loop, which shows that the driver handed over
        // control instead of stepping frames itself.
        Assert.True(window.Ran);
        Assert.Equal(3, window.Frames);
    }

    [Fact]
    public void Shot_saves_the_frame_or_fails_the_line()
    {
        var (ok, _) = Windowed("frames 1\nshot {dir}/frame.png\n");
        using (ok)
        {
            Assert.True(ok.Exit == 0, ok.Err);
            Assert.True(File.Exists(ok.PathOf("frame.png")));
        }
        // The same script with a failing shot: the error text from the window has to come out with
        // the number of the shot's line.
        var (bad, _) = Windowed("frames 1\nshot {dir}/frame.png\n", w => w.ShotError = "the frame could not be read");
        using (bad)
        {
            Assert.Equal(1, bad.Exit);
            Assert.Contains("line 2 ", bad.Err);
            Assert.Contains("the frame could not be read", bad.Err);
        }
    }
}
