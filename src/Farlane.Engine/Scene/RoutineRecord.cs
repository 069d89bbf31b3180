using System.Collections;

namespace Farlane.Engine;

/// <summary>
/// The state of one running routine. Records are pooled by the routine runner; a <see cref="Routine"/>
/// handle names a record together with its generation, which goes up each time the record is reused.
/// </summary>
internal sealed class RoutineRecord
{
    public Behaviour? Owner;
    public IEnumerator? Body;
    public string? Name;
    public int Generation;

    /// <summary>Scaled seconds left before the routine goes on; 0 when it waits for frames or nothing.</summary>
    public float WaitLeft;

    public int WaitFrames;

    /// <summary>A routine this one waits for (yield return of another routine or a nested iterator).</summary>
    public Routine WaitingFor;

    public bool IsDone;

    public int LastFrame = -1;
}
