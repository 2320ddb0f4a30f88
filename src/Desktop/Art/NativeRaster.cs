using SkiaSharp;

namespace SalonDay.Desktop.Art;

/// <summary>
/// A sprite's pixels on their way to a texture, kept in native memory (straight RGBA, rows top down):
/// a scene's art passes through by the megabyte, and on the managed heap every picture would stay as
/// garbage beside its uploaded copy until the collector came. Dispose once uploaded.
/// </summary>
public sealed class NativeRaster : IDisposable
{
    SKBitmap _bitmap;
    readonly RasterImage _managed;

    public int Width { get; }
    public int Height { get; }
    public bool IsPlaceholder => _managed?.IsPlaceholder ?? false;
    /// <summary>The part of the sprite's full picture these pixels are (a trimmed transparent border).</summary>
    public Crop Part { get; private init; } = Crop.Full;
    public long Bytes => 4L * Width * Height;

    /// <summary>Takes the bitmap (straight-alpha RGBA, rows packed).</summary>
    public NativeRaster(SKBitmap bitmap)
    {
        if (bitmap.ColorType != SKColorType.Rgba8888 || bitmap.RowBytes != bitmap.Width * 4) throw new ArgumentException("expected packed RGBA rows");
        _bitmap = bitmap; Width = bitmap.Width; Height = bitmap.Height;
    }

    /// <summary>Takes the bitmap, which is the part <paramref name="part"/> of the sprite's whole picture.</summary>
    public NativeRaster(SKBitmap bitmap, Crop part) : this(bitmap) { Part = part; }

    internal SKBitmap Bitmap => _bitmap;

    /// <summary>Small managed pictures (the placeholder) pass through as they are.</summary>
    public NativeRaster(RasterImage image)
    {
        _managed = image; Width = image.Width; Height = image.Height; Part = image.Part;
    }

    /// <summary>Runs <paramref name="use"/> on the first pixel; the rest follow row by row.</summary>
    public unsafe T With<T>(Func<IntPtr, T> use)
    {
        if (_managed != null)
            fixed (byte* p = _managed.Pixels) return use((IntPtr)p);
        ObjectDisposedException.ThrowIf(_bitmap == null, this);
        return use(_bitmap.GetPixels());
    }

    /// <summary>The same cut as <see cref="RasterImage.TrimTransparent"/>; returns this one when no cut is
    /// worth it, else a new raster (this one is then disposed).</summary>
    public NativeRaster TrimTransparent(int margin = 2, float worthBelow = 0.75f)
    {
        if (Part != Crop.Full) return this; // a cut already (its margin is kept)
        if (_managed != null) return IsPlaceholder ? this : new NativeRaster(_managed.TrimTransparent(margin, worthBelow));
        ObjectDisposedException.ThrowIf(_bitmap == null, this);
        var cut = Cut(_bitmap, margin, worthBelow);
        if (cut == null) return this;
        Dispose();
        return cut;
    }

    /// <summary>The trimmed copy of a straight-alpha bitmap, or null when no cut is worth it; the bitmap
    /// itself is left as it is (the art cache writes the whole picture to its file).</summary>
    public static unsafe NativeRaster Cut(SKBitmap bitmap, int margin = 2, float worthBelow = 0.75f)
    {
        int width = bitmap.Width, height = bitmap.Height;
        var src = new ReadOnlySpan<byte>((void*)bitmap.GetPixels(), width * height * 4);
        var bounds = RasterImage.TrimBounds(src, width, height, margin, worthBelow);
        if (bounds == null) return null;
        var (x0, y0, x1, y1) = bounds.Value;
        int w = x1 - x0, h = y1 - y0;
        var cut = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var dst = new Span<byte>((void*)cut.GetPixels(), w * h * 4);
        for (int y = 0; y < h; y++) src.Slice(((y0 + y) * width + x0) * 4, w * 4).CopyTo(dst.Slice(y * w * 4, w * 4));
        return new NativeRaster(cut) { Part = new Crop(x0 / (float)width, y0 / (float)height, x1 / (float)width, y1 / (float)height) };
    }

    /// <summary>Byte for byte, with its part (SKBitmap.Copy may premultiply, which blacks out the colour
    /// bled into clear pixels).</summary>
    public unsafe NativeRaster Copy()
    {
        if (_managed != null) return new NativeRaster(_managed);
        ObjectDisposedException.ThrowIf(_bitmap == null, this);
        var copy = new SKBitmap(_bitmap.Info);
        Buffer.MemoryCopy((void*)_bitmap.GetPixels(), (void*)copy.GetPixels(), Bytes, Bytes);
        return new NativeRaster(copy, Part);
    }

    /// <summary>The whole <paramref name="fullW"/> x <paramref name="fullH"/> picture this is a cut of
    /// (this one, disposed, when it is a cut; else this one): what was cut away is all clear.</summary>
    public unsafe NativeRaster Whole(int fullW, int fullH)
    {
        if (Part == Crop.Full) return this;
        ObjectDisposedException.ThrowIf(_bitmap == null && _managed == null, this);
        int x0 = (int)MathF.Round(Part.X0 * fullW), y0 = (int)MathF.Round(Part.Y0 * fullH);
        var whole = new SKBitmap(new SKImageInfo(fullW, fullH, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var to = whole.GetPixels();
        new Span<byte>((void*)to, fullW * fullH * 4).Clear();
        int w = Width, h = Height;
        With(p =>
        {
            var src = new ReadOnlySpan<byte>((void*)p, w * h * 4);
            var dst = new Span<byte>((void*)to, fullW * fullH * 4);
            for (int y = 0; y < h; y++) src.Slice(y * w * 4, w * 4).CopyTo(dst.Slice(((y0 + y) * fullW + x0) * 4, w * 4));
            return 0;
        });
        Dispose();
        return new NativeRaster(whole);
    }

    /// <summary>A managed copy (tests, and the few callers that want one).</summary>
    public unsafe RasterImage ToRasterImage()
    {
        if (_managed != null) return _managed;
        var px = new byte[Width * Height * 4];
        new ReadOnlySpan<byte>((void*)_bitmap.GetPixels(), px.Length).CopyTo(px);
        return new RasterImage(Width, Height, px) { Part = Part };
    }

    public void Dispose()
    {
        _bitmap?.Dispose();
        _bitmap = null;
    }
}
