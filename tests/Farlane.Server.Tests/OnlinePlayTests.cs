using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.History;
using Farlane.Game.Menus;
using Farlane.Game.Runner;
using Farlane.Headless;
using Farlane.Headless.Online;

namespace Farlane.Server.Tests;

public class OnlinePlayTests
{
    [Fact]
    public async Task ARunFinishedWhileTheServerIsAwayWaitsInTheOutboxAndGoesWhenItAnswers()
    {
        string prefs = Directory.CreateTempSubdirectory("farlane-online-").FullName;
        int port = FreePort();
        var server = new Uri($"http://127.0.0.1:{port}/");
        try
        {
            var session = new GameSession(new LaunchOptions { Headless = true, PrefsFolder = prefs, Seed = 7 }, null, null, null);
            using OnlinePlay play = OnlinePlay.Attach(session, server, TextWriter.Null)!;
            Assert.NotNull(play);
            Assert.Same(play, session.Runtime.Services.Get<IWorldBoard>());
            Assert.Equal(1, OnlinePrefs.Offered.Read(session.Runtime.Prefs));
            // The address is kept for the next start.
            Assert.Equal(server, OnlineConfig.Load(prefs, out _).Server);
            OnlinePrefs.Online.Write(session.Runtime.Prefs, 1);

            PlayTodaysDaily(session, play);
            play.AfterFrame();
            Assert.True(play.WaitIdle(TimeSpan.FromMinutes(2)));
            Assert.Single(Directory.GetFiles(play.Outbox));
            Assert.Equal("The board server cannot be reached; 1 run waits to be sent.", play.Problem);

            // The server comes; turning Online on again (or the minute's retry) sends what waits.
            await using TestServer up = await TestServer.StartAsync("sqlite", port);
            OnlinePrefs.Online.Write(session.Runtime.Prefs, 0);
            play.AfterFrame();
            OnlinePrefs.Online.Write(session.Runtime.Prefs, 1);
            play.AfterFrame();
            Assert.True(play.WaitIdle(TimeSpan.FromMinutes(2)));
            Assert.Empty(Directory.GetFiles(play.Outbox));
            Assert.Null(play.Problem);
            Assert.StartsWith($"accepted: place 1 on the daily/{RecordedRuns.Today} board", play.LastSent);

            // The world board and a replay from it, fetched in the background.
            int version = play.Version;
            play.Fetch(RecordedRuns.Today);
            await Until(() => play.Version != version);
            WorldRow row = Assert.Single(play.Rows);
            Assert.Equal(RunHistoryStore.For(session.Runtime).Last!.Distance, row.Distance);
            play.FetchReplay(row);
            Replay? watched = null;
            await Until(() => (watched = play.TakeReplay()) != null);
            Assert.Equal(DailyRun.Seed(RecordedRuns.Today), watched!.Seed);
            Assert.Null(watched.Fact(RunHistoryKeeper.RunFact));
            Assert.Null(play.TakeReplay());
            session.Finish(TextWriter.Null);
        }
        finally
        {
            Directory.Delete(prefs, true);
        }
    }

    /// <summary>
    /// Watch pressed on the World tab while runs wait to be sent: the panel's one line answers the press (the
    /// replay could not be fetched), not the outbox's line, which hid it so that Watch seemed to do nothing.
    /// </summary>
    [Fact]
    public async Task AReplayThatCannotBeFetchedSaysSoWhileRunsWaitToBeSent()
    {
        string prefs = Directory.CreateTempSubdirectory("farlane-online-").FullName;
        var server = new Uri($"http://127.0.0.1:{FreePort()}/");
        try
        {
            var session = new GameSession(new LaunchOptions { Headless = true, PrefsFolder = prefs, Seed = 7 }, null, null, null);
            using OnlinePlay play = OnlinePlay.Attach(session, server, TextWriter.Null)!;
            OnlinePrefs.Online.Write(session.Runtime.Prefs, 1);
            PlayTodaysDaily(session, play);
            play.AfterFrame();
            Assert.True(play.WaitIdle(TimeSpan.FromMinutes(2)));
            Assert.Equal("The board server cannot be reached; 1 run waits to be sent.", play.Problem);

            int version = play.Version;
            play.FetchReplay(new WorldRow(1, "Ada", 100f, 500f, 3f, RecordedRuns.Today, "/api/runs/1/replay"));
            await Until(() => play.Version != version);
            Assert.Equal(OnlinePlay.ReplayNotFetched, play.Problem);

            // The next look at the board says what the board says again.
            version = play.Version;
            play.Fetch(RecordedRuns.Today);
            await Until(() => play.Version != version);
            Assert.Equal("The board server cannot be reached; 1 run waits to be sent.", play.Problem);
            session.Finish(TextWriter.Null);
        }
        finally
        {
            Directory.Delete(prefs, true);
        }
    }

    [Fact]
    public void WithNoServerNamedTheGameStaysOfflineAndOffersNoOnlineSwitch()
    {
        string prefs = Directory.CreateTempSubdirectory("farlane-online-").FullName;
        try
        {
            var session = new GameSession(new LaunchOptions { Headless = true, PrefsFolder = prefs, Seed = 7 }, null, null, null);
            OnlinePrefs.Offered.Write(session.Runtime.Prefs, 1);
            Assert.Null(OnlinePlay.Attach(session, null, TextWriter.Null));
            Assert.Equal(0, OnlinePrefs.Offered.Read(session.Runtime.Prefs));
            Assert.Null(session.Runtime.Services.Get<IWorldBoard>());

            // A damaged online.json is kept aside and the game goes on offline.
            File.WriteAllText(Path.Combine(prefs, OnlineConfig.FileName), "{ not json");
            var said = new StringWriter();
            Assert.Null(OnlinePlay.Attach(session, null, said));
            Assert.Contains("kept as", said.ToString());
            Assert.Single(Directory.GetFiles(prefs, OnlineConfig.FileName + ".broken-*"));

            // A name the boards would refuse is left out of what is sent; the file and its server stay.
            File.WriteAllText(Path.Combine(prefs, OnlineConfig.FileName), """{ "server": "http://127.0.0.1:5080", "name": "<b>Ada</b>" }""");
            OnlineConfig config = OnlineConfig.Load(prefs, out string? warning);
            Assert.Equal((new Uri("http://127.0.0.1:5080"), null), (config.Server, config.Name));
            Assert.Contains("runs are sent without a name", warning);
            session.Finish(TextWriter.Null);
        }
        finally
        {
            Directory.Delete(prefs, true);
        }
    }

    /// <summary>Today's daily run, nobody at the keys: the runner runs until it crashes, and the run is kept.</summary>
    private static void PlayTodaysDaily(GameSession session, OnlinePlay play)
    {
        Step(session, 20_000, () => session.Runtime.Scene.Name == "Game", play);
        DailyRun.Start(session.Runtime, RecordedRuns.Noon.UtcDateTime);
        Step(session, 2, () => false, play);
        Step(session, 20_000, () => session.Runtime.Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerControls>()?.CurrentGameState == PlayerControls.GameState.Dead, play);
        RunHistoryKeeper.EndRun(session.Runtime);
    }

    private static void Step(GameSession session, int most, Func<bool> until, OnlinePlay play)
    {
        for (int i = 0; i < most && !until(); i++)
        {
            session.Frame(1f / 60f);
            play.AfterFrame();
        }
    }

    private static async Task Until(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(2), "the background work did not finish");
            await Task.Delay(20);
        }
    }

    private static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
