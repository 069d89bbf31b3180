using Farlane.Game.Runner;

namespace Farlane.Content.Track;

/// <summary>
/// The measures the road, the obstacles and the runner are built to. They hang together: the runner's
/// probes and collider decide what each obstacle must clear, the turns' end walls sit beyond the
/// forward probe's reach from the junction point, and the spacing of obstacles leaves a player time to
/// react at the highest speed the runner reaches.
/// </summary>
public static class TrackMetrics
{
    /// <summary>
    /// The speed schedule: comfortable at first, then faster every few hundred units. Each level's goal
    /// speed, and the run distance at which it ends (0: never). The first two minutes are as they always were
    /// (13 to 21 by about 135 s); then a unit more every 40 to 50 s, to the top speed at about six minutes
    /// (7,900 units). Everything marked "follows from the speed" below is worked out from
    /// <see cref="MaxSpeed"/>: the least gaps, the rows' spacing, the distance a slide needs to be over; the
    /// turn zone and the branch rows are set by hand for it and their tests say what they must leave.
    /// </summary>
    private static readonly (float Distance, float Speed)[] Schedule =
    {
        (250f, 13f),
        (600f, 15f),
        (1000f, 17f),
        (1600f, 19f),
        (2400f, 21f),
        (3300f, 22f),
        (4300f, 23f),
        (5400f, 24f),
        (6600f, 25f),
        (7900f, 26f),
        (0f, 27f),
    };

    /// <summary>Goal speed of the schedule's first level: the pace of a run's start.</summary>
    public static readonly float StartSpeed = Schedule[0].Speed;

    /// <summary>The highest goal speed of the schedule.</summary>
    public static readonly float TopSpeed = HighestScheduled();

    /// <summary>
    /// Goal speed of the fast-run power-up: a unit above the top speed, so it is a fast run at any point of
    /// the run. The road is spaced for it: obstacle rows <see cref="ObstacleRowsApart"/> apart leave reaction
    /// and a lane change at this speed, and the turn zone lasts <see cref="TurnWindowTime"/>. A faster run
    /// needs the turn zone and the branch rows retuned (their tests say so); the rest follows from the speed.
    /// </summary>
    public const float FastRunSpeed = 28f;

    /// <summary>The highest speed the runner can reach, fast run included: obstacles must be reachable in time at it.</summary>
    public static readonly float MaxSpeed = MathF.Max(TopSpeed, FastRunSpeed);

    /// <summary>Seconds a player needs to see what comes next in the lane and react.</summary>
    public const float ReactionTime = 0.6f;

    /// <summary>
    /// Seconds one lane change takes until the runner has settled in the new lane: the runner closes a fifth
    /// of the gap to the lane's centre each physics step, and is within a few hundredths of it after 16
    /// steps. (It is out of the old lane's way after about 0.12 s.)
    /// </summary>
    public const float LaneChangeTime = 0.32f;

    /// <summary>Shortest press window of a turn zone at the highest speed.</summary>
    public const float TurnWindowTime = 1f / 3f;

    /// <summary>Seconds a slide (or a jump) must have been over before the next bar that has to be slid under.</summary>
    public const float SlideClearance = 0.2f;

    /// <summary>Sideways distance between lane centres (the runner's leftvalue and rightvalue).</summary>
    public const float LaneWidth = 2.5f;

    /// <summary>Half the width of the road between the inner faces of its side walls.</summary>
    public const float RoadHalfWidth = 5f;

    public const float SideWallHeight = 1.1f;
    public const float SideWallThickness = 0.5f;

    /// <summary>Thickness of the ground slabs; their top is at height 0.</summary>
    public const float GroundThickness = 1f;

    /// <summary>Height of the runner's origin above the road when it stands (its ground probe needs less than 1.2).</summary>
    public const float RunnerOriginHeight = 1f;

    /// <summary>The runner's solid box, relative to its origin: from the road up to 1.5.</summary>
    public static readonly Vec3 RunnerColliderCenter = new(0f, -0.25f, 0f);
    public static readonly Vec3 RunnerColliderSize = new(0.8f, 1.5f, 0.8f);

    /// <summary>Height of the forward probes above the runner's origin (head height, 2 above the road).</summary>
    public const float ProbeHeight = 1f;

    /// <summary>Reach of the forward probe that kills on anything ahead.</summary>
    public const float ProbeReach = 5f;

    public const float JumpHeight = 3.3f;
    public const float JumpSpeed = 12f;
    public const float SlideTime = 1f;

    /// <summary>Low barrier: to be jumped. Below the probe, so only touching it kills.</summary>
    public const float LowBarrierHeight = 0.9f;
    public const float LowBarrierDepth = 0.5f;

    /// <summary>High bar: to be slid under. Above the runner's collider, in the probe's line.</summary>
    public const float HighBarBottom = 1.75f;
    public const float HighBarTop = 2.6f;
    public const float HighBarDepth = 0.5f;

    /// <summary>Lane blocker: to be gone around. Taller than the top of a jump, wide enough to bump a lane change beside it.</summary>
    public const float BlockerHeight = 3.4f;
    public const float BlockerDepth = 3f;
    public const float BlockerWidth = 2.2f;

    /// <summary>Width of barriers and bars: the lane, less a gap so neighbours read as separate.</summary>
    public const float ObstacleWidth = 2.3f;

    /// <summary>Distance between spawn grid rows along the road.</summary>
    public const float RowSpacing = 5f;

    /// <summary>
    /// The least free road between an obstacle and the next one in the same lane, or between two rows
    /// that ask for <paramref name="moves"/> lane changes, from the far face of the first to the near face
    /// of the second: at the highest speed, the runner's body clears the first, the player reacts and
    /// the lane changes are made. The next obstacle in a lane may ask for a lane change, so even a lane
    /// that stays put is given one.
    /// </summary>
    public static float LeastGap(int moves) =>
        MaxSpeed * (ReactionTime + Math.Max(1, moves) * LaneChangeTime) + RunnerColliderSize.Z;

    /// <summary>Depth of the deepest obstacle kind: the face-to-face gap of two rows is their spacing less this.</summary>
    public const float DeepestObstacle = BlockerDepth;

    /// <summary>
    /// Distance after a bar or a barrier before the next bar (follows from the speed): a slide (or a jump) that
    /// began for the first must be over, at the highest speed, before the runner has to slide again, or the
    /// slide ends with the second bar in the forward probe.
    /// </summary>
    public static readonly float SlideClearDistance = MaxSpeed * (SlideTime + SlideClearance);

    /// <summary>
    /// Grid rows between two obstacle rows (follows from the speed): the least that leaves <see cref="LeastGap"/>
    /// for one lane change between the deepest obstacles, and <see cref="SlideClearDistance"/> between two rows
    /// whatever lanes their bars and barriers stand in, so a row that asks for a slide may follow any row.
    /// Rows that ask for two lane changes never follow each other.
    /// </summary>
    public static readonly int ObstacleRowsApart = Math.Max(
        (int)MathF.Ceiling((LeastGap(1) + DeepestObstacle) / RowSpacing),
        (int)MathF.Ceiling(SlideClearDistance / RowSpacing));

    public const float StraightLength = 60f;

    /// <summary>
    /// Where the obstacle rows of a branch straight stand along it: on the grid rows, as far from the turn's
    /// junction as from the next piece's first row, each more than <see cref="LeastGap"/> for one lane change
    /// at the highest speed. At 28 only one row fits a straight; two rows want a top speed under 22.
    /// </summary>
    public static readonly float[] BranchRows = { 30f };

    /// <summary>Distance from the start of a turn piece to its junction point.</summary>
    public const float TurnApproach = 24f;

    /// <summary>Distance from the junction point to the end wall's face: beyond the probe's reach with a margin.</summary>
    public const float EndWallDistance = 7.5f;

    public const float EndWallHeight = 4.2f;

    /// <summary>Length of a turn's exit road, measured from the junction point.</summary>
    public const float TurnExit = 14f;

    /// <summary>
    /// How far before the junction point the turn zone begins, and how far past it it ends. A press in the
    /// zone sets the runner onto the junction point, so the zone is short enough for that to be a small step
    /// (under 7), and long enough to be hit in time at the highest speed (9.4 units, over a third of a second at
    /// 28). Past the junction the zone ends where the end wall comes into the forward probe's reach.
    /// </summary>
    public const float TurnZoneBefore = 6.9f;
    public const float TurnZoneAfter = EndWallDistance - ProbeReach;

    /// <summary>Distance from the junction at which the piece may lay the road beyond the turn (seen from afar).</summary>
    public const float TurnLookAhead = 45f;

    /// <summary>Length of the side-exit fork piece and the place of its side exit.</summary>
    public const float ForkLength = 44f;
    public const float ForkJunction = 22f;

    /// <summary>The runner's speed schedule, a list of its own for each runner.</summary>
    public static List<SpeedandDistance> SpeedSchedule()
    {
        var list = new List<SpeedandDistance>(Schedule.Length);
        foreach ((float distance, float speed) in Schedule)
        {
            list.Add(new SpeedandDistance(distance, speed));
        }

        return list;
    }

    private static float HighestScheduled()
    {
        float top = 0f;
        foreach ((_, float speed) in Schedule)
        {
            top = MathF.Max(top, speed);
        }

        return top;
    }
}
