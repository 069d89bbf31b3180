namespace Farlane.Desktop.Host;

/// <summary>
/// How many frames a second the window draws. A run being played gets the game's own rate; when nothing on the
/// screen moves for the player (a pause card, the death screen, a demo behind the menu) half of it is plenty,
/// and a window without the focus draws only enough to notice it coming back. A replay being watched plays at the
/// full rate, since smooth motion is what the player watches it for.
/// </summary>
public static class FrameCap
{
    /// <summary>The rate while nothing moves for the player.</summary>
    public const int IdleFrameRate = 30;

    /// <summary>The rate of a window without the focus: its events are still read, a few times a second.</summary>
    public const int UnfocusedFrameRate = 5;

    /// <param name="target">The game's own rate (0: as fast as the machine draws).</param>
    /// <param name="idle">Whether the game says nothing on the screen asks for smooth motion.</param>
    /// <param name="focused">Whether the window has the focus.</param>
    /// <param name="replayPlaying">Whether a watched replay is playing (not paused, not at its end).</param>
    public static int For(int target, bool idle, bool focused, bool replayPlaying)
    {
        int full = Math.Max(0, target);
        int cap = !focused ? UnfocusedFrameRate : idle && !replayPlaying ? IdleFrameRate : full;
        // Never above the game's own rate when it asked for fewer.
        return full > 0 ? Math.Min(cap, full) : cap;
    }

    /// <summary>Whether the screen may sleep: the game allows it, or nothing on the screen moves for the player.</summary>
    public static bool SleepAllowed(bool gameAllows, bool idle, bool replayPlaying) => (gameAllows || idle) && !replayPlaying;
}
