using System.Text;
using Raylib_cs;
using SalonDay.Engine;

namespace SalonDay.Desktop.Rendering;

/// <summary>
/// The bundled TTF loaded at the pixel sizes the texts need, with every code point the game has shown
/// so far (Latin-1 and common punctuation up front). raylib loads ASCII only unless told otherwise,
/// so a new character in a text triggers a reload with it included.
/// Rasterising a size's glyphs takes tens of milliseconds, so new sizes are made on a worker: until one
/// is ready the nearest loaded size stands in, drawn at the asked size (only the very first font waits).
/// </summary>
public sealed class FontCache : IDisposable
{
    const int Padding = 4; // raylib's own for TTF atlases

    readonly string _path;
    readonly DebugLog _log;
    readonly Dictionary<int, Font> _bySize = new();
    readonly Dictionary<int, Task<Made>> _making = new();
    readonly SortedSet<int> _codepoints = new();
    int[] _cpArray;
    byte[] _file;
    bool _reload, _missingLogged;
    readonly bool _fileOk;

    /// <summary>A size's glyphs and atlas, made off the window's thread; the atlas is uploaded on it.</summary>
    readonly record struct Made(int Size, nint Glyphs, nint Recs, int Count, Raylib_cs.Image Atlas, int[] Codepoints);

    public FontCache(string path, DebugLog log)
    {
        _path = path; _log = log;
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
        for (int c = 160; c < 256; c++) _codepoints.Add(c);
        foreach (var c in "€‘’‚“”„…•–—™★☆♥✓×÷←→↑↓") _codepoints.Add(c);
        _fileOk = File.Exists(path);
        if (!_fileOk) log.Error($"font '{path}' not found; texts use raylib's built-in font");
    }

    /// <summary>Sizes are loaded in steps, so a text that grows in a tween does not load a font per frame.</summary>
    public static int Bucket(float px)
    {
        if (px <= 24) return Math.Max(8, (int)MathF.Ceiling(px));
        if (px <= 96) return (int)MathF.Ceiling(px / 4) * 4;
        return Math.Min(256, (int)MathF.Ceiling(px / 16) * 16);
    }

    /// <summary>Notes the characters of a text; unseen ones make the fonts reload before the next frame.</summary>
    public void Require(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && _codepoints.Add(r.Value)) { _reload = true; _cpArray = null; }
    }

    /// <summary>Call between frames: takes the sizes made meanwhile, and remakes the loaded ones when
    /// new characters are needed (the old ones stay up until then).</summary>
    public void BeginFrame()
    {
        foreach (var (size, task) in _making.ToArray())
            if (task.IsCompleted) { _making.Remove(size); Install(task); }
        if (!_reload) return;
        _reload = false;
        foreach (var size in _bySize.Keys.ToArray()) Start(size);
    }

    /// <summary>Waits for every size being made and takes it; true when any was (a picture about to be
    /// saved then gets drawn again with them).</summary>
    public bool Settle()
    {
        if (_making.Count == 0) return false;
        while (_making.Count > 0)
        {
            foreach (var task in _making.Values.ToArray()) Await(task);
            BeginFrame();
        }
        return true;
    }

    static void Await(Task task)
    {
        try { task.Wait(); } catch (AggregateException) { } // Install reports it
    }

    public Font Get(float px)
    {
        int size = Bucket(px);
        if (_bySize.TryGetValue(size, out var f)) return f;
        if (!_fileOk) return _bySize[size] = Raylib.GetFontDefault();
        var task = Start(size);
        if (_bySize.Count > 0) return Nearest(size);
        // nothing to stand in yet: a size made ahead (see Warm) will do, else the first font is waited for
        foreach (var (made, t) in _making.ToArray())
            if (t.IsCompleted) { _making.Remove(made); Install(t); }
        if (_bySize.Count > 0) return _bySize.TryGetValue(size, out f) ? f : Nearest(size);
        Await(task);
        _making.Remove(size);
        Install(task);
        return _bySize[size];
    }

    /// <summary>Starts making a size before any text asks, so the first text has a stand-in ready.</summary>
    public void Warm(float px)
    {
        if (_fileOk && _bySize.Count == 0 && _making.Count == 0) Start(Bucket(px));
    }

    Font Nearest(int size)
    {
        int best = -1;
        foreach (var s in _bySize.Keys)
            if (best < 0 || Math.Abs(s - size) < Math.Abs(best - size) || (Math.Abs(s - size) == Math.Abs(best - size) && s > best)) best = s;
        return _bySize[best];
    }

    Task<Made> Start(int size)
    {
        var cps = _cpArray ??= _codepoints.ToArray();
        if (_making.TryGetValue(size, out var t)) return t; // a stale one is made again once it is in
        _file ??= File.ReadAllBytes(_path);
        var file = _file;
        t = Task.Run(() => Make(file, size, cps));
        _making[size] = t;
        return t;
    }

    static unsafe Made Make(byte[] file, int size, int[] cps)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cp, cps.Length, FontType.Default);
        if (glyphs == null) return new Made(size, 0, 0, 0, default, cps);
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, Padding, 0);
        // as raylib's own loader does: each glyph's image becomes its part of the atlas
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new Made(size, (nint)glyphs, (nint)recs, cps.Length, atlas, cps);
    }

    unsafe void Install(Task<Made> task)
    {
        Made m;
        try { m = task.Result; }
        catch (AggregateException e) { m = default; _log.Error($"font '{_path}' could not be made: {e.InnerException?.Message}"); }
        var def = Raylib.GetFontDefault();
        Font f;
        if (m.Glyphs == 0)
        {
            if (!_missingLogged) { _log.Error($"font '{_path}' could not be loaded; texts use raylib's built-in font"); _missingLogged = true; }
            f = def;
        }
        else
        {
            f = new Font
            {
                BaseSize = m.Size, GlyphCount = m.Count, GlyphPadding = Padding,
                Glyphs = (GlyphInfo*)m.Glyphs, Recs = (Rectangle*)m.Recs,
                Texture = Raylib.LoadTextureFromImage(m.Atlas),
            };
            Raylib.UnloadImage(m.Atlas);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        if (_bySize.TryGetValue(m.Size, out var old) && old.Texture.Id != def.Texture.Id) Raylib.UnloadFont(old);
        _bySize[m.Size] = f;
        Version++;
        // made before the last new character: it stands in until it is made again with it
        if (m.Glyphs != 0 && m.Codepoints != (_cpArray ??= _codepoints.ToArray())) Start(m.Size);
    }

    static unsafe void Free(Made m)
    {
        if (m.Glyphs == 0) return;
        Raylib.UnloadFontData((GlyphInfo*)m.Glyphs, m.Count);
        Raylib.MemFree((void*)m.Recs);
        Raylib.UnloadImage(m.Atlas);
    }

    void UnloadAll()
    {
        foreach (var t in _making.Values) { Await(t); if (t.IsCompletedSuccessfully) Free(t.Result); }
        _making.Clear();
        var def = Raylib.GetFontDefault();
        foreach (var f in _bySize.Values) if (f.Texture.Id != def.Texture.Id) Raylib.UnloadFont(f);
        _bySize.Clear();
    }

    public int LoadedSizes => _bySize.Count;

    /// <summary>Goes up whenever a size is taken in, so texts fitted with a stand-in are fitted again.</summary>
    public int Version { get; private set; }

    public void Dispose() => UnloadAll();
}
