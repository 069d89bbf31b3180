using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.PowerUps;

namespace Farlane.Game.Runner;

// Life: what killed the runner, death, and revival with the missed turn taken and the safe start.
public partial class PlayerControls
{
    private const string DeadParameter = "Dead";

    /// <summary>The local height the runner drops to as it falls dead.</summary>
    private const float DeadHeight = 2f;

    public float Deathdist = 0.5f;
    public float BackUpOnRevivalDistance = 0.8f;
    public bool dead;
    public SoundSource? _HitSound;

    // The runner's local height the moment it died, before the fall lifted it.
    private float _heightAtDeath;

    /// <summary>What killed the runner in its latest death, and the point of it the runner met (for the death's look only).</summary>
    public SceneObject? KilledBy { get; private set; }

    public Vec3 KilledAt { get; private set; }

    /// <summary>
    /// The detectors name what they found before they kill: the first of a death is kept, so the death camera and the
    /// death motion can show it. Nothing of the run's rules reads it.
    /// </summary>
    public void NoteKiller(SceneObject what, Vec3 point)
    {
        if (dead || CurrentGameState != GameState.Playing)
        {
            return;
        }

        KilledBy = what;
        KilledAt = point;
    }

    /// <summary>
    /// Death: the runner stops where it is, the hit sound plays and the chasing enemy closes in. A runner
    /// already dead is not killed again: the detectors go on reporting what is in front of it, and each
    /// report would start the shake over and lift the runner again.
    /// </summary>
    public void Die()
    {
        if (dead)
        {
            return;
        }

        // A jump under way ends with the life; left set, it would go on rising after a revival and keep the
        // jump's sound on while the runner lies dead.
        jump = false;
        JumpSpeed = CacheJumpSpeed;
        _heightAtDeath = Owner.LocalPosition.Y;

        SoundSource? modelSound = Model?.GetComponent<SoundSource>();
        if (modelSound != null)
        {
            modelSound.Enabled = false;
        }

        if (_HitSound != null)
        {
            _HitSound.Enabled = true;
        }

        ishaking = true;
        StartShake();
        if (!DisableAnimations && animator != null)
        {
            animator.SetBool(DeadParameter, true);
            Vec3 lp = Owner.LocalPosition;
            Owner.LocalPosition = new Vec3(lp.X, DeadHeight, lp.Z);
            animator.SetBool(StartParameter, false);
        }

        CurrentGameState = GameState.Dead;
        dead = true;
        if (_body != null)
        {
            _body.IsKinematic = true;
        }
    }

    /// <summary>
    /// Revival: the gameplay camera comes back, the speed schedule starts over, the runner is set back a
    /// little in the centre lane and starts safely (see <see cref="SafeStart"/>).
    /// </summary>
    public void Respawn()
    {
        GUIManagerUGUI? gm = GUIManagerUGUI._Instance(Runtime);
        gm?.PlayerCamera?.SetActive(true);
        gm?._DeathCamera?.SetActive(false);

        canChangeSlot = true;
        isSpeedLimited = false;
        KilledBy = null;
        CurrentCount = 0;
        Distance = 0f;
        if (SpeedDist.Count > 0)
        {
            nextChangeDistance = SpeedDist[0].Distance;
            TargetSpeed = SpeedDist[0].Speed;
        }
        else
        {
            // No schedule to start over: the revived run goes at the speed the run started with.
            nextChangeDistance = 0f;
            TargetSpeed = _startingSpeed;
            Log.Warning($"PlayerControls on '{Owner.Name}': SpeedDist is empty; the revived runner keeps its starting speed {Mathx.Format(_startingSpeed)}");
        }

        if (dead)
        {
            // Back at the height it ran at: the fall lifted it, and a runner left up there comes down onto
            // what killed it (a low barrier) after the shield's first sweep has passed above it.
            Vec3 lp = Owner.LocalPosition;
            Owner.LocalPosition = new Vec3(lp.X, _heightAtDeath, lp.Z);
        }

        Owner.Position = Owner.Position - Owner.Forward * BackUpOnRevivalDistance;
        CurrentSlot = CentreLane;
        animator?.SetBool(DeadParameter, false);
        animator?.SetBool(StartParameter, true);
        CurrentGameState = GameState.Playing;
        dead = false;
        if (_body != null)
        {
            _body.IsKinematic = false;
            // Whatever fall was under way when the runner died does not carry into the new life.
            _body.Velocity = Vec3.Zero;
        }

        TakeMissedTurn();
        SafeStart(gm);
    }

    /// <summary>
    /// A runner killed by the wall at the end of a junction (a missed turn) is set back only a little, still
    /// within the probes' reach, and would die again at once. If a wall is that close ahead and the
    /// runner still stands in the junction it did not take, the revival takes the turn for it, at once: the
    /// revived runner then faces the road ahead as a runner who turned does.
    /// </summary>
    private void TakeMissedTurn()
    {
        Raycasting? probe = Owner.GetComponentInChildren<Raycasting>();
        SceneObject eye = probe?.Owner ?? Owner;
        // The forward probe reaches further than the wall probe and also kills at a wall: a runner that ran
        // at the wall died at the forward probe's reach.
        float reach = Math.Max(Raycasting.ProbeDistance, DetectRaycasting.ProbeDistance) + BackUpOnRevivalDistance;
        if (!Physics.Raycast(eye.Position, eye.Forward, out RaycastHit hit, reach) || hit.Object.Tag != Tags.Wall)
        {
            return;
        }

        PlayerTurnTrigger? junction = MissedJunction();
        if (junction == null)
        {
            Log.Warning($"PlayerControls on '{Owner.Name}': revived facing a wall with no junction to turn at");
            return;
        }

        // The turn the player would have made: a one-sided junction's own side, the left of a two-sided one.
        bool custom = junction.UseCustomTargets || junction.type == PlayerTurnTrigger.Type.Both;
        SceneObject? target = junction.type switch
        {
            PlayerTurnTrigger.Type.Right => custom ? junction.RightTarget : junction.TrackObjectScript?.target,
            _ => custom ? junction.LeftTarget : junction.TrackObjectScript?.target,
        };
        int side = junction.type == PlayerTurnTrigger.Type.Right ? TurnCode.Right : TurnCode.Left;
        bool auto = AutoTurn;
        AutoTurn = true;
        Rotate(junction.Owner.Position, ref junction.canrotate, side, target, null);
        AutoTurn = auto;
        if (isRotating)
        {
            // Turned on the spot: easing round would keep the wall in front of the probe a while longer.
            Owner.Rotation = rotateQuaternion;
            isRotating = false;
        }
    }

    /// <summary>
    /// The junction trigger the runner stands in, still heading along its approach (so without having turned
    /// there), or null. The trigger's own "can turn" flag is no guide here: the runner may have died just past
    /// the volume's end (it went out, which cleared the flag) and only the back-up set it inside again.
    /// </summary>
    private PlayerTurnTrigger? MissedJunction()
    {
        Vec3 at = Owner.Position;
        var near = new List<Collider>();
        Physics.Overlap(new Aabb(at - new Vec3(0.5f, 0.5f, 0.5f), at + new Vec3(0.5f, 0.5f, 0.5f)), near);
        foreach (Collider c in near)
        {
            PlayerTurnTrigger? t = c.IsTrigger ? c.Owner.GetComponent<PlayerTurnTrigger>() : null;
            if (t != null && t.HeadsAlongApproach(Owner))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// A revived run starts as a fresh one does: the footsteps come back, the collision detectors report
    /// again, and the invincibility starts even over a power-up that is still running (which it ends), so the
    /// runner is not killed again by what lies in front of it.
    /// </summary>
    private void SafeStart(GUIManagerUGUI? gm)
    {
        gm?.FncFootSteps(true);
        var detectors = new List<OnCollisionDetection>();
        Owner.GetComponentsInChildren(detectors);
        foreach (OnCollisionDetection d in detectors)
        {
            d.isDie = false;
        }

        PlayerPoweUpsUGUI? powerUps = Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerPoweUpsUGUI>();
        if (powerUps != null)
        {
            powerUps.CurrentPowerState = PlayerPoweUpsUGUI.State.None;
            powerUps.ActivateState(PlayerPoweUpsUGUI.State.Invincible);
        }
    }
}
