using System.Text;
using Raylib_cs;
using SalonDay.Engine;

namespace SalonDay.Desktop.Rendering;

/// <summary>
/// The bundled TTF loaded at the pixel sizes the texts need, with every code point the game has shown
/// so far (Latin-1 and common punctuation up front). raylib loads ASCII only unless told otherwise,
/// so a new character in a text triggers a reload with it included.
/// </summary>
public sealed class FontCache : IDisposable
{
    readonly string _path;
    readonly DebugLog _log;
    readonly Dictionary<int, Font> _bySize = new();
    readonly SortedSet<int> _codepoints = new();
    bool _reload, _missingLogged;
    readonly bool _fileOk;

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
            if (r.Value >= 32 && _codepoints.Add(r.Value)) _reload = true;
    }

    /// <summary>Call between frames: drops the loaded sizes when new characters are needed.</summary>
    public void BeginFrame()
    {
        if (!_reload) return;
        _reload = false;
        UnloadAll();
    }

    void UnloadAll()
    {
        var def = Raylib.GetFontDefault();
        foreach (var f in _bySize.Values) if (f.Texture.Id != def.Texture.Id) Raylib.UnloadFont(f);
        _bySize.Clear();
    }

    public Font Get(float px)
    {
        int size = Bucket(px);
        if (_bySize.TryGetValue(size, out var f)) return f;
        if (_fileOk)
        {
            var cps = _codepoints.ToArray();
            f = Raylib.LoadFontEx(_path, size, cps, cps.Length);
            if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
            {
                if (!_missingLogged) { _log.Error($"font '{_path}' could not be loaded; texts use raylib's built-in font"); _missingLogged = true; }
                f = Raylib.GetFontDefault();
            }
            else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        else f = Raylib.GetFontDefault();
        _bySize[size] = f;
        return f;
    }

    public int LoadedSizes => _bySize.Count;

    public void Dispose() => UnloadAll();
}
