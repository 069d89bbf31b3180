/*
 * Tests EnemyMovement, which walks an object along its own forward while the runner is nearer than
 * SignalDistance. EnemyScene supplies the tagged runner and the clock; each test sets positions or
 * tags before the first frame, runs frames and compares the position.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Enemies;

namespace Farlane.Game.Tests.Enemies;

public class EnemyMovementTests
{
    [Theory]
    [InlineData(0f, 0f, false)] // a signal distance of 0 never triggers, even on top of the runner
    [InlineData(10f, 9.9f, true)]
    [InlineData(10f, 10f, false)]
    [InlineData(10f, 30f, false)]
    public void WalksAheadOnlyWhileTheRunnerIsNearerThanTheSignalDistance(float signal, float distance, bool walks)
    {
        var w = new EnemyScene(frameTime: 0.25f);
        w.Runner.Position = new Vec3(distance, 0f, 0f);
        SceneObject enemy = w.Scene.CreateObject("walker");
        enemy.Rotation = Mathx.Euler(0f, 180f, 0f); // faces −z, away from the runner's side
        enemy.AddComponent(new EnemyMovement { SignalDistance = signal, Speed = 4f });
        w.Frames();
        // A single frame moves 4 × 0.25 = 1 unit, and the half turn makes that −z. At a distance
        // of exactly 10 the walker stays, so the comparison is strict.
        Vec3 expected = walks ? new Vec3(0f, 0f, -1f) : Vec3.Zero;
        Assert.True(Vec3.Distance(expected, enemy.Position) < 1e-4f, $"expected {expected}, got {enemy.Position}");
    }

    [Fact]
    public void WalksOutOfRangeAndStopsThereWithoutTurningToTheRunner()
    {
        var w = new EnemyScene(frameTime: 0.25f);
        SceneObject enemy = w.Scene.CreateObject("walker");
        enemy.AddComponent(new EnemyMovement { SignalDistance = 3f, Speed = 4f });
        // Three frames reach z = 3; the other seven prove that it stays there.
        w.Frames(10);

        // One unit a frame along +z: at z = 3 the runner is no longer nearer than 3.
        Assert.Equal(new Vec3(0f, 0f, 3f), enemy.Position);
        Assert.Equal(Quat.Identity, enemy.Rotation);
    }

    [Fact]
    public void PauseHoldsTheWalkerBecauseItsStepFollowsFrameTime()
    {
        var w = new EnemyScene();
        SceneObject enemy = w.Scene.CreateObject("walker");
        enemy.AddComponent(new EnemyMovement { SignalDistance = 50f, Speed = 6f });
        // The runner is at distance 0, well inside 50, so only the zero time scale can hold the
        // walker.
        w.Pause();
        w.Frames(30);
        Assert.Equal(Vec3.Zero, enemy.Position);
    }

    [Fact]
    public void MissingRunnerIsReportedAndTheWalkerStays()
    {
        var w = new EnemyScene();
        w.Runner.Tag = Tags.Untagged;
        SceneObject enemy = w.Scene.CreateObject("walker");
        enemy.AddComponent(new EnemyMovement { SignalDistance = 50f, Speed = 6f });
        // Five frames but one warning: the missing runner must not be reported per frame.
        w.Frames(5);
        Assert.Equal(Vec3.Zero, enemy.Position);
        Assert.Equal(1, w.Runtime.Log.Count(LogLevel.Warning));
    }
}
