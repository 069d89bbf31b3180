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

    // The rest of the keyboard, so a player can bind an action to any key. New keys go at the end:
    // saved key bindings hold these numbers.
    B,
    C,
    G,
    H,
    I,
    J,
    K,
    L,
    N,
    O,
    T,
    U,
    V,
    X,
    Y,
    Z,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    RightShift,
    LeftControl,
    RightControl,
    Comma,
    Period,
    Slash,
    Semicolon,
    Apostrophe,
    Minus,
    Equal,
    LeftBracket,
    RightBracket,
    Backslash,
    Grave,
    Insert,
    Delete,
    Home,
    End,
    PageUp,
    PageDown,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F12,

    /// <summary>
    /// The menus' own moves: the keyboard's arrow keys as they are, whatever actions they are bound to, so binding
    /// Jump to another key never takes the menus' Up away from the arrow. No slot can hold them.
    /// </summary>
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,

    /// <summary>
    /// No key: the window lost the focus in this frame. The host gives it as a key press, so the pause it brings is
    /// recorded with the run's input and a replay pauses where the run did. No slot can hold it.
    /// </summary>
    FocusLost,
}
