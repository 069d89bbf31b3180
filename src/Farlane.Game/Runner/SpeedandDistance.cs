namespace Farlane.Game.Runner;

/// <summary>One level of the runner's speed schedule: the goal speed, and the schedule distance at which the level ends (0: never).</summary>
[Serializable]
public class SpeedandDistance
{
    public float Distance;
    public float Speed;

    public SpeedandDistance()
    {
    }

    public SpeedandDistance(float distance, float speed)
    {
        Distance = distance;
        Speed = speed;
    }
}
