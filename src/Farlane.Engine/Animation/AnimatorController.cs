/*
 * Collects named states and transitions through chained calls; an Animator enters the default
 * state, then each tick takes the first transition, in the order added, that holds and whose
 * target exists.
 */
namespace Farlane.Engine;

/// <summary>States and transitions of an animator; a definition that many animators may share (it is never changed by playing).</summary>
public sealed class AnimatorController
{
    public AnimatorController(string defaultState)
    {
        DefaultState = defaultState;
    }

    public string DefaultState { get; }

    public List<AnimatorState> States { get; } = new();

    public List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorController State(string name, AnimationClip? clip, float speed = 1f)
    {
        States.Add(new AnimatorState(name, clip, speed));
        return this;
    }

    /// <summary>
    /// Names are not checked here; a target that Find misses is skipped during play.
    /// </summary>
    public AnimatorController Transition(string? from, string to, params AnimatorCondition[] conditions)
    {
        Transitions.Add(new AnimatorTransition(from, to, conditions));
        return this;
    }

    /// <summary>
    /// Exact, case-sensitive match; among duplicates the first added wins.
    /// </summary>
    public AnimatorState? Find(string name)
    {
        foreach (AnimatorState s in States)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }
}
