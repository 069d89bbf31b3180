/*
 * Checks that Lerp on numbers and vectors reaches its end value exactly, clamps its factor and
 * stays linear in between.
 */
using Farlane.Engine;

namespace Farlane.Engine.Tests;

public class MathxLerpTests
{
    // a + (b − a) rounds away from b when the two are far apart in magnitude.
    [Theory]
    [InlineData(1e8f, 1f, 1f)]
    [InlineData(1e8f, 1f, 2.5f)]
    [InlineData(-3.3e7f, 0.1f, 1f)]
    public void FullStepLandsExactlyOnTheEnd(float a, float b, float t)
    {
        // Compared without tolerance. Floats near 1e8 are 8 apart, so 1 - 1e8 rounds to -1e8 and
        // adding it to 1e8 would give 0 instead of 1.
        Assert.Equal(b, Mathx.Lerp(a, b, t));
        Assert.Equal(new Vec3(b, -b, b), Mathx.Lerp(new Vec3(a, -a, 0f), new Vec3(b, -b, b), t));
        Assert.Equal(new Vec4(b, b, -b, 0f), Mathx.Lerp(new Vec4(a, 0f, -a, 5f), new Vec4(b, b, -b, 0f), t));
    }

    [Theory]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(4f, -4f, 0.5f, 0f)]
    public void PartialStepsStayLinearAndClamped(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Mathx.Lerp(a, b, t), 5);
    }
}
