using SalonDay.Desktop;
using SalonDay.Desktop.Art;
using SalonDay.Engine;
using SkiaSharp;
using Svg.Skia;
using Xunit;

namespace SalonDay.Tests.Perf;

/// <summary>A cold start makes the whole art cache: it must make the very pixels it made before it
/// was taught to hold fewer copies, and every file, however fast the art comes.</summary>
public class ColdArtTests
{
    /// <summary>Straight alpha made the old way: drawn into a bitmap of its own, converted into a second one.</summary>
    static byte[] TwoBitmapPixels(ArtEntry entry, float scale)
    {
        var (w, h) = SvgRasterizer.PixelSize(entry.WidthPx, entry.HeightPx, scale);
        using var svg = new SKSvg();
        var picture = svg.FromSvg(SvgRasterizer.Clean(entry.LoadSvg()));
        using var drawn = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(drawn))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / entry.WidthPx, h / entry.HeightPx);
            canvas.DrawPicture(picture);
        }
        using var straight = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Assert.True(drawn.PeekPixels().ReadPixels(straight.Info, straight.GetPixels(), w * 4, 0, 0));
        var px = straight.Bytes;
        SvgRasterizer.BleedIntoTransparent(px, w, h);
        return px;
    }

    [Theory]
    [InlineData("face/eyes_open", 0.969f)]        // soft, half-transparent edges
    [InlineData("face/pimple_spot3/pimple2", 1.5f)]
    [InlineData("girl/short_dress3", 0.75f)]      // a big canvas, mostly clear
    [InlineData("shell/bg_backdrop", 0.5f)]       // opaque
    public void Converted_in_place_the_pixels_are_those_of_a_second_bitmap(string key, float scale)
    {
        var entry = new ArtCatalog(AssetPaths.Art, new DebugLog()).Entry(key);
        Assert.NotNull(entry);
        var expected = TwoBitmapPixels(entry, scale);
        var got = SvgRasterizer.Rasterize(entry.LoadSvg(), entry.WidthPx, entry.HeightPx, scale);
        Assert.Equal(expected.Length, got.Pixels.Length);
        Assert.True(expected.AsSpan().SequenceEqual(got.Pixels), $"{key}: pixels differ");
    }

    [Fact]
    public void Art_made_faster_than_it_is_written_still_all_reaches_the_cache()
    {
        var dir = Directory.CreateTempSubdirectory("salonday-coldart-").FullName;
        try
        {
            var log = new DebugLog();
            var catalog = new ArtCatalog(AssetPaths.Art, log);
            // the sceneries at once: more waiting for the encoder than it may hold, trimmed and not
            var keys = catalog.Entries.Select(e => e.Key).Where(k => k.StartsWith("backgrounds/") || k.StartsWith("girl/short_dress")).ToArray();
            const float scale = 1.25f;
            Assert.True(keys.Sum(k => { var (w, h) = SvgRasterizer.PixelSize(catalog.Entry(k).WidthPx, catalog.Entry(k).HeightPx, scale); return 4L * w * h; }) > 2 * ArtRasterCache.MaxSavingBytes);
            var cache = new ArtRasterCache(dir, log);
            var made = new RasterImage[keys.Length];
            Parallel.For(0, keys.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
            {
                using var r = cache.LoadNative(catalog.Entry(keys[i]), scale, trim: true);
                made[i] = r.ToRasterImage();
            });
            Assert.True(cache.Flush());
            Assert.Equal(keys.Length, cache.Rasterized);
            // a later start reads every one back, the same pixels and the same cut
            var again = new ArtRasterCache(dir, log);
            for (int i = 0; i < keys.Length; i++)
            {
                using var read = again.LoadNative(catalog.Entry(keys[i]), scale, trim: true);
                Assert.Equal((made[i].Width, made[i].Height, made[i].Part), (read.Width, read.Height, read.Part));
                Assert.True(made[i].Pixels.AsSpan().SequenceEqual(read.ToRasterImage().Pixels), keys[i]);
            }
            Assert.Equal((0, keys.Length), (again.Rasterized, again.CacheHits));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
            Assert.DoesNotContain(log.Lines, l => l.Contains("cannot write") || l.Contains("unreadable"));
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>The bound on whole pictures in making at once (a scene of full-body layers asked for together).</summary>
public class ByteGateTests
{
    [Theory]
    [InlineData(new long[] { 6, 6, 6, 6, 6, 6, 6, 6 }, 8, 6)]   // layers bigger than half the bound: one at a time
    [InlineData(new long[] { 2, 2, 2, 2, 2, 2, 2, 2 }, 8, 8)]   // small ones fill it
    [InlineData(new long[] { 3, 20, 3, 3 }, 8, 20)]            // one over the bound still goes, alone
    public void Work_from_many_threads_holds_at_most_the_bound_and_all_of_it_gets_through(long[] sizes, long bound, long expectedPeak)
    {
        var gate = new ByteGate(bound);
        int done = 0;
        long overlapWithBig = 0;
        Parallel.For(0, sizes.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            gate.Enter(sizes[i]);
            try
            {
                if (sizes[i] > bound && gate.Held != sizes[i]) Interlocked.Increment(ref overlapWithBig);
                Thread.Sleep(15);
            }
            finally { gate.Exit(sizes[i]); }
            Interlocked.Increment(ref done);
        });
        Assert.Equal(sizes.Length, done);
        Assert.Equal(0, gate.Held);
        Assert.Equal(0, overlapWithBig);
        Assert.InRange(gate.Peak, sizes.Max(), expectedPeak);
    }

    [Fact]
    public void A_thread_that_must_not_wait_goes_through_a_full_gate_and_opening_frees_the_waiters()
    {
        var gate = new ByteGate(8);
        gate.Enter(8);
        gate.Enter(5, wait: false);                  // the window's thread
        Assert.Equal(13, gate.Held);
        var waiter = Task.Run(() => gate.Enter(4));
        Assert.False(waiter.Wait(100));
        gate.Open();
        Assert.True(waiter.Wait(2000));
        Assert.Equal(17, gate.Held);
    }
}
