using System.Runtime.InteropServices;

namespace SalonDay.Desktop;

/// <summary>
/// raylib 5.5 crashes the process when GLFW cannot reach a display, so on X11 systems we knock on
/// the display ourselves first and turn a missing one into an ordinary error.
/// </summary>
static class DisplayProbe
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can be tried, else why not.</summary>
    public static string WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY is not set)"
                : "no X display (DISPLAY is not set; the window needs X11 or XWayland)";
        try
        {
            var h = XOpenDisplay(IntPtr.Zero);
            if (h == IntPtr.Zero) return $"cannot open the display {display}";
            XCloseDisplay(h);
            return null;
        }
        catch (DllNotFoundException) { return "libX11 is not installed"; }
        catch (EntryPointNotFoundException) { return null; }
    }
}
