using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using SalonDay.Engine;

namespace SalonDay.Desktop.Art;

/// <summary>
/// The GPU side of the art: one raylib texture per sprite at the window's scale. Rasterising (or
/// reading the disk cache) may run on worker threads; uploading happens only on the window's thread.
/// A scene's sprites are made ready before it is shown; the rest of the catalogue is warmed in the
/// background and uploaded a few per frame.
/// </summary>
public sealed class TextureStore : IDisposable
{
    sealed class Slot
    {
        public Texture2D Texture;
        public float Scale;
        public bool Placeholder;
        public Crop Part;
    }

    readonly record struct Done(string Key, float Scale, int Generation, NativeRaster Image);

    readonly ArtCatalog _catalog;
    readonly ArtRasterCache _cache;
    readonly DebugLog _log;
    readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D> _runtime = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, float> _scaleOf = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<Done> _done = new();
    readonly ConcurrentQueue<Done> _urgentDone = new();
    readonly ConcurrentQueue<string> _urgent = new();
    readonly ConcurrentQueue<string> _offered = new();
    readonly ConcurrentQueue<Done> _offeredDone = new();
    readonly AutoResetEvent _wake = new(false);
    volatile bool _disposed;
    volatile int _generation;
    volatile string[] _warmOrder = Array.Empty<string>();
    Thread _worker;
    Texture2D _placeholder, _white;
    long _uploadedBytes, _pendingBytes, _offerBudget;
    int _warmed;

    /// <summary>Texture pixels per art px (the window's pixels per world unit / 96), in 1/32 steps.</summary>
    public float Scale { get; private set; }
    public int Uploads { get; private set; }
    /// <summary>Sprites made on the frame that first drew them (art not asked for ahead, or left in the disk cache).</summary>
    public int LateLoads { get; private set; }
    public ArtCatalog Catalog => _catalog;
    public ArtRasterCache Cache => _cache;
    /// <summary>True once the background warm-up has gone through the whole catalogue at the current scale.</summary>
    public bool Warm => _catalog.Entries.All(e => _slots.TryGetValue(e.Key, out var s) && s.Scale == Scale);

    /// <summary>Past this much texture memory the warm-up only fills the disk cache.</summary>
    public long WarmUploadLimitBytes = 512L << 20;

    public TextureStore(ArtCatalog catalog, ArtRasterCache cache, DebugLog log, float scale)
    {
        _catalog = catalog; _cache = cache; _log = log;
        Scale = ArtRasterCache.Quantize(scale);
        _placeholder = Upload(RasterImage.Placeholder());
        _white = Upload(new RasterImage(1, 1, new byte[] { 255, 255, 255, 255 }));
    }

    public Texture2D White => _white;
    public Texture2D PlaceholderTexture => _placeholder;

    /// <summary>The texture of a sprite; missing art gives the magenta placeholder. A sprite not made
    /// ready beforehand is rasterised now (a hitch, but it shows).</summary>
    public Texture2D Get(Sprite sprite) => Get(sprite, out _);

    /// <summary>The texture and which part of the sprite's picture it holds (its transparent border
    /// may be trimmed): draw it over that part of the sprite's quad.</summary>
    public Texture2D Get(Sprite sprite, out Crop part)
    {
        part = Crop.Full;
        if (sprite == null) return _placeholder;
        if (sprite.placeholder) return _runtime.TryGetValue(sprite.key, out var rt) ? rt : _placeholder;
        if (!_slots.TryGetValue(sprite.key, out var slot))
        {
            var entry = _catalog.Entry(sprite.key);
            if (entry == null) return _runtime.TryGetValue(sprite.key, out var r2) ? r2 : _placeholder;
            var sw = Stopwatch.StartNew();
            Install(entry.Key, Scale, Load(entry, Scale, wait: false));
            slot = _slots[entry.Key];
            LateLoads++;
            _log.Info($"art '{entry.Key}' made as it is first drawn ({sw.Elapsed.TotalMilliseconds:0.0} ms)");
        }
        part = slot.Part;
        return slot.Texture;
    }

    /// <summary>A texture by name, for raw images: a registered runtime texture, else a sprite of the art.</summary>
    public Texture2D? Named(string name, ISpriteSource sprites) => Named(name, sprites, out _);

    public Texture2D? Named(string name, ISpriteSource sprites, out Crop part)
    {
        part = Crop.Full;
        if (string.IsNullOrEmpty(name)) return null;
        if (_runtime.TryGetValue(name, out var t)) return t;
        if (_catalog.Has(name)) return Get(_catalog.Get(name), out part);
        if (sprites != null && sprites != _catalog && sprites.Has(name)) return Get(sprites.Get(name), out part);
        return _placeholder;
    }

    /// <summary>Makes a picture drawable by name (a captured photo, an advert's icon); replaces an older one.</summary>
    public unsafe void Register(string name, RasterImage image)
    {
        if (_runtime.TryGetValue(name, out var old)) Raylib.UnloadTexture(old);
        _runtime[name] = Upload(image);
    }

    public void Unregister(string name)
    {
        if (_runtime.Remove(name, out var old)) Raylib.UnloadTexture(old);
    }

    /// <summary>Rasterises (or reads from the cache) every listed sprite not yet at the current scale,
    /// in parallel, then uploads them. Used when a scene loads, before it is drawn.</summary>
    public void Prepare(IEnumerable<string> keys)
    {
        var scale = Scale;
        var todo = keys.Where(k => k != null).Distinct().Select(k => _catalog.Entry(k))
            .Where(e => e != null && !(_slots.TryGetValue(e.Key, out var s) && s.Scale == scale)).ToArray();
        if (todo.Length == 0) return;
        var images = new NativeRaster[todo.Length];
        Parallel.For(0, todo.Length, new ParallelOptions { MaxDegreeOfParallelism = RasterThreads(Environment.ProcessorCount - 1) },
            i => images[i] = Load(todo[i], scale, wait: false));
        for (int i = 0; i < todo.Length; i++) Install(todo[i].Key, scale, images[i]);
    }

    /// <summary>Uploads pictures made elsewhere for a scale; those at another scale than the store's are
    /// left (the window turned out another size). Every picture is let go. Returns how many were taken.</summary>
    public int Adopt(float scale, IEnumerable<(string key, NativeRaster image)> images)
    {
        int n = 0;
        foreach (var (key, img) in images)
        {
            if (img == null) continue;
            if (scale != Scale || _catalog.Entry(key) == null || IsReady(key)) { img.Dispose(); continue; }
            Install(key, scale, img);
            n++;
        }
        return n;
    }

    /// <summary>Asks the worker for the listed sprites ahead of the warm-up, without waiting; returns
    /// the ones not ready yet (empty when all are). They arrive through <see cref="PumpUploads"/>.</summary>
    public List<string> Request(IEnumerable<string> keys)
    {
        var missing = keys.Where(k => k != null).Distinct().Select(k => _catalog.Entry(k))
            .Where(e => e != null && !IsReady(e.Key)).Select(e => e.Key).ToList();
        if (missing.Count == 0) return missing;
        foreach (var k in missing) _urgent.Enqueue(k);
        EnsureWorker();
        _wake.Set();
        return missing;
    }

    /// <summary>Asks for sprites a scene may show later (hidden tools, pictures it swaps in), after the
    /// requested ones: they are uploaded while the art textures stay under <paramref name="budgetBytes"/>;
    /// the rest are only made sure of in the disk cache, and are read from there when first drawn.
    /// Replaces the previous offer.</summary>
    public void Offer(IEnumerable<string> keys, long budgetBytes)
    {
        while (_offered.TryDequeue(out _)) { }
        Interlocked.Exchange(ref _offerBudget, budgetBytes);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var entries = new List<ArtEntry>();
        foreach (var k in keys)
            if (k != null && _catalog.Entry(k) is { } e && seen.Add(e.Key) && !IsReady(e.Key)) entries.Add(e);
        // small pictures first: a panel shows a row of them at once, while a big one is swapped in alone
        foreach (var e in entries.OrderBy(e => e.WidthPx * e.HeightPx)) _offered.Enqueue(e.Key);
        if (_offered.IsEmpty) return;
        EnsureWorker();
        _wake.Set();
    }

    /// <summary>True when the sprite's texture is at the current scale.</summary>
    public bool IsReady(string key) => _slots.TryGetValue(key, out var s) && s.Scale == Scale;

    /// <summary>Bytes of art textures uploaded (the window's GL keeps them in the process's memory
    /// on software drivers).</summary>
    public long UploadedBytes => Interlocked.Read(ref _uploadedBytes);

    /// <summary>When the textures not listed in <paramref name="keep"/> (the shown scene's and the
    /// expected one's) come to more than <paramref name="budgetBytes"/>, unloads them all; they come
    /// back from the disk cache when a scene asks for them again. Judged by what is uploaded now, so a
    /// scene whose own art is still on its way does not let the old scenes' art stay. Returns how many went.</summary>
    public int Trim(IEnumerable<string> keep, long budgetBytes)
    {
        var kept = new HashSet<string>(keep.Where(k => k != null), StringComparer.Ordinal);
        var others = _slots.Where(s => !kept.Contains(s.Key)).ToList();
        if (others.Where(s => !s.Value.Placeholder).Sum(s => 4L * s.Value.Texture.Width * s.Value.Texture.Height) <= budgetBytes) return 0;
        foreach (var (key, slot) in others)
        {
            if (!slot.Placeholder)
            {
                Raylib.UnloadTexture(slot.Texture);
                Interlocked.Add(ref _uploadedBytes, -(long)slot.Texture.Width * slot.Texture.Height * 4);
            }
            _slots.Remove(key);
            _scaleOf.TryRemove(key, out _);
        }
        return others.Count;
    }

    /// <summary>Changes the scale (a big window resize). Textures at the old scale keep being drawn
    /// until their new ones arrive; the listed keys (the shown scene) are redone first.</summary>
    public bool SetScale(float scale, IEnumerable<string> firstKeys = null)
    {
        var q = ArtRasterCache.Quantize(scale);
        if (q == Scale) return false;
        Scale = q;
        StartWarm(firstKeys);
        return true;
    }

    /// <summary>Starts (or restarts at the current scale) the background pass over the whole catalogue.</summary>
    public void StartWarm(IEnumerable<string> firstKeys = null)
    {
        var first = firstKeys?.Where(k => _catalog.Entry(k) != null).Distinct().ToList() ?? new List<string>();
        var seen = new HashSet<string>(first);
        first.AddRange(_catalog.Entries.Select(e => e.Key).Where(seen.Add));
        _warmOrder = first.ToArray();
        _generation++;
        EnsureWorker();
        _wake.Set();
    }

    void EnsureWorker()
    {
        if (_worker != null) return;
        _worker = new Thread(WarmLoop) { IsBackground = true, Name = "art warm-up", Priority = ThreadPriority.BelowNormal };
        _worker.Start();
    }

    /// <summary>Rasterises the requested sprites, in parallel: a scene is waiting for them.</summary>
    void ServeUrgent()
    {
        var keys = new List<string>();
        while (_urgent.TryDequeue(out var k)) if (!keys.Contains(k)) keys.Add(k);
        if (keys.Count == 0) return;
        float scale = Scale;
        var entries = keys.Select(k => _catalog.Entry(k)).Where(e => e != null).ToArray();
        // half the cores: the window thread and the GL driver's own threads must keep the frames coming
        Parallel.For(0, entries.Length, new ParallelOptions { MaxDegreeOfParallelism = RasterThreads(Environment.ProcessorCount / 2) }, i =>
        {
            WaitForUploads();
            try { _urgentDone.Enqueue(Pending(new Done(entries[i].Key, scale, _generation, Load(entries[i], scale)))); }
            catch (Exception e) { _log.Error($"art for '{entries[i].Key}' failed: {e.Message}"); }
        });
        SalonDay.Desktop.NativeHeap.Trim();
    }

    /// <summary>Pixels made but not uploaded yet, past which the workers wait for the window thread: a
    /// scene's whole art made at once would sit on the managed heap, beside its uploaded copy.</summary>
    public const long MaxPendingBytes = 8L << 20;

    void WaitForUploads()
    {
        while (Interlocked.Read(ref _pendingBytes) > MaxPendingBytes && !_disposed) Thread.Sleep(2);
    }

    Done Pending(Done d)
    {
        Interlocked.Add(ref _pendingBytes, d.Image.Bytes);
        return d;
    }

    /// <summary>The offered sprites, one at a time, yielding to requests: uploaded while under the
    /// offer's budget, else only put in the disk cache.</summary>
    void ServeOffered()
    {
        while (!_disposed && _urgent.IsEmpty && _offered.TryDequeue(out var key))
        {
            var entry = _catalog.Entry(key);
            float scale = Scale;
            if (entry == null || (_scaleOf.TryGetValue(key, out var s) && s == scale)) continue;
            WaitForUploads();
            try
            {
                // judged by the untrimmed size: what will not fit is not read back only to be dropped
                var (w, h) = SvgRasterizer.PixelSize(entry.WidthPx, entry.HeightPx, scale);
                if (Interlocked.Read(ref _uploadedBytes) + Interlocked.Read(ref _pendingBytes) + 4L * w * h <= Interlocked.Read(ref _offerBudget))
                    _offeredDone.Enqueue(Pending(new Done(key, scale, _generation, Load(entry, scale))));
                else EnsureCached(entry, scale);
            }
            catch (Exception e) { _log.Error($"art for '{key}' failed: {e.Message}"); }
        }
    }

    void Serve()
    {
        do { ServeUrgent(); ServeOffered(); } while (!_disposed && !_urgent.IsEmpty);
    }

    void WarmLoop()
    {
        while (!_disposed)
        {
            _wake.WaitOne();
            Serve();
            int gen = _generation;
            float scale = Scale;
            foreach (var key in _warmOrder)
            {
                if (_disposed || gen != _generation) break;
                Serve();
                if (_scaleOf.TryGetValue(key, out var s) && s == scale) continue;
                // keep memory bounded: wait while the window thread has a backlog to upload
                while (_done.Count > 16 && !_disposed && gen == _generation) { Serve(); Thread.Sleep(5); }
                var entry = _catalog.Entry(key);
                if (entry == null) continue;
                try
                {
                    bool upload = Interlocked.Read(ref _uploadedBytes) < WarmUploadLimitBytes;
                    // only filling the disk cache: what is there already is not read back
                    if (upload) _done.Enqueue(new Done(key, scale, gen, Load(entry, scale)));
                    else EnsureCached(entry, scale);
                    if (++_warmed % 8 == 0) SalonDay.Desktop.NativeHeap.Trim();
                }
                catch (Exception e) { _log.Error($"art warm-up of '{key}' failed: {e.Message}"); }
            }
        }
    }

    /// <summary>Uploads warmed textures for up to the given time; call once a frame on the window's thread.</summary>
    public int PumpUploads(double budgetMs)
    {
        int n = 0;
        var sw = Stopwatch.StartNew();
        // what a waiting scene asked for goes first, then what it may show later
        while (sw.Elapsed.TotalMilliseconds < budgetMs)
        {
            Done d;
            bool offered = false;
            if (_urgentDone.TryDequeue(out d)) Interlocked.Add(ref _pendingBytes, -d.Image.Bytes);
            else if (_offeredDone.TryDequeue(out d))
            {
                Interlocked.Add(ref _pendingBytes, -d.Image.Bytes);
                offered = true;
            }
            else if (!_done.TryDequeue(out d)) break;
            bool take = d.Scale == Scale && !(_slots.TryGetValue(d.Key, out var s) && s.Scale == d.Scale)
                // an offer's budget holds when the upload comes too (what the scene draws first may have come meanwhile)
                && !(offered && UploadedBytes + d.Image.Bytes > Interlocked.Read(ref _offerBudget));
            if (!take) { d.Image.Dispose(); continue; }
            Install(d.Key, d.Scale, d.Image);
            n++;
        }
        return n;
    }

    /// <summary>Rasterising threads: each holds a few full-size bitmaps while it works, so more than a
    /// handful costs more memory than the time it saves.</summary>
    public const int MaxRasterThreads = 4;
    static int RasterThreads(int want) => Math.Clamp(want, 1, MaxRasterThreads);

    /// <summary>Whole (untrimmed) pictures being read or rasterised at once, past which a worker waits
    /// for the others: a character's layer is a full-body canvas of several MB before its clear border
    /// is cut away, and four of them at once made the biggest short peak of a play.</summary>
    public const long MaxInFlightBytes = 8L << 20;
    readonly ByteGate _inFlight = new(MaxInFlightBytes);

    /// <summary>The most whole-picture bytes that were in making at once.</summary>
    public long PeakInFlightBytes => _inFlight.Peak;

    /// <param name="wait">False where the window's thread waits for the picture (a late load, a scene's
    /// art made at once), which never waits for the workers.</param>
    NativeRaster Load(ArtEntry entry, float scale, bool wait = true) =>
        Bounded(entry, scale, wait, () => _cache.LoadNative(entry, scale, trim: true));

    bool EnsureCached(ArtEntry entry, float scale) => Bounded(entry, scale, true, () => _cache.EnsureCached(entry, scale));

    T Bounded<T>(ArtEntry entry, float scale, bool wait, Func<T> make)
    {
        var (w, h) = SvgRasterizer.PixelSize(entry.WidthPx, entry.HeightPx, scale);
        long bytes = 4L * w * h;
        _inFlight.Enter(bytes, wait);
        try { return make(); }
        finally { _inFlight.Exit(bytes); }
    }

    /// <summary>Uploads the pixels (and lets them go).</summary>
    void Install(string key, float scale, NativeRaster img)
    {
        if (_slots.TryGetValue(key, out var old))
        {
            if (!old.Placeholder) { Raylib.UnloadTexture(old.Texture); Interlocked.Add(ref _uploadedBytes, -(long)old.Texture.Width * old.Texture.Height * 4); }
        }
        var slot = new Slot { Scale = scale, Placeholder = img.IsPlaceholder, Part = img.Part };
        if (img.IsPlaceholder) slot.Texture = _placeholder;
        else
        {
            slot.Texture = Upload(img);
            Interlocked.Add(ref _uploadedBytes, (long)img.Width * img.Height * 4);
        }
        _slots[key] = slot;
        _scaleOf[key] = scale;
        img.Dispose();
    }

    Texture2D Upload(RasterImage img) => Upload(new NativeRaster(img));

    unsafe Texture2D Upload(NativeRaster img)
    {
        var tex = img.With(p => Raylib.LoadTextureFromImage(new Raylib_cs.Image
        {
            Data = (void*)p, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        }));
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        Uploads++;
        return tex;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _inFlight.Open();
        _wake.Set();
        _worker?.Join(2000);
        foreach (var q in new[] { _urgentDone, _offeredDone, _done })
            while (q.TryDequeue(out var d)) d.Image.Dispose();
        foreach (var s in _slots.Values) if (!s.Placeholder) Raylib.UnloadTexture(s.Texture);
        foreach (var t in _runtime.Values) Raylib.UnloadTexture(t);
        _slots.Clear(); _runtime.Clear();
        Raylib.UnloadTexture(_placeholder);
        Raylib.UnloadTexture(_white);
        _cache.Flush(3000);
    }
}
