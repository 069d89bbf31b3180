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
    public void PatternsNeverBlockAllLanesAndSpaceTheirRowsForTheHighestSpeedWhateverFollows()
    {
        List<Levels> levels = ObstacleCatalogue.Levels();
        int checkedPairs = 0;

        // A level change carries on the pattern under way with the new level's pattern at the same place,
        // from any row on; then any pattern of the new level may follow. Every such stream is checked.
        for (int a = 0; a < levels.Count; a++)
        {
            for (int b = 0; b < levels.Count; b++)
            {
                for (int s = 0; s < levels[a].Patternset.Count; s++)
                {
                    for (int k = 0; k < levels[a].Patternset[s].Patterns.Count; k++)
                    {
                        pattern first = levels[a].Patternset[s].Patterns[k];
                        pattern then = levels[b].Patternset[s].Patterns[k];
                        for (int max = first.minZSep; max < Math.Max(first.minZSep + 1, first.maxZSep); max++)
                        {
                            for (int split = 0; split <= max + 1; split++)
                            {
                                foreach (pattern next in levels[b].Patternset.SelectMany(x => x.Patterns))
                                {
                                    checkedPairs += CheckStream(Stream(first, then, split, max, next), $"{levels[a].Name} to {levels[b].Name}, set {s}, pattern {k}, split {split}, last row {max}");
                                }
                            }
                        }
                    }
                }
            }
        }

        Assert.True(checkedPairs > 1000, $"only {checkedPairs} pairs of rows were checked");
    }

    [Fact]
    public void EveryLevelHasTheSameShapeAndItsCoinsLeadIntoAFreeLane()
    {
        List<Levels> levels = ObstacleCatalogue.Levels();
        foreach (Levels level in levels)
        {
            Assert.Equal(levels[0].Patternset.Count, level.Patternset.Count);
            for (int s = 0; s < level.Patternset.Count; s++)
            {
                List<pattern> patterns = level.Patternset[s].Patterns;
                Assert.Equal(levels[0].Patternset[s].Patterns.Count, patterns.Count);
                for (int k = 0; k < patterns.Count; k++)
                {
                    pattern p = patterns[k];
                    Assert.Equal(levels[0].Patternset[s].Patterns[k].minZSep, p.minZSep);
                    Assert.Equal(3, p.Data.Count);
                    Assert.Contains(true, p.Data);
                    List<bool> firstRow = p.ObstacleData.First(r => r.Data.Contains(true)).Data;
                    for (int lane = 0; lane < 3; lane++)
                    {
                        Assert.False(p.Data[lane] && firstRow[lane], $"{level.Name}: the coins of set {s}, pattern {k} lead into an obstacle");
                    }
                }
            }
        }

        // Each level is denser than the one before: more obstacles in the same rows, or shorter breaks.
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(Density(levels[i]) > Density(levels[i - 1]), $"{levels[i].Name} is no denser than {levels[i - 1].Name}");
        }
    }

    /// <summary>Obstacles per row of the level's patterns, with their longest breaks.</summary>
    private static float Density(Levels level)
    {
        float obstacles = 0f;
        float rows = 0f;
        foreach (pattern p in level.Patternset.SelectMany(s => s.Patterns))
        {
            obstacles += p.ObstacleData.Sum(r => r.Data.Count(c => c));
            rows += 2 + (p.minZSep + p.maxZSep - 1) / 2f;
        }

        return obstacles / rows;
    }

    /// <summary>
    /// The rows a stream plays, in order (null for a row without obstacles): <paramref name="first"/>'s
    /// coin row and its follow-up rows up to <paramref name="split"/>, then those of <paramref name="then"/>
    /// up to row <paramref name="max"/>, then the next pattern.
    /// </summary>
    private static List<List<bool>?> Stream(pattern first, pattern then, int split, int max, pattern next)
    {
        var rows = new List<List<bool>?> { null };
        for (int i = 0; i <= max; i++)
        {
            pattern from = i < split ? first : then;
            rows.Add(i < from.ObstacleData.Count && from.ObstacleData[i].Data.Contains(true) ? from.ObstacleData[i].Data : null);
        }

        rows.Add(null);
        foreach (boolList r in next.ObstacleData)
        {
            rows.Add(r.Data.Contains(true) ? r.Data : null);
        }

        return rows;
    }

    /// <summary>Checks every pair of obstacle rows that follow each other; returns how many pairs there were.</summary>
    private static int CheckStream(List<List<bool>?> rows, string where)
    {
        int pairs = 0;
        int lastIndex = -1;
        for (int i = 0; i < rows.Count; i++)
        {
            List<bool>? row = rows[i];
            if (row == null)
            {
                continue;
            }

            Assert.Equal(3, row.Count);
            Assert.True(row.Contains(false), $"{where}: a row blocks all three lanes");
            if (lastIndex >= 0)
            {
                // The deepest obstacles may stand on both rows; the runner may stay in its lane and still have to change.
                float gap = (i - lastIndex) * M.RowSpacing - M.DeepestObstacle;
                int moves = Moves(rows[lastIndex]!, row);
                Assert.True(gap >= M.LeastGap(moves), $"{where}: rows {lastIndex} and {i} leave {gap} for {moves} lane changes, under {M.LeastGap(moves)}");
                pairs++;
            }

            lastIndex = i;
        }

        return pairs;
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

    [Fact]
    public void ALongRoadKeepsItsSpacingAcrossPieceBoundariesInEverySeed()
    {
        const int seeds = 40;
        var audits = new RoadAudit[seeds];
        Parallel.For(0, seeds, i =>
        {
            var run = new GameRun(100 + i);
            var audit = new RoadAudit(run);
            run.Host.AfterFrame = _ => audit.Step();
            run.Host.RunSeconds(AuditSeconds);
            audit.Check();
            audits[i] = audit;
        });

        var breaches = audits.SelectMany((a, i) => a.Breaches.Select(b => $"seed {100 + i}: {b}")).ToList();
        Assert.True(breaches.Count == 0, $"{breaches.Count} breaches:\n" + string.Join("\n", breaches.Take(30)));
        Assert.True(audits.Sum(a => a.Obstacles) > 5000, $"only {audits.Sum(a => a.Obstacles)} obstacles were met");
        Assert.True(audits.Sum(a => a.AcrossPieces) > 2000, $"only {audits.Sum(a => a.AcrossPieces)} lane neighbours stood on different pieces");
        Assert.True(audits.Sum(a => a.Coins) > 10000, $"only {audits.Sum(a => a.Coins)} coins were looked at");
    }

    [Theory]
    [InlineData(ObstacleCatalogue.HighBarKind, 0.4f, false)]
    [InlineData(ObstacleCatalogue.ArcBarrierKind, 0.9f, false)]
    [InlineData(ObstacleCatalogue.LaneBlockerKind, 0.6f, true)]
    public void TheRulesBetweenKindsHoldAcrossPieceBoundaries(int kind, float draw, bool placed)
    {
        var random = new ScriptedRandom();
        var rt = new Runtime(new RuntimeOptions { Random = random });
        var catalogue = new ObstacleCatalogue(new PropTemplates());
        Scene scene = rt.NewEmptyScene();
        SceneObject pools = scene.CreateObject("PoolManager");
        pools.Tag = "PoolManager";
        pools.AddComponent(new PropPoolManager { pObstacle = catalogue.Pools() });
        SceneObject maker = scene.CreateObject("LevelMaker");
        maker.Tag = "LevelMaker";
        maker.AddComponent(new LevelMaker { level = ObstacleCatalogue.Levels() });

        // The last row of one piece and the first of the next, 10 apart.
        TrackObstacle Seeder(float pieceAt, float rowAt)
        {
            SceneObject piece = scene.CreateObject("Piece");
            piece.Position = new Vec3(0f, 0f, pieceAt);
            SceneObject cell = scene.CreateObject("Cell", piece);
            cell.LocalPosition = new Vec3(0f, 0f, rowAt);
            TrackObstacle seeder = piece.AddComponent(catalogue.ObstacleSeeder());
            seeder.points.Add(cell);
            return seeder;
        }

        TrackObstacle behind = Seeder(0f, 55f);
        TrackObstacle ahead = Seeder(60f, 5f);
        random.Floats(0.5f);
        rt.Frame(1f / 60f);

        // A low barrier at the end of the piece behind (a draw of 0.1 of the weights' sum 3.9 is kind 0).
        random.Floats(0.1f, 0f);
        behind.seedobstacle();
        Assert.Equal(new[] { ObstacleCatalogue.LowBarrierKind }, behind.PlacedKinds);

        // The piece behind is taken back: the recent placements it made still count.
        behind.Recycle();
        random.Floats(draw, 0f);
        ahead.seedobstacle();
        Assert.Equal(placed ? new[] { kind } : Array.Empty<int>(), ahead.PlacedKinds);
    }

    /// <summary>Seconds of play per seed in the long measurement.</summary>
    private const float AuditSeconds = 300f;

    [Fact]
    public void ALaneChangeTakesTheTimeTheRoadIsSpacedFor()
    {
        var input = new ScriptedInput();
        var rt = new Runtime(new RuntimeOptions { Seed = 4, Input = input, RethrowBehaviourErrors = true });
        rt.Scenes.Add(Scenes.GameScene.Definition());
        rt.LoadNow(Scenes.GameScene.Name);
        var host = new HeadlessHost(rt);
        host.RunSeconds(UiSystem.ArmingSeconds);
        input.Press(Key.Enter);
        host.Run(2);

        // The start road is bare: run up to speed in the centre lane, then change lane to the right.
        host.RunSeconds(2f);
        PlayerControls p = rt.Scene.FindWithTag("Player")!.GetComponent<PlayerControls>()!;
        float Lateral() => Vec3.Dot(p.Owner.Position - p.Target!.Position, p.Target.Right);
        Assert.InRange(Lateral(), -0.01f, 0.01f);
        input.Press(Key.RightArrow);
        host.Run(1);
        float seconds = host.FrameTime;
        float clearOfOldLane = 0f;
        while (MathF.Abs(Lateral() - M.LaneWidth) > 0.08f && seconds < 2f)
        {
            if (clearOfOldLane == 0f && Lateral() >= (M.ObstacleWidth + M.RunnerColliderSize.X) / 2)
            {
                clearOfOldLane = seconds;
            }

            host.Run(1);
            seconds += host.FrameTime;
        }

        Assert.InRange(seconds, M.LaneChangeTime - 0.05f, M.LaneChangeTime + 0.02f);
        Assert.InRange(clearOfOldLane, 0.05f, 0.15f);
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
}
