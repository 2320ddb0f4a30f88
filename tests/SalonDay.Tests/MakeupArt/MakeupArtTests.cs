/*
 * Checks a fixed list of makeup art keys against the real art catalogue, in an order that matters:
 * existence first, because the later steps use each entry without a null check. Face sprites must
 * also match the head's pixel size, and then every key is cleaned, rasterised and searched for a
 * visible pixel. The catalogue writes to a log made for this test, which must hold no error at the
 * end.
 */
using SalonDay.Desktop;
using SalonDay.Desktop.Art;
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.MakeupArt;

/// <summary>The makeup scene looks its art up by these keys; a missing or unreadable one would show magenta.</summary>
public class MakeupArtTests
{
    /// <summary>
    /// Numbers from 1 to n inclusive without padding: Range("makeup/lips-", 12) runs from
    /// makeup/lips-1 to makeup/lips-12.
    /// </summary>
    static IEnumerable<string> Range(string prefix, int n) => Enumerable.Range(1, n).Select(i => prefix + i);

    // face sprites share the face canvas, so drawn at the face's position they line up with it
    static readonly string[] FaceKeys = Range("makeup/lips-", 12).Concat(Range("makeup/lips_laugh-", 12)).Concat(Range("makeup/eye-lens-", 10))
        .Concat(Range("makeup/eyeShadow", 10)).Concat(Range("makeup/eye-lashes", 6))
        .Concat(Range("makeup/eye-brows", 6)).Concat(Range("makeup/blush-on-", 8)).ToArray();

    /// <summary>
    /// Buttons, tools and backgrounds are not laid over the face, so they are left out of the
    /// canvas size check.
    /// </summary>
    static readonly string[] OtherKeys = Range("makeup/btn_lips/", 12).Concat(Range("makeup/btn_lens/", 10))
        .Concat(Range("makeup/btn_eyeshade/", 10)).Concat(Range("makeup/btn_eyelash/", 6))
        .Concat(Range("makeup/btn_eyebrow/", 6)).Concat(Range("makeup/btn_blushon/", 8))
        .Concat(Range("makeup/lipstick_tool", 12))
        .Concat(new[] { "blush_brush", "lash_wand", "background", "panel", "cat_lipstick", "cat_lens", "cat_eyeshade",
            "cat_eyelash", "cat_eyebrow", "cat_blushon" }.Select(n => "makeup/" + n)).ToArray();

    [Fact]
    public void Every_makeup_key_exists_and_rasterises_cleanly()
    {
        var log = new DebugLog();
        var cat = new ArtCatalog(AssetPaths.Art, log);
        var head = cat.Entry("face/head");
        // Collects all the missing keys before failing, so one run names the lot.
        var missing = FaceKeys.Concat(OtherKeys).Where(k => cat.Entry(k) == null).ToList();
        Assert.Empty(missing);
        foreach (var k in FaceKeys)
            Assert.True(cat.Entry(k).WidthPx == head.WidthPx && cat.Entry(k).HeightPx == head.HeightPx, $"{k} is not on the face canvas");
        foreach (var k in FaceKeys.Concat(OtherKeys))
        {
            var e = cat.Entry(k);
            var dropped = new List<string>();
            // Clean lists in dropped what it had to remove; one entry is enough to fail the key.
            SvgRasterizer.Clean(e.LoadSvg(), dropped);
            Assert.True(dropped.Count == 0, $"{k} refers outside itself: {string.Join(", ", dropped)}");
            Assert.DoesNotContain("{{", e.LoadSvg());
            var img = SvgRasterizer.Rasterize(e.LoadSvg(), e.WidthPx, e.HeightPx, 0.25f);
            // Pixels hold four bytes each with alpha last, so indexes 3, 7, 11 and so on are the
            // alphas. A single non-zero one counts as drawn.
            Assert.True(img.Pixels.Where((_, i) => i % 4 == 3).Any(a => a != 0), $"{k} draws nothing");
        }
        // Comes last because the lookups and loads above are what could have logged an error.
        Assert.DoesNotContain(log.Entries, l => l.level == LogLevel.Error);
    }
}
