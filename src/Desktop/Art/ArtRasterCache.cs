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
/// A file holds the picture cut to what is not transparent (see <see cref="RasterImage.TrimTransparent"/>)
/// with a chunk of our own after the PNG header that says where the cut sits in the whole picture, so
/// reading a face layer decodes its few pixels, not its full-body canvas. A file without that chunk
/// is the whole picture (as caches made before this were).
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

    /// <summary>The sprite's whole picture, as a managed copy (tests and tools; the game keeps its
    /// pixels native, see <see cref="LoadNative"/>).</summary>
    public RasterImage Load(ArtEntry entry, float scale)
    {
        using var r = LoadNative(entry, scale);
        return r.ToRasterImage();
    }

    /// <summary>The same for SVG text that is not in the catalogue.</summary>
    public RasterImage Load(string key, string svg, float widthPx, float heightPx, float scale)
    {
        using var r = LoadNative(key, svg, widthPx, heightPx, scale, trim: false);
        return r.ToRasterImage();
    }

    /// <summary>Makes sure the cache has the sprite at this scale, without reading it back; false when it
    /// could not be made (the reason is logged, as <see cref="Load"/> does).</summary>
    public bool EnsureCached(ArtEntry entry, float scale)
    {
        if (!Enabled) return false;
        if (!TryReadSvg(entry, out var svg)) return false;
        var path = PathFor(KeyFor(svg, scale));
        if (File.Exists(path)) return true;
        var made = Make(entry.Key, dropped => SvgRasterizer.RasterizeStraight(svg, entry.WidthPx, entry.HeightPx, scale, dropped));
        if (made == null) return false;
        var (w, h) = (made.Width, made.Height);
        var whole = new NativeRaster(made);
        var cut = NativeRaster.Cut(made);
        if (cut != null) whole.Dispose();
        using var picture = cut ?? whole;
        return Encode(picture, w, h, path);
    }

    /// <summary>The same pixels as <see cref="Load(ArtEntry, float)"/>, kept in native memory for a texture;
    /// with <paramref name="trim"/>, cut to what is not transparent (<see cref="NativeRaster.TrimTransparent"/>).</summary>
    public NativeRaster LoadNative(ArtEntry entry, float scale, bool trim = false)
    {
        if (!TryReadArt(entry, out var svg)) return new NativeRaster(RasterImage.Placeholder());
        return LoadNative(entry.Key, svg, entry.WidthPx, entry.HeightPx, scale, trim);
    }

    NativeRaster LoadNative(string key, string svg, float widthPx, float heightPx, float scale, bool trim)
    {
        var (w, h) = SvgRasterizer.PixelSize(widthPx, heightPx, scale);
        var path = PathFor(KeyFor(svg, scale));
        if (Enabled && File.Exists(path))
        {
            var read = ReadFile(path, w, h);
            if (read != null)
            {
                Interlocked.Increment(ref _hits);
                return trim ? read.TrimTransparent() : read.Whole(w, h);
            }
            _log.Warning($"art cache file '{path}' for '{key}' is unreadable; rasterising again");
        }
        var made = Make(key, dropped => SvgRasterizer.RasterizeStraight(svg, widthPx, heightPx, scale, dropped));
        if (made == null) return new NativeRaster(RasterImage.Placeholder());
        var whole = new NativeRaster(made);
        if (!Enabled) return trim ? whole.TrimTransparent() : whole;
        // the file is written in the background, so the texture need not wait for the encoder: the
        // file gets the cut, and the texture the cut or the whole picture, each a bitmap of its own
        var cut = NativeRaster.Cut(made);
        if (cut == null) { Save(whole.Copy(), w, h, path); return whole; }
        if (!trim) { Save(cut, w, h, path); return whole; }
        whole.Dispose();
        Save(cut.Copy(), w, h, path);
        return cut;
    }

    /// <summary>A cache file's picture (the cut it holds, or the whole); null when the file is not a
    /// readable picture of a <paramref name="w"/> x <paramref name="h"/> sprite.</summary>
    static NativeRaster ReadFile(string path, int w, int h)
    {
        if (!ReadCut(path, out var cut)) return null;
        var bmp = SvgRasterizer.DecodePngFile(path);
        if (bmp == null) return null;
        if (cut is not var (fullW, fullH, x0, y0))
        {
            if (bmp.Width == w && bmp.Height == h) return new NativeRaster(bmp);
        }
        else if (fullW == w && fullH == h && x0 + bmp.Width <= w && y0 + bmp.Height <= h)
            return new NativeRaster(bmp, new Crop(x0 / (float)w, y0 / (float)h, (x0 + bmp.Width) / (float)w, (y0 + bmp.Height) / (float)h));
        bmp.Dispose();
        return null;
    }

    // ---------- the cut's chunk: "trIm" (ancillary, private, safe to copy), after IHDR ----------

    static readonly byte[] CutChunkType = "trIm"u8.ToArray();
    const int PngHeadBytes = 8 + 8 + 13 + 4, CutChunkBytes = 8 + 16 + 4;

    /// <summary>The chunk saying that the pixels are the part <paramref name="part"/> of a
    /// <paramref name="fullW"/> x <paramref name="fullH"/> picture; null for the whole picture.</summary>
    static byte[] CutChunk(Crop part, int fullW, int fullH)
    {
        if (part == Crop.Full) return null;
        var c = new byte[CutChunkBytes];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(c, 16);
        CutChunkType.CopyTo(c, 4);
        int i = 8;
        foreach (var v in new[] { fullW, fullH, (int)MathF.Round(part.X0 * fullW), (int)MathF.Round(part.Y0 * fullH) })
        {
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(c.AsSpan(i), v);
            i += 4;
        }
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(i), Crc32(c.AsSpan(4, 4 + 16)));
        return c;
    }

    /// <summary>False when the file's head cannot be read or its cut chunk is damaged; else the cut it
    /// names (null: the file is the whole picture, or not a PNG, which the decoder then refuses).</summary>
    static bool ReadCut(string path, out (int fullW, int fullH, int x0, int y0)? cut)
    {
        cut = null;
        Span<byte> head = stackalloc byte[PngHeadBytes + CutChunkBytes];
        int n;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var chunk = head[PngHeadBytes..];
        if (n < head.Length || !chunk.Slice(4, 4).SequenceEqual(CutChunkType)) return true;
        var be = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian;
        if (be(chunk) != 16 || System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(chunk[24..]) != Crc32(chunk.Slice(4, 20))) return false;
        int fullW = be(chunk[8..]), fullH = be(chunk[12..]), x0 = be(chunk[16..]), y0 = be(chunk[20..]);
        if (fullW <= 0 || fullH <= 0 || x0 < 0 || y0 < 0) return false;
        cut = (fullW, fullH, x0, y0);
        return true;
    }

    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>The PNG chunk checksum (CRC-32 of the chunk's type and data).</summary>
    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }



    /// <summary>Pictures waiting for the encoder, past which a new one is encoded on the thread that made
    /// it: a cold start makes art faster than it is written, and the copies would pile up.</summary>
    public const long MaxSavingBytes = 8L << 20;
    long _savingBytes;

    /// <summary>Writes the picture (which it then disposes) to its file in the background.</summary>
    /// <param name="fullW">The whole picture's size, of which <paramref name="picture"/> may be a cut.</param>
    void Save(NativeRaster picture, int fullW, int fullH, string path)
    {
        long bytes = picture.Bytes;
        void Encode()
        {
            try { this.Encode(picture, fullW, fullH, path); }
            finally { picture.Dispose(); }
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

    /// <summary>Encodes the picture (the cut of a whole <paramref name="fullW"/> x <paramref name="fullH"/>
    /// one it is) into its cache file; false (and a warning) when that fails.</summary>
    bool Encode(NativeRaster picture, int fullW, int fullH, string path)
    {
        using var data = picture.Bitmap?.Encode(SKEncodedImageFormat.Png, 100);
        if (data == null)
        {
            _log.Warning($"art cache: cannot write '{path}' (PNG encoding failed)");
            return false;
        }
        return Write(data.AsSpan(), CutChunk(picture.Part, fullW, fullH), path);
    }

    /// <summary>Writes a cache file whole or not at all (a temp file moved into place); the cut's chunk,
    /// when given, goes right after the PNG header.</summary>
    bool Write(ReadOnlySpan<byte> png, byte[] cutChunk, string path)
    {
        var tmp = path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            if (cutChunk != null && (png.Length < PngHeadBytes || !png.Slice(12, 4).SequenceEqual("IHDR"u8))) throw new IOException("the encoder's PNG does not start with its header");
            using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (cutChunk == null) f.Write(png);
                else
                {
                    f.Write(png[..PngHeadBytes]);
                    f.Write(cutChunk);
                    f.Write(png[PngHeadBytes..]);
                }
            }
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

    /// <summary>Waits until every cache file being written is on disk (or the timeout passes).</summary>
    public bool Flush(int timeoutMs = 10000)
    {
        var pending = _writes.Values.ToArray();
        return pending.Length == 0 || Task.WaitAll(pending, timeoutMs);
    }

    public void Dispose() => Flush(3000);
}
