using Farlane.Engine;
using Farlane.Game.Controls;

namespace Farlane.Desktop.Input;

/// <summary>
/// Turns the desktop's devices into what the game reads on a phone: keys (the keyboard through the player's
/// key bindings, the gamepad's buttons and stick pushes through <see cref="ActionTable"/>'s pad inputs), the
/// left mouse button as a finger on the touch screen, and a tilt from the table's tilt keys, the mouse's
/// horizontal position or the pad's left stick, whichever the player touched last. It also tells which device the player used last (a key, a click or
/// a moved mouse against a gamepad button or a tilted stick), for prompts that name that device's keys.
/// </summary>
public sealed class InputMapper
{
    private const float StickOn = 0.6f;
    private const float StickOff = 0.35f;
    private const float MouseMoveForTilt = 3f;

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
            keyboard = raw.KeyPressed[k] && !into.Bindings.IsReserved((Key)k, raw.KeyHeld);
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
        KeyBindings bindings = into.Bindings;
        PadInput pad = raw.Pad | StickPushes(raw.Stick);
        Array.Clear(_padHeld);
        IReadOnlyList<GameAction> actions = ActionTable.All;
        for (int i = 0; i < actions.Count; i++)
        {
            GameAction action = actions[i];
            if ((action.Pad & pad) != 0)
            {
                _padHeld[(int)action.Key] = true;
            }
        }

        _padPressed = false;

        // The keyboard goes through the player's bindings, which give nothing for the keys the host keeps (the
        // window's fullscreen switch: that Alt+Enter's Enter would press the focused button, such as "Quit" on the
        // quit panel) and those the game holds back (the tilt keys while the runner steers by tilt, read as they
        // are by the tilt). The gamepad keeps its own layout.
        bindings.Apply(raw.KeyHeld, raw.KeyPressed, _boundHeld, _boundPressed);

        // The menus move by the arrow keys as they are, whatever the player bound them to; not while the
        // controls screen waits for a key, when no key may move anything.
        if (!bindings.Capturing)
        {
            MenuMove(raw, bindings, Key.UpArrow, Key.MenuUp);
            MenuMove(raw, bindings, Key.DownArrow, Key.MenuDown);
            MenuMove(raw, bindings, Key.LeftArrow, Key.MenuLeft);
            MenuMove(raw, bindings, Key.RightArrow, Key.MenuRight);
        }

        // The window's lost focus is a press of its own key, held for no frame, whatever the bindings.
        _boundHeld[(int)Key.FocusLost] = raw.FocusAway;
        _boundPressed[(int)Key.FocusLost] = raw.FocusLost;

        into.KeyboardKeyDown = FirstPressed(raw, bindings);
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

    /// <summary>The stick's pushes past the on mark, held until the stick comes back under the off mark.</summary>
    private PadInput StickPushes(Vec2 s)
    {
        _stickLeft = s.X < (_stickLeft ? -StickOff : -StickOn);
        _stickRight = s.X > (_stickRight ? StickOff : StickOn);
        _stickUp = s.Y < (_stickUp ? -StickOff : -StickOn);
        _stickDown = s.Y > (_stickDown ? StickOff : StickOn);
        return (_stickLeft ? PadInput.StickLeft : 0) | (_stickRight ? PadInput.StickRight : 0)
            | (_stickUp ? PadInput.StickUp : 0) | (_stickDown ? PadInput.StickDown : 0);
    }

    private void MenuMove(RawInput raw, KeyBindings bindings, Key arrow, Key move)
    {
        // An arrow bound to confirm or back is that key on the menus too: as a move as well, one press moved
        // the focus and pressed the button it came to in the same frame.
        Key bound = BoundTo(bindings, arrow);
        if (bound == ActionTable.Confirm.Key || bound == ActionTable.Back.Key)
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

    private static Key FirstPressed(RawInput raw, KeyBindings bindings)
    {
        for (int k = 1; k < RawInput.KeyCount; k++)
        {
            if (raw.KeyPressed[k] && !bindings.IsReserved((Key)k, raw.KeyHeld))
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
        float keys = 0f;
        bool keyPressed = false;
        // Indexed, not enumerated: an enumerator through the list's interface would be a garbage object a frame.
        IReadOnlyList<GameAction> tilting = ActionTable.Tilting;
        for (int i = 0; i < tilting.Count; i++)
        {
            GameAction action = tilting[i];
            int k = (int)action.TiltKey;
            keys += raw.KeyHeld[k] || raw.KeyPressed[k] ? action.TiltSign : 0f;
            keyPressed |= raw.KeyPressed[k];
        }

        if (keyPressed)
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
            TiltSource.Keys => keys,
            TiltSource.Mouse when raw.Screen.X > 0f => Math.Clamp(raw.Mouse.X / raw.Screen.X * 2f - 1f, -1f, 1f),
            TiltSource.Stick => Math.Clamp(raw.Stick.X, -1f, 1f),
            _ => 0f,
        };
        into.Acceleration = new Vec3(x, 0f, 0f);
    }
}
