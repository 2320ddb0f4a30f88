using System.Globalization;
using System.Runtime.InteropServices;

namespace SalonDay.Engine;

/// <summary>
/// One line a frame for measuring: <c>frame scene step_ms draw_ms work_ms cpu_ms</c>, after a header
/// line. Work is everything the frame did before it waited for the next one; cpu is the main
/// thread's own processor time over that work.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "frame scene step_ms draw_ms work_ms cpu_ms";
    readonly TextWriter _out;
    int _frame;

    public FrameLog(TextWriter output)
    {
        _out = output;
        _out.WriteLine(Header);
    }

    /// <summary>Opens (and truncates) the file; throws IOException and friends when it cannot.</summary>
    public static FrameLog Open(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new FrameLog(new StreamWriter(path, false) { AutoFlush = false });
    }

    public void Write(int scene, double stepMs, double drawMs, double workMs, double cpuMs)
    {
        var c = CultureInfo.InvariantCulture;
        _out.Write(_frame++.ToString(c)); _out.Write(' ');
        _out.Write(scene.ToString(c)); _out.Write(' ');
        _out.Write(stepMs.ToString("0.###", c)); _out.Write(' ');
        _out.Write(drawMs.ToString("0.###", c)); _out.Write(' ');
        _out.Write(workMs.ToString("0.###", c)); _out.Write(' ');
        _out.WriteLine(cpuMs.ToString("0.###", c));
    }

    public void Dispose() => _out.Dispose();
}

/// <summary>Processor time of the calling thread (Linux and other POSIX systems; elsewhere the
/// process's time, which is close enough for a mostly single-threaded frame).</summary>
public static class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    struct Timespec { public long sec, nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out Timespec t);

    const int ThreadCpuTimeId = 3;
    static bool _noClock = !OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD();

    public static double Milliseconds()
    {
        if (!_noClock)
        {
            try
            {
                if (ClockGetTime(OperatingSystem.IsMacOS() ? 16 : ThreadCpuTimeId, out var t) == 0) return t.sec * 1000.0 + t.nsec / 1e6;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            _noClock = true;
        }
        return System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
    }
}
