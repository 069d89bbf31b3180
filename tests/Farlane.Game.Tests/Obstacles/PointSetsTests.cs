/*
 * Checks how PointSets lays out rows of points in front of lane markers and how it rebuilds them.
 * Grid creates the markers, sets the row count and calls UpdatePoints. The tests then read the
 * result through Grid or the flat list from returnPoints. Any later change to numpoints needs
 * another UpdatePoints call to take effect.
 */
using Farlane.Engine;
using Farlane.Game.Obstacles;

namespace Farlane.Game.Tests.Obstacles;

public class PointSetsTests
{
    /// <summary>A piece with one marker per lane at x = -2, 0, 2, facing +Z.</summary>
    internal static PointSets Grid(Scene s, SceneObject piece, int rows, params float[] sepDists)
    {
        var set = piece.AddComponent<PointSets>();
        for (int c = 0; c < sepDists.Length; c++)
        {
            SceneObject marker = s.CreateObject($"lane{c}", piece);
            // The offset is fixed for three lanes, so a grid with a single lane has its marker at
            // x = -2 rather than in the middle.
            marker.LocalPosition = new Vec3(2f * (c - 1), 0f, 0f);
            set.points.Add(new Points { firstPoint = marker, sepDist = sepDists[c] });
        }

        set.numpoints = rows;
        set.UpdatePoints();
        return set;
    }

    [Fact]
    public void FourRowsOfThreeColumnsFlattenRowByRow()
    {
        var w = new ObstacleScene();
        // The 90 degree yaw turns the markers away from world Z, so points laid along the world
        // axis instead of the marker's forward would fail.
        SceneObject piece = w.Piece(position: new Vec3(0, 0, 100), yaw: 90f);
        PointSets set = Grid(w.Scene, piece, 4, 2f, 2f, 3f);

        List<SceneObject> all = set.returnPoints();

        Assert.Equal(12, all.Count);
        Assert.Equal(set.Grid[0].points, all.Take(3));
        for (int k = 1; k <= 4; k++)
        {
            for (int c = 0; c < 3; c++)
            {
                SceneObject marker = set.points[c].firstPoint!;
                // k counts from 1 because the first row lies one full spacing beyond its marker.
                // For k = 2 and c = 1 the index is 1 * 3 + 1 = 4, and the point is 4 from the
                // marker.
                SceneObject point = all[(k - 1) * 3 + c];
                SeedingTests.AssertNear(marker.Position + marker.Forward * set.points[c].sepDist * k, point.Position);
                Assert.Equal(marker, point.Parent);
            }
        }
    }

    [Fact]
    public void RebuildingLeavesExactlyOneSetOfPoints()
    {
        var w = new ObstacleScene();
        SceneObject piece = w.Piece();
        PointSets set = Grid(w.Scene, piece, 4, 2f, 2f, 2f);
        // Taken before the rebuild, so the old points can still be examined after it.
        List<SceneObject> first = set.returnPoints();

        set.UpdatePoints();

        Assert.All(first, p => Assert.True(p.IsDestroyed));
        // Four children per marker shows that the old points have also left their parents, as
        // otherwise there would be eight.
        Assert.All(set.points, c => Assert.Equal(4, c.firstPoint!.Children.Count));
        Assert.Equal(12, set.returnPoints().Count);
    }

    [Fact]
    public void ZeroRowsClearTheGrid()
    {
        var w = new ObstacleScene();
        PointSets set = Grid(w.Scene, w.Piece(), 3, 2f, 2f);
        List<SceneObject> old = set.returnPoints();

        set.numpoints = 0;
        set.UpdatePoints();

        Assert.Empty(set.Grid);
        Assert.All(old, p => Assert.True(p.IsDestroyed));
    }

    [Fact]
    public void NegativeSpacingLaysRowsBehindTheMarkerAndNoColumnsGiveEmptyRows()
    {
        var w = new ObstacleScene();
        PointSets behind = Grid(w.Scene, w.Piece(), 2, -3f);
        // Grid[1] is the second row, so its offset is 2 * -3 = -6.
        Assert.Equal(-6f, behind.Grid[1].points[0].Position.Z, 4);

        // No spacings means no lanes. The two rows are still created, each with an empty list of
        // points.
        PointSets empty = Grid(w.Scene, w.Piece(), 2);
        Assert.Equal(2, empty.Grid.Count);
        Assert.All(empty.Grid, r => Assert.Empty(r.points));
    }
}
