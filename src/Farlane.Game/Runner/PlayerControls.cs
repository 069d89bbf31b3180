using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.PowerUps;
using Farlane.Game.World;

namespace Farlane.Game.Runner;

/// <summary>
/// The runner's controller. One class over several files, one per job: this one holds the run state and the frame
/// order; <c>.Schedule</c> the speed schedule, <c>.Lanes</c> lane changes, <c>.Swipes</c> the touch swipes,
/// <c>.JumpAndSlide</c>, <c>.Turns</c> the heading and the junction turns, <c>.Life</c> death and revival,
/// <c>.Enemy</c> the stumble, the shake and the chasing enemy.
/// </summary>
public partial class PlayerControls : Behaviour
{
    public enum TrackTypeEnum
    {
        ThreeSlotTrack = 0,
        FreeHorizontalMovement = 1,
    }

    public enum GameState
    {
        Stopped = 0,
        Playing = 1,
        Pause = 2,
        Dead = 3,
    }

    private const string StartParameter = "GameStart";

    /// <summary>
    /// Above this local height the runner has been thrown up rather than jumped: a jump from the road stays well
    /// below, and one from the top of a long block (1.2 above the road) tops out under 5.
    /// </summary>
    private const float HighestLocalHeight = 5.5f;

    /// <summary>The local height a runner thrown too high is put back at.</summary>
    private const float RunningHeight = 1.64f;

    public Template? DeathParticle;
    public bool StaticCamera;
    public SceneObject? CameraObject;
    public float CameraHeight;
    public bool DisableAnimations;
    public Animator? animator;
    internal Vec3 cameraLocalPosition;
    internal bool isinit;
    public GameState CurrentGameState = GameState.Stopped;

    private RigidBody? _body;

    private SceneObject? Model => animator?.Owner;

    protected override void Awake()
    {
        _shake = new Shaking(this);
        canChangeSlot = true;
        isSpeedLimited = false;
        Distance = 0f;
        if (SpeedDist.Count == 0)
        {
            // Nothing to schedule: keep running at the speed the runner starts with.
            nextChangeDistance = 0f;
            TargetSpeed = speed;
            _startingSpeed = speed;
        }
        else
        {
            nextChangeDistance = SpeedDist[0].Distance;
            TargetSpeed = SpeedDist[0].Speed;
        }
    }

    protected override void Start()
    {
        SceneObject? gm = Scene.FindWithTag(Tags.GameManager);
        worldmanager = gm?.GetComponent<WorldManager>();
        isinit = false;
        ishaking = false;
        CurrentGameState = GameState.Stopped;
        CurrentSlot = CentreLane;
        tempref = Scene.CreateObject("tempref");
        tempref.SetParent(Owner, true);
        if (!DisableAnimations && Model != null)
        {
            animatorLocalPos = Model.LocalPosition;
        }

        CacheJumpSpeed = JumpSpeed;
        _body = Owner.GetComponent<RigidBody>();
        _powerUps = Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerPoweUpsUGUI>();
        WarnAboutSchedule();
    }

    /// <summary>
    /// The frame's keys and swipes, read before the physics steps that act on them: a lane change pulls the runner
    /// toward its lane, a jump rises and a slide ducks the forward probe in this frame's steps, so the picture of
    /// the frame that read the key already shows it. What cannot be taken yet (a lane key during a turn that ends
    /// this frame, the first frame of play) is still read by the per-frame step, as before.
    /// </summary>
    protected override void EarlyUpdate()
    {
        if (CurrentGameState != GameState.Playing || !isinit)
        {
            return;
        }

        bool animate = !DisableAnimations && animator != null;
        if (TakeOffOnJumpInput() && animate)
        {
            // The forward probe spares a runner in its jump from the step the rise starts in.
            animator!.SetBool(JumpParameter, true);
        }

        StartSlideOnInput(animate);
        SlotSystemMove();
    }

    protected override void Update()
    {
        SceneObject me = Owner;
        float dt = Time.DeltaTime;
        CatchRunnerAboveTheRoad(me);
        ApplyPause();
        if (CurrentGameState == GameState.Dead)
        {
            EnemyClosesIn(dt);
        }
        else if (CurrentGameState == GameState.Playing)
        {
            PlayingStep(me, dt);
        }

        JumpSoundFollowsJump();
    }

    /// <summary>A runner thrown high above the road is put back at running height, in every state.</summary>
    private static void CatchRunnerAboveTheRoad(SceneObject me)
    {
        Vec3 lp = me.LocalPosition;
        if (lp.Y > HighestLocalHeight)
        {
            me.LocalPosition = new Vec3(lp.X, RunningHeight, lp.Z);
        }
    }

    /// <summary>A paused run disarms the swipes (the flow manager stops time while it is paused).</summary>
    private void ApplyPause()
    {
        if (CurrentGameState == GameState.Pause)
        {
            canDetectSwipe = false;
        }
    }

    /// <summary>
    /// A frame of running: speed, the run's start, stumble, jump and landing, slide, the junction turn,
    /// heading, lanes, and the death particles while the runner lies dead.
    /// </summary>
    private void PlayingStep(SceneObject me, float dt)
    {
        AdvanceSchedule(dt);
        if (!isinit)
        {
            init();
            isinit = true;
        }

        Stumble(dt);
        TakeOffOnJumpInput();
        bool animate = !DisableAnimations && animator != null;
        JumpAnimationAndLanding(me, dt, animate);
        if (animate && !animator!.GetBool(JumpParameter))
        {
            // On a landing frame the model is eased back a second time.
            EaseModelHome(dt);
        }

        StartSlideOnInput(animate);
        TimeSlide(dt, animate);
        CarryOnTurn(dt);
        FollowTrackHeading(me, dt);
        SlotSystemMove();
        if (animate)
        {
            Model!.LocalRotation = Quat.Identity;
        }

        if (dead)
        {
            isStumbling = true;
            if (DeathParticle != null)
            {
                Scene.Instantiate(DeathParticle, me.Position, me.Rotation);
            }
        }

        canDetectSwipe = true;
    }

    protected override void FixedUpdate()
    {
        if (CurrentGameState != GameState.Playing || _body == null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        bool advance = !isRotating && !dead;
        Vec3 step = Owner.Forward * speed * dt;
        AlignToCenter();
        if (advance)
        {
            // The physics step carries a requested move out from where it was asked, so the forward
            // move is asked for from the aligned position, or the lane pull would be undone.
            _body.MovePosition(_body.Position + step);
        }

        if (dead)
        {
            return;
        }

        if (jump)
        {
            Jump();
            _body.UseGravity = false;
        }
        else
        {
            _body.UseGravity = true;
        }
    }

    /// <summary>Play has started: the model starts running and its footstep sound is switched on.</summary>
    public void init()
    {
        if (!DisableAnimations)
        {
            animator?.SetBool(StartParameter, true);
        }

        SoundSource? modelSound = Model?.GetComponent<SoundSource>();
        if (modelSound != null)
        {
            modelSound.Enabled = true;
        }
    }
}
