using System.Numerics;
using SalonDay.Desktop.Art;
using SalonDay.Desktop.Rendering;
using Xunit;

namespace SalonDay.Tests.Desktop;

/// <summary>Textures lose their transparent border; the quad they are drawn on must shrink to match,
/// also when mirrored or filled, so the picture lands where the whole one would have.</summary>
public class TrimTests
{
    /// <summary>20 x 10, transparent but for an opaque red block at x 12..15, y 2..4.</summary>
    static RasterImage Block()
    {
        var px = new byte[20 * 10 * 4];
        for (int y = 2; y <= 4; y++)
            for (int x = 12; x <= 15; x++) { int i = (y * 20 + x) * 4; px[i] = 255; px[i + 3] = 255; }
        return new RasterImage(20, 10, px);
    }

    [Fact]
    public void Trimming_keeps_the_visible_pixels_and_says_where_they_were()
    {
        var t = Block().TrimTransparent(margin: 1);
        Assert.Equal((6, 5), (t.Width, t.Height));
        Assert.Equal(new Crop(11 / 20f, 1 / 10f, 17 / 20f, 6 / 10f), t.Part);
        Assert.Equal((byte)255, t.At(1, 1).a);
        Assert.Equal((byte)0, t.At(0, 0).a);
        Assert.Equal(0, Enumerable.Range(0, t.Width * t.Height).Sum(i => t.Pixels[i * 4 + 3]) - 12 * 255);

        // mostly opaque art and the placeholder stay whole
        var full = new RasterImage(10, 10, Enumerable.Repeat((byte)255, 400).ToArray());
        Assert.Same(full, full.TrimTransparent());
        var ph = RasterImage.Placeholder();
        Assert.Same(ph, ph.TrimTransparent());
    }

    // the whole picture's quad is (0,0)-(20,10) in screen pixels; the block sits at x 12..16, y 2..5
    [Theory]
    [InlineData(false, false, 1f, 12f, 2f, 16f, 5f, 0f, 0f, 1f, 1f)]
    [InlineData(true, false, 1f, 4f, 2f, 8f, 5f, 1f, 0f, 0f, 1f)]     // mirrored: lands on the other side
    [InlineData(false, true, 1f, 12f, 5f, 16f, 8f, 0f, 1f, 1f, 0f)]
    [InlineData(false, false, 0.7f, 12f, 2f, 14f, 5f, 0f, 0f, 0.5f, 1f)] // fill bar cuts through the block
    public void The_quad_shrinks_to_the_trimmed_part(bool flipX, bool flipY, float fill,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        var part = Block().TrimTransparent(margin: 0).Part;
        Vector2 tl = new(0, 0), bl = new(0, 10), br = new(20, 10), tr = new(20, 0);
        Assert.True(Renderer.FitPart(part, ref tl, ref bl, ref br, ref tr, flipX, flipY, fill, out var a, out var b, out var c, out var d));
        AssertNear(new(x0, y0), tl); AssertNear(new(x0, y1), bl); AssertNear(new(x1, y1), br); AssertNear(new(x1, y0), tr);
        AssertNear(new(u0, v0), new(a, b)); AssertNear(new(u1, v1), new(c, d));
    }

    [Fact]
    public void A_fill_that_stops_before_the_visible_part_draws_nothing()
    {
        var part = Block().TrimTransparent(margin: 0).Part;
        Vector2 tl = new(0, 0), bl = new(0, 10), br = new(20, 10), tr = new(20, 0);
        Assert.False(Renderer.FitPart(part, ref tl, ref bl, ref br, ref tr, false, false, 0.5f, out _, out _, out _, out _));
    }

    static void AssertNear(Vector2 want, Vector2 got) =>
        Assert.True(Vector2.Distance(want, got) < 1e-3f, $"want {want}, got {got}");
}
