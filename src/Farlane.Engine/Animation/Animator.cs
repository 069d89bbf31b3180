namespace Farlane.Engine;

/// <summary>
/// An animation controller on an object: bool, trigger, float and integer parameters by name, a state
/// machine driven by them, procedural clips that pose the object's children, and animation events.
/// It plays in scaled time, after the frame's per-frame steps and routines.
/// </summary>
public sealed class Animator : Component
{
    // Room for a controller's parameters and triggers made with the animator, so that setting the first
    // one, mid-run, allocates nothing.
    private const int ParameterRoom = 8;

    private readonly Dictionary<string, float> _params = new(ParameterRoom, StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(ParameterRoom, StringComparer.Ordinal);
    private AnimatorState? _state;
    private float _time;

    // The pose a state change fades from: the clip left, how far into it, and how far the fade has come.
    private AnimationClip? _fromClip;
    private float _fromTime;
    private float _fade;
    private readonly List<SceneObject> _parts = new();
    private Vec3[] _newPositions = Array.Empty<Vec3>();
    private Quat[] _newRotations = Array.Empty<Quat>();

    public AnimatorController? Controller { get; set; }

    /// <summary>
    /// Seconds over which a state change blends the pose of the state left into the new one (0 snaps). Only the
    /// object's children are blended; the events of the new state fire on its own time as before, so what they do
    /// happens at the same moment with or without the fade.
    /// </summary>
    public float Crossfade { get; set; }

    /// <summary>Whether a state change is being blended now.</summary>
    public bool Fading => _fromClip != null;

    public string? CurrentState => _state?.Name;

    /// <summary>Seconds into the current state's clip (not wrapped).</summary>
    public float StateTime => _time;

    /// <summary>Playback rate on top of each state's own speed.</summary>
    public float Speed { get; set; } = 1f;

    public void SetBool(string name, bool value) => _params[name] = value ? 1f : 0f;

    public bool GetBool(string name) => _params.TryGetValue(name, out float v) && v != 0f;

    public void SetFloat(string name, float value) => _params[name] = value;

    public float GetFloat(string name) => _params.TryGetValue(name, out float v) ? v : 0f;

    public void SetInteger(string name, int value) => _params[name] = value;

    public int GetInteger(string name) => (int)GetFloat(name);

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Jumps to a state now, from its start.</summary>
    public void Play(string state)
    {
        AnimatorState? s = Controller?.Find(state);
        if (s != null)
        {
            Enter(s);
        }
    }

    // Room in the scene's ticked list for every animator it holds, switched on or not.
    protected override void OnAttached() => Scene.AnimatorsList.EnsureCapacity(++Scene.AnimatorsMade);

    protected override void OnBecameEffective() => Scene.AnimatorsList.Add(this);

    protected override void OnStoppedBeingEffective() => Scene.AnimatorsList.Remove(this);

    internal void Tick(float dt)
    {
        if (Controller == null)
        {
            return;
        }

        if (_state == null)
        {
            AnimatorState? first = Controller.Find(Controller.DefaultState);
            if (first == null)
            {
                return;
            }

            LookUpEventOperations(Controller);
            Enter(first);
        }

        // At most one transition per frame, so a chain of states takes a frame each.
        foreach (AnimatorTransition t in Controller.Transitions)
        {
            if (t.To == _state!.Name && t.From == null)
            {
                continue;
            }

            if ((t.From == null || t.From == _state.Name) && Holds(t))
            {
                AnimatorState? to = Controller.Find(t.To);
                if (to != null)
                {
                    ConsumeTriggers(t);
                    Enter(to);
                    break;
                }
            }
        }

        AnimatorState state = _state!;
        float before = _time;
        _time += dt * Speed * state.Speed;
        AnimationClip? clip = state.Clip;
        if (clip == null)
        {
            return;
        }

        FireEvents(clip, before, _time);
        if (IsDestroyed || _state != state)
        {
            return;
        }

        float local = clip.Loop ? _time % clip.Length : MathF.Min(_time, clip.Length);
        clip.Pose?.Invoke(Owner, local);
        BlendFromLastState(dt * Speed);
    }

    /// <summary>Over the fade, each child's placement goes from the left state's pose to the new one's.</summary>
    private void BlendFromLastState(float dt)
    {
        AnimationClip? from = _fromClip;
        if (from == null)
        {
            return;
        }

        _fade += dt;
        _fromTime += dt;
        float w = Crossfade > 0f ? _fade / Crossfade : 1f;
        if (w >= 1f || from.Pose == null)
        {
            _fromClip = null;
            return;
        }

        if (_parts.Count == 0)
        {
            CollectParts(Owner);
            _newPositions = new Vec3[_parts.Count];
            _newRotations = new Quat[_parts.Count];
        }

        // The new pose is in place: keep it, pose the old one (the object itself keeps its new placement), then blend.
        Vec3 ownPosition = Owner.LocalPosition;
        Quat ownRotation = Owner.LocalRotation;
        for (int i = 0; i < _parts.Count; i++)
        {
            _newPositions[i] = _parts[i].LocalPosition;
            _newRotations[i] = _parts[i].LocalRotation;
        }

        float fromLocal = from.Loop ? _fromTime % from.Length : MathF.Min(_fromTime, from.Length);
        from.Pose(Owner, fromLocal);
        Owner.LocalPosition = ownPosition;
        Owner.LocalRotation = ownRotation;

        // Eased, so the blend starts and ends without a kink.
        float k = w * w * (3f - 2f * w);
        for (int i = 0; i < _parts.Count; i++)
        {
            SceneObject part = _parts[i];
            Vec3 to = _newPositions[i];
            Quat toRotation = _newRotations[i];
            part.LocalPosition = Vec3.Lerp(part.LocalPosition, to, k);
            part.LocalRotation = Quat.Slerp(part.LocalRotation, toRotation, k);
        }
    }

    private void CollectParts(SceneObject o)
    {
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            _parts.Add(children[i]);
            CollectParts(children[i]);
        }
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.ExitTime is float exit && _state?.Clip is AnimationClip clip && _time < exit * clip.Length)
        {
            return false;
        }

        foreach (AnimatorCondition c in t.Conditions)
        {
            bool ok = c.Mode switch
            {
                ConditionMode.If => GetBool(c.Parameter) || _triggers.Contains(c.Parameter),
                ConditionMode.IfNot => !GetBool(c.Parameter),
                ConditionMode.Greater => GetFloat(c.Parameter) > c.Threshold,
                ConditionMode.Less => GetFloat(c.Parameter) < c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (AnimatorCondition c in t.Conditions)
        {
            if (c.Mode == ConditionMode.If)
            {
                _triggers.Remove(c.Parameter);
            }
        }
    }

    private void Enter(AnimatorState s)
    {
        AnimatorState? left = _state;
        if (Crossfade > 0f && left?.Clip != null && left != s)
        {
            AnimationClip c = left.Clip;
            _fromClip = c;
            _fromTime = c.Loop ? _time % c.Length : MathF.Min(_time, c.Length);
            _fade = 0f;
        }

        _state = s;
        _time = 0f;
        if (s.Clip != null)
        {
            FireEventsAtZero(s.Clip);
            s.Clip.Pose?.Invoke(Owner, 0f);
        }
    }

    /// <summary>
    /// Looks up, once when the animator starts, the operations its clips' events call on the behaviours
    /// of its object, so that the first event fired mid-run finds them known instead of allocating.
    /// </summary>
    private void LookUpEventOperations(AnimatorController controller)
    {
        IReadOnlyList<Component> components = Owner.Components;
        for (int s = 0; s < controller.States.Count; s++)
        {
            AnimationClip? clip = controller.States[s].Clip;
            if (clip == null)
            {
                continue;
            }

            for (int e = 0; e < clip.Events.Count; e++)
            {
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is Behaviour b)
                    {
                        BehaviourOperations.Find(b.GetType(), clip.Events[e].Operation);
                    }
                }
            }
        }
    }

    private void FireEventsAtZero(AnimationClip clip)
    {
        foreach (AnimationEvent e in clip.Events)
        {
            if (e.Time <= 0f)
            {
                Owner.SendMessage(e.Operation);
            }
        }
    }

    /// <summary>Events whose time lies in (from, to], counting every loop passed.</summary>
    private void FireEvents(AnimationClip clip, float from, float to)
    {
        if (clip.Events.Count == 0 || to <= from)
        {
            return;
        }

        if (!clip.Loop)
        {
            foreach (AnimationEvent e in clip.Events)
            {
                if (e.Time > from && e.Time <= to && e.Time <= clip.Length)
                {
                    Owner.SendMessage(e.Operation);
                }
            }

            return;
        }

        float len = clip.Length;
        int loopFrom = (int)MathF.Floor(from / len);
        int loopTo = (int)MathF.Floor(to / len);
        for (int loop = loopFrom; loop <= loopTo; loop++)
        {
            foreach (AnimationEvent e in clip.Events)
            {
                float t = loop * len + e.Time;
                if (t > from && t <= to)
                {
                    Owner.SendMessage(e.Operation);
                }
            }
        }
    }
}
