using Farlane.Engine;

namespace Farlane.Game.Obstacles;

/// <summary>One column of a spawn grid: its marker and the spacing of its rows.</summary>
public class Points
{
    /// <summary>Origin, row direction (forward) and rotation of the column; its points become its children.</summary>
    public SceneObject? firstPoint;

    public List<SceneObject> pts = new();

    public float sepDist = 2f;
}
