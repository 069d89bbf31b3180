namespace Farlane.Game.World;

/// <summary>
/// Which of the track stream's worlds the runner is in, as the picture shows it: the world whose road the runner
/// is on, and the worlds' names. The missions and the HUD's world banner read it; the scene's atmosphere keeps it.
/// </summary>
public interface IRunnerWorld
{
    /// <summary>The world whose road the runner is on (its index in the track stream's worlds).</summary>
    int World { get; }

    /// <summary>How many worlds have a name.</summary>
    int WorldCount { get; }

    /// <summary>The name of world <paramref name="world"/> ("Snowfield").</summary>
    string WorldName(int world);
}
