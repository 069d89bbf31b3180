using Farlane.Content.Screens;
using Farlane.Engine;
using Farlane.Game.History;
using Farlane.Game.Common;
using Farlane.Game.Menus;

namespace Farlane.Content.Tests;

/// <summary>The settings' Online switch and the Runs panel's World tab, in the real game scene, with a board server stood in for.</summary>
public class WorldBoardMenuTests
{
    private sealed class Game : MenuGame
    {
        public Game(bool offered, bool online, IWorldBoard? server = null)
        {
            // As the host does before the game scene is built.
            if (offered)
            {
                OnlinePrefs.Offered.Write(Runtime.Prefs, 1);
            }

            if (online)
            {
                OnlinePrefs.Online.Write(Runtime.Prefs, 1);
            }

            if (server != null)
            {
                Runtime.Services.Set(server);
            }

            ReachMainMenu();
        }

        public RunsBoard Board => Scene.Find("Runs")!.GetComponent<RunsBoard>()!;

        public void Press(string button, int settle = 30)
        {
            Runtime.Ui.SetFocus(Scene.Find(button)!.GetComponent<Selectable>()!);
            Key(Engine.Key.Enter, settle);
        }
    }

    /// <summary>The board server as the panel sees it: what it has fetched is set by the test.</summary>
    private sealed class StandIn : IWorldBoard
    {
        public readonly List<string> Fetched = new();
        public readonly List<WorldRow> ReplaysAsked = new();
        public Replay? Ready;

        public string ServerText => "http://127.0.0.1:5080/";

        public int Version { get; private set; }

        public IReadOnlyList<WorldRow> Rows { get; private set; } = [];

        public string? Problem { get; private set; }

        public void Publish(IReadOnlyList<WorldRow> rows, string? problem = null)
        {
            Rows = rows;
            Problem = problem;
            Version++;
        }

        public void Fetch(string day) => Fetched.Add(day);

        public void FetchReplay(WorldRow row) => ReplaysAsked.Add(row);

        public Replay? TakeReplay()
        {
            Replay? r = Ready;
            Ready = null;
            return r;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheOnlineSwitchAndTheWorldTabShowOnlyWhileABoardServerIsNamed(bool offered)
    {
        var g = new Game(offered, online: false, new StandIn());
        g.Press("SettingsButton");
        Assert.Equal(offered, g.Scene.Find("OnlineToggle")!.ActiveInHierarchy);
        Assert.Equal(offered, g.Scene.Find("OnlineServer")!.ActiveInHierarchy);
        if (offered)
        {
            Assert.Equal("Server: http://127.0.0.1:5080/", g.Scene.Find("OnlineServer")!.GetComponent<Text>()!.Value);
            // Off until the player turns it on; the switch keeps its place in the preferences.
            Toggle toggle = g.Scene.Find("OnlineToggle")!.GetComponent<Toggle>()!;
            Assert.False(toggle.IsOn);
            g.Press("OnlineToggle", 1);
            Assert.Equal(1, OnlinePrefs.Online.Read(g.Runtime.Prefs));
        }

        g.Key(Key.Escape, 30);
        g.Press("RunsButton");
        RunsBoard board = g.Board;
        Assert.Equal(offered, board.World!.Owner.ActiveInHierarchy);
        // With no server named the tabs stand where they always stood: a replay kept before plays over the same panel.
        float[] xs = [board.BestByDistance!.Offset.X, board.BestByScore!.Offset.X, board.Latest!.Offset.X];
        Assert.Equal(offered ? [-435f, -145f, 145f] : [-320f, 0f, 320f], xs);
        Assert.Equal(0, g.Errors);
    }

    [Fact]
    public void TheWorldTabShowsTheFetchedDailyBoardAndWatchFetchesTheEntrysReplayInTheBackground()
    {
        var server = new StandIn();
        var g = new Game(offered: true, online: true, server);
        var watched = new List<Replay>();
        g.Runtime.App.ReplayWatcher = r =>
        {
            watched.Add(r);
            return null;
        };

        g.Press("RunsButton");
        g.Press("WorldRuns", 1);
        RunsBoard board = g.Board;
        Assert.True(board.ShowingWorld);
        Assert.Equal([DailyRun.Day(DateTime.UtcNow)], server.Fetched);
        Assert.Equal(RunsPanel.WorldEmpty, board.EmptyText!.Value);
        Assert.Equal("Player", board.Headings[1].Value);

        // What the server brought shows on a later frame, without asking again.
        server.Publish([new WorldRow(1, "Ada' <b>", 1234.5f, 5000f, 42f, "2025-03-01", "/api/runs/7/replay"), new WorldRow(2, "Bea", 900f, 4000f, 3f, "2025-03-01", "")]);
        g.Frames(1);
        Assert.Equal(["Ada' <b>", "Bea"], board.WorldShown.Select(r => r.Player));
        Assert.Equal(["1", "Ada' <b>", "1234 m", "5000", "42"], board.Cells[0].Take(5).Select(c => c.Value));
        Assert.Equal([true, false], board.WatchButtons.Take(2).Select(b => b.Interactable));
        Assert.False(board.EmptyText.Owner.ActiveInHierarchy);

        // Watch asks for the replay and says so; once it has come, the application shows it.
        Assert.True(board.Watch(0));
        Assert.Equal("/api/runs/7/replay", Assert.Single(server.ReplaysAsked).Replay);
        Assert.Equal(RunsBoard.FetchingReplay, board.Notice!.Value);
        g.Frames(2);
        Assert.Empty(watched);
        var replay = new Replay { Rules = GameRules.Version, Seed = 9 };
        server.Ready = replay;
        g.Frames(1);
        Assert.Same(replay, Assert.Single(watched));
        Assert.Equal("", board.Notice.Value);

        // A server that cannot be reached is one line; the board keeps what it had.
        server.Publish(server.Rows, "The board server cannot be reached; 1 run waits to be sent.");
        g.Frames(1);
        Assert.Equal("The board server cannot be reached; 1 run waits to be sent.", board.Notice.Value);
        Assert.Equal(2, board.WorldShown.Count);

        // The player's own tabs come back as they were.
        g.Press("BestByDistance", 1);
        Assert.False(board.ShowingWorld);
        Assert.Equal("Date", board.Headings[1].Value);
        Assert.Equal(RunsPanel.Empty, board.EmptyText.Value);
        Assert.Equal(0, g.Errors);
    }

    /// <summary>A board that could not be fetched is not an empty board: the panel never says nobody ran today when it could not ask.</summary>
    [Fact]
    public void ABoardThatCouldNotBeFetchedDoesNotSayNobodyRanToday()
    {
        var server = new StandIn();
        var g = new Game(offered: true, online: true, server);
        g.Press("RunsButton");
        g.Press("WorldRuns", 1);
        server.Publish([], "The board server cannot be reached; 1 run waits to be sent.");
        g.Frames(1);
        RunsBoard board = g.Board;
        Assert.Equal(RunsPanel.WorldUnavailable, board.EmptyText!.Value);
        Assert.True(board.EmptyText.Owner.ActiveInHierarchy);
        Assert.Equal("The board server cannot be reached; 1 run waits to be sent.", board.Notice!.Value);

        // Once it answers, an empty board is an empty board.
        server.Publish([]);
        g.Frames(1);
        Assert.Equal(RunsPanel.WorldEmpty, board.EmptyText.Value);
        Assert.Equal("", board.Notice.Value);
        Assert.Equal(0, g.Errors);
    }

    [Fact]
    public void WithOnlineOffTheWorldTabAsksNothingAndSaysHowToTurnItOn()
    {
        var server = new StandIn();
        var g = new Game(offered: true, online: false, server);
        g.Press("RunsButton");
        g.Press("WorldRuns", 1);
        Assert.Empty(server.Fetched);
        Assert.Equal(RunsPanel.WorldOff, g.Board.EmptyText!.Value);
        Assert.True(g.Board.EmptyText.Owner.ActiveInHierarchy);
        Assert.False(g.Board.Watch(0));
    }
}
