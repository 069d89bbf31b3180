/*
 * Exercises the pattern stream that LevelMaker feeds to the track, and the two components around
 * it. PopulateLevel walks a piece's grid rows, playing a pattern row, then that pattern's
 * follow-up rows, then the next pattern, and its position carries over from one piece to the next.
 * LevelSequencer switches the maker's level as the run distance grows, and LevelPopulator hands
 * the resulting points to seeders that place copies. The helpers build patterns from strings and
 * script the random draws, so the expected rows can be worked out by hand. The maker needs one
 * frame before it is populated, which the helpers run.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Game.Score;

namespace Farlane.Game.Tests.Obstacles;

public class LevelPatternTests
{
    private static readonly Template Cone = ObstacleScene.Prop("cone");

    /// <summary>
    /// Each follow-up string becomes one ObstacleData row, played in order after the pattern row.
    /// The two separations bound the random draw that decides how many follow-up rows are played,
    /// so a script's integers should lie within them.
    /// </summary>
    private static pattern Pattern(string data, int minZSep, int maxZSep, params string[] followUps)
    {
        var p = new pattern { Data = Cells(data), minZSep = minZSep, maxZSep = maxZSep };
        foreach (string f in followUps)
        {
            p.ObstacleData.Add(new boolList { Data = Cells(f) });
        }

        return p;
    }

    /// <summary>"x.x" gives (true, false, true).</summary>
    private static List<bool> Cells(string s) => s.Select(ch => ch == 'x').ToList();

    private static Levels Level(params PatternSet[] sets)
    {
        var l = new Levels();
        l.Patternset.AddRange(sets);
        return l;
    }

    private static PatternSet Set(float probability, params pattern[] patterns)
    {
        var s = new PatternSet { probability = probability };
        s.Patterns.AddRange(patterns);
        return s;
    }

    /// <summary>
    /// The levels go in through the configure callback, so they are present before the maker first
    /// runs. The frame then lets it start and pick its first set, and PopulateLevel can be called
    /// straight away.
    /// </summary>
    private static LevelMaker Maker(ObstacleScene w, params Levels[] levels)
    {
        SceneObject o = w.Scene.CreateObject("levels");
        o.Tag = Tags.LevelMaker;
        LevelMaker maker = o.AddComponent<LevelMaker>(m => m.level.AddRange(levels));
        w.Frames(1);
        return maker;
    }

    /// <summary>Grid rows of three named points: "a:r0c1" is row 0, column 1 of grid a.</summary>
    private static List<xyGrid> Rows(Scene s, string name, int rows)
    {
        // The points are plain scene objects without a PointSets component, because PopulateLevel
        // only takes the row lists. Their names make the expected results readable.
        var grid = new List<xyGrid>();
        for (int i = 0; i < rows; i++)
        {
            var row = new xyGrid();
            for (int j = 0; j < 3; j++)
            {
                row.points.Add(s.CreateObject($"{name}:r{i}c{j}"));
            }

            grid.Add(row);
        }

        return grid;
    }

    private static string Names(List<SceneObject> points) => string.Join(" ", points.Select(p => p.Name));

    /// <summary>
    /// A drawn value of 1 plays follow-up rows 0 and 1. The pattern has none, so both stay empty
    /// but still use up a grid row, giving a period of 1 + 2 = 3 rows: 0, 3 and 6.
    /// </summary>
    [Fact]
    public void PatternRowsEveryThirdRowInLanesZeroAndTwo()
    {
        var w = new ObstacleScene(strict: false);
        w.Random.Ints(1, 1, 1);
        LevelMaker maker = Maker(w, Level(Set(1f, Pattern("x.x", 1, 1))));

        PointData data = maker.PopulateLevel(Rows(w.Scene, "a", 9));

        Assert.Equal("a:r0c0 a:r0c2 a:r3c0 a:r3c2 a:r6c0 a:r6c2", Names(data.levelPoints));
        Assert.Empty(data.obstaclePoints);
    }

    /// <summary>A follow-up row's chosen kinds go with its points, in order; a row that names none leaves every point the seeder's choice.</summary>
    [Fact]
    public void FollowUpRowsHandTheirChosenKindsOnWithTheirPoints()
    {
        var w = new ObstacleScene(strict: false);
        // With a draw of 2 the piece's three rows hold the blank pattern row and follow-up rows 0
        // and 1, so both rows with points are reached before the grid ends.
        w.Random.Ints(2, 2);
        pattern p = Pattern("...", 2, 3, "x.x", "xxx");
        // Only the second follow-up row names kinds. The first must therefore contribute one -1
        // for each of its two points, or the kinds list would no longer line up with the points
        // list.
        p.ObstacleData[1].Kinds = new List<int> { 2, -1, 0 };
        LevelMaker maker = Maker(w, Level(Set(1f, p)));

        PointData data = maker.PopulateLevel(Rows(w.Scene, "a", 3));

        Assert.Equal("a:r1c0 a:r1c2 a:r2c0 a:r2c1 a:r2c2", Names(data.obstaclePoints));
        Assert.Equal(new[] { -1, -1, 2, -1, 0 }, data.obstacleKinds);
    }

    /// <summary>
    /// A draw of 3 plays four follow-up rows. Grid a has room for the pattern row and follow-up
    /// rows 0 and 1, so grid b must begin at row 2 rather than start the pattern again.
    /// </summary>
    [Fact]
    public void PatternCutByThePieceEndResumesOnTheNextPiece()
    {
        var w = new ObstacleScene(strict: false);
        w.Random.Ints(3, 3);
        LevelMaker maker = Maker(w, Level(Set(1f, Pattern("xxx", 3, 4, "x..", ".x.", "..x"))));

        PointData a = maker.PopulateLevel(Rows(w.Scene, "a", 3));
        PointData b = maker.PopulateLevel(Rows(w.Scene, "b", 3));

        Assert.Equal("a:r0c0 a:r0c1 a:r0c2", Names(a.levelPoints));
        Assert.Equal("a:r1c0 a:r2c1", Names(a.obstaclePoints));

        // Follow-up row 2, then an empty follow-up row 3 (obstacleMax 3), then the next pattern row.
        Assert.Equal("b:r0c2", Names(b.obstaclePoints));
        Assert.Equal("b:r2c0 b:r2c1 b:r2c2", Names(b.levelPoints));
    }

    /// <summary>
    /// The draw of 1 allows follow-up rows 0 and 1, although the pattern holds four. Rows 2 and 3
    /// of the data are dropped, and grid row 3 already starts the pattern again.
    /// </summary>
    [Fact]
    public void OnlyTheFirstObstacleMaxPlusOneFollowUpRowsArePlayed()
    {
        var w = new ObstacleScene(strict: false);
        w.Random.Ints(1, 1);
        LevelMaker maker = Maker(w, Level(Set(1f, Pattern("x..", 1, 5, "x..", ".x.", "..x", "xxx"))));

        PointData data = maker.PopulateLevel(Rows(w.Scene, "a", 4));

        Assert.Equal("a:r1c0 a:r2c1", Names(data.obstaclePoints));
        Assert.Equal("a:r0c0 a:r3c0", Names(data.levelPoints));
    }

    /// <summary>
    /// With a draw of 0 each pattern takes two grid rows, itself and one empty follow-up row, so
    /// eight rows hold four patterns. Set 0 plays both of its patterns before a new set is picked.
    /// The two weights are equal, so a draw above one half picks set 1 and one below picks set 0.
    /// </summary>
    [Fact]
    public void AfterTheLastPatternOfASetTheNextSetIsPickedByWeight()
    {
        // Start picks with 0 (set 0); the two later picks draw 0.9 (set 1) and 0.1 (set 0).
        var w = new ObstacleScene(strict: true).Draws(0f, 0.9f, 0.1f);
        w.Random.Ints(0, 0, 0, 0, 0, 0);
        LevelMaker maker = Maker(w, Level(
            Set(1f, Pattern("x..", 0, 0), Pattern(".x.", 0, 0)),
            Set(1f, Pattern("..x", 0, 0))));

        PointData data = maker.PopulateLevel(Rows(w.Scene, "a", 8));

        Assert.Equal("a:r0c0 a:r2c1 a:r4c2 a:r6c0", Names(data.levelPoints));
        // All three scripted floats must be used up: one at the start and one after each finished
        // set. A pick made for every pattern would show up here.
        Assert.Equal(0, w.Random.FloatsLeft);
    }

    /// <summary>
    /// The first piece ends after follow-up row 0. After the change the second piece goes on with
    /// follow-up rows 1 and 2, but reads them from the new level's pattern, so the points move from
    /// lane 0 to lane 2.
    /// </summary>
    [Fact]
    public void LevelChangeKeepsTheStreamPositionAndTakesTheNewWeights()
    {
        var w = new ObstacleScene(strict: false);
        w.Random.Ints(2, 2);
        LevelMaker maker = Maker(w,
            Level(Set(1f, Pattern("x..", 2, 2, "x..", "x..", "x.."))),
            Level(Set(4f, Pattern("..x", 2, 2, "..x", "..x", "..x")), Set(6f)));

        PointData a = maker.PopulateLevel(Rows(w.Scene, "a", 2));
        maker.SetLevel(1);
        PointData b = maker.PopulateLevel(Rows(w.Scene, "b", 2));

        Assert.Equal("a:r1c0", Names(a.obstaclePoints));
        Assert.Equal("b:r0c2 b:r1c2", Names(b.obstaclePoints));
        Assert.Equal(new[] { 4f, 6f }, maker.SetWeights);
        Assert.Equal(1, maker.currentLevel);

        // Only levels 0 and 1 exist. A number out of range leaves the current level alone and logs
        // one error instead of throwing.
        maker.SetLevel(5);
        Assert.Equal(1, maker.currentLevel);
        Assert.Equal(1, w.Errors);
    }

    /// <summary>
    /// The trimming happens in the maker's frame, not when a position is added. Of the 35 entries
    /// the oldest five, with z 0 to 4, are removed from the front, so the list keeps its order and
    /// begins at 5.
    /// </summary>
    [Fact]
    public void SharedListIsCutToItsNewestThirty()
    {
        var w = new ObstacleScene(strict: false);
        LevelMaker maker = Maker(w, Level(Set(1f, Pattern("x..", 1, 1))));
        for (int i = 0; i < 35; i++)
        {
            maker.previouspoint.Add(new Vec3(0, 0, i));
        }

        w.Frames(1);

        Assert.Equal(30, maker.previouspoint.Count);
        Assert.Equal(5f, maker.previouspoint[0].Z);
        Assert.Equal(34f, maker.previouspoint[^1].Z);
    }

    /// <summary>
    /// Builds two levels and a sequence of three entries. The maker stays on level 0 at first
    /// although entry 0 names level 1: an entry's LevelId is applied when the sequencer moves on to
    /// that entry, so the first one's is not used at the start.
    /// </summary>
    private static LevelSequencer Sequencer(ObstacleScene w, out LevelMaker maker)
    {
        SceneObject o = w.Scene.CreateObject("levels");
        o.Tag = Tags.LevelMaker;
        maker = o.AddComponent<LevelMaker>(m =>
        {
            m.level.Add(Level(Set(1f, Pattern("x..", 1, 1))));
            m.level.Add(Level(Set(2f, Pattern("..x", 1, 1))));
        });
        var sequence = new BaseLevel();
        sequence.LevelSequence.Add(new level { nextChangeDistance = 50f, LevelId = 1 });
        sequence.LevelSequence.Add(new level { nextChangeDistance = 100f, LevelId = 1 });
        sequence.LevelSequence.Add(new level { nextChangeDistance = 150f, LevelId = 0 });
        LevelSequencer sequencer = o.AddComponent<LevelSequencer>(s => s.BaseLevels.Add(sequence));
        w.Frames(1);
        return sequencer;
    }

    /// <summary>
    /// Publishes the distance before running the frame, because the sequencer reads it during that
    /// frame. One call can therefore advance the sequence by one entry at most.
    /// </summary>
    private static void RunAt(ObstacleScene w, float distance)
    {
        w.Runtime.Shared.Set(new PlayerScoreUGUI.RunDistance { Value = distance });
        w.Frames(1);
    }

    /// <summary>
    /// At exactly 50 nothing changes, as the comparison is strict. At 120 both the 50 and the 100
    /// thresholds are passed, yet one frame only reaches entry 1, whose own threshold of 100
    /// becomes the next one.
    /// </summary>
    [Theory]
    [InlineData(50f, 0, 0, 50f)]
    [InlineData(50.01f, 1, 1, 100f)]
    [InlineData(120f, 1, 1, 100f)] // one entry per frame
    public void SequencerMovesOnOnlyBeyondTheDistance(float distance, int entry, int currentLevel, float nextChange)
    {
        var w = new ObstacleScene(strict: false);
        LevelSequencer sequencer = Sequencer(w, out LevelMaker maker);

        Assert.Equal(0, maker.currentLevel);
        Assert.Equal(50f, sequencer.ChangeDistance);
        RunAt(w, distance);

        Assert.Equal(entry, sequencer.RuntimeLevel);
        Assert.Equal(currentLevel, maker.currentLevel);
        Assert.Equal(nextChange, sequencer.ChangeDistance);
    }

    /// <summary>
    /// Two frames at 500 pass entries 0 and 1 and land on the last entry, which sets level 0. The
    /// third frame passes that entry's 150 and finishes, with no further entry to apply.
    /// </summary>
    [Fact]
    public void SequencerFinishesAtItsLastEntryWithoutChangingLevel()
    {
        var w = new ObstacleScene(strict: false);
        LevelSequencer sequencer = Sequencer(w, out LevelMaker maker);

        RunAt(w, 500f);
        RunAt(w, 500f);
        Assert.Equal(2, sequencer.RuntimeLevel);
        Assert.Equal(0, maker.currentLevel);
        Assert.False(sequencer.Finished);

        // Set by hand to a value the last entry does not name, so that applying that entry again
        // on finishing would be noticed.
        maker.currentLevel = 1;
        RunAt(w, 500f);

        Assert.True(sequencer.Finished);
        Assert.Equal(1, maker.currentLevel);
        Assert.Equal(2, sequencer.RuntimeLevel);
    }

    /// <summary>
    /// BaseLevel is 1 while BaseLevels is empty. The sequencer marks itself finished after
    /// reporting, which is why the second frame adds no further error.
    /// </summary>
    [Fact]
    public void SequencerWithoutASequenceReportsOnceAndStandsStill()
    {
        var w = new ObstacleScene(strict: false);
        SceneObject o = w.Scene.CreateObject("levels");
        o.AddComponent<LevelMaker>();
        LevelSequencer sequencer = o.AddComponent<LevelSequencer>(s => s.BaseLevel = 1);

        RunAt(w, 10f);
        RunAt(w, 100f);

        Assert.True(sequencer.Finished);
        Assert.Equal(1, w.Errors);
    }

    /// <summary>A piece with a 3-lane grid and a populator; follow-up rows go to a second seeder when asked.</summary>
    private static LevelPopulator Populated(ObstacleScene w, int rows, bool withObstacles, out TrackObstacle design, out TrackObstacle? obstacles)
    {
        SceneObject piece = w.Piece();
        PointSets grid = PointSetsTests.Grid(w.Scene, piece, rows, 3f, 3f, 3f);
        // Locals are needed because the lambda below cannot capture out parameters. The seeders
        // get no spots of their own, as the populator supplies the points, and a separation of 0
        // keeps neighbouring points from rejecting each other.
        TrackObstacle d = w.PointSeeder(piece, new List<SceneObject>(), t => t.obstacles.Add(ObstacleScene.Kind(Cone, sepdist: 0f)));
        TrackObstacle? o = withObstacles ? w.PointSeeder(piece, new List<SceneObject>(), t => t.obstacles.Add(ObstacleScene.Kind(Cone, sepdist: 0f))) : null;
        design = d;
        obstacles = o;
        return piece.AddComponent<LevelPopulator>(p =>
        {
            p.pointset = grid;
            p.LevelDesign = d;
            p.Obstacles = o;
        });
    }

    /// <summary>
    /// Three rows hold the pattern row with two points and two follow-up rows with one point each.
    /// Without a second seeder the follow-up points are dropped and only the two pattern copies
    /// appear.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 2)]
    [InlineData(false, 2, 0)]
    public void PopulatorSeedsPatternAndFollowUpPoints(bool withObstacles, int patternCopies, int obstacleCopies)
    {
        var w = new ObstacleScene(strict: false);
        w.Random.Ints(1, 1);
        LevelMaker maker = Maker(w, Level(Set(1f, Pattern("x.x", 1, 1, ".x.", ".x."))));
        LevelPopulator populator = Populated(w, 3, withObstacles, out TrackObstacle design, out TrackObstacle? obstacles);
        w.Frames(1);

        populator.PopulateObstacles();

        Assert.Equal(patternCopies, ObstacleScene.Active(design.obstacles[0].poolTrack));
        Assert.Equal(obstacleCopies, obstacles == null ? 0 : ObstacleScene.Active(obstacles.obstacles[0].poolTrack));

        // Both follow-up rows were consumed either way: the next row starts the next pattern.
        Assert.Equal(2, maker.obstacleProgress);
        Assert.Equal(0, w.Errors);

        populator.RecyleObstacles();
        Assert.Equal(0, ObstacleScene.Active(design.obstacles[0].poolTrack));
        Assert.Equal(0, obstacles == null ? 0 : ObstacleScene.Active(obstacles.obstacles[0].poolTrack));
        Assert.Empty(design.PlacedPositions);
    }

    // The stream position after two failed populations of a 3-row piece: a missing LevelDesign fails only
    // after the rows were taken from the stream (pattern row, then follow-up rows 0 and 1, twice).
    public static TheoryData<string, int> PopulationFaults => new()
    {
        { "no level maker", -1 },
        { "no pointset", -1 },
        { "no LevelDesign", 2 },
        { "no levels", -1 },
        { "empty set", -1 },
        { "short pattern row", -1 },
    };

    /// <summary>
    /// Each fault is hit by two populations, and each must log exactly one error rather than throw.
    /// The expected position is -1 where the failure comes before a row has been taken from the
    /// stream, and also where there is no maker to ask.
    /// </summary>
    [Theory]
    [MemberData(nameof(PopulationFaults))]
    public void FailedPopulationIsLoggedWithTheFixedTextAndTheGameGoesOn(string fault, int obstacleProgressAfter)
    {
        var w = new ObstacleScene(strict: false);
        w.Random.Ints(1, 1, 1, 1);
        LevelMaker? maker = null;
        if (fault != "no level maker")
        {
            // The null stands for a maker without levels and is turned into an empty argument list
            // below. The short row has one cell for three grid points, so it fails on the first
            // pattern row.
            Levels l = fault switch
            {
                "no levels" => null!,
                "empty set" => Level(Set(1f)),
                "short pattern row" => Level(Set(1f, Pattern("x", 1, 1))),
                _ => Level(Set(1f, Pattern("x.x", 1, 1))),
            };
            maker = l == null ? Maker(w) : Maker(w, l);
        }

        LevelPopulator populator = Populated(w, 3, false, out TrackObstacle design, out _);
        if (fault == "no pointset")
        {
            populator.pointset = null;
        }

        if (fault == "no LevelDesign")
        {
            populator.LevelDesign = null;
        }

        w.Frames(1);
        populator.PopulateObstacles();
        populator.PopulateObstacles();
        w.Frames(1);

        Assert.Equal(2, w.Errors);
        Assert.All(w.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error), e => Assert.StartsWith(LevelPopulator.PopulationError, e.Message));
        // The message must be longer than the fixed text, which means that details of the failure
        // follow it.
        Assert.All(w.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error), e => Assert.True(e.Message.Length > LevelPopulator.PopulationError.Length));
        Assert.Empty(design.PlacedPositions);
        Assert.Equal(obstacleProgressAfter, maker?.obstacleProgress ?? -1);
    }

    /// <summary>
    /// The follow-up row has two cells for three points. The position only moves on after a row has
    /// been read successfully, so it stays at 0 after the exception.
    /// </summary>
    [Fact]
    public void FaultyFollowUpRowStopsEveryLaterPopulationAtThatRow()
    {
        var w = new ObstacleScene(strict: false);
        w.Random.Ints(1, 1);
        LevelMaker maker = Maker(w, Level(Set(1f, Pattern("x..", 1, 1, ".x"))));

        Assert.ThrowsAny<Exception>(() => maker.PopulateLevel(Rows(w.Scene, "a", 3)));
        Assert.Equal(0, maker.obstacleProgress);
        // A single-row grid is enough to fail again: the stream retries the same follow-up row
        // instead of starting a pattern, which would have succeeded here.
        Assert.ThrowsAny<Exception>(() => maker.PopulateLevel(Rows(w.Scene, "b", 1)));
        Assert.Equal(0, maker.obstacleProgress);
    }
}
