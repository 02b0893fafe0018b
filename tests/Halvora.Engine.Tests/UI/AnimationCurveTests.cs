/*
 * Checks how AnimationCurve interpolates between keys and what it returns where no segment
 * applies. The tests build curves through the constructor or the EaseInOut, Linear and Constant
 * factories, then compare Evaluate with values worked out by hand. Keyframe takes time, value, in
 * tangent and out tangent.
 */
using Halvora.Engine.UI;

namespace Halvora.Engine.Tests.UI;

public class AnimationCurveTests
{
    [Theory]
    // flat-tangent ease from (0,0) to (1,1): the smoothstep 3t^2 - 2t^3
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void EaseInOutIsSmoothstep(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Theory]
    // keys (0, 0, out 2) and (2, 1, in 0): h10 and h11 use the segment's length 2
    [InlineData(0.5f, 0.71875f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1.03125f)]
    public void TangentsAreScaledByTheSegmentLength(float t, float expected)
    {
        // For t = 0.5 the segment position is 0.25, so h01 gives 0.15625 and h10 gives 0.140625 ×
        // length 2 × tangent 2 = 0.5625, together 0.71875.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 1f, 0f, 0f));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void LinearCurveIsAStraightLineAndKeysAreSorted()
    {
        var line = AnimationCurve.Linear(1f, 10f, 3f, 20f);
        Assert.Equal(12.5f, line.Evaluate(1.5f), 5);
        Assert.Equal(17.5f, line.Evaluate(2.5f), 5);

        // Keys are passed out of order on purpose; Evaluate(1.5) picks the right segment only once
        // they are sorted.
        var curve = new AnimationCurve(new Keyframe(2f, 4f), new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        Assert.Equal([0f, 1f, 2f], curve.keys.Select(k => k.time));
        Assert.Equal(1f, curve.Evaluate(1f), 5);
        Assert.Equal(2.5f, curve.Evaluate(1.5f), 5); // flat tangents: halfway between 1 and 4
    }

    [Fact]
    public void InfiniteTangentHoldsTheValueAndEmptyCurveIsZero()
    {
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        Assert.Equal(7f, AnimationCurve.Constant(7f).Evaluate(100f));
    }
}
