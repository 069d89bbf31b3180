using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Farlane.Engine;

/// <summary>
/// A component with the engine's lifecycle hooks. The engine calls, in this order: <see cref="Awake"/>
/// when the owner first becomes active in the scene, <see cref="OnEnable"/> each time the behaviour
/// becomes active and enabled, <see cref="Start"/> once before its first <see cref="Update"/>, and then
/// every frame <see cref="EarlyUpdate"/>, <see cref="FixedUpdate"/> (per physics step), <see cref="Update"/> and
/// <see cref="LateUpdate"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private Dictionary<string, Func<IEnumerator>?>? _routineFactories;

    internal bool Awoken { get; private set; }

    internal bool StartPending { get; set; }

    internal bool Started { get; set; }

    internal int CreationIndex { get; private set; } = -1;

    /// <summary>In the scene's lists of the phases this behaviour's type has work in (it is active and enabled).</summary>
    internal bool InPhaseLists { get; set; }

    /// <summary>The per-frame phases this behaviour's type overrides, looked up when it is registered.</summary>
    internal BehaviourPhases.Phases Phases { get; private set; }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void Start()
    {
    }

    /// <summary>
    /// Once a frame before the physics steps, after the starts: for what the frame's steps should already act on,
    /// such as the frame's input, so that it shows in this frame's picture instead of the next one's.
    /// </summary>
    protected virtual void EarlyUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void CallStart() => Start();

    internal void CallEarlyUpdate() => EarlyUpdate();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);

    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);

    [MethodImpl(WakePath.Compiled)]
    internal override void ActivationChanged(bool active)
    {
        if (active && !Awoken)
        {
            Awoken = true;
            CreationIndex = Scene.RegisterBehaviour(this);
            Phases = BehaviourPhases.Of(GetType());
            Awake();
            if (IsDestroyed || !Owner.ActiveInHierarchy)
            {
                return;
            }
        }

        if (!active)
        {
            // Deactivating the object ends its routines; merely disabling the behaviour does not.
            Runtime.Routines.StopAll(this);
        }

        base.ActivationChanged(active);
    }

    [MethodImpl(WakePath.Compiled)]
    internal override void EnabledChanged(bool effective)
    {
        if (!Awoken)
        {
            return;
        }

        Scene.PhaseMembership(this, effective);
        if (effective)
        {
            if (!Started && !StartPending)
            {
                StartPending = true;
                Scene.QueueStart(this);
            }

            OnEnable();
        }
        else
        {
            OnDisable();
        }
    }

    internal override void DestroyComponent()
    {
        bool awoken = Awoken;
        base.DestroyComponent();
        Runtime.Routines.StopAll(this);
        Runtime.Routines.CancelInvokes(this, null);
        if (awoken)
        {
            OnDestroy();
        }
    }

    // ---- routines and delayed calls ---------------------------------------------------------

    /// <summary>Starts a timed routine: it runs at once up to its first wait, then in the routine phase of each frame.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine, null);

    /// <summary>Starts the routine returned by this behaviour's public or private method of the given name.</summary>
    /// <remarks>Without such a method it logs an error and returns a handle that is already done.</remarks>
    public Routine StartRoutine(string methodName)
    {
        Func<IEnumerator>? factory = RoutineFactory(methodName);
        if (factory == null)
        {
            Log.Error($"{GetType().Name} has no routine named \"{methodName}\"");
            return default;
        }

        return Runtime.Routines.Start(this, factory(), methodName);
    }

    public void StopRoutine(string methodName) => Runtime.Routines.StopByName(this, methodName);

    public void StopRoutine(Routine routine) => Runtime.Routines.Stop(routine);

    /// <summary>A wait of some scaled seconds to yield from a routine; the same length hands back the same cached wait.</summary>
    protected WaitForSeconds WaitSeconds(float seconds) => Runtime.Routines.Seconds(seconds);

    /// <summary>A wait of some frames to yield from a routine; the same count hands back the same cached wait.</summary>
    protected WaitForFrames WaitFrames(int frames) => Runtime.Routines.Frames(frames);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls the named operation of this behaviour after a delay in scaled seconds.</summary>
    public void Invoke(string operation, float delaySeconds) => Runtime.Routines.Invoke(this, operation, delaySeconds);

    public bool IsInvoking(string operation) => Runtime.Routines.IsInvoking(this, operation);

    public void CancelInvoke(string? operation = null) => Runtime.Routines.CancelInvokes(this, operation);

    /// <summary>Runs the named parameterless operation if this behaviour has one; the lookup is made once per type and name.</summary>
    public bool TryInvoke(string operation)
    {
        Action<Behaviour>? action = BehaviourOperations.Find(GetType(), operation);
        if (action == null)
        {
            return false;
        }

        action(this);
        return true;
    }

    private Func<IEnumerator>? RoutineFactory(string name)
    {
        _routineFactories ??= new Dictionary<string, Func<IEnumerator>?>();
        if (!_routineFactories.TryGetValue(name, out Func<IEnumerator>? f))
        {
            MethodInfo? m = GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            f = m != null && typeof(IEnumerator).IsAssignableFrom(m.ReturnType)
                ? (Func<IEnumerator>)Delegate.CreateDelegate(typeof(Func<IEnumerator>), this, m)
                : null;
            _routineFactories[name] = f;
        }

        return f;
    }
}
