/*
 * Checks how the stream chooses, lays and counts road pieces, how it moves from one world to
 * another, and how it keeps the road near the origin. Most tests start from a road whose own
 * pieces do not signal, then call the world manager directly with the random draws scripted in the
 * order it takes them: for a switch, the world, the visit length and, where needed, the template.
 * Results are read from the manager's counters, from the copies active in the pools and from the
 * log. Later tests set the run distance in the shared state to open and close worlds, or configure
 * worlds wrongly and check the reports.
 */
using Farlane.Engine;
using Farlane.Game.Camera;
using Farlane.Game.Score;
using Farlane.Game.Tests.Fixtures;
using Farlane.Game.World;
using Farlane.Testing;
using WorldData = Farlane.Game.World.World;

namespace Farlane.Game.Tests.World;

public class WorldManagerTests
{
    /// <summary>
    /// The draw is multiplied by the sum of the weights, and the first index whose running sum is
    /// greater than the result is chosen. Weights 1, 2, 3 with draw 0.5 give 3; the running sums
    /// are 1, 3, 6, so index 2 is picked. If no sum is greater, as with zero weights or a draw of
    /// 1, the last counted index is used.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f }, 2, 0.5f, 1)]
    [InlineData(new[] { 0f, 0f, 0f }, 3, 0.3f, 2)]
    [InlineData(new[] { 2f, 0f }, 2, 1f, 1)] // v = 1 falls back to the last index, weight or not
    [InlineData(new[] { 5f }, 1, 0f, 0)]
    [InlineData(new[] { 5f }, 1, 1f, 0)]
    [InlineData(new[] { 1f }, 0, 0.7f, 0)]
    [InlineData(new[] { 1f, 0f, 1f }, 3, 0.5f, 2)] // landing on a running sum picks the next positive weight
    [InlineData(new[] { 1f, 2f, 3f }, 3, 0f, 0)]
    [InlineData(new[] { 0f, 2f, 3f }, 3, 0f, 1)]
    [InlineData(new[] { 1f, 2f, 3f }, 3, 0.5f, 2)]
    [InlineData(new[] { 1f, 2f, 3f }, 2, 0.99f, 1)] // only the first size entries count
    public void WeightedPickDrawsOnceAndChoosesByRunningSums(float[] weights, int size, float draw, int expected)
    {
        var random = new ScriptedRandom { Strict = true }.Floats(draw);
        WorldManager wm = new TestGame(random: random).Scene.CreateObject("gm").AddComponent<WorldManager>();

        Assert.Equal(expected, wm.Probability(new List<float>(weights), size));
        // One number is drawn even when the size is 0 or there is only one candidate. The scripted
        // draws of the other tests depend on this count.
        Assert.Equal(1, random.FloatDraws);
    }

    /// <summary>A road whose scene pieces stay quiet, so the stream is driven by hand.</summary>
    private static RoadFixture QuietRoad(Action<RoadFixture>? configure = null)
    {
        var road = new RoadFixture(r =>
        {
            r.ScenePieces[^1].yes = false;
            configure?.Invoke(r);
        });
        // One frame lets the world manager start up: it fills the pools and begins the first
        // visit. Changes that must be seen at the start therefore go into configure, later ones
        // after this method returns.
        road.Frames(1);
        return road;
    }

    /// <summary>
    /// Gives the first copy of a track that is on the road, or null if none is, so it also serves
    /// to show that a template was not laid.
    /// </summary>
    private static SceneObject? LiveCopy(Tracks t) => t.pools.Find(c => c.ActiveInHierarchy);

    /// <summary>
    /// The maximum is not reached: 2 and 5 give 2, 3 or 4. With equal limits the range would be
    /// empty, and the minimum itself is used.
    /// </summary>
    [Theory]
    [InlineData(3, 3, new[] { 3 })]
    [InlineData(2, 5, new[] { 2, 3, 4 })]
    public void VisitLengthIsDrawnFromMinUpToButNotIncludingMax(int min, int max, int[] allowed)
    {
        RoadFixture road = QuietRoad(r => r.Stream.Worlds[0] = RoadFixture.NewWorld(min, max, r.Straight));
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            road.Stream.SeedWorld(new Vec3(0, 0, 100), Quat.Identity, new List<int>());
            seen.Add(road.Stream.Tracklength);
            road.Frames(1);
            // Freeing the copies after each round lets the same ones be laid again, so 200 visits
            // do not make the pool grow.
            foreach (SceneObject c in road.Stream.Worlds[0].tracks[0].pools)
            {
                c.SetActive(false);
            }
        }

        Assert.Equal(allowed, seen.OrderBy(x => x));
    }

    [Fact]
    public void VisitCountsItsPiecesThenSwitchesAndEntersTheOtherWorldAtTemplateZero()
    {
        Template a = RoadFixture.PieceTemplate("A"), b = RoadFixture.PieceTemplate("B");
        Template c = RoadFixture.PieceTemplate("C"), d = RoadFixture.PieceTemplate("D");
        RoadFixture road = QuietRoad(r =>
        {
            r.Stream.Worlds.Clear();
            r.Stream.Worlds.Add(RoadFixture.NewWorld(2, 2, a, b));
            r.Stream.Worlds.Add(RoadFixture.NewWorld(1, 1, c, d));
            // With weight 0 the first world cannot win the switch, so the draw of 0.5 further down
            // leads to world 1.
            r.Stream.Worlds[0].probability = 0f;
        });
        WorldManager wm = road.Stream;
        Assert.Equal(2, wm.Tracklength);

        // With two equal weights, 0.1 picks template 0 and 0.9 picks template 1. The two pieces
        // use up the visit length of 2, and the next signal has to switch.
        road.Random.Floats(0.1f, 0.9f);
        wm.receiveSignal(new Vec3(0, 0, 60), Quat.Identity, new List<int>());
        wm.receiveSignal(new Vec3(0, 0, 80), Quat.Identity, new List<int>());
        Assert.Equal(2, wm.Trackcount);
        Assert.NotNull(LiveCopy(wm.Worlds[0].tracks[0]));
        Assert.NotNull(LiveCopy(wm.Worlds[0].tracks[1]));

        // The switch: world pick, visit length, then world 1's template 0 whatever the exclusions say.
        road.Random.Floats(0.5f).Ints(7);
        wm.receiveSignal(new Vec3(0, 0, 100), Quat.Identity, new List<int> { 0 });
        Assert.Equal(1, wm.currentWorld);
        Assert.Equal(1, wm.prevworld);
        // The scripted 7 is taken as the visit length although the world's own limits are 1 and 1,
        // which shows that the length comes from the draw.
        Assert.Equal(7, wm.Tracklength);
        // The piece that opens a visit is not counted, so the count is 0 although one piece has
        // been laid.
        Assert.Equal(0, wm.Trackcount);
        SceneObject? laid = LiveCopy(wm.Worlds[1].tracks[0]);
        Assert.NotNull(laid);
        Assert.Equal(new Vec3(0, 0, 100), laid!.Position);
        Assert.Null(LiveCopy(wm.Worlds[1].tracks[1]));
        Assert.Same(wm.Worlds[0].tracks[0].pools[0].GetComponent<TrackObject>(), wm.currentTrack);
    }

    /// <summary>
    /// With a visit length of 0, the first signal already switches, and the only world is entered
    /// again. Unlike a change to another world, this does not force template 0: an excluded
    /// template counts with weight 0, and the pick runs as usual. With both excluded no running sum
    /// exceeds zero, which leaves the last index.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0.99f, 1)]
    [InlineData(new[] { 1 }, 0.99f, 0)]
    [InlineData(new[] { 0, 1 }, 0.2f, 1)] // everything excluded: the last template
    public void SwitchBackIntoTheSameWorldPicksByWeightWithTheExclusions(int[] exclude, float draw, int expected)
    {
        RoadFixture road = QuietRoad(r =>
            r.Stream.Worlds[0] = RoadFixture.NewWorld(0, 0, RoadFixture.PieceTemplate("A"), RoadFixture.PieceTemplate("B")));
        WorldManager wm = road.Stream;
        Assert.Equal(0, wm.Tracklength);

        // The draws are the world, then the template; the integer is the length of the new visit.
        road.Random.Floats(0.3f, draw).Ints(0);
        wm.receiveSignal(new Vec3(0, 0, 60), Quat.Identity, new List<int>(exclude));
        Assert.Equal(0, wm.Trackcount);
        Assert.NotNull(LiveCopy(wm.Worlds[0].tracks[expected]));
        Assert.Null(LiveCopy(wm.Worlds[0].tracks[1 - expected]));
    }

    /// <summary>
    /// Names the three cases; the test below turns each name into a setup and a way to provoke the
    /// fault.
    /// </summary>
    public static TheoryData<string> FaultyWorlds => new() { "lengths crossed", "no templates", "exclusion outside" };

    /// <summary>A world switch that cannot be made, or a lay whose exclusion is no template, changes nothing of the stream.</summary>
    [Theory]
    [MemberData(nameof(FaultyWorlds))]
    public void AFaultyWorldLeavesTheStreamAsItWas(string fault)
    {
        Template a = RoadFixture.PieceTemplate("A"), b = RoadFixture.PieceTemplate("B");
        RoadFixture road = QuietRoad(r =>
        {
            r.Stream.Worlds.Clear();
            r.Stream.Worlds.Add(RoadFixture.NewWorld(4, 4, a));
            WorldData other = RoadFixture.NewWorld(2, 3, b);
            if (fault == "lengths crossed")
            {
                other.minTracklength = 5;
            }
            else if (fault == "no templates")
            {
                other.tracks.Clear();
            }

            r.Stream.Worlds.Add(other);
        });
        WorldManager wm = road.Stream;
        road.Random.Floats(0.1f);
        wm.receiveSignal(new Vec3(0, 0, 60), Quat.Identity, new List<int>());
        // A tuple compares by value, so one assertion at the end covers the whole state. The log
        // is cleared afterwards because the start may already have reported the faulty world.
        var before = (wm.currentWorld, wm.prevworld, wm.Tracklength, wm.Trackcount, road.LivePooledPieces());
        road.Log.Clear();

        if (fault == "exclusion outside")
        {
            // Within the visit: the lay itself is refused.
            wm.receiveSignal(new Vec3(0, 0, 80), Quat.Identity, new List<int> { 3 });
        }
        else
        {
            // The switch draws world 1, which cannot be entered.
            road.Random.Floats(0.9f).Ints(2);
            wm.SeedWorld(new Vec3(0, 0, 80), Quat.Identity, new List<int>());
        }

        Assert.Equal(before, (wm.currentWorld, wm.prevworld, wm.Tracklength, wm.Trackcount, road.LivePooledPieces()));
        Assert.Equal(1, road.Log.ErrorCount);
    }

    /// <summary>
    /// A track without a template keeps its weight and can still be picked. The pick is then lost:
    /// nothing is laid, nothing is counted, and no other track is tried until the next signal.
    /// </summary>
    [Fact]
    public void ATrackWithoutATemplateIsSaidAtTheStartAndWhenPickedAndTheOthersAreLaidAsEver()
    {
        RoadFixture road = QuietRoad(r =>
        {
            r.Stream.Worlds[0] = RoadFixture.NewWorld(9, 9, r.Straight, r.Straight);
            r.Stream.Worlds[0].tracks[1].track = null;
        });
        WorldManager wm = road.Stream;
        Assert.True(road.Log.Contains(LogLevel.Error, "WorldManager: world 0, track 1 has no template; nothing can be laid from it"));
        Assert.Empty(wm.Worlds[0].tracks[1].pools);
        Assert.NotEmpty(wm.Worlds[0].tracks[0].pools);
        int count = wm.Trackcount;
        road.Log.Clear();

        // Weights (1, 1): 0.9 picks the empty track, which lays nothing; 0.1 the other, which lays as ever.
        road.Random.Floats(0.9f, 0.1f);
        wm.receiveSignal(new Vec3(0, 0, 60), Quat.Identity, new List<int>());
        Assert.Equal(count, wm.Trackcount);
        Assert.Equal(1, road.Log.ErrorCount);
        wm.receiveSignal(new Vec3(0, 0, 60), Quat.Identity, new List<int>());
        Assert.Equal(count + 1, wm.Trackcount);
        Assert.NotNull(LiveCopy(wm.Worlds[0].tracks[0]));
    }

    /// <summary>
    /// Valid exclusions for two templates are 0 and 1, so 2 is refused. The visit length of 0 makes
    /// the signal a switch, and the check on Tracklength shows that the scripted length of 4 was
    /// not kept from the failed attempt.
    /// </summary>
    [Fact]
    public void ASwitchBackIntoTheSameWorldWithAnExclusionOutsideItChangesNothing()
    {
        RoadFixture road = QuietRoad(r => r.Stream.Worlds[0] = RoadFixture.NewWorld(0, 0, RoadFixture.PieceTemplate("A"), RoadFixture.PieceTemplate("B")));
        WorldManager wm = road.Stream;
        var before = (wm.currentWorld, wm.prevworld, wm.Tracklength, wm.Trackcount, road.LivePooledPieces());

        road.Random.Floats(0.3f, 0.5f).Ints(4);
        wm.receiveSignal(new Vec3(0, 0, 60), Quat.Identity, new List<int> { 2 });

        Assert.Equal(before, (wm.currentWorld, wm.prevworld, wm.Tracklength, wm.Trackcount, road.LivePooledPieces()));
        Assert.True(road.Log.Contains(LogLevel.Error, "WorldManager: world 0: the excluded track index 2 is outside its 2 templates"));
    }

    /// <summary>A branch piece is laid by weight without the excluded templates, and only seeded: the level patterns go on the road taken.</summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void ABranchPieceHonoursItsExclusionsAndGetsNoPatterns(int excluded, int laid)
    {
        static Template WithPopulator(string name) => RoadFixture.PieceTemplate(name, t => t.LevelPopulators.Add(t.Owner.AddComponent<Farlane.Game.Obstacles.LevelPopulator>()));
        RoadFixture road = QuietRoad(r => r.Stream.Worlds[0] = RoadFixture.NewWorld(9, 9, WithPopulator("A"), WithPopulator("B")));
        WorldManager wm = road.Stream;
        road.Log.Clear();

        // The two draws lie at opposite ends of the range and would pick different templates if
        // both were allowed. Both branches getting the same template shows that the exclusion
        // decided.
        road.Random.Floats(0.99f, 0.01f);
        TrackObject? branch = wm.receiveSignal2(new Vec3(-10, 0, 60), Quat.Identity, new List<int> { excluded });
        TrackObject? other = wm.receiveSignal2(new Vec3(10, 0, 60), Quat.Identity, new List<int> { excluded });

        Assert.Same(LiveCopy(wm.Worlds[0].tracks[laid])!.GetComponent<TrackObject>(), branch);
        Assert.Null(LiveCopy(wm.Worlds[0].tracks[excluded]));
        Assert.NotSame(branch, other);
        // The scene has no level maker, so populating a piece would log an error. No error here
        // means that the branch pieces were not populated.
        Assert.Equal(0, road.Log.ErrorCount);

        // The road itself is populated: with no level maker in this scene, the population says so.
        road.Random.Floats(0.5f);
        wm.receiveSignal(new Vec3(0, 0, 80), Quat.Identity, new List<int>());
        Assert.True(road.Log.ErrorCount > 0);
        Assert.StartsWith(Farlane.Game.Obstacles.LevelPopulator.PopulationError, road.Log.Entries.First(e => e.Level == LogLevel.Error).Message);
    }

    /// <summary>
    /// The visit length is 1, yet the second branch piece brings the count to 2 without a switch,
    /// so the branches of a fork come from the same world. They still count toward the visit; a
    /// later road signal finds it used up.
    /// </summary>
    [Fact]
    public void BranchSignalsNeverSwitchWorldButCount()
    {
        RoadFixture road = QuietRoad(r => r.Stream.Worlds[0] = RoadFixture.NewWorld(1, 1, r.Straight));
        WorldManager wm = road.Stream;
        TrackObject? first = wm.receiveSignal2(new Vec3(-10, 0, 60), Quat.Identity, new List<int>());
        TrackObject? second = wm.receiveSignal2(new Vec3(10, 0, 60), Quat.Identity, new List<int>());
        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.Equal(2, wm.Trackcount);
        Assert.Equal(1, wm.Tracklength);
    }

    /// <summary>
    /// CheckPool hands out a copy that is still inactive, and the caller has to switch it on; until
    /// then the next call returns the same copy. The pool starts with five, grows by one only when
    /// none is free, and gives the free copy with the lowest index first.
    /// </summary>
    [Fact]
    public void PoolsGrowByOneWhenFullAndReuseTheFirstFreeCopy()
    {
        RoadFixture road = QuietRoad();
        WorldManager wm = road.Stream;
        List<SceneObject> pool = wm.Worlds[0].tracks[0].pools;
        Assert.Equal(5, pool.Count);
        Assert.All(pool, c => Assert.False(c.ActiveSelf));
        Assert.Same(pool[0], wm.CheckPool(0, 0));

        pool.ForEach(c => c.SetActive(true));
        SceneObject sixth = wm.CheckPool(0, 0)!;
        Assert.Equal(6, pool.Count);
        Assert.Same(pool[5], sixth);
        Assert.False(sixth.ActiveSelf);

        sixth.SetActive(true);
        pool[4].SetActive(false);
        pool[2].SetActive(false);
        Assert.Same(pool[2], wm.CheckPool(0, 0));
        Assert.Equal(6, pool.Count);
    }

    /// <summary>
    /// The limit applies to the size of each coordinate, so -9001 on Y shifts as 9000.5 on X does,
    /// while exactly 9000 in either direction does not. The shift subtracts the runner's position,
    /// which puts the runner at the origin.
    /// </summary>
    [Theory]
    [InlineData(9000.5f, 0f, 10f, true)]
    [InlineData(9000f, 0f, 10f, false)]
    [InlineData(0f, -9001f, 0f, true)]
    [InlineData(0f, 0f, -9000f, false)]
    public void OriginShiftBringsTheRunnerAndTheLiveRoadBackBeyond9000(float x, float y, float z, bool shifts)
    {
        RoadFixture road = QuietRoad(r => r.Body.IsKinematic = true);
        WorldManager wm = road.Stream;
        List<SceneObject> pool = wm.Worlds[0].tracks[0].pools;
        var at = new Vec3(x, y, z);
        // One copy is made active and another is only placed nearby, to tell whether the shift
        // goes by being in use or merely by being in the pool.
        pool[1].SetActive(true);
        pool[1].Position = at + new Vec3(0f, -1f, 30f);
        pool[3].Position = at + new Vec3(5f, 0f, 0f);
        Vec3 bystander = road.StartTarget.Position;
        road.Runner.Position = at;

        road.Frames(1);

        Vec3 offset = shifts ? -at : Vec3.Zero;
        AssertNear(at + offset, road.Runner.Position);
        AssertNear(at + new Vec3(0f, -1f, 30f) + offset, pool[1].Position);
        AssertNear(at + new Vec3(5f, 0f, 0f), pool[3].Position); // free copies stay where they are
        Assert.Equal(bystander, road.StartTarget.Position);
        // Neither the runner nor the piece may be left attached to another object after the shift,
        // or it would be carried along by that object later.
        Assert.Null(road.Runner.Parent);
        Assert.Null(pool[1].Parent);
        // The manager's object stands where the runner is, with a shift or without one.
        AssertNear(road.Runner.Position, road.GameManager.Position);
    }

    /// <summary>
    /// The camera first settles behind the runner for half a second. The jump to 9000.5 then adds
    /// 10.5 units at most before the shift, which explains the margin of 12; a camera that missed
    /// the shift would be about 9000 units away.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CameraRigsMoveAlongWithTheOriginShift(bool controller)
    {
        SceneObject? cam = null;
        RoadFixture road = QuietRoad(r =>
        {
            r.Body.IsKinematic = true;
            r.Runner.Position = new Vec3(0f, 1f, 8990f);
            cam = r.Scene.CreateObject("Camera");
            cam.Position = r.Runner.Position + new Vec3(0f, 3f, -6f);
            if (controller)
            {
                cam.AddComponent(new CameraController { offsetDistance = 6f, offsetHeight = 3f, smoothing = 5f });
            }
            else
            {
                cam.AddComponent(new CameraFollowObject { TargetObject = r.Runner, followDistance = 6f, followHeight = 3f, smoothedFollow = true, smoothSpeed = 5f });
            }
        });
        road.Frames(30);
        float settled = Vec3.Distance(cam!.Position, road.Runner.Position);

        road.Runner.Position = new Vec3(0f, 1f, 9000.5f);
        road.Frames(2);

        Assert.True(road.Runner.Position.Z < 10f, "the road did not shift");
        Assert.True(Vec3.Distance(cam.Position, road.Runner.Position) < settled + 12f, $"camera left {Vec3.Distance(cam.Position, road.Runner.Position)} units behind");
    }

    /// <summary>
    /// A shift made before the camera existed must not be applied to it. The camera starts about
    /// 6.7 units from the runner, so a distance under 12 after three frames means that it stayed
    /// there, while the old shift would carry it about 9000 units off.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACameraRigMadeAfterAShiftTakesNoPartOfTheEarlierShifts(bool controller)
    {
        RoadFixture road = QuietRoad(r =>
        {
            r.Body.IsKinematic = true;
            r.Runner.Position = new Vec3(0f, 1f, 9000.5f);
        });
        road.Frames(2);
        Assert.True(road.Runner.Position.Z < 10f, "the road did not shift");

        SceneObject cam = road.Scene.CreateObject("Late camera");
        cam.Position = road.Runner.Position + new Vec3(0f, 3f, -6f);
        if (controller)
        {
            cam.AddComponent(new CameraController { offsetDistance = 6f, offsetHeight = 3f, smoothing = 5f });
        }
        else
        {
            cam.AddComponent(new CameraFollowObject { TargetObject = road.Runner, followDistance = 6f, followHeight = 3f, smoothedFollow = true, smoothSpeed = 5f });
        }

        road.Frames(3);
        Assert.True(Vec3.Distance(cam.Position, road.Runner.Position) < 12f, $"camera {Vec3.Distance(cam.Position, road.Runner.Position)} units from the runner");
    }

    /// <summary>
    /// The shared positions are plain points with no scene object to carry them, so the shift has
    /// to change the list itself. A point 12 units ahead of the runner at 9001 must end at Z 12, or
    /// later spacing checks would compare places from before and after the shift.
    /// </summary>
    [Fact]
    public void TheOriginShiftMovesTheSharedSeparationPositionsWithTheRoad()
    {
        RoadFixture road = QuietRoad(r => r.Body.IsKinematic = true);
        List<Vec3> shared = Farlane.Game.Obstacles.LevelMaker.SharedPositions(road.Runtime);
        var at = new Vec3(2f, 0f, 9001f);
        shared.Add(at + new Vec3(0f, 0f, 12f));
        shared.Add(at + new Vec3(-3f, 0f, 30f));
        road.Runner.Position = at;

        road.Frames(1);

        AssertNear(new Vec3(0f, 0f, 12f), shared[0]);
        AssertNear(new Vec3(-3f, 0f, 30f), shared[1]);
    }

    /// <summary>
    /// The world is built by hand and its distance limits are left untouched, so the test sees the
    /// defaults of the class. At ten million units the weight must still be in force.
    /// </summary>
    [Fact]
    public void AWorldLeftWithItsDefaultLimitsIsOpenAtAnyDistance()
    {
        var w = new WorldData { probability = 2f, minTracklength = 3, maxTracklength = 6 };
        RoadFixture road = QuietRoad(r =>
        {
            w.tracks.Add(new Tracks { track = r.Straight });
            r.Stream.Worlds[0] = w;
        });
        road.Runtime.Shared.Set(new PlayerScoreUGUI.RunDistance { Value = 1e7f });
        road.Frames(1);
        Assert.Equal(2f, road.Stream.Worlds[0].probability);
    }

    /// <summary>
    /// Near 9000 neighbouring float values are about 0.001 apart, so positions that were moved are
    /// compared by distance with a tolerance of 0.01 instead of exactly.
    /// </summary>
    private static void AssertNear(Vec3 expected, Vec3 actual)
    {
        Assert.True(Vec3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The values are the lower limit, the upper limit, the weight, the distance run and the weight
    /// expected. Both limits belong to the window: from 200 to 1000, a distance of 1000 is open and
    /// 1001 is closed. An upper limit of -1 means none, and a lower limit of 0 or less opens the
    /// world from the start.
    /// </summary>
    [Theory]
    [InlineData(500f, -1f, 2f, 0f, 0f)]
    [InlineData(500f, -1f, 2f, 499f, 0f)]
    [InlineData(500f, -1f, 2f, 500f, 2f)]
    [InlineData(0f, 1000f, 3f, 0f, 3f)]
    [InlineData(0f, 1000f, 3f, 1000f, 3f)]
    [InlineData(0f, 1000f, 3f, 1000.5f, 0f)]
    [InlineData(200f, 1000f, 3f, 100f, 0f)]
    [InlineData(200f, 1000f, 3f, 600f, 3f)]
    [InlineData(200f, 1000f, 3f, 1001f, 0f)]
    [InlineData(500f, -1f, 2f, 1000000f, 2f)] // no upper limit: open at any distance
    [InlineData(0f, -1f, 3f, 50000000f, 3f)]
    [InlineData(-5f, -1f, 3f, 50000000f, 3f)]
    [InlineData(500f, 500f, 2f, 500f, 2f)] // a window of one distance is no crossed window
    [InlineData(500f, 500f, 2f, 500.5f, 0f)]
    public void DistanceWindowOpensAndClosesWorlds(float min, float max, float weight, float distance, float expected)
    {
        RoadFixture road = QuietRoad(r =>
        {
            r.Stream.Worlds[0].probability = weight;
            r.Stream.Worlds[0].minAppearLimit = min;
            r.Stream.Worlds[0].maxAppearLimit = max;
        });
        // A closed world has probability 0, so its configured weight is kept in cacheProbability
        // and put back when the window opens.
        Assert.Equal(weight, road.Stream.Worlds[0].cacheProbability);
        // The manager reads the distance from the shared state, so the test can set it without a
        // runner covering the way. The new weight appears after the next frame.
        road.Runtime.Shared.Set(new PlayerScoreUGUI.RunDistance { Value = distance });
        road.Frames(1);
        Assert.Equal(expected, road.Stream.Worlds[0].probability);
    }

    /// <summary>With a round length, the window is read on the distance into the round: a world closed late in one round opens again in the next.</summary>
    [Theory]
    [InlineData(200f, 1000f, 0f, 1500f, 0f)] // no rounds: closed for good
    [InlineData(200f, 1000f, 2000f, 1500f, 0f)]
    [InlineData(200f, 1000f, 2000f, 2100f, 0f)] // 100 into the second round: not yet
    [InlineData(200f, 1000f, 2000f, 2500f, 3f)] // 500 into it: open again
    [InlineData(0f, 1000f, 2000f, 4100f, 3f)]
    [InlineData(200f, -1f, 2000f, 3999f, 3f)]
    public void WorldsComeRoundAgainAfterTheirRound(float min, float max, float round, float distance, float expected)
    {
        // The distance is reduced by whole rounds before it is compared: 2500 with rounds of 2000
        // gives 500, inside 200 to 1000, and 2100 gives 100, which is too early. A round length of
        // 0 leaves the distance as it is.
        RoadFixture road = QuietRoad(r =>
        {
            r.Stream.Worlds[0].probability = 3f;
            r.Stream.Worlds[0].minAppearLimit = min;
            r.Stream.Worlds[0].maxAppearLimit = max;
            r.Stream.Worlds[0].roundLength = round;
        });
        road.Runtime.Shared.Set(new PlayerScoreUGUI.RunDistance { Value = distance });
        road.Frames(1);
        Assert.Equal(expected, road.Stream.Worlds[0].probability);
    }

    /// <summary>
    /// The crossed limits of world 0 are reported once in each frame, one frame in the setup and
    /// three here, which makes four errors. The update ends at that world, so world 1 keeps weight
    /// 0 although 300 is past its lower limit of 100.
    /// </summary>
    [Fact]
    public void WindowWithItsLimitsCrossedIsReportedAndStopsTheUpdateThere()
    {
        RoadFixture road = QuietRoad(r =>
        {
            r.Stream.Worlds[0].minAppearLimit = 600f;
            r.Stream.Worlds[0].maxAppearLimit = 500f;
            r.Stream.Worlds.Add(RoadFixture.NewWorld(1, 2, r.Straight));
            r.Stream.Worlds[1].minAppearLimit = 100f;
        });
        road.Runtime.Shared.Set(new PlayerScoreUGUI.RunDistance { Value = 300f });
        road.Frames(3);
        Assert.True(road.Log.Contains(LogLevel.Error, "Appears after distance has greater value than Doesn't appear after distance which is not allowed."));
        Assert.Equal(4, road.Log.ErrorCount);
        Assert.Equal(0f, road.Stream.Worlds[1].probability);
    }

    /// <summary>
    /// Pairs each fault with the exact message expected. The cases ending in "at the end" use an
    /// index equal to the count, the first one that is no longer valid.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "no worlds", "WorldManager: there are no worlds to lay track pieces from" },
        { "world without templates", "WorldManager: world 0 has no track templates" },
        { "exclusion outside", "WorldManager: world 0: the excluded track index 4 is outside its 1 templates" },
        { "startWorld outside", "WorldManager: startWorld 3 is outside the 1 worlds; the first signal switches to a world by weight" },
        { "startWorld at the end", "WorldManager: startWorld 1 is outside the 1 worlds; the first signal switches to a world by weight" },
        { "exclusion at the end", "WorldManager: world 0: the excluded track index 1 is outside its 1 templates" },
        { "max below min", "WorldManager: world 0 has maxTracklength 2 below minTracklength 5" },
    };

    /// <summary>
    /// Each fault is set before the road starts, then ten seconds are played. Besides the message,
    /// the test asks that the runner keeps going, since a stream that can lay nothing must not stop
    /// the game.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void ConfigurationFaultsAreReportedAndTheGameGoesOn(string fault, string message)
    {
        var road = new RoadFixture(r =>
        {
            WorldData w = r.Stream.Worlds[0];
            switch (fault)
            {
                case "no worlds": r.Stream.Worlds.Clear(); break;
                case "world without templates": w.tracks.Clear(); break;
                // The exclusions are put on the last scene piece because it is the one whose
                // signal asks the stream for new road.
                case "exclusion outside": r.ScenePieces[^1].NextTrackException.Add(4); break;
                case "startWorld outside": r.Stream.startWorld = 3; break;
                case "startWorld at the end": r.Stream.startWorld = 1; break;
                case "exclusion at the end": r.ScenePieces[^1].NextTrackException.Add(1); break;
                case "max below min": w.minTracklength = 5; w.maxTracklength = 2; break;
            }
        });
        road.StartPlaying();
        road.Frames(600);

        Assert.True(road.Log.Contains(LogLevel.Error, message), string.Join("\n", road.Log.Entries));
        Assert.DoesNotContain(road.Log.Entries, e => e.Message.Contains("failed"));
        Assert.True(road.Controls.Distance > 50f);
        if (fault.StartsWith("startWorld", StringComparison.Ordinal))
        {
            // The first signal switched into a real world and the road went on.
            Assert.Equal(0, road.Stream.currentWorld);
            Assert.True(road.LivePooledPieces() >= 2);
        }
    }

    /// <summary>
    /// A start world inside the list is entered directly, without a draw between worlds. Its limits
    /// 4 and 5 allow only a length of 4, which shows that the visit uses the limits of world 1 and
    /// not those of world 0.
    /// </summary>
    [Fact]
    public void AStartWorldAboveZeroIsTakenAsItIs()
    {
        Template other = RoadFixture.PieceTemplate("Other");
        var road = new RoadFixture(r =>
        {
            r.Stream.Worlds.Add(RoadFixture.NewWorld(4, 5, other));
            r.Stream.startWorld = 1;
        });
        road.StartPlaying();
        Assert.Equal(1, road.Stream.currentWorld);
        Assert.Equal(4, road.Stream.Tracklength);
        road.Frames(60);

        Assert.Equal(0, road.Log.ErrorCount);
        Assert.Equal(1, road.Stream.currentWorld);
        Assert.Contains(road.Stream.Worlds[1].tracks[0].pools, c => c.ActiveInHierarchy);
        // World 0 comes first in the list, so a start that ignored the setting would show as a
        // live copy here.
        Assert.DoesNotContain(road.Stream.Worlds[0].tracks[0].pools, c => c.ActiveInHierarchy);
    }

    /// <summary>
    /// Each index is checked against both ends of its list, and the world is checked before the
    /// track. A bad index gives null and one logged error instead of an exception, so callers have
    /// to expect null.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "WorldManager: world 1 does not exist (there are 1)")]
    [InlineData(0, 1, "WorldManager: world 0 has no track 1 (it has 1)")]
    [InlineData(-1, 0, "WorldManager: world -1 does not exist (there are 1)")]
    public void APoolIndexAtTheEndOfItsListIsReported(int world, int track, string message)
    {
        RoadFixture road = QuietRoad();
        Assert.Null(road.Stream.CheckPool(world, track));
        Assert.True(road.Log.Contains(LogLevel.Error, message), string.Join("\n", road.Log.Entries));
        Assert.Equal(1, road.Log.ErrorCount);
    }
}
