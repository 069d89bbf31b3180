namespace Farlane.Game.Common;

/// <summary>
/// The tags the game's behaviours find objects by and tell what they touched by. A tag is compared as written,
/// so every scene and every check names it through here.
/// </summary>
public static class Tags
{
    /// <summary>The runner, with its controller, score keeper and power-up keeper.</summary>
    public const string Player = "Player";

    /// <summary>The object with the track stream.</summary>
    public const string GameManager = "GameManager";

    /// <summary>The object with the shared obstacle pools.</summary>
    public const string PoolManager = "PoolManager";

    /// <summary>The object with the level maker and the level sequencer.</summary>
    public const string LevelMaker = "LevelMaker";

    /// <summary>An obstacle: touching it is fatal.</summary>
    public const string Hit = "Hit";

    /// <summary>A wall: close ahead of the runner it is fatal.</summary>
    public const string Wall = "Wall";

    public const string Coin = "Coin";

    public const string PowerUp = "PowerUp";

    /// <summary>The tag of an object given none (the engine's default).</summary>
    public const string Untagged = "Untagged";
}
