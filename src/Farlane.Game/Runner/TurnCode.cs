namespace Farlane.Game.Runner;

/// <summary>Which way a junction asks <see cref="PlayerControls.Rotate"/> to turn the runner.</summary>
public static class TurnCode
{
    public const int Left = -1;
    public const int Either = 0;
    public const int Right = 1;
}
