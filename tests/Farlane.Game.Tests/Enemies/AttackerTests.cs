/*
 * Runs an attacker through its whole cycle in an EnemyScene. GetTarget takes the prisoner from Gui
 * when it has no target of its own, and once that is nearer than AttacRange it sets AttackOnce and
 * fires the IsActive trigger. The animator enters the shoot clip, whose event calls FncAttack;
 * that makes an arrow from the template, hides the one in hand and throws the new one. Three
 * seconds later the attacker is armed again. Rig wires these parts together, Prisoner supplies the
 * target, and Controls.dead holds back new attacks.
 */
using Farlane.Engine;
using Farlane.Game.Enemies;

namespace Farlane.Game.Tests.Enemies;

public class AttackerTests
{
    /// <summary>
    /// Distance for each frame, not each second: ten frames carry an arrow 5 units.
    /// </summary>
    private const float ArrowSpeed = 0.5f;

    /// <summary>An attacker at the origin facing +x, whose attack clip releases the shot 0.5 s in.</summary>
    private sealed class Rig
    {
        public Rig(EnemyScene w, float range = 10f, bool withArrow = true)
        {
            W = w;
            Attacker = w.Scene.CreateObject("archer");
            Attacker.Rotation = Mathx.Euler(0f, 90f, 0f);
            // At 60 frames a second the event falls around frame 30 after the attack starts, which
            // the frame counts in the tests rely on.
            var clip = new AnimationClip("shoot", 1f, false).WithEvent(0.5f, "FncAttack");
            var controller = new AnimatorController("idle")
                .State("idle", null)
                .State("shoot", clip)
                .Transition("idle", "shoot", new AnimatorCondition("IsActive", ConditionMode.If));
            // With no conditions and an exit time of 1, the animator goes back to idle when the
            // clip has played through; without this the trigger could not start a second shot.
            controller.Transitions.Add(new AnimatorTransition("shoot", "idle", Array.Empty<AnimatorCondition>()) { ExitTime = 1f });
            Anim = Attacker.AddComponent(new Animator { Controller = controller });
            InHand = w.Scene.CreateObject("arrow in hand", Attacker);
            // The template adds each arrow it makes, so the length of this list is the number of
            // shots fired.
            Shots = new List<SceneObject>();
            Template? arrow = withArrow
                ? new Template("arrow", s =>
                {
                    SceneObject a = s.CreateObject("arrow");
                    SceneObject trail = s.CreateObject("trail", a);
                    // Starts switched off, so that finding it on later proves the throw did it.
                    trail.SetActive(false);
                    a.AddComponent(new ThrowWeapon { _Speed = ArrowSpeed, _particles = trail });
                    Shots.Add(a);
                    return a;
                })
                : null;
            // Added last because it is handed the animator, the template and the arrow in hand. A
            // null template stands for an attacker set up without a projectile.
            Brain = Attacker.AddComponent(new GetTarget { _Anim = Anim, AttacRange = range, _Arrow = arrow, OriginalArrow = InHand });
        }

        public EnemyScene W { get; }

        public SceneObject Attacker { get; }

        public Animator Anim { get; }

        public SceneObject InHand { get; }

        public List<SceneObject> Shots { get; }

        public GetTarget Brain { get; }
    }

    /// <summary>
    /// Needs a scene with a flow manager, since the target is handed over through Gui.
    /// </summary>
    private static SceneObject Prisoner(EnemyScene w, Vec3 at)
    {
        SceneObject p = w.Scene.CreateObject("prisoner");
        p.Position = at;
        w.Gui!._Prisnor = p;
        return p;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithNoTargetAndNoPrisonerNothingHappens(bool withFlowManager)
    {
        var w = new EnemyScene(withFlowManager);
        // A range of 1000 rules out distance as the reason for standing idle, leaving the lack of
        // a target.
        var r = new Rig(w, range: 1000f);
        w.Frames(30);
        Assert.Null(r.Brain._Target);
        Assert.False(r.Brain.AttackOnce);
        Assert.False(r.Anim.IsTriggerSet("IsActive"));
        Assert.Equal("idle", r.Anim.CurrentState);
        Assert.Equal(0, w.Runtime.Log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(4.99f, true)]
    [InlineData(5f, false)] // strictly nearer than the range
    [InlineData(12f, false)]
    public void AttackStartsOnlyInsideTheRange(float distance, bool attacks)
    {
        var w = new EnemyScene();
        var r = new Rig(w, range: 5f);
        SceneObject target = Prisoner(w, new Vec3(0f, 0f, distance));
        w.Frames();
        // The target is taken up at 12 away as well; range decides the attack, not the choice of
        // target.
        Assert.Same(target, r.Brain._Target);
        Assert.Equal(attacks, r.Brain.AttackOnce);
        Assert.Equal(attacks, r.Anim.CurrentState == "shoot");
    }

    [Fact]
    public void OwnTargetIsKeptOverThePrisoner()
    {
        var w = new EnemyScene();
        var r = new Rig(w, range: 5f);
        // The prisoner is well inside the range of 5 and the attacker's own target far outside, so
        // an attack here would mean the wrong one was chosen.
        Prisoner(w, new Vec3(0f, 0f, 1f));
        SceneObject own = w.Scene.CreateObject("own");
        own.Position = new Vec3(50f, 0f, 0f);
        r.Brain._Target = own;
        w.Frames(5);
        Assert.Same(own, r.Brain._Target);
        Assert.False(r.Brain.AttackOnce);
    }

    [Fact]
    public void FullCycleShootsOnceHidesTheArrowInHandAndRearmsAfterThreeSeconds()
    {
        var w = new EnemyScene();
        var r = new Rig(w);
        Prisoner(w, new Vec3(3f, 0f, 0f));

        // 20 frames are a third of a second: the attack is under way, but the clip has not reached
        // its release at 0.5 s.
        w.Frames(20);
        Assert.True(r.Brain.AttackOnce);
        Assert.Empty(r.Shots);

        w.Frames(20); // past the release moment of the clip
        SceneObject shot = Assert.Single(r.Shots);
        Assert.False(r.InHand.ActiveSelf);
        Assert.True(shot.FindChild("trail")!.ActiveSelf);
        ThrowWeapon weapon = shot.GetComponent<ThrowWeapon>()!;
        Assert.True(weapon.isThrow);

        // Made at the attacker, facing its way, and flying that way by a fixed step each frame.
        Assert.Equal(0f, shot.Position.Z, 4);
        Vec3 before = shot.Position;
        w.Frames(10);
        Assert.Equal(before.X + 10 * ArrowSpeed, shot.Position.X, 3);
        Assert.Equal(before.Z, shot.Position.Z, 3);

        // Still armed-off until three seconds after the shot, however long the target stays in range.
        w.Frames(60 * 2);
        Assert.True(r.Brain.AttackOnce);
        Assert.Single(r.Shots);
        // Frame 230 in all. The shot left near frame 30, so the attacker re-armed near 210 and the
        // next release is due near 240; the arrow is back in hand just between the two.
        w.Frames(60);
        Assert.True(r.InHand.ActiveSelf);
        w.Frames(60);
        Assert.Equal(2, r.Shots.Count);
    }

    [Fact]
    public void NoAttackWhileTheRunnerIsDeadButAShotAlreadyOutKeepsFlying()
    {
        var w = new EnemyScene();
        var r = new Rig(w);
        Prisoner(w, new Vec3(3f, 0f, 0f));
        w.Frames(40);
        SceneObject shot = Assert.Single(r.Shots);

        w.Controls.dead = true;
        Vec3 before = shot.Position;
        // Five seconds outlast the three-second wait, so re-arming falls within the time the
        // runner is dead.
        w.Frames(60 * 5);
        Assert.Equal(before.X + 300 * ArrowSpeed, shot.Position.X, 2);
        Assert.False(r.Brain.AttackOnce); // reset ran, but no new attack while dead
        Assert.Single(r.Shots);

        w.Controls.dead = false;
        w.Frames();
        Assert.True(r.Brain.AttackOnce);
    }

    [Fact]
    public void DestroyedTargetStopsTheWatch()
    {
        var w = new EnemyScene();
        var r = new Rig(w);
        SceneObject target = Prisoner(w, new Vec3(3f, 0f, 0f));
        // Destroyed before the first frame, while Gui still refers to it. At 3 away it would be
        // attacked if it were taken for a live target.
        w.Scene.DestroyImmediate(target);
        w.Frames(10);
        Assert.False(r.Brain.AttackOnce);
    }

    [Fact]
    public void MissingProjectileTemplateIsReportedAndTheAttackerStillRearms()
    {
        var w = new EnemyScene();
        var r = new Rig(w, withArrow: false);
        Prisoner(w, new Vec3(3f, 0f, 0f));
        w.Frames(40);
        Assert.Equal(1, w.Runtime.Log.Count(LogLevel.Warning));
        Assert.False(r.InHand.ActiveSelf);
        // Frame 220 in all, after the re-arming near 210 and before the next release near 240
        // would hide the arrow again.
        w.Frames(60 * 3);
        Assert.True(r.InHand.ActiveSelf);
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(0.2f, 1f)]
    [InlineData(1f / 60f, 0f)] // paused: the step ignores frame time
    public void ThrownProjectileMovesItsSpeedEveryFrameWhateverTheFrameTime(float frameTime, float timeScale)
    {
        var w = new EnemyScene(frameTime: frameTime);
        SceneObject arrow = w.Scene.CreateObject("arrow");
        arrow.Position = new Vec3(1f, 2f, 3f);
        // A yaw of -90 degrees turns the forward axis to -x, so the flight shows as a falling x: 1
        // - 8 * 0.75 = -5.
        arrow.Rotation = Mathx.Euler(0f, -90f, 0f);
        ThrowWeapon t = arrow.AddComponent(new ThrowWeapon { _Speed = 0.75f });
        w.Runtime.Time.TimeScale = timeScale;
        w.Frames(4);
        Assert.Equal(new Vec3(1f, 2f, 3f), arrow.Position); // not thrown yet

        t.FncThrow(null);
        w.Frames(8);
        Assert.Equal(1f - 8 * 0.75f, arrow.Position.X, 4);
        Assert.Equal(3f, arrow.Position.Z, 4);
    }

    [Fact]
    public void AnAttackSoundsTheAttackersCueOnce()
    {
        var w = new EnemyScene();
        SceneObject cue = w.Scene.CreateObject("StoppedSound");
        // The cue is sounded by switching its object on, so it has to start switched off.
        cue.SetActive(false);
        w.Gui!.StoppedSound = cue;
        var rig = new Rig(w, range: 10f);
        Prisoner(w, new Vec3(20f, 0f, 0f));
        w.Frames(5);
        Assert.False(cue.ActiveSelf);

        // Moving the prisoner from 20 to 5 crosses the range of 10, and one frame is enough for
        // the attack and its cue.
        w.Gui._Prisnor!.Position = new Vec3(5f, 0f, 0f);
        w.Frames(1);
        Assert.True(cue.ActiveSelf);
        Assert.True(rig.Brain.AttackOnce);
    }
}
