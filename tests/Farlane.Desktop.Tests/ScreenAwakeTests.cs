using Farlane.Desktop;
using Farlane.Desktop.Window;

namespace Farlane.Desktop.Tests;

public class ScreenAwakeTests
{
    [Theory]
    // While sleep is not allowed the idle timer is reset at once, then once an interval.
    [InlineData(false, new[] { 0.0, 1.0, 19.9, 20.0, 39.0, 40.5 }, 3)]
    // While it is allowed nothing is touched: the desktop's own timer runs.
    [InlineData(true, new[] { 0.0, 20.0, 40.0, 60.0 }, 0)]
    public void TheIdleTimerIsResetOnlyWhileSleepIsNotAllowed(bool allowed, double[] seconds, int resets)
    {
        int calls = 0;
        using var awake = new ScreenAwake(() => calls++);
        foreach (double s in seconds)
        {
            awake.Update(allowed, TimeSpan.FromSeconds(s));
        }

        Assert.Equal(resets, calls);
        Assert.Equal(resets, awake.Resets);
    }

    [Fact]
    public void SleepAllowedForAWhileStartsTheCountAfresh()
    {
        int calls = 0;
        using var awake = new ScreenAwake(() => calls++);
        awake.Update(false, TimeSpan.FromSeconds(0));
        awake.Update(true, TimeSpan.FromSeconds(5));
        awake.Update(false, TimeSpan.FromSeconds(6));
        Assert.Equal(2, calls);
    }
}
