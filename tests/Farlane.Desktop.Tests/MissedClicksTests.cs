using Farlane.Desktop.Input;
using Farlane.Engine;

namespace Farlane.Desktop.Tests;

/// <summary>
/// Clicks shorter than a frame: the window library misses them, the display's count of presses has them.
/// Each frame below is "d" (the display counted a press), "r" (the window library reported a press), "h" (it
/// holds the button), or "-" (nothing); the clicks found are marked "C" in the expected frames.
/// </summary>
public class MissedClicksTests
{
    [Theory]
    [InlineData("d,-,-,-", "-,C,-,-")] // a tap the window library missed: one click, a frame later
    [InlineData("dr,h,h,-", "-,-,-,-")] // a click it saw, counted by both in the same frame
    [InlineData("d,rh,h,-", "-,-,-,-")] // the display counted it a frame earlier
    [InlineData("r,dh,h,-", "-,-,-,-")] // the display counted it a frame later
    [InlineData("r,-,-,d,-,-", "-,-,-,-,C,-")] // a press the display never counted is forgotten; a later tap still counts
    [InlineData("dd,-,-,-", "-,C,-,-")] // two presses counted in one frame: one click
    [InlineData("ddr,h,-,-", "-,-,-,-")] // a click counted twice by the display is one click
    [InlineData("d,rh,h,h,-,-", "-,-,-,-,-,-")] // a long press that began as the display counted it
    [InlineData("-,-,-", "-,-,-")]
    public void EachPressTheDisplayCountedIsAClickOnce(string frames, string expected)
    {
        var clicks = new MissedClicks();
        var found = new List<string>();
        foreach (string f in frames.Split(','))
        {
            int presses = f.Count(c => c == 'd');
            found.Add(clicks.Frame(presses, f.Contains('r'), f.Contains('h')) ? "C" : "-");
        }

        Assert.Equal(expected, string.Join(",", found));
        Assert.Equal(expected.Count(c => c == 'C'), clicks.Found);
    }

    [Fact]
    public void AKeyTappedBetweenTwoFramesGoesDownOnceIsHeldForThatFrameAndComesUpInTheNext()
    {
        var mapper = new InputMapper();
        var raw = new RawInput();
        var snap = new InputSnapshot();
        var seen = new List<string>();
        for (int frame = 0; frame < 4; frame++)
        {
            snap.Clear();
            raw.ClearKeys();
            raw.MousePressed = raw.MouseReleased = false;
            if (frame == 1)
            {
                // Down and up again before the frame: no held state, only the queue of pressed keys had it.
                raw.Key(Key.Enter, held: false, pressed: true, released: true);
                raw.MouseTapped();
            }

            mapper.Map(raw, snap);
            seen.Add($"{(snap.WentDown(Key.Enter) ? "D" : "")}{(snap.IsHeld(Key.Enter) ? "H" : "")}{(snap.WentUp(Key.Enter) ? "U" : "")}{(snap.PointerPressed && snap.PointerReleased ? "C" : "")}");
        }

        Assert.Equal(new[] { "", "DHC", "U", "" }, seen);
    }
}
