using Raylib_cs;
using SalonDay.Desktop;
using SalonDay.Desktop.Art;
using SalonDay.Engine;
using SalonDay.Tests.Desktop;
using Xunit;

namespace SalonDay.Tests.Perf;

/// <summary>Art a scene may show later is uploaded only up to a budget; the rest waits in the disk
/// cache and still shows, from there, when first drawn. Needs a GL context, so it opens a hidden
/// window on the test run's display.</summary>
[Collection("in-process window")]
public class HeldArtTests
{
    [SkippableFact]
    public void Offered_art_over_the_budget_waits_in_the_disk_cache_and_shows_when_first_drawn()
    {
        InWindow(dir =>
        {
            var log = new DebugLog();
            var catalog = new ArtCatalog(AssetPaths.Art, log);
            var cache = new ArtRasterCache(dir, log);
            using var store = new TextureStore(catalog, cache, log, 0.5f) { WarmUploadLimitBytes = 0 };
            // two buttons and two full-body pictures, the big ones named first
            string[] small = { "girl/btn/shoes1", "girl/btn/shoes2" }, big = { "girl/long_dress1", "backgrounds/bg_garden" };
            foreach (var k in small.Concat(big)) Assert.NotNull(catalog.Entry(k));
            // room for the buttons only: a big picture is more than the whole budget
            long budget = small.Sum(k => Full(catalog.Entry(k), store.Scale));
            foreach (var k in big) Assert.True(Full(catalog.Entry(k), store.Scale) > budget, k);

            store.Offer(new[] { big[0], small[0], big[1], small[1] }, budget);
            string Cached(string key) => cache.PathFor(ArtRasterCache.KeyFor(catalog.Entry(key).LoadSvg(), store.Scale));
            for (int i = 0; i < 600 && !(small.All(store.IsReady) && big.All(k => File.Exists(Cached(k)))); i++)
            {
                store.PumpUploads(20);
                Thread.Sleep(20);
            }
            Assert.All(small, k => Assert.True(store.IsReady(k), $"{k} was not uploaded"));
            Assert.All(big, k => Assert.False(store.IsReady(k), $"{k} was uploaded over the budget"));
            Assert.All(big, k => Assert.True(File.Exists(Cached(k)), $"{k} is not in the disk cache"));
            Assert.InRange(store.UploadedBytes, 1, budget);
            Assert.Equal(0, store.LateLoads);

            // drawn at last: made from the disk cache on the spot, not rasterised again
            int rasterized = cache.Rasterized;
            var tex = store.Get(catalog.Get(big[0]));
            Assert.True(store.IsReady(big[0]));
            Assert.NotEqual(store.PlaceholderTexture.Id, tex.Id);
            Assert.Equal(1, store.LateLoads);
            Assert.Equal(rasterized, cache.Rasterized);
        });
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_change_unloads_the_art_left_behind_once_it_is_over_the_budget(bool overBudget)
    {
        InWindow(dir =>
        {
            var log = new DebugLog();
            var catalog = new ArtCatalog(AssetPaths.Art, log);
            using var store = new TextureStore(catalog, new ArtRasterCache(dir, log), log, 0.5f) { WarmUploadLimitBytes = 0 };
            // the new scene's art is the bigger part: what is uploaded in all is over the budget either way
            string[] shown = { "backgrounds/bg_garden", "girl/long_dress1" }, left = { "girl/btn/shoes1", "girl/btn/shoes2" };
            store.Prepare(left);
            long leftBytes = store.UploadedBytes;
            store.Prepare(shown);
            Assert.All(shown.Concat(left), k => Assert.True(store.IsReady(k), k));
            long budget = overBudget ? leftBytes - 1 : leftBytes;
            Assert.True(store.UploadedBytes > budget);

            int gone = store.Trim(shown, budget);
            Assert.Equal(overBudget ? left.Length : 0, gone);
            Assert.All(left, k => Assert.Equal(!overBudget, store.IsReady(k)));
            Assert.All(shown, k => Assert.True(store.IsReady(k), k));
        });
    }

    /// <summary>Runs <paramref name="body"/> with a hidden GL window open and a temp folder for the art cache.</summary>
    static void InWindow(Action<string> body)
    {
        DisplayGate.Require(DisplayProbe.WhyNoDisplay(out var probe) == null, "no DISPLAY for an in-process window");
        DisplayProbe.Release(probe);
        var dir = Directory.CreateTempSubdirectory("salonday-heldart-").FullName;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "held art");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "no GL window");
            body(dir);
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Bytes of a sprite's untrimmed picture at a scale.</summary>
    static long Full(ArtEntry e, float scale)
    {
        var (w, h) = SvgRasterizer.PixelSize(e.WidthPx, e.HeightPx, scale);
        return 4L * w * h;
    }
}

[CollectionDefinition("in-process window", DisableParallelization = true)]
public class InProcessWindowCollection { }
