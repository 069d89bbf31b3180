using Farlane.Content.Art;
using Farlane.Content.Figures;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Enemies;

namespace Farlane.Content.Track;

/// <summary>
/// The people on the road: walkers that come toward the runner once it is near, and attackers that throw
/// a spear down their lane when it comes within range. Both stand in a lane, face the runner, are tagged
/// "Hit" and block their lane like a lane blocker, with a red board or mark that reads from afar.
/// </summary>
public sealed class EnemyTemplates
{
    public const string IdleState = "Idle";
    public const string ThrowState = "Throw";
    public const string WalkState = "Walk";

    /// <summary>A walker starts walking when the runner is this near.</summary>
    public const float WalkerSignalDistance = 34f;

    /// <summary>Walking speed, units per second.</summary>
    public const float WalkerSpeed = 3f;

    /// <summary>An attacker starts its throw when the runner is this near.</summary>
    public const float AttackRange = 34f;

    /// <summary>Seconds into the throw at which the spear leaves the hand.</summary>
    public const float ThrowRelease = 0.3f;

    public const float ThrowLength = 0.7f;

    /// <summary>Flight of a spear per frame (the throw ignores frame time): 15 units a second at 60 frames.</summary>
    public const float SpearStepPerFrame = 0.25f;

    /// <summary>Seconds a spear flies before it is removed, long past the runner.</summary>
    public const float SpearLifetime = 3f;

    /// <summary>Height of a spear's flight: chest height, under the forward probe and above a jump's reach from a late press.</summary>
    public const float SpearHeight = 1.2f;

    /// <summary>The solid box of a walker or an attacker: a lane's width less a gap, taller than a figure.</summary>
    public static readonly Vec3 FigureBox = new(1.6f, 2.2f, 0.8f);

    private readonly FigureMeshes _walkerLook = new("walker", Palette.WalkerCoat, Palette.Trousers, Palette.Skin, Palette.Hair, Palette.Post, cap: true);
    private readonly FigureMeshes _attackerLook = new("attacker", Palette.AttackerCoat, Palette.EnemyCoat, Palette.Skin, Palette.EnemyCap, Palette.Post, cap: true);
    private readonly AnimatorController _walkerMoves;
    private readonly AnimatorController _attackerMoves;
    private readonly Mesh _board;
    private readonly Mesh _mark;
    private readonly Mesh _spear;
    private readonly Mesh _spark;

    public EnemyTemplates()
    {
        _walkerMoves = new AnimatorController(WalkState).State(WalkState, new AnimationClip(WalkState, 0.6f, true, PoseWalk));
        _attackerMoves = new AnimatorController(IdleState)
            .State(IdleState, new AnimationClip(IdleState, 1.2f, true, PoseIdle))
            .State(ThrowState, new AnimationClip(ThrowState, ThrowLength, false, PoseThrow).WithEvent(ThrowRelease, nameof(GetTarget.FncAttack)))
            .Transition(IdleState, ThrowState, new AnimatorCondition("IsActive", ConditionMode.If));
        _attackerMoves.Transitions.Add(new AnimatorTransition(ThrowState, IdleState, Array.Empty<AnimatorCondition>()) { ExitTime = 1f });

        _board = new MeshBuilder()
            .Box(new Vec3(0f, 1.15f, 0f), new Vec3(1.5f, 1.3f, 0.08f), Palette.Warning)
            .Box(new Vec3(0f, 1.15f, 0.05f), new Vec3(1.1f, 0.26f, 0.02f), Palette.BlockerTrim)
            .Build("walker-board");
        _mark = new MeshBuilder()
            .Cylinder(new Vec3(0f, 0.01f, 0f), 1.0f, 0.03f, Palette.Warning, 16)
            .Cylinder(new Vec3(0f, 0.02f, 0f), 0.7f, 0.03f, Palette.BlockerTrim, 16)
            .Build("attacker-mark");
        _spear = new MeshBuilder()
            .Box(Vec3.Zero, new Vec3(0.08f, 0.08f, 1.4f), Palette.Trunk)
            .Box(new Vec3(0f, 0f, 0.8f), new Vec3(0.2f, 0.2f, 0.3f), Palette.Metal)
            .Build("spear");
        _spark = new MeshBuilder().Box(Vec3.Zero, new Vec3(0.18f), Palette.Spark).Build("spear-trail");

        Walker = new Template("Walker", BuildWalker);
        Attacker = new Template("Attacker", BuildAttacker);
        Spear = new Template("Spear", BuildSpear);
    }

    public Template Walker { get; }

    public Template Attacker { get; }

    /// <summary>The thrown spear: tagged "Hit", flying straight ahead.</summary>
    public Template Spear { get; }

    private SceneObject BuildWalker(Scene scene)
    {
        SceneObject o = Figure(scene, "Walker", _walkerLook, _walkerMoves);
        SceneObject board = scene.CreateObject("Board", o);
        board.LocalPosition = new Vec3(0f, 0f, 0.45f);
        board.AddComponent(new MeshRenderer { Mesh = _board, CastShadow = true });
        o.AddComponent(new EnemyMovement { SignalDistance = WalkerSignalDistance, Speed = WalkerSpeed });
        return o;
    }

    private SceneObject BuildAttacker(Scene scene)
    {
        SceneObject o = Figure(scene, "Attacker", _attackerLook, _attackerMoves);
        SceneObject mark = scene.CreateObject("Mark", o);
        mark.AddComponent(new MeshRenderer { Mesh = _mark });
        SceneObject held = scene.CreateObject("HeldSpear", o.GetComponent<FigureRig>()!.ArmR);
        held.LocalPosition = new Vec3(0f, -0.6f, 0.2f);
        held.AddComponent(new MeshRenderer { Mesh = _spear });
        o.AddComponent(new GetTarget
        {
            _Anim = o.GetComponent<Animator>(),
            AttacRange = AttackRange,
            _Arrow = Spear,
            OriginalArrow = held,
        });
        o.AddComponent<AimAtRunner>();
        return o;
    }

    private SceneObject Figure(Scene scene, string name, FigureMeshes look, AnimatorController moves)
    {
        SceneObject o = scene.CreateObject(name);
        o.Tag = PropTemplates.HitTag;
        o.Layer = Layers.Blocking;
        look.Build(scene, o);
        o.AddComponent(new Animator { Controller = moves });
        o.AddComponent(new BoxCollider { Center = new Vec3(0f, FigureBox.Y / 2, 0f), Size = FigureBox });
        return o;
    }

    private SceneObject BuildSpear(Scene scene)
    {
        SceneObject o = scene.CreateObject("Spear");
        o.Tag = PropTemplates.HitTag;
        o.AddComponent(new BoxCollider { Center = new Vec3(0f, SpearHeight, 0f), Size = new Vec3(0.6f, 0.6f, 1.4f) });
        SceneObject shaft = scene.CreateObject("Shaft", o);
        shaft.LocalPosition = new Vec3(0f, SpearHeight, 0f);
        shaft.AddComponent(new MeshRenderer { Mesh = _spear });
        SceneObject trail = scene.CreateObject("Trail", o);
        trail.Layer = Layers.IgnoreRaycast;
        for (int i = 0; i < 4; i++)
        {
            SceneObject s = scene.CreateObject("Spark", trail);
            s.LocalPosition = new Vec3(0.1f * (i % 2 == 0 ? 1 : -1), SpearHeight, -0.9f - 0.45f * i);
            s.AddComponent(new MeshRenderer { Mesh = _spark, Unlit = true });
        }

        trail.SetActive(false);
        o.AddComponent(new ThrowWeapon { _Speed = SpearStepPerFrame, _particles = trail });
        o.AddComponent(new Expire { Seconds = SpearLifetime });
        return o;
    }

    private static void PoseWalk(SceneObject o, float t)
    {
        FigureRig r = o.GetComponent<FigureRig>()!;
        float s = MathF.Sin(MathF.Tau * t / 0.6f);
        r.Rest();
        r.LegL.LocalRotation = Mathx.Euler(-25f * s, 0f, 0f);
        r.LegR.LocalRotation = Mathx.Euler(25f * s, 0f, 0f);
        r.ArmL.LocalRotation = Mathx.Euler(-75f, 0f, -10f);
        r.ArmR.LocalRotation = Mathx.Euler(-75f, 0f, 10f);
    }

    private static void PoseIdle(SceneObject o, float t)
    {
        FigureRig r = o.GetComponent<FigureRig>()!;
        float b = MathF.Sin(MathF.Tau * t / 1.2f);
        r.Rest();
        r.Torso.LocalPosition = r.TorsoRest + new Vec3(0f, 0.02f * b, 0f);
        r.ArmR.LocalRotation = Mathx.Euler(-150f, 0f, 0f);
        r.ArmL.LocalRotation = Mathx.Euler(-20f, 0f, -15f);
    }

    private static void PoseThrow(SceneObject o, float t)
    {
        FigureRig r = o.GetComponent<FigureRig>()!;
        float k = Mathx.Clamp01(t / ThrowRelease);
        r.Rest();
        r.Torso.LocalRotation = Mathx.Euler(-10f + 25f * k, 0f, 0f);
        r.ArmR.LocalRotation = Mathx.Euler(-170f + 110f * k, 0f, 0f);
        r.ArmL.LocalRotation = Mathx.Euler(-30f, 0f, -20f);
    }
}
