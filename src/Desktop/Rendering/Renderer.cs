using System.Numerics;
using System.Text;
using Raylib_cs;
using SalonDay.Desktop.Art;
using SalonDay.Engine;
using EColor = SalonDay.Engine.Color;
using RColor = Raylib_cs.Color;
using Image = SalonDay.Engine.Image;

namespace SalonDay.Desktop.Rendering;

/// <summary>
/// Draws one frame of a world into the current target: the backdrop around the play area, then the
/// world's sprites and particle effects by sorting order (ties in hierarchy order), then the UI
/// canvases by their order, each in hierarchy order. Positions go through the world camera, so what
/// is drawn is exactly what the pointer hits.
/// </summary>
public sealed class Renderer
{
    struct Item
    {
        public int Order, Seq;
        public SpriteRenderer Sprite;
        public ParticleSystem Particles;
    }

    readonly World _world;
    readonly TextureStore _tex;
    readonly FontCache _fonts;
    readonly List<Item> _items = new();
    readonly List<(Canvas canvas, int seq)> _canvases = new();
    readonly Dictionary<string, Sprite> _particleSprites = new(StringComparer.Ordinal);
    readonly List<string> _lines = new();
    readonly List<GameObject> _cacheRoots = new();
    readonly Dictionary<GameObject, Cache> _caches = new();
    Vector2 _offset;
    int _seq, _frame;
    bool _inCache, _measuring, _premultiplied, _collected;
    ulong _hash;
    Vector2 _min, _max;

    /// <summary>Counts of the last frame, for benchmarks and checks.</summary>
    public int SpritesDrawn { get; private set; }
    public int ParticlesDrawn { get; private set; }
    public int UiElementsDrawn { get; private set; }
    /// <summary>Cached subtrees drawn from their pictures in the last frame, and pictures drawn afresh.</summary>
    public int CachesShown { get; private set; }
    public int CachesRedrawn { get; private set; }
    /// <summary>Pictures of cached subtrees held now.</summary>
    public int CachedPictures => _caches.Count;

    /// <summary>The sprite key drawn around the play area; null or unknown draws a pattern.</summary>
    public readonly string BackdropSprite;

    public Renderer(World world, TextureStore textures, FontCache fonts, string backdropSprite = null)
    {
        _world = world; _tex = textures; _fonts = fonts; BackdropSprite = backdropSprite;
    }

    void Begin(PlayArea area)
    {
        var cam = _world.MainCamera;
        cam.pixelWidth = area.Width;
        cam.pixelHeight = area.Height;
        _offset = new Vector2(area.X, area.Y);
    }

    public void Draw(int targetWidth, int targetHeight, PlayArea area)
    {
        Begin(area);
        SpritesDrawn = ParticlesDrawn = UiElementsDrawn = CachesShown = 0;

        DrawBackdrop(targetWidth, targetHeight, area);
        // the pictures were brought up to date from this frame's walk already
        if (!_collected) Collect();
        _collected = false;
        _items.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        _canvases.Sort(static (a, b) => a.canvas.sortingOrder != b.canvas.sortingOrder ? a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder) : a.seq.CompareTo(b.seq));

        // nothing of the world or UI spills onto the backdrop: pop-ups parked off screen stay unseen
        Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        foreach (var it in _items)
        {
            if (it.Sprite != null) DrawSprite(it.Sprite);
            else DrawParticles(it.Particles);
        }
        foreach (var (canvas, _) in _canvases) DrawUiTree(canvas.gameObject, true);
        Raylib.EndScissorMode();
        if (_premultiplied) BlendStraight();
    }

    // ---------- collecting ----------

    void Collect()
    {
        _items.Clear();
        _canvases.Clear();
        _cacheRoots.Clear();
        _seq = 0;
        foreach (var scene in _world.Scenes.LoadedScenes)
            foreach (var root in scene.Roots) Walk(root);
    }

    void Walk(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        int seq = _seq++;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas cv when cv.enabled:
                    // its UI is drawn with the canvas; sprites below it still belong to the world pass
                    _canvases.Add((cv, seq));
                    break;
                case SpriteRenderer sr when sr.enabled && sr.sprite != null && sr.color.a > 0:
                    _items.Add(new Item { Order = sr.sortingOrder, Seq = seq, Sprite = sr });
                    break;
                case ParticleSystem ps when ps.enabled && ps.particleCount > 0:
                    _items.Add(new Item { Order = ps.sortingOrder, Seq = seq, Particles = ps });
                    break;
                case CachedDrawing cd when cd.enabled:
                    _cacheRoots.Add(go);
                    break;
            }
        }
        var ch = go.transform.Children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].gameObject);
    }

    // ---------- world ----------

    Vector2 S(Vector2 world) => _world.MainCamera.WorldToScreen(world) + _offset;

    void DrawSprite(SpriteRenderer sr)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        sr.WorldCorners(c);
        var tex = _tex.Get(sr.sprite, out var part);
        SpriteQuad(tex, part, S(c[3]), S(c[0]), S(c[1]), S(c[2]), sr.flipX, sr.flipY, 1, sr.color);
        SpritesDrawn++;
    }

    Sprite ParticleSprite(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (_particleSprites.TryGetValue(key, out var s)) return s;
        s = _tex.Catalog.Has(key) ? _tex.Catalog.Get(key) : _world.Sprites?.Get(key);
        _particleSprites[key] = s;
        return s;
    }

    void DrawParticles(ParticleSystem ps)
    {
        var sprite = ParticleSprite(ps.spriteKey);
        var part = Crop.Full;
        var tex = sprite != null ? _tex.Get(sprite, out part) : _tex.White;
        float aspect = sprite != null && sprite.size.Y > 0 ? sprite.size.X / sprite.size.Y : 1;
        float ppu = _world.MainCamera.PixelsPerUnit;
        var list = ps.Particles;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            var (color, size) = ps.Look(p);
            if (color.a <= 0 || size <= 0) continue;
            float w = aspect >= 1 ? size : size * aspect, h = aspect >= 1 ? size / aspect : size;
            var centre = S(p.position);
            float a = -p.rotation * MathF.PI / 180f; // world turns counter-clockwise, screen y points down
            var ax = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (w * ppu / 2);
            var ay = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * (h * ppu / 2);
            SpriteQuad(tex, part, centre - ax - ay, centre - ax + ay, centre + ax + ay, centre + ax - ay, false, false, 1, color);
            ParticlesDrawn++;
        }
    }

    // ---------- UI ----------

    void DrawUiTree(GameObject go, bool root)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        if (!root && go.GetComponent<Canvas>() is { enabled: true }) return; // a nested canvas draws in its own turn
        if (!_inCache && _caches.Count > 0 && _caches.TryGetValue(go, out var cache) && cache.Ready && cache.CheckedFrame == _frame)
        {
            DrawCached(cache);
            return;
        }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.enabled || g.color.a <= 0) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (_premultiplied && !_measuring) BlendStraight();
            switch (g)
            {
                case Image img: DrawImage(img, rt); break;
                case RawImage raw: DrawRaw(raw, rt); break;
                case Text txt: DrawText(txt, rt); break;
            }
        }
        var ch = go.transform.Children;
        for (int i = 0; i < ch.Count; i++) DrawUiTree(ch[i].gameObject, false);
    }

    void RectCorners(RectTransform rt, out Vector2 tl, out Vector2 bl, out Vector2 br, out Vector2 tr)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.WorldCorners(c);
        bl = S(c[0]); br = S(c[1]); tr = S(c[2]); tl = S(c[3]);
    }

    void DrawImage(Image img, RectTransform rt)
    {
        RectCorners(rt, out var tl, out var bl, out var br, out var tr);
        var part = Crop.Full;
        var tex = img.sprite != null ? _tex.Get(img.sprite, out part) : _tex.White;
        if (img.preserveAspect && img.sprite != null && img.sprite.size.X > 0 && img.sprite.size.Y > 0)
        {
            float rw = Vector2.Distance(bl, br), rh = Vector2.Distance(bl, tl);
            float want = img.sprite.size.X / img.sprite.size.Y;
            if (rw > 0 && rh > 0)
            {
                float sx = 1, sy = 1;
                if (rw / rh > want) sx = want * rh / rw; else sy = rw / (want * rh);
                Shrink(ref tl, ref bl, ref br, ref tr, sx, sy);
            }
        }
        float fill = 1;
        if (img.type == ImageType.FilledHorizontal)
        {
            fill = Math.Clamp(img.fillAmount, 0, 1);
            if (fill <= 0) return;
        }
        if (_measuring) Note(tex, part, img.sprite?.key, tl, bl, br, tr, fill, img.color);
        else SpriteQuad(tex, part, tl, bl, br, tr, false, false, fill, img.color);
        UiElementsDrawn++;
    }

    /// <summary>Shrinks a quad about its centre along its own two axes.</summary>
    static void Shrink(ref Vector2 tl, ref Vector2 bl, ref Vector2 br, ref Vector2 tr, float sx, float sy)
    {
        var centre = (tl + bl + br + tr) / 4;
        var ax = (br - bl) / 2 * sx;   // half width along the bottom edge
        var ay = (tl - bl) / 2 * sy;   // half height along the left edge
        bl = centre - ax - ay; br = centre + ax - ay; tr = centre + ax + ay; tl = centre - ax + ay;
    }

    void DrawRaw(RawImage raw, RectTransform rt)
    {
        RectCorners(rt, out var tl, out var bl, out var br, out var tr);
        var part = Crop.Full;
        var tex = raw.texture == null ? _tex.White : _tex.Named(raw.texture, _world.Sprites, out part) ?? _tex.PlaceholderTexture;
        if (_measuring) Note(tex, part, raw.texture, tl, bl, br, tr, 1, raw.color);
        else SpriteQuad(tex, part, tl, bl, br, tr, false, false, 1, raw.color);
        UiElementsDrawn++;
    }

    void DrawText(Text t, RectTransform rt)
    {
        if (string.IsNullOrEmpty(t.text) || t.fontSize <= 0 || rt.sizeDelta.Y <= 0 || rt.sizeDelta.X <= 0) return;
        _fonts.Require(t.text);
        RectCorners(rt, out var tl, out var bl, out var br, out var tr);
        float rectH = Vector2.Distance(bl, tl);
        float pxPerUnit = rectH / rt.sizeDelta.Y;
        if (pxPerUnit <= 0) return;
        float px = t.fontSize * pxPerUnit;
        if (px < 1) return;
        float maxW = rt.sizeDelta.X * pxPerUnit;
        float outline = t.outlineWidth * pxPerUnit;
        bool drawOutline = outline > 0.05f && t.outlineColor.a > 0;
        px = Layout(t, px, maxW, rectH, drawOutline ? outline : 0);
        if (px < 1) return;
        var font = _fonts.Get(px);

        float lineH = px * TextFit.LineHeight;
        float total = lineH * _lines.Count;
        var centre = (tl + bl + br + tr) / 4;
        var edge = br - bl;
        float angle = MathF.Atan2(edge.Y, edge.X) * 180f / MathF.PI;
        var color = ToRl(t.color);
        var oc = ToRl(t.outlineColor);
        if (_measuring)
        {
            // glyphs and their outline may reach a little past the box
            float m = (drawOutline ? outline : 0) + px * 0.5f;
            var mm = new Vector2(m, m);
            Grow(tl - mm); Grow(tl + mm); Grow(bl - mm); Grow(bl + mm); Grow(br - mm); Grow(br + mm); Grow(tr - mm); Grow(tr + mm);
            Mix((int)font.Texture.Id); Mix(px); Mix(angle); Mix(centre); Mix(t.color); Mix(t.outlineColor); Mix(drawOutline ? outline : 0); Mix((int)t.alignment); Mix(maxW);
            foreach (var line in _lines) Mix(line.GetHashCode());
            UiElementsDrawn++;
            return;
        }
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (line.Length == 0) continue;
            float w = Raylib.MeasureTextEx(font, line, px, 0).X;
            float x = t.alignment switch
            {
                TextAlign.Left => -maxW / 2,
                TextAlign.Right => maxW / 2 - w,
                _ => -w / 2,
            };
            float y = -total / 2 + i * lineH + (lineH - px) / 2;
            var origin = new Vector2(-x, -y);
            if (drawOutline)
            {
                int steps = outline > 2.5f ? 16 : 8;
                for (int k = 0; k < steps; k++)
                {
                    float a = k * MathF.Tau / steps;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline;
                    Raylib.DrawTextPro(font, line, centre, origin - d, angle, px, 0, oc);
                    Recording?.Add(new Drawn(default, centre, default, default, default, 0, 0, 0, 0, t.outlineColor, font, line, origin - d, angle, px));
                }
            }
            Raylib.DrawTextPro(font, line, centre, origin, angle, px, 0, color);
            Recording?.Add(new Drawn(default, centre, default, default, default, 0, 0, 0, 0, t.color, font, line, origin, angle, px));
        }
        UiElementsDrawn++;
    }

    sealed class FitEntry { public string Text; public float Px, MaxW, MaxH, Pad, Size; public string[] Lines; public int Fonts; }
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, FitEntry> _fits = new();
    Font _measureFont;
    Func<string, float, float> _measure;

    /// <summary>Lines and size of a text in its box (see <see cref="TextFit"/>); kept per text until its
    /// words or box change, so a still label is not measured again every frame.</summary>
    float Layout(Text t, float px, float maxW, float maxH, float pad)
    {
        var e = _fits.GetOrCreateValue(t);
        if (e.Lines == null || e.Text != t.text || e.Px != px || e.MaxW != maxW || e.MaxH != maxH || e.Pad != pad || e.Fonts != _fonts.Version)
        {
            // measure with the font of the asked size: trial sizes load no fonts of their own
            _measureFont = _fonts.Get(px);
            _measure ??= (s, p) => Raylib.MeasureTextEx(_measureFont, s, p, 0).X;
            e.Size = TextFit.Fit(t.text, px, maxW, maxH, pad, _measure, _lines);
            e.Lines = _lines.ToArray();
            e.Text = t.text; e.Px = px; e.MaxW = maxW; e.MaxH = maxH; e.Pad = pad; e.Fonts = _fonts.Version;
        }
        _lines.Clear();
        _lines.AddRange(e.Lines);
        return e.Size;
    }

    // ---------- cached subtrees ----------

    /// <summary>The picture of a <see cref="CachedDrawing"/> subtree.</summary>
    sealed class Cache
    {
        public RenderTexture2D Target;
        public int X, Y, W, H;      // where the picture goes, in target pixels
        public ulong Look;          // what the subtree draws, as last seen
        public bool Ready;          // the picture shows that look
        public int CheckedFrame;    // the frame whose look was compared
    }

    /// <summary>Most pixels all pictures together may take, in windows of the play area.</summary>
    public const int CachePixelsInAreas = 2;

    /// <summary>Brings the pictures of cached subtrees up to date, drawing at most <paramref name="budget"/>
    /// of them afresh. Call once a frame before the frame's target is bound (pictures are drawn into
    /// targets of their own). A subtree that changed since the last frame is drawn layer by layer until
    /// it holds still (a card dipping under a finger is not redrawn every frame); a new one gets its
    /// picture at once. Returns how many are still drawn layer by layer.</summary>
    public int PrepareCaches(PlayArea area, int budget)
    {
        _frame++;
        CachesRedrawn = 0;
        Begin(area);
        Collect();
        _collected = true;
        long pixels = 0, maxPixels = (long)CachePixelsInAreas * area.Width * area.Height;
        foreach (var c in _caches.Values) if (c.Target.Id != 0) pixels += (long)c.Target.Texture.Width * c.Target.Texture.Height;
        int behind = 0;
        foreach (var root in _cacheRoots)
        {
            bool isNew = !_caches.TryGetValue(root, out var c);
            if (isNew) _caches[root] = c = new Cache();
            var look = Measure(root, area, out int x, out int y, out int w, out int h);
            bool still = !isNew && look == c.Look && c.CheckedFrame == _frame - 1;
            c.CheckedFrame = _frame;
            if (look != c.Look || isNew) { c.Look = look; c.Ready = false; }
            if (c.Ready || w <= 0 || h <= 0) continue;
            bool fits = c.Target.Id != 0 && c.Target.Texture.Width >= w && c.Target.Texture.Height >= h;
            long more = fits ? 0 : (long)Round8(w) * Round8(h) - (c.Target.Id != 0 ? (long)c.Target.Texture.Width * c.Target.Texture.Height : 0);
            if ((isNew || still) && budget > 0 && pixels + more <= maxPixels)
            {
                pixels += more;
                budget--;
                Render(root, c, x, y, w, h, fits);
            }
            else behind++;
        }
        // pictures of subtrees gone (or no longer cached) go with them
        List<GameObject> gone = null;
        foreach (var (go, c) in _caches)
            if (c.CheckedFrame != _frame) (gone ??= new()).Add(go);
        if (gone != null)
            foreach (var go in gone)
            {
                if (_caches[go].Target.Id != 0) Raylib.UnloadRenderTexture(_caches[go].Target);
                _caches.Remove(go);
            }
        return behind;
    }

    static int Round8(int v) => (v + 7) & ~7;

    /// <summary>A digest of everything the subtree draws (textures, corners, colours, texts) and the
    /// pixel box it covers, clipped to the play area.</summary>
    ulong Measure(GameObject root, PlayArea area, out int x, out int y, out int w, out int h)
    {
        int sprites = SpritesDrawn, ui = UiElementsDrawn;
        _hash = 14695981039346656037UL;
        _min = new Vector2(float.MaxValue); _max = new Vector2(float.MinValue);
        _measuring = _inCache = true;
        try { DrawUiTree(root, false); }
        finally { _measuring = _inCache = false; SpritesDrawn = sprites; UiElementsDrawn = ui; }
        x = Math.Max(area.X, (int)MathF.Floor(_min.X) - 1);
        y = Math.Max(area.Y, (int)MathF.Floor(_min.Y) - 1);
        w = Math.Min(area.X + area.Width, (int)MathF.Ceiling(_max.X) + 1) - x;
        h = Math.Min(area.Y + area.Height, (int)MathF.Ceiling(_max.Y) + 1) - y;
        Mix(x); Mix(y); Mix(w); Mix(h);
        return _hash;
    }

    void Render(GameObject root, Cache c, int x, int y, int w, int h, bool fits)
    {
        if (!fits)
        {
            if (c.Target.Id != 0) Raylib.UnloadRenderTexture(c.Target);
            c.Target = PictureTarget(Round8(w), Round8(h));
            if (c.Target.Id == 0) return; // drawn layer by layer then
        }
        Raylib.BeginTextureMode(c.Target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        BlendStraight();
        var keep = _offset;
        _offset -= new Vector2(x, y);
        _inCache = true;
        // drawn under a clip, as the frame itself is: the same kinds of drawing, which software GL has made already
        Raylib.BeginScissorMode(0, 0, w, h);
        try { DrawUiTree(root, false); }
        finally { _inCache = false; _offset = keep; }
        Raylib.EndScissorMode();
        // back to the default blend: the window's own drawing (showing the frame) must not meet this one
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        c.X = x; c.Y = y; c.W = w; c.H = h;
        c.Ready = true;
        CachesRedrawn++;
    }

    /// <summary>A picture's target. The same kind as the frame's own (colour and depth): a target of
    /// colour only would be drawn with routines of its own, which software GL makes on first use
    /// (120 ms on the level map's first frame).</summary>
    static RenderTexture2D PictureTarget(int w, int h)
    {
        var t = Raylib.LoadRenderTexture(w, h);
        if (t.Id == 0) return t;
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    void DrawCached(Cache c)
    {
        // the picture holds colour already weighed by its alpha
        if (!_premultiplied) { BlendPremultiplied(); _premultiplied = true; }
        var t = c.Target.Texture;
        float u1 = (float)c.W / t.Width, v1 = 1 - (float)c.H / t.Height; // targets are stored bottom row first
        Quad(t, new Vector2(c.X, c.Y), new Vector2(c.X, c.Y + c.H), new Vector2(c.X + c.W, c.Y + c.H), new Vector2(c.X + c.W, c.Y), 0, 1, u1, v1, EColor.white);
        UiElementsDrawn++;
        CachesShown++;
    }

    const int GL_SRC_ALPHA = 0x0302, GL_ONE_MINUS_SRC_ALPHA = 0x0303, GL_ONE = 1, GL_FUNC_ADD = 0x8006;

    /// <summary>Straight-alpha "over" for colour, and alpha that stays opaque, so captures have no holes.</summary>
    public void BlendStraight()
    {
        Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _premultiplied = false;
    }

    /// <summary>"Over" for a picture whose colour is already weighed by its alpha (a cached subtree).</summary>
    public static void BlendPremultiplied()
    {
        Rlgl.SetBlendFactorsSeparate(GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    void Note(Texture2D tex, Crop part, string key, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float fill, EColor color)
    {
        Mix((int)tex.Id); Mix(key?.GetHashCode() ?? 0);
        Mix(part.X0); Mix(part.Y0); Mix(part.X1); Mix(part.Y1);
        Mix(tl); Mix(bl); Mix(br); Mix(tr); Mix(fill); Mix(color);
        Grow(tl); Grow(bl); Grow(br); Grow(tr);
    }

    void Grow(Vector2 p) { _min = Vector2.Min(_min, p); _max = Vector2.Max(_max, p); }
    void Mix(int v) => _hash = (_hash ^ (uint)v) * 1099511628211UL;
    void Mix(float v) => Mix(BitConverter.SingleToInt32Bits(v));
    void Mix(Vector2 v) { Mix(v.X); Mix(v.Y); }
    void Mix(EColor c) { Mix(c.r); Mix(c.g); Mix(c.b); Mix(c.a); }

    // ---------- backdrop ----------

    void DrawBackdrop(int w, int h, PlayArea area)
    {
        var cat = _tex.Catalog;
        bool covered = area.Covers(w, h);
        if (covered) { } // the play area fills the window: no backdrop to see, and no fill to pay for
        // the backdrop's art is asked for only once the window shows some of it; the pattern stands in meanwhile
        else if (BackdropSprite != null && cat.Has(BackdropSprite) && _tex.IsReady(cat.Get(BackdropSprite).key))
        {
            var sprite = cat.Get(BackdropSprite);
            var tex = _tex.Get(sprite, out var part);
            // cover the whole window, cropping what does not fit
            float aspect = sprite.size.X / sprite.size.Y;
            float bw = w, bh = w / aspect;
            if (bh < h) { bh = h; bw = h * aspect; }
            var o = new Vector2((w - bw) / 2, (h - bh) / 2);
            SpriteQuad(tex, part, o, o + new Vector2(0, bh), o + new Vector2(bw, bh), o + new Vector2(bw, 0), false, false, 1, EColor.white);
        }
        else DrawPattern(w, h);

        // a soft shadow, so the play area reads as a card lying on the backdrop
        if (area.Width < w || area.Height < h)
            for (int i = 6; i >= 1; i--)
                Raylib.DrawRectangleRounded(new Rectangle(area.X - i * 2, area.Y - i * 2 + 3, area.Width + i * 4, area.Height + i * 4), 0.02f, 6, new RColor(122, 62, 157, 10));
        // a base under the scene for spots its own background leaves open; when the area is the whole
        // target a clear does it without a full-screen fill (dear on software GL)
        var baseColour = new RColor(255, 246, 233, 255);
        if (covered) Raylib.ClearBackground(baseColour);
        else Raylib.DrawRectangle(area.X, area.Y, area.Width, area.Height, baseColour);
    }

    /// <summary>Blush-to-lavender gradient with soft dots: the backdrop when no art is there for it.</summary>
    static void DrawPattern(int w, int h)
    {
        Raylib.DrawRectangleGradientV(0, 0, w, h, new RColor(255, 196, 214, 255), new RColor(201, 167, 255, 255));
        float step = Math.Max(24, h / 14f);
        for (int row = 0; row * step < h + step; row++)
            for (int col = 0; col * step < w + step; col++)
            {
                float x = col * step + (row % 2 == 0 ? 0 : step / 2), y = row * step;
                Raylib.DrawCircleV(new Vector2(x, y), step * 0.14f, new RColor(255, 255, 255, 70));
            }
    }

    // ---------- drawing ----------

    static RColor ToRl(EColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A sprite's texture over its quad (corners top-left, bottom-left, bottom-right, top-right
    /// of the whole picture), when the texture holds only a part of the picture (a trimmed border):
    /// only that part of the quad is drawn. Mirroring flips the picture within the quad; a fill below 1
    /// shows the left part of the picture only (horizontal fill bars, which are never mirrored).</summary>
    public static void SpriteQuad(Texture2D tex, Crop part, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, bool flipX, bool flipY, float fill, EColor color)
    {
        if (FitPart(part, ref tl, ref bl, ref br, ref tr, flipX, flipY, fill, out float u0, out float v0, out float u1, out float v1))
            Quad(tex, tl, bl, br, tr, u0, v0, u1, v1, color);
    }

    /// <summary>The corners and texture coordinates <see cref="SpriteQuad"/> draws; false when nothing shows.</summary>
    public static bool FitPart(Crop part, ref Vector2 tl, ref Vector2 bl, ref Vector2 br, ref Vector2 tr, bool flipX, bool flipY, float fill,
        out float u0, out float v0, out float u1, out float v1)
    {
        u0 = 0; u1 = 1; v0 = 0; v1 = 1;
        float fx0 = flipX ? 1 - part.X1 : part.X0, fx1 = flipX ? 1 - part.X0 : part.X1;
        float fy0 = flipY ? 1 - part.Y1 : part.Y0, fy1 = flipY ? 1 - part.Y0 : part.Y1;
        if (fill < 1)
        {
            if (fx0 >= fill) return false;
            if (fx1 > fill) { u1 = (fill - fx0) / (fx1 - fx0); fx1 = fill; }
        }
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        if (fx0 <= 0 && fy0 <= 0 && fx1 >= 1 && fy1 >= 1) return true;
        // corners are an affine image of the unit square (the quads are parallelograms)
        var o = tl; var ex = tr - tl; var ey = bl - tl;
        tl = o + ex * fx0 + ey * fy0; bl = o + ex * fx0 + ey * fy1; br = o + ex * fx1 + ey * fy1; tr = o + ex * fx1 + ey * fy0;
        return true;
    }

    /// <summary>A textured quad in target pixels, corners given top-left, bottom-left, bottom-right, top-right.</summary>
    /// <summary>A drawn quad or line of text, as the bench replays it in a bare raylib loop.</summary>
    public readonly record struct Drawn(Texture2D Texture, Vector2 Tl, Vector2 Bl, Vector2 Br, Vector2 Tr, float U0, float V0, float U1, float V1, EColor Color,
        Font Font = default, string Text = null, Vector2 Origin = default, float Angle = 0, float Px = 0);

    /// <summary>When set, every quad and text line drawn is added to it (for the bench).</summary>
    public static List<Drawn> Recording;

    public static void Quad(Texture2D tex, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, EColor color)
    {
        Recording?.Add(new Drawn(tex, tl, bl, br, tr, u0, v0, u1, v1, color));
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(B(color.r), B(color.g), B(color.b), B(color.a));
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
