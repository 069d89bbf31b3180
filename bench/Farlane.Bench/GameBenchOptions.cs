namespace Farlane.Bench;

/// <summary>What the "game" benchmark plays and measures.</summary>
public sealed class GameBenchOptions
{
    /// <summary>Frames measured in the steady state and for each look-ahead.</summary>
    public int Frames { get; set; } = 3 * 3600;

    /// <summary>Seconds of real-time play before measuring, for the runtime to optimise the code.</summary>
    public double WarmUpSeconds { get; set; } = 25;

    public int Seed { get; set; } = 1;

    /// <summary>Scene reloads measured in the warm process.</summary>
    public int Reloads { get; set; } = 10;

    /// <summary>Lists the frames that allocate and names the types allocated (with the runtime's allocation ticks).</summary>
    public bool Where { get; set; }

    /// <summary>Runs first the throwaway copy of the game that the window's start runs (<c>GameRehearsal</c>).</summary>
    public bool Rehearsed { get; set; }
}
