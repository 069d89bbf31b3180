namespace Farlane.Game.History;

/// <summary>What a leaderboard of runs is sorted by.</summary>
public enum RunBoard
{
    Distance,
    Score,
}
