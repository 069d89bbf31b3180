/*
 * Checks what a TrackObstacle does with its spots when seedobstacle runs: which kind a spot gets,
 * whether a copy is placed, how far copies keep apart, and how procedures move or turn them. A
 * test scripts the random draws in an ObstacleScene, lays spots out on a piece, fills the seeder's
 * kinds and seeds, then reads PlacedPositions, PlacedKinds and the kinds' poolTrack. A spot takes
 * one draw to choose the kind by weight and one to roll against mainprobab, followed by any its
 * procedures need, so the scripted values must stand in that order. Spots are taken in list order,
 * and a copy is measured against those placed before it.
 */
using Farlane.Engine;
using Farlane.Game.Obstacles;
using ObstacleKind = Farlane.Game.Obstacles.Obstacles;

namespace Farlane.Game.Tests.Obstacles;

public class SeedingTests
{
    /// <summary>
    /// One template is enough for all the kinds here, because the tests tell kinds apart by their
    /// index or their pool, not by what a copy looks like.
    /// </summary>
    private static readonly Template Cone = ObstacleScene.Prop("cone");

    /// <summary>
    /// With a single kind the weighted choice can only give kind 0, and with a single spot there is
    /// no earlier copy to keep away from, so the roll alone decides the outcome.
    /// </summary>
    private static TrackObstacle OneSpot(ObstacleScene w, float mainprobab)
    {
        SceneObject piece = w.Piece();
        return w.PointSeeder(piece, w.Spots(piece, Vec3.Zero), t =>
        {
            t.mainprobab = mainprobab;
            t.obstacles.Add(ObstacleScene.Kind(Cone));
        });
    }

    /// <summary>
    /// The roll wins only when it is less than mainprobab: at 0.5 a roll of 0.49 places and 0.5
    /// does not. A chance of 0 therefore loses even to a roll of 0, and a chance of 1 still loses
    /// to a roll of exactly 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(1f, 0.999f, 1)]
    [InlineData(1f, 1f, 0)]
    [InlineData(0.5f, 0.49f, 1)]
    [InlineData(0.5f, 0.5f, 0)]
    public void RollMustBeStrictlyBelowMainProbab(float mainprobab, float roll, int placed)
    {
        // The 0.3 is used up by the choice of kind; only the second value is the roll under test.
        var w = new ObstacleScene().Draws(0.3f, roll);
        TrackObstacle seeder = OneSpot(w, mainprobab);

        seeder.seedobstacle();

        // The list of positions and the pool of copies have to agree, so a lost roll must leave no
        // trace in either.
        Assert.Equal(placed, seeder.PlacedPositions.Count);
        Assert.Equal(placed, ObstacleScene.Active(seeder.obstacles[0].poolTrack));
        Assert.False(seeder.Seeding);
    }

    /// <summary>
    /// With no spots the seeder must finish without touching the random source and without leaving
    /// Seeding set.
    /// </summary>
    [Fact]
    public void EmptySpawnPointsPlaceNothingAndEndTheSeeding()
    {
        var w = new ObstacleScene();
        TrackObstacle seeder = w.PointSeeder(w.Piece(), new List<SceneObject>(), t => t.obstacles.Add(ObstacleScene.Kind(Cone)));

        seeder.seedobstacle();

        Assert.False(seeder.Seeding);
        Assert.Empty(seeder.obstacles[0].poolTrack);
        Assert.Equal(0, w.Random.FloatDraws);
    }

    /// <summary>
    /// When the weights add up to nothing, no kind can be chosen and the whole seeding stops,
    /// rather than going on to the next spot. Three spots would otherwise take more than the one
    /// draw scripted here, and not even the first spot's roll is made.
    /// </summary>
    [Fact]
    public void ZeroWeightsEndTheSeedingAtTheFirstSpot()
    {
        var w = new ObstacleScene().Draws(0.5f);
        SceneObject piece = w.Piece();
        TrackObstacle seeder = w.PointSeeder(piece, w.Spots(piece, ObstacleScene.AlongZ(0, 10, 20)), t => t.obstacles.Add(ObstacleScene.Kind(Cone, probability: 0f)));

        seeder.seedobstacle();

        Assert.False(seeder.Seeding);
        Assert.Empty(seeder.PlacedPositions);
        Assert.Equal(1, w.Random.FloatDraws);
    }

    /// <summary>
    /// A copy is refused only when it is nearer than sepdist: with 2 asked for, a gap of exactly 2
    /// passes and 1.99 fails.
    /// </summary>
    [Theory]
    [InlineData(2f, 2)]
    [InlineData(1.99f, 1)]
    [InlineData(5f, 2)]
    public void DefaultSeparationIsStrict(float gap, int placed)
    {
        var w = new ObstacleScene().Draws(0f, 0f, 0f, 0f);
        SceneObject piece = w.Piece();
        TrackObstacle seeder = w.PointSeeder(piece, w.Spots(piece, ObstacleScene.AlongZ(0, gap)), t => t.obstacles.Add(ObstacleScene.Kind(Cone, sepdist: 2f)));

        seeder.seedobstacle();

        Assert.Equal(placed, seeder.PlacedPositions.Count);
        // The refused spot has used its choice and its roll as well, so a refusal does not shift
        // the draws of later spots.
        Assert.Equal(0, w.Random.FloatsLeft);
    }

    // Weights (1, 1, 1): draws 0.1, 0.5 and 0.9 choose kinds 0, 1 and 2.
    private static float DrawFor(int kind) => kind switch { 0 => 0.1f, 1 => 0.5f, _ => 0.9f };

    [Theory]
    [InlineData(2, 5f, false)] // the rule for kind 2 asks for 10
    [InlineData(2, 10f, true)] // exactly the rule's distance passes
    [InlineData(1, 5f, true)] // kind 1 is not covered: the default 2 applies
    [InlineData(1, 1.5f, false)]
    public void SpecificRuleReplacesTheDefaultForTheKindsItCovers(int earlierKind, float gap, bool secondPlaced)
    {
        // The second spot always gets kind 0, the one holding the rule, and the rule is looked up
        // by the kind of the copy already standing. For an earlier kind 2 at a gap of 5 the
        // distance needed is 10, so only the first copy stands.
        var w = new ObstacleScene().Draws(DrawFor(earlierKind), 0f, DrawFor(0), 0f);
        SceneObject piece = w.Piece();
        TrackObstacle seeder = w.PointSeeder(piece, w.Spots(piece, ObstacleScene.AlongZ(0, gap)), t =>
        {
            ObstacleKind k0 = ObstacleScene.Kind(Cone, sepdist: 2f);
            k0.SpecificSeperation.Add(new Specific_Seperation { index = 2, sepDist = 10f });
            t.obstacles.Add(k0);
            t.obstacles.Add(ObstacleScene.Kind(Cone, sepdist: 2f));
            t.obstacles.Add(ObstacleScene.Kind(Cone, sepdist: 2f));
        });

        seeder.seedobstacle();

        Assert.Equal(secondPlaced ? new[] { earlierKind, 0 } : new[] { earlierKind }, seeder.PlacedKinds);
    }

    /// <summary>
    /// A spot's chosen kind replaces the weighted choice (the draw is still made). Chosen kinds side by side in
    /// one row keep only the default distance; one row after the other, and kinds of the seeder's choice, keep
    /// the rules between kinds.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2.5f, 0f, new[] { 1, 0 })] // beside each other in a row: both stand
    [InlineData(1, 0, 0f, 5f, new[] { 1 })] // one behind the other: the rule for kind 1 asks for 10
    [InlineData(-1, -1, 2.5f, 0f, new[] { 1 })] // the seeder's own choice keeps the rule in a row too
    [InlineData(2, -1, 0f, 20f, new[] { 2, 0 })] // a chosen kind, then the weighted choice
    public void ChosenKindsReplaceTheDrawAndStandSideBySideInARow(int first, int second, float across, float along, int[] placed)
    {
        // These draws would choose kind 1 and then kind 0. The case that chooses 2 for the first
        // spot shows the draw being overruled, while its second spot, left at -1, still gets kind
        // 0 from the third value, which proves the first spot's draw was used up.
        var w = new ObstacleScene().Draws(DrawFor(1), 0f, DrawFor(0), 0f);
        SceneObject piece = w.Piece();
        TrackObstacle seeder = w.PointSeeder(piece, w.Spots(piece, Vec3.Zero, new Vec3(across, 0f, along)), t =>
        {
            ObstacleKind k0 = ObstacleScene.Kind(Cone, sepdist: 1f);
            k0.SpecificSeperation.Add(new Specific_Seperation { index = 1, sepDist = 10f });
            t.obstacles.Add(k0);
            t.obstacles.Add(ObstacleScene.Kind(Cone, sepdist: 1f));
            t.obstacles.Add(ObstacleScene.Kind(Cone, sepdist: 1f));
        });
        var spots = new List<SceneObject>(seeder.points!);
        // The kinds run parallel to the spots, and -1 leaves a spot to the weighted choice.
        seeder.UpdatePoints(spots, new List<int> { first, second });

        seeder.seedobstacle();

        Assert.Equal(placed, seeder.PlacedKinds);
    }

    /// <summary>
    /// The specific distance stands in place of the default even when it is smaller; the larger of
    /// the two is not taken. Kind 1 stands first, then kind 0 comes 1 away: the default 2 would
    /// refuse it, the rule's 0.5 lets it in.
    /// </summary>
    [Fact]
    public void SmallerSpecificRuleAllowsCloserCopies()
    {
        var w = new ObstacleScene().Draws(0.9f, 0f, 0.1f, 0f);
        SceneObject piece = w.Piece();
        TrackObstacle seeder = w.PointSeeder(piece, w.Spots(piece, ObstacleScene.AlongZ(0, 1f)), t =>
        {
            ObstacleKind k0 = ObstacleScene.Kind(Cone, sepdist: 2f);
            k0.SpecificSeperation.Add(new Specific_Seperation { index = 1, sepDist = 0.5f });
            t.obstacles.Add(k0);
            t.obstacles.Add(ObstacleScene.Kind(Cone, sepdist: 2f));
        });

        seeder.seedobstacle();

        Assert.Equal(new[] { 1, 0 }, seeder.PlacedKinds);
    }

    [Theory]
    [InlineData(1f, 2)] // placed: the copy takes the scratch spot's placement
    [InlineData(0f, 0)] // lost roll: every draw is still made
    public void DrawOrderIsChoiceThenRollThenProcedures(float mainprobab, int expectedCopies)
    {
        // Five draws a spot: choice, roll, then one for each axis of the random offset. With
        // mainprobab 0 the roll of 0 loses, yet the three offset draws must still be taken, or the
        // second spot would read the wrong values.
        var w = new ObstacleScene().Draws(0f, 0f, 0.1f, 0.2f, 0.3f, 0.5f, 0f, 0.5f, 0.5f, 0.5f);
        SceneObject piece = w.Piece(position: new Vec3(100, 0, 0), yaw: 90f);
        TrackObstacle seeder = w.PointSeeder(piece, w.Spots(piece, ObstacleScene.AlongZ(0, 50)), t =>
        {
            t.mainprobab = mainprobab;
            ObstacleKind kind = ObstacleScene.Kind(Cone);
            kind.procedures.Add(new Procedures { id = 4, RandomPosmin = Vec3.Zero, RandomPosmax = new Vec3(10, 10, 10) });
            t.obstacles.Add(kind);
        });

        seeder.seedobstacle();

        Assert.Equal(0, w.Random.FloatsLeft);
        Assert.Equal(expectedCopies, seeder.obstacles[0].poolTrack.Count);
        if (expectedCopies > 0)
        {
            SceneObject first = seeder.obstacles[0].poolTrack[0];
            // The offset is each draw times the range of 10, so 0.1, 0.2 and 0.3 give (1, 2, 3),
            // applied along the turned piece's axes and not the world's.
            AssertNear(piece.TransformPoint(new Vec3(1, 2, 3)), first.Position);
            Assert.Equal(seeder.Owner, first.Parent);
            AssertNear(first.Position, seeder.PlacedPositions[0]);
        }
    }

    /// <summary>
    /// The spot's x of 3 is first set to 0 and the procedure then adds 1, giving 1. In the other
    /// order the added 1 would be wiped out. The piece is moved and turned so that flattening on
    /// the world's X would give a different place.
    /// </summary>
    [Fact]
    public void FlatteningOnXHappensOnTheSeedersAxisBeforeProcedures()
    {
        var w = new ObstacleScene().Draws(0f, 0f);
        SceneObject piece = w.Piece(position: new Vec3(40, 0, 7), yaw: 90f);
        TrackObstacle seeder = w.PointSeeder(piece, w.Spots(piece, new Vec3(3, 0, 5)), t =>
        {
            ObstacleKind kind = ObstacleScene.Kind(Cone);
            kind.trans = TrackObstacle.transenum.X;
            kind.procedures.Add(new Procedures { id = 2, add = new Vec3(1, 0, 0) });
            t.obstacles.Add(kind);
        });

        seeder.seedobstacle();

        AssertNear(piece.TransformPoint(new Vec3(1, 0, 5)), seeder.obstacles[0].poolTrack[0].Position);
    }

    [Fact]
    public void TurnUpOntoSpotDirectionThenMoveAlongOwnAxes()
    {
        // In spawn-point mode the direction is the spot's world position: (0, 0, 5) here.
        var w = new ObstacleScene().Draws(0f, 0f);
        SceneObject piece = w.Piece();
        TrackObstacle seeder = w.PointSeeder(piece, w.Spots(piece, new Vec3(0, 0, 5)), t =>
        {
            ObstacleKind kind = ObstacleScene.Kind(Cone);
            kind.procedures.Add(new Procedures { id = 0 });
            kind.procedures.Add(new Procedures { id = 7, TransformVector = new Vec3(0, 1, 0) });
            // An id of 42 must leave the placement as the two procedures before it made it.
            kind.procedures.Add(new Procedures { id = 42 });
            t.obstacles.Add(kind);
        });

        seeder.seedobstacle();

        SceneObject copy = seeder.obstacles[0].poolTrack[0];
        // The first procedure tips the copy's up axis onto +Z, so a move of 1 along its own up
        // takes z from 5 to 6. Moved along the world's up it would end at (0, 1, 5).
        AssertNear(new Vec3(0, 0, 6), copy.Position);
        AssertNear(Vec3.UnitZ, copy.Up);
    }

    [Fact]
    public void ProceduresCopyRotationAndLookAt()
    {
        // With two kinds, 0 chooses the first for the spot at the origin and 0.9 the second for
        // the spot at z 20.
        var w = new ObstacleScene().Draws(0f, 0f, 0.9f, 0f);
        SceneObject piece = w.Piece();
        SceneObject reference = w.Scene.CreateObject("reference");
        reference.Rotation = Mathx.Euler(0, 90, 0);
        SceneObject lookTarget = w.Scene.CreateObject("target");
        lookTarget.Position = new Vec3(-10, 0, 20);
        TrackObstacle seeder = w.PointSeeder(piece, w.Spots(piece, ObstacleScene.AlongZ(0, 20)), t =>
        {
            ObstacleKind copyRotation = ObstacleScene.Kind(Cone);
            copyRotation.procedures.Add(new Procedures { id = 8, rotatevector = reference });
            ObstacleKind lookAt = ObstacleScene.Kind(Cone);
            lookAt.procedures.Add(new Procedures { id = 5, rotaxis = lookTarget });
            t.obstacles.Add(copyRotation);
            t.obstacles.Add(lookAt);
        });

        seeder.seedobstacle();

        AssertNear(Vec3.UnitX, seeder.obstacles[0].poolTrack[0].Forward);
        // The target is level with the second spot at z 20 and 10 to its left, so looking at it
        // means facing -X.
        AssertNear(-Vec3.UnitX, seeder.obstacles[1].poolTrack[0].Forward);
    }

    /// <summary>
    /// Both spots run the procedure that lacks its rotaxis, yet one error is counted, and both
    /// copies are still placed.
    /// </summary>
    [Fact]
    public void ProcedureWithoutItsReferenceIsSkippedAndReportedOnce()
    {
        var w = new ObstacleScene().Draws(0f, 0f, 0f, 0f);
        SceneObject piece = w.Piece();
        TrackObstacle seeder = w.PointSeeder(piece, w.Spots(piece, ObstacleScene.AlongZ(0, 10)), t =>
        {
            ObstacleKind kind = ObstacleScene.Kind(Cone);
            kind.procedures.Add(new Procedures { id = 5 });
            t.obstacles.Add(kind);
        });

        seeder.seedobstacle();

        Assert.Equal(2, seeder.PlacedPositions.Count);
        Assert.Equal(1, w.Errors);
    }

    /// <summary>
    /// Without Recycle the first copy stays on record, so the second pass finds its spot at
    /// distance 0 from it and is refused, adding neither a position nor a copy to the pool.
    /// </summary>
    [Fact]
    public void SecondSeedingWithoutRecycleMeasuresAgainstTheFirst()
    {
        var w = new ObstacleScene().Draws(0f, 0f, 0f, 0f);
        SceneObject piece = w.Piece();
        TrackObstacle seeder = w.PointSeeder(piece, w.Spots(piece, Vec3.Zero), t => t.obstacles.Add(ObstacleScene.Kind(Cone)));

        seeder.seedobstacle();
        seeder.seedobstacle();

        Assert.Single(seeder.PlacedPositions);
        Assert.Single(seeder.obstacles[0].poolTrack);
    }

    /// <summary>
    /// Compares by the distance between the two points, not axis by axis, to allow for rounding in
    /// the rotations. It is internal because SeederPlacementTests imports it through a static
    /// using.
    /// </summary>
    internal static void AssertNear(Vec3 expected, Vec3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vec3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
