namespace SalonDay.Desktop.Art;

/// <summary>Pixels of one sprite: RGBA, 8 bits each, straight (not premultiplied) alpha, rows top down.</summary>
public sealed class RasterImage
{
    public readonly int Width, Height;
    public readonly byte[] Pixels;
    /// <summary>True for the magenta stand-in drawn when the art is missing or broken.</summary>
    public readonly bool IsPlaceholder;
    /// <summary>The part of the sprite's full picture these pixels are (a trimmed transparent border).</summary>
    public Crop Part { get; init; } = Crop.Full;

    public RasterImage(int width, int height, byte[] pixels, bool isPlaceholder = false)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Width = width; Height = height; Pixels = pixels; IsPlaceholder = isPlaceholder;
    }

    public (byte r, byte g, byte b, byte a) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Cuts away the fully transparent border (keeping a margin so filtering at the edge reads
    /// the same pixels as before) when that saves a good part of the area: face layers share one
    /// canvas, and drawing their empty space costs most of a frame on software GL.</summary>
    public RasterImage TrimTransparent(int margin = 2, float worthBelow = 0.75f)
    {
        if (IsPlaceholder) return this;
        var bounds = TrimBounds(Pixels, Width, Height, margin, worthBelow);
        if (bounds == null) return this;
        var (x0, y0, x1, y1) = bounds.Value;
        int w = x1 - x0, h = y1 - y0;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++) Buffer.BlockCopy(Pixels, ((y0 + y) * Width + x0) * 4, px, y * w * 4, w * 4);
        return new RasterImage(w, h, px)
        {
            Part = new Crop(x0 / (float)Width, y0 / (float)Height, x1 / (float)Width, y1 / (float)Height),
        };
    }

    /// <summary>The rectangle <see cref="TrimTransparent"/> keeps (x1, y1 exclusive), or null when
    /// cutting is not worth it.</summary>
    public static (int x0, int y0, int x1, int y1)? TrimBounds(ReadOnlySpan<byte> px, int width, int height, int margin, float worthBelow)
    {
        if (width < 8 || height < 8) return null;
        int top = -1, bottom = -1, left = width, right = -1;
        for (int y = 0; y < height; y++)
        {
            int row = y * width * 4;
            int first = -1, last = -1;
            for (int x = 0; x < width; x++) if (px[row + x * 4 + 3] != 0) { first = x; break; }
            if (first < 0) continue;
            for (int x = width - 1; x >= first; x--) if (px[row + x * 4 + 3] != 0) { last = x; break; }
            if (top < 0) top = y;
            bottom = y;
            if (first < left) left = first;
            if (last > right) right = last;
        }
        if (top < 0) { top = bottom = 0; left = right = 0; } // nothing visible: keep a speck
        int x0 = Math.Max(0, left - margin), y0 = Math.Max(0, top - margin);
        int x1 = Math.Min(width, right + 1 + margin), y1 = Math.Min(height, bottom + 1 + margin);
        if ((x1 - x0) * (long)(y1 - y0) > worthBelow * width * (long)height) return null;
        return (x0, y0, x1, y1);
    }

    /// <summary>A loud magenta checker, so missing art is seen at once and never mistaken for real art.</summary>
    public static RasterImage Placeholder()
    {
        const int size = 32, cell = 8;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool dark = ((x / cell) + (y / cell)) % 2 == 0;
                int i = (y * size + x) * 4;
                px[i] = dark ? (byte)200 : (byte)255; px[i + 1] = 0; px[i + 2] = dark ? (byte)200 : (byte)255; px[i + 3] = 255;
            }
        return new RasterImage(size, size, px, true);
    }
}

/// <summary>A rectangle of a sprite's picture in fractions of its size, x to the right, y down.</summary>
public readonly record struct Crop(float X0, float Y0, float X1, float Y1)
{
    public static readonly Crop Full = new(0, 0, 1, 1);
    public bool IsFull => X0 <= 0 && Y0 <= 0 && X1 >= 1 && Y1 >= 1;
}
