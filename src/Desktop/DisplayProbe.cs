using System.Runtime.InteropServices;

namespace SalonDay.Desktop;

/// <summary>
/// raylib 5.5 crashes the process when GLFW cannot reach a display, so on X11 systems we knock on
/// the display ourselves first and turn a missing one into an ordinary error.
/// The probe's connection is kept until the window is open: an X server whose last client leaves
/// resets itself and drops whoever connects meanwhile, which would be GLFW a moment later.
/// </summary>
public static class DisplayProbe
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")] static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport("libX11.so.6")] static extern int XDisplayHeight(IntPtr display, int screen);

    const int Tries = 5, PauseMs = 40;

    /// <summary>The default screen's size through a connection <see cref="WhyNoDisplay"/> opened; (0, 0) when unknown.</summary>
    public static (int width, int height) ScreenSize(IntPtr held)
    {
        if (held == IntPtr.Zero) return (0, 0);
        try
        {
            int s = XDefaultScreen(held);
            return (XDisplayWidth(held, s), XDisplayHeight(held, s));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return (0, 0); }
    }

    /// <summary>Null when a window can be tried, else why not. On success <paramref name="held"/> is an
    /// open connection (or zero) to hand to <see cref="Release"/> once the window is open.</summary>
    /// <param name="display">The display to try; null for DISPLAY's, which is the one GLFW opens.</param>
    public static string WhyNoDisplay(out IntPtr held, string display = null)
    {
        held = IntPtr.Zero;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        display ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY is not set)"
                : "no X display (DISPLAY is not set; the window needs X11 or XWayland)";
        try
        {
            // a server still resetting after its previous last client refuses us for a moment
            for (int i = 0; i < Tries; i++)
            {
                if (i > 0) Thread.Sleep(PauseMs);
                held = XOpenDisplay(display);
                if (held != IntPtr.Zero) return null;
            }
            return $"cannot open the display {display}";
        }
        catch (DllNotFoundException) { return "libX11 is not installed"; }
        catch (EntryPointNotFoundException) { return null; }
    }

    public static void Release(IntPtr held)
    {
        if (held != IntPtr.Zero) XCloseDisplay(held);
    }
}
