using System.Globalization;
using System.Runtime.CompilerServices;

namespace Farlane.Engine.Tests;

public class ClockTests
{
    /// <summary>
    /// A system clock past 9999-12-31 gives the runtime a time it cannot write as a date (a five-digit
    /// year); the game's clock holds at the last moment instead, and leaves every real time alone.
    /// </summary>
    [Fact]
    public void AClockPastTheLastDateHoldsAtIt()
    {
        // What the runtime hands out for such a clock: the ticks past the largest, marked UTC.
        ulong data = (ulong)(DateTime.MaxValue.Ticks + TimeSpan.TicksPerDay) | (1UL << 62);
        DateTime beyond = Unsafe.As<ulong, DateTime>(ref data);
        Assert.StartsWith("10000-01-0", beyond.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture), StringComparison.Ordinal);

        Assert.Equal("9999-12-31T23:59:59Z", Clock.Within(beyond).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
        foreach (DateTime t in new[] { DateTime.MinValue, new DateTime(2027, 1, 3, 8, 0, 0, DateTimeKind.Utc), DateTime.MaxValue })
        {
            Assert.Equal(t, Clock.Within(t));
        }
    }
}
