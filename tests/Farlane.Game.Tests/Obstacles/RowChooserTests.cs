using Farlane.Engine;
using Farlane.Game.Obstacles;
using ObstacleKind = Farlane.Game.Obstacles.Obstacles;

namespace Farlane.Game.Tests.Obstacles;

public class RowChooserTests
{
    // Kinds of these tests: 0 a barrier (jump), 1 a bar (slide), 2 a blocker (get out), 3 a pickup (nothing to do).
    private static int Action(int kind) => kind switch { 0 => 1, 1 => 2, 2 => 3, 3 => 0, _ => RowChooser.Unknown };

    // Pools of the piece-laid rows: 5 blockers, 9 pickups.
    private static int ActionOfPool(int pool) => pool == 5 ? 3 : 0;

    private static RowChooser Chooser() => new(Action, ActionOfPool, 2.5f);

    /// <summary>"j.s": a barrier in lane 0, a bar in lane 2; 'b' a blocker, 'p' a pickup, 'x' left to the seeder.</summary>
    private static boolList Row(string cells) => new()
    {
        Data = cells.Select(c => c != '.').ToList(),
        Kinds = cells.Select(c => c switch { 'j' => 0, 's' => 1, 'b' => 2, 'p' => 3, _ => -1 }).ToList(),
    };

    private static PatternSet Set(float weight, params string[] rows)
    {
        var p = new pattern();
        foreach (string r in rows)
        {
            p.ObstacleData.Add(Row(r));
        }

        var set = new PatternSet { probability = weight };
        set.Patterns.Add(p);
        return set;
    }

    private static void Lay(RowChooser c, float at, params string[] rows)
    {
        foreach (string r in rows)
        {
            c.Laid(Row(r), 3, at);
        }
    }

    /// <summary>Layout number of a row: lane 0's action, plus 4 times lane 1's, plus 16 times lane 2's.</summary>
    private static int Layout(string row) => row.Select((c, j) => (c switch { 'j' => 1, 's' => 2, 'b' => 3, _ => 0 }) << (2 * j)).Sum();

    [Fact]
    public void ASetThatWouldRepeatARecentThreeRowSequenceLosesHoweverMuchItWeighs()
    {
        RowChooser c = Chooser();

        // Occupancies 1, 2, 4, 1, 2; "j.j" is laid too, so neither set below brings a new layout.
        Lay(c, 0f, "j.j", "j..", ".j.", "..j", "j..", ".j.");
        List<PatternSet> sets = [Set(100f, "..j"), Set(1f, "j.j")];

        // "..j" would lay 1, 2, 4 again, three rows after it was last laid; a draw of 0 would pick it by weight.
        Assert.Equal(3, c.LastLaid(1, 2, 4));
        Assert.Equal(1, c.Choose(new ScriptedRandom().Floats(0f), sets, 3, 0f));

        // Once the sequence is older than the horizon it costs nothing, and the weighted pick decides again.
        for (int i = 0; i < RowChooser.Horizon; i++)
        {
            Lay(c, 0f, i % 2 == 0 ? "jj." : ".jj");
        }

        Lay(c, 0f, "j..", ".j.");
        Assert.Equal(0, c.Choose(new ScriptedRandom().Floats(0f), sets, 3, 0f));
        Assert.Equal(1, c.Choose(new ScriptedRandom().Floats(0.999f), sets, 3, 0f));
    }

    [Fact]
    public void ARepeatInsideTheSetItselfCountsAndEmptyRowsArePassedOver()
    {
        RowChooser c = Chooser();
        Lay(c, 0f, "j..", ".j.");

        // The first set lays 1, 2, 1, 2 (1, 2 again within itself, after 2, 1); the second's empty row and its pickup
        // row are passed over, so it lays 1, 2 then 4, 1, 2, 5: nothing twice.
        List<PatternSet> sets = [Set(1f, "j..", ".j.", "j..", ".j."), Set(1f, "..j", "...", "p..", "j..", ".j.", "j.j")];
        Assert.True(c.Score(sets[0], 3) < c.Score(sets[1], 3));

        Lay(c, 0f, "...", "p..", "..p");
        Assert.Equal(2, c.Rows);
    }

    [Theory]
    [InlineData(10f, 0)]
    [InlineData(RowChooser.Pace + 1f, 1)]
    public void NewLayoutsAreHeldBackUntilTheirDistanceIsDueAndThenPreferred(float at, int chosen)
    {
        RowChooser c = Chooser();

        // The last new layout came at distance 0; both sets lay a sequence never laid (2, 1, 4), the second a new layout.
        Lay(c, 0f, "..j", "j..", "s..", ".j.", "j..");
        List<PatternSet> sets = [Set(1f, "..j"), Set(1f, "..s")];

        Assert.Equal(chosen, c.Choose(new ScriptedRandom().Floats(0.5f), sets, 3, at));
    }

    [Fact]
    public void ACellLeftToTheSeederCountsAsEveryLayoutItCouldShow()
    {
        RowChooser c = Chooser();
        Lay(c, 0f, "x.j");

        Assert.True(c.Seen(Layout("j.j")) && c.Seen(Layout("s.j")) && c.Seen(Layout("b.j")) && c.Seen(Layout("..j")));
        Assert.False(c.Seen(Layout("j..")));
        Assert.False(c.Seen(Layout(".jj")));
        Assert.Equal(4, c.LayoutsSeen);
        Assert.Equal(1, c.Rows);
    }

    [Fact]
    public void RowsAPieceLaysItselfAreWrittenDownNearestFirstInItsLanes()
    {
        var rt = new Runtime(new RuntimeOptions());
        Scene scene = rt.NewEmptyScene();

        // A piece turned a quarter round: its lanes run along the world's X.
        SceneObject piece = scene.CreateObject("Piece");
        piece.Position = new Vec3(10f, 0f, 100f);
        piece.Rotation = Mathx.Euler(0f, 90f, 0f);
        SceneObject At(float x, float z)
        {
            SceneObject o = scene.CreateObject("Copy");
            o.Position = piece.TransformPoint(new Vec3(x, 0f, z));
            return o;
        }

        var blockers = new ObstacleKind { otherID = 5 };
        blockers.poolTrack.AddRange([At(-2.5f, 30f), At(2.5f, 30.4f), At(0f, 10f)]);
        var pickups = new ObstacleKind { otherID = 9 };
        pickups.poolTrack.Add(At(2.5f, 10f));
        var seeder = new TrackObstacle { useother = true, obstacles = { blockers, pickups } };

        RowChooser c = Chooser();
        Lay(c, 0f, "j..", ".j.");
        c.LaidByPiece([seeder], piece, 0f);

        // The centre blocker at 10 (the pickup beside it is nothing to run round), then the two outer ones at 30.
        Assert.Equal(4, c.Rows);
        Assert.Equal(2, c.LastLaid(1, 2, 2));
        Assert.Equal(3, c.LastLaid(2, 2, 5));
        Assert.True(c.Seen(Layout(".b.")) && c.Seen(Layout("b.b")));
    }
}
