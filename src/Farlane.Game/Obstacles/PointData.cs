using Farlane.Engine;

namespace Farlane.Game.Obstacles;

/// <summary>The result of one population: grid points of pattern cells and of follow-up cells, in visiting order.</summary>
public class PointData
{
    public List<SceneObject> levelPoints = new();
    public List<SceneObject> obstaclePoints = new();

    /// <summary>The kind each of <see cref="obstaclePoints"/> must get (−1: the seeder's choice), in the same order.</summary>
    public List<int> obstacleKinds = new();
}
