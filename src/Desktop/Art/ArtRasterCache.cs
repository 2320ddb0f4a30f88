using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using SalonDay.Engine;
using SkiaSharp;

namespace SalonDay.Desktop.Art;

/// <summary>
/// Pixels for a piece of art at a scale, from the disk cache when an earlier run made them, else
/// rasterised now (and written to the cache in the background). The cache key is the hash of the SVG
/// text as drawn (templates filled in) plus the scale, so editing a file or a catalogue entry misses.
/// Never throws for bad art: that gives the magenta placeholder and an error in the log.
/// Safe to call from several threads at once.
/// </summary>
public sealed class ArtRasterCache : IDisposable
{
    readonly DebugLog _log;
    readonly ConcurrentDictionary<int, Task> _writes = new();
    readonly ConcurrentDictionary<string, byte> _warned = new(StringComparer.Ordinal);
    int _rasterized, _hits, _writeIds;
    public string Directory { get; }
    public bool Enabled { get; }

    /// <summary>How many images were rasterised from SVG and how many came from the cache.</summary>
    public int Rasterized => Volatile.Read(ref _rasterized);
    public int CacheHits => Volatile.Read(ref _hits);

    public ArtRasterCache(string directory, DebugLog log)
    {
        _log = log;
        Directory = directory;
        try
        {
            System.IO.Directory.CreateDirectory(directory);
            Enabled = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"art cache '{directory}' cannot be used ({e.Message}); art is rasterised at every start");
        }
    }

    /// <summary>Scales are kept to steps of 1/32, so a slightly resized window reuses the cache.</summary>
    public static float Quantize(float scale) => Math.Max(1, MathF.Round(scale * 32f)) / 32f;

    public static string KeyFor(string svgText, float scale)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(SvgRasterizer.Version + "\n" + svgText));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant() + "_" + scale.ToString("0.#####", CultureInfo.InvariantCulture);
    }

    public string PathFor(string cacheKey) => Path.Combine(Directory, cacheKey + ".png");

    public RasterImage Load(ArtEntry entry, float scale)
    {
        if (!TryReadArt(entry, out var svg)) return RasterImage.Placeholder();
        return Load(entry.Key, svg, entry.WidthPx, entry.HeightPx, scale);
    }

    /// <summary>Makes sure the cache has the sprite at this scale, without reading it back; false when it
    /// could not be made (the reason is logged, as <see cref="Load"/> does).</summary>
    public bool EnsureCached(ArtEntry entry, float scale)
    {
        if (!Enabled) return false;
        if (!TryReadSvg(entry, out var svg)) return false;
        var path = PathFor(KeyFor(svg, scale));
        if (File.Exists(path)) return true;
        var png = Make(entry.Key, dropped => SvgRasterizer.RasterizePngData(svg, entry.WidthPx, entry.HeightPx, scale, dropped));
        if (png == null) return false;
        using (png) return Write(png.AsSpan(), path);
    }

    public RasterImage Load(string key, string svg, float widthPx, float heightPx, float scale)
    {
        var (w, h) = SvgRasterizer.PixelSize(widthPx, heightPx, scale);
        var cacheKey = KeyFor(svg, scale);
        var path = PathFor(cacheKey);
        if (Enabled && File.Exists(path))
        {
            byte[] bytes = null;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            var img = bytes == null ? null : SvgRasterizer.DecodePng(bytes);
            if (img != null && img.Width == w && img.Height == h)
            {
                Interlocked.Increment(ref _hits);
                return img;
            }
            _log.Warning($"art cache file '{path}' for '{key}' is unreadable; rasterising again");
        }

        var made = Make(key, dropped => SvgRasterizer.Rasterize(svg, widthPx, heightPx, scale, dropped));
        if (made == null) return RasterImage.Placeholder();
        if (Enabled) Save(made, path);
        return made;
    }

    /// <summary>The same pixels as <see cref="Load(ArtEntry, float)"/>, kept in native memory for a texture;
    /// with <paramref name="trim"/>, cut to what is not transparent (<see cref="NativeRaster.TrimTransparent"/>).</summary>
    public NativeRaster LoadNative(ArtEntry entry, float scale, bool trim = false)
    {
        if (!TryReadArt(entry, out var svg)) return new NativeRaster(RasterImage.Placeholder());
        var (w, h) = SvgRasterizer.PixelSize(entry.WidthPx, entry.HeightPx, scale);
        var path = PathFor(KeyFor(svg, scale));
        if (Enabled && File.Exists(path))
        {
            var bmp = SvgRasterizer.DecodePngFile(path);
            if (bmp != null && bmp.Width == w && bmp.Height == h)
            {
                Interlocked.Increment(ref _hits);
                return Trimmed(new NativeRaster(bmp), trim);
            }
            bmp?.Dispose();
            _log.Warning($"art cache file '{path}' for '{entry.Key}' is unreadable; rasterising again");
        }
        var made = Make(entry.Key, dropped => SvgRasterizer.RasterizeStraight(svg, entry.WidthPx, entry.HeightPx, scale, dropped));
        if (made == null) return new NativeRaster(RasterImage.Placeholder());
        if (!Enabled) return Trimmed(new NativeRaster(made), trim);
        // the file is written in the background, so the texture need not wait for the encoder: from the
        // whole picture when the texture gets a cut of it, else from a copy of its own
        if (trim && NativeRaster.Cut(made) is { } cut)
        {
            Save(made, path);
            return cut;
        }
        Save(CopyOf(made), path);
        return new NativeRaster(made);
    }

    static NativeRaster Trimmed(NativeRaster r, bool trim) => trim ? r.TrimTransparent() : r;

    /// <summary>Byte for byte (SKBitmap.Copy may premultiply, which blacks out the colour bled into clear pixels).</summary>
    static unsafe SKBitmap CopyOf(SKBitmap bmp)
    {
        var copy = new SKBitmap(bmp.Info);
        Buffer.MemoryCopy((void*)bmp.GetPixels(), (void*)copy.GetPixels(), (long)bmp.RowBytes * bmp.Height, (long)bmp.RowBytes * bmp.Height);
        return copy;
    }

    /// <summary>Pictures waiting for the encoder, past which a new one is encoded on the thread that made
    /// it: a cold start makes art faster than it is written, and the copies would pile up.</summary>
    public const long MaxSavingBytes = 8L << 20;
    long _savingBytes;

    void Save(SKBitmap bmp, string path)
    {
        long bytes = (long)bmp.RowBytes * bmp.Height;
        void Encode()
        {
            try
            {
                using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
                if (data == null) _log.Warning($"art cache: cannot write '{path}' (PNG encoding failed)");
                else Write(data.AsSpan(), path);
            }
            finally { bmp.Dispose(); }
        }
        if (Interlocked.Add(ref _savingBytes, bytes) > MaxSavingBytes && bytes < Interlocked.Read(ref _savingBytes))
        {
            Interlocked.Add(ref _savingBytes, -bytes);
            Encode();
            return;
        }
        int id = Interlocked.Increment(ref _writeIds);
        var t = new Task(() =>
        {
            try { Encode(); }
            finally { Interlocked.Add(ref _savingBytes, -bytes); _writes.TryRemove(id, out _); }
        });
        _writes[id] = t;
        t.Start();
    }

    /// <summary>The SVG text of a sprite whose header is sound; false (and a logged reason) otherwise.</summary>
    bool TryReadArt(ArtEntry entry, out string svg)
    {
        if (!TryReadSvg(entry, out svg)) return false;
        if (ArtCatalog.TryReadHeader(svg, out _, out _, out _, out var why)) return true;
        _log.Error($"art '{entry.Key}' is broken: {why}; drawing a placeholder");
        return false;
    }

    /// <summary>The SVG text of a sprite; false (and a logged reason) when it cannot be read.</summary>
    bool TryReadSvg(ArtEntry entry, out string svg)
    {
        try { svg = entry.LoadSvg(); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"art '{entry.Key}': cannot read {entry.FilePath ?? entry.TemplatePath} ({e.Message}); drawing a placeholder");
            svg = null;
            return false;
        }
    }

    /// <summary>Rasterises through <paramref name="rasterise"/>, saying once what the cleaning dropped and
    /// counting it; null (and a logged reason) when the art is broken.</summary>
    T Make<T>(string key, Func<List<string>, T> rasterise) where T : class
    {
        T made;
        try
        {
            var dropped = new List<string>();
            made = rasterise(dropped);
            WarnDropped(key, dropped);
        }
        catch (ArtException e)
        {
            _log.Error($"art '{key}' is broken: {e.Message}; drawing a placeholder");
            return null;
        }
        Interlocked.Increment(ref _rasterized);
        KeepYoungObjectsFew();
        return made;
    }

    /// <summary>Young objects allowed to pile up while art is rasterised, past which a young collection
    /// is made at once: reading an SVG makes megabytes of short-lived objects, and while a first start
    /// makes the whole cache the collector lets its young generation grow to twice this and more.</summary>
    public const long YoungBytesPerCollection = 8L << 20;
    static long _youngSince = GC.GetTotalAllocatedBytes();
    static int _youngCollections = GC.CollectionCount(0);

    static void KeepYoungObjectsFew()
    {
        long now = GC.GetTotalAllocatedBytes();
        int collections = GC.CollectionCount(0);
        // one the collector made itself starts the count again
        if (collections != Volatile.Read(ref _youngCollections))
        {
            Volatile.Write(ref _youngCollections, collections);
            Volatile.Write(ref _youngSince, now);
            return;
        }
        if (now - Volatile.Read(ref _youngSince) < YoungBytesPerCollection) return;
        Volatile.Write(ref _youngSince, now);
        GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false);
        Volatile.Write(ref _youngCollections, GC.CollectionCount(0));
    }

    void WarnDropped(string key, List<string> dropped)
    {
        // a file is made at several scales; saying it once is enough
        if (dropped.Count > 0 && _warned.TryAdd(key, 0))
        {
            var kinds = dropped.Distinct().ToList();
            _log.Warning($"art '{key}': dropped {string.Join(", ", kinds.Take(8))}{(kinds.Count > 8 ? $" and {kinds.Count - 8} more" : "")} (art may only use drawing elements and refer inside its own file)");
        }
    }

    /// <summary>Writes a cache file whole or not at all (a temp file moved into place).</summary>
    bool Write(ReadOnlySpan<byte> png, string path)
    {
        var tmp = path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            File.WriteAllBytes(tmp, png);
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            try { File.Delete(tmp); } catch { }
            _log.Warning($"art cache: cannot write '{path}' ({e.Message})");
            return false;
        }
    }

    void Save(RasterImage img, string path)
    {
        int id = Interlocked.Increment(ref _writeIds);
        var t = new Task(() =>
        {
            try { Write(SvgRasterizer.EncodePng(img), path); }
            catch (ArtException e) { _log.Warning($"art cache: cannot write '{path}' ({e.Message})"); }
            finally { _writes.TryRemove(id, out _); }
        });
        _writes[id] = t;
        t.Start();
    }

    /// <summary>Waits until every cache file being written is on disk (or the timeout passes).</summary>
    public bool Flush(int timeoutMs = 10000)
    {
        var pending = _writes.Values.ToArray();
        return pending.Length == 0 || Task.WaitAll(pending, timeoutMs);
    }

    public void Dispose() => Flush(3000);
}
