namespace SalonDay.Desktop.Art;

/// <summary>Pixels of one sprite: RGBA, 8 bits each, straight (not premultiplied) alpha, rows top down.</summary>
public sealed class RasterImage
{
    public readonly int Width, Height;
    public readonly byte[] Pixels;
    /// <summary>True for the magenta stand-in drawn when the art is missing or broken.</summary>
    public readonly bool IsPlaceholder;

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
