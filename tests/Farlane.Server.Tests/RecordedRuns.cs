using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.History;
using Farlane.Game.Runner;
using Farlane.Headless;

namespace Farlane.Server.Tests;

/// <summary>
/// Replays recorded as the game records them (a headless session with a save folder), made once for all the
/// tests: the daily run of a day in which nobody presses a key (the runner runs until it crashes), and a run
/// the autopilot played.
/// </summary>
internal static class RecordedRuns
{
    /// <summary>The day the servers under test take for today.</summary>
    public const string Today = "2025-03-01";

    public const string Yesterday = "2025-02-28";

    private static readonly Lazy<byte[]> TodaysDaily = new(() => RecordDaily(Today));
    private static readonly Lazy<byte[]> YesterdaysDaily = new(() => RecordDaily(Yesterday));
    private static readonly Lazy<byte[]> Autopilot = new(RecordAutoplay);

    public static DateTimeOffset Noon { get; } = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public static byte[] Daily => TodaysDaily.Value;

    public static byte[] DailyOfYesterday => YesterdaysDaily.Value;

    public static byte[] Autoplay => Autopilot.Value;

    /// <summary>The replay, parsed again (a fresh copy each time, to edit).</summary>
    public static Replay Parse(byte[] file) => Replay.Parse(file, out string? error) ?? throw new InvalidOperationException(error);

    private static byte[] RecordDaily(string day)
    {
        using var folder = new TempFolder();
        var session = new GameSession(new LaunchOptions { Headless = true, PrefsFolder = folder.Path, Seed = 7 }, null, null, null);
        Step(session, 20_000, () => session.Runtime.Scene.Name == "Game");
        DailyRun.Start(session.Runtime, DateTime.ParseExact(day, "yyyy-MM-dd", null).AddHours(12));
        Step(session, 2, () => false);
        Step(session, 20_000, () => Runner(session)?.CurrentGameState == PlayerControls.GameState.Dead);
        Step(session, 30, () => false);
        Assert.True(session.Finish(TextWriter.Null));
        return File.ReadAllBytes(System.IO.Path.Combine(folder.Path, RunHistoryStore.ReplayFolderName, "run-1.replay"));
    }

    private static byte[] RecordAutoplay()
    {
        using var folder = new TempFolder();
        var session = new GameSession(new LaunchOptions { Headless = true, PrefsFolder = folder.Path, Seed = 3, Autoplay = true, Frames = 1500 }, null, null, null);
        Step(session, 1500, () => false);
        Assert.True(session.Finish(TextWriter.Null));
        return File.ReadAllBytes(System.IO.Path.Combine(folder.Path, RunHistoryStore.ReplayFolderName, "run-1.replay"));
    }

    private static void Step(GameSession session, int most, Func<bool> until)
    {
        for (int i = 0; i < most && !until(); i++)
        {
            session.Frame(1f / 60f);
        }
    }

    private static PlayerControls? Runner(GameSession session) => session.Runtime.Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerControls>();

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("farlane-server-tests-").FullName;

        public void Dispose() => Directory.Delete(Path, true);
    }
}
