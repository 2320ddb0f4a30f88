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
/// Turns our SVG art into pixels with Svg.Skia. The text is cleaned first: only known drawing elements
/// and attributes are kept, and every reference must point inside the same file, so a piece of art can
/// never make the game read or fetch something else. Nested <use> is capped, so no file can expand
/// into millions of shapes.
/// </summary>
public static class SvgRasterizer
{
    /// <summary>Changes whenever the way we rasterise changes, so old cached pixels are not reused.</summary>
    public const string Version = "r4";

    /// <summary>How deep a chain of &lt;use&gt; may go, and how many elements the file may become once
    /// every &lt;use&gt; is expanded. Our own art stays far below both.</summary>
    public const int MaxUseDepth = 8, MaxExpandedElements = 50_000;

    const string SvgNs = "http://www.w3.org/2000/svg", XlinkNs = "http://www.w3.org/1999/xlink", XmlNs = "http://www.w3.org/XML/1998/namespace";

    static readonly HashSet<string> Elements = new(StringComparer.Ordinal)
    {
        "svg", "g", "defs", "title", "desc", "symbol", "use", "switch",
        "path", "rect", "circle", "ellipse", "line", "polyline", "polygon", "text", "tspan",
        "linearGradient", "radialGradient", "stop", "clipPath", "mask", "pattern", "marker",
        "filter", "feBlend", "feColorMatrix", "feComponentTransfer", "feComposite", "feConvolveMatrix",
        "feDiffuseLighting", "feDisplacementMap", "feDistantLight", "feDropShadow", "feFlood", "feFuncA",
        "feFuncB", "feFuncG", "feFuncR", "feGaussianBlur", "feMerge", "feMergeNode", "feMorphology",
        "feOffset", "fePointLight", "feSpecularLighting", "feSpotLight", "feTile", "feTurbulence",
    };

    static readonly HashSet<string> Attributes = new(StringComparer.Ordinal)
    {
        // structure and geometry
        "id", "class", "version", "baseProfile", "width", "height", "viewBox", "preserveAspectRatio", "x", "y",
        "x1", "y1", "x2", "y2", "cx", "cy", "r", "rx", "ry", "fx", "fy", "fr", "d", "points", "pathLength",
        "transform", "href", "dx", "dy", "rotate", "textLength", "lengthAdjust",
        // paint servers, clips, masks, markers, patterns
        "offset", "gradientUnits", "gradientTransform", "spreadMethod", "clipPathUnits", "maskUnits",
        "maskContentUnits", "patternUnits", "patternContentUnits", "patternTransform", "markerUnits",
        "markerWidth", "markerHeight", "refX", "refY", "orient",
        // presentation
        "fill", "fill-opacity", "fill-rule", "stroke", "stroke-width", "stroke-opacity", "stroke-linecap",
        "stroke-linejoin", "stroke-miterlimit", "stroke-dasharray", "stroke-dashoffset", "opacity",
        "stop-color", "stop-opacity", "clip-path", "clip-rule", "mask", "filter", "color", "display",
        "visibility", "overflow", "style", "paint-order", "vector-effect", "shape-rendering", "mix-blend-mode",
        "isolation", "marker-start", "marker-mid", "marker-end", "flood-color", "flood-opacity",
        "lighting-color", "color-interpolation-filters", "font-family", "font-size", "font-weight",
        "font-style", "text-anchor", "dominant-baseline", "letter-spacing", "word-spacing", "text-decoration",
        // filter primitives
        "in", "in2", "result", "stdDeviation", "mode", "type", "values", "operator", "k1", "k2", "k3", "k4",
        "order", "kernelMatrix", "divisor", "bias", "targetX", "targetY", "edgeMode", "kernelUnitLength",
        "preserveAlpha", "surfaceScale", "diffuseConstant", "specularConstant", "specularExponent",
        "azimuth", "elevation", "z", "pointsAtX", "pointsAtY", "pointsAtZ", "limitingConeAngle", "scale",
        "xChannelSelector", "yChannelSelector", "radius", "baseFrequency", "numOctaves", "seed", "stitchTiles",
        "tableValues", "slope", "intercept", "amplitude", "exponent", "filterUnits", "primitiveUnits",
    };

    /// <summary>The SVG with everything outside the allow-list and every reference outside the file
    /// removed; <paramref name="dropped"/> lists what went. Throws <see cref="ArtException"/> when the
    /// file is not SVG or would expand past the caps.</summary>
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

        // processing instructions (xml-stylesheet and the like) anywhere, the doctype, and unknown elements with all they hold
        foreach (var pi in doc.DescendantNodes().OfType<XProcessingInstruction>().ToList())
        {
            dropped?.Add($"<?{pi.Target}?>");
            pi.Remove();
        }
        doc.DocumentType?.Remove();
        foreach (var el in root.DescendantsAndSelf().ToList())
        {
            if (el.Parent == null && el != root) continue; // inside something already removed
            var ns = el.Name.NamespaceName;
            if (el != root && (!Elements.Contains(el.Name.LocalName) || ns != SvgNs && ns != ""))
            {
                dropped?.Add($"<{el.Name.LocalName}>");
                el.Remove();
                continue;
            }
            foreach (var a in el.Attributes().ToList())
            {
                if (a.IsNamespaceDeclaration) continue;
                var why = Refuse(a);
                if (why != null) { dropped?.Add(why); a.Remove(); }
            }
        }
        CheckUses(root, dropped);
        return doc.ToString(SaveOptions.DisableFormatting);
    }

    /// <summary>Why an attribute goes, or null when it stays.</summary>
    static string Refuse(XAttribute a)
    {
        var name = a.Name.LocalName;
        var ns = a.Name.NamespaceName;
        var v = a.Value.Trim();
        bool known = ns switch
        {
            "" => Attributes.Contains(name) || name.StartsWith("data-", StringComparison.Ordinal),
            XlinkNs => name == "href",
            XmlNs => name == "space",
            _ => false,
        };
        if (!known) return $"{a.Name.LocalName}=\"{Short(v)}\"";
        if (name == "href" && !IsFragment(v)) return $"href=\"{Short(v)}\"";
        if (HasOutsideUrl(v) || name == "style" && (v.Contains('@') || v.Contains('\\'))) return $"{name}=\"{Short(v)}\"";
        return null;
    }

    static bool IsFragment(string v) => v.Length > 1 && v[0] == '#' && v.IndexOfAny(new[] { '(', ')', ' ', '/', ':' }) < 0;

    static string Short(string v) => v.Length <= 60 ? v : v[..57] + "...";

    /// <summary>Drops &lt;use&gt; elements whose chain is too deep or loops, then refuses the file when
    /// expanding what is left would make too many elements.</summary>
    static void CheckUses(XElement root, List<string> dropped)
    {
        var byId = new Dictionary<string, XElement>(StringComparer.Ordinal);
        foreach (var el in root.DescendantsAndSelf())
            if (el.Attribute("id")?.Value is string id && !byId.ContainsKey(id)) byId[id] = el;
        XElement Target(XElement use)
        {
            var href = (use.Attribute(XName.Get("href", XlinkNs)) ?? use.Attribute("href"))?.Value.Trim();
            return href != null && href.Length > 1 && byId.TryGetValue(href[1..], out var t) ? t : null;
        }

        // elements an element stands for once expanded, saturating so a doubling chain cannot overflow
        var size = new Dictionary<XElement, long>();
        var depthOf = new Dictionary<XElement, int>();
        var onPath = new HashSet<XElement>();
        var tooDeep = new List<XElement>();
        (long count, int depth) Measure(XElement el)
        {
            if (size.TryGetValue(el, out var known)) return (known, depthOf[el]);
            if (!onPath.Add(el)) return (-1, int.MaxValue); // a loop
            long n = 1;
            int depth = 0;
            if (el.Name.LocalName == "use" && Target(el) is XElement t)
            {
                var (c, d) = Measure(t);
                if (c < 0 || d + 1 > MaxUseDepth) { tooDeep.Add(el); }
                else { n += c; depth = d + 1; }
            }
            foreach (var child in el.Elements())
            {
                var (c, d) = Measure(child);
                if (c < 0) continue;
                n = Math.Min(n + c, long.MaxValue / 4);
                depth = Math.Max(depth, d);
            }
            onPath.Remove(el);
            size[el] = n; depthOf[el] = depth;
            return (n, depth);
        }
        var total = Measure(root).count;
        // cutting the deepest links shortens the chains above them, so measure again until none is left
        while (tooDeep.Count > 0)
        {
            foreach (var u in tooDeep.Distinct())
            {
                dropped?.Add($"<use> nested deeper than {MaxUseDepth} or in a loop");
                u.Remove();
            }
            tooDeep.Clear(); size.Clear(); depthOf.Clear();
            total = Measure(root).count;
        }
        if (total > MaxExpandedElements)
            throw new ArtException($"expands to {(total >= long.MaxValue / 4 ? "too many" : total.ToString())} elements through <use> (at most {MaxExpandedElements})");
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
    /// <param name="dropped">Gets what the cleaning removed, when given.</param>
    public static RasterImage Rasterize(string svg, float widthPx, float heightPx, float scale, List<string> dropped = null)
    {
        using var bmp = RasterizeStraight(svg, widthPx, heightPx, scale, dropped);
        var pixels = new byte[bmp.Width * bmp.Height * 4];
        System.Runtime.InteropServices.Marshal.Copy(bmp.GetPixels(), pixels, 0, pixels.Length);
        return new RasterImage(bmp.Width, bmp.Height, pixels);
    }

    /// <summary>Straight-alpha RGBA in a native bitmap, transparent pixels bled (see <see cref="BleedIntoTransparent"/>).</summary>
    internal static SKBitmap RasterizeStraight(string svg, float widthPx, float heightPx, float scale, List<string> dropped)
    {
        if (!(scale > 0) || !(widthPx > 0) || !(heightPx > 0)) throw new ArtException($"bad size {widthPx} x {heightPx} at scale {scale}");
        var clean = Clean(svg, dropped);
        var (w, h) = PixelSize(widthPx, heightPx, scale);
        if ((long)w * h > 8192L * 8192L) throw new ArtException($"too large to rasterise ({w} x {h} px)");
        SKPicture picture;
        using var skSvg = new SKSvg();
        try { picture = skSvg.FromSvg(clean); }
        catch (Exception e) { throw new ArtException($"the SVG cannot be read ({e.GetType().Name}: {e.Message})", e); }
        if (picture == null) throw new ArtException("the SVG cannot be read");

        // draw premultiplied (Skia's native blending), then hand back straight alpha for raylib; the
        // conversion is done in place, so the biggest pictures (several MB) are never held twice
        var straight = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        try
        {
            using (var drawn = new SKBitmap())
            {
                if (!drawn.InstallPixels(straight.Info.WithAlphaType(SKAlphaType.Premul), straight.GetPixels(), w * 4)) throw new ArtException("pixel conversion failed");
                using (var canvas = new SKCanvas(drawn))
                {
                    canvas.Clear(SKColors.Transparent);
                    canvas.Scale(w / widthPx, h / heightPx);
                    canvas.DrawPicture(picture);
                    canvas.Flush();
                }
                if (!drawn.PeekPixels().ReadPixels(straight.Info, straight.GetPixels(), w * 4, 0, 0)) throw new ArtException("pixel conversion failed");
            }
            unsafe { BleedIntoTransparent(new Span<byte>((void*)straight.GetPixels(), w * h * 4), w, h); }
            return straight;
        }
        catch
        {
            straight.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Gives fully transparent pixels next to the art the colour of their visible neighbours. Bilinear
    /// filtering of straight alpha mixes in the colour of invisible pixels, which would otherwise be
    /// black and leave a dark rim around every sprite. One pixel is enough: textures are made at
    /// about the size they are drawn.
    /// </summary>
    public static void BleedIntoTransparent(Span<byte> px, int w, int h)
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

    /// <summary>Decodes a PNG file into a native straight-alpha RGBA bitmap; null when it is not a readable image.</summary>
    internal static SKBitmap DecodePngFile(string path)
    {
        SKBitmap bmp = null;
        try
        {
            using var codec = SKCodec.Create(path);
            if (codec == null) return null;
            bmp = new SKBitmap(new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            if (codec.GetPixels(bmp.Info, bmp.GetPixels()) == SKCodecResult.Success) return bmp;
        }
        catch (Exception) { }
        bmp?.Dispose();
        return null;
    }

    internal static SKBitmap ToBitmap(RasterImage img)
    {
        var bmp = new SKBitmap(new SKImageInfo(img.Width, img.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(img.Pixels, 0, bmp.GetPixels(), img.Pixels.Length);
        return bmp;
    }
}
