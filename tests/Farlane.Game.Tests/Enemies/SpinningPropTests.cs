using Farlane.Engine;
using Farlane.Game.Enemies;

namespace Farlane.Game.Tests.Enemies;

public class SpinningPropTests
{
    private static void Near(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(true, 1f, 1f / 60f)]
    [InlineData(true, 0f, 1f / 60f)] // the pause does not stop it: the step ignores frame time
    [InlineData(true, 1f, 0.2f)]
    [InlineData(false, 1f, 1f / 60f)]
    public void RollStoneTurnsItsAnglesEveryFrameAboutItsOwnAxes(bool on, float timeScale, float frameTime)
    {
        var w = new EnemyScene(frameTime: frameTime);
        SceneObject stone = w.Scene.CreateObject("stone");
        stone.Rotation = Mathx.Euler(90f, 0f, 0f); // tipped forward: own y along world +z, forward down
        stone.AddComponent(new RollStone { IsRotate = on, YAxis = 10f });
        w.Runtime.Time.TimeScale = timeScale;
        w.Frames(9);

        // Nine steps of 10° about its own y (world +z) swing its forward from straight down to +x.
        Near(on ? Vec3.UnitX : -Vec3.UnitY, stone.Forward);
        Near(Vec3.UnitZ, stone.Up);
    }

    [Fact]
    public void ROtateSpinsBackwardsAtThirtyDegreesASecondAndStopsWhilePaused()
    {
        var w = new EnemyScene(frameTime: 0.1f);
        SceneObject wheel = w.Scene.CreateObject("wheel");
        ROtate r = wheel.AddComponent<ROtate>();
        Assert.Equal(-1f, r.Sign);
        w.Frames(10);

        // −30° about its own forward: its right tips down.
        Near(new Vec3(MathF.Cos(MathF.PI / 6f), -MathF.Sin(MathF.PI / 6f), 0f), wheel.Right);
        Near(Vec3.UnitZ, wheel.Forward);

        Quat held = wheel.Rotation;
        w.Pause();
        w.Frames(30);
        Assert.Equal(held, wheel.Rotation);
    }
}
