namespace Farlane.Engine;

/// <summary>Everything the input devices said for one frame. Filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputSnapshot
{
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];

    internal const int KeyCount = 128;

    public List<Touch> Touches { get; } = new();

    /// <summary>The keyboard's key bindings, which the host applies while it fills the snapshot.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>The first keyboard key that went down this frame, before the bindings; <see cref="Key.None"/> when none did.</summary>
    public Key KeyboardKeyDown { get; set; }

    /// <summary>Device acceleration; x in −1…1 is the sideways tilt.</summary>
    public Vec3 Acceleration { get; set; }

    /// <summary>Pointer (mouse) position in screen pixels, origin top left; for the interface.</summary>
    public Vec2 Pointer { get; set; }

    public bool PointerDown { get; set; }

    public bool PointerPressed { get; set; }

    public bool PointerReleased { get; set; }

    /// <summary>The device the player used last; it stays until another is used, so it is not cleared per frame.</summary>
    public InputDevice LastDevice { get; set; }

    public void Clear()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Touches.Clear();
        KeyboardKeyDown = Key.None;
        PointerPressed = false;
        PointerReleased = false;
    }

    /// <summary>The key went down this frame (and is held).</summary>
    public void Press(Key key)
    {
        _down[(int)key] = true;
        _held[(int)key] = true;
    }

    public void Release(Key key)
    {
        if (_held[(int)key])
        {
            _up[(int)key] = true;
        }

        _held[(int)key] = false;
    }

    public void SetHeld(Key key, bool held) => _held[(int)key] = held;

    public bool WentDown(Key key) => _down[(int)key];

    public bool IsHeld(Key key) => _held[(int)key];

    public bool WentUp(Key key) => _up[(int)key];

    /// <summary>The keys that went down, are held and came up, one bit per key (replays keep them so).</summary>
    internal void GetKeyMasks(out UInt128 down, out UInt128 held, out UInt128 up)
    {
        down = Mask(_down);
        held = Mask(_held);
        up = Mask(_up);
    }

    internal void SetKeyMasks(UInt128 down, UInt128 held, UInt128 up)
    {
        for (int k = 0; k < KeyCount; k++)
        {
            UInt128 bit = UInt128.One << k;
            _down[k] = (down & bit) != 0;
            _held[k] = (held & bit) != 0;
            _up[k] = (up & bit) != 0;
        }
    }

    private static UInt128 Mask(bool[] keys)
    {
        UInt128 m = UInt128.Zero;
        for (int k = 0; k < KeyCount; k++)
        {
            if (keys[k])
            {
                m |= UInt128.One << k;
            }
        }

        return m;
    }

    internal void CopyFrom(InputSnapshot other)
    {
        Array.Copy(other._down, _down, KeyCount);
        Array.Copy(other._held, _held, KeyCount);
        Array.Copy(other._up, _up, KeyCount);
        Touches.Clear();
        Touches.AddRange(other.Touches);
        KeyboardKeyDown = other.KeyboardKeyDown;
        Acceleration = other.Acceleration;
        Pointer = other.Pointer;
        PointerDown = other.PointerDown;
        PointerPressed = other.PointerPressed;
        PointerReleased = other.PointerReleased;
        LastDevice = other.LastDevice;
    }
}
