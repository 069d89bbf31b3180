using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.World;

namespace Farlane.Game.Camera;

/// <summary>
/// Keeps the camera at an offset from the runner, easing towards it on every axis. F stops and resumes
/// the follow; Q and E orbit the offset about the world up axis.
/// </summary>
public class CameraController : Behaviour
{
    private SceneObject? cameraTarget;

    /// <summary>Degrees of orbit per frame while Q or E is held.</summary>
    public float rotateSpeed;

    private float rotate;

    /// <summary>Distance behind the runner (towards −z) at the start.</summary>
    public float offsetDistance;

    /// <summary>Height above the runner at the start.</summary>
    public float offsetHeight;

    /// <summary>Fraction of the remaining way covered per second.</summary>
    public float smoothing;

    private Vec3 offset;
    private bool following = true;
    private Vec3 lastPosition;
    private OriginShiftFollower shift;
    private bool warnedNoTarget;

    /// <summary>The position relative to the runner that the camera heads for.</summary>
    public Vec3 Offset => offset;

    public bool Following => following;

    protected override void Start()
    {
        cameraTarget = Scene.FindWithTag(Tags.Player);
        if (cameraTarget == null)
        {
            WarnNoTarget();
            return;
        }

        Vec3 p = cameraTarget.Position;
        lastPosition = new Vec3(p.X, p.Y + offsetHeight, p.Z - offsetDistance);

        // Relative to the runner, so a runner that starts away from the origin gets the same framing.
        offset = new Vec3(0f, offsetHeight, -offsetDistance);
    }

    protected override void Update()
    {
        if (cameraTarget == null || cameraTarget.IsDestroyed)
        {
            WarnNoTarget();
            return;
        }

        // The drawn place: the runner moves in physics steps that do not fall on the frames.
        Vec3 p = cameraTarget.DrawnPosition;
        lastPosition += shift.TakeShift(Scene);
        if (Input.GetKeyDown(Key.F))
        {
            following = !following;
        }

        rotate = Input.GetKey(Key.Q) ? -1f : (Input.GetKey(Key.E) ? 1f : 0f);

        if (following)
        {
            // Per frame, not per second: the orbit speed is tuned against the frame rate.
            if (rotate != 0f)
            {
                offset = Vec3.Transform(offset, Mathx.AngleAxis(rotate * rotateSpeed, Vec3.UnitY));
            }

            Owner.Position = Mathx.Lerp(lastPosition, p + offset, smoothing * Time.DeltaTime);
        }
        else
        {
            Owner.Position = lastPosition;
        }

        Owner.LookAt(p, Vec3.UnitY);
    }

    protected override void LateUpdate()
    {
        if (cameraTarget != null)
        {
            lastPosition = Owner.Position;
        }
    }

    private void WarnNoTarget()
    {
        if (!warnedNoTarget)
        {
            warnedNoTarget = true;
            Log.Warning("CameraController: no object tagged \"Player\" to follow");
        }
    }
}
