/*
 * Drives an Animator frame by frame through a small state graph and checks its state, poses,
 * events and parameters. Make builds the graph on a player object with a child called model and a
 * probe that records the operations clip events call. A test then sets parameters and runs frames
 * of a sixtieth of a second, since parameters only move the state when a frame runs.
 */
namespace Farlane.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Poses collects the time passed to the run clip at each pose, so a test can see whether that
    /// clip advances. The extra callback changes the controller before the Animator is added.
    /// </summary>
    private static (Fixture F, Animator A, List<float> Poses) Make(Action<AnimatorController>? extra = null)
    {
        var f = new Fixture();
        var poses = new List<float>();
        var run = new AnimationClip("run", 1f, loop: true, (o, t) => poses.Add(t)).WithEvent(0.5f, "FncPing");
        // The two events sit at the very start and the very end of the half-second clip, where
        // they are easiest to lose.
        var jump = new AnimationClip("jump", 0.5f, loop: false).WithEvent(0f, "FncPing").WithEvent(0.5f, "FncPing");
        var dead = new AnimationClip("dead", 1f, loop: false, (o, t) => o.FindChild("model")!.LocalRotation = Mathx.Euler(90 * t, 0, 0));
        var c = new AnimatorController("run")
            .State("run", run)
            .State("jump", jump)
            .State("dead", dead)
            .Transition("run", "jump", new AnimatorCondition("Jump", ConditionMode.If))
            .Transition(null, "dead", new AnimatorCondition("Dead", ConditionMode.If))
            .Transition("dead", "run", new AnimatorCondition("Dead", ConditionMode.IfNot));
        // With no conditions, only the exit time holds this transition back. It is a fraction of
        // the clip: 1 means the whole 0.5 s, about 30 frames.
        c.Transitions.Add(new AnimatorTransition("jump", "run", Array.Empty<AnimatorCondition>()) { ExitTime = 1f });
        extra?.Invoke(c);
        SceneObject o = f.Object("player");
        f.Object("model", parent: o);
        f.Probe(o, "p");
        Animator a = o.AddComponent(new Animator { Controller = c });
        f.Take();
        return (f, a, poses);
    }

    [Fact]
    public void BoolsReadBackAsSetAndTriggersAreUsedUp()
    {
        var (f, a, _) = Make();
        Assert.False(a.GetBool("Dead"));
        a.SetBool("Dead", true);
        Assert.True(a.GetBool("Dead"));
        // No frame ran while Dead was true, so the any-state transition never saw it.
        a.SetBool("Dead", false);
        Assert.False(a.GetBool("Dead"));

        f.Frames(1);
        Assert.Equal("run", a.CurrentState);
        a.SetTrigger("Jump");
        Assert.True(a.IsTriggerSet("Jump"));
        f.Frames(1);
        Assert.Equal("jump", a.CurrentState);
        Assert.False(a.IsTriggerSet("Jump"));
        Assert.False(a.GetBool("Jump"));

        a.SetTrigger("Jump");
        a.ResetTrigger("Jump");
        Assert.False(a.IsTriggerSet("Jump"));
    }

    [Fact]
    public void ClipsPoseAndEventsCallTheNamedOperation()
    {
        var (f, a, poses) = Make();
        f.Frames(60); // one second of the looping run clip: its event at 0.5 s fires once
        Assert.Equal(new[] { "p.FncPing" }, f.Calls.Where(c => c.EndsWith("FncPing", StringComparison.Ordinal)));
        Assert.Equal(0f, poses[0]);
        // One wrap is allowed because the sixtieth frame may land just on or just short of the
        // clip's end.
        Assert.True(poses.Zip(poses.Skip(1)).Count(p => p.Second < p.First) <= 1, "poses wrap once per loop");
        f.Frames(60);
        Assert.Equal(2, f.Calls.Count(c => c.EndsWith("FncPing", StringComparison.Ordinal)));
    }

    [Fact]
    public void ExitTimeHoldsTheTransitionUntilTheClipPlayed()
    {
        var (f, a, _) = Make();
        f.Frames(1);
        f.Take();
        a.SetTrigger("Jump");
        f.Frames(1);
        Assert.Equal("jump", a.CurrentState);
        Assert.Equal(new[] { "p.FncPing" }, f.Take().Where(c => c.EndsWith("FncPing", StringComparison.Ordinal))); // the event at 0
        // About 26 frames in jump is 0.43 s, short of the clip's 0.5 s; ten more pass it.
        f.Frames(25);
        Assert.Equal("jump", a.CurrentState);
        f.Frames(10);
        Assert.Equal("run", a.CurrentState);
        Assert.Contains("p.FncPing", f.Take()); // the event at the end fired before leaving
    }

    [Fact]
    public void AnyStateTransitionPosesChildren()
    {
        var (f, a, _) = Make();
        f.Frames(1);
        a.SetBool("Dead", true);
        // One frame enters the state and sixty play its second. The 90 degrees also show that the
        // any-state transition does not restart dead while Dead stays true.
        f.Frames(61);
        Assert.Equal("dead", a.CurrentState);
        SceneObject model = a.Owner.FindChild("model")!;
        Assert.Equal(90f, Mathx.Angle(Quat.Identity, model.LocalRotation), 1);
        a.SetBool("Dead", false);
        f.Frames(1);
        Assert.Equal("run", a.CurrentState);
    }

    [Fact]
    public void DisabledAnimatorStandsStillAndTimeScaleZeroFreezesIt()
    {
        var (f, a, poses) = Make();
        f.Frames(2);
        a.Enabled = false;
        int before = poses.Count;
        f.Frames(10);
        Assert.Equal(before, poses.Count);
        a.Enabled = true;
        f.Frames(1);
        float t = a.StateTime;
        f.Runtime.Time.TimeScale = 0f;
        f.Frames(10);
        Assert.Equal(t, a.StateTime);
        // Play takes effect at once, with no frame run and time stopped.
        a.Play("dead");
        Assert.Equal("dead", a.CurrentState);
        Assert.Equal(0f, a.StateTime);
    }

    [Fact]
    public void FloatAndIntegerParametersDriveTransitions()
    {
        var (f, a, _) = Make(c => c.Transition("run", "jump", new AnimatorCondition("Speed", ConditionMode.Greater, 5f)));
        a.SetFloat("Speed", 5f);
        // Greater is strict: 5 does not pass a threshold of 5, while the integer 6, set under the
        // same name, does.
        f.Frames(2);
        Assert.Equal("run", a.CurrentState);
        a.SetInteger("Speed", 6);
        Assert.Equal(6, a.GetInteger("Speed"));
        f.Frames(1);
        Assert.Equal("jump", a.CurrentState);
    }
}
