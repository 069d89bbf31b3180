/*
 * Checks how CameraController places, turns and aims a camera that follows the tagged runner. Rig
 * builds the scene without running a frame, so a test's first Frames call is the one that puts the
 * camera at its offset from the runner. After that a test moves the runner or works the keys,
 * advances frames and compares the position, the facing or the controller's Offset. The follow
 * covers smoothing times frame time of the remaining way, at most all of it, whereas the orbit
 * keys turn the offset by a fixed angle per frame.
 */
using Farlane.Engine;
using Farlane.Game.Camera;
using Farlane.Game.Common;

namespace Farlane.Game.Tests.Camera;

public class CameraControllerTests
{
    /// <summary>
    /// The default camera position is far from the expected (0, 3, −6), so a camera found there was
    /// put there by the controller.
    /// </summary>
    private static (CameraScene W, SceneObject Cam, CameraController C) Rig(
        float smoothing, float height = 3f, float distance = 6f, float rotateSpeed = 0f, float frameTime = 1f / 60f, Vec3? cameraAt = null)
    {
        var w = new CameraScene(frameTime);
        SceneObject cam = w.Scene.CreateObject("camera");
        cam.Position = cameraAt ?? new Vec3(40f, 25f, -70f);
        CameraController c = cam.AddComponent(new CameraController
        {
            smoothing = smoothing,
            offsetHeight = height,
            offsetDistance = distance,
            rotateSpeed = rotateSpeed,
        });
        return (w, cam, c);
    }

    /// <summary>
    /// The fractions are 1, about 8.3 and 1.25; those above 1 must stop at the goal instead of
    /// overshooting. For the runner at (-1.7, 0.4, 19.9) that goal is (-1.7, 3.4, 13.9).
    /// </summary>
    [Theory]
    [InlineData(60f, 1f / 60f)] // exactly the whole way
    [InlineData(500f, 1f / 60f)]
    [InlineData(5f, 0.25f)]
    public void FullStepPutsTheCameraExactlyAtTheOffsetEveryFrame(float smoothing, float frameTime)
    {
        var (w, cam, _) = Rig(smoothing, frameTime: frameTime);
        Vec3[] path = { new(0f, 0f, 0f), new(0.1f, 0f, 7.3f), new(-1.7f, 0.4f, 19.9f), new(1234.5f, 1f, 8888.8f) };
        foreach (Vec3 p in path)
        {
            w.Runner.Position = p;
            w.Frames();
            // Compared without tolerance: a blend such as a + (b − a) × 1 can miss b by a rounding
            // error, most likely at the large coordinates of the last point.
            Assert.Equal(p + new Vec3(0f, 3f, -6f), cam.Position);
            VecAssert.Faces(cam, p);
        }
    }

    [Fact]
    public void StartsAtTheOffsetWhereverTheSceneHadItThenHeadsForTheRunner()
    {
        // With smoothing 30 a blended first frame would end only halfway from (40, 25, −70), so
        // the exact offset below shows that the first placement is a jump.
        var (w, cam, _) = Rig(smoothing: 30f);
        w.Frames();
        Assert.Equal(new Vec3(0f, 3f, -6f), cam.Position);

        w.Runner.Position = new Vec3(0f, 0f, 10f);
        w.Frames();

        // Half the way (30 × 1/60) from (0, 3, −6) towards (0, 3, 4).
        VecAssert.Near(new Vec3(0f, 3f, -1f), cam.Position);
        VecAssert.Faces(cam, w.Runner.Position);
    }

    [Fact]
    public void RunnerAwayFromTheOriginKeepsTheSameFraming()
    {
        var w = new CameraScene();
        // Moved before the first frame, so the start sees a runner away from the origin. The
        // offset must still come from height and distance alone, which puts the camera at (100, 2
        // + 3, 50 − 6).
        w.Runner.Position = new Vec3(100f, 2f, 50f);
        SceneObject cam = w.Scene.CreateObject("camera");
        CameraController c = cam.AddComponent(new CameraController { smoothing = 60f, offsetHeight = 3f, offsetDistance = 6f });
        w.Frames(3);
        Assert.Equal(new Vec3(0f, 3f, -6f), c.Offset);
        Assert.Equal(new Vec3(100f, 5f, 44f), cam.Position);
    }

    [Fact]
    public void ZeroSmoothingHoldsTheCameraButKeepsTheRunnerInView()
    {
        // Even with zero smoothing the first frame places the camera; the later steps cover none
        // of the way, and only the aim follows the runner.
        var (w, cam, _) = Rig(smoothing: 0f);
        w.Frames();
        Vec3 held = cam.Position;
        foreach (Vec3 p in new[] { new Vec3(0f, 0f, 10f), new Vec3(2f, 0f, 30f), new Vec3(-2f, 1f, 60f) })
        {
            w.Runner.Position = p;
            w.Frames();
            Assert.Equal(held, cam.Position);
            VecAssert.Faces(cam, p);
        }
    }

    [Fact]
    public void KeyFStopsTheFollowAndPressingItAgainResumesFromThere()
    {
        var (w, cam, c) = Rig(smoothing: 30f);
        w.Frames();
        // The key takes effect before the camera moves in the same frame. Otherwise this frame
        // would carry it half the way to (0, 3, 14), to z = 4.
        w.Input.Press(Key.F);
        w.Runner.Position = new Vec3(0f, 0f, 20f);
        w.Frames();
        Assert.False(c.Following);
        Assert.Equal(new Vec3(0f, 3f, -6f), cam.Position);
        VecAssert.Faces(cam, w.Runner.Position);

        w.Runner.Position = new Vec3(3f, 0f, 40f);
        w.Frames(5);
        Assert.Equal(new Vec3(0f, 3f, -6f), cam.Position);
        VecAssert.Faces(cam, w.Runner.Position);

        w.Input.Press(Key.F);
        w.Frames();
        Assert.True(c.Following);

        // Half the way from where it was held to the runner's offset point (3, 3, 34).
        VecAssert.Near(new Vec3(1.5f, 3f, 14f), cam.Position);
    }

    /// <summary>
    /// A rotateSpeed of 2 gives 2° per frame whatever the frame time, so the 1/60 and 0.3 second
    /// rows for Q expect the same angles. After five frames of Q, θ is −10° and the offset is about
    /// (1.04, 3, −5.91).
    /// </summary>
    [Theory]
    [InlineData(Key.Q, false, 1f / 60f, -1f)]
    [InlineData(Key.Q, false, 0.3f, -1f)]
    [InlineData(Key.Q, true, 1f / 60f, -1f)] // Q wins over E
    [InlineData(Key.E, false, 1f / 20f, 1f)]
    public void OrbitKeysTurnTheOffsetByRotateSpeedEveryFrame(Key key, bool alsoE, float frameTime, float direction)
    {
        var (w, _, c) = Rig(smoothing: 10f, rotateSpeed: 2f, frameTime: frameTime);
        w.Frames();
        w.Hold(key, true);
        if (alsoE)
        {
            w.Hold(Key.E, true);
        }

        for (int n = 1; n <= 5; n++)
        {
            w.Frames();

            // (0, 3, −6) turned about up by θ = ±2n°, with +90° taking +z onto +x.
            float theta = direction * 2f * n * Mathx.Deg2Rad;
            VecAssert.Near(new Vec3(-6f * MathF.Sin(theta), 3f, -6f * MathF.Cos(theta)), c.Offset);
        }

        // Both keys are released so that the row holding Q and E ends with neither down; the
        // offset must then stay exactly where it is.
        w.Hold(key, false);
        w.Hold(Key.E, false);
        Vec3 settled = c.Offset;
        w.Frames(3);
        Assert.Equal(settled, c.Offset);
    }

    [Fact]
    public void OrbitWorksWhilePausedButTheCameraDoesNotMove()
    {
        var (w, cam, c) = Rig(smoothing: 10f, rotateSpeed: 2f);
        w.Frames();
        Vec3 before = cam.Position;
        // A time scale of 0 makes the follow step 10 × 0, so the camera stays put, while the turn
        // counts frames and goes on.
        w.Runtime.Time.TimeScale = 0f;
        w.Hold(Key.Q, true);
        w.Frames(45);
        // 45 frames of −2°: a quarter turn, from behind the runner round to its +x side.
        VecAssert.Near(new Vec3(6f, 3f, 0f), c.Offset);
        Assert.Equal(before, cam.Position);
    }

    [Fact]
    public void NoRunnerInTheSceneWarnsOnceAndLeavesTheCameraAlone()
    {
        var w = new CameraScene();
        // The controller finds its runner by tag, so removing the tag before the first frame
        // leaves it nothing to follow even though the object is still there.
        w.Runner.Tag = Tags.Untagged;
        SceneObject cam = w.Scene.CreateObject("camera");
        cam.Position = new Vec3(1f, 2f, 3f);
        cam.AddComponent(new CameraController { smoothing = 5f, offsetHeight = 3f, offsetDistance = 6f });
        w.Frames(10);
        Assert.Equal(new Vec3(1f, 2f, 3f), cam.Position);
        Assert.Equal(1, w.Runtime.Log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Per frame the camera covers 1/12, 1/40 or 1/2 of the way. While the runner moves, the lag
    /// tends to step × (1 − f) / f: in the first row 1/6 × 11, about 1.83 units, and more in the
    /// other two, well over the 0.5 asserted.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f / 60f)]
    [InlineData(1.5f, 1f / 60f)]
    [InlineData(2f, 0.25f)]
    public void SmoothedRigCatchesUpWithARunnerThatStops(float smoothing, float frameTime)
    {
        var (w, cam, _) = Rig(smoothing, frameTime: frameTime);
        w.Frames();

        // Two seconds of running along z at 10 units a second leave the camera behind its offset...
        int running = (int)(2f / frameTime);
        for (int i = 0; i < running; i++)
        {
            // The runner moves before the frame runs, so the camera works from its newest position
            // and the lag measured below comes from smoothing alone.
            w.Runner.Position += new Vec3(0f, 0f, 10f * frameTime);
            w.Frames();
        }

        Vec3 goal = w.Runner.Position + new Vec3(0f, 3f, -6f);
        Assert.True(Vec3.Distance(goal, cam.Position) > 0.5f, "the smoothed camera should lag while the runner runs");

        // ... and once the runner stands still it closes in on the offset.
        w.Frames((int)(12f / frameTime));
        VecAssert.Near(goal, cam.Position);
        VecAssert.Faces(cam, w.Runner.Position);
    }
}
