using Farlane.Engine;

namespace Farlane.Game.Autoplay;

/// <summary>
/// Wraps the player's own input and notes whether a key, a click, a touch or a gamepad button (the hosts
/// map those onto keys) came this frame. The attract mode reads it: the demo's own presses come later in
/// the frame's input and are not seen here.
/// </summary>
public sealed class AttractInput : IInputSource
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    public AttractInput(IInputSource? inner) => Inner = inner;

    public IInputSource? Inner { get; }

    /// <summary>Whether the player pressed anything in the last frame polled.</summary>
    public bool Pressed { get; private set; }

    public void Poll(InputSnapshot into, int frame)
    {
        Inner?.Poll(into, frame);
        Pressed = into.PointerPressed || into.Touches.Count > 0 || AnyKeyDown(into);
    }

    private static bool AnyKeyDown(InputSnapshot into)
    {
        foreach (Key k in Keys)
        {
            if (k != Key.None && into.WentDown(k))
            {
                return true;
            }
        }

        return false;
    }
}
