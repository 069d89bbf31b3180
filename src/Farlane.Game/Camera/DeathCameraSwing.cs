using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Game.Camera;

/// <summary>
/// Swings the death camera slowly to and fro about the fallen runner while it is on, always facing the
/// runner. With reduce motion on the camera holds still where the scene put it.
/// </summary>
public class DeathCameraSwing : Behaviour
{
    /// <summary>The point, in the parent's space, that the camera swings round and faces.</summary>
    public Vec3 Pivot;

    /// <summary>Degrees to either side of the resting place.</summary>
    public float SwingDegrees = 25f;

    /// <summary>Seconds for one swing there and back.</summary>
    public float SwingPeriod = 6f;

    /// <summary>How much further back the camera stands when it frames what killed the runner too.</summary>
    public float CauseFramingPullBack = 1.25f;

    /// <summary>How much higher, units, the camera stands when it frames what killed the runner too.</summary>
    public float CauseFramingRise = 1.5f;

    private Vec3 restPosition;
    private Vec3 framedPivot;
    private Vec3 framedRest;
    private Quat restRotation;
    private bool rested;
    private bool warnedNoSwing;
    private float elapsed;

    public float Elapsed => elapsed;

    /// <summary>The point, in the parent's space, the camera faces now: the runner, or between it and what killed it.</summary>
    public Vec3 Facing => framedPivot;

    /// <summary>
    /// Frames what killed the runner as well (a point in the parent's space, ahead of the runner): the camera turns
    /// round the middle of the two and stands back far enough to show both. Null frames the runner alone.
    /// </summary>
    public void Frame(Vec3? cause)
    {
        if (cause is not Vec3 c)
        {
            framedPivot = Pivot;
            framedRest = restPosition;
            return;
        }

        framedPivot = Pivot + (new Vec3(c.X, Pivot.Y, c.Z) - Pivot) * 0.5f;
        // Higher too, to look down past the chaser who walks up behind the fallen runner.
        framedRest = framedPivot + (restPosition - Pivot) * CauseFramingPullBack + new Vec3(0f, CauseFramingRise, 0f);
    }

    protected override void Awake()
    {
        restPosition = Owner.LocalPosition;
        restRotation = Owner.LocalRotation;
        rested = true;
    }

    protected override void OnEnable()
    {
        elapsed = 0f;
        framedPivot = Pivot;
        framedRest = restPosition;
        if (rested)
        {
            Owner.LocalPosition = restPosition;
            Owner.LocalRotation = restRotation;
        }
    }

    protected override void Update()
    {
        if (Comfort.ReduceMotion(Prefs) || !CanSwing())
        {
            Owner.LocalPosition = framedRest;
            Owner.LocalRotation = framedRest == restPosition ? restRotation : Mathx.LookRotation(framedPivot - framedRest, Vec3.UnitY);
            return;
        }

        elapsed += Time.DeltaTime;
        float angle = SwingDegrees * MathF.Sin(elapsed / SwingPeriod * MathF.Tau);
        Quat turn = Mathx.AngleAxis(angle, Vec3.UnitY);
        Vec3 eye = framedPivot + Vec3.Transform(framedRest - framedPivot, turn);
        Owner.LocalPosition = eye;
        Owner.LocalRotation = Mathx.LookRotation(framedPivot - eye, Vec3.UnitY);
    }

    /// <summary>
    /// Whether the scene's swing can be made: a period of 0 or less, or a value that is no number, would put
    /// the camera nowhere (NaN) and with it every frame it draws. Said once; the camera then holds still.
    /// </summary>
    private bool CanSwing()
    {
        if (SwingPeriod > 0f && float.IsFinite(SwingPeriod) && float.IsFinite(SwingDegrees))
        {
            return true;
        }

        if (!warnedNoSwing)
        {
            warnedNoSwing = true;
            Log.Warning($"DeathCameraSwing on '{Owner.Name}': a swing of {Mathx.Format(SwingDegrees)} degrees every {Mathx.Format(SwingPeriod)} s cannot be made; the camera holds still");
        }

        return false;
    }
}
