using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Obstacles;
using Farlane.Game.Runner;
using Farlane.Game.Score;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Tests;

public class PatternFairnessTests
{
    [Fact]
    public void PatternsNeverBlockAllLanesAndSpaceLaneChangesForTheHighestSpeed()
    {
        float top = M.MaxSpeed;
        foreach (Levels level in ObstacleCatalogue.Levels())
        {
            foreach (PatternSet set in level.Patternset)
            {
                foreach (pattern p in set.Patterns)
                {
                    Assert.Equal(3, p.Data.Count);
                    int lastRow = -1;
                    List<bool>? last = null;
                    for (int k = 0; k < p.ObstacleData.Count; k++)
                    {
                        List<bool> row = p.ObstacleData[k].Data;
                        Assert.Equal(3, row.Count);
                        Assert.Contains(false, row);
                        if (!row.Contains(true))
                        {
                            continue;
                        }

                        if (last != null)
                        {
                            float gap = (k - lastRow) * M.RowSpacing;
                            Assert.True(gap >= top * (M.ReactionTime + M.LaneChangeTime * Moves(last, row)), $"{level.Name}: rows {lastRow} and {k} are {gap} apart");
                        }

                        last = row;
                        lastRow = k;
                    }

                    // The next pattern's first obstacle row comes at least three rows after this one's last.
                    Assert.False(p.ObstacleData[0].Data.Contains(true), $"{level.Name}: a pattern starts with an empty row");
                    Assert.True(p.minZSep >= p.ObstacleData.Count - 1, $"{level.Name}: a pattern lasts as long as its rows");
                }
            }
        }
    }

    [Fact]
    public void TheGameScenesRunnerNeverGoesFasterThanTheRoadIsSpacedFor()
    {
        var run = new GameRun(1);
        SceneObject runner = run.Runtime.Scene.FindWithTag("Player")!;
        PlayerControls p = runner.GetComponent<PlayerControls>()!;
        Assert.NotEmpty(p.SpeedDist);
        Assert.True(p.speed <= M.MaxSpeed, $"the starting speed {p.speed}");
        Assert.All(p.SpeedDist, r => Assert.True(r.Speed <= M.MaxSpeed, $"the scheduled speed {r.Speed}"));
        Assert.Equal(M.TopSpeed, p.SpeedDist.Max(r => r.Speed));
        PlayerPoweUpsUGUI? powerUps = runner.GetComponent<PlayerPoweUpsUGUI>();
        if (powerUps != null)
        {
            Assert.True(powerUps.FastRunSpeed <= M.MaxSpeed, $"the fast run's speed {powerUps.FastRunSpeed}");
        }

        Assert.True(M.MaxSpeed >= M.FastRunSpeed);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(40)]
    public void EveryPlacedRowLeavesAFreeLaneReachableInTime(int seed)
    {
        var run = new GameRun(seed);
        var pool = run.Runtime.Scene.FindWithTag("PoolManager")!.GetComponent<PropPoolManager>()!;
        var rows = new Dictionary<(SceneObject Piece, int Row), int[]>();
        var placed = new List<(SceneObject Piece, Vec3 Local, int Kind)>();
        int checkedRows = 0;
        int branchRows = 0;
        float clear = ObstacleCatalogue.ClearDistance;
        float top = M.MaxSpeed;
        run.Host.AfterFrame = _ =>
        {
            if (run.Runtime.Time.FrameCount % 20 != 0)
            {
                return;
            }

            // A piece is seeded in one go when it is laid: what stands on it now is one use of it.
            rows.Clear();
            placed.Clear();
            for (int kind = ObstacleCatalogue.LowBarrierPool; kind <= ObstacleCatalogue.LaneBlockerPool; kind++)
            {
                foreach (SceneObject o in pool.pObstacle[kind].pools)
                {
                    if (!o.ActiveInHierarchy)
                    {
                        continue;
                    }

                    SceneObject piece = o.Parent!.Parent!;
                    Vec3 local = piece.InverseTransformPoint(o.Position);
                    int row = (int)MathF.Round(local.Z / M.RowSpacing);
                    int lane = (int)MathF.Round(local.X / M.LaneWidth) + 1;
                    Assert.InRange(lane, 0, 2);
                    Assert.True(MathF.Abs(local.Z - row * M.RowSpacing) < 0.01f, "obstacles stand on the grid rows");
                    if (!rows.TryGetValue((piece, row), out int[]? kinds))
                    {
                        kinds = new int[3];
                        rows[(piece, row)] = kinds;
                    }

                    Assert.Equal(0, kinds[lane]);
                    kinds[lane] = kind;
                    placed.Add((piece, local, kind));
                }
            }

            // A slide (or a jump) must be over before the next bar has to be slid under, and one jump
            // clears two barriers or lands well before the second.
            foreach ((SceneObject piece, Vec3 a, int ka) in placed)
            {
                foreach ((SceneObject other, Vec3 b, int kb) in placed)
                {
                    bool trap = (ka != ObstacleCatalogue.LaneBlockerPool && kb == ObstacleCatalogue.HighBarPool)
                        || (ka == ObstacleCatalogue.LowBarrierPool && kb == ObstacleCatalogue.LowBarrierPool);
                    if (other == piece && trap && b.Z > a.Z)
                    {
                        Assert.True(Vec3.Distance(a, b) >= clear - 0.01f, $"{piece.Name}: kinds {ka} at {a} and {kb} at {b} are closer than {clear}");
                    }
                }
            }

            foreach (IGrouping<SceneObject, KeyValuePair<(SceneObject Piece, int Row), int[]>> piece in rows.GroupBy(r => r.Key.Piece))
            {
                int lastRow = -1;
                int[]? last = null;
                foreach (KeyValuePair<(SceneObject Piece, int Row), int[]> r in piece.OrderBy(r => r.Key.Row))
                {
                    Assert.Contains(0, r.Value);
                    checkedRows++;
                    if (piece.Key.Name == "BranchStraight")
                    {
                        // Its rows keep clear of the ends, so the patterns of the pieces around it keep their spacing.
                        Assert.Contains(r.Key.Row * M.RowSpacing, M.BranchRows);
                        branchRows++;
                    }
                    if (last != null)
                    {
                        float gap = (r.Key.Row - lastRow) * M.RowSpacing;
                        Assert.True(gap >= top * (M.ReactionTime + M.LaneChangeTime * Moves(last, r.Value)), $"rows {lastRow} and {r.Key.Row} on one piece are {gap} apart");
                    }

                    last = r.Value;
                    lastRow = r.Key.Row;
                }
            }
        };

        run.Host.RunSeconds(75f);
        Assert.True(checkedRows > 100, $"only {checkedRows} obstacle rows were seen");
        Assert.True(branchRows > 0, "the roads after junctions and forks have obstacles");
    }

    [Fact]
    public void ObstacleGeometryFitsTheRunnersProbes()
    {
        float colliderBottom = M.RunnerOriginHeight + M.RunnerColliderCenter.Y - M.RunnerColliderSize.Y / 2;
        float colliderTop = M.RunnerOriginHeight + M.RunnerColliderCenter.Y + M.RunnerColliderSize.Y / 2;
        float probe = M.RunnerOriginHeight + M.ProbeHeight;
        Assert.Equal(0f, colliderBottom, 3);
        Assert.True(M.RunnerOriginHeight < 1.2f, "standing, the ground probe finds the road");
        Assert.True(M.LowBarrierHeight < probe, "the forward probe passes over a low barrier");
        Assert.True(M.LowBarrierHeight + M.RunnerOriginHeight < M.JumpHeight, "a jump clears a low barrier");
        Assert.True(M.HighBarBottom > colliderTop, "the runner's box passes under a high bar");
        Assert.InRange(probe, M.HighBarBottom, M.HighBarTop);
        // At the top of a jump (a last rise step past the jump height) the box's bottom is still below a blocker's top.
        Assert.True(M.BlockerHeight > M.JumpHeight + 0.5f - M.RunnerOriginHeight + colliderBottom, "a lane blocker cannot be jumped");
        Assert.True(M.EndWallDistance > M.ProbeReach + 1f, "the end wall is out of the probe's reach from the junction point");
        Assert.True(M.RoadHalfWidth > M.LaneWidth + M.RunnerColliderSize.X, "the outer lanes keep off the side walls");
    }

    /// <summary>Fewest lane changes from a free lane of one row to a free lane of the next.</summary>
    private static int Moves(IList<bool> a, IList<bool> b)
    {
        int best = int.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                if (!a[i] && !b[j])
                {
                    best = Math.Min(best, Math.Abs(i - j));
                }
            }
        }

        return best;
    }

    private static int Moves(int[] a, int[] b) => Moves(a.Select(k => k != 0).ToList(), b.Select(k => k != 0).ToList());
}
