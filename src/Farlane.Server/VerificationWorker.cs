using Farlane.Engine;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;
using Farlane.Headless;
using Farlane.Server.Storage;

namespace Farlane.Server;

/// <summary>
/// Plays queued runs back, off the request path: each of the process's workers claims the oldest unclaimed
/// run, plays its replay headless within the time limit, and records the verdict. Workers of several
/// processes on one database share the queue. A claim left by a process that died runs out and is taken over.
/// </summary>
public sealed partial class VerificationWorker : BackgroundService
{
    private readonly IRunStore _store;
    private readonly ServerSettings _settings;
    private readonly QueueSignal _signal;
    private readonly TimeProvider _time;
    private readonly ILogger<VerificationWorker> _log;
    private readonly string _process = $"{Environment.MachineName}:{Environment.ProcessId}:{Guid.NewGuid():N}";

    public VerificationWorker(IRunStore store, ServerSettings settings, QueueSignal signal, TimeProvider time, ILogger<VerificationWorker> log)
    {
        _store = store;
        _settings = settings;
        _signal = signal;
        _time = time;
        _log = log;
    }

    /// <summary>Decides one replay: accepted when it plays to exactly what it claims (verified only, when the autopilot played), else refused.</summary>
    public static RunOutcome Decide(byte[] file, TimeSpan timeLimit, CancellationToken cancel)
    {
        Replay? replay = Replay.Parse(file, out string? error);
        if (replay == null)
        {
            return new RunOutcome(RunStatus.Refused, $"the replay {error}", null, null, null);
        }

        ReplayVerdict verdict = ReplayVerifier.Verify(replay, timeLimit, cancel);
        double? distance = verdict.Check?.ReplayedDistance;
        double? score = verdict.Check?.ReplayedScore;
        double? coins = verdict.Check?.ReplayedCoins;
        if (!verdict.Matches)
        {
            return new RunOutcome(RunStatus.Refused, verdict.Reason, distance, score, coins);
        }

        bool autoplay = replay.Fact(GameSession.AutoplayFact) is float a && a != 0f;
        return new RunOutcome(autoplay ? RunStatus.Verified : RunStatus.Accepted, autoplay ? "recorded with --autoplay: verified, never ranked" : null, distance, score, coins);
    }

    protected override Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var loops = new Task[Math.Max(0, _settings.Workers)];
        for (int i = 0; i < loops.Length; i++)
        {
            string worker = $"{_process}/{i}";
            loops[i] = Task.Run(() => LoopAsync(worker, stoppingToken), stoppingToken);
        }

        return Task.WhenAll(loops);
    }

    private async Task LoopAsync(string worker, CancellationToken stop)
    {
        TimeSpan idle = TimeSpan.FromSeconds(_settings.IdlePollSeconds);
        TimeSpan limit = TimeSpan.FromSeconds(_settings.VerifyTimeLimitSeconds);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                long now = _time.GetUtcNow().ToUnixTimeMilliseconds();
                QueuedRun? run = await _store.ClaimAsync(worker, now, now + (long)(_settings.ClaimSeconds * 1000), stop).ConfigureAwait(false);
                if (run == null)
                {
                    await _signal.WaitAsync(idle, stop).ConfigureAwait(false);
                    continue;
                }

                RunOutcome outcome;
                try
                {
                    outcome = Decide(run.Replay, limit, stop);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    LogPlaybackFailed(run.Id, e);
                    outcome = new RunOutcome(RunStatus.Refused, "the replay could not be played back", null, null, null);
                }

                await _store.CompleteAsync(run.Id, outcome, _time.GetUtcNow().ToUnixTimeMilliseconds(), stop).ConfigureAwait(false);
                LogDecided(run.Id, outcome.Status, outcome.Reason ?? "");
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
            {
                // The database is away for a moment: the claim runs out and the run is taken again later.
                LogStoreFailed(e);
                await Task.Delay(idle * 4, stop).ConfigureAwait(false);
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "run {Id}: {Status} {Reason}")]
    private partial void LogDecided(long id, string status, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "run {Id}: playing the replay back failed")]
    private partial void LogPlaybackFailed(long id, Exception e);

    [LoggerMessage(Level = LogLevel.Warning, Message = "the verification queue cannot be reached")]
    private partial void LogStoreFailed(Exception e);
}
