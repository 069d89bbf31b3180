namespace Farlane.Game.Score;

/// <summary>What a mission asks for, in one run.</summary>
public enum MissionKind
{
    /// <summary>Take so many coins.</summary>
    Coins = 0,

    /// <summary>Jump so many barriers.</summary>
    Jumps = 1,

    /// <summary>Slide under so many bars.</summary>
    Slides = 2,

    /// <summary>Run so many units without a lane change.</summary>
    Straight = 3,

    /// <summary>Reach the world of this number (1 is the canyon, the second).</summary>
    World = 4,
}
