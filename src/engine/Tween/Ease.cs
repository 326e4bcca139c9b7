/*
 * Turns a tween's linear progress into eased progress, using a formula picked by the ease value.
 * Evaluate is the entry point: it settles both ends first, then computes the sine, power,
 * exponential, circular and back shapes inline. The elastic and bounce families each rest on one
 * helper that gives the "out" shape, mirrored for "in" and halved and joined for "in-out". Nothing
 * here keeps state between calls.
 */
namespace Korvine.Engine;

public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>Easing functions: each maps 0 to 0 and 1 to 1; back and elastic overshoot in between.</summary>
public static class Easing
{
    /// <summary>
    /// Makes OutBack peak about 10% past the end. Elastic also reads this exact value as "no
    /// amplitude given".
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <param name="overshoot">How far back and elastic eases swing; for elastic it is the amplitude.</param>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // The ends are returned exactly because some formulas miss them: InExpo at 0 would give
        // 2^-10, about 0.001. Beyond 1, InCirc would take the root of a negative number.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        const float pi = MathF.PI;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * pi / 2);
            case Ease.OutSine: return MathF.Sin(t * pi / 2);
            case Ease.InOutSine: return -(MathF.Cos(pi * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // The halves meet at 0.5. At t = 0.75 the second gives 1 - 0.5² / 2 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * MathF.Pow(t, 4) : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.InQuint: return MathF.Pow(t, 5);
            case Ease.OutQuint: return 1 - MathF.Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16 * MathF.Pow(t, 5) : 1 - MathF.Pow(-2 * t + 2, 5) / 2;
            case Ease.InExpo: return MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.InOutCirc:
                return t < 0.5f ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2;
            // Runs the "out" shape backwards in both time and value, so the swings come first.
            case Ease.InElastic: return 1 - Elastic(1 - t, overshoot);
            case Ease.OutElastic: return Elastic(t, overshoot);
            case Ease.InOutElastic:
                return t < 0.5f ? (1 - Elastic(1 - 2 * t, overshoot)) / 2 : (1 + Elastic(2 * t - 1, overshoot)) / 2;
            case Ease.InBack: return (overshoot + 1) * t * t * t - overshoot * t * t;
            case Ease.OutBack:
                {
                    var u = t - 1;
                    return 1 + (overshoot + 1) * u * u * u + overshoot * u * u;
                }
            case Ease.InOutBack:
                {
                    // Each half is drawn at half height, so the swing is widened to keep the dip
                    // near 10% by default: at t = 0.25 the result is about -0.1.
                    var s = overshoot * 1.525f;
                    return t < 0.5f
                        ? MathF.Pow(2 * t, 2) * ((s + 1) * 2 * t - s) / 2
                        : (MathF.Pow(2 * t - 2, 2) * ((s + 1) * (t * 2 - 2) + s) + 2) / 2;
                }
            case Ease.InBounce: return 1 - Bounce(1 - t);
            case Ease.OutBounce: return Bounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - Bounce(1 - 2 * t)) / 2 : (1 + Bounce(2 * t - 1)) / 2;
            default: return t;
        }
    }

    static float Elastic(float t, float amplitude)
    {
        // An amplitude below 1 cannot reach the target; treat it as 1.
        var a = Math.Max(1, amplitude == DefaultOvershoot ? 1 : amplitude);
        const float period = 0.3f;
        // This phase shift makes the curve start at 0, as the sine term is then -1. Asin needs a
        // to be at least 1.
        var s = period / (2 * MathF.PI) * MathF.Asin(1 / a);
        return a * MathF.Pow(2, -10 * t) * MathF.Sin((t - s) * 2 * MathF.PI / period) + 1;
    }

    static float Bounce(float t)
    {
        // n equals d squared, so the first parabola reaches 1 at t = 1/d.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        // Centred between 1/d and 2/d: it dips to 0.75 and is back at 1 on both edges.
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
