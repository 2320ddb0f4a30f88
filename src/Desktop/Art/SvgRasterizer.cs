using System.Xml;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace SalonDay.Desktop.Art;

/// <summary>Why a piece of art could not be drawn.</summary>
public sealed class ArtException : Exception
{
    public ArtException(string message, Exception inner = null) : base(message, inner) { }
}

/// <summary>
/// Turns our SVG art into pixels with Svg.Skia. The text is cleaned first: anything that would reach
/// outside the file (href to another file or address, images, scripts, style sheets) is dropped, so
/// a piece of art can never make the game read or fetch something else.
/// </summary>
public static class SvgRasterizer
{
    /// <summary>Changes whenever the way we rasterise changes, so old cached pixels are not reused.</summary>
    public const string Version = "r3";

    static readonly HashSet<string> DroppedElements = new(StringComparer.Ordinal) { "image", "script", "foreignObject", "style", "feImage" };

    /// <summary>The SVG with every reference outside the file removed; <paramref name="dropped"/> lists what went.</summary>
    public static string Clean(string svg, List<string> dropped = null)
    {
        if (string.IsNullOrWhiteSpace(svg)) throw new ArtException("the file is empty");
        XDocument doc;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(svg), settings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException e) { throw new ArtException($"not well-formed XML ({e.Message})", e); }
        var root = doc.Root;
        if (root == null || root.Name.LocalName != "svg") throw new ArtException("the root element is not <svg>");

        foreach (var el in root.DescendantsAndSelf().ToList())
        {
            if (DroppedElements.Contains(el.Name.LocalName))
            {
                dropped?.Add($"<{el.Name.LocalName}>");
                el.Remove();
                continue;
            }
            foreach (var a in el.Attributes().ToList())
            {
                if (a.IsNamespaceDeclaration) continue;
                var name = a.Name.LocalName;
                var v = a.Value.Trim();
                bool bad = name == "href" ? !v.StartsWith('#') : HasOutsideUrl(v);
                if (bad) { dropped?.Add($"{name}=\"{v}\""); a.Remove(); }
            }
        }
        doc.DocumentType?.Remove();
        return doc.ToString(SaveOptions.DisableFormatting);
    }

    /// <summary>True when the value has a url(...) that does not point inside the file.</summary>
    static bool HasOutsideUrl(string v)
    {
        int i = 0;
        while ((i = v.IndexOf("url(", i, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            var rest = v[(i + 4)..].TrimStart().TrimStart('\'', '"');
            if (!rest.StartsWith('#')) return true;
            i += 4;
        }
        return false;
    }

    /// <summary>Pixel size for art of this px size at this scale (texture px per art px).</summary>
    public static (int w, int h) PixelSize(float widthPx, float heightPx, float scale) =>
        (Math.Max(1, (int)MathF.Ceiling(widthPx * scale - 0.01f)), Math.Max(1, (int)MathF.Ceiling(heightPx * scale - 0.01f)));

    /// <summary>Rasterises cleaned or raw SVG text; throws <see cref="ArtException"/> with a reason when it cannot.</summary>
    public static RasterImage Rasterize(string svg, float widthPx, float heightPx, float scale)
    {
        if (!(scale > 0) || !(widthPx > 0) || !(heightPx > 0)) throw new ArtException($"bad size {widthPx} x {heightPx} at scale {scale}");
        var clean = Clean(svg);
        var (w, h) = PixelSize(widthPx, heightPx, scale);
        if ((long)w * h > 8192L * 8192L) throw new ArtException($"too large to rasterise ({w} x {h} px)");
        SKPicture picture;
        using var skSvg = new SKSvg();
        try { picture = skSvg.FromSvg(clean); }
        catch (Exception e) { throw new ArtException($"the SVG cannot be read ({e.GetType().Name}: {e.Message})", e); }
        if (picture == null) throw new ArtException("the SVG cannot be read");

        // draw premultiplied (Skia's native blending), then hand back straight alpha for raylib
        using var surface = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(surface))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / widthPx, h / heightPx);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        var pixels = new byte[w * h * 4];
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = pixels)
                if (!surface.PeekPixels().ReadPixels(info, (IntPtr)p, w * 4, 0, 0)) throw new ArtException("pixel conversion failed");
        }
        BleedIntoTransparent(pixels, w, h);
        return new RasterImage(w, h, pixels);
    }

    /// <summary>
    /// Gives fully transparent pixels next to the art the colour of their visible neighbours. Bilinear
    /// filtering of straight alpha mixes in the colour of invisible pixels, which would otherwise be
    /// black and leave a dark rim around every sprite. One pixel is enough: textures are made at
    /// about the size they are drawn.
    /// </summary>
    public static void BleedIntoTransparent(byte[] px, int w, int h)
    {
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Max(0, y - 1), y1 = Math.Min(h - 1, y + 1);
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (px[i + 3] != 0) continue;
                int x0 = Math.Max(0, x - 1), x1 = Math.Min(w - 1, x + 1);
                int r = 0, g = 0, b = 0, n = 0;
                for (int yy = y0; yy <= y1; yy++)
                    for (int xx = x0; xx <= x1; xx++)
                    {
                        int j = (yy * w + xx) * 4;
                        // only visible pixels count, and those are never written here, so one pass needs no copy
                        if (px[j + 3] == 0) continue;
                        r += px[j]; g += px[j + 1]; b += px[j + 2]; n++;
                    }
                if (n == 0) continue;
                px[i] = (byte)(r / n); px[i + 1] = (byte)(g / n); px[i + 2] = (byte)(b / n);
            }
        }
    }

    /// <summary>PNG bytes of straight-alpha RGBA pixels.</summary>
    public static byte[] EncodePng(RasterImage img)
    {
        using var bmp = ToBitmap(img);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data?.ToArray() ?? throw new ArtException("PNG encoding failed");
    }

    /// <summary>Decodes a PNG into straight-alpha RGBA; null when the bytes are not a readable image.</summary>
    public static RasterImage DecodePng(byte[] png)
    {
        try
        {
            using var codec = SKCodec.Create(new MemoryStream(png));
            if (codec == null) return null;
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pixels = new byte[info.Width * info.Height * 4];
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    var r = codec.GetPixels(info, (IntPtr)p);
                    if (r != SKCodecResult.Success) return null;
                }
            }
            return new RasterImage(info.Width, info.Height, pixels);
        }
        catch (Exception) { return null; }
    }

    internal static SKBitmap ToBitmap(RasterImage img)
    {
        var bmp = new SKBitmap(new SKImageInfo(img.Width, img.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(img.Pixels, 0, bmp.GetPixels(), img.Pixels.Length);
        return bmp;
    }
}
