/*
 * Checks that the rotation between two directions is the identity when either is zero, and that
 * lengths do not matter: up lands on unit forward although the target given is 5 long.
 */
using Farlane.Engine;

namespace Farlane.Engine.Tests;

public class MathxFromToTests
{
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f)]
    public void ZeroDirectionGivesIdentityNotNaN(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        Quat q = Mathx.FromToRotation(new Vec3(fx, fy, fz), new Vec3(tx, ty, tz));
        Assert.Equal(Quat.Identity, q);
    }

    [Fact]
    public void TurnsUpOntoForward()
    {
        Quat q = Mathx.FromToRotation(Vec3.UnitY, new Vec3(0, 0, 5));
        Vec3 turned = Vec3.Transform(Vec3.UnitY, q);
        Assert.Equal(0f, Vec3.Distance(turned, Vec3.UnitZ), 4);
    }
}
