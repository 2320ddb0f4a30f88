/*
 * Turns a tween's linear progress into eased progress, and turns ease and loop names into enum
 * values. TweenManager.Apply calls Evaluate with the fraction of the current leg and uses the
 * result to blend between the two ends. The name parsers serve the calls that take text, such as
 * Tween.SetEase and the named-argument tweens. Nothing here keeps state, so calls may come in any
 * order.
 */
namespace SalonDay.Engine;

/// <summary>
/// The member names are also the text that TryParse matches, so renaming one changes which names
/// callers may pass.
/// </summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// Loop starts each leg again at the from-value; PingPong swaps the two ends on every second leg.
/// </summary>
public enum LoopKind { None, Loop, PingPong }

/// <summary>The Penner easing curves: t in [0, 1] to progress (Back and Elastic overshoot).</summary>
public static class Easing
{
    /// <summary>
    /// C3 is C1 + 1 so that InBack ends at C3 - C1 = 1. C4 and C5 set the elastic wave length: 3 /
    /// 10 = 0.3 of the run for In and Out, 4.5 / 20 = 0.225 for InOut.
    /// </summary>
    const float C1 = 1.70158f, C2 = C1 * 1.525f, C3 = C1 + 1, C4 = 2 * MathF.PI / 3, C5 = 2 * MathF.PI / 4.5f;

    public static float Evaluate(Ease e, float t)
    {
        // Both ends are exact, whatever the curve: InExpo's formula would give 2^-10 at t = 0.
        // Apply relies on an exact 1 to write the target itself.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // The InOut curves join two mirrored halves at 0.5: here t = 0.25 gives 0.125 and t =
            // 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return 1 - MathF.Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16 * t * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 5) / 2;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InExpo: return MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.InOutCirc: return t < 0.5f ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2;
            // Goes below zero first: t = 0.5 gives about -0.088, so the object backs away before
            // it moves on.
            case Ease.InBack: return C3 * t * t * t - C1 * t * t;
            case Ease.OutBack: return 1 + C3 * MathF.Pow(t - 1, 3) + C1 * MathF.Pow(t - 1, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((C2 + 1) * 2 * t - C2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((C2 + 1) * (t * 2 - 2) + C2) + 2) / 2;
            case Ease.InElastic: return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * C4);
            case Ease.OutElastic: return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * C4) + 1;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * C5)) / 2
                    : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * C5) / 2 + 1;
            // The In form is the Out form run backwards and turned over; InOut squeezes one of
            // each into half the time.
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            default: return t;
        }
    }

    /// <summary>
    /// Four arcs of one parabola, each shifted to its own lowest point. As n1 equals d1 squared,
    /// the first arc reaches 1 at t = 1 / d1; the later ones dip to 0.75, 0.9375 and 0.984375 and
    /// come back to 1.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1; return n1 * t * t + 0.984375f;
    }

    /// <summary>Accepts "easeOutBack", "OutBack", "linear", "easeinoutsine"... Unknown names give OutQuad and false.</summary>
    public static bool TryParse(string name, out Ease ease)
    {
        ease = Ease.OutQuad;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var n = name.Trim();
        if (n.StartsWith("ease", StringComparison.OrdinalIgnoreCase)) n = n[4..];
        // A failed Enum.TryParse leaves Linear in ease, so the right-hand side puts OutQuad back;
        // comparing it with itself then yields the false to return.
        return Enum.TryParse(n, true, out ease) || (ease = Ease.OutQuad) != Ease.OutQuad;
    }

    public static bool TryParseLoop(string name, out LoopKind loop)
    {
        loop = LoopKind.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        // On failure loop is None, the enum's zero value, so a caller can use it without checking
        // the result.
        return Enum.TryParse(name.Trim(), true, out loop);
    }
}
