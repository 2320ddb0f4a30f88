/*
 * Checks the way from an SVG file to pixels. SvgRasterizer cleans the text and draws it at a
 * scale; ArtRasterCache keeps the result as a PNG under a key made from the SVG text and the
 * scale, and draws again when that file is missing or does not add up. Its Rasterized and
 * CacheHits counters show which way a picture came. Tests that mean to read from disk flush and
 * dispose one cache, then open a second on the same folder, so nothing held in memory can answer.
 */
using SalonDay.Desktop.Art;
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Desktop;

public class RasterCacheTests
{
    [Theory]
    [InlineData(1f, 40, 20)]
    [InlineData(2f, 80, 40)]
    [InlineData(0.5f, 20, 10)]
    public void Rasterises_at_the_scale_with_the_art_where_it_belongs(float scale, int w, int h)
    {
        var img = SvgRasterizer.Rasterize(Svg.Halves(40, 20), 40, 20, scale);
        Assert.Equal((w, h), (img.Width, img.Height));
        // The samples lie in the middle of each half, away from the seam where red and blue may
        // blend.
        Assert.True(Svg.Near(img.At(w / 4, h / 2), 255, 0, 0), img.At(w / 4, h / 2).ToString());
        Assert.True(Svg.Near(img.At(w * 3 / 4, h / 2), 0, 0, 255), img.At(w * 3 / 4, h / 2).ToString());
    }

    [Fact]
    public void Translucent_art_comes_out_with_straight_alpha()
    {
        var svg = Svg.Doc(10, 10, "<rect width=\"10\" height=\"10\" fill=\"#FF8000\" opacity=\"0.5\"/>");
        var p = SvgRasterizer.Rasterize(svg, 10, 10, 1).At(5, 5);
        // premultiplied output would read about (128, 64, 0, 128) and draw too dark
        Assert.True(Svg.Near(p, 255, 128, 0, 128, tol: 4), p.ToString());
    }

    [Fact]
    public void References_outside_the_file_are_dropped_while_local_ones_still_draw()
    {
        using var dir = new TempDir();
        var other = dir.Write("other.svg", Svg.Doc(10, 10, "<rect id=\"r\" width=\"10\" height=\"10\" fill=\"#00FF00\"/>"));
        var png = dir["green.png"];
        // A real green PNG, so that an image reference which was followed would show up as green.
        File.WriteAllBytes(png, SvgRasterizer.EncodePng(SvgRasterizer.Rasterize(Svg.Doc(10, 10, "<rect width=\"10\" height=\"10\" fill=\"#00FF00\"/>"), 10, 10, 1)));
        var svg = Svg.Doc(30, 10,
            "<defs><rect id=\"local\" width=\"10\" height=\"10\" fill=\"#0000FF\"/></defs>" +
            "<use href=\"#local\" x=\"0\"/>" +
            $"<use xlink:href=\"{new Uri(other)}#r\" x=\"10\"/><use href=\"other.svg#r\" x=\"10\"/>" +
            $"<image href=\"{new Uri(png)}\" x=\"20\" y=\"0\" width=\"10\" height=\"10\"/>" +
            "<rect x=\"20\" width=\"10\" height=\"10\" fill=\"url(other.svg#g)\"/>");
        var dropped = new List<string>();
        var clean = SvgRasterizer.Clean(svg, dropped);
        Assert.Contains("href=\"#local\"", clean);
        Assert.DoesNotContain("other.svg", clean);
        Assert.DoesNotContain(".png", clean);
        // The four are the two <use> elements pointing at other.svg, the image and the fill; the
        // <use> of #local must not be counted.
        Assert.Equal(4, dropped.Count);

        var img = SvgRasterizer.Rasterize(svg, 30, 10, 1);
        Assert.True(Svg.Near(img.At(5, 5), 0, 0, 255), "local <use> draws");
        // Alpha 0 at x 15 shows that neither of the outside <use> elements drew there.
        Assert.Equal(0, img.At(15, 5).a);
        Assert.NotEqual(255, img.At(25, 5).g);
    }

    [Fact]
    public void A_doctype_with_entities_is_not_expanded()
    {
        using var dir = new TempDir();
        var secret = dir.Write("secret.txt", "TOPSECRET");
        // The entity names a real file, so an expanding parser would put its text into the <desc>.
        var svg = $"<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY x SYSTEM \"{new Uri(secret)}\">]>" +
                  "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><desc>&x;</desc></svg>";
        try { Assert.DoesNotContain("TOPSECRET", SvgRasterizer.Clean(svg)); }
        catch (ArtException) { /* refusing the file is as good */ }
    }

    /// <summary>
    /// Writes the SVG to disk and describes it with a centred pivot. The file has to be real, since
    /// the cache reads the art from its path and one test rewrites it there.
    /// </summary>
    static ArtEntry Entry(TempDir dir, string name, string svg, float w, float h)
    {
        var path = dir.Write("art/" + name + ".svg", svg);
        return new ArtEntry(name, name, w, h, new System.Numerics.Vector2(0.5f, 0.5f), path, null, null);
    }

    [Fact]
    public void Second_start_reads_the_disk_cache_and_a_changed_file_or_scale_misses()
    {
        using var dir = new TempDir();
        var log = new DebugLog();
        var entry = Entry(dir, "halves", Svg.Halves(40, 20), 40, 20);

        RasterImage first;
        using (var run1 = new ArtRasterCache(dir["cache"], log))
        {
            first = run1.Load(entry, 1.5f);
            Assert.Equal((1, 0), (run1.Rasterized, run1.CacheHits));
            // Flush must succeed before the files are counted, because Load can return before its
            // PNG is on disk.
            Assert.True(run1.Flush());
        }
        Assert.Single(Directory.GetFiles(dir["cache"], "*.png"));

        using (var run2 = new ArtRasterCache(dir["cache"], log))
        {
            var again = run2.Load(entry, 1.5f);
            Assert.Equal((0, 1), (run2.Rasterized, run2.CacheHits));
            Assert.Equal((first.Width, first.Height), (again.Width, again.Height));
            Assert.Equal(first.Pixels, again.Pixels);

            // The scale is part of the key, so the same art at 2 has no file yet and is drawn.
            run2.Load(entry, 2f);
            Assert.Equal(1, run2.Rasterized);

            // The path stays the same and only the text changes. The key comes from the text, so
            // the old PNG is not found and the count goes to 2.
            File.WriteAllText(entry.FilePath, Svg.Doc(40, 20, "<rect width=\"40\" height=\"20\" fill=\"#00FF00\"/>"));
            var changed = run2.Load(entry, 1.5f);
            Assert.Equal(2, run2.Rasterized);
            Assert.True(Svg.Near(changed.At(5, 5), 0, 255, 0));
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_warm_up_fills_the_cache_with_the_same_picture_and_reads_nothing_back()
    {
        using var dir = new TempDir();
        var log = new DebugLog();
        var entry = Entry(dir, "halves", Svg.Halves(40, 20), 40, 20);
        using var cache = new ArtRasterCache(dir["cache"], log);
        Assert.True(cache.EnsureCached(entry, 1.5f));
        Assert.True(cache.EnsureCached(entry, 1.5f)); // there already: nothing made, nothing read
        // The second EnsureCached moves neither counter: it sees that the file exists without
        // decoding it.
        Assert.Equal((1, 0), (cache.Rasterized, cache.CacheHits));
        var fromCache = cache.Load(entry, 1.5f);
        Assert.Equal((1, 1), (cache.Rasterized, cache.CacheHits));
        Assert.Equal(SvgRasterizer.Rasterize(Svg.Halves(40, 20), 40, 20, 1.5f).Pixels, fromCache.Pixels);

        // The unclosed <rect> makes this malformed XML, which must give false and a log entry and
        // not an exception that ends the warm-up.
        var broken = Entry(dir, "broken", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect", 10, 10);
        Assert.False(cache.EnsureCached(broken, 1f));
        Assert.Contains(log.Errors, l => l.Contains("broken"));
    }

    /// <summary>A speck of art in the corner of a big clear canvas, as face layers are.</summary>
    static readonly string Speck = Svg.Doc(80, 60, "<rect x=\"50\" y=\"36\" width=\"12\" height=\"8\" fill=\"#FF0000\"/>");

    /// <summary>
    /// Reads the size straight from the PNG header, without a decoder: 8 bytes of signature, then 4
    /// of length and 4 of type, put the width at byte 16 and the height at 20, both big-endian.
    /// </summary>
    static (int w, int h) PngSize(string path)
    {
        var b = File.ReadAllBytes(path);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)));
    }

    /// <summary>PNG's chunk checksum, written out from its definition.</summary>
    static uint PngCrc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var x in bytes)
        {
            c ^= x;
            // Works one bit at a time, lowest first. The negated low bit is a mask of all ones or
            // all zeros, so the polynomial is mixed in only when the bit shifted out was 1.
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320 & (uint)-(int)(c & 1));
        }
        return ~c;
    }

    /// <summary>
    /// The three ways a cache file comes to be written; each must leave the same cut on disk.
    /// </summary>
    public static TheoryData<string> CutFileMakers => new() { "texture", "warm-up", "managed" };

    [Theory]
    [MemberData(nameof(CutFileMakers))]
    public void A_mostly_clear_picture_is_kept_as_its_cut_and_every_read_gives_the_same_pixels(string madeBy)
    {
        using var dir = new TempDir();
        var log = new DebugLog();
        var entry = Entry(dir, "speck", Speck, 80, 60);
        var whole = SvgRasterizer.Rasterize(Speck, 80, 60, 1);
        var cut = whole.TrimTransparent();
        // Guards the test itself: if the speck were not trimmed, the checks below would pass
        // without showing anything about cuts.
        Assert.NotEqual(Crop.Full, cut.Part);
        using (var run1 = new ArtRasterCache(dir["cache"], log))
        {
            if (madeBy == "texture") run1.LoadNative(entry, 1, trim: true).Dispose();
            else if (madeBy == "warm-up") Assert.True(run1.EnsureCached(entry, 1));
            else run1.Load(entry, 1);
            Assert.True(run1.Flush());
        }
        var file = Assert.Single(Directory.GetFiles(dir["cache"], "*.png"));
        // The PNG holds only the cut, so its header must not say 80 x 60.
        Assert.Equal((cut.Width, cut.Height), PngSize(file));

        using var run2 = new ArtRasterCache(dir["cache"], log);
        Assert.Equal(whole.Pixels, run2.Load(entry, 1).Pixels);
        // Without trim the cut is set back into a clear 80 x 60 canvas, so callers that want the
        // whole picture need not know how it was stored.
        using (var full = run2.LoadNative(entry, 1))
        {
            Assert.Equal((80, 60, Crop.Full), (full.Width, full.Height, full.Part));
            Assert.Equal(whole.Pixels, full.ToRasterImage().Pixels);
        }
        using (var trimmed = run2.LoadNative(entry, 1, trim: true))
        {
            Assert.Equal((cut.Width, cut.Height, cut.Part), (trimmed.Width, trimmed.Height, trimmed.Part));
            Assert.Equal(cut.Pixels, trimmed.ToRasterImage().Pixels);
        }
        // Three reads and three hits: the whole picture, the native whole one and the trimmed one
        // all came from the same file.
        Assert.Equal((0, 3), (run2.Rasterized, run2.CacheHits));
        Assert.Empty(log.Errors);
        Assert.DoesNotContain(log.Lines, l => l.Contains("unreadable"));
    }

    [Fact]
    public void A_cache_file_of_the_whole_picture_from_before_cuts_still_reads()
    {
        using var dir = new TempDir();
        var log = new DebugLog();
        var entry = Entry(dir, "speck", Speck, 80, 60);
        var whole = SvgRasterizer.Rasterize(Speck, 80, 60, 1);
        using var cache = new ArtRasterCache(dir["cache"], log);
        // Written under the very name the cache will look up, but by plain EncodePng, so the file
        // holds the full canvas and the cache has to find the cut itself.
        File.WriteAllBytes(cache.PathFor(ArtRasterCache.KeyFor(Speck, 1)), SvgRasterizer.EncodePng(whole));
        Assert.Equal(whole.Pixels, cache.Load(entry, 1).Pixels);
        using (var trimmed = cache.LoadNative(entry, 1, trim: true)) Assert.Equal(whole.TrimTransparent().Part, trimmed.Part);
        Assert.Equal((0, 2), (cache.Rasterized, cache.CacheHits));
    }

    [Theory]
    [InlineData("checksum")]
    [InlineData("cut outside the picture")]
    [InlineData("another size of picture")]
    public void A_cache_file_whose_cut_does_not_add_up_is_rasterised_again(string damage)
    {
        using var dir = new TempDir();
        var log = new DebugLog();
        var entry = Entry(dir, "speck", Speck, 80, 60);
        string path;
        using (var run1 = new ArtRasterCache(dir["cache"], log))
        {
            run1.LoadNative(entry, 1, trim: true).Dispose();
            Assert.True(run1.Flush());
            path = run1.PathFor(ArtRasterCache.KeyFor(Speck, 1));
        }
        var b = File.ReadAllBytes(path);
        // The signature takes 8 bytes and the header chunk 25 (length 4, type 4, data 13, checksum
        // 4), so the next chunk starts at 33. Its type is at 37, its 16 bytes of data at 41 and
        // its checksum at 57.
        Assert.Equal("trIm", System.Text.Encoding.ASCII.GetString(b, 37, 4)); // right after the header
        var data = b.AsSpan(41, 16);
        // Flips one bit in the last data byte and leaves the stored checksum alone, so the two
        // disagree.
        if (damage == "checksum") b[41 + 15] ^= 1;
        else
        {
            // The picture is 80 wide and the red block alone 12, so a cut starting at 79 would run
            // past the edge. In the other case the chunk claims a width of 90, which does not
            // match the art.
            if (damage == "cut outside the picture") System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(data[8..], 79);
            else System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(data, 90);
            // a sound checksum, so only the numbers are wrong
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(57), PngCrc(b.AsSpan(37, 20)));
        }
        File.WriteAllBytes(path, b);

        using var run2 = new ArtRasterCache(dir["cache"], log);
        Assert.Equal(SvgRasterizer.Rasterize(Speck, 80, 60, 1).Pixels, run2.Load(entry, 1).Pixels);
        // A refused file does not count as a hit, and the art is drawn once in its place.
        Assert.Equal((1, 0), (run2.Rasterized, run2.CacheHits));
        Assert.Contains(log.Lines, l => l.Contains("unreadable"));
    }

    [Fact]
    public void A_damaged_cache_file_is_rasterised_again()
    {
        using var dir = new TempDir();
        var log = new DebugLog();
        var svg = Svg.Halves(40, 20);
        var entry = Entry(dir, "halves", svg, 40, 20);
        using var cache = new ArtRasterCache(dir["cache"], log);
        // Starts like a PNG but breaks off after seven bytes, as a half-written file might.
        File.WriteAllBytes(cache.PathFor(ArtRasterCache.KeyFor(svg, 1f)), new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });
        var img = cache.Load(entry, 1f);
        Assert.Equal(1, cache.Rasterized);
        Assert.True(Svg.Near(img.At(5, 10), 255, 0, 0));
        Assert.Contains(log.Lines, l => l.Contains("unreadable"));
    }

    [Fact]
    public void An_unusable_cache_folder_still_draws_the_art()
    {
        using var dir = new TempDir();
        var log = new DebugLog();
        var blocker = dir.Write("file", "x");
        // A folder cannot be made beneath a regular file, so the cache must turn itself off and
        // still draw.
        using var cache = new ArtRasterCache(Path.Combine(blocker, "cache"), log);
        Assert.False(cache.Enabled);
        var img = cache.Load(Entry(dir, "halves", Svg.Halves(40, 20), 40, 20), 1f);
        Assert.False(img.IsPlaceholder);
        Assert.Contains(log.Lines, l => l.Contains("cannot be used"));
    }

    [Fact]
    public void Transparent_edges_take_the_colour_of_the_art_beside_them()
    {
        var img = SvgRasterizer.Rasterize(Svg.Doc(10, 10, "<rect x=\"0\" y=\"0\" width=\"5\" height=\"10\" fill=\"#FF0000\"/>"), 10, 10, 1);
        // The red covers x 0 to 4, so x 5 is the first clear pixel: alpha 0, but carrying red.
        var edge = img.At(5, 5);
        Assert.Equal(0, edge.a);
        // black here would bleed into the red under bilinear filtering
        Assert.True(edge.r > 200, edge.ToString());
    }
}
