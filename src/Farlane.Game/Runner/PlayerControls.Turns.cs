using Farlane.Engine;
using Farlane.Game.Controls;
using Farlane.Game.PowerUps;
using Farlane.Game.World;

namespace Farlane.Game.Runner;

// Heading and turns: following the track's heading, the junction turn and its protected automatic turn.
public partial class PlayerControls
{
    /// <summary>Degrees between the runner's heading and the track's below which the heading is left alone.</summary>
    private const float HeadingTolerance = 0.1f;

    /// <summary>Degrees short of its goal at which a junction turn counts as done.</summary>
    private const float TurnDoneAngle = 1f;

    /// <summary>A junction turn, degrees.</summary>
    private const float QuarterTurn = 90f;

    public SceneObject? Target;
    public bool useTarget = true;
    public float RotSpeed = 10f;
    public float TurnSpeed = 10f;
    public bool AutoTurn;
    internal WorldManager? worldmanager;
    internal bool isRotating;
    internal Quat rotateQuaternion;

    // The runner's power-up keeper: while it protects, junctions are turned for the runner.
    private PlayerPoweUpsUGUI? _powerUps;

    /// <summary>A junction turn eases the runner round at <see cref="TurnSpeed"/> and ends once nearly done.</summary>
    private void CarryOnTurn(float dt)
    {
        if (isRotating && _body != null)
        {
            _body.Rotation = Mathx.Slerp(_body.Rotation, rotateQuaternion, TurnSpeed * dt);
            if (Mathx.Angle(_body.Rotation, rotateQuaternion) < TurnDoneAngle)
            {
                isRotating = false;
            }
        }
    }

    /// <summary>The runner follows the stream's current target and turns its heading toward the target's.</summary>
    private void FollowTrackHeading(SceneObject me, float dt)
    {
        if (!useTarget)
        {
            return;
        }

        Target = worldmanager?.CurrentTarget;
        if (Target != null)
        {
            Vec3 fwd = me.Forward;
            Vec3 goal = Target.Forward;
            if (Mathx.Angle(fwd, goal) > HeadingTolerance)
            {
                me.Forward = Mathx.Slerp(fwd, goal, dt * RotSpeed);
            }
        }
    }

    /// <summary>
    /// The junction turn, asked every frame by a junction trigger the runner is inside. On the turn input
    /// (or by itself while <see cref="AutoTurn"/>), and not while a turn is still under way, it hands the stream the new target, snaps the runner
    /// onto the junction point and starts a quarter turn that the per-frame step carries out.
    /// </summary>
    /// <param name="pos">The junction point; only x and z are used.</param>
    /// <param name="canrot">The trigger's flag, cleared when the turn starts.</param>
    /// <param name="rotType">-1 left, 1 right, 0 either.</param>
    /// <param name="target">The new target for a left turn or the single turn of a one-sided junction.</param>
    /// <param name="target1">The new target for the right turn of a two-sided junction.</param>
    public void Rotate(Vec3 pos, ref bool canrot, int rotType, SceneObject? target, SceneObject? target1)
    {
        // A second turn started before the first has ended would aim a quarter turn past the new road,
        // against the heading the runner follows, and the two would hold it on the spot for good.
        if (dead || isRotating || CurrentGameState != GameState.Playing)
        {
            return;
        }

        // A sideways key read before this frame's step brought the runner into the junction was a lane change, made
        // before the junction was reached: it does not turn as well.
        bool sideways = !SidewaysTaken;
        bool leftInput = sideways && (Input.GetKeyDown(ActionTable.Left.Key) || AndroidControls(0) == SwipeCode.Left);
        bool rightInput = sideways && (Input.GetKeyDown(ActionTable.Right.Key) || AndroidControls(0) == SwipeCode.Right);
        bool auto = AutoTurn || ProtectedPastThePoint(pos);
        bool left;
        SceneObject? chosen;
        switch (rotType)
        {
            case TurnCode.Left:
                if (!(leftInput || auto))
                {
                    return;
                }

                left = true;
                chosen = target;
                break;
            case TurnCode.Right:
                if (!(rightInput || auto))
                {
                    return;
                }

                left = false;
                chosen = target;
                break;
            case TurnCode.Either:
                if (leftInput || auto)
                {
                    left = true;
                    chosen = target;
                }
                else if (rightInput)
                {
                    left = false;
                    chosen = target1;
                }
                else
                {
                    return;
                }

                break;
            default:
                return;
        }

        if (chosen != null && worldmanager != null)
        {
            worldmanager.CurrentTarget = chosen;
        }

        Vec3 here = Owner.Position;
        Owner.Position = new Vec3(pos.X, here.Y, pos.Z);
        isRotating = true;
        Quat from = _body?.Rotation ?? Owner.Rotation;
        rotateQuaternion = Quat.Normalize(from * Mathx.AngleAxis(left ? -QuarterTurn : QuarterTurn, Vec3.UnitY));
        canrot = false;
    }

    /// <summary>
    /// While a power-up protects the runner (an invincibility, a fast run), a junction it has not turned at by
    /// the junction point is turned for it there, the left of a two-sided one, as the fast run turns every
    /// junction: the wall past the point would otherwise kill a runner the HUD calls invincible. Up to the
    /// point the turn is still the player's to choose.
    /// </summary>
    private bool ProtectedPastThePoint(Vec3 pos)
    {
        if (_powerUps == null || !_powerUps.Protecting)
        {
            return false;
        }

        Vec3 fwd = Owner.Forward;
        Vec3 here = Owner.Position;
        return (pos.X - here.X) * fwd.X + (pos.Z - here.Z) * fwd.Z <= 0f;
    }
}
