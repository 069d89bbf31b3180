namespace Farlane.Engine;

/// <summary>The input of the current frame, as the game reads it.</summary>
public sealed class InputState
{
    internal InputSnapshot Snapshot { get; } = new();

    public IInputSource? Source { get; set; }

    /// <summary>The keyboard's key bindings (applied by the desktop host; scripted input bypasses them).</summary>
    public KeyBindings Bindings => Snapshot.Bindings;

    /// <summary>The first keyboard key that went down this frame, before the bindings; <see cref="Key.None"/> when none did.</summary>
    public Key KeyboardKeyDown => Snapshot.KeyboardKeyDown;

    public bool GetKeyDown(Key key) => Snapshot.WentDown(key);

    public bool GetKey(Key key) => Snapshot.IsHeld(key);

    public bool GetKeyUp(Key key) => Snapshot.WentUp(key);

    public int TouchCount => Snapshot.Touches.Count;

    public Touch GetTouch(int index) => Snapshot.Touches[index];

    public IReadOnlyList<Touch> Touches => Snapshot.Touches;

    public Vec3 Acceleration => Snapshot.Acceleration;

    public Vec2 Pointer => Snapshot.Pointer;

    public bool PointerDown => Snapshot.PointerDown;

    public bool PointerPressed => Snapshot.PointerPressed;

    public bool PointerReleased => Snapshot.PointerReleased;

    /// <summary>The keyboard or the gamepad, whichever the player used last: prompts name its keys.</summary>
    public InputDevice LastDevice => Snapshot.LastDevice;

    private readonly List<Key> _injected = new();

    /// <summary>Presses a key for this frame from inside the game (the autopilot plays through this); it comes up in the next.</summary>
    public void Inject(Key key)
    {
        Snapshot.Press(key);
        _injected.Add(key);
    }

    internal void BeginFrame(int frame)
    {
        Snapshot.Clear();
        for (int i = 0; i < _injected.Count; i++)
        {
            Snapshot.Release(_injected[i]);
        }

        _injected.Clear();
        Source?.Poll(Snapshot, frame);
    }
}
