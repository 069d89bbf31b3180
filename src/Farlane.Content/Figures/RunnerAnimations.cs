/*
 * Builds the runner's animation state machine and the five pose functions its clips call. Create
 * wraps each pose in a clip, hangs gameplay events on some of them by method name, then links the
 * states with conditions on bool parameters. A pose receives the animated object and the clip time
 * in seconds, fetches the FigureRig from that object and computes joint transforms from the stored
 * rest places and the time alone. Nothing accumulates between frames, but each pose has to
 * overwrite whatever joints the previous clip moved.
 */
using Farlane.Engine;
using Farlane.Game.Runner;

namespace Farlane.Content.Figures;

/// <summary>
/// The runner's animation controller: idle until "GameStart", then run, jump, slide and dead, driven by
/// the bool parameters the runner's controller sets. The clips pose the limbs procedurally; the jump
/// clip carries the take-off and end-of-rise events and the dead clip the fall-down event.
/// </summary>
public static class RunnerAnimations
{
    /// <summary>
    /// These constants name both a clip and its state. The parameters tested in Create are separate
    /// string literals, even where the spelling is the same.
    /// </summary>
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Jump = "Jump";
    public const string Slide = "Slide";
    public const string Dead = "Dead";

    /// <summary>Seconds into the jump clip at which the rise is ended if the jump is still going (no ground under the runner).</summary>
    public const float JumpDownTime = 1.1f;

    /// <summary>How far below its rest place the dead figure lies: the runner's body is lifted to height 2 on death.</summary>
    public const float DeadDrop = 1f;

    public static AnimatorController Create(float restHeight)
    {
        var idle = new AnimationClip(Idle, 2f, true, PoseIdle);
        var run = new AnimationClip(Run, 0.5f, true, PoseRun);
        // JumpDownTime has to stay below the 1.2 s length for its event to lie inside the clip.
        var jump = new AnimationClip(Jump, 1.2f, false, PoseJump)
            .WithEvent(0f, nameof(PlayerController.FncJumpUp))
            .WithEvent(JumpDownTime, nameof(PlayerController.FncJumpDown));
        var slide = new AnimationClip(Slide, 1f, false, PoseSlide);
        // With restHeight 0.9 this gives -1.9, a local height that only the dead pose uses, handed
        // over through the lambda below.
        float lie = -(restHeight + DeadDrop);
        var dead = new AnimationClip(Dead, 0.6f, false, (o, t) => PoseDead(o, t, lie))
            .WithEvent(0f, nameof(PlayerController.FncDiePosition));

        var c = new AnimatorController(Idle)
            .State(Idle, idle)
            .State(Run, run)
            .State(Jump, jump)
            .State(Slide, slide)
            .State(Dead, dead);

        var isDead = new AnimatorCondition("Dead", ConditionMode.If);
        var notDead = new AnimatorCondition("Dead", ConditionMode.IfNot);
        var started = new AnimatorCondition("GameStart", ConditionMode.If);
        var stopped = new AnimatorCondition("GameStart", ConditionMode.IfNot);
        var jumping = new AnimatorCondition("Jump", ConditionMode.If);
        var notJumping = new AnimatorCondition("Jump", ConditionMode.IfNot);
        var sliding = new AnimatorCondition("Slide", ConditionMode.If);
        var notSliding = new AnimatorCondition("Slide", ConditionMode.IfNot);

        // The null source ties death to no particular state, and this is the only way into Dead.
        // The exits of Dead, and those of Jump, exclude each other through opposite conditions.
        // While "Jump" and "Slide" are both set, neither of those two states can pass to the
        // other, so they cannot flicker back and forth.
        c.Transition(null, Dead, isDead)
            .Transition(Dead, Run, notDead, started)
            .Transition(Dead, Idle, notDead, stopped)
            .Transition(Idle, Run, started)
            .Transition(Run, Idle, stopped)
            .Transition(Run, Slide, sliding)
            .Transition(Run, Jump, jumping)
            .Transition(Jump, Slide, sliding, notJumping)
            .Transition(Jump, Run, notJumping, notSliding)
            .Transition(Slide, Jump, jumping, notSliding)
            .Transition(Slide, Run, notSliding, notJumping);
        return c;
    }

    /// <summary>
    /// The object must carry a FigureRig itself: the null is only silenced here, so a pose would
    /// throw at its first joint.
    /// </summary>
    private static FigureRig Rig(SceneObject o) => o.GetComponent<FigureRig>()!;

    private static void PoseIdle(SceneObject o, float t)
    {
        FigureRig r = Rig(o);
        // Only the torso's place and the arms are set below; without this reset the head and legs
        // would keep the previous clip's pose.
        r.Rest();
        // One sine period takes 2 s, the clip's length, so the loop closes without a jump.
        float b = MathF.Sin(t * MathF.PI);
        r.Torso.LocalPosition = r.TorsoRest + new Vec3(0f, 0.01f * b, 0f);
        r.ArmL.LocalRotation = Mathx.Euler(0f, 0f, -6f - 2f * b);
        r.ArmR.LocalRotation = Mathx.Euler(0f, 0f, 6f + 2f * b);
    }

    private static void PoseRun(SceneObject o, float t)
    {
        FigureRig r = Rig(o);
        // One stride per 0.5 s, which must equal the clip length given in Create. At t = 0.125 s
        // is 1: the left leg is at -45 degrees and the right at 45.
        float p = MathF.Tau * t / 0.5f;
        float s = MathF.Sin(p);
        // The absolute cosine lifts the body twice per stride, highest as the legs pass each other
        // and zero at full spread. The legs get the same lift below, which keeps them level with
        // the torso.
        r.Torso.LocalPosition = r.TorsoRest + new Vec3(0f, 0.06f * MathF.Abs(MathF.Cos(p)), 0f);
        r.Torso.LocalRotation = Mathx.Euler(12f, 6f * s, 0f);
        r.Head.LocalRotation = Mathx.Euler(-8f, -6f * s, 0f);
        r.LegL.LocalPosition = r.LegLRest + new Vec3(0f, 0.06f * MathF.Abs(MathF.Cos(p)), 0f);
        r.LegR.LocalPosition = r.LegRRest + new Vec3(0f, 0.06f * MathF.Abs(MathF.Cos(p)), 0f);
        r.LegL.LocalRotation = Mathx.Euler(-45f * s, 0f, 0f);
        r.LegR.LocalRotation = Mathx.Euler(45f * s, 0f, 0f);
        r.ArmL.LocalRotation = Mathx.Euler(50f * s, 0f, -8f);
        r.ArmR.LocalRotation = Mathx.Euler(-50f * s, 0f, 8f);
    }

    private static void PoseJump(SceneObject o, float t)
    {
        FigureRig r = Rig(o);
        // Eases from rest to the full pose in 0.15 s, then holds it: at t = 0.075 k is 0.5 and the
        // arms are at -75 degrees.
        float k = Mathx.Clamp01(t / 0.15f);
        r.Torso.LocalPosition = r.TorsoRest;
        r.Torso.LocalRotation = Mathx.Euler(8f * k, 0f, 0f);
        r.Head.LocalRotation = Quat.Identity;
        r.LegL.LocalPosition = r.LegLRest;
        r.LegR.LocalPosition = r.LegRRest;
        r.LegL.LocalRotation = Mathx.Euler(-70f * k, 0f, 0f);
        r.LegR.LocalRotation = Mathx.Euler(20f * k, 0f, 0f);
        r.ArmL.LocalRotation = Mathx.Euler(-150f * k, 0f, -15f * k);
        r.ArmR.LocalRotation = Mathx.Euler(-150f * k, 0f, 15f * k);
    }

    private static void PoseSlide(SceneObject o, float t)
    {
        FigureRig r = Rig(o);
        // Two ramps multiplied: down within 0.12 s, held, and up again over the last 0.12 s of the
        // 1 s clip. At t = 0.06 and t = 0.94 k is 0.5, a drop of 0.31.
        float k = Mathx.Clamp01(t / 0.12f) * Mathx.Clamp01((1f - t) / 0.12f);
        float drop = 0.62f * k;
        r.Torso.LocalPosition = r.TorsoRest - new Vec3(0f, drop, 0.15f * k);
        r.Torso.LocalRotation = Mathx.Euler(-68f * k, 0f, 0f);
        r.Head.LocalRotation = Mathx.Euler(35f * k, 0f, 0f);
        r.LegL.LocalPosition = r.LegLRest - new Vec3(0f, drop, 0f);
        r.LegR.LocalPosition = r.LegRRest - new Vec3(0f, drop, 0f);
        r.LegL.LocalRotation = Mathx.Euler(-82f * k, 0f, 0f);
        r.LegR.LocalRotation = Mathx.Euler(-70f * k, 0f, 0f);
        r.ArmL.LocalRotation = Mathx.Euler(-20f * k, 0f, -40f * k);
        r.ArmR.LocalRotation = Mathx.Euler(-20f * k, 0f, 40f * k);
    }

    private static void PoseDead(SceneObject o, float t, float lie)
    {
        // The fall-down event writes the model's world place into its local place; lying down puts the
        // figure back onto the road beside the body.
        FigureRig r = Rig(o);
        // The fall ends at 0.5 s and the clip's last 0.1 s holds the lying pose.
        float k = Mathx.Clamp01(t / 0.5f);
        // Unlike the other poses, this one moves the object itself as well as its joints. With lie
        // = -1.9 the height goes from -1.9 to -1.75.
        o.LocalPosition = new Vec3(0f, lie + 0.15f * k, 0f);
        o.LocalRotation = Mathx.Euler(-88f * k, 0f, 0f);
        r.Torso.LocalPosition = r.TorsoRest;
        r.Torso.LocalRotation = Quat.Identity;
        r.Head.LocalRotation = Mathx.Euler(-20f * k, 25f * k, 0f);
        r.LegL.LocalPosition = r.LegLRest;
        r.LegR.LocalPosition = r.LegRRest;
        r.LegL.LocalRotation = Mathx.Euler(0f, 0f, -18f * k);
        r.LegR.LocalRotation = Mathx.Euler(0f, 0f, 14f * k);
        r.ArmL.LocalRotation = Mathx.Euler(0f, 0f, -95f * k);
        r.ArmR.LocalRotation = Mathx.Euler(-30f * k, 0f, 80f * k);
    }
}
