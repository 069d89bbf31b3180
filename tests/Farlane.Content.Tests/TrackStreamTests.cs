using Farlane.Content.Scenes;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Game.Runner;
using Farlane.Game.World;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Tests;

public class TrackStreamTests
{
    /// <summary>The weights of the world's templates with a piece's exclusions set to 0, as the stream builds them.</summary>
    private static List<float> Weights(World world, List<int> exceptions)
    {
        var w = world.tracks.Select(t => t.probability).ToList();
        foreach (int e in exceptions)
        {
            w[e] = 0f;
        }

        return w;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void BranchesGetTheBranchStraightAndNothingElseDoes(int w)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var lib = new GameLibrary();
        TrackTemplates t = lib.Tracks.All[w];
        World world = lib.Tracks.Worlds()[w];
        int branch = t.BranchStraightIndex;
        Assert.Same(t.BranchStraight, world.tracks[branch].track);
        Assert.Equal(branch, world.tracks.Count - 1);
        Assert.Equal(0f, world.tracks[branch].probability);

        Scene scene = rt.NewEmptyScene();
        var random = new ScriptedRandom();
        foreach (Tracks entry in world.tracks)
        {
            TrackObject piece = scene.Instantiate(entry.track!, Vec3.Zero, Quat.Identity).GetComponent<TrackObject>()!;
            List<float> weights = Weights(world, piece.NextTrackException);
            if (piece.UseMultipleRefPoints)
            {
                // Every weight is 0: the pick falls back to the last template, whatever the draw.
                Assert.All(weights, w => Assert.Equal(0f, w));
                foreach (float draw in new[] { 0f, 0.5f, 1f })
                {
                    random.Floats(draw);
                    Assert.Equal(branch, WeightedPick.Probability(random, weights, weights.Count));
                }
            }
            else
            {
                // A weight of 0 is never picked by weight: every draw short of the very top lands elsewhere.
                foreach (float draw in new[] { 0f, 0.5f, 0.999f })
                {
                    random.Floats(draw);
                    Assert.NotEqual(branch, WeightedPick.Probability(random, weights, weights.Count));
                }
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ExclusionsFollowTheWorldsOrderSoReorderingKeepsTheRoad(bool reorder)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        TrackTemplates t = new GameLibrary().Tracks.Canyon;
        if (reorder)
        {
            t.WorldOrder.Reverse();
        }

        World world = t.World(1, 2, 0f, -1f, 1f);
        Assert.Equal(t.WorldOrder.Count + 1, world.tracks.Count);
        Assert.Same(t.BranchStraight, world.tracks[^1].track);
        Assert.Same(t.ForkRight, world.tracks[reorder ? 0 : t.WorldOrder.Count - 1].track);

        // What may follow each piece, by template rather than by position: after a turn any straight,
        // after a junction or a fork only the branch straight, after a straight anything.
        Template[] all = world.tracks.Select(x => x.track!).ToArray();
        Template[] straights = all.Where(x => !t.Turning.Contains(x)).ToArray();
        var branchOnly = new[] { t.BranchStraight };
        var expected = new Dictionary<Template, Template[]>
        {
            [t.TurnLeft] = straights,
            [t.TurnRight] = straights,
            [t.Junction] = branchOnly,
            [t.ForkLeft] = branchOnly,
            [t.ForkRight] = branchOnly,
        };
        foreach (Template straight in straights)
        {
            expected[straight] = all;
        }

        Assert.Equal(8, straights.Length);
        Scene scene = rt.NewEmptyScene();
        foreach (Tracks entry in world.tracks)
        {
            TrackObject piece = scene.Instantiate(entry.track!, Vec3.Zero, Quat.Identity).GetComponent<TrackObject>()!;
            Template[] allowed = Enumerable.Range(0, world.tracks.Count)
                .Where(i => !piece.NextTrackException.Contains(i))
                .Select(i => world.tracks[i].track!)
                .ToArray();
            Assert.Equal(expected[entry.track!].OrderBy(x => x.Name), allowed.OrderBy(x => x.Name));
        }
    }

    [Fact]
    public void BranchRowsAreSpacedForALaneChangeAtTheHighestSpeedAndClearOfThePieceEnds()
    {
        // With neighbours apart, a row leaves the centre or both outer lanes free: one lane change at most.
        Assert.InRange(ObstacleCatalogue.RowSeparation, M.LaneWidth + 0.01f, 2 * M.LaneWidth - 0.01f);
        float needed = M.LeastGap(1) + M.DeepestObstacle;
        for (int i = 1; i < M.BranchRows.Length; i++)
        {
            Assert.True(M.BranchRows[i] - M.BranchRows[i - 1] >= needed);
        }

        // The next piece's first pattern row is one row spacing past its start.
        Assert.True(M.StraightLength + M.RowSpacing - M.BranchRows[^1] >= needed);
        Assert.True(M.BranchRows[0] + M.TurnExit >= needed, "the first row comes late enough after a turn");

        // The coin lines lie between the rows, clear of the obstacles' faces.
        float reach = PropTemplates.LineCoins[^1].Z + M.DeepestObstacle / 2 + 0.5f;
        foreach (float c in TrackTemplates.BranchCoinsAt)
        {
            Assert.All(M.BranchRows, r => Assert.True(MathF.Abs(c - r) >= reach, $"coins at {c} and a row at {r}"));
        }
    }

    [Fact]
    public void TheTurnZoneIsReachableAtTheHighestSpeedAndItsStepIsSmall()
    {
        // A press anywhere in the zone sets the runner onto the junction point.
        Assert.True(M.TurnZoneBefore <= 7f, "the step onto the junction point stays small");
        Assert.True((M.TurnZoneBefore + M.TurnZoneAfter) / M.MaxSpeed >= M.TurnWindowTime, "the zone lasts over a third of a second at the highest speed");
        Assert.True(M.TurnZoneAfter + M.ProbeReach <= M.EndWallDistance, "the end wall is out of the probe's reach inside the zone");
    }

    [Fact]
    public void TheFirstObstaclesComeAfterACalmStartWithinEightSeconds()
    {
        var run = new GameRun(5);
        run.Host.Run(3);
        PlayerControls p = run.Runner;
        var pool = run.Runtime.Scene.FindWithTag(Tags.PoolManager)!.GetComponent<PropPoolManager>()!;
        float nearest = float.MaxValue;
        for (int kind = ObstacleCatalogue.LowBarrierPool; kind <= ObstacleCatalogue.LaneBlockerPool; kind++)
        {
            foreach (SceneObject o in pool.pObstacle[kind].pools)
            {
                if (o.ActiveInHierarchy)
                {
                    nearest = MathF.Min(nearest, o.Position.Z - p.Owner.Position.Z);
                }
            }
        }

        float seconds = nearest / M.StartSpeed;
        Assert.InRange(seconds, 4f, 8f);

        // The start road has its trees as the rest of the road does.
        Assert.Contains(run.Runtime.Scene.Roots, r => r.Name == "StartStraight" && r.FindDescendant("Tree") != null);
    }

    [Fact]
    public void AfterAMinuteOfPlayEveryPoolStillHandsOutTheCopyAScanWouldFind()
    {
        var run = new GameRun(3);
        run.Host.RunSeconds(60f);
        IReadOnlyList<CopyPool> pools = run.Runtime.Scene.Pools;
        var manager = run.Runtime.Scene.FindWithTag(Tags.PoolManager)!.GetComponent<PropPoolManager>()!;
        var stream = run.Runtime.Scene.FindWithTag(Tags.GameManager)!.GetComponent<WorldManager>()!;
        Assert.All(manager.pObstacle, e => Assert.Contains(e.Pool, pools));
        Assert.All(stream.Worlds.SelectMany(w => w.tracks), t => Assert.Contains(t.Pool, pools));

        // Pieces have gone back behind the runner, with the copies on them, and the pools were told of each.
        Assert.True(stream.Worlds.Sum(w => w.tracks.Sum(t => t.Pool.Counts.Returned)) > 0, "no piece went back to its pool");
        foreach (CopyPool pool in pools)
        {
            Assert.False(pool.ScansItsCopies, $"{pool.Name}: a copy kept by two pools");
            Assert.Equal(pool.Copies.Count(c => c.ActiveInHierarchy), pool.Counts.InUse);
            Assert.Same(pool.Copies.FirstOrDefault(c => !c.IsDestroyed && !c.ActiveInHierarchy), pool.Take());
        }
    }

    [Fact]
    public void TheWorldsSwitchByRunDistance()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        List<World> worlds = new GameLibrary().Tracks.Worlds();
        Assert.True(worlds.Count >= 4, $"only {worlds.Count} worlds");
        Assert.True(worlds[0].minAppearLimit <= 0f, "the run starts in the meadow");
        for (int i = 1; i < worlds.Count; i++)
        {
            Assert.True(worlds[i].minAppearLimit > worlds[i - 1].minAppearLimit, $"world {i} comes after world {i - 1}");
            Assert.True(worlds[i - 1].maxAppearLimit > worlds[i].minAppearLimit, $"worlds {i - 1} and {i} overlap for a while");
            Assert.True(worlds[i].probability > worlds[i - 1].probability, $"world {i} weighs more than the one before, so it comes soon once it opens");
        }

        // Every distance of a round is open to some world, and the last is open to the round's end.
        Assert.Equal(-1f, worlds[^1].maxAppearLimit);
        Assert.All(worlds, w => Assert.Equal(RoadWorlds.RoundLength, w.roundLength));
        Assert.True(worlds[^1].minAppearLimit < RoadWorlds.RoundLength);
    }

    /// <summary>Every world has a look, props and a set piece of its own.</summary>
    [Fact]
    public void EveryWorldHasItsOwnLookPropsAndSetPiece()
    {
        RoadWorlds roads = new GameLibrary().Tracks;
        Assert.Equal(roads.All.Count, roads.All.Select(t => t.Look.Name).Distinct().Count());
        Assert.Equal(roads.All.Count, roads.All.Select(t => t.Look.Ground).Distinct().Count());
        Assert.Equal(roads.All.Count, roads.All.Select(t => t.Look.Sky).Distinct().Count());
        Assert.Equal(roads.All.Count, roads.All.Select(t => t.SetPiece.Name).Distinct().Count());
        var rt = new Runtime(new RuntimeOptions());
        Scene scene = rt.NewEmptyScene();
        foreach (TrackTemplates t in roads.All)
        {
            SceneObject piece = scene.Instantiate(t.SetPiece, Vec3.Zero, Quat.Identity);
            SceneObject frames = piece.Children.Single(c => c.Name == "Frames");

            // Scenery only: the road under the frames plays as any straight.
            var colliders = new List<Collider>();
            frames.GetComponentsInChildren(colliders);
            Assert.Empty(colliders);
            Assert.Equal(Layers.IgnoreRaycast, frames.Layer);
            Assert.NotNull(piece.GetComponent<TrackObject>());
        }
    }
}
