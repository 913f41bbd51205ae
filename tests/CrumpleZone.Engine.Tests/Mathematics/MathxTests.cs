/*
 * Checks the scalar and vector helpers for clamping, easing and approximate comparison. The scalar
 * and vector forms of a helper are given the same numbers, so they have to keep the same rule.
 */
using System.Numerics;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Tests.Mathematics;

public sealed class MathxTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Clamp01_keeps_values_within_zero_and_one(float value, float expected) =>
        Assert.Equal(expected, Mathx.Clamp01(value));

    /// <summary>
    /// The share is dt * rate, held within 0 and 1: 0.1 * 2 moves 0.2 of the way from 0 to 10, 1 *
    /// 50 stops at the goal instead of overshooting, and a negative rate moves nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.1f, 5f, 5f)]
    [InlineData(0f, 10f, 0.1f, 2f, 2f)]
    [InlineData(4f, 2f, 0.5f, 1f, 3f)]
    [InlineData(0f, 10f, 1f, 50f, 10f)]
    [InlineData(3f, 10f, 0f, 5f, 3f)]
    [InlineData(3f, 10f, 0.1f, -5f, 3f)]
    public void Easing_moves_a_clamped_share_of_the_gap(float value, float goal, float dt, float rate, float expected)
    {
        Assert.Equal(expected, Mathx.Ease(value, goal, dt, rate), 5);
        Assert.Equal(new Vector3(expected), Mathx.Ease(new Vector3(value), new Vector3(goal), dt, rate));
        Assert.Equal(new Vector2(expected), Mathx.Ease(new Vector2(value), new Vector2(goal), dt, rate));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1e-6f, true)]
    [InlineData(9e-6f, true)]
    [InlineData(2e-5f, false)]
    [InlineData(1e-3f, false)]
    public void Vectors_are_equal_when_the_squared_difference_is_below_1e_10(float offset, bool equal)
    {
        var a = new Vector3(100f, -3f, 0.5f);

        // The offset goes on a small component because floats near 0.5 lie about 6e-8 apart; near
        // 100 the gap is about 8e-6 and would swamp it. 9e-6 squares to 8.1e-11, just under the
        // limit.
        Assert.Equal(equal, Mathx.ApproximatelyEqual(new Vector3(0.5f, 0.25f, 2f), new Vector3(0.5f + offset, 0.25f, 2f)));
        Assert.Equal(equal, Mathx.ApproximatelyEqual(new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0.25f + offset)));
        Assert.True(Mathx.ApproximatelyEqual(a, a));
    }
}
