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
        if (Comfort.ReduceMotion(Prefs) || SwingPeriod <= 0f)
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
}
