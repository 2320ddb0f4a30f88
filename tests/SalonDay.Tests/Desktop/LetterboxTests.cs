/*
 * Checks the window arithmetic: Fit places a 9:16 play area in a window, Covers tells whether it
 * leaves room for a backdrop, ToPlay and ToWindow convert pointer positions, and DefaultWindow
 * picks a starting size from the monitor.
 */
using System.Numerics;
using SalonDay.Desktop;
using Xunit;

namespace SalonDay.Tests.Desktop;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(489, 870)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(300, 1200)]
    [InlineData(271, 481)]
    [InlineData(1, 1)]
    public void Play_area_is_the_largest_centred_9_by_16_inside_the_window(int w, int h)
    {
        var a = Letterbox.Fit(w, h);
        Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= w && a.Y + a.Height <= h, $"{a} outside {w}x{h}");
        // one side fills the window (the other is letterboxed evenly)
        Assert.True(a.Width == w || a.Height == h, a.ToString());
        // An odd leftover pixel cannot be split between two sides, so the margins may differ by
        // one.
        Assert.True(Math.Abs(a.X * 2 + a.Width - w) <= 1 && Math.Abs(a.Y * 2 + a.Height - h) <= 1, a.ToString());
        // In a 1 x 1 window the ratio can only be 1, so tiny sizes are exempt.
        if (w > 20 && h > 20) Assert.InRange(a.Width / (float)a.Height, 9f / 16 - 0.01f, 9f / 16 + 0.01f);
    }

    [Theory]
    [InlineData(540, 960, true)]   // exactly 9:16
    [InlineData(541, 960, true)]   // a pixel's sliver is taken into the area
    [InlineData(1920, 1080, false)]
    [InlineData(540, 1200, false)]
    public void The_backdrop_is_needed_only_where_the_area_leaves_some_window(int w, int h, bool covered)
    {
        Assert.Equal(covered, Letterbox.Fit(w, h).Covers(w, h));
    }

    [Fact]
    public void Pointer_maps_into_the_play_area_and_back()
    {
        // The area is 450 x 800 with X = 275, so window x 0 maps to -275.
        var a = Letterbox.Fit(1000, 800);
        Assert.Equal(new Vector2(0, 0), a.ToPlay(new Vector2(a.X, a.Y)));
        Assert.Equal(new Vector2(a.Width, a.Height), a.ToPlay(new Vector2(a.X + a.Width, a.Y + a.Height)));
        Assert.True(a.ToPlay(new Vector2(0, 400)).X < 0, "a click on the backdrop lies outside the play area");
        Assert.Equal(new Vector2(123, 45), a.ToWindow(a.ToPlay(new Vector2(123, 45))));
        Assert.Equal(80f, a.PixelsPerUnit);
    }

    [Theory]
    [InlineData(1920, 1080, 516, 918)]
    [InlineData(1280, 1024, 489, 870)]
    [InlineData(3840, 2160, 1033, 1836)]
    [InlineData(0, 0, 540, 960)]
    public void Default_window_is_about_85_percent_of_the_monitor_height(int mw, int mh, int w, int h)
    {
        // For 1080 the height is 918 and the width 918 * 9 / 16 = 516.4, rounded to 516. A monitor
        // size of zero gives 540 x 960.
        Assert.Equal((w, h), Letterbox.DefaultWindow(mw, mh));
    }
}
