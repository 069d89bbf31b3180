/*
 * Checks interpolation, rotation and number formatting in Mathx, and the box mesh generator,
 * against values worked out by hand. Most comparisons allow a small rounding tolerance, given as
 * decimal places or as a distance.
 */
namespace Farlane.Engine.Tests;

public class MathTests
{
    [Theory]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(5f, -5f, 0.5f, 0f)]
    public void LerpClampsItsFactor(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Mathx.Lerp(a, b, t), 5);
        Assert.Equal(new Vec3(expected), Mathx.Lerp(new Vec3(a), new Vec3(b), t));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(0f)]
    public void VectorSlerpTurnsByTheFractionOfTheAngleWithLinearLength(float t)
    {
        var a = new Vec3(2, 0, 0);
        var b = new Vec3(0, 0, 4);
        Vec3 r = Mathx.Slerp(a, b, t);
        // Length and angle change separately: from length 2 to 4 over 90 degrees, t = 0.25 gives
        // length 2.5 at 22.5 degrees.
        Assert.Equal(2f + 2f * t, r.Length(), 4);
        Assert.Equal(90f * t, Mathx.Angle(a, r), 2);
        Assert.Equal(0f, r.Y, 5);
    }

    [Fact]
    public void VectorSlerpClampsAndHandlesOppositeAndZero()
    {
        Assert.Equal(new Vec3(0, 0, 4), Mathx.Slerp(new Vec3(2, 0, 0), new Vec3(0, 0, 4), 3f));
        // Opposite vectors have no single plane to turn in, so only the length and the 90 degrees
        // are checked, not the direction.
        Vec3 half = Mathx.Slerp(Vec3.UnitX, -Vec3.UnitX, 0.5f);
        Assert.Equal(1f, half.Length(), 4);
        Assert.Equal(90f, Mathx.Angle(Vec3.UnitX, half), 2);
        // A zero vector has no direction to turn from; the result is then plain linear
        // interpolation.
        Assert.Equal(new Vec3(0.5f, 0, 0), Mathx.Slerp(Vec3.Zero, Vec3.UnitX, 0.5f));
    }

    [Fact]
    public void RotationSlerpTakesTheShorterArc()
    {
        // 10 and 350 degrees lie 20 apart through zero. The long way round would put the middle at
        // 180.
        Quat a = Mathx.Euler(0, 10, 0);
        Quat b = Mathx.Euler(0, 350, 0);
        Quat mid = Mathx.Slerp(a, b, 0.5f);
        Assert.True(Mathx.Angle(Quat.Identity, mid) < 0.01f);
        // The same rotation written with the other sign of the quaternion still goes the short way.
        Quat negB = new(-b.X, -b.Y, -b.Z, -b.W);
        Assert.True(Mathx.Angle(Quat.Identity, Mathx.Slerp(a, negB, 0.5f)) < 0.01f);
        Assert.True(Mathx.Angle(b, Mathx.Slerp(a, b, 7f)) < 0.01f);
    }

    [Theory]
    [InlineData(1f, "1")]
    [InlineData(0.5f, "0.5")]
    [InlineData(1234567f, "1234567")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-2.25f, "-2.25")]
    public void FormatWritesTheShortestForm(float v, string text) => Assert.Equal(text, Mathx.Format(v));

    [Fact]
    public void EulerTurnsAboutZThenXThenY()
    {
        Quat q = Mathx.Euler(90, 90, 0);
        // Pitch down first, then turn right: forward ends pointing down.
        Assert.True(Vec3.Distance(-Vec3.UnitY, Vec3.Transform(Vec3.UnitZ, q)) < 1e-5f);
        // The pitch about X leaves this axis alone, and the turn about Y then carries it to -Z.
        Assert.True(Vec3.Distance(-Vec3.UnitZ, Vec3.Transform(Vec3.UnitX, q)) < 1e-5f);
        Assert.Equal(90f, Mathx.Angle(Quat.Identity, Mathx.AngleAxis(90, Vec3.UnitY)), 3);
    }

    [Fact]
    public void MeshGeneratorsMakeClosedIndexedShapes()
    {
        Mesh box = MeshGen.Box(new Vec3(2, 4, 6));
        // Six faces of two triangles each.
        Assert.Equal(12, box.TriangleCount);
        Assert.Equal(new Aabb(new Vec3(-1, -2, -3), new Vec3(1, 2, 3)), box.Bounds);
        Assert.All(box.Normals, n => Assert.Equal(1f, n.Length(), 5));
        // Index 1 points past the only vertex, so the constructor must refuse the mesh.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vec3[1], new Vec3[1], new[] { 0, 0, 1 }));
    }
}
