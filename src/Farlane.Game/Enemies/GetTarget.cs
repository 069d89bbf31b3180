using Farlane.Engine;
using Farlane.Game.Flow;

namespace Farlane.Game.Enemies;

/// <summary>
/// An attacker: when its target comes within range it starts its attack animation, whose release
/// moment calls <see cref="FncAttack"/> to throw a projectile; three seconds later it may attack again.
/// </summary>
public class GetTarget : Behaviour
{
    /// <summary>The attacker's animation controller; its trigger "IsActive" starts the attack.</summary>
    public Animator? _Anim;

    /// <summary>Distance to the target below which the attack starts.</summary>
    public float AttacRange;

    /// <summary>What is attacked; when empty, the game flow manager's <c>_Prisnor</c>.</summary>
    public SceneObject? _Target;

    /// <summary>An attack has been started and not yet reset.</summary>
    public bool AttackOnce;

    /// <summary>Template of the projectile; its copy carries <see cref="ThrowWeapon"/>.</summary>
    public Template? _Arrow;

    /// <summary>The projectile shown in the attacker's hands; hidden while a shot is out.</summary>
    public SceneObject? OriginalArrow;

    /// <summary>Kept for the scene; nothing reads it.</summary>
    public SceneObject? _SpawnPoint;

    private bool _warnedNoAnimator;

    protected override void Awake() => AttackOnce = false;

    protected override void Update()
    {
        GUIManagerUGUI? gui = GUIManagerUGUI._Instance(Runtime);
        if (_Target == null)
        {
            _Target = gui?._Prisnor;
        }

        if (_Target == null || _Target.IsDestroyed)
        {
            return;
        }

        bool runnerDead = gui?.p != null && gui.p.dead;
        if (Vec3.Distance(Owner.Position, _Target.Position) < AttacRange && !runnerDead && !AttackOnce)
        {
            if (_Anim == null && !_warnedNoAnimator)
            {
                // The shot leaves at a moment of the attack animation: without one, no shot ever comes.
                _warnedNoAnimator = true;
                Log.Warning($"GetTarget on '{Owner.Name}' has no animation controller; its attack throws nothing");
            }

            _Anim?.SetTrigger("IsActive");
            gui?.FncStoppedSound();
            AttackOnce = true;
        }
    }

    /// <summary>Release of the shot; called by the attack animation.</summary>
    public void FncAttack()
    {
        if (_Arrow == null)
        {
            Log.Warning($"GetTarget on '{Owner.Name}' has no projectile template; nothing is thrown");
        }
        else
        {
            SceneObject shot = Scene.Instantiate(_Arrow, Owner.Position, Owner.Rotation);
            ThrowWeapon? weapon = shot.GetComponentInChildren<ThrowWeapon>();
            if (weapon == null)
            {
                Log.Warning($"GetTarget on '{Owner.Name}': projectile '{_Arrow.Name}' has no ThrowWeapon; it stays where it was made");
            }
            else
            {
                weapon.FncThrow(_Target);
            }
        }

        OriginalArrow?.SetActive(false);
        Invoke(nameof(Reset), 3f);
    }

    /// <summary>Shows the projectile in hand again and lets the attacker attack once more.</summary>
    public void Reset()
    {
        OriginalArrow?.SetActive(true);
        AttackOnce = false;
    }
}
