using Farlane.Bench.Quality;

namespace Farlane.Content.Tests;

/// <summary>The short soak: five minutes of game time with every kind of play (the hour is "soak" in the bench).</summary>
public class SoakTests
{
    /// <summary>How far the scene may grow past its size in the first minute: pools fill, then stop.</summary>
    private const double SizeGrowthLimit = 1.5;

    [Fact]
    public void Five_minutes_of_play_with_pauses_revivals_purchases_and_menu_returns_keep_every_check()
    {
        // A seed whose five minutes, on the road of rules 3, hold a death that is revived (two, and two returns through
        // the pause menu, so a small change to the play still leaves one).
        SoakReport r = Soak.Run(minutes: 5, seed: 6);

        Assert.True(r.Failures.Count == 0, r.ToString());
        Assert.Equal(5 * Soak.FramesPerMinute, r.Frames);
        Assert.True(r.Runs >= 2 && r.Revivals >= 1 && r.Purchases >= 1 && r.Pauses >= 1 && r.LeftThroughPause >= 1, r.ToString());
        Assert.True(r.SizeAfter <= r.SizeFirstMinute * SizeGrowthLimit, r.ToString());
    }
}
