using System.Numerics;
using SalonDay.Desktop.Art;
using SalonDay.Engine;
using SalonDay.Tests.Desktop;
using TestSvg = SalonDay.Tests.Desktop.Svg;
using Xunit;

namespace SalonDay.Tests.Perf;

/// <summary>The catalogue reads only the start of each file and each template once; the sizes must be
/// the ones the whole text gives.</summary>
public class ArtHeaderReadTests
{
    [Fact]
    public void Sizes_come_from_the_whole_root_tag_wherever_it_ends()
    {
        using var dir = new TempDir();
        // the root tag starts after a long comment, and another ends past the first few KB
        dir.Write("far/late.svg", "<!-- " + new string('x', 6000) + " -->" + TestSvg.Doc(30, 20, ""));
        dir.Write("far/wide.svg", $"<svg xmlns=\"http://www.w3.org/2000/svg\" data-note=\"{new string('y', 5000)}\" width=\"70\" height=\"35\"></svg>");
        dir.Write("far/utf16.svg", "");
        File.WriteAllText(dir["far/utf16.svg"], TestSvg.Doc(12, 24, ""), System.Text.Encoding.Unicode);
        // a template whose size is a token: each item has its own; one without: all share it
        dir.Write("t/sized.svg.tpl", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{{w}}\" height=\"48\"><rect fill=\"{{c}}\"/></svg>");
        dir.Write("t/fixed.svg.tpl", TestSvg.Doc(96, 192, "<rect fill=\"{{c}}\"/>"));
        dir.Write("t/catalog.json", """
            { "items": [
              { "name": "narrow", "template": "sized.svg.tpl", "vars": { "w": "24", "c": "#111111" } },
              { "name": "broad", "template": "sized.svg.tpl", "vars": { "w": "192", "c": "#222222" } },
              { "name": "plain", "template": "fixed.svg.tpl", "vars": { "c": "#333333" } },
              { "name": "nowidth", "template": "sized.svg.tpl", "vars": { "c": "#444444" } } ] }
            """);
        var log = new DebugLog();
        var cat = new ArtCatalog(dir.Path, log);

        foreach (var (key, w, h) in new[] { ("far/late", 30f, 20f), ("far/wide", 70f, 35f), ("far/utf16", 12f, 24f),
                     ("t/narrow", 24f, 48f), ("t/broad", 192f, 48f), ("t/plain", 96f, 192f) })
            Assert.Equal((key, new Vector2(w, h) / ArtCatalog.PixelsPerUnit), (key, cat.Get(key).size));
        Assert.Contains("#222222", cat.Entry("t/broad").LoadSvg());
        // the token left unfilled is no size: said once, for that item alone
        Assert.Contains("t/nowidth", Assert.Single(log.Errors));
    }
}
