/*
 * Checks the camera and bend arithmetic, plus the quality table, on numbers alone, without opening
 * a window. Screen-space tests go through one helper that builds view and projection matrices and
 * turns a world point into pixels; the others call the bend, the projection or the quality
 * profiles directly. No state changes between tests, so they can run in any order.
 */
using Farlane.Desktop.Rendering;
using Farlane.Engine;

namespace Farlane.Desktop.Tests;

public class ViewMathTests
{
    private static readonly Vec2 Screen = new(1280f, 720f);

    /// <summary>
    /// The default distance of 0 switches the bend off, so callers that omit it get the plain
    /// perspective position. A point with no screen position throws, so a test can't pass on a
    /// missing result.
    /// </summary>
    private static Vec2 Project(Vec3 world, Vec3 camPos, Quat camRot, float dist = 0f, Vec4 offset = default)
    {
        var view = ViewMath.View(camPos, camRot);
        var proj = ViewMath.Projection(60f, Screen.X / Screen.Y, 0.3f, 1000f);
        return ViewMath.ToScreen(world, view, proj, dist, offset, Screen) ?? throw new InvalidOperationException("behind the camera");
    }

    [Theory]
    [InlineData(3f, 0f, 10f, true, false)] // right
    [InlineData(-3f, 0f, 10f, false, false)] // left
    [InlineData(0f, 2f, 10f, false, true)] // up is up the screen
    public void WorldAxesAppearWhereThePlayerExpects(float x, float y, float z, bool rightHalf, bool upperHalf)
    {
        Vec2 p = Project(new Vec3(x, y, z), Vec3.Zero, Quat.Identity);
        // A coordinate of 0 lands on the centre line, in neither half, so only the axis that was
        // moved is checked.
        if (x != 0f)
        {
            Assert.Equal(rightHalf, p.X > Screen.X / 2f);
        }

        if (y != 0f)
        {
            // Screen Y grows downwards: the upper half is below 360.
            Assert.Equal(upperHalf, p.Y < Screen.Y / 2f);
        }
    }

    [Fact]
    public void ACameraTurnedToFacePlusXSeesPlusZOnItsLeft()
    {
        // Turned +90° about Y the camera looks along +X; its right is then -Z.
        Quat turn = Mathx.Euler(0f, 90f, 0f);
        // This point is straight ahead, so it must land on the centre column, 640, give or take a
        // pixel of rounding.
        Assert.True(Project(new Vec3(10f, 0f, 0f), Vec3.Zero, turn).X is > 639f and < 641f);
        Assert.True(Project(new Vec3(10f, 0f, 3f), Vec3.Zero, turn).X < 640f);
        Assert.True(Project(new Vec3(10f, 0f, -3f), Vec3.Zero, turn).X > 640f);
    }

    [Fact]
    public void DepthMapsNearToMinusOneAndFarToPlusOne()
    {
        var proj = ViewMath.Projection(60f, 1f, 0.5f, 100f);
        System.Numerics.Vector4 n = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(0, 0, 0.5f, 1), proj);
        System.Numerics.Vector4 f = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(0, 0, 100f, 1), proj);
        // Depth counts only after the division by W. The points have positive Z, so the projection
        // looks along +Z.
        Assert.Equal(-1f, n.Z / n.W, 4);
        Assert.Equal(1f, f.Z / f.W, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 50f)] // zero offset
    [InlineData(10f, -5f, 0f, 0f)] // no distance: the bend is off rather than dividing by zero
    [InlineData(10f, -5f, 0f, -20f)]
    public void BendThatMustNotMoveAnything(float ox, float oy, float oz, float dist)
    {
        var p = new Vec3(1f, 2f, 80f);
        // Equality is exact, and the offset's fourth component, 7, must have no effect either.
        Assert.Equal(p, ViewMath.Bend(p, dist, new Vec4(ox, oy, oz, 7f)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.25f)]
    [InlineData(100f, 1f)]
    [InlineData(200f, 4f)]
    [InlineData(-100f, 1f)]
    public void BendGrowsWithTheSquareOfTheDistanceAhead(float z, float factor)
    {
        // The factor is (z / 100) squared: z = 200 gives 4, so X moves by 16 and Y by -8. Squaring
        // makes -100 bend like 100.
        Vec3 bent = ViewMath.Bend(new Vec3(0f, 0f, z), 100f, new Vec4(4f, -2f, 0f, 99f));
        Assert.Equal(4f * factor, bent.X, 4);
        Assert.Equal(-2f * factor, bent.Y, 4);
        Assert.Equal(z, bent.Z, 4);
    }

    [Fact]
    public void PositiveXOffsetBendsTheFarRoadToTheRight()
    {
        var far = new Vec3(0f, 0f, 150f);
        float straight = Project(far, new Vec3(0f, 3f, 0f), Quat.Identity).X;
        // At 150 ahead with distance 60 the factor is 2.5 squared, 6.25, which shifts the point
        // 31.25 units.
        float bent = Project(far, new Vec3(0f, 3f, 0f), Quat.Identity, 60f, new Vec4(5f, 0f, 0f, 0f)).X;
        Assert.True(bent > straight + 20f, $"straight {straight}, bent {bent}");
    }

    [Fact]
    public void QualityLevelsCoverEveryNameAndLowerLevelsDrawLess()
    {
        Assert.Equal(AppControl.QualityNames.Count, QualityProfile.Count);
        for (int i = 1; i < QualityProfile.Count; i++)
        {
            QualityProfile lo = QualityProfile.For(i - 1);
            QualityProfile hi = QualityProfile.For(i);
            // Neighbouring levels may share a render scale or shadow distance, but draw distance
            // must strictly grow.
            Assert.True(lo.RenderScale <= hi.RenderScale && lo.DrawDistance < hi.DrawDistance && lo.ShadowDistance <= hi.ShadowDistance);
        }

        Assert.False(QualityProfile.For(0).Shadows);
        Assert.True(QualityProfile.For(6).Shadows);
        Assert.True(QualityProfile.For(0).RenderScale < 1f);
    }

    [Fact]
    public void FogIsPulledInToHideTheDrawDistance()
    {
        var scene = new RenderSettings { Fog = true, FogStart = 60f, FogEnd = 220f };
        (bool on, float start, float end) = QualityProfile.For(0).Fog(scene, 1000f);
        Assert.True(on);
        // The scene's end of 220 is cut to 90, and the start must still come before it.
        Assert.Equal(90f, end);
        Assert.True(start < end);
        Assert.Equal((true, 60f, 220f), QualityProfile.For(6).Fog(scene, 1000f));

        var clear = new RenderSettings { Fog = false };
        Assert.True(QualityProfile.For(0).Fog(clear, 1000f).On); // objects would pop in at 90 otherwise
        Assert.False(QualityProfile.For(6).Fog(clear, 300f).On);
    }
}
