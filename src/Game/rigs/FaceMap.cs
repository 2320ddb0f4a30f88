using System.Numerics;

namespace SalonDay.Game;

/// <summary>
/// Where the regions of the girl's face are, in art px of the face canvas (540 x 720, y down), as the
/// face and makeup art draw them: the skin (inside the outline, below the fringe, clear of the eyes and
/// the mouth), the lips, the two cheeks and the two upper lash lines. Hotspots are laid on an even square
/// grid over a region, in the face rig's local units, so a holder placed at the face's transform (at
/// any scale) lines up with the art.
/// </summary>
public static class FaceMap
{
    /// <summary>A region: what lies inside it (px), the px box the grid walks, and the spacings
    /// (world units at scale 1) the search for a grid tries between.</summary>
    public sealed record Region(string name, Func<Vector2, bool> contains, Vector2 boxMin, Vector2 boxMax, float minSpacing, float maxSpacing)
    {
        /// <summary>A faster walk of the same grid for a large region: (spacing, phase, points or null,
        /// enough) to the number of points found, stopping at enough.</summary>
        public Func<float, float, List<Vector2>, int, int> fastGrid { get; init; }
    }

    /// <summary>Points in the rig's local units; spacing and hotspot size in world units at the given scale.</summary>
    public readonly record struct Layout(IReadOnlyList<Vector2> points, float spacing, float hotspotSize);

    // ---------------------------------------------------------------- skin

    // the face outline and the fringe's lower edge, as drawn by the face art
    static readonly Vector2[] Outline = Bezier(new Vector2(270, 102), new[]
    {
        (new Vector2(352, 102), new Vector2(418, 156), new Vector2(421, 250)),
        (new Vector2(424, 320), new Vector2(414, 376), new Vector2(386, 418)),
        (new Vector2(358, 458), new Vector2(316, 480), new Vector2(270, 480)),
        (new Vector2(224, 480), new Vector2(182, 458), new Vector2(154, 418)),
        (new Vector2(126, 376), new Vector2(116, 320), new Vector2(119, 250)),
        (new Vector2(122, 156), new Vector2(188, 102), new Vector2(270, 102)),
    });

    static readonly Vector2[] BelowFringe = Concat(
        new[] { new Vector2(440, 250), new Vector2(420, 250) },
        Bezier(new Vector2(420, 250), new[]
        {
            (new Vector2(412, 192), new Vector2(392, 160), new Vector2(360, 146)),
            (new Vector2(320, 130), new Vector2(272, 140), new Vector2(240, 166)),
            (new Vector2(220, 183), new Vector2(204, 202), new Vector2(192, 224)),
            (new Vector2(186, 212), new Vector2(176, 206), new Vector2(164, 206)),
            (new Vector2(146, 216), new Vector2(130, 236), new Vector2(122, 262)),
        }),
        new[] { new Vector2(100, 262), new Vector2(100, 540), new Vector2(440, 540) });

    /// <summary>Kept free of skin hotspots: the eyes (with their lids and lashes) and the mouth (ellipses: centre, radii).</summary>
    static readonly (Vector2 c, Vector2 r)[] Free =
    {
        (new Vector2(205, 305), new Vector2(54, 48)),
        (new Vector2(335, 305), new Vector2(54, 48)),
        (new Vector2(270, 415), new Vector2(48, 26)),
    };

    /// <summary>How far in from the outline and the fringe a skin hotspot's centre stays (px), so a tool
    /// resting at the side never touches one.</summary>
    public const float EdgeInset = 16f;

    public static bool IsSkin(Vector2 px)
    {
        if (!Inside(Outline, px) || !Inside(BelowFringe, px)) return false;
        foreach (var (c, r) in Free)
            if (InEllipse(px, c, r)) return false;
        return Distance(Outline, px) >= EdgeInset && Distance(BelowFringe, px) >= EdgeInset * 0.5f;
    }

    public static readonly Region Skin = new("skin", IsSkin, new(110, 100), new(430, 482), 0.08f, 0.4f) { fastGrid = SkinGrid };

    /// <summary>The skin's grid points, as <see cref="IsSkin"/> finds them point by point, but each row's
    /// outline crossings are found once, and a distance test stops at the first edge too near.</summary>
    static int SkinGrid(float spacing, float phase, List<Vector2> into, int enough)
    {
        int n = 0;
        float step = spacing * FaceRig.PxPerUnit;
        float off = phase * step;
        List<float> outline = new(), fringe = new();
        List<(Vector2 a, Vector2 b)> outlineEdges = new(), fringeEdges = new();
        for (float y = 100 + off; y < 482; y += step)
        {
            Crossings(Outline, y, outline);
            Crossings(BelowFringe, y, fringe);
            if (outline.Count == 0 || fringe.Count == 0) continue;
            EdgesNear(Outline, y, EdgeInset, outlineEdges);
            EdgesNear(BelowFringe, y, EdgeInset * 0.5f, fringeEdges);
            for (float x = 110 + off; x < 430; x += step)
            {
                var px = new Vector2(x, y);
                if (!Odd(outline, x) || !Odd(fringe, x) || InFree(px)) continue;
                if (Near(outlineEdges, px, EdgeInset) || Near(fringeEdges, px, EdgeInset * 0.5f)) continue;
                into?.Add(FaceRig.Local(px));
                if (++n >= enough) return n;
            }
        }
        return n;
    }

    static bool InFree(Vector2 px)
    {
        foreach (var (c, r) in Free)
            if (InEllipse(px, c, r)) return true;
        return false;
    }

    // ---------------------------------------------------------------- makeup regions

    /// <summary>The lips of the smiling mouth: upper edge, then lower edge back.</summary>
    public static readonly Vector2[] LipsOutline =
    {
        new(228, 397), new(240, 399), new(254, 400), new(264, 403), new(270, 405), new(276, 403), new(286, 400), new(300, 399), new(312, 397),
        new(305, 409), new(296, 420), new(284, 429), new(270, 432), new(256, 429), new(244, 420), new(235, 409),
    };

    /// <summary>Hotspot centres stay this far inside the lips (px).</summary>
    public const float LipsInset = 3f;

    public static bool IsLips(Vector2 px) => Inside(LipsOutline, px) && Distance(LipsOutline, px) >= LipsInset;

    public static readonly Region Lips = new("lips", IsLips, new(226, 394), new(316, 436), 0.02f, 0.2f);

    /// <summary>The cheeks, where blush goes (centre, radii): screen left and screen right.</summary>
    public static readonly (Vector2 c, Vector2 r)[] CheekEllipses =
    {
        (new Vector2(180, 386), new Vector2(38, 26)),
        (new Vector2(360, 386), new Vector2(38, 26)),
    };

    public static bool IsCheek(Vector2 px)
    {
        foreach (var (c, r) in CheekEllipses)
            if (InEllipse(px, c, r)) return true;
        return false;
    }

    public static readonly Region Cheeks = new("cheeks", IsCheek, new(140, 358), new(400, 414), 0.02f, 0.3f);

    /// <summary>The upper lash lines from the inner to the outer corner, along the top lid of the open eyes.</summary>
    public static readonly Vector2[][] LashLines =
    {
        new Vector2[] { new(252, 303), new(249, 289), new(240, 276), new(226, 267), new(206, 263), new(186, 268), new(172, 277), new(163, 290), new(158, 307) },
        new Vector2[] { new(288, 303), new(291, 289), new(300, 276), new(314, 267), new(334, 263), new(354, 268), new(368, 277), new(377, 290), new(382, 307) },
    };

    /// <summary>The lash band reaches this far above the lid line and this far below it (px).</summary>
    public const float LashAbove = 14f, LashBelow = 2f;

    /// <summary>In the band along a lash line: above the line (lashes grow up) by at most
    /// <see cref="LashAbove"/>, below it by at most <see cref="LashBelow"/>.</summary>
    public static bool IsLashLine(Vector2 px)
    {
        for (int i = 0; i < LashLines.Length; i++)
        {
            var line = LashLines[i];
            // clearly farther than the band from the line's box (1 px spare for rounding): farther from the line
            var (lo, hi) = LashBoxes[i];
            if (px.X < lo.X - LashAbove - 1 || px.X > hi.X + LashAbove + 1 || px.Y < lo.Y - LashAbove - 1 || px.Y > hi.Y + LashAbove + 1) continue;
            float d = PolylineDistance(line, px, out var onLine);
            if (d > LashAbove) continue;
            // above the lid means nearer the eye's top, away from its centre
            var centre = new Vector2((line[0].X + line[^1].X) / 2, 320);
            bool outward = Vector2.Dot(px - onLine, onLine - centre) >= 0;
            if (outward ? d <= LashAbove : d <= LashBelow) return true;
        }
        return false;
    }

    static readonly (Vector2 lo, Vector2 hi)[] LashBoxes = Boxes(LashLines);

    static (Vector2, Vector2)[] Boxes(Vector2[][] lines)
    {
        var boxes = new (Vector2, Vector2)[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            Vector2 lo = lines[i][0], hi = lo;
            foreach (var p in lines[i]) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
            boxes[i] = (lo, hi);
        }
        return boxes;
    }

    public static readonly Region LashBand = new("lash lines", IsLashLine, new(140, 245), new(400, 312), 0.02f, 0.3f);

    // ---------------------------------------------------------------- laying hotspots

    /// <summary>At least <paramref name="count"/> points of the region on the widest square grid that
    /// gives that many; <paramref name="phase"/> (0..1 of a cell) shifts the grid so holders do not
    /// share spots. The hotspot size keeps a tip of <paramref name="tip"/> (world units) centred on one
    /// hotspot clear of its neighbours: (tip + size) / 2 &lt; spacing. <paramref name="scale"/> is the
    /// face's scale in the world.</summary>
    public static Layout Lay(Region region, int count, float phase, float tip, float scale = 1f)
    {
        // worked out once a process: the scenes are built again on every visit
        lock (Laid)
            foreach (var l in Laid)
                if (l.Region == region.name && l.Count == count && l.Phase.Equals(phase) && l.Tip.Equals(tip) && l.Scale.Equals(scale)) return l.Layout;
        // the grid spacing (world units at scale 1) shrinks until enough points fit
        float lo = region.minSpacing, hi = region.maxSpacing;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) / 2;
            float was = lo, wasHi = hi;
            if (Grid(region, mid, phase, null, count) >= count) lo = mid; else hi = mid;
            // the halves no longer move (floats run out of digits first): every further step is this one
            if (lo == was && hi == wasHi) break;
        }
        float spacing = lo;
        var pts = new List<Vector2>();
        Grid(region, spacing, phase, pts, int.MaxValue);
        while (pts.Count < count) { spacing *= 0.995f; pts.Clear(); Grid(region, spacing, phase, pts, int.MaxValue); }
        float worldSpacing = spacing * scale;
        // a face drawn small may have its hotspots closer than the tip is wide: they still get a size
        float size = Math.Min(0.16f, 2 * worldSpacing - tip - 0.02f);
        if (size <= 0) size = 0.5f * worldSpacing;
        var layout = new Layout(pts, worldSpacing, size);
        lock (Laid) Laid.Add(new LaidOut(region.name, count, phase, tip, scale, layout));
        return layout;
    }

    // a short list of classes: a dictionary keyed by a tuple of floats is compiled at the first
    // makeup scene of every run, and there are a handful of layouts
    sealed record LaidOut(string Region, int Count, float Phase, float Tip, float Scale, Layout Layout);
    static readonly List<LaidOut> Laid = new();

    /// <summary>The region's points on the grid (into <paramref name="into"/> when given), counted up to <paramref name="enough"/>.</summary>
    static int Grid(Region region, float spacing, float phase, List<Vector2> into, int enough)
    {
        if (region.fastGrid != null) return region.fastGrid(spacing, phase, into, enough);
        int n = 0;
        float step = spacing * FaceRig.PxPerUnit;
        float off = phase * step;
        for (float y = region.boxMin.Y + off; y < region.boxMax.Y; y += step)
            for (float x = region.boxMin.X + off; x < region.boxMax.X; x += step)
            {
                var px = new Vector2(x, y);
                if (!region.contains(px)) continue;
                into?.Add(FaceRig.Local(px));
                if (++n >= enough) return n;
            }
        return n;
    }

    // ---------------------------------------------------------------- geometry

    static bool InEllipse(Vector2 p, Vector2 c, Vector2 r) => ((p - c) / r).LengthSquared() < 1;

    /// <summary>Where the row crosses the polygon's edges, by the same sum <see cref="Inside"/> uses.</summary>
    static void Crossings(Vector2[] poly, float y, List<float> xs)
    {
        xs.Clear();
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            if ((a.Y > y) != (b.Y > y)) xs.Add((b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X);
        }
    }

    static bool Odd(List<float> crossings, float x)
    {
        bool inside = false;
        foreach (var c in crossings) if (x < c) inside = !inside;
        return inside;
    }

    /// <summary>The edges whose height range comes within <paramref name="limit"/> of the row (the margin
    /// covers rounding): no other edge can be that near a point of the row.</summary>
    static void EdgesNear(Vector2[] poly, float y, float limit, List<(Vector2, Vector2)> edges)
    {
        edges.Clear();
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j]; var b = poly[i];
            if (Math.Min(a.Y, b.Y) - y > limit + 1 || y - Math.Max(a.Y, b.Y) > limit + 1) continue;
            edges.Add((a, b));
        }
    }

    /// <summary>Some edge lies closer than <paramref name="limit"/> (the test distance &gt;= limit, turned round).</summary>
    static bool Near(List<(Vector2 a, Vector2 b)> edges, Vector2 p, float limit)
    {
        foreach (var (a, b) in edges)
        {
            if (Math.Min(a.X, b.X) - p.X > limit + 1 || p.X - Math.Max(a.X, b.X) > limit + 1) continue;
            if (SegmentDistance(a, b, p, out _) < limit) return true;
        }
        return false;
    }

    static Vector2[] Concat(params Vector2[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var all = new Vector2[n];
        n = 0;
        foreach (var p in parts) { p.CopyTo(all, n); n += p.Length; }
        return all;
    }

    static Vector2[] Bezier(Vector2 start, (Vector2 c1, Vector2 c2, Vector2 end)[] curves, int steps = 12)
    {
        var pts = new List<Vector2> { start };
        var p0 = start;
        foreach (var (c1, c2, end) in curves)
        {
            for (int i = 1; i <= steps; i++)
            {
                float t = i / (float)steps, u = 1 - t;
                pts.Add(u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * end);
            }
            p0 = end;
        }
        return pts.ToArray();
    }

    static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Distance to the closed outline.</summary>
    static float Distance(Vector2[] poly, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++) best = Math.Min(best, SegmentDistance(poly[j], poly[i], p, out _));
        return best;
    }

    static float PolylineDistance(Vector2[] line, Vector2 p, out Vector2 nearest)
    {
        float best = float.MaxValue;
        nearest = line[0];
        for (int i = 1; i < line.Length; i++)
        {
            float d = SegmentDistance(line[i - 1], line[i], p, out var q);
            if (d < best) { best = d; nearest = q; }
        }
        return best;
    }

    static float SegmentDistance(Vector2 a, Vector2 b, Vector2 p, out Vector2 nearest)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        nearest = a + t * ab;
        return Vector2.Distance(p, nearest);
    }
}
