using Farlane.Engine;

namespace Farlane.Game.Enemies;

/// <summary>A thrown projectile: once thrown it flies straight ahead for as long as it exists.</summary>
public class ThrowWeapon : Behaviour
{
    /// <summary>The projectile is flying.</summary>
    public bool isThrow;

    /// <summary>Distance flown per frame, units.</summary>
    public float _Speed;

    /// <summary>Trail effect, switched on at creation.</summary>
    public SceneObject? _particles;

    protected override void Awake()
    {
        isThrow = false;
        if (_particles != null && !_particles.ActiveSelf)
        {
            _particles.SetActive(true);
        }
    }

    /// <summary>Starts the flight. The target is not homed on: the projectile keeps its heading.</summary>
    public void FncThrow(SceneObject? target) => isThrow = true;

    protected override void Update()
    {
        // A per-frame step on purpose: the flight ignores frame time, so it also goes on while paused.
        if (isThrow)
        {
            Owner.Position += Owner.Forward * _Speed;
        }
    }
}
