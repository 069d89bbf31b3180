using Farlane.Engine;
using Farlane.Game.Camera;
using Farlane.Game.Runner;
using Farlane.Game.Saves;

namespace Farlane.Game.Tests.Camera;

/// <summary>Reduce motion straightens the world, stills the camera's tremble and the death camera's swing.</summary>
public class ReduceMotionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBendOffsetIsZeroWithReduceMotionAndTheRandomDrawsStayTheSame(bool reduce)
    {
        // Start: interval, then x, y, z, w; the script is strict, so a missing or extra draw fails.
        var w = new CameraScene(0.25f, 0.5f, 1f, 0f, 0.5f, 0.25f);
        PrefKeys.ReduceMotion.Write(w.Runtime.Prefs, reduce ? 1 : 0);
        CurveManager m = w.Scene.CreateObject("curves").AddComponent(new CurveManager
        {
            QOffsetMin = new Vec4(-10f, -4f, 0f, 1f),
            QOffsetMax = new Vec4(10f, 4f, 2f, 1f),
            Distance = 80f,
        });
        w.Frames();
        w.Controls.CurrentGameState = PlayerControls.GameState.Playing;
        w.Frames(3);

        Assert.NotEqual(Vec4.Zero, m.CurrentOffset);
        Assert.Equal(80f, w.Runtime.Shader.GetFloat("_Dist"));
        Vec4 handed = w.Runtime.Shader.GetVector("_QOffset");
        if (reduce)
        {
            Assert.Equal(Vec4.Zero, handed);
        }
        else
        {
            VecAssert.Near(m.CurrentOffset, handed);
        }

        // Switched on mid-run, the next frame is straight.
        PrefKeys.ReduceMotion.Write(w.Runtime.Prefs, 1);
        w.Frames();
        Assert.Equal(Vec4.Zero, w.Runtime.Shader.GetVector("_QOffset"));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void TheCameraTremblesOnlyWhileTheRunnerShakesAndMotionIsNotReduced(bool shaking, bool reduce, bool trembles)
    {
        var w = new CameraScene();
        w.Runner.Position = new Vec3(0f, 0f, 10f);
        PrefKeys.ReduceMotion.Write(w.Runtime.Prefs, reduce ? 1 : 0);
        SceneObject cam = w.Scene.CreateObject("camera");
        cam.AddComponent(new CameraFollowObject
        {
            TargetObject = w.Runner,
            ShakeFrom = w.Controls,
            useFixedLookDirection = true,
            fixedLookDirection = new Vec3(0f, 0f, 1f),
        });
        w.Controls.ishaking = shaking;

        float furthest = 0f;
        for (int i = 0; i < 10; i++)
        {
            w.Frames();
            furthest = MathF.Max(furthest, Vec3.Distance(new Vec3(0f, 2f, 5f), cam.Position));
        }

        if (trembles)
        {
            Assert.InRange(furthest, 0.01f, 0.12f * MathF.Sqrt(2f) + 1e-4f);
        }
        else
        {
            Assert.True(furthest < 1e-4f, $"the camera left its place by {furthest}");
        }

        // The tremble never adds up: once the shake ends the camera is back where it follows from.
        w.Controls.ishaking = false;
        w.Frames();
        VecAssert.Near(new Vec3(0f, 2f, 5f), cam.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDeathCameraSwingsRoundThePivotUnlessMotionIsReduced(bool reduce)
    {
        var w = new CameraScene();
        PrefKeys.ReduceMotion.Write(w.Runtime.Prefs, reduce ? 1 : 0);
        SceneObject cam = w.Scene.CreateObject("death camera", w.Runner);
        var rest = new Vec3(3f, 2f, 6f);
        cam.LocalPosition = rest;
        cam.AddComponent(new DeathCameraSwing { Pivot = Vec3.Zero, SwingDegrees = 30f, SwingPeriod = 4f });
        w.Seconds(1f);

        if (reduce)
        {
            Assert.Equal(rest, cam.LocalPosition);
            return;
        }

        // A quarter of the way through the period: the whole swing to one side, the same distance from the pivot.
        Assert.True(Vec3.Distance(rest, cam.LocalPosition) > 1f);
        Assert.Equal(rest.Length(), cam.LocalPosition.Length(), 3);
        VecAssert.Faces(cam, w.Runner.Position);

        // Switched off and on again, it starts from its resting place.
        cam.SetActive(false);
        cam.SetActive(true);
        Assert.Equal(rest, cam.LocalPosition);
    }

    [Fact]
    public void AShakingCameraThatEasesAfterItsTargetTremblesAboutWhereItWouldBeAndNeverDrifts()
    {
        var w = new CameraScene();
        w.Runner.Position = new Vec3(0f, 0f, 10f);
        CameraFollowObject Follow(string name, PlayerControls? shakeFrom)
        {
            SceneObject cam = w.Scene.CreateObject(name);
            cam.Position = new Vec3(4f, 6f, -20f);
            return cam.AddComponent(new CameraFollowObject
            {
                TargetObject = w.Runner,
                ShakeFrom = shakeFrom,
                smoothedFollow = true,
                smoothSpeed = 2f,
                useFixedLookDirection = true,
                fixedLookDirection = new Vec3(0f, 0f, 1f),
            });
        }

        CameraFollowObject shaken = Follow("shaken", w.Controls);
        CameraFollowObject calm = Follow("calm", null);
        w.Controls.ishaking = true;
        float furthest = 0f;
        for (int i = 0; i < 120; i++)
        {
            w.Runner.Position += new Vec3(0.5f, 0f, 0.2f);
            w.Frames();
            furthest = MathF.Max(furthest, Vec3.Distance(calm.Owner.Position, shaken.Owner.Position));
        }

        // Each frame's tremble is taken off before the next follow step, so it never adds up.
        Assert.InRange(furthest, 0.01f, 0.12f * MathF.Sqrt(2f) + 1e-3f);
        w.Controls.ishaking = false;
        w.Frames();
        VecAssert.Near(calm.Owner.Position, shaken.Owner.Position, 1e-3f);
    }

    [Fact]
    public void TheDeathCameraSwingsItsDegreesToEitherSideOfItsRestOverOnePeriodRoundAnOffCentrePivot()
    {
        var w = new CameraScene();
        SceneObject cam = w.Scene.CreateObject("death camera", w.Runner);
        var rest = new Vec3(3f, 2f, 6f);
        var pivot = new Vec3(1f, 0.5f, 2f);
        cam.LocalPosition = rest;
        cam.AddComponent(new DeathCameraSwing { Pivot = pivot, SwingDegrees = 30f, SwingPeriod = 4f });

        // Sampled at an eighth, a quarter, a half and three quarters of the period.
        float seen = 0f;
        foreach ((float at, float degrees) in new[] { (0.5f, 30f * MathF.Sin(MathF.PI / 4f)), (1f, 30f), (2f, 0f), (3f, -30f) })
        {
            w.Seconds(at - seen);
            seen = at;
            Vec3 expected = pivot + Vec3.Transform(rest - pivot, Mathx.AngleAxis(degrees, Vec3.UnitY));
            VecAssert.Near(expected, cam.LocalPosition, 2e-3f);
            VecAssert.Near(Vec3.Normalize(pivot - cam.LocalPosition), Vec3.Transform(Vec3.UnitZ, cam.LocalRotation), 1e-3f);
        }
    }

    [Theory]
    [InlineData(PlayerControls.GameState.Stopped)]
    [InlineData(PlayerControls.GameState.Pause)]
    [InlineData(PlayerControls.GameState.Dead)]
    public void ReduceMotionStraightensTheWorldEvenWhileNoRunIsGoingOn(PlayerControls.GameState state)
    {
        var w = new CameraScene();
        w.Scene.CreateObject("curves").AddComponent(new CurveManager { QOffsetMin = new Vec4(-10f, -4f, 0f, 1f), QOffsetMax = new Vec4(10f, 4f, 2f, 1f) });
        w.Frames();
        w.Controls.CurrentGameState = state;
        w.Runtime.Shader.SetVector("_QOffset", new Vec4(3f, 1f, 0f, 1f));
        w.Frames();
        Assert.Equal(new Vec4(3f, 1f, 0f, 1f), w.Runtime.Shader.GetVector("_QOffset"));

        PrefKeys.ReduceMotion.Write(w.Runtime.Prefs, 1);
        w.Frames();
        Assert.Equal(Vec4.Zero, w.Runtime.Shader.GetVector("_QOffset"));
    }

    /// <summary>
    /// Framing what killed the runner: the camera turns round the middle of the runner and the cause, stands further
    /// back and higher so both are in sight, swinging or not; a new death starts from the runner alone again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDeathCameraFramesTheCauseWithTheRunner(bool reduce)
    {
        var w = new CameraScene();
        PrefKeys.ReduceMotion.Write(w.Runtime.Prefs, reduce ? 1 : 0);
        SceneObject cam = w.Scene.CreateObject("death camera", w.Runner);
        var rest = new Vec3(3f, 2f, -6f);
        cam.LocalPosition = rest;
        var swing = cam.AddComponent(new DeathCameraSwing { Pivot = Vec3.Zero, SwingDegrees = 30f, SwingPeriod = 4f });
        w.Frames();
        var cause = new Vec3(0f, 0f, 4f);
        swing.Frame(cause);
        w.Seconds(reduce ? 0.2f : 2f);

        var middle = new Vec3(0f, 0f, 2f);
        Assert.Equal(middle, swing.Facing);
        VecAssert.Faces(cam, w.Runner.TransformPoint(middle));
        float reach = Vec3.Distance(cam.LocalPosition, middle);
        Assert.True(reach > rest.Length() * 1.2f, $"the camera stands back to show both ({reach})");
        Assert.True(cam.LocalPosition.Y > rest.Y + 1f, "and higher, over the chaser");

        // A later death frames the runner alone until it is told the cause.
        cam.SetActive(false);
        cam.SetActive(true);
        Assert.Equal(swing.Pivot, swing.Facing);
        Assert.Equal(rest, cam.LocalPosition);
    }
}
