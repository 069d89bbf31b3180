/*
 * Runs a road made of pieces that carry their own obstacles and checks at intervals where the
 * obstacle copies are. The template's builder records the two obstacle components of each piece it
 * makes in a dictionary keyed by the piece's root, and the test looks them up while it walks the
 * stream's pool. Coins come from a pool kept by the piece, pattern obstacles from one pool shared
 * by the whole road, so a recycled piece must switch off the first and give back the second.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Game.Tests.Fixtures;
using Farlane.Game.Tests.Obstacles;
using Farlane.Game.World;
using WorldData = Farlane.Game.World.World;

namespace Farlane.Game.Tests.World;

/// <summary>The stream lays pieces that carry a seeder and a pattern populator; their fill comes and goes with the piece.</summary>
public class StreamFillTests
{
    private const int Spots = 3;

    private static readonly Template Cone = ObstacleScene.Prop("cone");

    private sealed class Fill
    {
        public required TrackObstacle Coins { get; init; }

        public required TrackObstacle Design { get; init; }
    }

    /// <summary>A straight piece with three coin spots and a three-lane pattern row, both filled from pools.</summary>
    private static Template FilledPiece(Dictionary<SceneObject, Fill> made) => new("Filled", s =>
    {
        SceneObject root = RoadFixture.BuildPiece(s, "Filled");
        TrackObject piece = root.GetComponent<TrackObject>()!;
        var spots = new List<SceneObject>();
        for (int i = 0; i < Spots; i++)
        {
            SceneObject spot = s.CreateObject("spot", root);
            // The spots lie 5, 10 and 15 units along the piece, farther apart than the sepdist of
            // 1 given below, so three coins fit.
            spot.LocalPosition = new Vec3(0f, 0f, 5f * (i + 1));
            spots.Add(spot);
        }

        TrackObstacle coins = s.CreateObject("coins", root).AddComponent<TrackObstacle>(t =>
        {
            t.useCustomPoints = true;
            t.mainprobab = 1f;
            t.points.AddRange(spots);
            t.obstacles.Add(ObstacleScene.Kind(Cone, sepdist: 1f));
        });
        piece.TrackObstacles.Add(coins);

        SceneObject patterned = s.CreateObject("patterned", root);
        patterned.LocalPosition = new Vec3(0f, 0f, 2f);
        PointSets grid = PointSetsTests.Grid(s, patterned, 3, 3f, 3f, 3f);
        TrackObstacle design = s.CreateObject("design", patterned).AddComponent<TrackObstacle>(t =>
        {
            t.useCustomPoints = true;
            t.mainprobab = 1f;
            // With useother set, copies are borrowed from entry 0 of the shared pool manager
            // instead of being kept in a pool of this piece.
            t.useother = true;
            t.obstacles.Add(ObstacleScene.Kind(otherID: 0));
        });
        piece.LevelPopulators.Add(patterned.AddComponent<LevelPopulator>(p =>
        {
            p.pointset = grid;
            p.LevelDesign = design;
        }));
        // The builder also runs for copies that the stream's pool adds later, so those can be
        // looked up by their root as well.
        made[root] = new Fill { Coins = coins, Design = design };
        return root;
    });

    /// <summary>
    /// Counts the copies active on a piece and fails if one of them stands outside the piece's
    /// length. The place is measured along world Z only, which holds because the road in this test
    /// runs straight.
    /// </summary>
    private static int ActiveOn(SceneObject piece, List<SceneObject> copies)
    {
        int n = 0;
        foreach (SceneObject c in copies)
        {
            if (!c.ActiveInHierarchy)
            {
                continue;
            }

            float along = c.Position.Z - piece.Position.Z;
            Assert.True(along >= 0f && along <= RoadFixture.PieceLength, $"a copy {along} units along a piece, off it");
            n++;
        }

        return n;
    }

    [Fact]
    public void LaidPiecesAreFilledAndRecycledPiecesEmptiedWithoutLeakingCopies()
    {
        var made = new Dictionary<SceneObject, Fill>();
        var shared = new poolObstacle { obstacle = Cone, pooledAmount = 2f };
        var road = new RoadFixture(r =>
        {
            r.Stream.Worlds[0] = RoadFixture.NewWorld(3, 6, FilledPiece(made));
            SceneObject pools = r.Scene.CreateObject("Pools");
            pools.Tag = Tags.PoolManager;
            pools.AddComponent<PropPoolManager>(p => p.pObstacle.Add(shared));
            SceneObject levels = r.Scene.CreateObject("Levels");
            levels.Tag = Tags.LevelMaker;
            levels.AddComponent<LevelMaker>(m =>
            {
                var set = new PatternSet();
                // A pattern row and one follow-up row: every three-row piece gets at least one pattern row.
                set.Patterns.Add(new pattern { Data = { true, false, true }, minZSep = 0, maxZSep = 1 });
                var level = new Levels();
                level.Patternset.Add(set);
                m.level.Add(level);
            });
        });
        road.StartPlaying();

        // Eight checks five seconds apart cover 40 seconds of play, so pieces are seen both
        // freshly laid and back in the pool.
        for (int check = 0; check < 8; check++)
        {
            road.Host.RunSeconds(5f);
            int live = 0;
            int onLivePieces = 0;
            foreach (SceneObject copy in road.Stream.Worlds[0].tracks[0].pools)
            {
                Fill fill = made[copy];
                // The two lists have the same name but behave differently: the coin list keeps its
                // copies for the next use, while the design list holds borrowed copies only as
                // long as the piece is laid.
                List<SceneObject> coins = fill.Coins.obstacles[0].poolTrack;
                List<SceneObject> borrowed = fill.Design.obstacles[0].poolTrack;
                Assert.True(coins.Count <= Spots, $"the coin pool grew to {coins.Count}");
                if (copy.ActiveInHierarchy)
                {
                    live++;
                    Assert.Equal(Spots, ActiveOn(copy, coins));
                    int pattern = ActiveOn(copy, borrowed);
                    Assert.True(pattern > 0, "a laid piece without its pattern");
                    onLivePieces += pattern;
                }
                else
                {
                    // ActiveSelf is needed here: under an inactive piece ActiveInHierarchy is
                    // false even for a coin that was left switched on.
                    Assert.DoesNotContain(coins, c => c.ActiveSelf);
                    Assert.Empty(borrowed);
                }
            }

            Assert.True(live >= 2, $"{live} live pieces");
            // Every shared copy in use stands on a live piece; the pool holds no more than the live road can use.
            Assert.Equal(onLivePieces, ObstacleScene.Active(shared.pools));
            // The bound is the two copies made at the start plus four for each pooled piece: with
            // five pieces it is 22.
            Assert.True(shared.pools.Count <= 2 + 4 * road.PooledCopies(), $"the shared pool grew to {shared.pools.Count}");
        }

        // Copies were used again and again: more than twice as many pieces were laid as there are copies.
        Assert.True(road.Runner.Position.Z > 2 * RoadFixture.PieceLength * road.PooledCopies(), $"ran {road.Runner.Position.Z}");
        Assert.Equal(0, road.Log.ErrorCount);
    }
}
