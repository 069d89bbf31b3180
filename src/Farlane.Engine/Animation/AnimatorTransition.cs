namespace Farlane.Engine;

/// <summary>A move from one state (or from any state when <see cref="From"/> is null) to another when all conditions hold.</summary>
public sealed record AnimatorTransition(string? From, string To, AnimatorCondition[] Conditions)
{
    /// <summary>When set, the transition waits until the source clip has played this fraction of its length.</summary>
    public float? ExitTime { get; init; }
}
