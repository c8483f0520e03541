/*
 * Shapes a tween's progress with one stateless function: the enum value picks a formula, and the
 * result depends only on the arguments. Out curves mirror their In form, 1 - In(1 - t), and InOut
 * curves join two half-size pieces at t = 0.5.
 */
namespace CocoaWorks.Engine.Tweening;

/// <summary>How a tween's progress is shaped over its duration.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    OutQuint,
    InBack,
    OutBack,
}

/// <summary>The easing curves: progress t in 0..1 in, shaped progress out (back curves overshoot).</summary>
public static class Easing
{
    /// <summary>The usual overshoot of the back curves (about 10 % past the end).</summary>
    public const float DefaultOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // Pins the ends to exactly 0 and 1, free of rounding, so back curves overshoot only
        // strictly between them.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float u;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: u = 1f - t; return 1f - u * u;
            case Ease.InOutQuad:
                if (t < 0.5f) return 2f * t * t;
                // u falls from 1 to 0 over the second half; at t = 0.5 both branches give 0.5, so
                // there is no jump.
                u = -2f * t + 2f;
                return 1f - u * u * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: u = 1f - t; return 1f - u * u * u;
            case Ease.InOutCubic:
                if (t < 0.5f) return 4f * t * t * t;
                u = -2f * t + 2f;
                return 1f - u * u * u * 0.5f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: u = 1f - t; return 1f - u * u * u * u;
            case Ease.OutQuint: u = 1f - t; return 1f - u * u * u * u * u;
            case Ease.InBack: return (overshoot + 1f) * t * t * t - overshoot * t * t;
            // With u = -0.5 (t = 0.5) and the default overshoot: 1 - 0.338 + 0.425 = about 1.088,
            // already past the end.
            case Ease.OutBack:
                u = t - 1f;
                return 1f + (overshoot + 1f) * u * u * u + overshoot * u * u;
            // A value outside the enum runs as linear instead of throwing.
            default: return t;
        }
    }
}
