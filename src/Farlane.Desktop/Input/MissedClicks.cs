namespace Farlane.Desktop.Input;

/// <summary>
/// Finds the clicks the window library misses. It keeps only each button's state at the end of its poll, so a
/// press and a release that both fall between two frames (a touchpad's tap sends them so) leave the button as
/// it was: no pressed edge, no click. The display's own count of button presses says a press happened; one
/// that the window library has not reported by the frame after was such a click, and that frame gets it.
/// </summary>
public sealed class MissedClicks
{
    // Presses the display counted minus those the window library reported. The two sources are polled at
    // different moments, so either may report a press one frame before the other.
    private int _balance;
    private bool _owedLastFrame;
    private bool _reportedAheadLastFrame;

    /// <summary>Clicks found so far.</summary>
    public int Found { get; private set; }

    /// <summary>
    /// Once a frame: the display's presses since the frame before, and whether the window library reported a
    /// press (an edge) or holds the button now. Whether this frame gets a click the window library missed.
    /// </summary>
    public bool Frame(int displayPresses, bool reportedPress, bool held)
    {
        // At most one press a frame: nobody clicks twice within one, and a display that reported a press
        // twice (once per device it passed through) must not make a click out of nothing.
        _balance += Math.Clamp(displayPresses, 0, 1) - (reportedPress ? 1 : 0);
        if (_balance < 0)
        {
            // The window library saw a press first; the display's count comes a frame later. A press the
            // display never counts (a device it does not report) is forgotten then.
            if (_reportedAheadLastFrame)
            {
                _balance = 0;
            }

            _reportedAheadLastFrame = _balance < 0;
            _owedLastFrame = false;
            return false;
        }

        _reportedAheadLastFrame = false;
        bool missed = _balance > 0 && _owedLastFrame && !reportedPress && !held;
        if (missed)
        {
            _balance--;
            Found++;
        }

        _owedLastFrame = _balance > 0;
        return missed;
    }
}
