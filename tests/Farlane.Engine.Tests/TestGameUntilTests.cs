/*
 * Checks the fixture's Until at both ends of its limit, counting frames on the runtime's own
 * clock. A limit of 1 s is 60 frames here.
 */
using Farlane.Testing;

namespace Farlane.Engine.Tests;

/// <summary>The shared fixture's wait: frames until a condition holds, or a failure that names what did not come.</summary>
public class TestGameUntilTests
{
    [Theory]
    [InlineData("holds already", 0, 0)]
    [InlineData("after some frames", 30, 30)]
    [InlineData("at the last frame of the limit", 60, 60)]
    public void ItRunsFramesUntilTheConditionHoldsAndSaysHowMany(string what, int at, int expected)
    {
        var f = new Fixture();
        int start = f.Runtime.Time.FrameCount;
        // With 0 the condition holds before any frame is run; with 60 it first holds after the
        // last allowed frame, which must still count as reached.
        Assert.True(expected == f.Until(() => f.Runtime.Time.FrameCount - start >= at, 1f, what), what);
        Assert.Equal(start + expected, f.Runtime.Time.FrameCount);
    }

    [Fact]
    public void AConditionThatDoesNotComeWithinTheLimitFailsNamingIt()
    {
        var f = new Fixture();
        NotReachedException e = Assert.Throws<NotReachedException>(() => f.Until(() => false, 0.5f, "the moon"));
        Assert.Equal("the moon: not within 0.5 s of game time (30 frames)", e.Message);
        // The wait gives up after exactly 0.5 * 60 = 30 frames, with none run beyond the limit.
        Assert.Equal(30, f.Runtime.Time.FrameCount);
    }
}
