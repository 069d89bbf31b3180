/*
 * Builds scenes with one part missing or out of range, runs them, and checks both the log and what
 * still works. Each test sets up the fault, lets frames pass or calls the component directly, then
 * asserts on positions, pools or points. OnlyProblem closes each test by demanding a single
 * warning or error that was written once, so a fault reported every frame fails as surely as one
 * not reported. Because it looks at the whole log, a scene built here must cause no other warning.
 */
using Farlane.Engine;
using Farlane.Game.Camera;
using Farlane.Game.Enemies;
using Farlane.Game.Obstacles;
using Farlane.Game.Tests.Enemies;
using Farlane.Game.Tests.Obstacles;
using Farlane.Testing;

namespace Farlane.Game.Tests.Common;

/// <summary>
/// A scene put together wrongly gets one line in the log naming what is wrong, and the game goes on: no
/// exception escapes a frame (the fixtures let it escape), no position turns into NaN, the rest still works.
/// </summary>
public class ConfigurationFaultTests
{
    private static readonly Template Cone = ObstacleScene.Prop("cone");

    /// <summary>The one warning or error logged, written once (the log folds repeats into one entry, counting them).</summary>
    private static LogEntry OnlyProblem(TestGame w)
    {
        // Info entries are left out, so ordinary messages do not disturb the count.
        LogEntry[] problems = w.Log.Entries.Where(e => e.Level != LogLevel.Info).ToArray();
        LogEntry e = Assert.Single(problems);
        // A warning repeated in five frames would still be a single entry, but with a Count of 5;
        // the check above alone would let it through.
        Assert.Equal(1, e.Count);
        return e;
    }

    /// <summary>
    /// IsFinite is false for infinities as well as NaN, and each axis is tested because one bad
    /// component is enough to lose the object.
    /// </summary>
    private static void Finite(Vec3 v) => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"not a place: {v}");

    /// <summary>
    /// False never gives the camera a target; true lets it follow one for two frames and then
    /// destroys it, which leaves the component holding a reference to a dead object.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFollowCameraWithoutATargetSaysSoOnceAndStaysWhereItIs(bool destroyedLater)
    {
        var w = new TestGame();
        SceneObject target = w.Scene.CreateObject("target");
        target.Position = new Vec3(0f, 0f, 10f);
        SceneObject cam = w.Scene.CreateObject("camera");
        cam.AddComponent(new CameraFollowObject { TargetObject = destroyedLater ? target : null });
        w.Frames(2);
        if (destroyedLater)
        {
            w.Scene.DestroyImmediate(target);
        }

        // Taken after the first frames, because a camera that had a target has moved by then; what
        // counts is that it stays put from here on.
        Vec3 before = cam.Position;
        w.Frames(5);

        Assert.Equal(before, cam.Position);
        LogEntry e = OnlyProblem(w);
        Assert.Equal((LogLevel.Warning, "CameraFollowObject: no target object to follow"), (e.Level, e.Message));
    }

    /// <summary>
    /// Four rows spoil the period and one the degrees. NaN needs its own rows because comparisons
    /// such as NaN &lt;= 0 are false, so a plain range check lets it pass.
    /// </summary>
    [Theory]
    [InlineData(0f, 25f)]
    [InlineData(-3f, 25f)]
    [InlineData(float.NaN, 25f)]
    [InlineData(float.PositiveInfinity, 25f)]
    [InlineData(6f, float.NaN)]
    public void ADeathCameraSwingThatCannotBeMadeHoldsTheCameraStillAndSaysSoOnce(float period, float degrees)
    {
        var w = new TestGame();
        SceneObject runner = w.Scene.CreateObject("runner");
        SceneObject cam = w.Scene.CreateObject("death camera", runner);
        var rest = new Vec3(3f, 2f, 6f);
        cam.LocalPosition = rest;
        cam.AddComponent(new DeathCameraSwing { SwingPeriod = period, SwingDegrees = degrees });

        w.Seconds(1f);

        Finite(cam.Position);
        Assert.Equal(rest, cam.LocalPosition);
        LogEntry e = OnlyProblem(w);
        Assert.Equal(LogLevel.Warning, e.Level);
        // The check stops at the words before the swing's own values, which differ from row to
        // row.
        Assert.StartsWith("DeathCameraSwing on 'death camera': a swing of ", e.Message);
    }

    [Fact]
    public void ASharedPoolWithoutATemplateStaysEmptyAndTheNextPoolIsFilled()
    {
        var w = new ObstacleScene(strict: false);
        var broken = new poolObstacle { obstacle = null, pooledAmount = 3f };
        var sound = new poolObstacle { obstacle = Cone, pooledAmount = 2f };
        // The faulty pool goes first, so the second is filled only if the manager carries on past
        // the fault.
        w.PoolManager(broken, sound);

        w.Frames(2);

        Assert.Empty(broken.pools);
        Assert.Equal(2, sound.pools.Count);
        LogEntry e = OnlyProblem(w);
        Assert.Equal((LogLevel.Error, "PropPoolManager on 'pools': shared pool 0 has no template; it stays empty"), (e.Level, e.Message));
    }

    [Fact]
    public void APointSetColumnWithoutItsFirstPointIsLeftOutAndTheOthersGetTheirPoints()
    {
        var w = new ObstacleScene();
        SceneObject piece = w.Piece();
        PointSets set = PointSetsTests.Grid(w.Scene, piece, 3, 2f, 2f, 2f);
        // Three columns would give three points a row; without the middle one each row keeps two,
        // so the six points left make three rows.
        set.points[1].firstPoint = null;

        set.UpdatePoints();

        Assert.Equal(6, set.returnPoints().Count);
        Assert.All(set.Grid, row => Assert.Equal(2, row.points.Count));
        LogEntry e = OnlyProblem(w);
        Assert.Equal((LogLevel.Error, "PointSets on 'piece': column 1 has no 'firstPoint'; its points are left out"), (e.Level, e.Message));
    }

    [Fact]
    public void ARecycleAfterThePoolManagerWentSwitchesTheCopiesOffWhereTheyAreAndSaysSoOnce()
    {
        var w = new ObstacleScene(strict: false);
        SceneObject piece = w.Piece();
        // The pool starts with no copies, yet three are placed below, one for each spot along z.
        var entry = new poolObstacle { obstacle = Cone, pooledAmount = 0f };
        PropPoolManager pm = w.PoolManager(entry);
        TrackObstacle seeder = w.PointSeeder(piece, w.Spots(piece, ObstacleScene.AlongZ(0, 10, 20)), t =>
        {
            t.useother = true;
            t.obstacles.Add(ObstacleScene.Kind(otherID: 0));
        });
        w.Frames(1);
        seeder.seedobstacle();
        // Copied to a list of its own, since recycling empties poolTrack and the copies are still
        // to be inspected afterwards.
        List<SceneObject> placed = seeder.obstacles[0].poolTrack.ToList();
        Assert.Equal(3, placed.Count);

        w.Scene.DestroyImmediate(pm.Owner);
        // With the manager gone, recycling, seeding and recycling again must still produce one log
        // entry between them. The copies cannot go back to a pool, so they are switched off and
        // stay under the seeder.
        seeder.Recycle();
        seeder.seedobstacle();
        seeder.Recycle();
        w.Frames(1);

        Assert.All(placed, c => Assert.False(c.ActiveSelf));
        Assert.All(placed, c => Assert.Equal(seeder.Owner, c.Parent));
        Assert.Empty(seeder.obstacles[0].poolTrack);
        LogEntry e = OnlyProblem(w);
        Assert.Equal(LogLevel.Error, e.Level);
        Assert.Contains("no object tagged \"PoolManager\" carries a PropPoolManager", e.Message);
    }

    [Fact]
    public void AnAttackerWithoutAnAnimationControllerSaysSoOnceAndTheRunGoesOn()
    {
        var w = new EnemyScene();
        SceneObject prisoner = w.Scene.CreateObject("prisoner");
        prisoner.Position = new Vec3(3f, 0f, 0f);
        w.Gui!._Prisnor = prisoner;
        SceneObject archer = w.Scene.CreateObject("archer");
        GetTarget brain = archer.AddComponent(new GetTarget { AttacRange = 10f });

        w.Seconds(1f);
        // Reset re-arms the attacker by hand, so the prisoner, 3 away with a range of 10, can set
        // off a second attack. The warning must not come again with it.
        brain.Reset();
        w.Seconds(1f);

        LogEntry e = OnlyProblem(w);
        Assert.Equal((LogLevel.Warning, "GetTarget on 'archer' has no animation controller; its attack throws nothing"), (e.Level, e.Message));
    }
}
