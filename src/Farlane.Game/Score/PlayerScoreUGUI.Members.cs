namespace Farlane.Game.Score;

/// <summary>The run's score and coins as other behaviours read them.</summary>
public partial class PlayerScoreUGUI
{
    internal float CurrentPlayerCoin;

    /// <summary>Score of the current run.</summary>
    public float playerScore() => CurrentPlayerScore;

    /// <summary>Coins of the current run.</summary>
    public float playerCoin() => CurrentPlayerCoin;
}
