using Farlane.Desktop.Host;

namespace Farlane.Desktop.Tests;

public class FrameCapTests
{
    [Theory]
    [InlineData(60, false, true, false, 60)]   // a run played
    [InlineData(60, true, true, false, FrameCap.IdleFrameRate)]   // pause card, death screen, demo
    [InlineData(60, true, true, true, 60)]     // a watched replay playing through its own pause
    [InlineData(60, false, false, false, FrameCap.UnfocusedFrameRate)]
    [InlineData(60, true, false, true, FrameCap.UnfocusedFrameRate)]
    [InlineData(0, false, true, false, 0)]     // no cap asked for
    [InlineData(0, true, true, false, FrameCap.IdleFrameRate)]
    [InlineData(20, true, true, false, 20)]    // never above what the game asked for
    [InlineData(-5, false, true, false, 0)]
    public void TheWindowDrawsFewerFramesOnlyWhenNothingMovesForThePlayer(int target, bool idle, bool focused, bool replayPlaying, int expected) =>
        Assert.Equal(expected, FrameCap.For(target, idle, focused, replayPlaying));

    [Theory]
    [InlineData(false, false, false, false)]  // a run played keeps the screen awake
    [InlineData(false, true, false, true)]    // the pause card lets it sleep
    [InlineData(true, false, false, true)]
    [InlineData(true, true, true, false)]     // a replay playing keeps it awake
    public void TheScreenMaySleepWhenTheGameAllowsItOrNothingMoves(bool gameAllows, bool idle, bool replayPlaying, bool expected) =>
        Assert.Equal(expected, FrameCap.SleepAllowed(gameAllows, idle, replayPlaying));
}
