using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Game.World;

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

    private Vec3 restPosition;
    private Quat restRotation;
    private bool rested;
    private bool warnedNoSwing;
    private float elapsed;

    public float Elapsed => elapsed;

    protected override void Awake()
    {
        restPosition = Owner.LocalPosition;
        restRotation = Owner.LocalRotation;
        rested = true;
    }

    protected override void OnEnable()
    {
        elapsed = 0f;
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
            Owner.LocalPosition = restPosition;
            Owner.LocalRotation = restRotation;
            return;
        }

        elapsed += Time.DeltaTime;
        float angle = SwingDegrees * MathF.Sin(elapsed / SwingPeriod * MathF.Tau);
        Quat turn = Mathx.AngleAxis(angle, Vec3.UnitY);
        Vec3 eye = Pivot + Vec3.Transform(restPosition - Pivot, turn);
        Owner.LocalPosition = eye;
        Owner.LocalRotation = Mathx.LookRotation(Pivot - eye, Vec3.UnitY);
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
