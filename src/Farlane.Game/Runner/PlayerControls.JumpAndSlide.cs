using Farlane.Engine;
using Farlane.Game.Controls;

namespace Farlane.Game.Runner;

// Jump and slide: the input, the rise, the landing, the slide's timing, their sounds and the model's easing home.
public partial class PlayerControls
{
    private const string JumpParameter = "Jump";
    private const string SlideParameter = "Slide";

    /// <summary>How far the ground probes look down.</summary>
    private const float GroundProbeDistance = 100f;

    /// <summary>Ground nearer than this below the runner counts as standing on it.</summary>
    private const float GroundContactDistance = 1.2f;

    /// <summary>Share per second of the gap by which a landing model lines up with the runner.</summary>
    private const float LandingAlignRate = 50f;

    public bool EnableJump = true;
    public bool EnableSlide = true;
    public float JumpSpeed = 10f;
    public float JumpHeight = 2f;
    public SceneObject? _JumpSound;
    public float SlideTime = 1f;
    public float SlideDivideFactor = 2.5f;
    public SceneObject? _SlideSound;
    public float ResetLocalPositionSpeed = 3f;
    public LayerSet GroundLayer;
    public bool jump;
    internal float CacheJumpSpeed;
    public bool CanJump = true;
    internal Vec3 animatorLocalPos;
    public bool isSliding;
    internal float Slidetimer;

    /// <summary>The Up key or an upward swipe starts a jump from the ground; whether it did.</summary>
    private bool TakeOffOnJumpInput()
    {
        if (EnableJump && (Input.GetKeyDown(ActionTable.Jump.Key) || AndroidControls(0) == SwipeCode.Up) && CanJump && !dead)
        {
            CanJump = false;
            jump = true;
            return true;
        }

        return false;
    }

    /// <summary>
    /// While rising the model plays its jump; once the rise is over, touching the ground ends the jump
    /// animation, lines the model up with the runner and lets the runner jump again.
    /// </summary>
    private void JumpAnimationAndLanding(SceneObject me, float dt, bool animate)
    {
        if (animate && jump)
        {
            animator!.SetBool(JumpParameter, true);
            EaseModelHome(dt);
        }
        else if (animate && !jump && animator!.GetBool(JumpParameter))
        {
            if (GroundContact())
            {
                CanJump = true;
                animator.SetBool(JumpParameter, false);
                SceneObject model = Model!;
                model.Rotation = Mathx.Slerp(model.Rotation, me.Rotation, dt * LandingAlignRate);
                EaseModelHome(dt);
            }
        }
        else if (!jump)
        {
            if (GroundContact())
            {
                CanJump = true;
            }
        }
    }

    /// <summary>Eases the animated model back toward its rest place under the runner.</summary>
    private void EaseModelHome(float dt)
    {
        SceneObject model = Model!;
        model.LocalPosition = Mathx.Slerp(model.LocalPosition, animatorLocalPos, ResetLocalPositionSpeed * dt);
    }

    /// <summary>The Down key or a downward swipe starts a slide, unless one is under way.</summary>
    private void StartSlideOnInput(bool animate)
    {
        if (EnableSlide && (Input.GetKeyDown(ActionTable.Slide.Key) || AndroidControls(0) == SwipeCode.Down) && !dead && !isSliding)
        {
            if (animate)
            {
                animator!.SetBool(SlideParameter, true);
            }

            isSliding = true;
        }
    }

    /// <summary>A slide sounds for <see cref="SlideTime"/> seconds, counted from the frame it started.</summary>
    private void TimeSlide(float dt, bool animate)
    {
        if (!isSliding)
        {
            return;
        }

        _SlideSound?.SetActive(true);
        Slidetimer += dt;
        if (Slidetimer >= SlideTime)
        {
            isSliding = false;
            _SlideSound?.SetActive(false);
            if (animate)
            {
                animator!.SetBool(SlideParameter, false);
            }

            Slidetimer = 0f;
        }
    }

    /// <summary>The jump sound object is on exactly while a jump rises, in every state.</summary>
    private void JumpSoundFollowsJump()
    {
        if (_JumpSound == null)
        {
            return;
        }

        if (jump)
        {
            if (!_JumpSound.ActiveSelf)
            {
                _JumpSound.SetActive(true);
            }
        }
        else if (_JumpSound.ActiveSelf)
        {
            _JumpSound.SetActive(false);
        }
    }

    /// <summary>Animation event relay: the jump animation came down.</summary>
    public void FncTrue()
    {
        if (jump)
        {
            jump = false;
        }

        animator?.SetBool(JumpParameter, false);
        if (!CanJump)
        {
            CanJump = true;
        }
    }

    /// <summary>Animation event relay: the jump animation went up. Nothing to do.</summary>
    public void FncFalse()
    {
    }

    /// <summary>
    /// One physics step of a jump's rise: up at <see cref="JumpSpeed"/> until the ground lies more than
    /// <see cref="JumpHeight"/> below. With no ground within reach the runner hovers.
    /// </summary>
    public void Jump()
    {
        if (_body == null || !Physics.Raycast(Owner.Position, -Vec3.UnitY, out RaycastHit hit, GroundProbeDistance, GroundLayer))
        {
            return;
        }

        if (hit.Distance > JumpHeight)
        {
            jump = false;
            JumpSpeed = CacheJumpSpeed;
        }

        // The rise adds to the forward move asked for in the same step instead of replacing it.
        Vec3 from = _body.PendingMove ?? _body.Position;
        _body.MovePosition(from + Owner.Up * JumpSpeed * Time.DeltaTime);
    }

    private bool GroundContact() =>
        Physics.Raycast(Owner.Position, -Vec3.UnitY, out RaycastHit hit, GroundProbeDistance, GroundLayer) && hit.Distance < GroundContactDistance;
}
