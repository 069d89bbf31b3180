using Farlane.Content.Screens;
using Farlane.Content.Ui;
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.History;
using Farlane.Game.Menus;
using Farlane.Testing;
using Farlane.Game.Common;

namespace Farlane.Content.Tests;

/// <summary>The main menu's Runs panel and Daily button, in the real game scene, driven by keys.</summary>
public class RunsMenuTests
{
    private sealed class Game : MenuGame
    {
        public RunHistoryStore Store => RunHistoryStore.For(Runtime);

        /// <summary>Focuses a main-menu button by name and presses Enter on it.</summary>
        public void Press(string button, int settle = 30)
        {
            Runtime.Ui.SetFocus(Scene.Find(button)!.GetComponent<Button>()!);
            Key(Engine.Key.Enter, settle);
        }
    }

    private static RunRecord Run(float distance, float score, string? daily = null) =>
        new() { Distance = distance, Score = score, Coins = 7, World = 1, Revivals = 1, When = "2025-03-01T10:00:00Z", Daily = daily };

    private static float[] Distances(RunsBoard b) => b.Shown.Select(r => r.Distance).ToArray();

    [Fact]
    public void TheRunsPanelListsTheKeptRunsBestFirstByDistanceAndByScoreAndTheLatestAndMarksTheBest()
    {
        var g = new Game();
        // Twelve runs: distance rises with the run's number, score falls, so each board puts a different run first.
        for (int i = 1; i <= 12; i++)
        {
            g.Store.Record(Run(i * 100f, 5000f - i * 300f), null);
        }

        g.ReachMainMenu();
        g.Press("RunsButton");
        SceneObject panel = g.Scene.Find("Runs")!;
        Assert.True(panel.ActiveInHierarchy);
        RunsBoard board = panel.GetComponent<RunsBoard>()!;
        Assert.Equal("BestByDistance", g.Focused?.Owner.Name);

        Assert.Equal(new[] { 1200f, 1100f, 1000f, 900f, 800f, 700f, 600f, 500f, 400f, 300f }, Distances(board));
        Assert.Equal("1200 m", board.Cells[0][2].Value);
        Assert.Equal(new[] { true, false, false }, new[] { board.IsMarked(0), board.IsMarked(1), board.IsMarked(9) });
        Assert.False(g.Scene.Find("NoRuns")!.ActiveInHierarchy);

        g.Press("BestByScore", 1);
        Assert.Equal(new[] { 100f, 200f, 300f, 400f, 500f, 600f, 700f, 800f, 900f, 1000f }, Distances(board));
        Assert.Equal("4700", board.Cells[0][3].Value);
        Assert.True(board.IsMarked(0));
        Assert.False(board.IsMarked(1));

        // The latest runs, newest first; the player's best by distance is the newest here.
        g.Press("LatestRuns", 1);
        Assert.Equal(new[] { 1200f, 1100f, 1000f, 900f, 800f, 700f, 600f, 500f, 400f, 300f }, Distances(board));
        Assert.True(board.IsMarked(0));

        // Escape goes back to the main menu, as from the other panels.
        g.Key(Key.Escape, 30);
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(g.Flow.MainMenu!.ActiveInHierarchy);
        Assert.False(g.Flow.Quit!.ActiveInHierarchy);
        Assert.Equal(0, g.Errors);
    }

    /// <summary>
    /// Each row: its place on the board counted from 1, the run's date, distance, score, coins, world (counted
    /// from 1) and revivals; the player's best in gold with its mark, the others plain; the chosen tab lit.
    /// </summary>
    [Fact]
    public void EachRowShowsItsPlaceAndTheRunsFiguresAndTheChosenTabIsLit()
    {
        var g = new Game();
        g.Store.Record(new RunRecord { Distance = 150.9f, Score = 900f, Coins = 12, World = 0, Revivals = 0, When = "2025-03-01T10:00:00Z" }, null);
        g.Store.Record(new RunRecord { Distance = 420f, Score = 300f, Coins = 31, World = 2, Revivals = 2, When = "2025-03-02T10:00:00Z" }, null);
        g.Store.Record(new RunRecord { Distance = 90f, Score = 100f, Coins = 4, World = 1, Revivals = 1, When = "2025-03-03T10:00:00Z" }, null);
        g.ReachMainMenu();
        g.Press("RunsButton");
        RunsBoard board = g.Scene.Find("Runs")!.GetComponent<RunsBoard>()!;
        Color unlit = board.Latest!.Normal;
        Assert.NotEqual(UiKit.PlayNormal, unlit);

        // The tabs not chosen keep the colour of the panel's other buttons.
        Assert.Equal(g.Scene.Find("Runs")!.FindDescendant("Back")!.GetComponent<Button>()!.Normal, unlit);

        string[] Row(int i) => board.Cells[i].Select(t => t.Value).ToArray();
        static string Local(int day) => new DateTime(2025, 3, day, 10, 0, 0, DateTimeKind.Utc).ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(new[] { "1", Local(2), "420 m", "300", "31", "3", "2", RunsPanel.BestMark }, Row(0));
        Assert.Equal(new[] { "2", Local(1), "150 m", "900", "12", "1", "0", "" }, Row(1));
        Assert.Equal("3", Row(2)[0]);
        Assert.Equal(new[] { UiKit.PlayNormal, unlit, unlit }, new[] { board.BestByDistance!.Normal, board.BestByScore!.Normal, board.Latest.Normal });
        Assert.All(board.Cells[0], t => Assert.Equal(UiKit.Gold, t.Color));
        Assert.All(board.Cells[1], t => Assert.Equal(Color.White, t.Color));
        Assert.Equal(new[] { RunsBoard.BestRowColor, RunsBoard.RowColor, RunsBoard.RowColor }, board.Rows.Take(3).Select(r => r.Color));

        // By score the best is another run: the gold and the mark move to it, and the tab lit with them.
        g.Press("BestByScore", 1);
        Assert.Equal(new[] { "1", "150 m", "900", RunsPanel.BestMark }, new[] { Row(0)[0], Row(0)[2], Row(0)[3], Row(0)[7] });
        Assert.Equal("", Row(1)[7]);
        Assert.All(board.Cells[1], t => Assert.Equal(Color.White, t.Color));
        Assert.Equal(new[] { unlit, UiKit.PlayNormal, unlit }, new[] { board.BestByDistance.Normal, board.BestByScore.Normal, board.Latest.Normal });

        // The latest, newest first, numbered from 1 again; the best by distance keeps its mark in the middle.
        g.Press("LatestRuns", 1);
        Assert.Equal(new[] { "1", "90 m" }, Row(0).Take(3).Where((_, c) => c != 1));
        Assert.Equal(new[] { false, true, false }, new[] { board.IsMarked(0), board.IsMarked(1), board.IsMarked(2) });
        Assert.Equal(new[] { unlit, unlit, UiKit.PlayNormal }, new[] { board.BestByDistance.Normal, board.BestByScore.Normal, board.Latest.Normal });

        // And back to the best by distance.
        g.Press("BestByDistance", 1);
        Assert.Equal(new[] { 420f, 150.9f, 90f }, Distances(board));
        Assert.Equal(new[] { UiKit.PlayNormal, unlit, unlit }, new[] { board.BestByDistance.Normal, board.BestByScore.Normal, board.Latest.Normal });
        Assert.Equal(0, g.Errors);
    }

    [Theory]
    [InlineData("2025-03-01T10:00:00Z", true)]
    [InlineData("2025-03-01T18:04:59+02:00", true)]
    [InlineData("yesterday", false)]
    [InlineData("", false)]
    public void ARunsDateShowsToTheMinuteInLocalTimeAndAnUnreadableOneAsADash(string when, bool readable)
    {
        string shown = RunsBoard.When(new RunRecord { When = when });
        if (!readable)
        {
            Assert.Equal("-", shown);
            return;
        }

        DateTime utc = DateTimeOffset.Parse(when, System.Globalization.CultureInfo.InvariantCulture).UtcDateTime;
        Assert.Equal(utc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture), shown);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}$", shown);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(int.MaxValue)]
    public void WatchOfARowPastTheEndOfTheListDoesNothing(int row)
    {
        var g = new Game();
        for (int i = 1; i <= 3; i++)
        {
            g.Store.Record(Run(i * 100f, 10f), ReplayOf(i));
        }

        int asked = 0;
        g.Runtime.App.ReplayWatcher = _ =>
        {
            asked++;
            return null;
        };
        g.ReachMainMenu();
        g.Press("RunsButton");
        RunsBoard board = g.Scene.Find("Runs")!.GetComponent<RunsBoard>()!;

        Assert.False(board.Watch(row));
        Assert.Equal(0, asked);
        Assert.Equal("", board.Notice!.Value);
        Assert.Equal(0, g.Errors + g.Warnings);
        Assert.True(board.Watch(2));
        Assert.Equal(1, asked);
    }

    [Fact]
    public void TheRowsAreReadAgainEachTimeThePanelOpensAndWithNoRunsThePanelSaysSo()
    {
        var g = new Game();
        g.ReachMainMenu();
        g.Press("RunsButton");
        RunsBoard board = g.Scene.Find("Runs")!.GetComponent<RunsBoard>()!;
        Assert.Empty(board.Shown);
        // The keys reach every widget: along the tabs, and down to Back.
        g.Key(Key.RightArrow);
        Assert.Equal("BestByScore", g.Focused?.Owner.Name);
        g.Key(Key.DownArrow);
        Assert.Equal("Back", g.Focused?.Owner.Name);
        Assert.True(g.Scene.Find("NoRuns")!.ActiveInHierarchy);
        Assert.False(board.Rows[0].Owner.ActiveSelf);

        g.Key(Key.Escape, 30);
        g.Store.Record(Run(250f, 900f), null);
        g.Press("RunsButton");
        Assert.Equal(new[] { 250f }, Distances(board));
        Assert.True(board.IsMarked(0));
        Assert.False(board.Rows[1].Owner.ActiveSelf);
        Assert.False(g.Scene.Find("NoRuns")!.ActiveInHierarchy);
    }

    [Fact]
    public void TheDailyButtonNamesTheDaysBestAndStartsTheDaysRunWithTheDaysSeed()
    {
        var g = new Game();
        string today = DailyRun.Day(DateTime.UtcNow);
        g.Store.Record(Run(1234.6f, 10f, today), null);
        g.Store.Record(Run(5000f, 10f, "2000-01-01"), null);
        g.ReachMainMenu();
        Button daily = g.Scene.Find("DailyButton")!.GetComponent<Button>()!;
        Assert.Equal("Daily run: best 1234 m", daily.Label);
        Assert.False(g.Flow.GameStarted);

        g.Press("DailyButton", 2);
        Assert.Equal(DailyRun.Seed(today), g.Runtime.SceneSeed);
        Assert.Equal(DailyRun.ArgumentPrefix + today, g.Runtime.SceneArgument);
        // The reloaded scene starts the run by itself, as Play would: the menu goes and the run begins.
        g.Frames(2);
        Assert.False(g.Flow.MainMenuGUI!.ActiveSelf);
        g.Seconds(GUIManagerUGUI.StartGameDelay + 0.5f);
        Assert.True(g.Flow.GameStarted);
        Assert.Equal(0, g.Errors);
    }

    [Fact]
    public void TheDailyButtonIsPlainBeforeTheDaysRunIsPlayed()
    {
        Assert.Equal(DailyButton.Label, DailyButton.LabelFor(null));
        var g = new Game();
        g.Store.Record(Run(800f, 10f, "2000-01-01"), null);
        g.ReachMainMenu();
        Assert.Equal(DailyButton.Label, g.Scene.Find("DailyButton")!.GetComponent<Button>()!.Label);
    }

    private static Replay ReplayOf(int seed) => new() { Rules = GameRules.Version, Seed = seed, FrameCount = 1, FrameData = new byte[] { 1, 0, 0, 0x80, 0x3c } };

    /// <summary>
    /// Each row's Watch button: pressable with the keys on the runs that kept a replay, greyed on the others;
    /// a press hands that run's own replay to the application, which shows it or says why not, and the panel
    /// then names the reason.
    /// </summary>
    [Fact]
    public void WatchHandsTheRowsOwnReplayToTheApplicationAndThePanelNamesARefusal()
    {
        var g = new Game();
        Replay first = ReplayOf(11);
        Replay third = ReplayOf(33);
        g.Store.Record(Run(300f, 10f), first);
        g.Store.Record(Run(200f, 10f), null);
        g.Store.Record(Run(100f, 10f), third);
        var asked = new List<Replay>();
        string? answer = null;
        g.Runtime.App.ReplayWatcher = r =>
        {
            asked.Add(r);
            return answer;
        };

        g.ReachMainMenu();
        g.Press("RunsButton");
        RunsBoard board = g.Scene.Find("Runs")!.GetComponent<RunsBoard>()!;
        Assert.Equal(new[] { true, false, true }, board.WatchButtons.Take(3).Select(b => b.Interactable));
        Assert.All(board.WatchButtons, b => Assert.Equal(RunsPanel.WatchLabel, b.Label));

        // The keys reach the Watch buttons from the Latest tab, and step over the greyed one.
        g.Press("LatestRuns", 1);
        g.Key(Key.DownArrow);
        Assert.Same(board.WatchButtons[0], g.Focused);
        g.Key(Key.DownArrow);
        Assert.Same(board.WatchButtons[2], g.Focused);
        g.Key(Key.Enter);
        Assert.Same(first, Assert.Single(asked));
        Assert.Equal("", board.Notice!.Value);

        answer = "the replay is of scene 7, which this game does not have";
        g.Key(Key.UpArrow);
        g.Key(Key.Enter);
        Assert.Same(third, asked[1]);
        Assert.Equal(RunsBoard.NoticeFor(answer), board.Notice.Value);
        Assert.True(board.Notice.Owner.ActiveInHierarchy);

        Assert.Equal("This replay cannot be watched: " + answer + ".", board.Notice.Value);
        Assert.Contains(g.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == $"the replay of run {board.Shown[0].Id} is not shown: {answer}");

        // A replay that can be shown after one that could not clears the line.
        answer = null;
        g.Key(Key.Enter);
        Assert.Equal("", board.Notice.Value);
        answer = "the replay is of scene 7, which this game does not have";
        g.Key(Key.Enter);

        // Without a window to show replays in, the panel says so; reopening the panel clears the line.
        g.Runtime.App.ReplayWatcher = null;
        Assert.False(board.Watch(0));
        Assert.Equal(RunsBoard.NoticeFor(AppControl.NoReplayWatcher), board.Notice.Value);
        g.Key(Key.Escape, 30);
        g.Press("RunsButton");
        Assert.Equal("", board.Notice.Value);
        Assert.Equal(4, asked.Count);
        Assert.Equal(3, g.Store.History.Count);
        Assert.Equal(0, g.Errors);
    }
}
