using SalonDay.Desktop;
using SalonDay.Desktop.Art;
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Perf;

/// <summary>Texture pixels go through native memory: they must be the very pixels, and the very cut,
/// of the managed path the rest of the game uses.</summary>
public class NativeRasterTests
{
    [Theory]
    [InlineData("face/eyes_closed", 0.75f)]       // a face layer: most of its canvas is cut away
    [InlineData("backgrounds/bg_garden", 0.5f)]   // opaque: nothing to cut
    [InlineData("girl/btn/shoes1", 1f)]
    public void Made_and_read_back_from_the_cache_it_matches_the_managed_path(string key, float scale)
    {
        var dir = Directory.CreateTempSubdirectory("salonday-native-").FullName;
        try
        {
            var log = new DebugLog();
            var entry = new ArtCatalog(AssetPaths.Art, log).Entry(key);
            Assert.NotNull(entry);
            var expected = SvgRasterizer.Rasterize(entry.LoadSvg(), entry.WidthPx, entry.HeightPx, scale).TrimTransparent();
            var cache = new ArtRasterCache(dir, log);
            // first made from the SVG (and written), then read back from the file
            using (var made = cache.LoadNative(entry, scale).TrimTransparent()) Same(expected, made);
            Assert.True(cache.Flush());
            Assert.Equal(1, cache.Rasterized);
            using (var read = cache.LoadNative(entry, scale).TrimTransparent()) Same(expected, read);
            Assert.Equal((1, 1), (cache.Rasterized, cache.CacheHits));
            Assert.DoesNotContain(log.Lines, l => l.Contains("unreadable") || l.Contains("broken"));
        }
        finally { Directory.Delete(dir, true); }
    }

    static void Same(RasterImage expected, NativeRaster got)
    {
        Assert.Equal((expected.Width, expected.Height, expected.Part), (got.Width, got.Height, got.Part));
        Assert.Equal(expected.Pixels, got.ToRasterImage().Pixels);
    }

    [Fact]
    public void Broken_art_gives_the_placeholder_and_says_why()
    {
        var dir = Directory.CreateTempSubdirectory("salonday-native-").FullName;
        try
        {
            var svgPath = Path.Combine(dir, "bad.svg");
            File.WriteAllText(svgPath, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"20\" height=\"20\"><rect width=\"20\" height=");
            var log = new DebugLog();
            var entry = new ArtEntry("x/bad", "bad", 20, 20, new System.Numerics.Vector2(0.5f, 0.5f), svgPath, null, null);
            using var got = new ArtRasterCache(Path.Combine(dir, "cache"), log).LoadNative(entry, 1).TrimTransparent();
            Assert.True(got.IsPlaceholder);
            Assert.Contains(log.Lines, l => l.Contains("x/bad") && l.Contains("placeholder"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
