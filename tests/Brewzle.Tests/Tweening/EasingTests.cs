/*
 * Pins down the curves of Easing.Evaluate as plain functions of time, with no engine running. One
 * theory holds every ease to the same end points, and the others check steady rise, known values
 * and overshoot for the eases they name.
 */
using Brewzle.Platform;

namespace Brewzle.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> All()
    {
        var d = new TheoryData<Ease>();
        // Read from the enum, so a newly added ease is held to the end-point rules without a
        // change here.
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void EveryEaseStartsAtZeroAndEndsAtOneExactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Time outside 0..1 is clamped to the nearer end, and NaN counts as the start.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 3f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        // continuous at both ends: close to the endpoints just inside them
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.QuadIn)]
    [InlineData(Ease.QuadOut)]
    [InlineData(Ease.QuadInOut)]
    [InlineData(Ease.CubicIn)]
    [InlineData(Ease.CubicOut)]
    [InlineData(Ease.CubicInOut)]
    [InlineData(Ease.SineInOut)]
    public void MonotonicEasesNeverGoBackAndStayInRange(Ease ease)
    {
        float prev = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            // The small allowance forgives float rounding between neighbouring samples, not a real
            // step back.
            Assert.True(v >= prev - 1e-6f, $"{ease} went back at {i / 1000f}");
            Assert.InRange(v, 0f, 1f);
            prev = v;
        }
    }

    /// <summary>
    /// QuadOut at 0.5 is 1 − 0.5² = 0.75, and CubicOut is 1 − 0.5³ = 0.875. BounceOut at 1/2.75 is
    /// where its first arc touches 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.QuadIn, 0.5f, 0.25f)]
    [InlineData(Ease.QuadOut, 0.5f, 0.75f)]
    [InlineData(Ease.QuadInOut, 0.25f, 0.125f)]
    [InlineData(Ease.CubicOut, 0.5f, 0.875f)]
    [InlineData(Ease.SineInOut, 0.5f, 0.5f)]
    [InlineData(Ease.BounceOut, 1f / 2.75f, 1f)]
    public void KnownMidpoints(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void BackAndElasticLeaveTheRangeOnTheirSide()
    {
        float maxOut = 0f, minIn = 0f, maxElastic = 0f;
        for (int i = 1; i < 100; i++)
        {
            float t = i / 100f;
            maxOut = MathF.Max(maxOut, Easing.Evaluate(Ease.BackOut, t));
            minIn = MathF.Min(minIn, Easing.Evaluate(Ease.BackIn, t));
            maxElastic = MathF.Max(maxElastic, Easing.Evaluate(Ease.ElasticOut, t));
            Assert.InRange(Easing.Evaluate(Ease.BounceOut, t), 0f, 1f);
        }
        // The bands have two sides, so an overshoot that vanishes fails as well as one that grows
        // too large. The BackIn band mirrors the BackOut one.
        Assert.InRange(maxOut, 1.05f, 1.2f);
        Assert.InRange(minIn, -0.2f, -0.05f);
        Assert.True(maxElastic > 1.05f);
    }
}
