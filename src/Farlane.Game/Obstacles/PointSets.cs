using Farlane.Engine;

namespace Farlane.Game.Obstacles;

/// <summary>A grid of spawn points over a track piece: one column per lane marker, one row per step along it.</summary>
public class PointSets : Behaviour
{
    public List<Points> points = new();
    public List<xyGrid> Grid = new();
    public int numpoints;

    /// <summary>Destroys the current grid points and builds <see cref="numpoints"/> rows anew, nearest first.</summary>
    public void UpdatePoints()
    {
        for (int r = 0; r < Grid.Count; r++)
        {
            List<SceneObject> row = Grid[r].points;
            for (int i = 0; i < row.Count; i++)
            {
                SceneObject? point = row[i];
                if (point != null && !point.IsDestroyed)
                {
                    Scene.DestroyImmediate(point);
                }
            }
        }

        Grid.Clear();
        for (int k = 1; k <= numpoints; k++)
        {
            var row = new xyGrid();
            Grid.Add(row);
            for (int c = 0; c < points.Count; c++)
            {
                Points column = points[c];
                SceneObject? marker = column.firstPoint;
                if (marker == null || marker.IsDestroyed)
                {
                    if (k == 1)
                    {
                        Log.Error($"PointSets on '{Owner.Name}': column {c} has no 'firstPoint'; its points are left out");
                    }

                    continue;
                }

                SceneObject g = Scene.CreateObject("GridPoint");
                g.Position = marker.Position + (marker.Forward * column.sepDist) * k;
                g.Rotation = marker.Rotation;
                g.SetParent(marker);
                row.points.Add(g);
            }
        }
    }

    /// <summary>Every grid point, row by row and within a row in column order.</summary>
    public List<SceneObject> returnPoints()
    {
        var all = new List<SceneObject>();
        for (int r = 0; r < Grid.Count; r++)
        {
            all.AddRange(Grid[r].points);
        }

        return all;
    }
}
