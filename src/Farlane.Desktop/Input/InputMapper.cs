using Farlane.Engine;

namespace Farlane.Desktop.Input;

/// <summary>
/// Turns the desktop's devices into what the game reads on a phone: keys (the keyboard through the player's
/// key bindings, and the gamepad's
/// D-pad and left stick as the arrow keys, B as the back key Escape, Start and A as themselves), the left
/// mouse button as a finger on the touch screen, and a tilt from A/D, the mouse's horizontal position or the
/// pad's left stick, whichever the player touched last. It also tells which device the player used last (a key, a click or
/// a moved mouse against a gamepad button or a tilted stick), for prompts that name that device's keys.
/// </summary>
public sealed class InputMapper
{
    private const float StickOn = 0.6f;
    private const float StickOff = 0.35f;
    private const float MouseMoveForTilt = 3f;

    /// <summary>The keys that tilt the runner left and right.</summary>
    private const Key TiltLeft = Key.A;
    private const Key TiltRight = Key.D;

    private readonly bool[] _prevHeld = new bool[RawInput.KeyCount];
    private readonly bool[] _padHeld = new bool[RawInput.KeyCount];
    private readonly bool[] _prevPadHeld = new bool[RawInput.KeyCount];
    private readonly bool[] _boundHeld = new bool[RawInput.KeyCount];
    private readonly bool[] _boundPressed = new bool[RawInput.KeyCount];
    private bool _stickLeft;
    private bool _stickRight;
    private bool _stickUp;
    private bool _stickDown;
    private bool _fingerDown;
    private bool _endPending;
    private Vec2 _lastFinger;
    private Vec2? _lastMouse;
    private Vec2? _lastPointer;
    private bool _padPressed;
    private TiltSource _tilt = TiltSource.None;

    private enum TiltSource
    {
        None,
        Keys,
        Mouse,
        Stick,
    }

    public void Map(RawInput raw, InputSnapshot into)
    {
        MapKeys(raw, into);
        MapPointer(raw, into);
        MapTilt(raw, into);
        MapDevice(raw, into);
    }

    private void MapDevice(RawInput raw, InputSnapshot into)
    {
        bool pointerMoved = _lastPointer is Vec2 last && Vec2.Distance(last, raw.Mouse) >= MouseMoveForTilt;
        if (_lastPointer == null || pointerMoved)
        {
            _lastPointer = raw.Mouse;
        }

        bool keyboard = pointerMoved || raw.MousePressed;
        for (int k = 1; k < RawInput.KeyCount && !keyboard; k++)
        {
            keyboard = raw.KeyPressed[k];
        }

        // Both in one frame: the keyboard wins; a pad button counts when it goes down, not while it is held.
        if (keyboard)
        {
            into.LastDevice = InputDevice.Keyboard;
        }
        else if (_padPressed)
        {
            into.LastDevice = InputDevice.Gamepad;
        }
    }

    private void MapKeys(RawInput raw, InputSnapshot into)
    {
        Vec2 s = raw.Stick;
        _stickLeft = s.X < (_stickLeft ? -StickOff : -StickOn);
        _stickRight = s.X > (_stickRight ? StickOff : StickOn);
        _stickUp = s.Y < (_stickUp ? -StickOff : -StickOn);
        _stickDown = s.Y > (_stickDown ? StickOff : StickOn);
        Array.Clear(_padHeld);
        _padHeld[(int)Key.UpArrow] = raw.PadUp || _stickUp;
        _padHeld[(int)Key.DownArrow] = raw.PadDown || _stickDown;
        _padHeld[(int)Key.LeftArrow] = raw.PadLeft || _stickLeft;
        _padHeld[(int)Key.RightArrow] = raw.PadRight || _stickRight;
        _padHeld[(int)Key.PadStart] = raw.PadStart;
        _padHeld[(int)Key.PadA] = raw.PadA;
        _padHeld[(int)Key.PadB] = raw.PadB;

        // The gamepad's B and its back button are the back key, as Escape is.
        _padHeld[(int)Key.Escape] = raw.PadB || raw.PadBack;

        _padPressed = false;

        // Alt+Enter is the window's fullscreen switch: that Enter is no press of the game's (it would press
        // the focused button, such as "Quit" on the quit panel).
        if (raw.KeyHeld[(int)Key.LeftAlt] || raw.KeyHeld[(int)Key.RightAlt])
        {
            raw.KeyHeld[(int)Key.Enter] = false;
            raw.KeyPressed[(int)Key.Enter] = false;
        }

        // The keyboard goes through the player's bindings; the gamepad keeps its own layout. While the runner
        // steers by tilt, the tilt keys are left out of them (and read as they are by the tilt).
        if (into.Bindings.TiltSteering)
        {
            ApplyWithoutTiltKeys(raw, into.Bindings);
        }
        else
        {
            into.Bindings.Apply(raw.KeyHeld, raw.KeyPressed, _boundHeld, _boundPressed);
        }

        // The menus move by the arrow keys as they are, whatever the player bound them to; not while the
        // controls screen waits for a key, when no key may move anything.
        if (!into.Bindings.Capturing)
        {
            MenuMove(raw, into.Bindings, Key.UpArrow, Key.MenuUp);
            MenuMove(raw, into.Bindings, Key.DownArrow, Key.MenuDown);
            MenuMove(raw, into.Bindings, Key.LeftArrow, Key.MenuLeft);
            MenuMove(raw, into.Bindings, Key.RightArrow, Key.MenuRight);
        }

        into.KeyboardKeyDown = FirstPressed(raw);
        for (int k = 1; k < RawInput.KeyCount; k++)
        {
            bool padEdge = _padHeld[k] && !_prevPadHeld[k];
            _padPressed |= padEdge;
            bool held = _boundHeld[k] || _padHeld[k];
            bool down = _boundPressed[k] || padEdge;
            var key = (Key)k;
            if (down)
            {
                into.Press(key);
            }
            else if (!held && _prevHeld[k])
            {
                into.Release(key);
            }

            // A tap that went down and up within one frame still counts as held in that frame; it comes up in the next.
            into.SetHeld(key, held || down);
            _prevHeld[k] = held || down;
            _prevPadHeld[k] = _padHeld[k];
        }
    }

    private void ApplyWithoutTiltKeys(RawInput raw, KeyBindings bindings)
    {
        bool aHeld = raw.KeyHeld[(int)TiltLeft], aPressed = raw.KeyPressed[(int)TiltLeft];
        bool dHeld = raw.KeyHeld[(int)TiltRight], dPressed = raw.KeyPressed[(int)TiltRight];
        raw.KeyHeld[(int)TiltLeft] = raw.KeyPressed[(int)TiltLeft] = false;
        raw.KeyHeld[(int)TiltRight] = raw.KeyPressed[(int)TiltRight] = false;
        bindings.Apply(raw.KeyHeld, raw.KeyPressed, _boundHeld, _boundPressed);
        (raw.KeyHeld[(int)TiltLeft], raw.KeyPressed[(int)TiltLeft]) = (aHeld, aPressed);
        (raw.KeyHeld[(int)TiltRight], raw.KeyPressed[(int)TiltRight]) = (dHeld, dPressed);
    }

    private void MenuMove(RawInput raw, KeyBindings bindings, Key arrow, Key move)
    {
        // An arrow bound to confirm or back is that key on the menus too: as a move as well, one press moved
        // the focus and pressed the button it came to in the same frame.
        if (BoundTo(bindings, arrow) is Key.Enter or Key.Escape)
        {
            return;
        }

        _boundHeld[(int)move] = raw.KeyHeld[(int)arrow];
        _boundPressed[(int)move] = raw.KeyPressed[(int)arrow];
    }

    /// <summary>The key the game reads for a keyboard key that sits in a slot, or none.</summary>
    private static Key BoundTo(KeyBindings bindings, Key keyboardKey)
    {
        for (int a = 0; a < bindings.Count; a++)
        {
            for (int s = 0; s < KeyBindings.SlotsPerAction; s++)
            {
                if (bindings.Get(a, s) == keyboardKey)
                {
                    return bindings.Action(a);
                }
            }
        }

        return Key.None;
    }

    private static Key FirstPressed(RawInput raw)
    {
        for (int k = 1; k < RawInput.KeyCount; k++)
        {
            if (raw.KeyPressed[k])
            {
                return (Key)k;
            }
        }

        return Key.None;
    }

    private void MapPointer(RawInput raw, InputSnapshot into)
    {
        Vec2 mouse = raw.Mouse;
        into.Pointer = mouse;
        into.PointerDown = raw.MouseHeld;
        into.PointerPressed = raw.MousePressed;
        into.PointerReleased = raw.MouseReleased;

        // Touches count from the bottom left, as on a phone.
        var finger = new Vec2(mouse.X, raw.Screen.Y - mouse.Y);
        if (_endPending)
        {
            into.Touches.Add(new Touch(0, TouchPhase.Ended, _lastFinger));
            _endPending = false;
            _fingerDown = false;
        }

        if (raw.MousePressed)
        {
            into.Touches.Add(new Touch(0, TouchPhase.Began, finger));
            _fingerDown = true;
            if (raw.MouseReleased || !raw.MouseHeld)
            {
                _endPending = true;
            }
        }
        else if (_fingerDown && (raw.MouseReleased || !raw.MouseHeld))
        {
            into.Touches.Add(new Touch(0, TouchPhase.Ended, finger));
            _fingerDown = false;
        }
        else if (_fingerDown)
        {
            into.Touches.Add(new Touch(0, finger == _lastFinger ? TouchPhase.Stationary : TouchPhase.Moved, finger));
        }

        _lastFinger = finger;
    }

    private void MapTilt(RawInput raw, InputSnapshot into)
    {
        // A tap shorter than a frame tilts for the frame it is read in, as it is held in that frame.
        bool a = raw.KeyHeld[(int)TiltLeft] || raw.KeyPressed[(int)TiltLeft];
        bool d = raw.KeyHeld[(int)TiltRight] || raw.KeyPressed[(int)TiltRight];
        if (raw.KeyPressed[(int)TiltLeft] || raw.KeyPressed[(int)TiltRight])
        {
            _tilt = TiltSource.Keys;
        }
        else if (_lastMouse is Vec2 last && Vec2.Distance(last, raw.Mouse) >= MouseMoveForTilt)
        {
            _tilt = TiltSource.Mouse;
        }
        else if (MathF.Abs(raw.Stick.X) > StickOff)
        {
            _tilt = TiltSource.Stick;
        }

        // While the keys steer, the mouse must move a few pixels away from where it rested to take over.
        if (_lastMouse == null || _tilt == TiltSource.Mouse)
        {
            _lastMouse = raw.Mouse;
        }

        float x = _tilt switch
        {
            TiltSource.Keys => (d ? 1f : 0f) - (a ? 1f : 0f),
            TiltSource.Mouse when raw.Screen.X > 0f => Math.Clamp(raw.Mouse.X / raw.Screen.X * 2f - 1f, -1f, 1f),
            TiltSource.Stick => Math.Clamp(raw.Stick.X, -1f, 1f),
            _ => 0f,
        };
        into.Acceleration = new Vec3(x, 0f, 0f);
    }
}
