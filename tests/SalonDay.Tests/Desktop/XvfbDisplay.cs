using System.Diagnostics;

namespace SalonDay.Tests.Desktop;

/// <summary>
/// A display for window tests: our own Xvfb (with a known screen size) when the machine has one,
/// else the session's DISPLAY. Null from <see cref="Open"/> means no display can be had.
/// </summary>
sealed class XvfbDisplay : IDisposable
{
    public const int ScreenWidth = 1280, ScreenHeight = 1024;
    Process _xvfb;
    public string Display { get; private set; }
    /// <summary>True when the screen is ours, so its size is known.</summary>
    public bool KnownScreen => _xvfb != null;

    public static string XvfbPath()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public static XvfbDisplay Open(out string why)
    {
        why = null;
        var xvfb = XvfbPath();
        if (xvfb != null)
        {
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // -displayfd: Xvfb picks a free display number and writes it to our pipe once it is ready
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var read = p.StandardOutput.ReadLineAsync();
            if (read.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(read.Result?.Trim(), out var n))
                return new XvfbDisplay { _xvfb = p, Display = ":" + n };
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
            why = "Xvfb did not start";
        }
        var env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(env)) return new XvfbDisplay { Display = env };
        why ??= "no DISPLAY and no Xvfb on this machine";
        return null;
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
        _xvfb = null;
    }
}
