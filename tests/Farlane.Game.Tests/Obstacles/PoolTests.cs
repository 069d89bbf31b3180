/*
 * Checks where seeders get their copies and where those go afterwards. A seeder either owns its
 * copies, which stay in its list and under it when recycled, or borrows them from an entry of the
 * PropPoolManager, to which recycling returns them. Both take free copies in list order before
 * making new ones, and a copy whose piece has been switched off counts as free. Further tests
 * cover the shared separation list and the reporting of faulty kinds. SharedSeeder builds the
 * usual borrowing setup and runs the first frame, which the pools must have had before seeding.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using ObstacleKind = Farlane.Game.Obstacles.Obstacles;

namespace Farlane.Game.Tests.Obstacles;

public class PoolTests
{
    private static readonly Template Cone = ObstacleScene.Prop("cone");

    /// <summary>
    /// Fractions are rounded up, so 2.5 makes three copies and 0.1 still makes one, while zero and
    /// negative amounts make none.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(5f, 5)]
    [InlineData(0.1f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-2f, 0)]
    public void SharedPoolsAreFilledBeforeTheFirstFrame(float pooledAmount, int copies)
    {
        var w = new ObstacleScene(strict: false);
        var entry = new poolObstacle { obstacle = Cone, pooledAmount = pooledAmount };
        PropPoolManager pm = w.PoolManager(entry);

        w.Frames(1);

        Assert.Equal(copies, entry.pools.Count);
        Assert.All(entry.pools, c => Assert.False(c.ActiveSelf));
        Assert.All(entry.pools, c => Assert.Equal(pm.Owner, c.Parent));
    }

    /// <summary>
    /// Creates the pool manager with a single entry, then a seeder whose only kind points at entry
    /// 0, with one spot for each z. The frame at the end fills the pool, so seeding can follow at
    /// once.
    /// </summary>
    private static TrackObstacle SharedSeeder(ObstacleScene w, SceneObject piece, float pooledAmount, out poolObstacle entry, params float[] zs)
    {
        var e = new poolObstacle { obstacle = Cone, pooledAmount = pooledAmount };
        entry = e;
        w.PoolManager(e);
        TrackObstacle seeder = w.PointSeeder(piece, w.Spots(piece, ObstacleScene.AlongZ(zs)), t =>
        {
            t.useother = true;
            t.obstacles.Add(ObstacleScene.Kind(otherID: 0));
        });
        w.Frames(1);
        return seeder;
    }

    /// <summary>
    /// The pool starts empty, so both copies are made during seeding and appear in the pool's list
    /// as well as the seeder's. While in use they hang under the seeder, and recycling moves them
    /// back under the manager.
    /// </summary>
    [Fact]
    public void EmptySharedPoolGrowsOnDemandAndRecycleReturnsCopiesToThePoolManager()
    {
        var w = new ObstacleScene(strict: false);
        SceneObject piece = w.Piece();
        TrackObstacle seeder = SharedSeeder(w, piece, 0f, out poolObstacle entry, 0, 10);

        seeder.seedobstacle();

        Assert.Equal(2, entry.pools.Count);
        Assert.Equal(entry.pools, seeder.obstacles[0].poolTrack);
        Assert.All(entry.pools, c => Assert.Equal(seeder.Owner, c.Parent));
        Assert.Equal(2, ObstacleScene.Active(entry.pools));

        seeder.Recycle();

        SceneObject manager = w.Scene.FindWithTag(Tags.PoolManager)!;
        Assert.Empty(seeder.obstacles[0].poolTrack);
        Assert.Empty(seeder.PlacedPositions);
        Assert.All(entry.pools, c => Assert.Equal(manager, c.Parent));
        Assert.Equal(0, ObstacleScene.Active(entry.pools));

        // Free copies are handed out again before any new one is made.
        seeder.seedobstacle();
        Assert.Equal(2, entry.pools.Count);
        Assert.Equal(2, ObstacleScene.Active(entry.pools));
    }

    [Fact]
    public void ASharedPoolCountsWhatItsSeedersTakeAndGiveBack()
    {
        var w = new ObstacleScene(strict: false);
        SceneObject piece = w.Piece();
        TrackObstacle seeder = SharedSeeder(w, piece, 1f, out poolObstacle entry, 0, 10, 20);
        SceneObject manager = w.Scene.FindWithTag(Tags.PoolManager)!;

        seeder.seedobstacle();
        // One copy was made ahead and serves the first spot, so Taken is 1. The other two spots
        // find nothing free, which gives two misses and brings Made to 1 + 2 = 3.
        Assert.Equal(new PoolCounts(Made: 3, Taken: 1, Returned: 0, InUse: 3, Peak: 3, Misses: 2), entry.Pool.Counts);

        // Given back through the pool, whose hook takes each home under the pool manager.
        var back = new List<SceneObject>();
        // The existing hook is kept and called from the replacement, because it is what moves a
        // copy back under the manager. Without that call the parent check below would fail.
        Action<SceneObject>? home = entry.Pool.Returned;
        entry.Pool.Returned = c =>
        {
            back.Add(c);
            home!(c);
        };
        seeder.Recycle();

        Assert.Equal(entry.pools, back);
        Assert.All(entry.pools, c => Assert.Equal(manager, c.Parent));
        // Returning changes only Returned and InUse; the peak and the earlier counts stay as they
        // were.
        Assert.Equal(new PoolCounts(Made: 3, Taken: 1, Returned: 3, InUse: 0, Peak: 3, Misses: 2), entry.Pool.Counts);
        Assert.Contains(entry.Pool, w.Scene.Pools);
    }

    /// <summary>
    /// The seeder owns its copies and none are made ahead, so the three spots account for three
    /// misses. Switching off the ground, a parent of the piece, frees all three, and the single
    /// Taken comes from the CheckPool call.
    /// </summary>
    [Fact]
    public void OwnCopiesSwitchedOffWithTheirPieceAreTakenByTheNextSeedingInListOrder()
    {
        var w = new ObstacleScene(strict: false);
        SceneObject ground = w.Piece("ground");
        SceneObject piece = w.Piece();
        piece.SetParent(ground);
        TrackObstacle seeder = w.PointSeeder(piece, w.Spots(piece, ObstacleScene.AlongZ(0, 10, 20)), t => t.obstacles.Add(ObstacleScene.Kind(Cone)));
        w.Frames(1);
        seeder.seedobstacle();
        SceneObject[] copies = seeder.obstacles[0].poolTrack.ToArray();

        // What they stand on goes off, with no recycle: the pool learns they are free from the scene alone.
        ground.SetActive(false);
        Assert.Equal(copies[0], seeder.CheckPool(0));
        Assert.Equal(new PoolCounts(Made: 3, Taken: 1, Returned: 3, InUse: 0, Peak: 3, Misses: 3), seeder.obstacles[0].Pool.Counts);
    }

    /// <summary>
    /// With three free copies and one spot, the first in the list must be used, and the pool must
    /// not grow.
    /// </summary>
    [Fact]
    public void SharedCopiesAreTakenInListOrder()
    {
        var w = new ObstacleScene(strict: false);
        SceneObject piece = w.Piece();
        TrackObstacle seeder = SharedSeeder(w, piece, 3f, out poolObstacle entry, 0);

        seeder.seedobstacle();

        Assert.Equal(3, entry.pools.Count);
        Assert.Same(entry.pools[0], seeder.obstacles[0].poolTrack.Single());
    }

    /// <summary>
    /// Recycling an own pool only switches the copies off; the list and their parent stay the same.
    /// The second call finds nothing left to do and must not disturb this, and the next seeding
    /// reuses the very same three objects.
    /// </summary>
    [Fact]
    public void OwnPoolRecycledTwiceKeepsTheSameCopiesSwitchedOff()
    {
        var w = new ObstacleScene(strict: false);
        SceneObject piece = w.Piece();
        TrackObstacle seeder = w.PointSeeder(piece, w.Spots(piece, ObstacleScene.AlongZ(0, 10, 20)), t => t.obstacles.Add(ObstacleScene.Kind(Cone)));
        w.Frames(1);

        // No spawn mesh: nothing is made ahead, the first placements make the copies.
        Assert.Empty(seeder.obstacles[0].poolTrack);
        seeder.seedobstacle();
        SceneObject[] copies = seeder.obstacles[0].poolTrack.ToArray();
        Assert.Equal(3, copies.Length);

        seeder.Recycle();
        seeder.Recycle();

        Assert.Equal(copies, seeder.obstacles[0].poolTrack);
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        Assert.All(copies, c => Assert.Equal(seeder.Owner, c.Parent));
        Assert.Empty(seeder.PlacedPositions);
        Assert.Empty(seeder.PlacedKinds);

        seeder.seedobstacle();
        Assert.Equal(copies, seeder.obstacles[0].poolTrack);
        Assert.Equal(3, ObstacleScene.Active(copies));
    }

    /// <summary>
    /// Both seeders borrow from an entry holding a single copy. After b has taken it over, the copy
    /// is still in a's list, so a's recycling must drop the entry without switching off or moving
    /// what b now uses.
    /// </summary>
    [Fact]
    public void CopyTakenOverByAnotherSeederIsNotRecycledByTheFirst()
    {
        var w = new ObstacleScene(strict: false);
        SceneObject pieceA = w.Piece("a");
        TrackObstacle a = SharedSeeder(w, pieceA, 1f, out poolObstacle entry, 0);
        SceneObject pieceB = w.Piece("b", new Vec3(0, 0, 100));
        TrackObstacle b = w.PointSeeder(pieceB, w.Spots(pieceB, Vec3.Zero), t =>
        {
            t.useother = true;
            t.obstacles.Add(ObstacleScene.Kind(otherID: 0));
        });

        a.seedobstacle();
        SceneObject copy = entry.pools.Single();

        // Piece a goes off without being recycled: its copy counts as free and moves to b.
        pieceA.SetActive(false);
        b.seedobstacle();
        Assert.Equal(b.Owner, copy.Parent);
        // The copy was reused and not duplicated, which is what makes the late recycling of a
        // matter.
        Assert.Single(entry.pools);

        pieceA.SetActive(true);
        a.Recycle();

        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(b.Owner, copy.Parent);
        Assert.Empty(a.obstacles[0].poolTrack);
    }

    /// <summary>
    /// Both pieces stand at the origin, so the z values compare directly. With a separation of 3,
    /// a's copy at 0 blocks b's spot at 1 but not the one at 5, leaving positions 0 and 5 in the
    /// list.
    /// </summary>
    [Fact]
    public void SharedSeparationKeepsTheSharedListAcrossRecycling()
    {
        var w = new ObstacleScene(strict: false);
        SceneObject pieceA = w.Piece("a");
        SceneObject pieceB = w.Piece("b");

        // Seeders made before the level maker still share its list.
        TrackObstacle a = w.PointSeeder(pieceA, w.Spots(pieceA, ObstacleScene.AlongZ(0)), t =>
        {
            t.staticSeperation = true;
            t.obstacles.Add(ObstacleScene.Kind(Cone, sepdist: 3f));
        });
        TrackObstacle b = w.PointSeeder(pieceB, w.Spots(pieceB, ObstacleScene.AlongZ(1, 5)), t =>
        {
            t.staticSeperation = true;
            t.obstacles.Add(ObstacleScene.Kind(Cone, sepdist: 3f));
        });
        SceneObject makerObject = w.Scene.CreateObject("maker");
        makerObject.Tag = Tags.LevelMaker;
        LevelMaker maker = makerObject.AddComponent<LevelMaker>();
        w.Frames(1);

        a.seedobstacle();
        b.seedobstacle();

        // b's spot at 1 is within 3 of a's copy; the one at 5 is not.
        Assert.Single(b.PlacedKinds);
        Assert.Equal(2, maker.previouspoint.Count);
        // PlacedPositions is the maker's own list and not a copy, so clearing it on recycling
        // would also wipe the positions of other pieces.
        Assert.Same(maker.previouspoint, a.PlacedPositions);

        // Recycling empties a's record of placed kinds but leaves the shared list at two entries,
        // and b's record is untouched.
        a.Recycle();

        Assert.Equal(2, maker.previouspoint.Count);
        Assert.Empty(a.PlacedKinds);
        Assert.Single(b.PlacedKinds);
    }

    public static TheoryData<string> Misconfigurations => new() { "no pool manager", "index out of range", "index at the end", "no own template", "no shared template" };

    [Theory]
    [MemberData(nameof(Misconfigurations))]
    public void MisconfiguredKindIsReportedOnceAndPlacesNothingWhileOthersDo(string fault)
    {
        var w = new ObstacleScene(strict: false);
        bool shared = fault != "no own template";
        if (fault != "no pool manager")
        {
            // Entry 0 is usable and entry 1 has no template, so valid indices are 0 and 1 and
            // index 2 is the first past the end.
            w.PoolManager(new poolObstacle { obstacle = Cone, pooledAmount = 0f }, new poolObstacle { obstacle = null, pooledAmount = 0f });
        }

        SceneObject piece = w.Piece();

        // Weights (1, 0): every spot chooses the faulty kind 0 ...
        TrackObstacle faulty = w.PointSeeder(piece, w.Spots(piece, ObstacleScene.AlongZ(0, 10, 20)), t =>
        {
            t.useother = shared;
            // Indices 7 and 2 name no entry, and 1 names the entry without a template. Index 0 is
            // left for the remaining cases, where the fault lies in the absent manager or in the
            // kind's own missing template.
            ObstacleKind kind = ObstacleScene.Kind(null, otherID: fault switch { "index out of range" => 7, "index at the end" => 2, "no shared template" => 1, _ => 0 });
            kind.Name = "barrier";
            t.obstacles.Add(kind);
            // A usable kind with weight 0 is never chosen, so it must not step in for the faulty
            // one either.
            t.obstacles.Add(ObstacleScene.Kind(Cone, probability: 0f));
        });

        // ... while a well-made seeder on the same piece goes on placing.
        TrackObstacle sound = w.PointSeeder(piece, w.Spots(piece, ObstacleScene.AlongZ(40)), t => t.obstacles.Add(ObstacleScene.Kind(Cone)));
        w.Frames(1);

        // Seeding twice with a recycle in between, over three spots each time, gives the fault six
        // chances to be reported, yet only one error may appear.
        faulty.seedobstacle();
        faulty.Recycle();
        faulty.seedobstacle();
        sound.seedobstacle();
        w.Frames(1);

        Assert.Equal(1, w.Errors);
        string message = w.Runtime.Log.Entries.Single(e => e.Level == LogLevel.Error).Message;
        // The message has to name the seeder, its piece, and the kind by index and name, so that
        // the faulty setting can be found from the log.
        Assert.Contains("'seeder' on 'piece'", message);
        Assert.Contains("kind 0 (barrier)", message);
        Assert.Empty(faulty.PlacedPositions);
        Assert.Empty(faulty.obstacles[0].poolTrack);
        Assert.Single(sound.PlacedPositions);
    }
}
