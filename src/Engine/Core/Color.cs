/*
 * Holds a colour as four floats and a 2D box as two corners, both plain values with no shared
 * state. Colour arithmetic works channel by channel, alpha included, and clamps nothing, so
 * results may leave 0..1. Box tests count the edges as inside.
 */
using System.Globalization;
using System.Numerics;

namespace SalonDay.Engine;

/// <summary>Linear RGBA colour, components 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color magenta = new(1, 0, 1, 1);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        // The '#' is optional, because only leading ones are stripped before the length check.
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"bad colour '{hex}'");
        // Reads two hex digits from position i and scales them to 0..1: "80" is 128, giving about
        // 0.502.
        float C(int i) => int.Parse(s.Substring(i, 2), NumberStyles.HexNumber) / 255f;
        return new Color(C(0), C(2), C(4), s.Length == 8 ? C(6) : 1f);
    }

    /// <summary>
    /// t is not limited to 0..1: going from 0 to 1 with t = 1.5 gives 1.5.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}

/// <summary>Axis-aligned rectangle in world units.</summary>
public readonly struct Bounds2
{
    public readonly Vector2 Min, Max;
    public Bounds2(Vector2 min, Vector2 max) { Min = min; Max = max; }
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    /// <summary>
    /// Boxes that only touch overlap too: x ranges 0..1 and 1..2 meet at 1.
    /// </summary>
    public bool Overlaps(in Bounds2 o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;

    public static Bounds2 FromPoints(ReadOnlySpan<Vector2> pts)
    {
        // Starting from the first point keeps the origin out of the box; an empty span throws
        // here.
        var min = pts[0]; var max = pts[0];
        for (int i = 1; i < pts.Length; i++) { min = Vector2.Min(min, pts[i]); max = Vector2.Max(max, pts[i]); }
        return new Bounds2(min, max);
    }
}
