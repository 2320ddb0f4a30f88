using System.Runtime.InteropServices;
using SalonDay.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace SalonDay.Tests.Desktop;

/// <summary>An X server left by its last client resets and drops whoever connects meanwhile (GLFW, a
/// moment after the probe), so the probe must stay connected until the window is open. A reset is
/// seen as the loss of the atoms its clients made.</summary>
public class DisplayProbeTests
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    readonly ITestOutputHelper _out;
    public DisplayProbeTests(ITestOutputHelper output) { _out = output; }

    static void Mark(string display, string atom)
    {
        var d = XOpenDisplay(display);
        Assert.NotEqual(IntPtr.Zero, d);
        Assert.NotEqual(0UL, XInternAtom(d, atom, false));
        XCloseDisplay(d);
    }

    static bool Survived(string display, string atom)
    {
        var d = XOpenDisplay(display);
        Assert.NotEqual(IntPtr.Zero, d);
        try { return XInternAtom(d, atom, true) != 0; }
        finally { XCloseDisplay(d); }
    }

    [SkippableFact]
    public void The_probe_keeps_a_lone_server_from_resetting_until_released()
    {
        DisplayGate.Require(OperatingSystem.IsLinux() && XvfbDisplay.XvfbPath() != null, "needs our own Xvfb");
        using var x = XvfbDisplay.Open(out var why);
        // only a server of our own has no other clients to keep it up
        DisplayGate.Require(x != null && x.KnownScreen, why);

        // without the probe the server resets as soon as a lone client leaves
        Mark(x.Display, "SALONDAY_LONE");
        Thread.Sleep(300);
        Assert.False(Survived(x.Display, "SALONDAY_LONE"), "this Xvfb does not reset, so the test shows nothing");

        Assert.Null(DisplayProbe.WhyNoDisplay(out var held, x.Display));
        Assert.NotEqual(IntPtr.Zero, held);
        try
        {
            Mark(x.Display, "SALONDAY_HELD");
            Thread.Sleep(300);
            Assert.True(Survived(x.Display, "SALONDAY_HELD"), "the server reset while the probe was meant to hold it");
        }
        finally { DisplayProbe.Release(held); }
    }

    [Fact]
    public void A_display_that_cannot_be_reached_is_a_clear_error()
    {
        if (!OperatingSystem.IsLinux()) return;
        var why = DisplayProbe.WhyNoDisplay(out var held, ":4097");
        Assert.Equal("cannot open the display :4097", why);
        Assert.Equal(IntPtr.Zero, held);
    }
}
