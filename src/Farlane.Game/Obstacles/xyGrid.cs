using Farlane.Engine;

namespace Farlane.Game.Obstacles;

/// <summary>One row of a spawn grid, one point per column in column order.</summary>
public class xyGrid
{
    public List<SceneObject> points = new();
}
