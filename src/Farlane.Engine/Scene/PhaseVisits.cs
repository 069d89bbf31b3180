namespace Farlane.Engine;

/// <summary>How many behaviours each per-frame phase loop of a scene has looked at.</summary>
/// <param name="FixedUpdate">Summed over the physics steps.</param>
/// <param name="Update">The per-frame steps.</param>
/// <param name="LateUpdate">The late steps.</param>
/// <param name="EarlyUpdate">The early steps, before the physics.</param>
public readonly record struct PhaseVisits(long FixedUpdate, long Update, long LateUpdate, long EarlyUpdate = 0);
