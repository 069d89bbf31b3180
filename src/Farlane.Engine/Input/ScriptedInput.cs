namespace Farlane.Engine;

/// <summary>
/// Input for tests and the autopilot: key presses and touches queued for coming frames.
/// A press goes down in one frame and comes up in the next.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<(int Frame, Action<InputSnapshot> Apply)> _events = new();
    private readonly List<Key> _releaseNext = new();
    private int _lastFrame = -1;

    /// <summary>Acceleration reported every frame until changed.</summary>
    public Vec3 Acceleration { get; set; }

    /// <summary>Presses a key in the next polled frame (or the given frame offset after it).</summary>
    public ScriptedInput Press(Key key, int framesFromNow = 0) => At(framesFromNow, s => s.Press(key));

    public ScriptedInput Touch(TouchPhase phase, Vec2 position, int framesFromNow = 0, int finger = 0) =>
        At(framesFromNow, s => s.Touches.Add(new Touch(finger, phase, position)));

    /// <summary>A whole swipe: began at <paramref name="from"/>, ended at <paramref name="to"/> the frame after.</summary>
    public ScriptedInput Swipe(Vec2 from, Vec2 to, int framesFromNow = 0) =>
        Touch(TouchPhase.Began, from, framesFromNow).Touch(TouchPhase.Ended, to, framesFromNow + 1);

    /// <summary>The pointer goes down at a screen point (interface presses).</summary>
    public ScriptedInput PointerPress(Vec2 at, int framesFromNow = 0) => At(framesFromNow, s =>
    {
        s.Pointer = at;
        s.PointerDown = true;
        s.PointerPressed = true;
    });

    /// <summary>The pointer comes up at a screen point.</summary>
    public ScriptedInput PointerRelease(Vec2 at, int framesFromNow = 0) => At(framesFromNow, s =>
    {
        s.Pointer = at;
        s.PointerDown = false;
        s.PointerReleased = true;
    });

    /// <summary>Pressed in one frame and released at the same point in the next: a click.</summary>
    public ScriptedInput Click(Vec2 at, int framesFromNow = 0) =>
        PointerPress(at, framesFromNow).PointerRelease(at, framesFromNow + 1);

    /// <summary>From the next polled frame (or the given offset) on, the player is on <paramref name="device"/>.</summary>
    public ScriptedInput Use(InputDevice device, int framesFromNow = 0) => At(framesFromNow, s => s.LastDevice = device);

    public ScriptedInput At(int framesFromNow, Action<InputSnapshot> apply)
    {
        _events.Add((_lastFrame + 1 + framesFromNow, apply));
        return this;
    }

    public void Poll(InputSnapshot into, int frame)
    {
        _lastFrame = frame;
        foreach (Key k in _releaseNext)
        {
            into.Release(k);
        }

        _releaseNext.Clear();
        into.Acceleration = Acceleration;
        for (int i = 0; i < _events.Count;)
        {
            if (_events[i].Frame <= frame)
            {
                _events[i].Apply(into);
                _events.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }

        for (int k = 1; k < InputSnapshot.KeyCount; k++)
        {
            if (into.WentDown((Key)k))
            {
                _releaseNext.Add((Key)k);
            }
        }
    }
}
