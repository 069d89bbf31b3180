using Raylib_cs;

namespace Farlane.Desktop.Input;

/// <summary>
/// The keys that went down since raylib's last poll. Raylib keeps each key's state at the end of its poll,
/// so a key pressed and released between two frames has no pressed edge; its queue of pressed keys still
/// has it, until the next poll empties the queue. The queue is read once a frame, here, and every reader of
/// keys asks here: the game's input, the replay band's keys, the fullscreen switch.
/// </summary>
public static class KeyTaps
{
    /// <summary>Room for every raylib key code (the highest is below 400).</summary>
    private const int CodeRoom = 512;

    private static readonly bool[] Queued = new bool[CodeRoom];
    private static bool _readByHost;

    /// <summary>Reads this frame's queue. The window's loop calls it once a frame, before anything reads a key.</summary>
    public static void Read()
    {
        _readByHost = true;
        Drain();
    }

    /// <summary>
    /// The window that read the queue is closed: whatever steps the next window reads the queue itself until its
    /// loop calls <see cref="Read"/> (a window test stepping its game after another test's window ran its loop
    /// would otherwise never read it, and every tap would be lost).
    /// </summary>
    public static void WindowClosed() => _readByHost = false;

    /// <summary>For input read outside the window's loop (the window tests step the game themselves): reads the queue then.</summary>
    internal static void ReadUnlessTheHostDid()
    {
        if (!_readByHost)
        {
            Drain();
        }
    }

    /// <summary>Whether <paramref name="key"/> went down since the last frame: its pressed edge, or a tap already released.</summary>
    public static bool WentDown(KeyboardKey key) =>
        key != KeyboardKey.Null && (Raylib.IsKeyPressed(key) || ((int)key is >= 0 and < CodeRoom && Queued[(int)key]));

    private static void Drain()
    {
        Array.Clear(Queued);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code is > 0 and < CodeRoom)
            {
                Queued[code] = true;
            }
        }
    }
}
