using System.Numerics;
using System.Text.RegularExpressions;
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

/// <summary>The root tag and its attributes are found by hand in plain text; they must be what the
/// patterns the catalogue always used find, in every case that can tell them apart.</summary>
public class ArtHeaderScanTests
{
    static readonly Regex RootTag = new(@"<svg\b[^>]*>", RegexOptions.Singleline);
    static readonly Regex Attr = new(@"\b([\w:-]+)\s*=\s*""([^""]*)""");

    static string Expected(string svg)
    {
        var m = RootTag.Match(svg);
        if (!m.Success) return "none";
        try { return $"{m.Index}+{m.Length}: " + Show(Attr.Matches(m.Value).ToDictionary(a => a.Groups[1].Value, a => a.Groups[2].Value)); }
        catch (ArgumentException) { return $"{m.Index}+{m.Length}: twice"; }
    }

    static string Actual(string svg)
    {
        if (!ArtCatalog.FindRootTag(svg, out var start, out var length)) return ArtCatalog.RootAttributes(svg) == null ? "none" : "attributes without a tag";
        try { return $"{start}+{length}: " + Show(ArtCatalog.RootAttributes(svg)); }
        catch (ArgumentException) { return $"{start}+{length}: twice"; }
    }

    static string Show(Dictionary<string, string> d) => string.Join(" ", d.Select(kv => $"[{kv.Key}]=[{kv.Value}]"));

    [Theory]
    [InlineData("<svg width=\"10\" height=\"20\">")]
    [InlineData("<?xml version=\"1.0\"?>\n<!-- <svgish> -->\n<svg\n  width = \"10\"\theight=\"12\" data-pivot=\"0.5 0\"></svg>")]
    [InlineData("<svgfoo width=\"1\"><svg width=\"3\" height=\"4\">")]
    [InlineData("<svg_x a=\"1\"> <svg-y b=\"2\">")]
    [InlineData("<svg")]
    [InlineData("<svg width=\"1\"")]
    [InlineData("no root here")]
    [InlineData("<svg>")]
    [InlineData("<svg xlink:href=\"#a\" x-=\"1\" -a=\"2\" :b=\"3\" 1a=\"4\" _c=\"5\">")]
    [InlineData("<svg foo bar=\"x\" baz= \"y\" qux =\"z\" a=\"x\"b=\"y\" c=d e=\"f\">")]
    [InlineData("<svg =\"x\" a==\"y\" b=\"unclosed>")]
    [InlineData("<svg a=\"line\nbreak\" b=\"\">")]
    [InlineData("<svg width=\"1\" width=\"2\">")]
    [InlineData("<svg wé=\"1\" height=\"2\">")]
    [InlineData("<svgé width=\"1\"><svg width=\"2\">")]
    [InlineData("<svg\u00a0width=\"1\" x\u200dy=\"2\">")]
    public void Hand_scan_finds_what_the_patterns_find(string svg) => Assert.Equal(Expected(svg), Actual(svg));

    [Fact]
    public void Every_file_and_template_of_the_art_folder_reads_the_same()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Assets", "art");
        var files = Directory.GetFiles(root, "*.svg", SearchOption.AllDirectories).Concat(Directory.GetFiles(root, "*.tpl", SearchOption.AllDirectories)).ToList();
        Assert.True(files.Count > 100, root);
        foreach (var f in files)
        {
            var text = File.ReadAllText(f);
            Assert.True(Expected(text) == Actual(text), f);
        }
    }
}
