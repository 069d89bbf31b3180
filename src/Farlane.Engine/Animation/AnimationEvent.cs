namespace Farlane.Engine;

/// <summary>At <see cref="Time"/> seconds into its clip, the named operation is called on the animated object's behaviours.</summary>
public readonly record struct AnimationEvent(float Time, string Operation);
