using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Game.Runner;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Tests;

/// <summary>The later levels' kinds met by the runner of the real Game scene: the cart, the long block, the worlds' own.</summary>
public class LaterKindsInTheGameTests
{
    /// <summary>A run under way with nobody steering and no obstacle of the road left in sight.</summary>
    private static GameRun Running()
    {
        var run = new GameRun(7);
        run.Until(() => run.Runner.CurrentGameState == PlayerControls.GameState.Playing && run.Distance > 40f, 30f, "a run under way");
        run.StopSteering();
        ClearRoad(run);
        return run;
    }

    private static void ClearRoad(GameRun run)
    {
        PropPoolManager pools = run.Runtime.Scene.FindWithTag(Tags.PoolManager)!.GetComponent<PropPoolManager>()!;
        for (int pool = 0; pool < pools.pObstacle.Count; pool++)
        {
            if (!ObstacleCatalogue.IsObstaclePool(pool))
            {
                continue;
            }

            foreach (SceneObject o in pools.pObstacle[pool].pools)
            {
                if (o.ActiveSelf)
                {
                    o.SetActive(false);
                }
            }
        }
    }

    /// <summary>
    /// A free copy of the pool laid <paramref name="ahead"/> units before the runner, <paramref name="lanes"/> lanes to
    /// its side, on a road cleared of every other obstacle (the ones laid before it among them).
    /// </summary>
    private static SceneObject Lay(GameRun run, int pool, float ahead, int lanes = 0, bool facing = false)
    {
        ClearRoad(run);
        return run.Lay(pool, ahead, lanes, facing);
    }

    private static float Height(GameRun run) => run.Runner.Owner.Position.Y;

    [Fact]
    public void TheRunnerRunsUpALongBlocksRampAlongItsTopAndDropsBackAtItsEnd()
    {
        GameRun run = Running();
        SceneObject runner = run.Runner.Owner;
        float ground = Height(run);
        SceneObject block = Lay(run, ObstacleCatalogue.LongBlockPool, 16f);

        // On top: the runner's feet on the block's floor, its ground check finding it (a jump can start there).
        run.Until(() => Vec3.Dot(block.Position - runner.Position, runner.Forward) < LaterKindTemplates.LongBlockLength / 2 - 2f, 3f, "the runner on the block's top");
        Assert.False(run.Runner.dead, "running up the ramp and onto the top is safe");
        Assert.InRange(Height(run) - ground, LaterKindTemplates.LongBlockHeight - 0.05f, LaterKindTemplates.LongBlockHeight + 0.1f);
        Assert.True(run.Runner.CanJump, "the top is ground: a jump may start from it");

        // A jump from the top rises as high above it as one from the road does above the road.
        run.Input.Press(Key.UpArrow);
        float apex = 0f;
        run.Until(() =>
        {
            apex = MathF.Max(apex, Height(run) - ground);
            return Height(run) - ground < apex - 0.2f;
        }, 2f, "the jump's top");
        Assert.True(apex > LaterKindTemplates.LongBlockHeight + M.JumpHeight - M.RunnerOriginHeight - 0.3f, $"a jump from the top rose to {apex}");

        // Past its end the runner comes down to the road and runs on.
        run.Until(() => Vec3.Dot(runner.Position - block.Position, runner.Forward) > LaterKindTemplates.LongBlockLength, 3f, "the end of the block");
        run.Until(() => Height(run) - ground < 0.05f, 2f, "the drop to the road");
        run.Host.RunSeconds(0.5f);
        Assert.False(run.Runner.dead);

        // Run along the top of another: every coin on it is taken.
        float coins = run.Keeper.playerCoin();
        SceneObject second = Lay(run, ObstacleCatalogue.LongBlockPool, 16f);
        run.Until(() => Vec3.Dot(runner.Position - second.Position, runner.Forward) > LaterKindTemplates.LongBlockLength, 3f, "the end of the second block");
        Assert.False(run.Runner.dead);
        Assert.Equal(coins + LaterKindTemplates.TopCoins.Length, run.Keeper.playerCoin());
    }

    [Fact]
    public void ALaneChangeIntoALongBlocksSideBumpsAndAJumpLandsOnItsTop()
    {
        GameRun run = Running();
        SceneObject runner = run.Runner.Owner;
        float ground = Height(run);
        SceneObject block = Lay(run, ObstacleCatalogue.LongBlockPool, 6f, lanes: -1);
        run.Until(() => Vec3.Dot(block.Position - runner.Position, runner.Forward) < 2f, 3f, "the runner beside the block");
        float lateral = Vec3.Dot(runner.Position, runner.Right);
        run.Input.Press(Key.LeftArrow);
        run.Host.RunSeconds(0.3f);
        Assert.False(run.Runner.dead, "its side bumps as a blocker's does");
        Assert.InRange(Vec3.Dot(runner.Position, runner.Right) - lateral, -0.6f, 0.6f);

        // Beside the top of its ramp: the change bumps too (the steps are on the lane-blocking layer).
        run.Host.RunSeconds(1f);
        SceneObject ramp = Lay(run, ObstacleCatalogue.LongBlockPool, LaterKindTemplates.LongBlockLength / 2 + LaterKindTemplates.RampStepDepth / 2, lanes: -1);
        float lateralAtRamp = Vec3.Dot(runner.Position, runner.Right);
        run.Input.Press(Key.LeftArrow);
        run.Until(() => Vec3.Dot(runner.Position - ramp.Position, runner.Forward) > LaterKindTemplates.LongBlockLength, 3f, "the runner past the block");
        Assert.False(run.Runner.dead, "a change beside the ramp's top is no crash");
        Assert.InRange(Vec3.Dot(runner.Position, runner.Right) - lateralAtRamp, -0.6f, 0.6f);

        // From beside it, a jump with a lane change lands on its top.
        SceneObject second = Lay(run, ObstacleCatalogue.LongBlockPool, 8f, lanes: -1);
        run.Input.Press(Key.UpArrow);
        run.Host.Run(4);
        run.Input.Press(Key.LeftArrow);
        run.Until(() => Vec3.Dot(second.Position - runner.Position, runner.Forward) < -2f, 3f, "the runner over the second block");
        Assert.False(run.Runner.dead);
        Assert.True(Height(run) - ground > LaterKindTemplates.LongBlockHeight - 0.05f, $"the runner is on the top ({Height(run) - ground})");
    }

    [Fact]
    public void ACartRollsDownItsLaneToMeetTheRunnerWhereItsRowStandsAndKillsOneWhoStays()
    {
        GameRun run = Running();
        SceneObject runner = run.Runner.Owner;

        // Beside the runner: it rolls once the runner is near, stays in its lane, and is met at its row's place.
        float row = 55f;
        SceneObject cart = Lay(run, ObstacleCatalogue.CartPool, row + LaterKindTemplates.CartTravel, lanes: 1, facing: true);
        LaneRoller roller = cart.GetComponent<LaneRoller>()!;
        Vec3 laid = cart.Position;
        Vec3 start = runner.Position;
        Assert.False(roller.Rolling);

        // In sight: 1.5 s before the meeting at the highest speed, the cart (not yet rolled) is in front of the
        // camera and nearer than where the fog begins.
        Camera camera = Camera.Main(run.Runtime.Scene)!;
        float behind = Vec3.Dot(runner.Position - camera.Owner.Position, runner.Forward);
        Assert.True(behind > 0f);
        float farthest = 1.5f * M.MaxSpeed + LaterKindTemplates.CartTravel + behind;
        Assert.True(farthest < run.Runtime.Scene.Render.FogStart, $"a cart is {farthest} from the camera 1.5 s before the meeting, past the fog's start");
        run.Until(() => Vec3.Dot(cart.Position - runner.Position, runner.Forward) < 0f, 5f, "the runner passing the cart");
        float metAt = Vec3.Dot(cart.Position - start, runner.Forward);
        Assert.True(roller.Rolled > 0f, "it rolled");
        Assert.InRange(metAt, row - 1.5f, row + 1.5f);
        Assert.InRange(Vec3.Dot(cart.Position - laid, runner.Right), -0.01f, 0.01f);
        run.Host.RunSeconds(2f);
        Assert.Equal(2f * LaterKindTemplates.CartTravel, Vec3.Distance(cart.Position, laid), 2);
        Assert.False(run.Runner.dead);

        // In the runner's lane: the runner who stays is killed by it.
        SceneObject second = Lay(run, ObstacleCatalogue.CartPool, 40f, facing: true);
        run.Until(() => run.Runner.dead, 4f, "the crash");
        Assert.Same(second, run.Runner.KilledBy);
        Assert.True(second.GetComponent<LaneRoller>()!.Rolling);
    }

    /// <summary>
    /// The first two minutes' levels hold none of the later kinds; from the level each opens at, every later kind
    /// is in the rows, standing where a plain kind with its answer stood, and the long block fits between two rows.
    /// </summary>
    [Fact]
    public void TheLaterKindsComeOnlyFromTheirLevelsAndAskWhatThePlainKindsAsked()
    {
        List<Levels> levels = ObstacleCatalogue.Levels();
        Assert.True(ObstacleCatalogue.LevelEnds[ObstacleCatalogue.WorldKindsFrom - 1] >= 2070f, "the later kinds wait past the second minute");
        var firstSeen = new Dictionary<int, int>();
        for (int i = 0; i < levels.Count; i++)
        {
            foreach (boolList row in levels[i].Patternset.SelectMany(s => s.Patterns).SelectMany(p => p.ObstacleData))
            {
                for (int lane = 0; lane < 3; lane++)
                {
                    int kind = row.KindOf(lane);
                    if (kind >= ObstacleCatalogue.CartKind)
                    {
                        firstSeen.TryAdd(kind, i);
                    }
                }
            }
        }

        Assert.Equal(ObstacleCatalogue.CartsFrom, firstSeen[ObstacleCatalogue.CartKind]);
        Assert.Equal(ObstacleCatalogue.LongBlocksFrom, firstSeen[ObstacleCatalogue.LongBlockKind]);
        foreach (int kind in new[] { ObstacleCatalogue.WorldJumpKind, ObstacleCatalogue.WorldSlideKind, ObstacleCatalogue.WorldBlockKind })
        {
            Assert.Equal(ObstacleCatalogue.WorldKindsFrom, firstSeen[kind]);
        }

        // The swap keeps every lane's answer: the rows before and after it read the same lane by lane.
        var before = new[] { new[] { new[] { "bjs", "c..", "jb." } } };
        for (int level = 0; level < levels.Count; level++)
        {
            string[][][] after = ObstacleCatalogue.WithLaterKinds(before, level);
            Assert.Equal(before[0][0].Select(ObstacleCatalogue.LayoutOf), after[0][0].Select(ObstacleCatalogue.LayoutOf));
        }

        Assert.True(ObstacleCatalogue.LongBlockFitsBetweenRows, "a long block leaves a lane change at the top speed to the rows before and after it");
    }

    /// <summary>Each world's own kind stands in for the plain kind with its answer, in that world's rows only, with that kind's solid box.</summary>
    [Theory]
    [InlineData(0, ObstacleCatalogue.HayBalePool, ObstacleCatalogue.LowBarrierPool)]
    [InlineData(1, ObstacleCatalogue.BoulderPool, ObstacleCatalogue.LaneBlockerPool)]
    [InlineData(2, ObstacleCatalogue.IciclesPool, ObstacleCatalogue.HighBarPool)]
    [InlineData(3, ObstacleCatalogue.CrateStackPool, ObstacleCatalogue.LaneBlockerPool)]
    [InlineData(4, ObstacleCatalogue.NeonSignPool, ObstacleCatalogue.HighBarPool)]
    [InlineData(5, ObstacleCatalogue.FallenLogPool, ObstacleCatalogue.LowBarrierPool)]
    public void EachWorldLaysItsOwnKindWhereItsAnswerFits(int world, int own, int plain)
    {
        Assert.Equal(own, ObstacleCatalogue.WorldOwnPools[world]);
        var catalogue = new ObstacleCatalogue(new PropTemplates());
        TrackObstacle seeder = catalogue.ObstacleSeeder(own);
        int[] worldKinds = { ObstacleCatalogue.WorldJumpKind, ObstacleCatalogue.WorldSlideKind, ObstacleCatalogue.WorldBlockKind };
        int[] plainPools = { ObstacleCatalogue.LowBarrierPool, ObstacleCatalogue.HighBarPool, ObstacleCatalogue.LaneBlockerPool };
        for (int i = 0; i < 3; i++)
        {
            int laid = seeder.obstacles[worldKinds[i]].otherID;
            Assert.Equal(plainPools[i] == plain ? own : plainPools[i], laid);
            Assert.Equal(0f, seeder.obstacles[worldKinds[i]].probability);
        }

        Assert.Equal(ObstacleCatalogue.IsJumpPool(own), ObstacleCatalogue.IsJumpPool(plain));
        Assert.Equal(ObstacleCatalogue.IsSlidePool(own), ObstacleCatalogue.IsSlidePool(plain));

        // Built in a scene: the same solid box, tag and layer as the plain kind, and both palettes' meshes.
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        List<poolObstacle> pools = catalogue.Pools();
        SceneObject a = runtime.Scene.Instantiate(pools[own].obstacle!, Vec3.Zero, Quat.Identity);
        SceneObject b = runtime.Scene.Instantiate(pools[plain].obstacle!, Vec3.Zero, Quat.Identity);
        Assert.Equal(b.Tag, a.Tag);
        Assert.Equal(b.Layer, a.Layer);
        Assert.Equal(b.GetComponent<BoxCollider>()!.Size, a.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(b.GetComponent<BoxCollider>()!.Center, a.GetComponent<BoxCollider>()!.Center);
        string name = ObstacleCatalogue.PoolNames()[own];
        Assert.NotSame(catalogue.Later.Mesh(name, safe: false), catalogue.Later.Mesh(name, safe: true));
    }
}
