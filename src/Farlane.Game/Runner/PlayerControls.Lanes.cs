using Farlane.Engine;
using Farlane.Game.Controls;
using Farlane.Game.Flow;

namespace Farlane.Game.Runner;

// Lanes: a change on a sideways swipe or arrow key, a blocked one bumping, tilt steering, the pull to the lane's centre.
public partial class PlayerControls
{
    // Lanes of the three-lane road, as CurrentSlot holds them.
    private const int LeftLane = -1;
    private const int CentreLane = 0;
    private const int RightLane = 1;

    /// <summary>How far a sideways probe looks for a wall or enemy that blocks a lane change.</summary>
    private const float LaneProbeDistance = 1.5f;

    /// <summary>Share per second of the gap to the lane's centre that the runner closes.</summary>
    private const float LaneAlignRate = 10f;

    /// <summary>Tilt steering reaches the edge of its travel, <see cref="leftvalue"/>, at a tilt of 1 / TiltReach.</summary>
    private const float TiltReach = 2f;

    /// <summary>The sideways offset a sideways swipe knocks a tilt-steered runner to, for that frame.</summary>
    private const float FreeBumpOffset = 2f;

    public TrackTypeEnum TrackType = TrackTypeEnum.ThreeSlotTrack;
    public float rightvalue;
    public float leftvalue;
    public LayerSet EnemyAndWallLayer;
    internal SceneObject? tempref;
    internal int CurrentSlot;
    public bool canChangeSlot = true;
    internal float HorizontalMoveValue;
    internal float PartialDist;

    /// <summary>The lane the runner is in or heading for: -1 left, 0 centre, 1 right (read by the run's feedback).</summary>
    public int Lane => CurrentSlot;

    // The frame whose lanes were read (by the early step or the per-frame step), so a key held down for the whole
    // frame moves one lane, not one for each read; and the frame whose sideways input a lane change took.
    private int _lanesReadFrame = -1;
    private int _sidewaysTakenFrame = -1;

    /// <summary>The sideways key or swipe of this frame already moved (or bumped) the runner, so it turns nothing.</summary>
    private bool SidewaysTaken => _sidewaysTakenFrame == Time.FrameCount;

    /// <summary>
    /// Lane change on a sideways swipe or arrow key; a blocked change bumps. In free mode, tilt steering. Read once a
    /// frame: by the early step when it can, else by the per-frame step.
    /// </summary>
    public void SlotSystemMove()
    {
        int frame = Time.FrameCount;
        if (dead || isRotating || !canChangeSlot || _lanesReadFrame == frame)
        {
            return;
        }

        _lanesReadFrame = frame;
        SceneObject me = Owner;
        if (TrackType == TrackTypeEnum.ThreeSlotTrack)
        {
            if (AndroidControls(0) == SwipeCode.Right || Input.GetKeyDown(ActionTable.Right.Key))
            {
                _sidewaysTakenFrame = frame;
                ChangeLane(me.Right, RightLane);
            }

            if (AndroidControls(0) == SwipeCode.Left || Input.GetKeyDown(ActionTable.Left.Key))
            {
                _sidewaysTakenFrame = frame;
                ChangeLane(-me.Right, LeftLane);
            }
        }
        else if (TrackType == TrackTypeEnum.FreeHorizontalMovement)
        {
            float tilt = Input.Acceleration.X;
            float s = tilt >= 0f ? 1f : -1f;
            if (!Blocked(me.Right * s))
            {
                PartialDist = TiltReach * leftvalue * tilt;
            }

            PartialDist = Mathx.Clamp(PartialDist, -leftvalue, leftvalue);
            HorizontalMoveValue = PartialDist;
            if (AndroidControls(0) == SwipeCode.Right || Input.GetKeyDown(ActionTable.Right.Key))
            {
                _sidewaysTakenFrame = frame;
                FreeBump(FreeBumpOffset);
            }
            else if (AndroidControls(0) == SwipeCode.Left || Input.GetKeyDown(ActionTable.Left.Key))
            {
                _sidewaysTakenFrame = frame;
                FreeBump(-FreeBumpOffset);
            }
        }
    }

    /// <summary>
    /// One lane toward <paramref name="side"/> with the swipe sound; a wall or enemy close on that side,
    /// or the road's edge, makes it a bump instead.
    /// </summary>
    private void ChangeLane(Vec3 direction, int side)
    {
        GUIManagerUGUI._Instance(Runtime)?.FncSwipSound();
        int next = CurrentSlot + side;
        if (Blocked(direction) || next < LeftLane || next > RightLane)
        {
            Bump();
        }
        else
        {
            CurrentSlot = next;
        }
    }

    private bool Blocked(Vec3 direction) =>
        Physics.Raycast(Owner.Position, direction, out RaycastHit hit, LaneProbeDistance, EnemyAndWallLayer) && hit.Distance < LaneProbeDistance;

    private void Bump()
    {
        ishaking = true;
        StartShake();
        ReduceSpeed();
        isStumbling = true;
    }

    private void FreeBump(float offset)
    {
        ishaking = true;
        HorizontalMoveValue = offset;
        StartShake();
        ReduceSpeed();
        isStumbling = true;
    }

    /// <summary>Pulls the rigid body toward the centre of its lane, a share of the gap each physics step.</summary>
    public void AlignToCenter()
    {
        // Before the first heading update there is no track target to measure the lane from.
        if (Target == null || tempref == null || _body == null)
        {
            return;
        }

        SceneObject me = Owner;
        tempref.Position = Target.Position;
        tempref.LocalPosition = new Vec3(tempref.LocalPosition.X, 0f, 0f);
        Vec3 centre = tempref.Position;
        Vec3 right = me.Right;
        Vec3 goal = TrackType switch
        {
            TrackTypeEnum.ThreeSlotTrack => CurrentSlot switch
            {
                LeftLane => centre - right * leftvalue,
                RightLane => centre + right * rightvalue,
                _ => centre,
            },
            TrackTypeEnum.FreeHorizontalMovement => centre + right * HorizontalMoveValue,
            _ => centre,
        };
        _body.Position = Mathx.Slerp(_body.Position, goal, Time.DeltaTime * LaneAlignRate);
    }
}
