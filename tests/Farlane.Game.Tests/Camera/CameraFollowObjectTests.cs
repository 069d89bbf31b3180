/*
 * Checks CameraFollowObject, which keeps a camera behind an object handed to it directly. The goal
 * lies 5 units back from the target along a look direction, with its height then replaced by the
 * target's plus 2. That direction is either a fixed one or the line of sight from the camera, so
 * in the second case the result depends on where the camera stood before. Rig sets both positions
 * and runs no frame, which lets a test change the options before the first one.
 */
using Farlane.Engine;
using Farlane.Game.Camera;

namespace Farlane.Game.Tests.Camera;

public class CameraFollowObjectTests
{
    private static (CameraScene W, SceneObject Cam, CameraFollowObject F) Rig(Vec3 cameraAt, Vec3 targetAt, float frameTime = 1f / 60f)
    {
        var w = new CameraScene(frameTime);
        w.Runner.Position = targetAt;
        SceneObject cam = w.Scene.CreateObject("camera");
        cam.Position = cameraAt;
        CameraFollowObject f = cam.AddComponent(new CameraFollowObject { TargetObject = w.Runner });
        return (w, cam, f);
    }

    [Theory]
    [InlineData(true, 30f, -8f, 3f)] // the fixed direction ignores where the camera stands
    [InlineData(false, 0f, 0f, 0f)] // along the line of sight from the origin
    public void ExampleGoalIsZeroTwoFiveFacingTheTarget(bool fixedLook, float cx, float cy, float cz)
    {
        // Both rows look along +z at a target at z = 10, so 5 back and 2 up gives (0, 2, 5).
        // Smoothing is left off, so one frame is enough to arrive.
        var (w, cam, f) = Rig(new Vec3(cx, cy, cz), new Vec3(0f, 0f, 10f));
        f.useFixedLookDirection = fixedLook;
        f.fixedLookDirection = new Vec3(0f, 0f, 1f);
        w.Frames();
        VecAssert.Near(new Vec3(0f, 2f, 5f), cam.Position);
        VecAssert.Near(Vec3.Normalize(new Vec3(0f, -2f, 5f)), cam.Forward);
    }

    [Fact]
    public void HeightIsReplacedSoOnlyTheLineOfSightSetsTheGroundPosition()
    {
        var (w, cam, _) = Rig(new Vec3(-6f, 9f, 2f), new Vec3(0f, 1f, 10f));
        w.Frames();

        // Line of sight (6, −8, 8) has length √164; 5 units back along it, then 2 above the target.
        float k = 5f / MathF.Sqrt(164f);
        // The 5 units are measured along the sloping line, so the ground distance is only 10k,
        // about 3.9. The height is 1 + 2, whatever the camera's own 9.
        VecAssert.Near(new Vec3(-6f * k, 3f, 10f - 8f * k), cam.Position);
        VecAssert.Faces(cam, w.Runner.Position);
    }

    /// <summary>
    /// Start and goal are 15 apart in z. A fraction of 1/12 ends at z = −8.75; a fraction of 2 ends
    /// at z = 20, past the target at 10, where the camera has to look back.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 5f, 1f / 12f)]
    [InlineData(0.25f, 8f, 2f)] // not clamped: overshoots past the goal
    public void SmoothedFollowCoversFrameTimeTimesSpeedOfTheWay(float frameTime, float smoothSpeed, float fraction)
    {
        var (w, cam, f) = Rig(new Vec3(0f, 2f, -10f), new Vec3(0f, 0f, 10f), frameTime);
        f.smoothedFollow = true;
        f.smoothSpeed = smoothSpeed;
        f.useFixedLookDirection = true;
        f.fixedLookDirection = new Vec3(0f, 0f, 1f);
        w.Frames();
        Vec3 start = new(0f, 2f, -10f);
        Vec3 goal = new(0f, 2f, 5f);
        VecAssert.Near(start + (goal - start) * fraction, cam.Position);
        VecAssert.Faces(cam, w.Runner.Position);
    }

    [Fact]
    public void CameraOnTopOfItsTargetStaysFinite()
    {
        // Camera and target coincide, so the line of sight has zero length and cannot be
        // normalised into a direction.
        var (w, cam, _) = Rig(new Vec3(0f, 0f, 10f), new Vec3(0f, 0f, 10f));
        w.Frames();

        // With no line of sight it backs off along the way it already faces.
        VecAssert.Near(new Vec3(0f, 2f, 5f), cam.Position);
        VecAssert.Faces(cam, w.Runner.Position);
    }

    /// <summary>
    /// The fractions are 1/12 and 1/15, small enough to settle. At 2, as in the overshoot case, a
    /// camera with a fixed goal would swing between two equally distant points and never come to
    /// rest.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f / 60f, false)]
    [InlineData(2f, 1f / 30f, false)]
    [InlineData(5f, 1f / 60f, true)]
    public void SmoothedFollowCatchesUpWithATargetThatStops(float smoothSpeed, float frameTime, bool fixedLook)
    {
        var (w, cam, f) = Rig(new Vec3(20f, 9f, -30f), new Vec3(0f, 0f, 10f), frameTime);
        f.smoothedFollow = true;
        f.smoothSpeed = smoothSpeed;
        f.useFixedLookDirection = fixedLook;
        f.fixedLookDirection = new Vec3(0f, 0f, 1f);
        int running = (int)(2f / frameTime);
        for (int i = 0; i < running; i++)
        {
            w.Runner.Position += new Vec3(0f, 0f, 10f * frameTime);
            w.Frames();
        }

        w.Frames((int)(12f / frameTime));
        Vec3 p = w.Runner.Position;
        // The camera starts off to one side, so without a fixed direction the side it settles on
        // depends on its path, and only the ground distance is checked. At ground distance d the
        // next goal is at 5d / √(d² + 4), which equals d when d² = 21.
        Vec3 flat = new(cam.Position.X - p.X, 0f, cam.Position.Z - p.Z);
        Assert.Equal(p.Y + 2f, cam.Position.Y, 2);
        VecAssert.Faces(cam, p);
        if (fixedLook)
        {
            VecAssert.Near(p + new Vec3(0f, 2f, -5f), cam.Position);
        }
        else
        {
            // Settled where the line of sight is the follow distance long with the height taken out of it: √(5² − 2²).
            Assert.Equal(MathF.Sqrt(21f), flat.Length(), 3);
        }

        // Standing still, it stays put.
        Vec3 settled = cam.Position;
        w.Frames(30);
        VecAssert.Near(settled, cam.Position);
    }
}
