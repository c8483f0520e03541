/*
 * Checks Easing.Evaluate against double-precision formulas kept here. Points pairs the Ease values
 * with seven times inside the range, where agreement to five decimals is enough; Eases feeds the
 * ends, which must be exact. Both lists come from the enum, and Reference throws for an ease it
 * has no formula for, so a new ease fails until it gets one.
 */
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Engine.Tests.Tweening;

public sealed class EasingTests
{
    private const double C1 = 1.70158;
    /// <summary>
    /// One more than C1, so that in-back lands on C3 - C1 = 1 at t = 1.
    /// </summary>
    private const double C3 = C1 + 1;

    // Textbook forms, written independently in double precision.
    private static double Reference(Ease ease, double t) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => 1 - Math.Cos(t * Math.PI / 2),
        Ease.OutSine => Math.Sin(t * Math.PI / 2),
        Ease.InOutSine => -(Math.Cos(Math.PI * t) - 1) / 2,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InOutQuad => t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2,
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1 - Math.Pow(1 - t, 3),
        Ease.InOutCubic => t < 0.5 ? 4 * t * t * t : 1 - Math.Pow(-2 * t + 2, 3) / 2,
        Ease.InQuart => Math.Pow(t, 4),
        Ease.OutQuart => 1 - Math.Pow(1 - t, 4),
        Ease.OutQuint => 1 - Math.Pow(1 - t, 5),
        Ease.InBack => C3 * t * t * t - C1 * t * t,
        Ease.OutBack => 1 + C3 * Math.Pow(t - 1, 3) + C1 * Math.Pow(t - 1, 2),
        _ => throw new ArgumentOutOfRangeException(nameof(ease)),
    };

    public static TheoryData<Ease, float> Points()
    {
        var data = new TheoryData<Ease, float>();
        foreach (var e in Enum.GetValues<Ease>())
            foreach (var t in new[] { 0.1f, 0.25f, 0.4f, 0.5f, 0.6f, 0.75f, 0.9f })
                data.Add(e, t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void Each_ease_follows_its_formula(Ease ease, float t)
    {
        Assert.Equal(Reference(ease, t), Easing.Evaluate(ease, t), 5);
    }

    [Theory]
    [MemberData(nameof(Eases))]
    public void Each_ease_starts_at_zero_and_ends_at_one_exactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0..1 must be held to the ends: the plain out-back formula would give about
        // 1.76 at 1.5.
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
    }

    public static TheoryData<Ease> Eases() => new(Enum.GetValues<Ease>());

    [Fact]
    public void Back_curves_overshoot_the_ends()
    {
        // Out-back goes about 10 % past the end before settling; in-back first dips below the start.
        var maxOut = 0f;
        var minIn = 0f;
        for (var i = 1; i < 100; i++)
        {
            maxOut = MathF.Max(maxOut, Easing.Evaluate(Ease.OutBack, i / 100f));
            minIn = MathF.Min(minIn, Easing.Evaluate(Ease.InBack, i / 100f));
        }
        Assert.InRange(maxOut, 1.09f, 1.11f);
        Assert.InRange(minIn, -0.11f, -0.09f);
        // With 3 in place of C1 the formula gives 1 - 4 * 0.125 + 3 * 0.25 = 1.25 at the middle,
        // against about 1.09 by default.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.5f, overshoot: 3f) > Easing.Evaluate(Ease.OutBack, 0.5f));
    }
}
