using System.Globalization;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;
using Farlane.Game.Score;
using Farlane.Game.World;

namespace Farlane.Game.History;

/// <summary>
/// Keeps each finished run in the run history, with its replay. A run is the time from Play until the
/// scene is left (back to the menu, the reload after a death) or the game quits; revivals continue it and
/// are counted. The run is recorded once, when its scene goes, or by <see cref="EndRun"/> from the host's
/// quit path; a scene in which Play was never pressed records nothing. Per frame it only follows the run
/// state, and allocates nothing.
/// </summary>
public sealed class RunHistoryKeeper : Behaviour
{
    /// <summary>The figures a run's replay notes at its end, to check a replay against.</summary>
    public const string DistanceFact = "distance";
    public const string ScoreFact = "score";
    public const string CoinsFact = "coins";

    /// <summary>The run's number in the history, which a replay notes so that it can be watched with the history as it then was.</summary>
    public const string RunFact = "run";

    public PlayerControls? Runner;
    public PlayerScoreUGUI? ScoreKeeper;
    public WorldManager? Stream;

    private PlayerControls.GameState _lastState;
    private RunHistoryStore? _store;
    private bool _played;
    private bool _recorded;
    private int _revivals;

    public bool Played => _played;

    public int Revivals => _revivals;

    /// <summary>The quit path: records the current scene's run, if it has one that is not recorded yet. Call before the preferences are flushed.</summary>
    public static void EndRun(Runtime runtime) => runtime.Scene.FindComponent<RunHistoryKeeper>()?.FncRecordRun();

    protected override void Start()
    {
        SceneObject? player = Scene.FindWithTag(Tags.Player);
        Runner ??= player?.GetComponent<PlayerControls>();
        ScoreKeeper ??= player?.GetComponent<PlayerScoreUGUI>();
        Stream ??= Scene.FindWithTag(Tags.GameManager)?.GetComponent<WorldManager>();
        _lastState = Runner?.CurrentGameState ?? PlayerControls.GameState.Stopped;
    }

    protected override void LateUpdate()
    {
        // What the history's writer found since (a failed write) reaches the log and the Runs panel.
        _store ??= Runtime.Services.Get<RunHistoryStore>();
        _store?.Poll();
        if (Runner == null)
        {
            return;
        }

        PlayerControls.GameState state = Runner.CurrentGameState;
        if (state == PlayerControls.GameState.Playing)
        {
            if (_lastState == PlayerControls.GameState.Dead)
            {
                _revivals++;
            }

            _played = true;
        }

        _lastState = state;
    }

    /// <summary>Leaving the scene ends the run.</summary>
    protected override void OnDestroy() => FncRecordRun();

    /// <summary>Records the run once, with the replay of its scene when the game records one.</summary>
    public void FncRecordRun()
    {
        // A run that credits nothing (the menu's demo run) is no run of the player's.
        if (_recorded || !_played || ScoreKeeper?.CreditsRun == false)
        {
            return;
        }

        _recorded = true;
        var run = new RunRecord
        {
            When = Clock.UtcNow().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
            Distance = Finite(PlayerScoreUGUI.playerDistance(Runtime)),
            Score = Finite(ScoreKeeper?.playerScore() ?? 0f),
            Coins = Finite(ScoreKeeper?.playerCoin() ?? 0f),
            Seed = Runtime.SceneSeed,
            World = Stream?.currentWorld ?? 0,
            Revivals = _revivals,
            Rules = Runtime.GameRules,
            Daily = DailyRun.DayOf(Runtime.SceneArgument),
        };
        Replay? replay = Runtime.Recorder?.Take();
        if (replay != null)
        {
            replay.SetFact(DistanceFact, run.Distance);
            replay.SetFact(ScoreFact, run.Score);
            replay.SetFact(CoinsFact, run.Coins);
        }

        RunHistoryStore.For(Runtime).Record(run, replay);
    }

    private static float Finite(float f) => float.IsFinite(f) ? f : 0f;
}
