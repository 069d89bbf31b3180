using System.Collections;

namespace Farlane.Engine;

/// <summary>A running timed routine: a C# iterator that yields null (wait a frame) or a <see cref="WaitForSeconds"/>.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Behaviour Owner { get; }

    public string? Name { get; }

    internal IEnumerator Body { get; }

    /// <summary>Scaled seconds left before the routine goes on; 0 when it waits for the next frame.</summary>
    internal float WaitLeft { get; set; }

    internal int WaitFrames { get; set; }

    /// <summary>A routine this one waits for (yield return of another routine).</summary>
    internal Routine? WaitingFor { get; set; }

    public bool IsDone { get; internal set; }

    internal int LastFrame { get; set; } = -1;
}
