/*
 * Collects repeated measurements, summarises them as text and reads the game's per-frame log. NaN
 * stands for a missing figure throughout: Runs drops it on entry, the summaries return it when no
 * value is left, and formatting turns it into n/a. Numbers are parsed and printed in the invariant
 * culture, so the machine's locale cannot change the decimal point.
 */
using System.Globalization;

namespace SalonDay.Bench;

/// <summary>Several runs of one figure: min / median / max.</summary>
public sealed class Runs
{
    public readonly List<double> Values = new();
    public void Add(double v) { if (!double.IsNaN(v)) Values.Add(v); }
    public bool Any => Values.Count > 0;
    public double Min => Any ? Values.Min() : double.NaN;
    public double Max => Any ? Values.Max() : double.NaN;
    public double Median => Stats.Median(Values);
    public string Show(string unit = "", string fmt = "0.00") =>
        !Any ? "n/a" : $"{F(Min, fmt)} / {F(Median, fmt)} / {F(Max, fmt)}{unit}";
    static string F(double v, string fmt) => v.ToString(fmt, CultureInfo.InvariantCulture);
}

public static class Stats
{
    public static double Median(IEnumerable<double> xs)
    {
        var s = xs.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToList();
        if (s.Count == 0) return double.NaN;
        // An even count averages the middle two: 1, 2, 4, 10 gives 3.
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    public static string F(double v, string fmt = "0.00") => double.IsNaN(v) ? "n/a" : v.ToString(fmt, CultureInfo.InvariantCulture);
    public static double D(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}

/// <summary>The lines of a --frame-log file.</summary>
public readonly record struct FrameLine(int Frame, int Scene, double Step, double Draw, double Work, double Cpu)
{
    /// <summary>
    /// Skips the first line and any line without exactly six fields; a missing file gives an empty
    /// list, but a malformed number still throws.
    /// </summary>
    public static List<FrameLine> Read(string path) =>
        File.Exists(path)
            ? File.ReadLines(path).Skip(1).Select(l => l.Split(' ')).Where(f => f.Length == 6)
                .Select(f => new FrameLine(int.Parse(f[0], CultureInfo.InvariantCulture), int.Parse(f[1], CultureInfo.InvariantCulture), Stats.D(f[2]), Stats.D(f[3]), Stats.D(f[4]), Stats.D(f[5]))).ToList()
            : new List<FrameLine>();
}
