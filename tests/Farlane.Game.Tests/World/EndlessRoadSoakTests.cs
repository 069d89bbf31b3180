/*
 * Plays one road for 10,000 frames, long enough for the runner to pass the origin-shift limit, and
 * checks that the stream goes on laying and recycling pieces. A callback run after each frame
 * gathers the largest coordinate, the number of shifts and a pool count into locals, and the
 * assertions after the run read them. The callback must therefore be set before the frames are
 * run.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;
using Farlane.Game.Tests.Fixtures;

namespace Farlane.Game.Tests.World;

public class EndlessRoadSoakTests
{
    [Fact]
    public void TenThousandFramesOfPlayKeepTheRoadAheadRecycleBehindAndStayNearTheOrigin()
    {
        // Fast enough to pass the origin-shift limit within the run.
        var road = new RoadFixture(r =>
        {
            r.Controls.speed = 30f;
            r.Controls.SpeedDist.Clear();
            r.Controls.SpeedDist.Add(new SpeedandDistance(500f, 30f));
            r.Controls.SpeedDist.Add(new SpeedandDistance(0f, 60f));
        });
        road.StartPlaying();

        float maxCoordinate = 0f;
        float lastZ = road.Runner.Position.Z;
        int shifts = 0;
        // -1 can equal no pool count, so the comparison at the end fails if frame 3600 is not
        // reached.
        int poolsAtOneMinute = -1;
        int frames = 0;
        road.Host.AfterFrame = rt =>
        {
            frames++;
            Vec3 p = road.Runner.Position;
            maxCoordinate = MathF.Max(maxCoordinate, MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))));
            // A shift shows as a fall of more than 1000 in Z within one frame, for example from
            // just over 9000 to near 0. A smaller fall counts as running backward, with 0.001
            // allowed for rounding.
            if (p.Z < lastZ - 1000f)
            {
                shifts++;
            }
            else
            {
                Assert.True(p.Z >= lastZ - 1e-3f, $"the runner went backward at frame {frames}");
            }

            lastZ = p.Z;
            if (frames == 3600)
            {
                poolsAtOneMinute = road.PooledCopies();
            }
        };

        road.Frames(10_000);

        Assert.Equal(PlayerControls.GameState.Playing, road.Controls.CurrentGameState);
        Assert.Equal(0, road.Log.ErrorCount);
        Assert.True(road.Controls.Distance > 9000f, $"the runner covered only {road.Controls.Distance}");
        Assert.True(shifts >= 1, "the origin shift never ran");
        Assert.True(maxCoordinate <= WorldManager9000, $"the runner reached {maxCoordinate}");
        // Equal counts after 3600 and 10,000 frames mean that the pools stopped growing and copies
        // are being reused.
        Assert.Equal(poolsAtOneMinute, road.PooledCopies());
        Assert.True(road.Stream.Trackcount <= road.Stream.Tracklength, "world visits did not switch");

        // Road ahead of the runner, and what is behind goes back: every live piece is near the runner.
        Assert.True(road.LivePooledPieces() >= 3);
        Vec3 at = road.Runner.Position;
        foreach (Farlane.Game.World.World w in road.Stream.Worlds)
        {
            foreach (Farlane.Game.World.Tracks t in w.tracks)
            {
                foreach (SceneObject copy in t.pools)
                {
                    if (copy.ActiveInHierarchy)
                    {
                        float behind = at.Z - copy.Position.Z;
                        // A piece waits five seconds after the runner leaves it, up to 300 units
                        // at speed 60, and two piece lengths are allowed on top. Negative values
                        // are pieces ahead, at most 80 units.
                        Assert.InRange(behind, -80f, 60f * 5f + 2 * RoadFixture.PieceLength);
                    }
                }
            }
        }

        Assert.True(road.ScenePieces.TrueForAll(p => !p.Owner.ActiveSelf), "the scene's own pieces were never recycled");

        // The shift moves the runner to the origin with the road, so it still stands on the road.
        Assert.True(road.Controls.CanJump);
        Assert.True(road.Runtime.Physics.Raycast(at, -Vec3.UnitY, out RaycastHit ground, 2f, Layers.GroundSet));
        Assert.Equal(1f, ground.Distance, 2);
    }

    private const float WorldManager9000 = Farlane.Game.World.WorldManager.OriginShiftLimit;
}
