using Farlane.Desktop.Input;
using Farlane.Engine;
using Farlane.Game.Controls;
using Farlane.Testing;
using Raylib_cs;

namespace Farlane.Desktop.Tests;

public class InputMapperTests
{
    /// <summary>
    /// Kept over a test's frames because it remembers earlier input, such as a stick already pushed
    /// or a click whose end is still to be sent.
    /// </summary>
    private readonly InputMapper _mapper = new();
    /// <summary>
    /// At 1000 by 500 the centre is x = 500, and a touch's y is 500 minus the mouse's.
    /// </summary>
    private readonly RawInput _raw = new() { Screen = new Vec2(1000f, 500f) };
    private readonly InputSnapshot _snap = new();

    // The window's runtime starts with its own keys reserved, as the window's input source reserves them.
    public InputMapperTests() => HostKeys.Reserve(_snap.Bindings);

    /// <summary>
    /// Returns the same snapshot object each time, so assertions must come before the next call.
    /// Keys and the two mouse edges are dropped first; the mouse position, MouseHeld, the stick and
    /// the pad buttons stay as last set, so a test must let go of them itself.
    /// </summary>
    private InputSnapshot Frame(Action<RawInput>? set = null)
    {
        _snap.Clear();
        _raw.ClearKeys();
        _raw.MousePressed = false;
        _raw.MouseReleased = false;
        set?.Invoke(_raw);
        _mapper.Map(_raw, _snap);
        return _snap;
    }

    /// <summary>
    /// The window losing the focus is a press of its own key for one frame, whatever the player bound, and is never a
    /// key the controls screen can bind (nor one a player's saved table can hold).
    /// </summary>
    [Fact]
    public void ALostFocusIsAPressOfItsOwnKeyForOneFrameThatNoSlotHolds()
    {
        Frame(r => r.FocusLost = true);
        Assert.True(_snap.WentDown(Key.FocusLost));
        Assert.Equal(Key.None, _snap.KeyboardKeyDown);
        Frame(r => r.FocusLost = false);
        Assert.False(_snap.WentDown(Key.FocusLost));
        Assert.False(_snap.IsHeld(Key.FocusLost));

        // Held while the window is away, so a run that begins then is paused too.
        Frame(r => r.FocusAway = true);
        Assert.True(_snap.IsHeld(Key.FocusLost));
        Frame(r => r.FocusAway = false);
        Assert.False(_snap.IsHeld(Key.FocusLost));
        Assert.False(_snap.Bindings.IsBindable(Key.FocusLost));
        Assert.False(KeyBindings.IsKeyboardKey(Key.FocusLost));
    }

    [Fact]
    public void MouseDragIsATouchThatBeginsMovesRestsAndEndsWithOriginBottomLeft()
    {
        var phases = new List<(TouchPhase, Vec2)>();
        void Record(InputSnapshot s)
        {
            Assert.True(s.Touches.Count <= 1);
            foreach (Touch t in s.Touches)
            {
                phases.Add((t.Phase, t.Position));
            }
        }

        Record(Frame(r => (r.Mouse, r.MouseHeld, r.MousePressed) = (new Vec2(100f, 400f), true, true)));
        Assert.True(_snap.PointerPressed && _snap.PointerDown);
        Assert.Equal(new Vec2(100f, 400f), _snap.Pointer); // the interface keeps top-left
        Record(Frame(r => r.Mouse = new Vec2(300f, 380f)));
        Record(Frame());
        Record(Frame(r => (r.MouseHeld, r.MouseReleased) = (false, true)));
        Assert.True(_snap.PointerReleased);
        Record(Frame());

        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vec2(100f, 100f)),
            (TouchPhase.Moved, new Vec2(300f, 120f)),
            (TouchPhase.Stationary, new Vec2(300f, 120f)),
            (TouchPhase.Ended, new Vec2(300f, 120f)),
        }, phases);
    }

    [Theory]
    [InlineData(Key.LeftAlt, false)]
    [InlineData(Key.RightAlt, false)]
    [InlineData(Key.LeftShift, true)]
    [InlineData(Key.None, true)]
    public void EnterWithAltHeldSwitchesTheFullscreenAndPressesNothingInTheGame(Key modifier, bool pressed)
    {
        Frame(r =>
        {
            if (modifier != Key.None)
            {
                r.Key(modifier, held: true, pressed: true, released: false);
            }

            r.Key(Key.Enter, held: true, pressed: true, released: false);
        });
        Assert.Equal(pressed, _snap.WentDown(Key.Enter));
        Assert.Equal(pressed, _snap.IsHeld(Key.Enter));
    }

    [Fact]
    public void AClickWithinOneFrameStillBeginsAndThenEnds()
    {
        Frame(r => (r.Mouse, r.MouseHeld, r.MousePressed, r.MouseReleased) = (new Vec2(10f, 10f), false, true, true));
        Assert.Equal(TouchPhase.Began, Assert.Single(_snap.Touches).Phase);
        Frame();
        Assert.Equal(TouchPhase.Ended, Assert.Single(_snap.Touches).Phase);
        Frame();
        Assert.Empty(_snap.Touches);
    }

    [Fact]
    public void KeyboardKeysGoDownStayHeldAndComeUp()
    {
        Frame(r => r.Key(Key.LeftArrow, true, true, false));
        Assert.True(_snap.WentDown(Key.LeftArrow) && _snap.IsHeld(Key.LeftArrow));
        Frame(r => r.Key(Key.LeftArrow, true, false, false));
        Assert.False(_snap.WentDown(Key.LeftArrow));
        Assert.True(_snap.IsHeld(Key.LeftArrow));
        Frame(r => r.Key(Key.LeftArrow, false, false, true));
        Assert.True(_snap.WentUp(Key.LeftArrow));
        Assert.False(_snap.IsHeld(Key.LeftArrow));
    }

    [Fact]
    public void GamepadDpadAndStickPressTheArrowsOncePerPush()
    {
        Frame(r => r.PadLeft = true);
        Assert.True(_snap.WentDown(Key.LeftArrow));
        Frame();
        Assert.False(_snap.WentDown(Key.LeftArrow));
        _raw.PadLeft = false;
        Frame();
        Assert.True(_snap.WentUp(Key.LeftArrow));

        // The stick presses past 0.6 and must come back under 0.35 before it presses again.
        float[] stick = { 0.5f, 0.7f, 0.9f, 0.4f, 0.7f, 0.2f, 0.65f };
        bool[] expected = { false, true, false, false, false, false, true };
        for (int i = 0; i < stick.Length; i++)
        {
            float x = stick[i];
            Frame(r => r.Stick = new Vec2(x, 0f));
            Assert.Equal(expected[i], _snap.WentDown(Key.RightArrow));
        }

        _raw.Stick = Vec2.Zero;
        Frame(r => r.PadStart = true);
        Assert.True(_snap.WentDown(Key.PadStart));
        _raw.PadStart = false;
        Frame(r => r.Stick = new Vec2(0f, -0.9f));
        Assert.True(_snap.WentDown(Key.UpArrow));
    }

    [Fact]
    public void TiltFollowsWhicheverThePlayerUsedLast()
    {
        Frame(r => r.Mouse = new Vec2(500f, 250f));
        Assert.Equal(0f, _snap.Acceleration.X);

        Frame(r => r.Mouse = new Vec2(750f, 250f)); // the mouse moved: it steers
        Assert.Equal(0.5f, _snap.Acceleration.X, 4);

        Frame(r => r.Key(Key.A, true, true, false)); // a key pressed: keys steer
        Assert.Equal(-1f, _snap.Acceleration.X);
        Frame(r => r.Key(Key.D, true, true, false));
        Assert.Equal(1f, _snap.Acceleration.X);
        Frame();
        Assert.Equal(0f, _snap.Acceleration.X); // keys let go: level, though the mouse rests at the right

        Frame(r => r.Mouse = new Vec2(1000f, 250f));
        Assert.Equal(1f, _snap.Acceleration.X);
        Frame(r => r.Mouse = new Vec2(-50f, 250f)); // outside the window: clamped
        Assert.Equal(-1f, _snap.Acceleration.X);
    }

    /// <summary>Prompts follow the device used last: each row is one frame's input and the device it leaves.</summary>
    [Fact]
    public void TheLastDeviceIsTheOnePressedLastAndAHeldPadButtonDoesNotTakeItBack()
    {
        var rows = new (Action<RawInput> Set, InputDevice Expected)[]
        {
            (r => { }, InputDevice.Keyboard), // nothing used yet: the keyboard
            (r => r.PadA = true, InputDevice.Gamepad),
            (r => { }, InputDevice.Gamepad), // A still held, nothing else: stays
            (r => r.Key(Key.Enter, true, true, false), InputDevice.Keyboard),
            (r => { }, InputDevice.Keyboard), // A is still held: it went down before, so the keyboard keeps it
            (r => r.PadA = false, InputDevice.Keyboard),
            (r => r.Stick = new Vec2(0f, 0.9f), InputDevice.Gamepad),
            (r => r.Mouse = new Vec2(200f, 200f), InputDevice.Keyboard), // the mouse moved
            (r => { r.Stick = Vec2.Zero; r.PadBack = true; }, InputDevice.Gamepad),
            (r => r.MousePressed = true, InputDevice.Keyboard),
        };
        Frame(r => r.Mouse = new Vec2(100f, 100f));
        for (int i = 0; i < rows.Length; i++)
        {
            Frame(rows[i].Set);
            Assert.True(rows[i].Expected == _snap.LastDevice, $"row {i}: {_snap.LastDevice}");
        }
    }

    [Fact]
    public void ThePadsBackButtonIsTheBackKeyAsBIs()
    {
        Frame(r => r.PadBack = true);
        Assert.True(_snap.WentDown(Key.Escape));
        _raw.PadBack = false;
        Frame();
        Frame(r => r.PadB = true);
        Assert.True(_snap.WentDown(Key.Escape));
    }

    [Theory]
    [InlineData(Key.UpArrow, Key.UpArrow)]
    [InlineData(Key.W, Key.UpArrow)]
    [InlineData(Key.DownArrow, Key.DownArrow)]
    [InlineData(Key.S, Key.DownArrow)]
    [InlineData(Key.LeftArrow, Key.LeftArrow)]
    [InlineData(Key.A, Key.LeftArrow)]
    [InlineData(Key.RightArrow, Key.RightArrow)]
    [InlineData(Key.D, Key.RightArrow)]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.Escape, Key.Escape)]
    [InlineData(Key.Enter, Key.Enter)]
    [InlineData(Key.Space, Key.Enter)]
    public void ByDefaultTheArrowsAndWasdBothSteer(Key pressed, Key read)
    {
        ControlBindings.UseDefaults(_snap.Bindings);
        Frame(r => r.Key(pressed, true, true, false));
        Assert.True(_snap.WentDown(read) && _snap.IsHeld(read));
        Assert.Equal(pressed, _snap.KeyboardKeyDown);
    }

    /// <summary>A and D are Left's and Right's second keys and the tilt keys: while the runner steers by tilt they only tilt.</summary>
    [Theory]
    [InlineData(Key.A, Key.LeftArrow, -1f)]
    [InlineData(Key.D, Key.RightArrow, 1f)]
    public void WhileTheRunnerSteersByTiltTheTiltKeysTiltItAndPressNoLaneKey(Key pressed, Key lane, float tilt)
    {
        ControlBindings.UseDefaults(_snap.Bindings);
        ActionTable.SteerByTilt(_snap.Bindings, true);
        Frame(r => r.Key(pressed, true, true, false));
        Assert.Equal(tilt, _snap.Acceleration.X);
        Assert.False(_snap.WentDown(lane) || _snap.IsHeld(lane));
        Assert.Equal(pressed, _snap.KeyboardKeyDown);
        Assert.Equal(InputDevice.Keyboard, _snap.LastDevice);

        // The arrows still press their keys; and in the lanes A and D are lane keys again.
        Frame();
        Frame(r => r.Key(lane, true, true, false));
        Assert.True(_snap.WentDown(lane));
        Frame();
        ActionTable.SteerByTilt(_snap.Bindings, false);
        Frame(r => r.Key(pressed, true, true, false));
        Assert.True(_snap.WentDown(lane));
    }

    [Fact]
    public void ARebindMovesTheKeyboardOnlyAndTheGamepadKeepsItsLayout()
    {
        ControlBindings.UseDefaults(_snap.Bindings);
        int jump = _snap.Bindings.IndexOf(Key.UpArrow);
        _snap.Bindings.Bind(jump, 0, Key.J);

        Frame(r => r.Key(Key.J, true, true, false));
        Assert.True(_snap.WentDown(Key.UpArrow));
        Frame();
        Frame(r => r.Key(Key.UpArrow, true, true, false));
        Assert.False(_snap.WentDown(Key.UpArrow)); // J took the arrow's place, and the arrow binds nothing now
        Assert.True(_snap.WentDown(Key.MenuUp)); // but it still moves the menus' focus up
        Frame();
        Frame(r => r.PadUp = true);
        Assert.True(_snap.WentDown(Key.UpArrow));
        Frame(r => r.PadUp = false);

        // While the controls screen waits for a key, the keyboard moves nothing, but the key is reported.
        _snap.Bindings.Capturing = true;
        Frame(r => r.Key(Key.Enter, true, true, false));
        Assert.False(_snap.WentDown(Key.Enter));
        Frame();
        Frame(r => r.Key(Key.UpArrow, true, true, false));
        Assert.False(_snap.WentDown(Key.MenuUp));
        Frame();
        Frame(r => r.Key(Key.Enter, true, true, false));
        Assert.Equal(Key.Enter, _snap.KeyboardKeyDown);
    }

    /// <summary>
    /// An arrow key bound to Confirm or Back is that key on the menus, not also a move: one press moved the
    /// focus to the next button and pressed it (Down bound to Confirm, on the controls screen, left it).
    /// </summary>
    [Theory]
    [InlineData("Confirm", Key.DownArrow, Key.Enter, Key.MenuDown)]
    [InlineData("Confirm", Key.UpArrow, Key.Enter, Key.MenuUp)]
    [InlineData("Back", Key.LeftArrow, Key.Escape, Key.MenuLeft)]
    [InlineData("Back", Key.RightArrow, Key.Escape, Key.MenuRight)]
    public void AnArrowBoundToConfirmOrBackPressesItsKeyAndMovesNoFocus(string action, Key arrow, Key read, Key move)
    {
        ControlBindings.UseDefaults(_snap.Bindings);
        int a = Array.IndexOf(ControlBindings.Names, action);
        _snap.Bindings.Bind(a, 0, arrow);

        Frame(r => r.Key(arrow, true, true, false));
        Assert.True(_snap.WentDown(read));
        Assert.False(_snap.WentDown(move));
        Assert.False(_snap.IsHeld(move));

        // The other arrows still move the focus.
        Frame();
        Key other = arrow == Key.DownArrow ? Key.UpArrow : Key.DownArrow;
        Key otherMove = other == Key.DownArrow ? Key.MenuDown : Key.MenuUp;
        Frame(r => r.Key(other, true, true, false));
        Assert.True(_snap.WentDown(otherMove));
    }

    public static TheoryData<string> Actions => new(ActionTable.All.Select(a => a.Name));

    /// <summary>Each action's default keys and pad inputs press its key through the table, and no other pad input does.</summary>
    [Theory]
    [MemberData(nameof(Actions))]
    public void EachActionIsPressedByItsDefaultKeysAndItsPadInputsAndNoOtherPadInput(string name)
    {
        GameAction action = ActionTable.All.Single(a => a.Name == name);
        ControlBindings.UseDefaults(_snap.Bindings);
        foreach (Key k in new[] { action.First, action.Second }.Where(k => k != Key.None))
        {
            Frame(r => r.Key(k, true, true, false));
            Assert.True(_snap.WentDown(action.Key), $"{k} presses no {action.Key}");
            Frame();
        }

        foreach (PadInput input in Enum.GetValues<PadInput>().Where(p => p != PadInput.None))
        {
            Frame(r => Push(r, input, true));
            Assert.True(((action.Pad & input) != 0) == _snap.IsHeld(action.Key), $"{input} and {action.Key}");
            Frame(r => Push(r, input, false));
            Frame();
        }
    }

    private static void Push(RawInput raw, PadInput input, bool held)
    {
        raw.Stick = !held ? Vec2.Zero : input switch
        {
            PadInput.StickLeft => new Vec2(-0.9f, 0f),
            PadInput.StickRight => new Vec2(0.9f, 0f),
            PadInput.StickUp => new Vec2(0f, -0.9f),
            PadInput.StickDown => new Vec2(0f, 0.9f),
            _ => Vec2.Zero,
        };
        if (raw.Stick == Vec2.Zero)
        {
            raw.Set(input, held);
        }
    }

    /// <summary>Every keyboard key a slot can hold, the window's own keys and every pad button the table names are read from raylib.</summary>
    [Fact]
    public void EveryKeyAndPadButtonTheTableNamesIsReadFromRaylib()
    {
        foreach (Key k in Enum.GetValues<Key>().Where(KeyBindings.IsKeyboardKey).Concat(HostKeys.Fullscreen.Select(h => h.Key)))
        {
            Assert.True(RaylibInput.KeyboardKeyOf(k) != KeyboardKey.Null, $"{k} is read from no raylib key");
        }

        const PadInput stick = PadInput.StickUp | PadInput.StickDown | PadInput.StickLeft | PadInput.StickRight;
        PadInput named = ActionTable.All.Aggregate(PadInput.None, (all, a) => all | a.Pad) & ~stick;
        PadInput read = RaylibInput.PadButtons.Aggregate(PadInput.None, (all, b) => all | b.Input);
        Assert.Equal(named, read & named);
        Assert.Equal(RaylibInput.PadButtons.Length, RaylibInput.PadButtons.Select(b => b.Button).Distinct().Count());
        Assert.Equal(RaylibInput.Keys.Length, RaylibInput.Keys.Select(k => k.Key).Distinct().Count());
    }

    /// <summary>F11 and Alt+Enter are the window's: the game never sees them pressed, nor reports them as the key to bind.</summary>
    [Fact]
    public void TheWindowsOwnKeysReachNoSlotAndAreNoKeyToBind()
    {
        // The window's input source reserves them in its runtime's bindings before any scene reads the saved keys.
        using var input = new RaylibInput();
        KeyBindings window = new Runtime(new RuntimeOptions { Input = input }).Input.Bindings;
        Assert.False(window.IsBindable(Key.F11));
        Assert.True(window.IsBindable(Key.Enter));
        var altHeld = new bool[RawInput.KeyCount];
        altHeld[(int)Key.RightAlt] = true;
        Assert.True(window.IsReserved(Key.Enter, altHeld));

        ControlBindings.UseDefaults(_snap.Bindings);
        Frame(r => r.Key(Key.F11, true, true, false));
        Assert.False(_snap.WentDown(Key.F11) || _snap.IsHeld(Key.F11));
        Assert.Equal(Key.None, _snap.KeyboardKeyDown);
        Frame();
        Frame(r =>
        {
            r.Key(Key.LeftAlt, true, false, false);
            r.Key(Key.Enter, true, true, false);
        });
        Assert.False(_snap.IsHeld(Key.Enter));
        Assert.Equal(Key.None, _snap.KeyboardKeyDown);
        Frame();
        Frame(r => r.Key(Key.Enter, true, true, false));
        Assert.True(_snap.WentDown(Key.Enter));
        Assert.Equal(Key.Enter, _snap.KeyboardKeyDown);
    }

    /// <summary>The mapper runs every frame: walking the table, the tilt keys and the host's keys makes no garbage.</summary>
    [Fact]
    public void MappingAFrameThroughTheTableAllocatesNothing()
    {
        ControlBindings.UseDefaults(_snap.Bindings);
        ActionTable.SteerByTilt(_snap.Bindings, true);
        bool on = false;
        Action<RawInput> set = r =>
        {
            r.Key(Key.A, on, on, !on);
            r.Key(Key.LeftAlt, on, on, !on);
            r.Key(Key.Enter, on, on, !on);
            r.PadB = on;
            r.Stick = new Vec2(on ? 0.9f : 0f, 0f);
        };
        Allocations.Measured m = Allocations.Of(200, () =>
        {
            on = !on;
            Frame(set);
        });
        Assert.True(m.Bytes == 0, m.ToString());
    }
}
