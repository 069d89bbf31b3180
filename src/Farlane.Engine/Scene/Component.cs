using System.Runtime.CompilerServices;

namespace Farlane.Engine;

/// <summary>Something attached to a scene object. Engine components and game behaviours derive from it.</summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Owner { get; private set; } = null!;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component is switched on. A disabled component stays attached but does nothing.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (Owner != null && Owner.Live && Owner.ActiveInHierarchy && !IsDestroyed)
            {
                EnabledChanged(value);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    public Runtime Runtime => Owner.Scene.Runtime;

    public Scene Scene => Owner.Scene;

    public TimeState Time => Owner.Scene.Runtime.Time;

    public InputState Input => Owner.Scene.Runtime.Input;

    public IRandom Random => Owner.Scene.Runtime.Random;

    /// <summary>The runtime's log, writing with this component as the source of each message.</summary>
    public LogWriter Log => new(Owner.Scene.Runtime.Log, this);

    public PreferenceStore Prefs => Owner.Scene.Runtime.Prefs;

    public PhysicsWorld Physics => Owner.Scene.Runtime.Physics;

    public string Tag => Owner.Tag;

    internal void Attach(SceneObject owner)
    {
        Owner = owner;
        OnAttached();
    }

    /// <summary>Called when the component is first attached, before it wakes.</summary>
    protected virtual void OnAttached()
    {
    }

    /// <summary>The owner became active or inactive in the scene (only once the owner is live).</summary>
    [MethodImpl(WakePath.Compiled)]
    internal virtual void ActivationChanged(bool active)
    {
        if (_enabled)
        {
            EnabledChanged(active);
        }
    }

    /// <summary>The component became effective (active and enabled) or stopped being so.</summary>
    [MethodImpl(WakePath.Compiled)]
    internal virtual void EnabledChanged(bool effective)
    {
        if (effective)
        {
            OnBecameEffective();
        }
        else
        {
            OnStoppedBeingEffective();
        }
    }

    protected virtual void OnBecameEffective()
    {
    }

    protected virtual void OnStoppedBeingEffective()
    {
    }

    internal virtual void DestroyComponent()
    {
        if (IsActiveAndEnabled && Owner.Live)
        {
            EnabledChanged(false);
        }

        IsDestroyed = true;
    }
}
