using Farlane.Bench.Quality;

namespace Farlane.Content.Tests;

/// <summary>The short soak: five minutes of game time with every kind of play (the hour is "soak" in the bench).</summary>
public class SoakTests
{
    /// <summary>How far the scene may grow past its size in the first minute: pools fill, then stop.</summary>
    private const double SizeGrowthLimit = 1.5;

    [Fact]
    public void FiveMinutesOfPlayWithPausesRevivalsPurchasesAndMenuReturnsKeepEveryCheck()
    {
        // A seed whose five minutes, on the road of rules 3 with the runner's keys read before the physics, hold a
        // death that is revived.
        SoakReport r = Soak.Run(minutes: 5, seed: 3);

        Assert.True(r.Failures.Count == 0, r.ToString());
        Assert.Equal(5 * Soak.FramesPerMinute, r.Frames);
        Assert.True(r.Runs >= 2 && r.Revivals >= 1 && r.Purchases >= 1 && r.Pauses >= 1 && r.LeftThroughPause >= 1, r.ToString());
        Assert.True(r.SizeAfter <= r.SizeFirstMinute * SizeGrowthLimit, r.ToString());
    }
}
