using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Tests;

public class PatternFairnessTests
{
    [Fact]
    public void EveryRowLeavesAWayThroughAndAnyRowMayFollowAnyOtherAtTheHighestSpeed()
    {
        // Rows stand far enough apart for one lane change between the deepest obstacles, and for a slide to be over.
        float spacing = M.ObstacleRowsApart * M.RowSpacing;
        Assert.True(spacing - M.DeepestObstacle >= M.LeastGap(1), $"rows {spacing} apart leave less than {M.LeastGap(1)} for a lane change");
        Assert.True(spacing >= ObstacleCatalogue.ClearDistance, $"rows {spacing} apart are closer than a slide's {ObstacleCatalogue.ClearDistance}");
        Assert.True(spacing - M.DeepestObstacle < M.LeastGap(2), "the check below needs rows too close for two lane changes");

        List<Levels> levels = ObstacleCatalogue.Levels();
        var rows = new Dictionary<string, string>();
        int patterns = 0;
        foreach (Levels level in levels)
        {
            for (int s = 0; s < level.Patternset.Count; s++)
            {
                for (int k = 0; k < level.Patternset[s].Patterns.Count; k++)
                {
                    List<bool[]> obstacleRows = ObstacleRows(level.Patternset[s].Patterns[k]);
                    string where = $"{level.Name}, set {s}, pattern {k}";
                    Assert.NotEmpty(obstacleRows);
                    for (int i = 0; i < obstacleRows.Count; i++)
                    {
                        bool[] through = obstacleRows[i];
                        Assert.True(through.Contains(true), $"{where}: row {i} blocks all three lanes");

                        // A wall (one outer lane only) stands second, between two rows that leave the centre or both outer lanes.
                        Assert.True(!IsWall(through) || (i == 1 && obstacleRows.Count >= 3), $"{where}: a wall as row {i} of {obstacleRows.Count}");
                        rows.TryAdd(Describe(through), where);
                    }

                    patterns++;
                }
            }
        }

        // Any row may follow any other (in a pattern, after a level change carried the pattern on, or from the next
        // pattern), with one lane change at most, except a wall after a wall, which no pattern makes.
        int pairs = 0;
        foreach (string a in rows.Keys)
        {
            foreach (string b in rows.Keys)
            {
                bool[] from = Parse(a);
                bool[] to = Parse(b);
                if (IsWall(from) && IsWall(to))
                {
                    continue;
                }

                Assert.True(Moves(from, to) <= 1, $"{a} ({rows[a]}) then {b} ({rows[b]}) ask for {Moves(from, to)} lane changes");
                pairs++;
            }
        }

        Assert.True(patterns > 200 && rows.Count >= 7, $"only {patterns} patterns with {rows.Count} ways through");
        Assert.True(pairs >= 40, $"only {pairs} pairs of rows were checked");
    }

    /// <summary>A pattern's obstacle rows in order, lane by lane whether the lane can be run through ('x' counted as a blocker).</summary>
    private static List<bool[]> ObstacleRows(pattern p)
    {
        var rows = new List<bool[]>();
        foreach (boolList r in p.ObstacleData)
        {
            if (!r.Data.Contains(true))
            {
                continue;
            }

            var through = new bool[3];
            for (int lane = 0; lane < 3; lane++)
            {
                int kind = r.KindOf(lane);
                through[lane] = !r.Data[lane] || (kind >= 0 && ObstacleCatalogue.IsThroughKind(kind));
            }

            rows.Add(through);
        }

        return rows;
    }

    private static bool IsWall(bool[] through) => !through[1] && through[0] != through[2];

    private static string Describe(bool[] through) => new(through.Select(t => t ? '.' : 'b').ToArray());

    private static bool[] Parse(string row) => row.Select(c => c == '.').ToArray();

    /// <summary>Fewest lane changes from a lane one row lets through to one the next lets through.</summary>
    private static int Moves(bool[] from, bool[] to)
    {
        int best = 3;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                if (from[i] && to[j])
                {
                    best = Math.Min(best, Math.Abs(i - j));
                }
            }
        }

        return best;
    }

    [Fact]
    public void EveryLevelHasTheSameShapeAndItsCoinsLeadIntoAFreeLane()
    {
        List<Levels> levels = ObstacleCatalogue.Levels();
        Assert.Equal(ObstacleCatalogue.LevelEnds.Length, levels.Count);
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
                    boolList firstRow = p.ObstacleData.First(r => r.Data.Contains(true));
                    for (int lane = 0; lane < 3; lane++)
                    {
                        Assert.False(p.Data[lane] && firstRow.Data[lane], $"{level.Name}: the coins of set {s}, pattern {k} lead into an obstacle");
                        Assert.True(p.Data[lane] || firstRow.Data[lane], $"{level.Name}: set {s}, pattern {k} leaves lane {lane} free without coins");
                    }
                }
            }
        }

        // Each level is denser than the one before (more obstacles in the same rows, or shorter breaks), or trickier
        // (more rows that take every lane, or more walls) where its density stays.
        for (int i = 1; i < levels.Count; i++)
        {
            float density = Density(levels[i]), before = Density(levels[i - 1]);
            float tricky = Tricky(levels[i]), trickyBefore = Tricky(levels[i - 1]);
            Assert.True(density > before || (density > before - 0.02f && tricky > trickyBefore),
                $"{levels[i].Name} (density {density}, tricky {tricky}) is no denser or trickier than {levels[i - 1].Name} ({before}, {trickyBefore})");
        }
    }

    /// <summary>Obstacles per row of the level's patterns, with their longest breaks.</summary>
    private static float Density(Levels level)
    {
        float obstacles = 0f;
        float rows = 0f;
        foreach (pattern p in level.Patternset.SelectMany(s => s.Patterns))
        {
            obstacles += p.ObstacleData.Sum(r => Enumerable.Range(0, 3).Count(j => r.Data[j] && (r.KindOf(j) < 0 || ObstacleCatalogue.IsObstacleKind(r.KindOf(j)))));
            rows += 2 + (p.minZSep + p.maxZSep - 1) / 2f;
        }

        return obstacles / rows;
    }

    /// <summary>Share of the level's obstacle rows that take every lane or leave one outer lane only.</summary>
    private static float Tricky(Levels level)
    {
        List<bool[]> rows = level.Patternset.SelectMany(s => s.Patterns).SelectMany(ObstacleRows).ToList();
        var full = level.Patternset.SelectMany(s => s.Patterns).SelectMany(p => p.ObstacleData).Count(r => r.Data.Count(c => c) == 3);
        return (full + rows.Count(IsWall)) / (float)rows.Count;
    }

    [Fact]
    public void TheGameScenesRunnerNeverGoesFasterThanTheRoadIsSpacedFor()
    {
        var run = new GameRun(1);
        SceneObject runner = run.Runtime.Scene.FindWithTag(Tags.Player)!;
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

        // The later kinds are on the road, and never in a first run's first two minutes (the first three levels).
        Assert.True(audits.Sum(a => a.RollersMet) > 50, $"only {audits.Sum(a => a.RollersMet)} carts were checked where they met the runner");
        Assert.True(audits.Sum(a => a.ByPool.GetValueOrDefault(ObstacleCatalogue.LongBlockPool)) > 50, "too few long blocks were met");
        float earliest = audits.SelectMany(a => a.FirstLaterAt.Values).DefaultIfEmpty(float.MaxValue).Min();
        Assert.True(earliest > ObstacleCatalogue.LevelEnds[ObstacleCatalogue.WorldKindsFrom - 1], $"a later kind stood at {earliest} units");
    }

    /// <summary>
    /// The road past the sixth minute, at the top speed and on the densest levels and worlds of the second round: the
    /// runner kept invincible so every seed gets there, the same audit over the whole line.
    /// </summary>
    [Fact]
    public void TheRoadKeepsItsSpacingAtTheTopSpeedOnTheLastLevels()
    {
        const int seeds = 6;
        var audits = new RoadAudit[seeds];
        var fastest = new float[seeds];
        Parallel.For(0, seeds, i =>
        {
            var run = new GameRun(300 + i);
            var audit = new RoadAudit(run);
            run.Host.AfterFrame = _ =>
            {
                if (run.Runner.CurrentGameState == PlayerControls.GameState.Playing && run.PowerUps.CurrentPowerState == PlayerPoweUpsUGUI.State.None)
                {
                    run.PowerUps.ActivateState(PlayerPoweUpsUGUI.State.Invincible);
                }

                fastest[i] = MathF.Max(fastest[i], run.Runner.TargetSpeed);
                audit.Step();
            };
            run.Host.RunSeconds(TopSpeedSeconds);
            audit.Check();
            audits[i] = audit;
        });

        var breaches = audits.SelectMany((a, i) => a.Breaches.Select(b => $"seed {300 + i}: {b}")).ToList();
        Assert.True(breaches.Count == 0, $"{breaches.Count} breaches:\n" + string.Join("\n", breaches.Take(30)));
        Assert.All(fastest, f => Assert.True(f >= M.TopSpeed, $"the run reached only {f}"));
        Assert.True(audits.Sum(a => a.Obstacles) > 2000, $"only {audits.Sum(a => a.Obstacles)} obstacles were met");
    }

    /// <summary>Past the top speed (about six minutes) and into the last levels.</summary>
    private const float TopSpeedSeconds = 600f;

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
        pools.Tag = Tags.PoolManager;
        pools.AddComponent(new PropPoolManager { pObstacle = catalogue.Pools() });
        SceneObject maker = scene.CreateObject("LevelMaker");
        maker.Tag = Tags.LevelMaker;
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
        PlayerControls p = rt.Scene.FindWithTag(Tags.Player)!.GetComponent<PlayerControls>()!;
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
