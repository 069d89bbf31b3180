using Farlane.Engine;

namespace Farlane.Game.Runner;

// The speed schedule: the distance run, the level reached, the speed easing toward the level's, the bump's penalty.
public partial class PlayerControls
{
    /// <summary>Share per second of the gap to the goal speed that the speed closes.</summary>
    private const float SpeedEaseRate = 5f;

    public float speed = 10f;
    public float LimitedSpeed;
    public bool isSpeedLimited;
    public List<SpeedandDistance> SpeedDist = new();
    public float Distance;
    internal int CurrentCount;
    public float TargetSpeed;
    public bool FastRun;
    internal float nextChangeDistance;

    // The goal speed of a run without a speed schedule.
    private float _startingSpeed;

    /// <summary>The level of the speed schedule the run has reached.</summary>
    public int SpeedLevel => CurrentCount;

    // Reported once the runner really starts, so a controller that never runs stays quiet.
    private void WarnAboutSchedule()
    {
        if (SpeedDist.Count == 0)
        {
            Log.Warning($"PlayerControls on '{Owner.Name}': SpeedDist is empty; the runner keeps its starting speed {Mathx.Format(TargetSpeed)}");
            return;
        }

        float last = SpeedDist[^1].Distance;
        if (last != 0f)
        {
            Log.Warning($"PlayerControls on '{Owner.Name}': the last SpeedDist record has Distance {Mathx.Format(last)} instead of 0; the speed stays at that record's speed once it is reached");
        }
    }

    /// <summary>Distance and level of the speed schedule, then the easing of <see cref="speed"/> toward its goal.</summary>
    private void AdvanceSchedule(float dt)
    {
        if (!FastRun)
        {
            Distance += speed * dt;
            if (Distance >= nextChangeDistance && nextChangeDistance != 0f)
            {
                if (CurrentCount + 1 < SpeedDist.Count)
                {
                    CurrentCount++;
                    nextChangeDistance = SpeedDist[CurrentCount].Distance;
                    TargetSpeed = SpeedDist[CurrentCount].Speed;
                }
                else
                {
                    // A schedule whose last record does not end it: the end of the list is the last level.
                    nextChangeDistance = 0f;
                }
            }
        }

        float goal = isSpeedLimited ? LimitedSpeed : TargetSpeed;
        speed = Mathx.Lerp(speed, goal, SpeedEaseRate * dt);
    }

    /// <summary>The bump's penalty: one level down the speed schedule, at once.</summary>
    public void ReduceSpeed()
    {
        int c = CurrentCount;
        if (c == 0)
        {
            Distance = 0f;
            return;
        }

        CurrentCount = c - 1;
        if (c - 1 == 0)
        {
            speed = SpeedDist[0].Speed;
            TargetSpeed = SpeedDist[0].Speed;
            Distance = 0f;
        }
        else
        {
            Distance = SpeedDist[c - 2].Distance;
            TargetSpeed = SpeedDist[c - 1].Speed;
            speed = SpeedDist[c - 1].Speed;
        }
    }
}
