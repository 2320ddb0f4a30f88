using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using SalonDay.Engine;

namespace SalonDay.Desktop.Art;

/// <summary>One piece of art: where its SVG text comes from and its size in px (1 px = 1/96 world unit).</summary>
public sealed record ArtEntry(string Key, string Name, float WidthPx, float HeightPx, Vector2 Pivot, string FilePath, string TemplatePath, IReadOnlyDictionary<string, string> Vars)
{
    /// <summary>The SVG text, with template tokens filled in.</summary>
    public string LoadSvg()
    {
        if (TemplatePath == null) return File.ReadAllText(FilePath);
        return Fill(File.ReadAllText(TemplatePath), Vars);
    }

    public static string Fill(string template, IReadOnlyDictionary<string, string> vars)
    {
        foreach (var kv in vars) template = template.Replace("{{" + kv.Key + "}}", kv.Value);
        return template;
    }
}

/// <summary>
/// Knows every sprite under the art folder (SVG files and template catalogues) without drawing any:
/// sizes come from the root element, so the headless game has the same sprites as the window.
/// </summary>
public sealed class ArtCatalog : ISpriteSource
{
    public const float PixelsPerUnit = 96f;
    readonly Dictionary<string, ArtEntry> _byKey = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<ArtEntry>> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    readonly DebugLog _log;
    readonly FallbackSprites _fallback;
    public string Root { get; }

    public ArtCatalog(string root, DebugLog log)
    {
        Root = root; _log = log; _fallback = new FallbackSprites(log);
        if (!Directory.Exists(root)) { log.Error($"art folder '{root}' not found"); return; }
        // one thread reads the headers: on more, each file took longer than all the threads saved
        var files = Directory.GetFiles(root, "*.svg", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var headers = new (bool ok, float w, float h, Vector2 piv, string why)[files.Length];
        for (int i = 0; i < files.Length; i++)
        {
            bool ok = TryReadHeader(ReadHead(files[i]), out var w, out var h, out var piv, out var why);
            headers[i] = (ok, w, h, piv, why);
        }
        for (int i = 0; i < files.Length; i++)
        {
            var key = KeyOf(files[i]);
            var (ok, w, h, piv, why) = headers[i];
            if (ok) Add(new ArtEntry(key, Path.GetFileName(key), w, h, piv, files[i], null, null));
            else
            {
                log.Error($"art '{key}': {why}");
                Add(new ArtEntry(key, Path.GetFileName(key), 96, 96, new Vector2(0.5f, 0.5f), files[i], null, null));
            }
        }
        var catalogs = Directory.GetFiles(root, "catalog.json", SearchOption.AllDirectories);
        Array.Sort(catalogs, StringComparer.Ordinal);
        foreach (var cat in catalogs) LoadCatalog(cat);
    }

    string KeyOf(string file)
    {
        var rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
        return rel.EndsWith(".svg") ? rel[..^4] : rel;
    }

    void Add(ArtEntry e)
    {
        _byKey[e.Key] = e;
        if (!_byName.TryGetValue(e.Name, out var list)) _byName[e.Name] = list = new();
        list.Add(e);
    }

    void LoadCatalog(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        var folder = Path.GetRelativePath(Root, dir).Replace('\\', '/');
        // each template is read once (null when the file is missing); its root tag, when no token
        // reaches into it, is the header of every item made from it
        var templates = new Dictionary<string, Template>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var item in doc.RootElement.GetProperty("items").EnumerateArray())
            {
                var name = item.GetProperty("name").GetString();
                var tpl = Path.Combine(dir, item.GetProperty("template").GetString()!);
                var vars = new Dictionary<string, string>();
                if (item.TryGetProperty("vars", out var v))
                    foreach (var p in v.EnumerateObject()) vars[p.Name] = p.Value.GetString();
                if (!templates.TryGetValue(tpl, out var template))
                    templates[tpl] = template = File.Exists(tpl) ? WithFixedHead(File.ReadAllText(tpl)) : null;
                if (template == null) { _log.Error($"catalogue '{path}': template '{tpl}' missing for '{name}'"); continue; }
                var key = folder == "." ? name : folder + "/" + name;
                var entryProbe = new ArtEntry(key, name, 0, 0, default, null, tpl, vars);
                if (!TryReadHeader(template.FixedHead ?? ArtEntry.Fill(template.Text, vars), out var w, out var h, out var piv, out var why))
                { _log.Error($"art '{key}': {why}"); w = h = 96; piv = new Vector2(0.5f, 0.5f); }
                Add(entryProbe with { WidthPx = w, HeightPx = h, Pivot = piv });
            }
        }
        catch (Exception e) { _log.Error($"catalogue '{path}' is unreadable: {e.Message}"); }
    }

    /// <summary>The start of the file when the root tag ends within it (so a header read from it is the
    /// whole file's), else the whole text. Opening and reading each file whole cost more than twice as
    /// much, at start-up, as the header needs; text in another encoding never shows "&lt;svg" as UTF-8
    /// and is read whole.</summary>
    static string ReadHead(string path)
    {
        Span<byte> buf = stackalloc byte[4096];
        int n;
        using (var handle = File.OpenHandle(path)) n = RandomAccess.Read(handle, buf, 0);
        var head = System.Text.Encoding.UTF8.GetString(buf[..n]);
        return FindRootTag(head, out _, out _) ? head : File.ReadAllText(path);
    }

    sealed record Template(string Text, string FixedHead);

    static Template WithFixedHead(string text)
    {
        int end = FindRootTag(text, out var start, out var length) ? start + length : text.Length;
        return new Template(text, text.AsSpan(0, end).Contains("{{", StringComparison.Ordinal) ? null : text[..end]);
    }

    /// <summary>The patterns the header is read by. Plain-ASCII text (all our art) is scanned by hand
    /// the same way, as setting up the patterns cost more at start-up than reading every header; text
    /// with other characters where the patterns look goes through them.</summary>
    static class Patterns
    {
        public static readonly Regex RootTag = new(@"<svg\b[^>]*>", RegexOptions.Singleline);
        public static readonly Regex Attr = new(@"\b([\w:-]+)\s*=\s*""([^""]*)""");
    }

    static bool AsciiWord(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_';

    /// <summary>Where <c>&lt;svg\b[^&gt;]*&gt;</c> first matches.</summary>
    public static bool FindRootTag(string text, out int start, out int length)
    {
        start = length = 0;
        for (int from = 0; ;)
        {
            int i = text.IndexOf("<svg", from, StringComparison.Ordinal);
            if (i < 0) return false;
            int after = i + 4;
            if (after < text.Length && text[after] > '\x7f')
            {
                var m = Patterns.RootTag.Match(text);
                (start, length) = (m.Index, m.Length);
                return m.Success;
            }
            // "<svgfoo" is not the root tag: look further on
            if (after < text.Length && AsciiWord(text[after])) { from = i + 1; continue; }
            int close = text.IndexOf('>', after);
            if (close < 0) return false;
            (start, length) = (i, close + 1 - i);
            return true;
        }
    }

    /// <summary>The root tag's <c>name="value"</c> pairs, as <c>\b([\w:-]+)\s*=\s*"([^"]*)"</c> finds them
    /// (a name given twice throws, as it always has); null when there is no root tag.</summary>
    public static Dictionary<string, string> RootAttributes(string svg)
    {
        if (!FindRootTag(svg, out var start, out var length)) return null;
        var tag = svg.Substring(start, length);
        foreach (var c in tag)
            if (c > '\x7f') return Patterns.Attr.Matches(tag).ToDictionary(a => a.Groups[1].Value, a => a.Groups[2].Value);
        static bool Name(char c) => AsciiWord(c) || c is ':' or '-';
        static bool Space(char c) => c is ' ' or '\t' or '\n' or '\v' or '\f' or '\r';
        var attrs = new Dictionary<string, string>();
        for (int p = 0; p < tag.Length; p++)
        {
            // a name starts at a word boundary; a failed try moves on by one, as the pattern does
            if (!Name(tag[p]) || (p > 0 && AsciiWord(tag[p - 1])) == AsciiWord(tag[p])) continue;
            int q = p;
            while (q < tag.Length && Name(tag[q])) q++;
            int r = q;
            while (r < tag.Length && Space(tag[r])) r++;
            if (r >= tag.Length || tag[r] != '=') continue;
            r++;
            while (r < tag.Length && Space(tag[r])) r++;
            if (r >= tag.Length || tag[r] != '"') continue;
            int close = tag.IndexOf('"', r + 1);
            if (close < 0) continue;
            attrs.Add(tag[p..q], tag[(r + 1)..close]);
            p = close;
        }
        return attrs;
    }

    /// <summary>Reads width, height (or the viewBox) and the optional pivot of the root element.</summary>
    public static bool TryReadHeader(string svg, out float w, out float h, out Vector2 pivot, out string why)
    {
        w = h = 0; pivot = new Vector2(0.5f, 0.5f); why = null;
        var attrs = RootAttributes(svg);
        if (attrs == null) { why = "no <svg> root element"; return false; }
        bool ok = attrs.TryGetValue("width", out var ws) & attrs.TryGetValue("height", out var hs);
        if (ok && Num(ws, out w) && Num(hs, out h) && w > 0 && h > 0) { } 
        else if (attrs.TryGetValue("viewBox", out var vb))
        {
            var p = vb.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
            if (p.Length != 4 || !Num(p[2], out w) || !Num(p[3], out h) || w <= 0 || h <= 0) { why = "bad viewBox"; return false; }
        }
        else { why = "no size (width/height or viewBox)"; return false; }
        if (attrs.TryGetValue("data-pivot", out var pv))
        {
            var p = pv.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (p.Length == 2 && Num(p[0], out var px) && Num(p[1], out var py)) pivot = new Vector2(px, py);
        }
        return true;
    }

    static bool Num(string s, out float v) => float.TryParse(s.Trim().TrimEnd('p', 'x'), NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    public IEnumerable<ArtEntry> Entries => _byKey.Values;
    public ArtEntry Entry(string key) => _byKey.TryGetValue(key, out var e) ? e : null;

    public bool Has(string keyOrName) => Resolve(keyOrName) != null;

    ArtEntry Resolve(string keyOrName)
    {
        if (keyOrName == null) return null;
        if (_byKey.TryGetValue(keyOrName, out var e)) return e;
        if (_byName.TryGetValue(keyOrName, out var list))
        {
            if (list.Count > 1) _log.Warning($"sprite name '{keyOrName}' is ambiguous ({string.Join(", ", list.Select(x => x.Key))}); using {list[0].Key}");
            return list[0];
        }
        return null;
    }

    public Sprite Get(string keyOrName)
    {
        if (keyOrName != null && _sprites.TryGetValue(keyOrName, out var s)) return s;
        var e = Resolve(keyOrName);
        if (e == null) return _fallback.Get(keyOrName);
        if (!_sprites.TryGetValue(e.Key, out s))
            s = _sprites[e.Key] = new Sprite(e.Key, e.Name, new Vector2(e.WidthPx / PixelsPerUnit, e.HeightPx / PixelsPerUnit), e.Pivot);
        _sprites[keyOrName] = s;
        return s;
    }
}
