using Farlane.Engine;

namespace Farlane.Game.Obstacles;

/// <summary>Fills a track piece row by row from the level patterns.</summary>
public class LevelPopulator : Behaviour
{
    public void PopulateObstacles()
    {
    }

    public void RecyleObstacles()
    {
    }
}
