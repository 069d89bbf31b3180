using Farlane.Content;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.History;
using Farlane.Game.Score;

namespace Farlane.Headless;

/// <summary>
/// One game as the command line asked for it: the runtime with its scenes loaded, the report, the autoplay
/// start. Every scene starts from a seed of its own and is recorded, so each run can be kept with its
/// replay. With --replay the session plays a recorded run instead, on preferences in memory only.
/// </summary>
public sealed class GameSession
{
    /// <summary>The fact a replay recorded with --autoplay carries (1): the autopilot's run verifies, but never ranks on a board.</summary>
    public const string AutoplayFact = "autoplay";

    /// <summary>Steps per second the window's frame times are rounded to.</summary>
    private const float FrameTimeSteps = 10000f;

    /// <param name="options">What the command line asked for.</param>
    /// <param name="input">The player's devices, or null for none.</param>
    /// <param name="sound">The sound device, or null for silence.</param>
    /// <param name="console">Where the log's lines are written, or null.</param>
    /// <param name="replayHistory">For a replay: the run history its game starts with (in memory), or null for none.</param>
    public GameSession(LaunchOptions options, IInputSource? input, ISoundDevice? sound, TextWriter? console, RunHistoryStore? replayHistory = null)
    {
        Options = options;
        Replay? replay = options.Replay;
        Runtime = new Runtime(new RuntimeOptions
        {
            // A replay never touches the player's preferences or history.
            PrefsFolder = replay != null ? null : options.PrefsFolder ?? PreferenceStore.DefaultFolder(),
            Seed = options.Seed ?? Environment.TickCount,
            SeedEachScene = true,
            Input = input,
            Sound = sound,
            // Attached before the preferences load, so a warning about a damaged file reaches the player.
            LogSink = console == null ? null : e => console.WriteLine($"[{e.Level.ToString().ToLowerInvariant()}] {e.Message}"),
        });

        if (options.Autoplay)
        {
            Runtime.Input.Source = GameContent.Autoplay(Runtime, input, options.Seed ?? 1);
        }

        GameContent.Register(Runtime);

        // A window keeps drawing its loading screen until the scene behind it is built; headless games and
        // replays wait for the build at the end of the countdown, so they play the same however fast it is.
        Runtime.Scenes.WaitForBuilds = options.Headless || replay != null;
        if (replay == null)
        {
            Runtime.Recorder = new ReplayRecorder();
            if (options.Autoplay)
            {
                Runtime.Recorder.HostFacts.Add(new KeyValuePair<string, float>(AutoplayFact, 1f));
            }

            Runtime.LoadNow(0);
            return;
        }

        // A replay file from a history's replays folder starts from that history as it was before its run, as a
        // watch does: the Runs panel then lists what the recorded player saw, and keys move over it as they did.
        replayHistory ??= HistoryBeside(options.ReplayFile, replay);
        if (replayHistory is { Folder: null })
        {
            Runtime.Services.Set(replayHistory);
        }

        Player = new ReplayPlayer(Runtime, replay);

        // Whatever brought the replay here (the command line, a watch), one of other rules is never played.
        string? refused = GameRules.Refusal(replay) != null ? GameRules.WatchRefusal(replay.Rules) : null;
        if (refused != null || !Player.Begin(out refused))
        {
            ReplayRefused = refused;
            StartError = $"the replay '{options.ReplayFile}' is not played: {refused}";
            Runtime.App.Quit();
        }
    }

    public LaunchOptions Options { get; }

    /// <summary>The replay being played, or null in an ordinary game.</summary>
    public ReplayPlayer? Player { get; }

    /// <summary>Frames of the replay run per frame of the host: 0 holds it, 2 plays it at double speed.</summary>
    public int ReplaySpeed { get; set; } = 1;

    /// <summary>
    /// While set, the frames of one host frame stop at the first after which it says no: the menu or the pause a
    /// replay goes through quickly ends in the frame it ended, and the run after it plays at its own speed.
    /// </summary>
    public Func<Runtime, bool>? SpeedHolds { get; set; }

    /// <summary>Why the replay is not played, in the replay player's words, or null.</summary>
    public string? ReplayRefused { get; }

    /// <summary>Why the session could not start (a replay this game cannot play), or null.</summary>
    public string? StartError { get; }

    public Runtime Runtime { get; }

    public RunReporter Reporter { get; } = new();

    public int FramesRun { get; private set; }

    /// <summary>Whether the frame budget of --frames is spent or the game asked to quit.</summary>
    public bool Finished => Runtime.App.QuitRequested || (Options.Frames is int n && FramesRun >= n) || (Player?.Done ?? false);

    public void Frame(float realDelta)
    {
        if (Player != null)
        {
            // The recorded frame times, whatever the host's own: the run plays out as it was.
            for (int i = 0; i < ReplaySpeed && !Finished; i++)
            {
                Runtime.Frame(Player.NextFrameTime);
                FramesRun++;
                Reporter.Observe(Runtime);
                if (SpeedHolds != null && !SpeedHolds(Runtime))
                {
                    break;
                }
            }

            return;
        }

        if (!Options.Headless)
        {
            // The window's frame times to a tenth of a millisecond: the replay's frame times then pack small.
            realDelta = MathF.Round(realDelta * FrameTimeSteps) / FrameTimeSteps;
        }

        Runtime.Frame(realDelta);
        FramesRun++;
        Reporter.Observe(Runtime);
    }

    /// <summary>
    /// End of the session: waits for the preference writer to put the newest values on the disk (a bounded
    /// wait) and writes the report if one was asked for. Returns false if a file could not be written.
    /// </summary>
    public bool Finish(TextWriter errors)
    {
        bool ok = true;
        if (StartError != null)
        {
            errors.WriteLine($"farlane: {StartError}");
            ok = false;
        }

        // Quitting ends the run as leaving it does: its coins are credited and it is kept, before the last save.
        Farlane.Content.Scenes.GameScene.EndRun(Runtime);
        RunHistoryKeeper.EndRun(Runtime);

        // The history's writes and the preferences' last save share one bounded wait for the disk.
        long deadline = Environment.TickCount64 + (long)PreferenceStore.ExitWait.TotalMilliseconds;
        RunHistoryStore history = RunHistoryStore.For(Runtime);
        switch (history.Flush(PreferenceStore.ExitWait))
        {
            case FlushResult.Failed:
                errors.WriteLine($"farlane: the run history could not be saved: {history.LastError}");
                ok = false;
                break;
            case FlushResult.TimedOut:
                errors.WriteLine($"farlane: the disk did not finish saving the run history to {history.FilePath} within {PreferenceStore.ExitWait.TotalSeconds:0} s; the file keeps the last state that was saved");
                ok = false;
                break;
        }

        PreferenceStore prefs = Runtime.Prefs;
        switch (prefs.Flush(TimeSpan.FromMilliseconds(Math.Max(0, deadline - Environment.TickCount64))))
        {
            case FlushResult.Failed:
                errors.WriteLine($"farlane: could not save the preferences to {prefs.FilePath}: {prefs.LastSaveError}; the file keeps the last state that was saved");
                ok = false;
                break;
            case FlushResult.TimedOut:
                errors.WriteLine($"farlane: the disk did not finish saving the preferences to {prefs.FilePath} within {PreferenceStore.ExitWait.TotalSeconds:0} s; the file keeps the last state that was saved");
                ok = false;
                break;
        }

        if (Options.Report != null)
        {
            // Checked again: what stands at the path may have changed during the run.
            string? refused = PathCheck.OutputFile("--report", Options.Report, Options.Report);
            if (refused != null)
            {
                errors.WriteLine($"farlane: the report was not written: {refused}");
                ok = false;
            }
            else
            {
                try
                {
                    RunReport report = Reporter.Build(Runtime, FramesRun);
                    report.Replay = Player == null ? null : CheckReplay(Player);
                    ReportWriter.Write(report, Options.Report);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    errors.WriteLine($"farlane: could not write the report '{Options.Report}': {e.Message}");
                    ok = false;
                }
            }
        }

        return ok;
    }

    /// <summary>For a replay file in a "replays" folder beside a run history: that history before the replay's run, read only; else null.</summary>
    private static RunHistoryStore? HistoryBeside(string? replayFile, Replay replay)
    {
        string? folder = replayFile == null || !File.Exists(replayFile) ? null : Path.GetDirectoryName(Path.GetFullPath(replayFile));
        if (folder == null || Path.GetFileName(folder) != RunHistoryStore.ReplayFolderName || replay.Fact(RunHistoryKeeper.RunFact) is not float run)
        {
            return null;
        }

        string? history = Path.GetDirectoryName(folder);
        return history == null ? null : RunHistoryStore.ReadOnly(history)?.AsItWasBefore((long)run);
    }

    /// <summary>The replay's recorded figures next to the ones this session's run reached.</summary>
    internal ReplayCheck CheckReplay(ReplayPlayer player)
    {
        Replay r = player.Replay;
        RunRecord? run = RunHistoryStore.For(Runtime).Last;
        return new ReplayCheck
        {
            FramesRecorded = r.FrameCount,
            FramesPlayed = player.FramesPlayed,
            Damaged = player.Damaged,
            RecordedDistance = r.Fact(RunHistoryKeeper.DistanceFact),
            RecordedScore = r.Fact(RunHistoryKeeper.ScoreFact),
            RecordedCoins = r.Fact(RunHistoryKeeper.CoinsFact),
            ReplayedDistance = run?.Distance,
            ReplayedScore = run?.Score,
            ReplayedCoins = run?.Coins,
        };
    }
}
