using Farlane.Engine;
using Farlane.Game.Runner;

namespace Farlane.Game.Score;

/// <summary>The run's score, coins and distance. Rides on the runner.</summary>
public partial class PlayerScoreUGUI : Behaviour
{
    private float CurrentPlayerScore;
    private SceneObject? player;
    private PlayerControls? pc;

    /// <summary>Distance of the current run, one value for the whole class (per game, so two games never share it).</summary>
    private float Distance
    {
        get => Holder().Value;
        set => Holder().Value = value;
    }

    /// <summary>Distance of the current run, shared by the whole class (per game).</summary>
    public static float playerDistance(Runtime runtime) => runtime.Shared.Get<RunDistance>()?.Value ?? 0f;

    /// <summary>Adds to the run's score (power-up bonuses).</summary>
    public void addScore(float value)
    {
        CurrentPlayerScore += value;
    }

    protected override void Start()
    {
        Distance = 0f;
        player = Scene.FindWithTag("Player");
        pc = player?.GetComponent<PlayerControls>();
        CurrentPlayerScore = 0f;
    }

    /// <summary>After every per-frame step: the distance grows by the runner's speed over the frame while the run is played.</summary>
    protected override void LateUpdate()
    {
        if (pc != null && pc.CurrentGameState == PlayerControls.GameState.Playing)
        {
            Distance += pc.speed * Time.DeltaTime;
        }
    }

    private RunDistance Holder()
    {
        RunDistance? d = Runtime.Shared.Get<RunDistance>();
        if (d == null)
        {
            d = new RunDistance();
            Runtime.Shared.Set(d);
        }

        return d;
    }

    /// <summary>Holder of the class-wide run distance.</summary>
    public sealed class RunDistance
    {
        public float Value;
    }
}
