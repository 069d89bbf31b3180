using System.Collections;
using System.Runtime.CompilerServices;

namespace Farlane.Engine;

/// <summary>
/// Runs the timed routines and the delayed calls of one scene, in the routine phase of each frame. The state
/// of a finished routine is kept for the next one and the waits it hands out are cached, so starting and
/// finishing routines in the steady state allocates nothing of the engine's.
/// </summary>
public sealed class RoutineRunner
{
    // Distinct wait lengths cached; a routine that waits a different length each time gets fresh waits beyond this.
    private const int MaxCachedWaits = 64;

    // Routines and delayed calls room is made for up front, with the runtime: a game that runs more of
    // them at once than ever before (another piece of road left while the others still wait) then still
    // allocates nothing. Past these the lists grow as usual.
    private const int RoomAhead = 64;

    private readonly List<RoutineRecord> _routines = new(RoomAhead);
    private readonly Stack<RoutineRecord> _free = new(RoomAhead);
    private readonly Dictionary<float, WaitForSeconds> _seconds = new(MaxCachedWaits);
    private readonly Dictionary<int, WaitForFrames> _frames = new(MaxCachedWaits);
    private readonly List<DelayedCall> _calls = new(RoomAhead);
    private readonly Log _log;

    // Frame times do not add up exactly in floats: a 1 s wait at 60 frames a second would otherwise
    // take 61 frames. A tenth of a millisecond is far below any frame time.
    private const float TimeTolerance = 1e-4f;

    internal RoutineRunner(Log log)
    {
        _log = log;
        for (int i = 0; i < RoomAhead; i++)
        {
            _free.Push(new RoutineRecord());
        }
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (RoutineRecord r in _routines)
            {
                if (!r.IsDone)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public int PendingCallCount => _calls.Count;

    /// <summary>The frame being run (-1 before the first); a wait set during a frame starts counting from the next one.</summary>
    internal int Frame { get; set; } = -1;

    /// <summary>A wait of the given scaled seconds, the same object for the same length.</summary>
    public WaitForSeconds Seconds(float seconds)
    {
        if (_seconds.TryGetValue(seconds, out WaitForSeconds? w))
        {
            return w;
        }

        w = new WaitForSeconds(seconds);
        if (_seconds.Count < MaxCachedWaits && !float.IsNaN(seconds))
        {
            _seconds[seconds] = w;
        }

        return w;
    }

    /// <summary>A wait of the given number of frames, the same object for the same count.</summary>
    public WaitForFrames Frames(int frames)
    {
        if (_frames.TryGetValue(frames, out WaitForFrames? w))
        {
            return w;
        }

        w = new WaitForFrames(frames);
        if (_frames.Count < MaxCachedWaits)
        {
            _frames[frames] = w;
        }

        return w;
    }

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        if (!owner.Owner.ActiveInHierarchy || owner.IsDestroyed)
        {
            _log.Write(LogLevel.Warning, $"routine {name ?? "(unnamed)"} of {owner.GetType().Name} on '{owner.Owner.Name}' was not started: the object is inactive", owner);
            return new Routine(null, owner, name);
        }

        RoutineRecord r = _free.Count > 0 ? _free.Pop() : new RoutineRecord();
        r.Owner = owner;
        r.Body = body;
        r.Name = name;
        r.IsDone = false;
        r.WaitLeft = 0f;
        r.WaitFrames = 0;
        r.WaitingFor = default;
        r.LastFrame = -1;
        var handle = new Routine(r, owner, name);
        _routines.Add(r);
        Advance(r);
        return handle;
    }

    /// <summary>Stops the routine if it still runs on this runner; a handle of another runtime stops nothing here.</summary>
    internal void Stop(Routine r)
    {
        if (r.Live is RoutineRecord live && live.Owner?.Runtime.Routines == this)
        {
            live.IsDone = true;
        }
    }

    internal void StopByName(Behaviour owner, string name)
    {
        foreach (RoutineRecord r in _routines)
        {
            if (r.Owner == owner && r.Name == name)
            {
                r.IsDone = true;
            }
        }
    }

    [MethodImpl(WakePath.Compiled)]
    internal void StopAll(Behaviour owner)
    {
        foreach (RoutineRecord r in _routines)
        {
            if (r.Owner == owner)
            {
                r.IsDone = true;
            }
        }
    }

    internal void Invoke(Behaviour owner, string operation, float delay) =>
        _calls.Add(new DelayedCall(owner, operation, MathF.Max(0f, delay), Frame));

    internal bool IsInvoking(Behaviour owner, string operation)
    {
        foreach (DelayedCall c in _calls)
        {
            if (c.Owner == owner && c.Operation == operation)
            {
                return true;
            }
        }

        return false;
    }

    internal void CancelInvokes(Behaviour owner, string? operation)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            DelayedCall c = _calls[i];
            if (c.Owner == owner && (operation == null || c.Operation == operation))
            {
                _calls.RemoveAt(i);
            }
        }
    }

    /// <summary>One routine phase: scaled time moves the waits and delays on; nothing moves while it is 0.</summary>
    internal void Tick(float scaledDelta)
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            RoutineRecord r = _routines[i];
            if (r.IsDone || r.LastFrame == Frame)
            {
                continue;
            }

            if (r.WaitingFor.Live != null)
            {
                if (!r.WaitingFor.IsDone)
                {
                    continue;
                }

                r.WaitingFor = default;
            }
            else if (r.WaitFrames > 0)
            {
                r.WaitFrames--;
                if (r.WaitFrames > 0)
                {
                    continue;
                }
            }
            else if (r.WaitLeft > 0f)
            {
                r.WaitLeft -= scaledDelta;
                if (r.WaitLeft > TimeTolerance)
                {
                    continue;
                }
            }

            Advance(r);
        }

        RecycleDone();

        // Delayed calls: take the due ones first, since a call may schedule or cancel others.
        for (int i = 0; i < _calls.Count; i++)
        {
            DelayedCall c = _calls[i];
            if (c.AddedFrame != Frame)
            {
                c.Left -= scaledDelta;
                _calls[i] = c;
            }
        }

        for (int i = 0; i < _calls.Count;)
        {
            DelayedCall c = _calls[i];
            if (c.Left > TimeTolerance || c.AddedFrame == Frame)
            {
                i++;
                continue;
            }

            _calls.RemoveAt(i);
            if (c.Owner.IsDestroyed)
            {
                continue;
            }

            bool found;
            try
            {
                found = c.Owner.TryInvoke(c.Operation);
            }
            catch (Exception e)
            {
                // Like a failing per-frame step: logged, and the frame goes on.
                _log.Write(LogLevel.Error, $"{c.Owner.GetType().Name}.{c.Operation} on '{c.Owner.Owner.Name}' failed: {e.GetType().Name}: {e.Message}", c.Owner);
                if (c.Owner.Runtime.RethrowBehaviourErrors)
                {
                    throw;
                }

                continue;
            }

            if (!found)
            {
                _log.Write(LogLevel.Error, $"{c.Owner.GetType().Name} has no operation named \"{c.Operation}\" to call", c.Owner);
            }
        }
    }

    internal void Clear()
    {
        foreach (RoutineRecord r in _routines)
        {
            r.IsDone = true;
        }

        RecycleDone();
        _calls.Clear();
    }

    /// <summary>Takes the finished routines out of the list and keeps their records for the next ones.</summary>
    private void RecycleDone()
    {
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            RoutineRecord r = _routines[i];
            if (!r.IsDone)
            {
                _routines[kept++] = r;
                continue;
            }

            // Handles on the old routine now read as done and stop nothing.
            r.Generation++;
            r.Owner = null;
            r.Body = null;
            r.Name = null;
            r.WaitingFor = default;
            _free.Push(r);
        }

        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private void Advance(RoutineRecord r)
    {
        Behaviour owner = r.Owner!;
        IEnumerator body = r.Body!;
        r.LastFrame = Frame;
        try
        {
            if (!body.MoveNext())
            {
                r.IsDone = true;
                return;
            }
        }
        catch (Exception e)
        {
            r.IsDone = true;
            _log.Write(LogLevel.Error, $"routine {r.Name ?? "(unnamed)"} of {owner.GetType().Name} failed: {e.Message}", owner);
            if (owner.Runtime.RethrowBehaviourErrors)
            {
                throw;
            }

            return;
        }

        switch (body.Current)
        {
            case WaitForSeconds w:
                r.WaitLeft = w.Seconds <= 0f ? 0f : w.Seconds;
                r.WaitFrames = w.Seconds <= 0f ? 1 : 0;
                break;
            case WaitForFrames f:
                r.WaitFrames = Math.Max(1, f.Frames);
                break;
            case Routine other:
                r.WaitingFor = other;
                break;
            case IEnumerator nested:
                r.WaitingFor = Start(owner, nested, null);
                break;
            default:
                r.WaitFrames = 1;
                break;
        }
    }

    private struct DelayedCall
    {
        public DelayedCall(Behaviour owner, string operation, float delay, int frame)
        {
            Owner = owner;
            Operation = operation;
            Left = delay;
            AddedFrame = frame;
        }

        public Behaviour Owner;
        public string Operation;
        public float Left;
        public int AddedFrame;
    }
}
