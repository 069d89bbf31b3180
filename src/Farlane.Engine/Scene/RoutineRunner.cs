using System.Collections;

namespace Farlane.Engine;

/// <summary>Runs the timed routines and the delayed calls of one scene, in the routine phase of each frame.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _calls = new();
    private readonly Log _log;

    // Frame times do not add up exactly in floats: a 1 s wait at 60 frames a second would otherwise
    // take 61 frames. A tenth of a millisecond is far below any frame time.
    private const float TimeTolerance = 1e-4f;

    internal RoutineRunner(Log log)
    {
        _log = log;
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (Routine r in _routines)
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

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        var r = new Routine(owner, body, name);
        if (!owner.Owner.ActiveInHierarchy || owner.IsDestroyed)
        {
            _log.Warning($"routine {name ?? "(unnamed)"} of {owner.GetType().Name} on '{owner.Owner.Name}' was not started: the object is inactive");
            r.IsDone = true;
            return r;
        }

        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsDone = true;

    internal void StopByName(Behaviour owner, string name)
    {
        foreach (Routine r in _routines)
        {
            if (r.Owner == owner && r.Name == name)
            {
                r.IsDone = true;
            }
        }
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (Routine r in _routines)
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
            Routine r = _routines[i];
            if (r.IsDone || r.LastFrame == Frame)
            {
                continue;
            }

            if (r.WaitingFor != null)
            {
                if (!r.WaitingFor.IsDone)
                {
                    continue;
                }

                r.WaitingFor = null;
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

        _routines.RemoveAll(static r => r.IsDone);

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
                _log.Error($"{c.Owner.GetType().Name}.{c.Operation} on '{c.Owner.Owner.Name}' failed: {e.GetType().Name}: {e.Message}");
                if (c.Owner.Runtime.RethrowBehaviourErrors)
                {
                    throw;
                }

                continue;
            }

            if (!found)
            {
                _log.Error($"{c.Owner.GetType().Name} has no operation named \"{c.Operation}\" to call");
            }
        }
    }

    internal void Clear()
    {
        foreach (Routine r in _routines)
        {
            r.IsDone = true;
        }

        _routines.Clear();
        _calls.Clear();
    }

    private void Advance(Routine r)
    {
        r.LastFrame = Frame;
        try
        {
            if (!r.Body.MoveNext())
            {
                r.IsDone = true;
                return;
            }
        }
        catch (Exception e)
        {
            r.IsDone = true;
            _log.Error($"routine {r.Name ?? "(unnamed)"} of {r.Owner.GetType().Name} failed: {e.Message}");
            if (r.Owner.Runtime.RethrowBehaviourErrors)
            {
                throw;
            }

            return;
        }

        switch (r.Body.Current)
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
                r.WaitingFor = Start(r.Owner, nested, null);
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
