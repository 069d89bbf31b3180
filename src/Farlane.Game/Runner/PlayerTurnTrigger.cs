using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.World;

namespace Farlane.Game.Runner;

/// <summary>
/// The trigger volume of a junction. While the runner is inside, having come in along the junction's
/// approach (the volume's forward direction), sideways input turns it a quarter turn instead of changing
/// lane; when the runner comes near, the junction's piece may lay the next piece.
/// </summary>
public class PlayerTurnTrigger : Behaviour
{
    public enum Type
    {
        Both = 0,
        Right = 1,
        Left = 2,
    }

    /// <summary>
    /// Cosine of the widest angle (about 45°) between the runner's heading and the junction's approach,
    /// its own forward direction, at which an entry into the volume still counts.
    /// </summary>
    public const float AlongApproach = 0.7f;

    public const string BothSidedError =
        "Both sided turn cannot work without custom targets. Check use custom targets in PlayerTurnTrigger and assign left and right targets.";

    public TrackObject? TrackObjectScript;
    public bool UseCustomTargets;
    public SceneObject? LeftTarget;
    public SceneObject? RightTarget;
    public float CreateNextTrackDistanceCheck = 10f;
    public Type type = Type.Left;
    public bool canrotate;
    public SceneObject? player;

    private PlayerControls? _pc;

    protected override void Start()
    {
        Owner.Layer = Layers.IgnoreRaycast;
        player = Scene.FindWithTag(Tags.Player);
        _pc = player?.GetComponent<PlayerControls>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Once turned, the runner crosses the far side of the volume; a lane change there brings it back
        // in sideways, and such an entry must neither arm a second turn nor hold the lanes.
        if (other.Owner.Tag == Tags.Player && HeadsAlongApproach(other.Owner))
        {
            canrotate = true;
            Controls(other).canChangeSlot = false;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Owner.Tag == Tags.Player)
        {
            canrotate = false;
            Controls(other).canChangeSlot = true;
        }
    }

    protected override void Update()
    {
        if (Vec3.Distance(player!.Position, Owner.Position) < CreateNextTrackDistanceCheck)
        {
            TrackObjectScript!.canCreate = true;
        }

        if (!canrotate)
        {
            return;
        }

        PlayerControls pc = _pc!;
        switch (type)
        {
            case Type.Left:
                SceneObject? left = TrackObjectScript!.target;
                if (UseCustomTargets)
                {
                    GUIManagerUGUI._Instance(Runtime)?.FncSwipSound();
                    left = LeftTarget;
                }

                pc.Rotate(Owner.Position, ref canrotate, TurnCode.Left, left, null);
                break;
            case Type.Right:
                SceneObject? right = TrackObjectScript!.target;
                if (UseCustomTargets)
                {
                    GUIManagerUGUI._Instance(Runtime)?.FncSwipSound();
                    right = RightTarget;
                }

                pc.Rotate(Owner.Position, ref canrotate, TurnCode.Right, right, null);
                break;
            case Type.Both:
                if (!UseCustomTargets)
                {
                    Log.Error(BothSidedError);
                    return;
                }

                pc.Rotate(Owner.Position, ref canrotate, TurnCode.Either, LeftTarget, RightTarget);
                break;
        }
    }

    /// <summary>Whether the runner heads along the junction's approach, as one that has not turned there does.</summary>
    internal bool HeadsAlongApproach(SceneObject runner)
    {
        Vec3 heading = runner.Forward;
        Vec3 approach = Owner.Forward;
        return heading.X * approach.X + heading.Z * approach.Z >= AlongApproach;
    }

    private PlayerControls Controls(Collider other) =>
        _pc ?? other.Owner.GetComponent<PlayerControls>() ?? Scene.FindWithTag(Tags.Player)!.GetComponent<PlayerControls>()!;
}
