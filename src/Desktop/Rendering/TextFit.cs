using System.Text;

namespace SalonDay.Desktop.Rendering;

/// <summary>
/// Lays a text out in its box so that it never leaves it: it wraps onto as many lines as the box's
/// height holds at the text's own size (a box one line high keeps it on one line), and shrinks when
/// the words would not fit otherwise. A label on a pill therefore stays on one line at every window
/// size, where the font's pixel rounding would otherwise push its last word onto a second line.
/// </summary>
public static class TextFit
{
    public const float LineHeight = 1.12f;
    /// <summary>Below this share of its size a text stops shrinking (and is allowed to overflow).</summary>
    public const float MinShare = 0.4f;
    // fonts load in size steps, so the final size may measure a little wider than the one we measured with
    const float Slack = 0.97f;

    /// <summary>Fills <paramref name="lines"/> and returns the size to draw at. <paramref name="measure"/>
    /// gives a string's width at a size; <paramref name="pad"/> is kept free on each side (an outline).</summary>
    public static float Fit(string text, float px, float maxW, float maxH, float pad, Func<string, float, float> measure, List<string> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text) || px <= 0) return px;
        var paras = text.Replace("\r\n", "\n").Split('\n');
        int allowed = Math.Max(paras.Length, Math.Max(1, (int)MathF.Floor((maxH + 0.5f) / (px * LineHeight))));
        float avail = Math.Max(1, (maxW - 2 * pad) * Slack);
        float size = px, floor = px * MinShare;
        var sb = new StringBuilder();
        for (int step = 0; step < 30; step++)
        {
            Wrap(paras, size, avail, measure, lines, sb);
            float widest = 0;
            foreach (var l in lines) widest = Math.Max(widest, measure(l, size));
            if (lines.Count <= allowed && widest <= avail) return size;
            // too wide on its lines: scale to the widest; too many lines: step down and wrap again
            float k = lines.Count > allowed ? 0.94f : Math.Clamp(avail / widest, 0.5f, 0.985f);
            if (size <= floor) return size;
            size = Math.Max(floor, size * k);
        }
        return size;
    }

    /// <summary>Greedy word wrap; explicit line breaks are kept; a word wider than the box stays whole.</summary>
    static void Wrap(string[] paras, float px, float maxW, Func<string, float, float> measure, List<string> lines, StringBuilder sb)
    {
        lines.Clear();
        foreach (var para in paras)
        {
            sb.Clear();
            foreach (var word in para.Split(' '))
            {
                if (sb.Length == 0) { sb.Append(word); continue; }
                if (measure(sb + " " + word, px) <= maxW) { sb.Append(' ').Append(word); continue; }
                lines.Add(sb.ToString());
                sb.Clear().Append(word);
            }
            lines.Add(sb.ToString());
        }
    }
}
