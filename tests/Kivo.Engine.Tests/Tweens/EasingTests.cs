/*
 * Checks the easing curves through Easing.Evaluate, which maps progress from 0 to 1 onto an eased
 * value. Midpoints drives the main test and is itself checked for completeness against the Ease
 * enum.
 */
using Kivo.Engine.Tweens;

namespace Kivo.Engine.Tests.Tweens;

public sealed class EasingTests
{
    // Value of each curve at one half, worked out by hand from its formula.
    public static TheoryData<Ease, float> Midpoints => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 1f - MathF.Sqrt(0.5f) },
        { Ease.OutSine, MathF.Sqrt(0.5f) },
        { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f },
        { Ease.OutQuart, 0.9375f },
        { Ease.InOutQuart, 0.5f },
        { Ease.InExpo, 0.03125f },
        { Ease.OutExpo, 0.96875f },
        { Ease.InOutExpo, 0.5f },
        { Ease.InBack, 2.70158f * 0.125f - 1.70158f * 0.25f },
        { Ease.OutBack, 1f - 2.70158f * 0.125f + 1.70158f * 0.25f },
        { Ease.InOutBack, 0.5f },
        { Ease.InElastic, -0.015625f },
        { Ease.OutElastic, 1.015625f },
        { Ease.InOutElastic, 0.5f },
        { Ease.InBounce, 0.234375f },
        { Ease.OutBounce, 0.765625f },
        { Ease.InOutBounce, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void CurveStartsAtZeroEndsAtOneAndPassesItsKnownMidpoint(Ease ease, float half)
    {
        // The ends are compared exactly, so a finished tween lands on its target value; the
        // midpoint is allowed rounding to four decimals.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void EveryEaseHasAMidpointCase()
    {
        // Adding an Ease value without a row in Midpoints fails here, so new curves can't go
        // untested.
        var covered = Midpoints.Select(row => (Ease)row[0]).ToHashSet();
        foreach (var ease in Enum.GetValues<Ease>()) Assert.Contains(ease, covered);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void OvershootingCurvesLeaveTheUnitRangeBeforeSettling(Ease ease)
    {
        // Samples 0.01 to 0.99, leaving out the ends, where the value is exactly 0 or 1.
        var max = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(ease, i / 100f));
        Assert.True(max > 1f, $"{ease} peaks at {max}");
    }

    [Fact]
    public void ProgressOutsideTheUnitRangeIsClamped()
    {
        // These two curves make missing clamping obvious: by its formula, InBack at 1.5 would be
        // about 5.3.
        Assert.Equal(0f, Easing.Evaluate(Ease.OutBack, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(Ease.InBack, 1.5f));
    }
}
