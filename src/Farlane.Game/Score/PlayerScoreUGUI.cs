using Farlane.Engine;

namespace Farlane.Game.Score;

/// <summary>The run's score, coins and distance.</summary>
public partial class PlayerScoreUGUI : Behaviour
{
    /// <summary>Distance of the current run, shared by the whole class (per game).</summary>
    public static float playerDistance(Runtime runtime) => runtime.Shared.Get<RunDistance>()?.Value ?? 0f;

    /// <summary>Adds to the run's score (power-up bonuses).</summary>
    public void addScore(float value)
    {
        CurrentPlayerScore += value;
    }

    private float CurrentPlayerScore;

    /// <summary>Holder of the class-wide run distance.</summary>
    public sealed class RunDistance
    {
        public float Value;
    }
}
