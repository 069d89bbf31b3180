using Farlane.Engine;
using Raylib_cs;

namespace Farlane.Desktop.Input;

/// <summary>Reads keyboard, mouse and the first gamepad from raylib each frame.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey A, KeyboardKey B)[] Keys =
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
    };

    private readonly RawInput _raw = new();
    private readonly InputMapper _mapper = new();

    /// <summary>
    /// Changes what the devices said before it is mapped: the window tests hold a gamepad's buttons through
    /// it, which no display server can fake. Null in play.
    /// </summary>
    public Action<RawInput>? Override { get; set; }

    public void Poll(InputSnapshot into, int frame)
    {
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

        const int pad = 0;
        if (Raylib.IsGamepadAvailable(pad))
        {
            _raw.PadUp = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp);
            _raw.PadDown = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown);
            _raw.PadLeft = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft);
            _raw.PadRight = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight);
            _raw.PadStart = Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight);
            _raw.PadA = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown);
            _raw.PadB = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight);
            _raw.PadBack = Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleLeft);
            _raw.Stick = new Vec2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        }
        else
        {
            _raw.PadUp = _raw.PadDown = _raw.PadLeft = _raw.PadRight = false;
            _raw.PadStart = _raw.PadA = _raw.PadB = _raw.PadBack = false;
            _raw.Stick = Vec2.Zero;
        }

        Override?.Invoke(_raw);
        _mapper.Map(_raw, into);
    }

    private static bool Down(KeyboardKey k) => k != KeyboardKey.Null && Raylib.IsKeyDown(k);

    private static bool Pressed(KeyboardKey k) => k != KeyboardKey.Null && Raylib.IsKeyPressed(k);

    private static bool Released(KeyboardKey k) => k != KeyboardKey.Null && Raylib.IsKeyReleased(k);
}
