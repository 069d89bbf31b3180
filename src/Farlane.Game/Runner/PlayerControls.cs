using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.Score;
using Farlane.Game.World;

namespace Farlane.Game.Runner;

/// <summary>The runner's controller: run state, speed schedule, heading, lanes and swipes, jump and slide input, the chasing enemy.</summary>
public class PlayerControls : Behaviour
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

    private const string JumpParameter = "Jump";
    private const string SlideParameter = "Slide";
    private const string StartParameter = "GameStart";
    private const string DeadParameter = "Dead";
    private const string PistolParameter = "IsPistol";

    // Lanes of the three-lane road, as CurrentSlot holds them.
    private const int LeftLane = -1;
    private const int CentreLane = 0;
    private const int RightLane = 1;

    /// <summary>How far a sideways probe looks for a wall or enemy that blocks a lane change.</summary>
    private const float LaneProbeDistance = 1.5f;

    /// <summary>How far the ground probes look down.</summary>
    private const float GroundProbeDistance = 100f;

    /// <summary>Ground nearer than this below the runner counts as standing on it.</summary>
    private const float GroundContactDistance = 1.2f;

    /// <summary>The world's gravity, units per second squared, straight down.</summary>
    private const float GravityStrength = 20f;

    /// <summary>Above this local height the runner has been thrown up rather than jumped (a jump stays well below).</summary>
    private const float HighestLocalHeight = 4f;

    /// <summary>The local height a runner thrown too high is put back at.</summary>
    private const float RunningHeight = 1.64f;

    /// <summary>The local height the runner drops to as it falls dead.</summary>
    private const float DeadHeight = 2f;

    /// <summary>Share per second of the gap to the goal speed that the speed closes.</summary>
    private const float SpeedEaseRate = 5f;

    /// <summary>Share per second of the gap that the enemy closes on its goal position.</summary>
    private const float EnemyPullRate = 5f;

    /// <summary>Share per second of the gap by which a landing model lines up with the runner.</summary>
    private const float LandingAlignRate = 50f;

    /// <summary>Degrees between the runner's heading and the track's below which the heading is left alone.</summary>
    private const float HeadingTolerance = 0.1f;

    /// <summary>Degrees short of its goal at which a junction turn counts as done.</summary>
    private const float TurnDoneAngle = 1f;

    /// <summary>A junction turn, degrees.</summary>
    private const float QuarterTurn = 90f;

    /// <summary>Share per second of the gap to the lane's centre that the runner closes.</summary>
    private const float LaneAlignRate = 10f;

    /// <summary>Tilt steering reaches the edge of its travel, <see cref="leftvalue"/>, at a tilt of 1 / TiltReach.</summary>
    private const float TiltReach = 2f;

    /// <summary>The sideways offset a sideways swipe knocks a tilt-steered runner to, for that frame.</summary>
    private const float FreeBumpOffset = 2f;

    public float speed = 10f;
    public SceneObject? Target;
    public bool useTarget = true;
    public bool EnableJump = true;
    public bool EnableSlide = true;
    public float RotSpeed = 10f;
    public float TurnSpeed = 10f;
    public float JumpSpeed = 10f;
    public float JumpHeight = 2f;
    public SceneObject? _JumpSound;
    public float SlideTime = 1f;
    public float SlideDivideFactor = 2.5f;
    public SceneObject? _SlideSound;
    public float ResetLocalPositionSpeed = 3f;
    public TrackTypeEnum TrackType = TrackTypeEnum.ThreeSlotTrack;
    public float rightvalue;
    public float leftvalue;
    public LayerSet GroundLayer;
    public Template? DeathParticle;
    public float minSwipeDistX;
    public float minSwipeDistY;
    public bool StaticCamera;
    public SceneObject? CameraObject;
    public float CameraHeight;
    public float StumbleDuration = 3f;
    public float ShakeDuration = 2f;
    public float ShakeMagnitude = 1f;
    public LayerSet EnemyAndWallLayer;
    public float Deathdist = 0.5f;
    public bool DisableAnimations;
    public Animator? animator;
    public bool AutoTurn;
    public SceneObject? Enemy;
    public Vec3 enemyPosition;
    public Vec3 enemybackPosition;
    public bool jump;
    internal WorldManager? worldmanager;
    public bool UseEnemy;
    public float BackUpOnRevivalDistance = 0.8f;
    internal float CacheJumpSpeed;
    public bool CanJump = true;
    internal Vec3 animatorLocalPos;
    internal bool isRotating;
    public bool dead;
    public float LimitedSpeed;
    public bool isSpeedLimited;
    public bool isSliding;
    internal Vec3 cameraLocalPosition;
    internal float Slidetimer;
    internal Quat rotateQuaternion;
    internal SceneObject? tempref;
    internal int CurrentSlot;
    internal Vec2 startPos;
    public bool canChangeSlot = true;
    internal bool isStumbling = true;
    internal float StumbleTimer;
    internal bool isinit;
    public GameState CurrentGameState = GameState.Stopped;
    internal bool canDetectSwipe = true;
    internal bool ishaking;
    public List<SpeedandDistance> SpeedDist = new();
    public float Distance;
    internal int CurrentCount;
    public float TargetSpeed;
    internal float HorizontalMoveValue;
    public bool FastRun;
    internal float nextChangeDistance;
    internal float PartialDist;
    public SoundSource? _HitSound;

    private RigidBody? _body;

    // The runner's local height the moment it died, before the fall lifted it.
    private float _heightAtDeath;

    // The runner's power-up keeper: while it protects, junctions are turned for the runner.
    private PlayerPoweUpsUGUI? _powerUps;

    // The goal speed of a run without a speed schedule.
    private float _startingSpeed;

    // The swipe code is worked out once per frame, however often it is asked.
    private int _swipeFrame = -1;
    private int _swipeCode;

    private SceneObject? Model => animator?.Owner;

    /// <summary>The lane the runner is in or heading for: -1 left, 0 centre, 1 right (read by the run's feedback).</summary>
    public int Lane => CurrentSlot;

    /// <summary>Whether a living runner stumbles with the enemy close behind.</summary>
    public bool Stumbling => isStumbling && !dead;

    /// <summary>The level of the speed schedule the run has reached.</summary>
    public int SpeedLevel => CurrentCount;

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

    // Made once: a bump or a death shakes the runner without allocating.
    private Shaking? _shake;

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
        SceneObject? gm = Scene.FindWithTag("GameManager");
        worldmanager = gm?.GetComponent<WorldManager>();
        Physics.Gravity = new Vec3(0f, -GravityStrength, 0f);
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
        _powerUps = Scene.FindWithTag("Player")?.GetComponent<PlayerPoweUpsUGUI>();
        WarnAboutSchedule();
    }

    // Reported once the runner really starts, so a controller that never runs stays quiet.
    private void WarnAboutSchedule()
    {
        if (SpeedDist.Count == 0)
        {
            Log.Warning($"PlayerControls on '{Owner.Name}': SpeedDist is empty; the runner keeps its starting speed {Mathx.Format(TargetSpeed)}");
            return;
        }

        float last = SpeedDist[^1].Distance;
        if (last != 0f)
        {
            Log.Warning($"PlayerControls on '{Owner.Name}': the last SpeedDist record has Distance {Mathx.Format(last)} instead of 0; the speed stays at that record's speed once it is reached");
        }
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

    /// <summary>A paused run stops time and disarms the swipes; every other state runs at normal time.</summary>
    private void ApplyPause()
    {
        if (CurrentGameState == GameState.Pause)
        {
            canDetectSwipe = false;
            Time.TimeScale = 0f;
        }
        else
        {
            Time.TimeScale = 1f;
        }
    }

    /// <summary>After death the enemy walks up to the runner with its pistol out.</summary>
    private void EnemyClosesIn(float dt)
    {
        if (UseEnemy && Enemy != null)
        {
            Enemy.SetActive(true);
            Enemy.GetComponent<Animator>()?.SetBool(PistolParameter, true);
            PullEnemy(enemyPosition, dt);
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

    /// <summary>
    /// A stumble lasts <see cref="StumbleDuration"/> seconds with the enemy close behind a living runner;
    /// with no stumble the enemy is put away.
    /// </summary>
    private void Stumble(float dt)
    {
        if (!isStumbling)
        {
            if (UseEnemy && Enemy != null && Enemy.ActiveInHierarchy)
            {
                Enemy.SetActive(false);
            }

            return;
        }

        StumbleTimer += dt;
        if (UseEnemy && Enemy != null)
        {
            Animator? enemyAnimator = Enemy.GetComponent<Animator>();
            if (enemyAnimator != null && !enemyAnimator.Enabled)
            {
                enemyAnimator.Enabled = true;
            }

            // Both pulls act each frame, so a living stumbler's enemy settles between the two positions.
            PullEnemy(enemyPosition, dt);
            Enemy.SetActive(true);
            if (!dead)
            {
                PullEnemy(enemybackPosition, dt);
            }
        }

        if (StumbleTimer > StumbleDuration)
        {
            isStumbling = false;
            StumbleTimer = 0f;
        }
    }

    private void PullEnemy(Vec3 toward, float dt) =>
        Enemy!.LocalPosition = Mathx.Slerp(Enemy.LocalPosition, toward, EnemyPullRate * dt);

    /// <summary>The Up key or an upward swipe starts a jump from the ground.</summary>
    private void TakeOffOnJumpInput()
    {
        if (EnableJump && (Input.GetKeyDown(Key.UpArrow) || AndroidControls(0) == SwipeCode.Up) && CanJump && !dead)
        {
            CanJump = false;
            jump = true;
        }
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
        if (EnableSlide && (Input.GetKeyDown(Key.DownArrow) || AndroidControls(0) == SwipeCode.Down) && !dead && !isSliding)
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

    /// <summary>A junction turn eases the runner round at <see cref="TurnSpeed"/> and ends once nearly done.</summary>
    private void CarryOnTurn(float dt)
    {
        if (isRotating && _body != null)
        {
            _body.Rotation = Mathx.Slerp(_body.Rotation, rotateQuaternion, TurnSpeed * dt);
            if (Mathx.Angle(_body.Rotation, rotateQuaternion) < TurnDoneAngle)
            {
                isRotating = false;
            }
        }
    }

    /// <summary>The runner follows the stream's current target and turns its heading toward the target's.</summary>
    private void FollowTrackHeading(SceneObject me, float dt)
    {
        if (!useTarget)
        {
            return;
        }

        Target = worldmanager?.CurrentTarget;
        if (Target != null)
        {
            Vec3 fwd = me.Forward;
            Vec3 goal = Target.Forward;
            if (Mathx.Angle(fwd, goal) > HeadingTolerance)
            {
                me.Forward = Mathx.Slerp(fwd, goal, dt * RotSpeed);
            }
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

    /// <summary>Distance and level of the speed schedule, then the easing of <see cref="speed"/> toward its goal.</summary>
    private void AdvanceSchedule(float dt)
    {
        if (!FastRun)
        {
            Distance += speed * dt;
            if (Distance >= nextChangeDistance && nextChangeDistance != 0f)
            {
                if (CurrentCount + 1 < SpeedDist.Count)
                {
                    CurrentCount++;
                    nextChangeDistance = SpeedDist[CurrentCount].Distance;
                    TargetSpeed = SpeedDist[CurrentCount].Speed;
                }
                else
                {
                    // A schedule whose last record does not end it: the end of the list is the last level.
                    nextChangeDistance = 0f;
                }
            }
        }

        float goal = isSpeedLimited ? LimitedSpeed : TargetSpeed;
        speed = Mathx.Lerp(speed, goal, SpeedEaseRate * dt);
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
        if (!Physics.Raycast(eye.Position, eye.Forward, out RaycastHit hit, reach) || hit.Object.Tag != "Wall")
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

        PlayerPoweUpsUGUI? powerUps = Scene.FindWithTag("Player")?.GetComponent<PlayerPoweUpsUGUI>();
        if (powerUps != null)
        {
            powerUps.CurrentPowerState = PlayerPoweUpsUGUI.State.None;
            powerUps.ActivateState(PlayerPoweUpsUGUI.State.Invincible);
        }
    }

    /// <summary>
    /// The junction turn, asked every frame by a junction trigger the runner is inside. On the turn input
    /// (or by itself while <see cref="AutoTurn"/>), and not while a turn is still under way, it hands the stream the new target, snaps the runner
    /// onto the junction point and starts a quarter turn that the per-frame step carries out.
    /// </summary>
    /// <param name="pos">The junction point; only x and z are used.</param>
    /// <param name="canrot">The trigger's flag, cleared when the turn starts.</param>
    /// <param name="rotType">-1 left, 1 right, 0 either.</param>
    /// <param name="target">The new target for a left turn or the single turn of a one-sided junction.</param>
    /// <param name="target1">The new target for the right turn of a two-sided junction.</param>
    public void Rotate(Vec3 pos, ref bool canrot, int rotType, SceneObject? target, SceneObject? target1)
    {
        // A second turn started before the first has ended would aim a quarter turn past the new road,
        // against the heading the runner follows, and the two would hold it on the spot for good.
        if (dead || isRotating || CurrentGameState != GameState.Playing)
        {
            return;
        }

        bool leftInput = Input.GetKeyDown(Key.LeftArrow) || AndroidControls(0) == SwipeCode.Left;
        bool rightInput = Input.GetKeyDown(Key.RightArrow) || AndroidControls(0) == SwipeCode.Right;
        bool auto = AutoTurn || ProtectedPastThePoint(pos);
        bool left;
        SceneObject? chosen;
        switch (rotType)
        {
            case TurnCode.Left:
                if (!(leftInput || auto))
                {
                    return;
                }

                left = true;
                chosen = target;
                break;
            case TurnCode.Right:
                if (!(rightInput || auto))
                {
                    return;
                }

                left = false;
                chosen = target;
                break;
            case TurnCode.Either:
                if (leftInput || auto)
                {
                    left = true;
                    chosen = target;
                }
                else if (rightInput)
                {
                    left = false;
                    chosen = target1;
                }
                else
                {
                    return;
                }

                break;
            default:
                return;
        }

        if (chosen != null && worldmanager != null)
        {
            worldmanager.CurrentTarget = chosen;
        }

        Vec3 here = Owner.Position;
        Owner.Position = new Vec3(pos.X, here.Y, pos.Z);
        isRotating = true;
        Quat from = _body?.Rotation ?? Owner.Rotation;
        rotateQuaternion = Quat.Normalize(from * Mathx.AngleAxis(left ? -QuarterTurn : QuarterTurn, Vec3.UnitY));
        canrot = false;
    }

    /// <summary>
    /// While a power-up protects the runner (an invincibility, a fast run), a junction it has not turned at by
    /// the junction point is turned for it there, the left of a two-sided one, as the fast run turns every
    /// junction: the wall past the point would otherwise kill a runner the HUD calls invincible. Up to the
    /// point the turn is still the player's to choose.
    /// </summary>
    private bool ProtectedPastThePoint(Vec3 pos)
    {
        if (_powerUps == null || !_powerUps.Protecting)
        {
            return false;
        }

        Vec3 fwd = Owner.Forward;
        Vec3 here = Owner.Position;
        return (pos.X - here.X) * fwd.X + (pos.Z - here.Z) * fwd.Z <= 0f;
    }

    /// <summary>Starts the routine "Shake": <see cref="ishaking"/> holds for <see cref="ShakeDuration"/> seconds from now.</summary>
    private void StartShake()
    {
        _shake ??= new Shaking(this);
        _shake.Start(this);
    }

    /// <summary>The routine "Shake"; a new shake starts it over.</summary>
    private sealed class Shaking : ReusableRoutine
    {
        private readonly PlayerControls _runner;
        private float _elapsed;

        public Shaking(PlayerControls runner)
        {
            _runner = runner;
        }

        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (step == 0)
            {
                _runner.ishaking = true;
                _elapsed = 0f;
            }

            if (_elapsed < _runner.ShakeDuration)
            {
                _elapsed += _runner.Time.DeltaTime;
                return true;
            }

            _runner.ishaking = false;
            return false;
        }
    }

    // ---- lanes and swipes -------------------------------------------------------------------

    /// <summary>The swipe code of this frame: 0 none, 1 up, 2 down, 3 right, 4 left. The argument is not read.</summary>
    public int AndroidControls(int type)
    {
        int frame = Time.FrameCount;
        if (_swipeFrame == frame)
        {
            return _swipeCode;
        }

        _swipeFrame = frame;
        _swipeCode = DetectSwipe();
        return _swipeCode;
    }

    private int DetectSwipe()
    {
        if (!canDetectSwipe || Input.TouchCount == 0)
        {
            return SwipeCode.None;
        }

        Touch touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            startPos = touch.Position;
            return SwipeCode.None;
        }

        if (touch.Phase != TouchPhase.Ended)
        {
            return SwipeCode.None;
        }

        float sy = touch.Position.Y - startPos.Y;
        float sx = touch.Position.X - startPos.X;
        float dy = MathF.Abs(sy);
        float dx = MathF.Abs(sx);
        if (dy > dx && dy > minSwipeDistY)
        {
            return sy >= 0f ? SwipeCode.Up : SwipeCode.Down;
        }

        if (dx > minSwipeDistX)
        {
            return sx >= 0f ? SwipeCode.Right : SwipeCode.Left;
        }

        return SwipeCode.None;
    }

    /// <summary>Lane change on a sideways swipe or arrow key; a blocked change bumps. In free mode, tilt steering.</summary>
    public void SlotSystemMove()
    {
        if (dead || isRotating || !canChangeSlot)
        {
            return;
        }

        SceneObject me = Owner;
        if (TrackType == TrackTypeEnum.ThreeSlotTrack)
        {
            if (AndroidControls(0) == SwipeCode.Right || Input.GetKeyDown(Key.RightArrow))
            {
                ChangeLane(me.Right, RightLane);
            }

            if (AndroidControls(0) == SwipeCode.Left || Input.GetKeyDown(Key.LeftArrow))
            {
                ChangeLane(-me.Right, LeftLane);
            }
        }
        else if (TrackType == TrackTypeEnum.FreeHorizontalMovement)
        {
            float tilt = Input.Acceleration.X;
            float s = tilt >= 0f ? 1f : -1f;
            if (!Blocked(me.Right * s))
            {
                PartialDist = TiltReach * leftvalue * tilt;
            }

            PartialDist = Mathx.Clamp(PartialDist, -leftvalue, leftvalue);
            HorizontalMoveValue = PartialDist;
            if (AndroidControls(0) == SwipeCode.Right || Input.GetKeyDown(Key.RightArrow))
            {
                FreeBump(FreeBumpOffset);
            }
            else if (AndroidControls(0) == SwipeCode.Left || Input.GetKeyDown(Key.LeftArrow))
            {
                FreeBump(-FreeBumpOffset);
            }
        }
    }

    /// <summary>
    /// One lane toward <paramref name="side"/> with the swipe sound; a wall or enemy close on that side,
    /// or the road's edge, makes it a bump instead.
    /// </summary>
    private void ChangeLane(Vec3 direction, int side)
    {
        GUIManagerUGUI._Instance(Runtime)?.FncSwipSound();
        int next = CurrentSlot + side;
        if (Blocked(direction) || next < LeftLane || next > RightLane)
        {
            Bump();
        }
        else
        {
            CurrentSlot = next;
        }
    }

    private bool Blocked(Vec3 direction) =>
        Physics.Raycast(Owner.Position, direction, out RaycastHit hit, LaneProbeDistance, EnemyAndWallLayer) && hit.Distance < LaneProbeDistance;

    private void Bump()
    {
        ishaking = true;
        StartShake();
        ReduceSpeed();
        isStumbling = true;
    }

    private void FreeBump(float offset)
    {
        ishaking = true;
        HorizontalMoveValue = offset;
        StartShake();
        ReduceSpeed();
        isStumbling = true;
    }

    /// <summary>The bump's penalty: one level down the speed schedule, at once.</summary>
    public void ReduceSpeed()
    {
        int c = CurrentCount;
        if (c == 0)
        {
            Distance = 0f;
            return;
        }

        CurrentCount = c - 1;
        if (c - 1 == 0)
        {
            speed = SpeedDist[0].Speed;
            TargetSpeed = SpeedDist[0].Speed;
            Distance = 0f;
        }
        else
        {
            Distance = SpeedDist[c - 2].Distance;
            TargetSpeed = SpeedDist[c - 1].Speed;
            speed = SpeedDist[c - 1].Speed;
        }
    }

    /// <summary>Pulls the rigid body toward the centre of its lane, a share of the gap each physics step.</summary>
    public void AlignToCenter()
    {
        // Before the first heading update there is no track target to measure the lane from.
        if (Target == null || tempref == null || _body == null)
        {
            return;
        }

        SceneObject me = Owner;
        tempref.Position = Target.Position;
        tempref.LocalPosition = new Vec3(tempref.LocalPosition.X, 0f, 0f);
        Vec3 centre = tempref.Position;
        Vec3 right = me.Right;
        Vec3 goal = TrackType switch
        {
            TrackTypeEnum.ThreeSlotTrack => CurrentSlot switch
            {
                LeftLane => centre - right * leftvalue,
                RightLane => centre + right * rightvalue,
                _ => centre,
            },
            TrackTypeEnum.FreeHorizontalMovement => centre + right * HorizontalMoveValue,
            _ => centre,
        };
        _body.Position = Mathx.Slerp(_body.Position, goal, Time.DeltaTime * LaneAlignRate);
    }

    private bool GroundContact() =>
        Physics.Raycast(Owner.Position, -Vec3.UnitY, out RaycastHit hit, GroundProbeDistance, GroundLayer) && hit.Distance < GroundContactDistance;
}
