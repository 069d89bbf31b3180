using System.Collections;
using Farlane.Engine;

namespace Farlane.Game.Common;

/// <summary>
/// A timed routine made once and run again and again. Calling a C# iterator method makes a new iterator
/// each time; a behaviour that runs the same routine often (each piece of road, each bump) keeps one of
/// these instead, so running it allocates nothing. It runs once at a time: starting it again while it runs
/// starts it over.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    private Routine _run;
    private int _step;

    /// <summary>Started and not yet ended (nor stopped, nor ended by its object being switched off).</summary>
    public bool Running => !_run.IsDone;

    public object? Current { get; private set; }

    /// <summary>Starts the routine on <paramref name="owner"/> from its first step, ending the run under way.</summary>
    public Routine Start(Behaviour owner)
    {
        owner.StopRoutine(_run);
        _step = 0;
        Current = null;
        _run = owner.StartRoutine(this);
        return _run;
    }

    public bool MoveNext()
    {
        bool more = Step(_step++, out object? wait);
        Current = more ? wait : null;
        return more;
    }

    public void Reset() => _step = 0;

    /// <summary>
    /// One step, run when the routine starts and then each time its wait is over. <paramref name="step"/>
    /// counts from 0. Returns false when the routine has ended; otherwise sets the wait to yield (null for
    /// one frame, or one of the behaviour's cached waits).
    /// </summary>
    protected abstract bool Step(int step, out object? wait);
}
