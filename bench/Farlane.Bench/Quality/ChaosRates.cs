namespace Farlane.Bench.Quality;

/// <summary>Chances per frame of each kind of random input.</summary>
/// <param name="Key">A key tap.</param>
/// <param name="Swipe">A finger swipe across the screen.</param>
/// <param name="Click">A click on one of the buttons shown.</param>
public readonly record struct ChaosRates(double Key, double Swipe, double Click)
{
    /// <summary>The soak: now and then a lane change, jump, slide or pause among the autopilot's own keys.</summary>
    public static readonly ChaosRates Soak = new(1.0 / 90, 1.0 / 600, 0);

    /// <summary>The fuzz: something pressed every few frames.</summary>
    public static readonly ChaosRates Fuzz = new(1.0 / 6, 1.0 / 30, 1.0 / 20);
}
