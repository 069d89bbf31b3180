using System.Buffers.Binary;

namespace Farlane.Engine;

/// <summary>
/// Plays a <see cref="Replay"/> back: puts the runtime in the state the run started from, loads its scene
/// with its seed, and then, as the input source, hands the game each recorded frame's input exactly as it
/// was, while the host steps the runtime by <see cref="NextFrameTime"/>. The runtime's preferences must
/// live in memory only: a replay never touches the player's own.
/// </summary>
public sealed class ReplayPlayer : IInputSource
{
    private readonly Runtime _runtime;
    private readonly byte[] _data;
    private int _at;
    private int _repeat;
    private int _played;
    private bool _staged;

    // The frame read ahead, applied in the next poll.
    private ReplayFrames.State _next;
    private readonly List<Touch> _touches = new();

    public ReplayPlayer(Runtime runtime, Replay replay)
    {
        _runtime = runtime;
        Replay = replay;
        _data = replay.FrameData;
    }

    public Replay Replay { get; }

    /// <summary>Frames handed to the game so far.</summary>
    public int FramesPlayed => _played;

    /// <summary>Every recorded frame has been played (or the frames ran out early, see <see cref="Damaged"/>).</summary>
    public bool Done => _played >= Replay.FrameCount || Damaged;

    /// <summary>The frames ended before their count, or held something no recorder writes.</summary>
    public bool Damaged { get; private set; }

    /// <summary>
    /// Puts the runtime in the run's starting state and loads the run's scene (from the runtime's scene
    /// list, which must be the game's). Returns false, with the reason, when the replay cannot be played here.
    /// </summary>
    public bool Begin(out string? error)
    {
        error = null;
        if (_runtime.Prefs.Folder != null)
        {
            error = "a replay plays on preferences kept in memory only, so the player's own stay as they are";
            return false;
        }

        if (Replay.SceneIndex >= _runtime.Scenes.Scenes.Count)
        {
            error = $"the replay is of scene {Replay.SceneIndex}, which this game does not have";
            return false;
        }

        // Checked whole first: a replay that would stop part way is never played at all.
        if (Replay.CheckFrames() is string damaged)
        {
            error = $"the replay {damaged}";
            return false;
        }

        foreach (KeyValuePair<string, int> kv in Replay.Ints)
        {
            _runtime.Prefs.SetInt(kv.Key, kv.Value);
        }

        foreach (KeyValuePair<string, float> kv in Replay.Floats)
        {
            _runtime.Prefs.SetFloat(kv.Key, kv.Value);
        }

        TimeState t = _runtime.Time;
        t.FrameCount = Replay.StartFrame;
        t.TimeSinceStart = Replay.StartTime;
        t.UnscaledTimeSinceStart = Replay.StartUnscaledTime;
        t.TimeScale = Replay.TimeScale;
        t.FixedDeltaTime = Replay.FixedDeltaTime;
        _runtime.Physics.Gravity = Replay.Gravity;
        _runtime.Ui.KeyboardNavigation = Replay.KeyboardNavigation;
        _runtime.Ui.NavigationRules = Replay.NavigationRules;
        _runtime.NextSceneSeed = Replay.Seed;
        _runtime.NextSceneArgument = Replay.SceneArgument;
        _runtime.Input.Source = this;
        _runtime.LoadNow(Replay.SceneIndex);
        return true;
    }

    /// <summary>The recorded time of the frame to run next (0 once the replay is done).</summary>
    public float NextFrameTime
    {
        get
        {
            Stage();
            return _staged ? ReplayFrames.Float(_next.Time) : 0f;
        }
    }

    public void Poll(InputSnapshot into, int frame)
    {
        Stage();
        if (!_staged)
        {
            // Past the end: nothing held any more.
            into.SetKeyMasks(0, 0, 0);
            return;
        }

        _staged = false;
        _played++;
        into.SetKeyMasks(_next.Down, _next.Held, _next.Up);
        into.Touches.Clear();
        into.Touches.AddRange(_touches);
        into.Acceleration = _next.Tilt;
        into.Pointer = _next.Pointer;
        into.PointerDown = (_next.Buttons & ReplayFrames.PointerDownBit) != 0;
        into.PointerPressed = (_next.Buttons & ReplayFrames.PointerPressedBit) != 0;
        into.PointerReleased = (_next.Buttons & ReplayFrames.PointerReleasedBit) != 0;
        _runtime.Ui.ScreenSize = _next.Screen;
    }

    /// <summary>Reads the next frame ahead, unless one is waiting or the replay is done.</summary>
    private void Stage()
    {
        if (_staged || Done)
        {
            return;
        }

        try
        {
            _touches.Clear();
            if (_repeat > 0)
            {
                _repeat--;
                _staged = true;
                return;
            }

            byte flags = _data[_at++];
            if (flags == ReplayFrames.Repeat)
            {
                _repeat = checked((int)ReadVar()) - 1;
                _staged = _repeat >= 0;
                Damaged = !_staged;
                return;
            }

            ReadFrame(flags);
            _staged = true;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException)
        {
            Damaged = true;
        }
    }

    private void ReadFrame(byte flags)
    {
        if ((flags & ReplayFrames.FrameTime) != 0)
        {
            _next.Time = ReadInt();
        }

        if ((flags & ReplayFrames.Keys) != 0)
        {
            _next.Down = ReadKeys();
            _next.Held = ReadKeys();
            _next.Up = ReadKeys();
        }

        if ((flags & ReplayFrames.Touches) != 0)
        {
            int n = checked((int)ReadVar());
            for (int i = 0; i < n; i++)
            {
                int finger = (int)(uint)ReadVar();
                var phase = (TouchPhase)_data[_at++];
                _touches.Add(new Touch(finger, phase, new Vec2(ReadFloat(), ReadFloat())));
            }
        }

        if ((flags & ReplayFrames.Tilt) != 0)
        {
            _next.Tilt = new Vec3(ReadFloat(), ReadFloat(), ReadFloat());
        }

        if ((flags & ReplayFrames.PointerAt) != 0)
        {
            _next.Pointer = new Vec2(ReadFloat(), ReadFloat());
        }

        if ((flags & ReplayFrames.PointerButtons) != 0)
        {
            _next.Buttons = _data[_at++];
        }

        if ((flags & ReplayFrames.Screen) != 0)
        {
            _next.Screen = new Vec2(ReadFloat(), ReadFloat());
        }
    }

    private float ReadFloat() => ReplayFrames.Float(ReadInt());

    private int ReadInt()
    {
        int v = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(_at, 4));
        _at += 4;
        return v;
    }

    private UInt128 ReadKeys()
    {
        ulong low = ReadVar();
        ulong high = ReadVar();
        return ((UInt128)high << 64) | low;
    }

    private ulong ReadVar()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = _data[_at++];
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return v;
            }
        }

        throw new OverflowException("a number of more than 64 bits");
    }
}
