namespace Farlane.Engine;

/// <summary>
/// Records what a scene's run needs to be played again exactly: the state the runtime started the scene
/// from (seed, time, preferences), then each frame's time and input, packed as <see cref="ReplayFrames"/>
/// says. Each scene load starts a new recording. Recording allocates nothing per frame; the buffer only
/// doubles now and then as a long run grows.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly PreferenceSnapshot _prefs = new();
    private byte[] _buffer = new byte[64 * 1024];
    private int _length;
    private int _repeat;
    private int _frames;
    private Replay _start = new();

    // The frame before, against which each frame writes only what changed.
    private ReplayFrames.State _prev;

    /// <summary>Frames recorded since the current scene was loaded.</summary>
    public int Frames => _frames;

    /// <summary>Bytes the frames take so far (before compression).</summary>
    public int Bytes => _length;

    /// <summary>Facts the host notes on every replay taken (that the autopilot played it); they never change how it plays.</summary>
    public List<KeyValuePair<string, float>> HostFacts { get; } = new();

    /// <summary>A new scene is about to be built: what it starts from is noted and the frames begin afresh.</summary>
    internal void BeginScene(Runtime runtime, int index)
    {
        runtime.Prefs.CopyTo(_prefs);
        _prefs.Sort();
        var start = new Replay
        {
            SceneIndex = index,
            Seed = runtime.SceneSeed,
            SceneArgument = runtime.SceneArgument,
            StartFrame = runtime.Time.FrameCount,
            StartTime = runtime.Time.TimeSinceStart,
            StartUnscaledTime = runtime.Time.UnscaledTimeSinceStart,
            TimeScale = runtime.Time.TimeScale,
            FixedDeltaTime = runtime.Time.FixedDeltaTime,
            Gravity = runtime.Physics.Gravity,
            KeyboardNavigation = runtime.Ui.KeyboardNavigation,
            NavigationRules = runtime.Ui.NavigationRules,
            Rules = runtime.GameRules,
        };
        for (int i = 0; i < _prefs.IntCount; i++)
        {
            start.Ints.Add(new KeyValuePair<string, int>(_prefs.IntKeys[i], _prefs.IntValues[i]));
        }

        for (int i = 0; i < _prefs.FloatCount; i++)
        {
            start.Floats.Add(new KeyValuePair<string, float>(_prefs.FloatKeys[i], _prefs.FloatValues[i]));
        }

        _start = start;
        _length = 0;
        _repeat = 0;
        _frames = 0;
        _prev = default;
    }

    /// <summary>One frame's input, as the sources left it, and its frame time.</summary>
    internal void Capture(InputSnapshot s, float frameTime, Vec2 screen)
    {
        _frames++;
        s.GetKeyMasks(out UInt128 down, out UInt128 held, out UInt128 up);
        int time = ReplayFrames.Bits(frameTime);
        byte buttons = ReplayFrames.PointerFlags(s);
        Vec3 tilt = s.Acceleration;
        Vec2 pointer = s.Pointer;
        byte flags = 0;
        flags |= time != _prev.Time ? ReplayFrames.FrameTime : (byte)0;
        flags |= down != _prev.Down || held != _prev.Held || up != _prev.Up ? ReplayFrames.Keys : (byte)0;
        flags |= s.Touches.Count > 0 ? ReplayFrames.Touches : (byte)0;
        flags |= !Same(tilt, _prev.Tilt) ? ReplayFrames.Tilt : (byte)0;
        flags |= !Same(pointer, _prev.Pointer) ? ReplayFrames.PointerAt : (byte)0;
        flags |= buttons != _prev.Buttons ? ReplayFrames.PointerButtons : (byte)0;
        flags |= !Same(screen, _prev.Screen) ? ReplayFrames.Screen : (byte)0;
        if (flags == 0)
        {
            _repeat++;
            return;
        }

        FlushRepeat();
        Ensure(1 + 4 + 60 + 5 + (s.Touches.Count * 15) + 12 + 8 + 1 + 8);
        _buffer[_length++] = flags;
        if ((flags & ReplayFrames.FrameTime) != 0)
        {
            WriteInt(time);
            _prev.Time = time;
        }

        if ((flags & ReplayFrames.Keys) != 0)
        {
            WriteKeys(down);
            WriteKeys(held);
            WriteKeys(up);
            _prev.Down = down;
            _prev.Held = held;
            _prev.Up = up;
        }

        if ((flags & ReplayFrames.Touches) != 0)
        {
            WriteVar((ulong)s.Touches.Count);
            for (int i = 0; i < s.Touches.Count; i++)
            {
                Touch t = s.Touches[i];
                WriteVar((uint)t.FingerId);
                _buffer[_length++] = (byte)t.Phase;
                WriteFloat(t.Position.X);
                WriteFloat(t.Position.Y);
            }
        }

        if ((flags & ReplayFrames.Tilt) != 0)
        {
            WriteFloat(tilt.X);
            WriteFloat(tilt.Y);
            WriteFloat(tilt.Z);
            _prev.Tilt = tilt;
        }

        if ((flags & ReplayFrames.PointerAt) != 0)
        {
            WriteFloat(pointer.X);
            WriteFloat(pointer.Y);
            _prev.Pointer = pointer;
        }

        if ((flags & ReplayFrames.PointerButtons) != 0)
        {
            _buffer[_length++] = buttons;
            _prev.Buttons = buttons;
        }

        if ((flags & ReplayFrames.Screen) != 0)
        {
            WriteFloat(screen.X);
            WriteFloat(screen.Y);
            _prev.Screen = screen;
        }
    }

    /// <summary>
    /// The current scene's recording so far, to keep with its run (at the run's end: the scene is left or
    /// the game quits). The recording itself carries on.
    /// </summary>
    public Replay Take()
    {
        byte[] frames = new byte[_length + (_repeat > 0 ? 6 : 0)];
        Array.Copy(_buffer, frames, _length);
        int n = _length;
        if (_repeat > 0)
        {
            frames[n++] = ReplayFrames.Repeat;
            n = Varint(frames, n, (ulong)_repeat);
        }

        Replay r = _start.CopyStart();
        r.FrameCount = _frames;
        r.FrameData = frames[..n];
        foreach (KeyValuePair<string, float> fact in HostFacts)
        {
            r.SetFact(fact.Key, fact.Value);
        }

        return r;
    }

    private static bool Same(Vec3 a, Vec3 b) =>
        ReplayFrames.Bits(a.X) == ReplayFrames.Bits(b.X) && ReplayFrames.Bits(a.Y) == ReplayFrames.Bits(b.Y) && ReplayFrames.Bits(a.Z) == ReplayFrames.Bits(b.Z);

    private static bool Same(Vec2 a, Vec2 b) => ReplayFrames.Bits(a.X) == ReplayFrames.Bits(b.X) && ReplayFrames.Bits(a.Y) == ReplayFrames.Bits(b.Y);

    private void FlushRepeat()
    {
        if (_repeat == 0)
        {
            return;
        }

        Ensure(6);
        _buffer[_length++] = ReplayFrames.Repeat;
        _length = Varint(_buffer, _length, (ulong)_repeat);
        _repeat = 0;
    }

    private void Ensure(int more)
    {
        if (_length + more > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
        }
    }

    private void WriteFloat(float f) => WriteInt(ReplayFrames.Bits(f));

    private void WriteInt(int v)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length), v);
        _length += 4;
    }

    private void WriteVar(ulong v) => _length = Varint(_buffer, _length, v);

    /// <summary>A key mask as two numbers: the first 64 keys, then the rest (nearly always 0, one byte).</summary>
    private void WriteKeys(UInt128 keys)
    {
        WriteVar((ulong)keys);
        WriteVar((ulong)(keys >> 64));
    }

    private static int Varint(byte[] into, int at, ulong v)
    {
        while (v >= 0x80)
        {
            into[at++] = (byte)(v | 0x80);
            v >>= 7;
        }

        into[at++] = (byte)v;
        return at;
    }
}
