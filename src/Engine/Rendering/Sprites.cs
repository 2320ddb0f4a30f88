using System.Numerics;

namespace SalonDay.Engine;

/// <summary>A picture by name. Size is in world units; pivot is a fraction of the size, y from the bottom.</summary>
public sealed class Sprite
{
    public readonly string name;
    /// <summary>Unique key of the art ("spa/pimple5"); the name is what the game compares.</summary>
    public readonly string key;
    public readonly Vector2 size;
    public readonly Vector2 pivot;
    public readonly bool placeholder;
    public Sprite(string key, string name, Vector2 size, Vector2 pivot, bool placeholder = false)
    { this.key = key; this.name = name; this.size = size; this.pivot = pivot; this.placeholder = placeholder; }
    public override string ToString() => name;
}

public interface ISpriteSource
{
    /// <summary>By key ("spa/pimple5") or, when unique, by bare name ("on").</summary>
    Sprite Get(string keyOrName);
    bool Has(string keyOrName);
}

/// <summary>Used when no art is loaded: any name gives a 1 x 1 placeholder, and says so once.</summary>
public sealed class FallbackSprites : ISpriteSource
{
    readonly DebugLog _log;
    readonly Dictionary<string, Sprite> _made = new();
    public FallbackSprites(DebugLog log) { _log = log; }
    public bool Has(string n) => false;
    public Sprite Get(string keyOrName)
    {
        if (keyOrName == null) return null;
        if (_made.TryGetValue(keyOrName, out var s)) return s;
        _log.Error($"sprite '{keyOrName}' not found");
        var name = keyOrName.Contains('/') ? keyOrName[(keyOrName.LastIndexOf('/') + 1)..] : keyOrName;
        return _made[keyOrName] = new Sprite(keyOrName, name, Vector2.One, new Vector2(0.5f, 0.5f), true);
    }
}

/// <summary>Orthographic camera looking at the world: 10 units tall, centred on its position.</summary>
public sealed class Camera
{
    public Vector2 position = Vector2.Zero;
    public float orthographicSize = 5f;
    /// <summary>Pixel size of the play area (letterboxing is outside it).</summary>
    public float pixelWidth = 540, pixelHeight = 960;

    public float PixelsPerUnit => pixelHeight / (2 * orthographicSize);

    /// <summary>Screen pixels (y down, origin top left of the play area) to world units (y up).</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(position.X + (screen.X - pixelWidth / 2) / ppu, position.Y - (screen.Y - pixelHeight / 2) / ppu);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(pixelWidth / 2 + (world.X - position.X) * ppu, pixelHeight / 2 - (world.Y - position.Y) * ppu);
    }

    public float HalfWidth => orthographicSize * pixelWidth / pixelHeight;
}

/// <summary>Draws a sprite at its object's transform.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
    public int sortingOrder;
    /// <summary>Draw size override in world units (before scale); zero means the sprite's own size.</summary>
    public Vector2 size;

    public Vector2 DrawSize => size != Vector2.Zero ? size : sprite?.size ?? Vector2.Zero;

    /// <summary>The four corners in world space, bottom-left first, counter-clockwise.</summary>
    public void WorldCorners(Span<Vector2> corners)
    {
        var sz = DrawSize;
        var piv = sprite?.pivot ?? new Vector2(0.5f, 0.5f);
        float x0 = -piv.X * sz.X, y0 = -piv.Y * sz.Y, x1 = x0 + sz.X, y1 = y0 + sz.Y;
        var m = transform.localToWorldMatrix;
        corners[0] = V(x0, y0, m); corners[1] = V(x1, y0, m); corners[2] = V(x1, y1, m); corners[3] = V(x0, y1, m);
    }

    static Vector2 V(float x, float y, Matrix4x4 m) { var p = Vector3.Transform(new Vector3(x, y, 0), m); return new Vector2(p.X, p.Y); }

    public Bounds2 bounds
    {
        get { Span<Vector2> c = stackalloc Vector2[4]; WorldCorners(c); return Bounds2.FromPoints(c); }
    }
}
