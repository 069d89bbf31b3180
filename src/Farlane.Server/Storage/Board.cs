namespace Farlane.Server.Storage;

/// <summary>The boards: each player's best accepted run of a day's daily run, or of all time by distance or by score.</summary>
public enum Board
{
    Daily,
    Distance,
    Score,
}
