/*
 * Checks that SvgRasterizer.Clean strips or refuses SVG content that reaches outside its file or
 * expands too far, and that the game's own art passes through it untouched. Clean returns the
 * cleaned text, adds what it removed to an optional list and throws ArtException when it refuses a
 * file. The last test goes through ArtRasterCache to see that removals reach the log.
 */
using SalonDay.Desktop;
using SalonDay.Desktop.Art;
using SalonDay.Engine;
using SalonDay.Reliability;
using Xunit;

namespace SalonDay.Tests.Desktop;

/// <summary>Art may only draw: nothing in a file can make the game read, fetch or expand past its caps.</summary>
public class ArtSafetyTests
{
    [Fact]
    public void Hostile_art_makes_no_request_and_every_file_loses_its_outside_parts()
    {
        var f = HostileArt.Run();
        Assert.Equal(0, f.Requests);
        // A case passes either by losing something or by not being drawn at all, so refusing the
        // whole file is also accepted.
        Assert.All(f.Cases, c => Assert.True(c.Dropped.Count > 0 || !c.Drawn, $"{c.Name}: nothing was dropped"));
        // what is left of every file names no address and no other file
        foreach (var (name, raw) in HostileArt.Cases())
        {
            var svg = raw.Replace("{u}", "http://127.0.0.1:9").Replace("{f}", "/etc/hostname");
            string clean;
            // A refused file leaves no cleaned text to look at, so the loop moves on.
            try { clean = SvgRasterizer.Clean(svg); }
            catch (ArtException) { continue; }
            Assert.DoesNotContain("127.0.0.1", clean);
            Assert.DoesNotContain("hostname", clean);
            // Animation elements can set an attribute after loading, so they must go too. The
            // prefix without a closing bracket also matches animateTransform and animateMotion.
            Assert.DoesNotContain("<set", clean);
            Assert.DoesNotContain("<animate", clean);
            Assert.DoesNotContain("<?", clean);
        }
    }

    [Fact]
    public void Use_chains_are_cut_at_their_depth_and_a_file_that_expands_too_far_is_refused()
    {
        var dropped = new List<string>();
        // One use per level keeps the shape count tiny, so only the depth limit can act here. It
        // trims the chain, while the expansion limit below throws.
        var clean = SvgRasterizer.Clean(Svg.Doc(64, 64, HostileArt.Chain(SvgRasterizer.MaxUseDepth + 4, fanOut: 1)), dropped);
        Assert.Contains(dropped, d => d.Contains("nested deeper"));
        // the shallow part of the chain still draws
        Assert.Contains("href=\"#l0\"", clean);

        // ten uses a level, five levels: within the depth, but 100,000 shapes
        var e = Assert.Throws<ArtException>(() => SvgRasterizer.Clean(Svg.Doc(64, 64, HostileArt.Chain(5, fanOut: 10))));
        Assert.Contains("expands to", e.Message);
    }

    [Fact]
    public void The_games_own_art_loses_nothing_to_the_cleaner()
    {
        var log = new DebugLog();
        var cat = new ArtCatalog(AssetPaths.Art, log);
        // Without this check a wrong folder would leave nothing to loop over and the test would
        // pass without testing.
        Assert.True(cat.Entries.Count() > 100, "the art folder was not found");
        // templates as they stand too, their tokens filled with a plain value
        var texts = cat.Entries.Select(e => (e.Key, e.LoadSvg()))
            .Concat(Directory.EnumerateFiles(AssetPaths.Art, "*.svg.tpl", SearchOption.AllDirectories)
                .Select(f => (f, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(f), @"\{\{\w+\}\}", "0"))));
        foreach (var (key, svg) in texts)
        {
            var dropped = new List<string>();
            SvgRasterizer.Clean(svg, dropped);
            Assert.True(dropped.Count == 0, $"{key}: dropped {string.Join(", ", dropped)}");
        }
    }

    [Fact]
    public void What_was_dropped_is_logged_once_per_file_however_many_scales_it_is_made_at()
    {
        using var dir = new TempDir();
        var log = new DebugLog();
        using var cache = new ArtRasterCache(dir["cache"], log);
        var svg = Svg.Doc(10, 10, "<rect width=\"10\" height=\"10\" fill=\"#00FF00\"><set attributeName=\"fill\" to=\"red\"/></rect>", "onload=\"x()\"");
        // Three scales under one key ask for three separate pictures of the same text, yet the
        // single line expected below must name both the removed element and the removed attribute.
        foreach (var scale in new[] { 1f, 2f, 3f }) cache.Load("hostile", svg, 10, 10, scale);
        var lines = log.Lines.Where(l => l.Contains("art 'hostile'")).ToList();
        Assert.Single(lines);
        Assert.Contains("<set>", lines[0]);
        Assert.Contains("onload", lines[0]);
    }
}
