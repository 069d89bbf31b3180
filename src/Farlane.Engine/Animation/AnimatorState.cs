/*
 * Pairs a name with a clip; Speed multiplies the animator's own.
 */
namespace Farlane.Engine;

public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1f);
