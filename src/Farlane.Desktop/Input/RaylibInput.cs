using Farlane.Engine;
using Farlane.Game.Controls;
using Raylib_cs;

namespace Farlane.Desktop.Input;

/// <summary>
/// Reads keyboard, mouse and the first gamepad from raylib each frame. Taps shorter than a frame count
/// too: raylib keeps each key's and button's state at the end of its poll, so a press released before the
/// next frame leaves no pressed edge; its queue of pressed keys (<see cref="KeyTaps"/>) and the display's
/// count of button presses (<see cref="DisplayButtonPresses"/>) still have it.
/// </summary>
public sealed class RaylibInput : IInputSource, IReservesKeys, IDisposable
{
    /// <summary>Each engine key and the one or two raylib keys that are it (the keypad's Enter and digits too).</summary>
    internal static readonly (Key Key, KeyboardKey A, KeyboardKey B)[] Keys =
    {
        (Key.UpArrow, KeyboardKey.Up, KeyboardKey.Null),
        (Key.DownArrow, KeyboardKey.Down, KeyboardKey.Null),
        (Key.LeftArrow, KeyboardKey.Left, KeyboardKey.Null),
        (Key.RightArrow, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
        (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
        (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.E, KeyboardKey.E, KeyboardKey.Null),
        (Key.F, KeyboardKey.F, KeyboardKey.Null),
        (Key.M, KeyboardKey.M, KeyboardKey.Null),
        (Key.P, KeyboardKey.P, KeyboardKey.Null),
        (Key.Q, KeyboardKey.Q, KeyboardKey.Null),
        (Key.R, KeyboardKey.R, KeyboardKey.Null),
        (Key.S, KeyboardKey.S, KeyboardKey.Null),
        (Key.W, KeyboardKey.W, KeyboardKey.Null),
        (Key.F1, KeyboardKey.F1, KeyboardKey.Null),
        (Key.F11, KeyboardKey.F11, KeyboardKey.Null),
        (Key.LeftAlt, KeyboardKey.LeftAlt, KeyboardKey.Null),
        (Key.RightAlt, KeyboardKey.RightAlt, KeyboardKey.Null),
        (Key.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null),
        (Key.B, KeyboardKey.B, KeyboardKey.Null),
        (Key.C, KeyboardKey.C, KeyboardKey.Null),
        (Key.G, KeyboardKey.G, KeyboardKey.Null),
        (Key.H, KeyboardKey.H, KeyboardKey.Null),
        (Key.I, KeyboardKey.I, KeyboardKey.Null),
        (Key.J, KeyboardKey.J, KeyboardKey.Null),
        (Key.K, KeyboardKey.K, KeyboardKey.Null),
        (Key.L, KeyboardKey.L, KeyboardKey.Null),
        (Key.N, KeyboardKey.N, KeyboardKey.Null),
        (Key.O, KeyboardKey.O, KeyboardKey.Null),
        (Key.T, KeyboardKey.T, KeyboardKey.Null),
        (Key.U, KeyboardKey.U, KeyboardKey.Null),
        (Key.V, KeyboardKey.V, KeyboardKey.Null),
        (Key.X, KeyboardKey.X, KeyboardKey.Null),
        (Key.Y, KeyboardKey.Y, KeyboardKey.Null),
        (Key.Z, KeyboardKey.Z, KeyboardKey.Null),
        (Key.Digit0, KeyboardKey.Zero, KeyboardKey.Kp0),
        (Key.Digit1, KeyboardKey.One, KeyboardKey.Kp1),
        (Key.Digit2, KeyboardKey.Two, KeyboardKey.Kp2),
        (Key.Digit3, KeyboardKey.Three, KeyboardKey.Kp3),
        (Key.Digit4, KeyboardKey.Four, KeyboardKey.Kp4),
        (Key.Digit5, KeyboardKey.Five, KeyboardKey.Kp5),
        (Key.Digit6, KeyboardKey.Six, KeyboardKey.Kp6),
        (Key.Digit7, KeyboardKey.Seven, KeyboardKey.Kp7),
        (Key.Digit8, KeyboardKey.Eight, KeyboardKey.Kp8),
        (Key.Digit9, KeyboardKey.Nine, KeyboardKey.Kp9),
        (Key.RightShift, KeyboardKey.RightShift, KeyboardKey.Null),
        (Key.LeftControl, KeyboardKey.LeftControl, KeyboardKey.Null),
        (Key.RightControl, KeyboardKey.RightControl, KeyboardKey.Null),
        (Key.Comma, KeyboardKey.Comma, KeyboardKey.Null),
        (Key.Period, KeyboardKey.Period, KeyboardKey.Null),
        (Key.Slash, KeyboardKey.Slash, KeyboardKey.Null),
        (Key.Semicolon, KeyboardKey.Semicolon, KeyboardKey.Null),
        (Key.Apostrophe, KeyboardKey.Apostrophe, KeyboardKey.Null),
        (Key.Minus, KeyboardKey.Minus, KeyboardKey.Null),
        (Key.Equal, KeyboardKey.Equal, KeyboardKey.Null),
        (Key.LeftBracket, KeyboardKey.LeftBracket, KeyboardKey.Null),
        (Key.RightBracket, KeyboardKey.RightBracket, KeyboardKey.Null),
        (Key.Backslash, KeyboardKey.Backslash, KeyboardKey.Null),
        (Key.Grave, KeyboardKey.Grave, KeyboardKey.Null),
        (Key.Insert, KeyboardKey.Insert, KeyboardKey.Null),
        (Key.Delete, KeyboardKey.Delete, KeyboardKey.Null),
        (Key.Home, KeyboardKey.Home, KeyboardKey.Null),
        (Key.End, KeyboardKey.End, KeyboardKey.Null),
        (Key.PageUp, KeyboardKey.PageUp, KeyboardKey.Null),
        (Key.PageDown, KeyboardKey.PageDown, KeyboardKey.Null),
        (Key.F2, KeyboardKey.F2, KeyboardKey.Null),
        (Key.F3, KeyboardKey.F3, KeyboardKey.Null),
        (Key.F4, KeyboardKey.F4, KeyboardKey.Null),
        (Key.F5, KeyboardKey.F5, KeyboardKey.Null),
        (Key.F6, KeyboardKey.F6, KeyboardKey.Null),
        (Key.F7, KeyboardKey.F7, KeyboardKey.Null),
        (Key.F8, KeyboardKey.F8, KeyboardKey.Null),
        (Key.F9, KeyboardKey.F9, KeyboardKey.Null),
        (Key.F10, KeyboardKey.F10, KeyboardKey.Null),
        (Key.F12, KeyboardKey.F12, KeyboardKey.Null),
    };

    /// <summary>The first gamepad's buttons, as the action table names them.</summary>
    internal static readonly (PadInput Input, GamepadButton Button)[] PadButtons =
    {
        (PadInput.DpadUp, GamepadButton.LeftFaceUp),
        (PadInput.DpadDown, GamepadButton.LeftFaceDown),
        (PadInput.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadInput.DpadRight, GamepadButton.LeftFaceRight),
        (PadInput.Start, GamepadButton.MiddleRight),
        (PadInput.A, GamepadButton.RightFaceDown),
        (PadInput.B, GamepadButton.RightFaceRight),
        (PadInput.Back, GamepadButton.MiddleLeft),
    };

    private readonly RawInput _raw = new();
    private readonly InputMapper _mapper = new();
    private readonly MissedClicks _missedClicks = new();
    private readonly DisplayButtonPresses? _displayPresses;

    /// <param name="displayPresses">Counts the display's button presses; none (clicks shorter than a frame are lost) when null.</param>
    public RaylibInput(DisplayButtonPresses? displayPresses = null)
    {
        _displayPresses = displayPresses;
    }

    /// <summary>Clicks shorter than a frame that raylib missed and the display's count gave back.</summary>
    public int ClicksFoundShort => _missedClicks.Found;

    /// <summary>
    /// Changes what the devices said before it is mapped: the window tests hold a gamepad's buttons through
    /// it, which no display server can fake. Null in play.
    /// </summary>
    public Action<RawInput>? Override { get; set; }

    private bool _hadFocus = true;
    private bool _everFocused;

    public void Poll(InputSnapshot into, int frame)
    {
        KeyTaps.ReadUnlessTheHostDid();
        _raw.ClearKeys();
        foreach ((Key key, KeyboardKey a, KeyboardKey b) in Keys)
        {
            _raw.Key(key, Down(a) || Down(b), Pressed(a) || Pressed(b), Released(a) || Released(b));
        }

        _raw.Screen = new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _raw.Mouse = Raylib.GetMousePosition();
        _raw.MouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        _raw.MousePressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        _raw.MouseReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);

        // A run pauses when the window loses the focus: given to the game as input, so its replay pauses there too.
        bool focused = Raylib.IsWindowFocused();
        _raw.FocusLost = _hadFocus && !focused;
        _hadFocus = focused;
        // Away only after the window had the focus once: a window that never gets it (a display with no
        // window manager) is not one the player left.
        _everFocused |= focused;
        _raw.FocusAway = _everFocused && !focused;

        // The display counts presses anywhere on it: only those on the game's focused window are the game's.
        int presses = _displayPresses?.TakePresses() ?? 0;
        if (!focused || !Raylib.IsCursorOnScreen())
        {
            presses = 0;
        }

        if (_missedClicks.Frame(presses, _raw.MousePressed, _raw.MouseHeld))
        {
            _raw.MouseTapped();
        }

        const int pad = 0;
        if (Raylib.IsGamepadAvailable(pad))
        {
            _raw.Pad = PadInput.None;
            foreach ((PadInput input, GamepadButton button) in PadButtons)
            {
                _raw.Set(input, Raylib.IsGamepadButtonDown(pad, button));
            }

            _raw.Stick = new Vec2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        }
        else
        {
            _raw.Pad = PadInput.None;
            _raw.Stick = Vec2.Zero;
        }

        Override?.Invoke(_raw);
        _mapper.Map(_raw, into);
    }

    /// <summary>The window's own keys (<see cref="HostKeys"/>) are the host's, not the game's.</summary>
    public void ReserveKeys(KeyBindings bindings) => HostKeys.Reserve(bindings);

    /// <summary>The raylib key that is <paramref name="key"/> on the main keyboard, or none.</summary>
    internal static KeyboardKey KeyboardKeyOf(Key key)
    {
        foreach ((Key k, KeyboardKey a, KeyboardKey _) in Keys)
        {
            if (k == key)
            {
                return a;
            }
        }

        return KeyboardKey.Null;
    }

    public void Dispose() => _displayPresses?.Dispose();

    /// <summary>
    /// The Null test makes an empty second slot in the table count as up, without asking raylib
    /// about it.
    /// </summary>
    private static bool Down(KeyboardKey k) => k != KeyboardKey.Null && Raylib.IsKeyDown(k);

    // A key tapped between two frames went down too, though raylib's state shows it up.
    private static bool Pressed(KeyboardKey k) => KeyTaps.WentDown(k);

    private static bool Released(KeyboardKey k) => k != KeyboardKey.Null && Raylib.IsKeyReleased(k);
}
