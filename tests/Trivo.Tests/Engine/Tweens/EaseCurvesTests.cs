/*
 * Pins the easing curves by their end points, their value at half time and the overshoot of the
 * elastic ones.
 */
namespace Trivo.Tests.Engine.Tweens;

using Trivo.Engine.Tweens;

public sealed class EaseCurvesTests
{
    [Fact]
    public void Every_curve_starts_at_zero_and_ends_at_exactly_one()
    {
        // Going through the enum's values means a newly added curve is checked without touching
        // this test.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseCurves.Evaluate(e, 0f));
            Assert.Equal(1f, EaseCurves.Evaluate(e, 1f));
            // A value near 1 just before the end shows that the curve really arrives there and
            // does not jump at the last moment.
            Assert.InRange(EaseCurves.Evaluate(e, 0.999f), 0.8f, 1.2f);
        }
    }

    /// <summary>
    /// The In and Out forms mirror each other, so their values at half add up to 1: OutBounce
    /// 0.765625 and InBounce 0.234375. OutQuint is 1 - 0.5^5 = 0.96875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.292893f)]
    [InlineData(Ease.OutSine, 0.707107f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InCirc, 0.133975f)]
    [InlineData(Ease.OutCirc, 0.866025f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Value_at_half(Ease ease, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void Elastic_overshoots_and_settles()
    {
        Assert.True(EaseCurves.Evaluate(Ease.OutElastic, 0.1f) > 1f);
        Assert.Equal(1f, EaseCurves.Evaluate(Ease.OutElastic, 0.9f), 2);
        Assert.True(EaseCurves.Evaluate(Ease.InElastic, 0.9f) < 0f);
    }
}
