namespace Farlane.Game.Runner;

/// <summary>The swipe codes <see cref="PlayerControls.AndroidControls"/> reports for a frame.</summary>
public static class SwipeCode
{
    public const int None = 0;
    public const int Up = 1;
    public const int Down = 2;
    public const int Right = 3;
    public const int Left = 4;
}
