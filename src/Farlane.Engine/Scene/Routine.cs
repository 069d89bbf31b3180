namespace Farlane.Engine;

/// <summary>
/// A handle on a timed routine: a C# iterator that yields null (wait a frame), a <see cref="WaitForSeconds"/>,
/// a <see cref="WaitForFrames"/>, another routine or a nested iterator. The engine reuses the state behind
/// a finished routine; a handle kept after its routine ended stays done and stops nothing else.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineRecord? _record;
    private readonly int _generation;

    internal Routine(RoutineRecord? record, Behaviour? owner, string? name)
    {
        _record = record;
        _generation = record?.Generation ?? 0;
        Owner = owner;
        Name = name;
    }

    /// <summary>The behaviour that started it; null for a handle that never named a routine.</summary>
    public Behaviour? Owner { get; }

    public string? Name { get; }

    /// <summary>Ended, stopped, never started, or the handle of nothing.</summary>
    public bool IsDone => _record == null || _record.Generation != _generation || _record.IsDone;

    /// <summary>The routine's state while it is the one this handle names; null once it has ended.</summary>
    internal RoutineRecord? Live => _record != null && _record.Generation == _generation ? _record : null;

    public bool Equals(Routine other) => _record == other._record && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Routine r && Equals(r);

    public override int GetHashCode() => HashCode.Combine(_record, _generation);

    public static bool operator ==(Routine a, Routine b) => a.Equals(b);

    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}
