namespace Farlane.Engine;

/// <summary>The keys the game reads. Gamepads and swipes are mapped onto these by the hosts.</summary>
public enum Key
{
    None = 0,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
    Escape,
    Enter,
    Space,
    Tab,
    Backspace,
    A,
    D,
    E,
    F,
    M,
    P,
    Q,
    R,
    S,
    W,
    F1,
    F11,
    LeftAlt,
    RightAlt,
    LeftShift,
    /// <summary>A gamepad's start button: pauses.</summary>
    PadStart,
    /// <summary>A gamepad's south face button: presses the focused button.</summary>
    PadA,
    /// <summary>A gamepad's east face button: back.</summary>
    PadB,
}
