namespace Farlane.Engine;

/// <summary>
/// A procedural clip: it poses the animated object's children for a time into the clip, and fires events
/// (named operations of the behaviours on the animated object) at given times.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, Action<SceneObject, float>? pose = null)
    {
        Name = name;
        Length = MathF.Max(1e-3f, length);
        Loop = loop;
        Pose = pose;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Poses the animated object at a time in seconds into the clip.</summary>
    public Action<SceneObject, float>? Pose { get; }

    public List<AnimationEvent> Events { get; } = new();

    public AnimationClip WithEvent(float time, string operation)
    {
        Events.Add(new AnimationEvent(time, operation));
        return this;
    }
}
