using System.Numerics;
using SalonDay.Desktop.Rendering;
using SalonDay.Engine;
using SalonDay.Tests.Shell;
using SkiaSharp;
using Xunit;

namespace SalonDay.Tests.Feel;

/// <summary>Labels stay inside their boxes: one line where the box is one line high, shrunk rather
/// than spilling, and still big enough to read, at the window sizes players use.</summary>
public class LabelFitTests
{
    // a fixed-pitch stand-in: every character is half the size wide
    static float Mono(string s, float px) => s.Length * px * 0.5f;

    [Fact]
    public void A_one_line_box_keeps_its_words_on_one_line_and_shrinks_only_as_much_as_needed()
    {
        var lines = new List<string>();
        // "Match Mode" at 34 px is 170 wide; the box is 150 wide and one line high
        float size = TextFit.Fit("Match Mode", 34, 150, 40, 0, Mono, lines);
        Assert.Equal(new[] { "Match Mode" }, lines);
        Assert.True(Mono("Match Mode", size) <= 150, $"{Mono("Match Mode", size)} wide at {size}");
        Assert.True(size > 34 * 0.8f, $"shrank too far: {size}");

        // fits already: untouched
        Assert.Equal(20f, TextFit.Fit("Spa", 20, 150, 40, 0, Mono, lines));
        Assert.Equal(new[] { "Spa" }, lines);

        // an outline needs room on both sides
        float outlined = TextFit.Fit("Match Mode", 34, 150, 40, 6, Mono, lines);
        Assert.True(Mono("Match Mode", outlined) <= 150 - 12, $"outline not kept inside: {outlined}");
    }

    [Fact]
    public void A_tall_box_wraps_at_full_size_and_shrinks_only_when_its_lines_run_out()
    {
        var lines = new List<string>();
        const string body = "We keep your salon safe and your progress on this device";
        float size = TextFit.Fit(body, 20, 200, 200, 0, Mono, lines);
        Assert.Equal(20f, size);
        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.True(Mono(l, 20) <= 200, l));

        // the same words in a box two lines high: smaller, on at most two lines, none too wide
        size = TextFit.Fit(body, 20, 200, 2 * 20 * TextFit.LineHeight, 0, Mono, lines);
        Assert.True(size < 20);
        Assert.InRange(lines.Count, 1, 2);
        Assert.All(lines, l => Assert.True(Mono(l, size) <= 200, l));

        // explicit breaks are kept even in a short box
        TextFit.Fit("Girl\nDress Up", 20, 400, 10, 0, Mono, lines);
        Assert.Equal(new[] { "Girl", "Dress Up" }, lines);
    }

    static readonly string FontPath = Path.Combine(SalonDay.Desktop.AssetPaths.Root, "fonts", "Comfortaa-Bold.ttf");

    /// <summary>The screens with labels (the dress-ups speak in icons only).</summary>
    public static TheoryData<int> Screens() => new() { 1, 2, 3, 4, 5, 6, 7, 8, 11, 12, 13 };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_label_of_a_built_screen_fits_its_box_readably_at_small_middle_and_large_windows(int scene)
    {
        var h = GameRig.Launch(scene: scene);
        h.Step();
        using var face = SKTypeface.FromFile(FontPath);
        Assert.NotNull(face);
        using var font = new SKFont(face);
        float Measure(string s, float px) { font.Size = px; return font.MeasureText(s); }

        var texts = h.World.AllObjects().Where(g => !g.IsDestroyed).Select(g => g.GetComponent<Text>()).Where(t => t != null && !string.IsNullOrEmpty(t.text)).ToList();
        Assert.NotEmpty(texts);
        var lines = new List<string>();
        Span<Vector2> c = stackalloc Vector2[4];
        // play-area heights of a 287, 516 and 1148 px wide window
        foreach (int areaH in new[] { 510, 918, 2040 })
        {
            float pxPerWorld = areaH / 10f;
            foreach (var t in texts)
            {
                var rt = t.GetComponent<RectTransform>();
                rt.WorldCorners(c);
                float hWorld = Vector2.Distance(c[0], c[3]), wWorld = Vector2.Distance(c[0], c[1]);
                float perUnit = hWorld / rt.sizeDelta.Y * pxPerWorld;
                float px = t.fontSize * perUnit, maxW = wWorld * pxPerWorld, maxH = hWorld * pxPerWorld;
                float pad = t.outlineColor.a > 0 ? t.outlineWidth * perUnit : 0;
                float size = TextFit.Fit(t.text, px, maxW, maxH, pad, Measure, lines);
                string what = $"'{t.text}' ({t.gameObject.Path}) at {areaH} px high";
                Assert.True(size >= px * 0.7f, $"{what}: shrunk to {size / px:0.00} of its size; give it a wider box");
                Assert.True(lines.Count * size * TextFit.LineHeight <= Math.Max(maxH, size * TextFit.LineHeight) + 1, $"{what}: {lines.Count} lines spill its box");
                foreach (var l in lines) Assert.True(Measure(l, size) <= maxW - 2 * pad, $"{what}: '{l}' is wider than its box");
            }
        }
    }
}
