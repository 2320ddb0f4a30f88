/*
 * Checks how ArtCatalog turns a folder of SVG files, templates and catalog.json lists into
 * sprites, and what becomes of art it can't use. Each test writes its files into a TempDir before
 * it builds the catalog, because the constructor already reads the folder and logs what is wrong.
 * Sprites are then looked up by key or bare name, and a DebugLog shows which problems were
 * reported. Broken art is followed on into ArtRasterCache, where it must come out as a magenta
 * image instead of an exception.
 */
using System.Numerics;
using SalonDay.Desktop.Art;
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Desktop;

public class ArtCatalogTests
{
    /// <summary>
    /// The size comes from width and height, with or without px, or else from the viewBox. The
    /// pivot is the centre unless data-pivot sets it, and an XML declaration or line breaks inside
    /// the tag must not hide the root.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"120\" height=\"60\" viewBox=\"0 0 120 60\">", 120, 60, 0.5, 0.5)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 30 40\">", 30, 40, 0.5, 0.5)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"50px\" height=\"20px\">", 50, 20, 0.5, 0.5)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"540\" height=\"720\" data-pivot=\"0.5 0\">", 540, 720, 0.5, 0)]
    [InlineData("<?xml version=\"1.0\"?>\n<svg\n  width=\"10\"\n  height=\"12\">", 10, 12, 0.5, 0.5)]
    public void Header_gives_size_and_pivot(string root, float w, float h, float px, float py)
    {
        // Passing why as the assertion message makes a failed read print its own reason.
        Assert.True(ArtCatalog.TryReadHeader(root + "</svg>", out var gw, out var gh, out var piv, out var why), why);
        Assert.Equal((w, h), (gw, gh));
        Assert.Equal(new Vector2(px, py), piv);
    }

    /// <summary>
    /// The three ways to fail are no svg root, a root with neither size nor viewBox, and a viewBox
    /// whose width is zero.
    /// </summary>
    [Theory]
    [InlineData("<html></html>", "no <svg> root")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"></svg>", "no size")]
    [InlineData("<svg viewBox=\"0 0 0 10\"></svg>", "bad viewBox")]
    public void Header_without_a_usable_size_says_why(string svg, string reason)
    {
        Assert.False(ArtCatalog.TryReadHeader(svg, out _, out _, out _, out var why));
        Assert.Contains(reason, why);
    }

    [Fact]
    public void Files_and_templates_become_sprites_with_their_px_size()
    {
        using var dir = new TempDir();
        dir.Write("ui/on.svg", Svg.Doc(96, 48, "<rect width=\"96\" height=\"48\" fill=\"#9EE6CF\"/>"));
        dir.Write("makeup/lips.svg.tpl", Svg.Doc(192, 96, "<ellipse cx=\"96\" cy=\"48\" rx=\"90\" ry=\"40\" fill=\"{{main}}\"/>", "data-pivot=\"0.5 0\""));
        // The template name is relative to the folder of its catalog.json. Each item fills
        // {{main}} with its own colour, so one template yields two sprites.
        dir.Write("makeup/catalog.json", """
            { "items": [
              { "name": "lips-3", "template": "lips.svg.tpl", "vars": { "main": "#E0457B" } },
              { "name": "lips-4", "template": "lips.svg.tpl", "vars": { "main": "#C9A7FF" } } ] }
            """);
        var log = new DebugLog();
        var cat = new ArtCatalog(dir.Path, log);

        var on = cat.Get("on");
        Assert.Equal(("ui/on", "on"), (on.key, on.name));
        // Sprite sizes are in units of 96 px: 96 by 48 px becomes 1 by 0.5, and the 192 by 96
        // template becomes 2 by 1.
        Assert.Equal(new Vector2(1f, 0.5f), on.size);
        Assert.False(on.placeholder);

        var lips = cat.Get("makeup/lips-3");
        Assert.Equal("lips-3", lips.name);
        Assert.Equal(new Vector2(2f, 1f), lips.size);
        Assert.Equal(new Vector2(0.5f, 0f), lips.pivot);
        // The full key and the bare name must lead to the same object, not to two equal sprites.
        Assert.Same(lips, cat.Get("lips-3"));
        Assert.Contains("#E0457B", cat.Entry("makeup/lips-3").LoadSvg());
        Assert.Contains("#C9A7FF", cat.Entry("makeup/lips-4").LoadSvg());
        Assert.DoesNotContain("{{", cat.Entry("makeup/lips-4").LoadSvg());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Repeated_base_names_stay_apart_by_key_and_a_bare_lookup_warns()
    {
        using var dir = new TempDir();
        dir.Write("lipstick/3.svg", Svg.Doc(10, 10, ""));
        dir.Write("blush/3.svg", Svg.Doc(20, 20, ""));
        var log = new DebugLog();
        var cat = new ArtCatalog(dir.Path, log);
        // Both files have the base name 3, so only the size tells which one came back: 10 px for
        // lipstick, 20 px for blush.
        Assert.Equal(new Vector2(10 / 96f), cat.Get("lipstick/3").size);
        Assert.Equal(new Vector2(20 / 96f), cat.Get("blush/3").size);
        cat.Get("3");
        Assert.Contains(log.Lines, l => l.Contains("ambiguous"));
    }

    [Fact]
    public void Missing_and_broken_art_is_logged_and_drawn_as_a_magenta_placeholder()
    {
        using var dir = new TempDir();
        // This file has a valid header but is cut off in its body, so the catalog can read its
        // size and the fault shows only when it is drawn. The next one already fails at the
        // header.
        dir.Write("spa/broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"40\"><rect width=\"40\"");
        dir.Write("spa/nosize.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"4\" height=\"4\"/></svg>");
        dir.Write("spa/catalog.json", """{ "items": [ { "name": "ghost", "template": "gone.svg.tpl", "vars": {} } ] }""");
        var log = new DebugLog();
        var cat = new ArtCatalog(dir.Path, log);
        // These errors are in the log before any lookup, so the constructor must have found them.
        // The second must name both the missing template and the item that wanted it.
        Assert.Contains(log.Errors, e => e.Contains("spa/nosize"));
        Assert.Contains(log.Errors, e => e.Contains("gone.svg.tpl") && e.Contains("ghost"));

        // An unknown key gives a sprite marked as a placeholder, so callers need no null check.
        var missing = cat.Get("spa/not_there");
        Assert.True(missing.placeholder);
        Assert.Contains(log.Errors, e => e.Contains("not_there"));

        // Declared after dir, so it is disposed first and its folder is removed only once the
        // cache has finished with it.
        using var cache = new ArtRasterCache(dir["cache"], log);
        foreach (var key in new[] { "spa/broken", "spa/nosize" })
        {
            var img = cache.Load(cat.Entry(key), 1f);
            Assert.True(img.IsPlaceholder, key);
            Assert.True(Svg.IsMagenta(img.At(0, 0)), key);
        }
        Assert.Contains(log.Errors, e => e.Contains("'spa/broken' is broken"));
        // Placeholders don't count as rasterized art.
        Assert.Equal(0, cache.Rasterized);
    }
}
