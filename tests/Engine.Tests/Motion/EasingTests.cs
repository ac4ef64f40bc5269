/*
 * Checks the easing curves through Easing.Evaluate, which takes a curve and a progress value, so
 * no game has to run. Known points pin single values, a sweep over the enum checks the ends and
 * the clamping, and a sampled sweep measures how far the back curves leave the 0 to 1 range.
 */
using Digtown.Engine.Animation;

namespace Digtown.Engine.Tests.Motion;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InElastic, 0.9f, -0.25f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void KnownPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void EveryCurveStartsAtZero_EndsAtOne_AndClampsProgress()
    {
        // Walking the enum itself means a newly added curve is held to the same rules without a
        // change here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
            // No tolerance here: clamped progress must give the very float that the end point
            // gives.
            Assert.Equal(Easing.Evaluate(ease, 0f), Easing.Evaluate(ease, -3f));
            Assert.Equal(Easing.Evaluate(ease, 1f), Easing.Evaluate(ease, 7f));
        }
    }

    [Fact]
    public void BackCurvesOvershoot_OnTheirSide()
    {
        // Both start values are overtaken while sampling: InBack dips below 0 and OutBack rises
        // above 1, each by about a tenth.
        float minIn = 1, maxOut = 0;
        for (int i = 0; i <= 100; i++)
        {
            minIn = MathF.Min(minIn, Easing.Evaluate(Ease.InBack, i / 100f));
            maxOut = MathF.Max(maxOut, Easing.Evaluate(Ease.OutBack, i / 100f));
        }
        Assert.InRange(minIn, -0.11f, -0.09f);
        Assert.InRange(maxOut, 1.09f, 1.11f);
    }
}
