/*
 * Compares vectors by the distance between them, with the tolerance included, because computed
 * floats seldom match exactly. Faces reduces the question of aim to the same check on two
 * directions.
 */
using Farlane.Engine;

namespace Farlane.Game.Tests.Camera;

internal static class VecAssert
{
    public static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Near(Vec4 expected, Vec4 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vec4.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>The object faces the point: its forward runs along the line towards it.</summary>
    public static void Faces(SceneObject o, Vec3 point)
    {
        // How far away the point lies does not matter, but it must not coincide with the object's
        // position.
        Near(Vec3.Normalize(point - o.Position), o.Forward, 1e-4f);
    }
}
