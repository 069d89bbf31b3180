namespace Farlane.Engine;

public enum ImageShape
{
    Rectangle,
    Rounded,
    Circle,
    /// <summary>A tick mark, for toggles and completed achievements.</summary>
    Check,
    /// <summary>A coin: a filled circle with a rim.</summary>
    Coin,
    /// <summary>A heart, for revivals.</summary>
    Heart,
    /// <summary>Two bars, for pause.</summary>
    Pause,
    /// <summary>A triangle pointing right, for play.</summary>
    Play,
}
