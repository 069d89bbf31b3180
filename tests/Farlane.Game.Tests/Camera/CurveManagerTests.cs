/*
 * Drives a CurveManager frame by frame in a CameraScene and reads back the bend it hands the
 * shader as _QOffset and _Dist. Rig scripts the random draws, which are spent in a fixed order:
 * the interval first, then x, y, z and w of the offset. During play the current offset eases
 * toward NextOffset while Timer adds up frame time, and a frame that begins with Timer at the
 * interval draws a new target. The state must be Playing and the runner alive for this to move, so
 * the tests set that before they expect a change.
 */
using Farlane.Engine;
using Farlane.Game.Camera;
using Farlane.Game.Common;
using Farlane.Game.Runner;

namespace Farlane.Game.Tests.Camera;

public class CurveManagerTests
{
    private static readonly Vec4 Min = new(-10f, -4f, 0f, 1f);
    private static readonly Vec4 Max = new(10f, 4f, 2f, 1f);

    /// <summary>
    /// Each draw is a fraction of the way from minimum to maximum: with Min and Max above, a draw
    /// of 0.5 for z gives 1. The w limits are equal, so w is 1 whatever is drawn.
    /// </summary>
    private static (CameraScene W, CurveManager M) Rig(float frameTime, float freqMin, float freqMax, float speed, params float[] draws)
    {
        var w = new CameraScene(frameTime, draws);
        SceneObject o = w.Scene.CreateObject("curves");
        CurveManager m = o.AddComponent(new CurveManager
        {
            QOffsetMin = Min,
            QOffsetMax = Max,
            Distance = 80f,
            ChangeFrequencyMin = freqMin,
            ChangeFrequencyMax = freqMax,
            speed = speed,
        });
        return (w, m);
    }

    [Fact]
    public void StartDrawsTheIntervalThenTheOffsetXyzwAndEasesBackToStraight()
    {
        // Interval 0.5 of the way from 5 to 15; offset components from their own draws.
        var (w, m) = Rig(0.25f, 5f, 15f, speed: 1f, 0.5f, 1f, 0f, 0.5f, 0.25f);
        w.Frames();
        Assert.Equal(10f, m.CurrentChangeFrequency);
        Assert.Equal(new Vec4(10f, -4f, 1f, 1f), m.CurrentOffset);
        Assert.Equal(Vec4.Zero, m.NextOffset);
        Assert.False(w.Runtime.Shader.HasVector("_QOffset"));
        Assert.False(w.Runtime.Shader.HasFloat("_Dist"));

        w.Controls.CurrentGameState = PlayerControls.GameState.Playing;
        w.Frames();
        // The step is speed times frame time, 1 * 0.25, so a quarter of the way from (10, -4, 1,
        // 1) to zero is gone.
        VecAssert.Near(new Vec4(7.5f, -3f, 0.75f, 0.75f), w.Runtime.Shader.GetVector("_QOffset"));
        Assert.Equal(80f, w.Runtime.Shader.GetFloat("_Dist"));
        Assert.Equal(0.25f, m.Timer);
    }

    [Fact]
    public void NewTargetIsDrawnInTheFrameThatBeginsWithTheTimerAtTheFrequency()
    {
        // Draws: interval and x, y, z, w at the start, then the same five at the redraw.
        var (w, m) = Rig(0.25f, 10f, 10f, speed: 0f, 0f, 0f, 0f, 0f, 0f, 0.3f, 1f, 1f, 0.5f, 0f);
        w.Controls.CurrentGameState = PlayerControls.GameState.Playing;
        // 40 frames of 0.25 s add up to exactly 10, a sum floats hold without rounding, so the
        // timer can be compared for equality. Speed 0 keeps the easing out of the picture.
        w.Frames(40);
        Assert.Equal(10f, m.Timer);
        Assert.Equal(Vec4.Zero, m.NextOffset);

        w.Frames();
        Assert.Equal(0f, m.Timer); // restarted, this frame's time not added
        Assert.Equal(new Vec4(10f, 4f, 1f, 1f), m.NextOffset);
        Assert.Equal(10f, m.CurrentChangeFrequency);

        w.Frames();
        Assert.Equal(0.25f, m.Timer);
    }

    /// <summary>
    /// Speed times frame time is 1, 1 and 25. The last row needs the step held at 1; unclamped, it
    /// would overshoot to -24 times the starting offset.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f / 60f)]
    [InlineData(4f, 0.25f)]
    [InlineData(100f, 0.25f)]
    public void FullStepReachesTheTargetOffsetInOneFrame(float speed, float frameTime)
    {
        var (w, m) = Rig(frameTime, 5f, 15f, speed, 0.3f, 0.9f, 0.1f, 0.7f, 0.2f);
        w.Controls.CurrentGameState = PlayerControls.GameState.Playing;
        w.Frames();
        Assert.Equal(Vec4.Zero, m.CurrentOffset);
        Assert.Equal(Vec4.Zero, w.Runtime.Shader.GetVector("_QOffset"));
    }

    [Theory]
    [InlineData(PlayerControls.GameState.Stopped, false, 1f)]
    [InlineData(PlayerControls.GameState.Pause, false, 0f)]
    [InlineData(PlayerControls.GameState.Dead, true, 1f)]
    [InlineData(PlayerControls.GameState.Playing, true, 1f)] // died, state not yet switched
    public void OutsidePlayTheTimerAndTheShaderValuesStandStill(PlayerControls.GameState state, bool dead, float timeScale)
    {
        var (w, m) = Rig(0.25f, 1f, 1f, speed: 0.5f, 1f, 1f, 1f, 1f, 0f, 0f, 0f, 0f);
        w.Controls.CurrentGameState = PlayerControls.GameState.Playing;
        // Three frames bring the timer to 0.75, short of the interval of 1. Were the 20 idle
        // frames counted, the timer would pass the interval and a redraw would follow.
        w.Frames(3);
        float timer = m.Timer;
        Vec4 offset = w.Runtime.Shader.GetVector("_QOffset");
        w.Runtime.Shader.SetFloat("_Dist", -1f); // any write from here on would show

        w.Controls.CurrentGameState = state;
        w.Controls.dead = dead;
        w.Runtime.Time.TimeScale = timeScale;
        w.Frames(20);

        Assert.Equal(timer, m.Timer);
        Assert.Equal(offset, w.Runtime.Shader.GetVector("_QOffset"));
        Assert.Equal(offset, m.CurrentOffset);
        Assert.Equal(-1f, w.Runtime.Shader.GetFloat("_Dist"));

        w.Controls.CurrentGameState = PlayerControls.GameState.Playing;
        w.Controls.dead = false;
        w.Runtime.Time.TimeScale = 1f;
        w.Frames();
        // Play resumes from the kept timer, 0.75 to 1, and the planted -1 is overwritten by the
        // distance in the same frame.
        Assert.Equal(timer + 0.25f, m.Timer);
        Assert.Equal(80f, w.Runtime.Shader.GetFloat("_Dist"));
    }

    [Fact]
    public void NoRunnerWarnsOnceAndSetsNothing()
    {
        var (w, _) = Rig(0.25f, 5f, 15f, 1f);
        // The tag is taken away before the first frame, so the manager has no tagged runner to
        // find at any point.
        w.Runner.Tag = Tags.Untagged;
        w.Frames(5);
        Assert.False(w.Runtime.Shader.HasVector("_QOffset"));
        Assert.Equal(1, w.Runtime.Log.Count(LogLevel.Warning));
    }
}
