using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;
using Farlane.Game.Score;

namespace Farlane.Content;

/// <summary>
/// Watches a session frame by frame and makes its <see cref="RunReport"/>. It reads the run from the
/// scene: the runner by the tag "Player", and the scene's <see cref="IRunStats"/> where it has one.
/// </summary>
public class RunReporter
{
    private float _largest = float.NaN;
    private readonly List<RunSummary> _runs = new();
    private int _deaths;

    // The run going on: its runner (a new scene brings a new one; held weakly, so a scene torn down goes whole), the
    // state last seen and its figures.
    private readonly WeakReference<SceneObject?> _runRunner = new(null);
    private bool _hadRunner;
    private PlayerControls.GameState _lastState;
    private bool _runOpen;
    private float _runDistance;
    private int _runScore;
    private int _runCoins;

    /// <summary>Call after every frame.</summary>
    public virtual void Observe(Runtime runtime)
    {
        SceneObject? runner = runtime.Scene.FindWithTag(Tags.Player);
        bool same = _hadRunner ? _runRunner.TryGetTarget(out SceneObject? last) && last == runner : runner == null;
        if (!same)
        {
            CloseRun();
            _runRunner.SetTarget(runner);
            _hadRunner = runner != null;
            _lastState = PlayerControls.GameState.Stopped;
        }

        if (runner == null)
        {
            return;
        }

        WatchRun(runtime, runner);

        Vec3 p = runner.Position;
        float m = MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z)));
        if (float.IsNaN(_largest) || m > _largest)
        {
            _largest = m;
        }
    }

    public RunReport Build(Runtime runtime, int frames)
    {
        var report = new RunReport
        {
            Scene = runtime.Scene.Name,
            Frames = frames,
            LargestRunnerCoordinate = float.IsNaN(_largest) ? null : _largest,
        };
        ReadRun(runtime, report);
        report.Deaths = _deaths;
        report.Runs.AddRange(_runs);
        if (_runOpen)
        {
            report.Runs.Add(new RunSummary(_runDistance, _runScore, _runCoins));
        }

        foreach (LogEntry e in runtime.Log.Entries)
        {
            if (e.Level == LogLevel.Error)
            {
                report.Errors.Add(Describe(e));
            }
            else if (e.Level == LogLevel.Warning)
            {
                report.Warnings.Add(Describe(e));
            }
        }

        return report;
    }

    /// <summary>Counts a death as the runner falls, and keeps the run's figures while it goes on.</summary>
    private void WatchRun(Runtime runtime, SceneObject runner)
    {
        PlayerControls? controls = runner.GetComponent<PlayerControls>();
        PlayerScoreUGUI? keeper = runner.GetComponent<PlayerScoreUGUI>();
        if (controls == null || keeper == null || !keeper.CreditsRun)
        {
            // A demo behind the menu is no run of the player's.
            return;
        }

        PlayerControls.GameState state = controls.CurrentGameState;
        if (state == PlayerControls.GameState.Dead && _lastState != PlayerControls.GameState.Dead)
        {
            _deaths++;
        }

        _lastState = state;
        if (state != PlayerControls.GameState.Stopped)
        {
            _runOpen = true;
        }

        if (_runOpen)
        {
            _runDistance = PlayerScoreUGUI.playerDistance(runtime);
            _runScore = (int)keeper.playerScore();
            _runCoins = (int)keeper.playerCoin();
        }
    }

    private void CloseRun()
    {
        if (_runOpen)
        {
            _runs.Add(new RunSummary(_runDistance, _runScore, _runCoins));
            _runOpen = false;
        }
    }

    /// <summary>A message the log kept once for many repeats says how often it was written.</summary>
    private static string Describe(LogEntry e) => e.Count > 1 ? $"{e.Message} ({e.Count} times)" : e.Message;

    /// <summary>Fills the run's figures from the scene; the game scene's keepers take over as they appear.</summary>
    protected virtual void ReadRun(Runtime runtime, RunReport report)
    {
        Scene scene = runtime.Scene;
        IRunStats? stats = scene.FindComponent<IRunStats>();
        if (stats != null)
        {
            report.RunState = stats.RunState;
            report.RunDistance = stats.RunDistance;
            report.Score = stats.Score;
            report.Coins = stats.Coins;
            report.LiveTrackPieces = stats.LiveTrackPieces;
        }

        SceneObject? runner = scene.FindWithTag(Tags.Player);
        PlayerControls? controls = runner?.GetComponent<PlayerControls>();
        if (controls != null)
        {
            report.RunState = controls.CurrentGameState.ToString();
        }

        PlayerScoreUGUI? keeper = runner?.GetComponent<PlayerScoreUGUI>();
        if (keeper != null)
        {
            report.RunDistance = PlayerScoreUGUI.playerDistance(runtime);
            report.Score = (int)keeper.playerScore();
            report.Coins = (int)keeper.playerCoin();
        }
    }
}
