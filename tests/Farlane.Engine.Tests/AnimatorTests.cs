/*
 * Runs a small state machine of run, jump and dead clips frame by frame and checks the state, the
 * poses and the named operations that clip events call. Make builds the shared controller, a
 * player with a child called model, and a probe labelled p that records calls; the list it returns
 * receives each time at which the run clip poses. Tests set parameters, advance with Frames at
 * 1/60 s a frame, and only then read the result, because conditions are looked at when a frame
 * runs. The crossfade test builds a two-state controller of its own.
 */
namespace Farlane.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// The extra callback gets the finished controller before the Animator is created, so a test
    /// can add transitions without repeating the setup.
    /// </summary>
    private static (Fixture F, Animator A, List<float> Poses) Make(Action<AnimatorController>? extra = null)
    {
        var f = new Fixture();
        var poses = new List<float>();
        var run = new AnimationClip("run", 1f, loop: true, (o, t) => poses.Add(t)).WithEvent(0.5f, "FncPing");
        var jump = new AnimationClip("jump", 0.5f, loop: false).WithEvent(0f, "FncPing").WithEvent(0.5f, "FncPing");
        // At clip time 0.5 the model is turned 45 degrees and at the end 90. The lookup has no
        // null check, so the posed object needs a child named model.
        var dead = new AnimationClip("dead", 1f, loop: false, (o, t) => o.FindChild("model")!.LocalRotation = Mathx.Euler(90 * t, 0, 0));
        var c = new AnimatorController("run")
            .State("run", run)
            .State("jump", jump)
            .State("dead", dead)
            .Transition("run", "jump", new AnimatorCondition("Jump", ConditionMode.If))
            .Transition(null, "dead", new AnimatorCondition("Dead", ConditionMode.If))
            .Transition("dead", "run", new AnimatorCondition("Dead", ConditionMode.IfNot));
        // Having no conditions, this transition is held back by its exit time alone. ExitTime is a
        // share of the clip, not seconds: 1 means the whole 0.5 s, or 30 frames.
        c.Transitions.Add(new AnimatorTransition("jump", "run", Array.Empty<AnimatorCondition>()) { ExitTime = 1f });
        extra?.Invoke(c);
        SceneObject o = f.Object("player");
        f.Object("model", parent: o);
        f.Probe(o, "p");
        Animator a = o.AddComponent(new Animator { Controller = c });
        // Drops the calls recorded during setup, so a test sees just what its own frames cause.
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
        a.SetBool("Dead", false);
        Assert.False(a.GetBool("Dead"));

        f.Frames(1);
        Assert.Equal("run", a.CurrentState);
        a.SetTrigger("Jump");
        // Setting a trigger changes no state by itself; it stays set until a frame takes the
        // transition that uses it.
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
        // Calls is not emptied between the two halves of this test, so the total is 1 here and 2
        // after the second loop.
        Assert.Equal(new[] { "p.FncPing" }, f.Calls.Where(c => c.EndsWith("FncPing", StringComparison.Ordinal)));
        Assert.Equal(0f, poses[0]);
        // Counts the places where a pose time is lower than the one before, which happens when the
        // clip wraps; sixty frames of a one-second clip allow one at most.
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
        // With the frame that entered the jump this makes 26 frames, about 0.43 s of the 0.5 s
        // clip. The ten after it bring the total to 36, past the end.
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
        // Dead stays true throughout, and the transition from null applies in whatever state is
        // current, so it must not enter dead again each frame: the clip would restart and the
        // angle would stay near zero.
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
        // The run clip adds one entry whenever it poses, so an unchanged count shows that the
        // disabled animator did not pose.
        int before = poses.Count;
        f.Frames(10);
        Assert.Equal(before, poses.Count);
        a.Enabled = true;
        f.Frames(1);
        float t = a.StateTime;
        f.Runtime.Time.TimeScale = 0f;
        f.Frames(10);
        Assert.Equal(t, a.StateTime);
        // Play takes effect at once, without a frame, and so works even while the time scale is
        // zero.
        a.Play("dead");
        Assert.Equal("dead", a.CurrentState);
        Assert.Equal(0f, a.StateTime);
    }

    [Fact]
    public void FloatAndIntegerParametersDriveTransitions()
    {
        var (f, a, _) = Make(c => c.Transition("run", "jump", new AnimatorCondition("Speed", ConditionMode.Greater, 5f)));
        // Greater is strict: 5 against a threshold of 5 does not pass, 6 does. The integer set
        // below reaches the same parameter that the float was written to.
        a.SetFloat("Speed", 5f);
        f.Frames(2);
        Assert.Equal("run", a.CurrentState);
        a.SetInteger("Speed", 6);
        Assert.Equal(6, a.GetInteger("Speed"));
        f.Frames(1);
        Assert.Equal("jump", a.CurrentState);
    }

    /// <summary>
    /// A state change with a crossfade blends the children from the old pose to the new one over its seconds, leaves
    /// the object's own placement to the new clip, and fires the new state's events on the very frames it would
    /// without the fade.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void ACrossfadeBlendsTheChildrenAndLeavesTheEventsWhereTheyWere(float crossfade)
    {
        var f = new Fixture();
        var c = new AnimatorController("low")
            .State("low", new AnimationClip("low", 1f, loop: true, (o, t) =>
            {
                o.FindChild("arm")!.LocalPosition = new Vec3(0f, 0f, 0f);
                o.LocalPosition = new Vec3(5f, 0f, 0f);
            }))
            .State("high", new AnimationClip("high", 1f, loop: true, (o, t) =>
            {
                o.FindChild("arm")!.LocalPosition = new Vec3(0f, 1f, 0f);
                o.FindChild("arm")!.LocalRotation = Mathx.Euler(90f, 0f, 0f);
                // The event at 0.05 s falls on the third frame of 1/60 s, which is index 2 in the
                // loop below, with or without the fade.
                o.LocalPosition = new Vec3(7f, 0f, 0f);
            }).WithEvent(0.05f, "FncPing"))
            .Transition("low", "high", new AnimatorCondition("Up", ConditionMode.If));
        SceneObject body = f.Object("body");
        SceneObject arm = f.Object("arm", parent: body);
        f.Probe(body, "p");
        Animator a = body.AddComponent(new Animator { Controller = c, Crossfade = crossfade });
        f.Frames(3);
        a.SetBool("Up", true);
        f.Take();
        var heights = new List<float>();
        var pings = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            f.Frames(1);
            heights.Add(arm.LocalPosition.Y);
            // The body's own X must be 7 from the first frame; a blend from 5 would give something
            // in between.
            Assert.Equal(7f, body.LocalPosition.X);
            if (f.Take().Contains("p.FncPing"))
            {
                pings.Add(i);
            }
        }

        Assert.Equal(new[] { 2 }, pings);
        // Twelve frames last 0.2 s, twice the longer fade, so the arm must have arrived exactly.
        Assert.Equal(1f, heights[^1]);
        if (crossfade == 0f)
        {
            Assert.All(heights, h => Assert.Equal(1f, h));
            return;
        }

        // Six frames of 1/60 s: rising every frame, never leaping.
        Assert.True(heights[0] < 0.2f, $"the first frame of the fade is near the old pose ({heights[0]})");
        for (int i = 1; i < heights.Count; i++)
        {
            Assert.True(heights[i] >= heights[i - 1], $"frame {i}: {heights[i - 1]} then {heights[i]}");
            // Even steps over six frames would be about 0.17 each, so the limit allows an uneven
            // curve but catches a jump to the new pose.
            Assert.True(heights[i] - heights[i - 1] < 0.45f, $"frame {i} leaps from {heights[i - 1]} to {heights[i]}");
        }

        Assert.False(a.Fading);
    }
}
