using Farlane.Engine;

namespace Farlane.Game.Obstacles;

/// <summary>An obstacle seeder of a track piece.</summary>
public class TrackObstacle : Behaviour
{
    /// <summary>Fills the piece with obstacles.</summary>
    public void seedobstacle()
    {
    }

    /// <summary>Takes back everything the last seeding placed.</summary>
    public void Recycle()
    {
    }
}
