using Farlane.Content.Art;
using Farlane.Engine;
using Farlane.Game.Camera;
using Farlane.Game.Common;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using Farlane.Game.Score;

namespace Farlane.Content.Scenes;

/// <summary>
/// What the player sees and hears of each event of a run, on top of the rules: coins sparkle and climb a scale, a lane
/// change leans the runner, a landing and the end of a slide raise dust, a stumble flashes the enemy and sounds the
/// chase, a power-up bursts and rims the runner and ticks in its last seconds, a milestone sounds a fanfare, speed
/// brings streaks and a wider view, and a hit freezes the picture an instant, flashes and throws the runner into
/// what it hit while the death camera frames both.
/// It only watches the run and dresses the picture: it writes nothing the rules read, draws no random numbers and
/// keeps time by the frames the run already has, so a replay plays the same with it or without it. Reduce motion
/// turns the lean, the speed lines, the wider view and the freeze off and makes the rest quieter.
/// </summary>
public sealed class RunFeedback : Behaviour
{
    /// <summary>Two coins closer than this, seconds, are one quick run of pickups: the second pings a step higher.</summary>
    public const float CoinRunGap = 0.7f;

    /// <summary>Above the runner's head, units over its origin: in front of it the body would hide the sparkle from the camera behind.</summary>
    public const float SparkleHeight = 0.75f;

    /// <summary>Degrees the runner leans into a lane change at most.</summary>
    public const float LeanDegrees = 14f;

    public const float LeanSeconds = 0.3f;

    /// <summary>Seconds the picture holds still at a hit, before the runner is thrown.</summary>
    public const float FreezeSeconds = 0.14f;

    /// <summary>Seconds the runner takes to be thrown into what it hit.</summary>
    public const float ThrowSeconds = 0.22f;

    /// <summary>Degrees the runner leans into a junction turn at most, and per degree a second of turning.</summary>
    public const float TurnLeanDegrees = 16f;

    public const float TurnLeanPerRate = 0.12f;

    /// <summary>Seconds the figure staggers at the start of a stumble: pitched forward, arms thrown out.</summary>
    public const float StaggerSeconds = 0.6f;

    /// <summary>Seconds the enemy glows at the start of a stumble.</summary>
    public const float EnemyFlashSeconds = 2f;

    public const float HitFlashSeconds = 0.35f;

    /// <summary>How strong the white flash of a hit starts, and under reduce motion.</summary>
    public const float HitFlashAlpha = 0.7f;

    public const float GentleFlashAlpha = 0.3f;

    /// <summary>What reduce motion leaves of every sound and small effect.</summary>
    public const float GentleScale = 0.55f;

    /// <summary>A power-up ticks every this many seconds over its last <see cref="PlayerPoweUpsUGUI.ClosingBlinkSeconds"/>.</summary>
    public const float TickEvery = 0.5f;

    /// <summary>The speed the road starts at and the top of its schedule: speed lines and the wider view grow between.</summary>
    public float CalmSpeed = 13f;

    public float TopSpeed = 22f;

    /// <summary>Speed lines show from this share of the way from calm to top speed.</summary>
    public float SpeedLinesFrom = 0.25f;

    /// <summary>Degrees the view widens by at top speed.</summary>
    public float WidenDegrees = 7f;

    public PlayerControls? Controls;
    public PlayerScoreUGUI? Score;
    public PlayerPoweUpsUGUI? PowerUps;

    /// <summary>The runner's animated model: it leans, and it is thrown at a hit.</summary>
    public SceneObject? Model;

    public SceneObject? Enemy;
    public Camera? GameplayCamera;
    public Camera? DeathCamera;
    public DeathCameraSwing? DeathSwing;
    public Image? Flash;

    /// <summary>
    /// A band along the bottom of the picture in the enemy's colour: the gameplay camera never shows the chaser close
    /// behind the runner, so its flash is told there too.
    /// </summary>
    public Image? ChaseEdge;

    public Color ChaseColour = new(0.8f, 0.1f, 0.1f);

    /// <summary>The glow round the runner while a power-up lasts.</summary>
    public MeshRenderer? Rim;

    /// <summary>Streaks round the view (children of the gameplay camera), shown as the speed rises.</summary>
    public List<MeshRenderer> SpeedLines = new();

    public List<Puff> Sparkles = new();
    public List<Puff> Dust = new();
    public Puff? PowerBurst;

    public Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    /// <summary>
    /// The run's other event sounds (the whoosh, the jump, the slide, the hit, and the runner's own source that the
    /// coins, the power-ups and this feedback play on): quieter under reduce motion, like the rest of the feedback.
    /// </summary>
    public List<SoundSource> Quieted = new();

    private readonly List<float> _loudness = new();
    private bool? _quietedGentle;

    private readonly List<MeshRenderer> _enemyLooks = new();
    private readonly List<Color> _enemyColours = new();
    private readonly List<SceneObject> _poseParts = new();
    private readonly List<Vec3> _posePositions = new();
    private readonly List<Quat> _poseRotations = new();
    private readonly List<float> _lineDepth = new();
    private SoundSource? _source;
    private float _baseFov;
    private float _lineLength = 1f;

    private bool _started;
    private float _coins;
    private float _lastCoinAt = float.NegativeInfinity;
    private int _coinStep;
    private int _sparkleNext;
    private int _dustNext;
    private int _lane;
    private float _leanSide;
    private float _leanAge = LeanSeconds;
    private bool _air;
    private bool _sliding;
    private bool _stumbling = true;
    private float _enemyFlashAge = EnemyFlashSeconds;
    private PlayerPoweUpsUGUI.State _power;
    private int _lastTick = -1;
    private int _milestones;
    private bool _dead;
    private float _deathAge = float.PositiveInfinity;
    private float _throwDepth;
    private float _flashAge = HitFlashSeconds;
    private float _flashFrom;
    private bool _froze;
    private bool _enemyCalm;
    private Vec3 _thrownPlace = new(float.NaN, 0f, 0f);
    private float _thrownApplied;
    private Vec3 _lastForward;
    private Figures.FigureRig? _rig;
    private float _runningHeight;

    /// <summary>What the run's feedback did (tests read them): coins pinged, leans, dust, chases, power-ups, ticks, fanfares, hits.</summary>
    public int CoinsPinged { get; private set; }

    public int Leans { get; private set; }

    public int Stumbles { get; private set; }

    public int Ticks { get; private set; }

    public int Fanfares { get; private set; }

    public int Hits { get; private set; }

    /// <summary>The runner's lean this frame, degrees (0 under reduce motion).</summary>
    public float Lean { get; private set; }

    /// <summary>The runner's lean into a junction turn this frame, degrees (0 under reduce motion).</summary>
    public float TurnLean { get; private set; }

    /// <summary>How far into its stagger the stumbling figure is, 0 to 1.</summary>
    public float Stagger { get; private set; }

    /// <summary>Whether the picture is held still for the hit now.</summary>
    public bool Freezing { get; private set; }

    /// <summary>How far, units, the runner has been thrown toward what killed it.</summary>
    public float Thrown { get; private set; }

    protected override void Start()
    {
        _source = Owner.GetComponent<SoundSource>();
        if (_source != null && !Quieted.Contains(_source))
        {
            Quieted.Add(_source);
        }

        foreach (SoundSource q in Quieted)
        {
            _loudness.Add(q.Volume);
        }

        _baseFov = GameplayCamera?.FieldOfView ?? 60f;
        if (Enemy != null)
        {
            Enemy.GetComponentsInChildren(_enemyLooks);
            foreach (MeshRenderer r in _enemyLooks)
            {
                _enemyColours.Add(r.Color);
            }
        }

        if (Model != null)
        {
            _poseParts.Add(Model);
            if (Model.GetComponent<Figures.FigureRig>() is { } rig)
            {
                _rig = rig;
                _poseParts.AddRange(new[] { rig.Torso, rig.Head, rig.ArmL, rig.ArmR, rig.LegL, rig.LegR });
            }

            foreach (SceneObject _ in _poseParts)
            {
                _posePositions.Add(default);
                _poseRotations.Add(default);
            }
        }

        foreach (MeshRenderer line in SpeedLines)
        {
            _lineDepth.Add(line.Owner.LocalPosition.Z);
            _lineLength = MathF.Max(_lineLength, line.Owner.LocalPosition.Z);
            line.Owner.SetActive(false);
        }

        Rim?.Owner.SetActive(false);
        if (Flash != null)
        {
            Flash.Owner.SetActive(false);
        }

        ChaseEdge?.Owner.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (Controls == null)
        {
            return;
        }

        bool gentle = Comfort.ReduceMotion(Prefs);
        if (_quietedGentle != gentle)
        {
            _quietedGentle = gentle;
            for (int i = 0; i < Quieted.Count; i++)
            {
                Quieted[i].Volume = _loudness[i] * (gentle ? GentleScale : 1f);
            }
        }

        float dt = Time.DeltaTime;
        float real = Time.UnscaledDeltaTime;
        bool playing = Controls.CurrentGameState == PlayerControls.GameState.Playing && !Controls.dead;
        if (!_started)
        {
            // Whatever the run starts with is no event: the first frame only notes it.
            _started = true;
            Note();
            return;
        }

        Coins(gentle);
        LaneLean(playing, gentle, dt);
        LeanIntoTurns(playing, gentle, dt);
        Landings(playing, gentle);
        StumbleFlash(playing, gentle, dt);
        StumbleStagger(playing);
        PowerUp(gentle);
        Milestones(gentle);
        Speed(playing, gentle, dt);
        Hit(gentle, real);
        KeepPose(playing);
    }

    private void Note()
    {
        _coins = Score?.playerCoin() ?? 0f;
        _lane = Controls!.Lane;
        _air = Airborne();
        _sliding = Controls.isSliding;
        _stumbling = Controls.Stumbling;
        _power = PowerUps?.CurrentPowerState ?? PlayerPoweUpsUGUI.State.None;
        _milestones = MilestonesRun();
        _dead = Controls.dead;
    }

    private bool Airborne() => Controls!.jump || !Controls.CanJump;

    private int MilestonesRun() => (int)(PlayerScoreUGUI.playerDistance(Runtime) / PlayerScoreUGUI.MilestoneInterval);

    /// <summary>A clip once on the runner's source, which reduce motion has made quieter already.</summary>
    private void Play(string clip, float volume)
    {
        if (_source != null && Clips.TryGetValue(clip, out AudioClip? c))
        {
            _source.PlayOneShot(c, volume);
        }
    }

    private Vec3 RunnerAt() => Owner.DrawnPosition;

    private void Coins(bool gentle)
    {
        float coins = Score?.playerCoin() ?? 0f;
        if (coins > _coins)
        {
            float now = Time.TimeSinceStart;
            _coinStep = now - _lastCoinAt <= CoinRunGap ? Math.Min(_coinStep + 1, SoundBank.CoinSteps - 1) : 0;
            _lastCoinAt = now;
            CoinsPinged++;
            Play(SoundBank.CoinStepClip(_coinStep), 0.8f);
            if (Sparkles.Count > 0)
            {
                Puff p = Sparkles[_sparkleNext];
                _sparkleNext = (_sparkleNext + 1) % Sparkles.Count;
                p.Show(RunnerAt() + Owner.Up * SparkleHeight, gentle ? GentleScale : 1f);
            }
        }

        _coins = coins;
    }

    private void LaneLean(bool playing, bool gentle, float dt)
    {
        int lane = Controls!.Lane;
        if (playing && lane != _lane)
        {
            _leanSide = lane > _lane ? 1f : -1f;
            _leanAge = 0f;
            Leans++;
        }

        _lane = lane;
        _leanAge += dt;
        Lean = 0f;
        if (!playing || gentle || Model == null || _leanAge >= LeanSeconds)
        {
            return;
        }

        // Into the move and back: the top of the figure goes the way it steps.
        Lean = LeanDegrees * _leanSide * MathF.Sin(MathF.PI * _leanAge / LeanSeconds);
        Model.LocalRotation = Mathx.AngleAxis(-Lean, Vec3.UnitZ) * Model.LocalRotation;
    }

    /// <summary>Round a junction the runner leans into the turn, by how fast its heading turns.</summary>
    private void LeanIntoTurns(bool playing, bool gentle, float dt)
    {
        Vec3 fwd = Owner.Forward;
        float rate = 0f;
        if (dt > 0f && _lastForward != Vec3.Zero)
        {
            float angle = Mathx.Angle(_lastForward, fwd);
            float side = Vec3.Cross(_lastForward, fwd).Y >= 0f ? 1f : -1f;
            rate = side * angle / dt;
        }

        _lastForward = fwd;
        float goal = playing && !gentle ? Mathx.Clamp(rate * TurnLeanPerRate, -TurnLeanDegrees, TurnLeanDegrees) : 0f;
        TurnLean = Mathx.Lerp(TurnLean, goal, 12f * dt);
        if (!playing || gentle)
        {
            TurnLean = 0f;
            return;
        }

        if (Model != null && MathF.Abs(TurnLean) > 0.01f)
        {
            Model.LocalRotation = Mathx.AngleAxis(-TurnLean, Vec3.UnitZ) * Model.LocalRotation;
        }
    }

    /// <summary>The start of a stumble staggers the figure on top of its run: it pitches forward and throws its arms out.</summary>
    private void StumbleStagger(bool playing)
    {
        float age = _enemyFlashAge;
        Stagger = playing && _rig != null && age < StaggerSeconds ? MathF.Sin(MathF.PI * age / StaggerSeconds) : 0f;
        if (Stagger <= 0f)
        {
            return;
        }

        float w = Stagger;
        _rig!.Torso.LocalRotation = Mathx.AngleAxis(28f * w, Vec3.UnitX) * _rig.Torso.LocalRotation;
        _rig.Head.LocalRotation = Mathx.AngleAxis(-22f * w, Vec3.UnitX) * _rig.Head.LocalRotation;
        _rig.ArmL.LocalRotation = Mathx.AngleAxis(-55f * w, Vec3.UnitZ) * _rig.ArmL.LocalRotation;
        _rig.ArmR.LocalRotation = Mathx.AngleAxis(55f * w, Vec3.UnitZ) * _rig.ArmR.LocalRotation;
    }

    private void Landings(bool playing, bool gentle)
    {
        bool air = Airborne();
        bool sliding = Controls!.isSliding;
        if (playing && ((_air && !air) || (_sliding && !sliding)))
        {
            ShowDust(gentle);
            if (_air && !air)
            {
                Play(SoundBank.LandClip, 0.6f);
            }
        }

        _air = air;
        _sliding = sliding;
    }

    private void ShowDust(bool gentle)
    {
        if (Dust.Count == 0)
        {
            return;
        }

        Puff p = Dust[_dustNext];
        _dustNext = (_dustNext + 1) % Dust.Count;
        p.Show(RunnerAt() - Owner.Up * Track.TrackMetrics.RunnerOriginHeight, gentle ? GentleScale : 1f);
    }

    private void StumbleFlash(bool playing, bool gentle, float dt)
    {
        bool stumbling = Controls!.Stumbling;
        if (playing && stumbling && !_stumbling)
        {
            _enemyFlashAge = 0f;
            Stumbles++;
            Play(SoundBank.ChaseClip, 0.7f);
        }

        _stumbling = stumbling;
        bool flashing = _enemyFlashAge < EnemyFlashSeconds;
        if (!flashing && _enemyCalm)
        {
            return;
        }

        _enemyFlashAge += dt;
        _enemyCalm = !flashing;

        // Flashes as it closes in from behind over the stumble: the later ones as it comes into the picture.
        float k = Mathx.Clamp01(_enemyFlashAge / EnemyFlashSeconds);
        float glow = flashing ? MathF.Abs(MathF.Cos(k * MathF.PI * 3f)) * (1f - 0.5f * k) * (gentle ? GentleScale : 1f) : 0f;
        for (int i = 0; i < _enemyLooks.Count; i++)
        {
            _enemyLooks[i].Color = Color.Lerp(_enemyColours[i], Color.White, glow);
        }

        if (ChaseEdge != null)
        {
            bool show = glow > 0.01f;
            if (ChaseEdge.Owner.ActiveSelf != show)
            {
                ChaseEdge.Owner.SetActive(show);
            }

            ChaseEdge.Color = ChaseColour.WithAlpha(0.45f * glow);
        }
    }

    private void PowerUp(bool gentle)
    {
        PlayerPoweUpsUGUI.State power = PowerUps?.CurrentPowerState ?? PlayerPoweUpsUGUI.State.None;
        if (power != PlayerPoweUpsUGUI.State.None && power != _power)
        {
            if (PowerBurst != null)
            {
                PowerBurst.Color = PowerColour(power);
                PowerBurst.Show(RunnerAt(), gentle ? GentleScale : 1f);
            }

            _lastTick = -1;
        }

        _power = power;
        if (Rim == null)
        {
            return;
        }

        bool on = power != PlayerPoweUpsUGUI.State.None && !Controls!.dead;
        if (Rim.Owner.ActiveSelf != on)
        {
            Rim.Owner.SetActive(on);
        }

        if (!on)
        {
            return;
        }

        float left = PowerUps!.TimeLeft;
        float pulse = 0.5f + 0.5f * MathF.Sin(Time.TimeSinceStart * MathF.Tau * (left <= PlayerPoweUpsUGUI.ClosingBlinkSeconds ? 4f : 1.2f));
        Rim.Color = PowerColour(power).WithAlpha((gentle ? 0.14f : 0.2f) + 0.14f * pulse);
        if (left > 0f && left <= PlayerPoweUpsUGUI.ClosingBlinkSeconds)
        {
            int tick = (int)(left / TickEvery);
            if (tick != _lastTick)
            {
                _lastTick = tick;
                Ticks++;
                Play(SoundBank.TickClip, 0.6f);
            }
        }
    }

    private static Color PowerColour(PlayerPoweUpsUGUI.State power) => power switch
    {
        PlayerPoweUpsUGUI.State.Invincible => new Color(0.45f, 0.85f, 1f),
        PlayerPoweUpsUGUI.State.CoinMagnet => new Color(1f, 0.35f, 0.35f),
        _ => new Color(1f, 0.85f, 0.25f),
    };

    private void Milestones(bool gentle)
    {
        int m = MilestonesRun();
        if (m > _milestones && m > 0)
        {
            Fanfares++;
            Play(SoundBank.FanfareClip, 0.7f);
        }

        _milestones = m;
    }

    private void Speed(bool playing, bool gentle, float dt)
    {
        float share = Mathx.Clamp01((Controls!.speed - CalmSpeed) / MathF.Max(0.01f, TopSpeed - CalmSpeed));
        if (GameplayCamera != null)
        {
            float goal = gentle || !playing ? _baseFov : _baseFov + WidenDegrees * share;
            GameplayCamera.FieldOfView = Mathx.Lerp(GameplayCamera.FieldOfView, goal, 3f * dt);
        }

        bool lines = playing && !gentle && share > SpeedLinesFrom;
        float strength = Mathx.Clamp01((share - SpeedLinesFrom) / (1f - SpeedLinesFrom));
        for (int i = 0; i < SpeedLines.Count; i++)
        {
            MeshRenderer line = SpeedLines[i];
            if (line.Owner.ActiveSelf != lines)
            {
                line.Owner.SetActive(lines);
            }

            if (!lines)
            {
                continue;
            }

            // Streaks come at the camera faster than the road does, and start again far ahead.
            float z = _lineDepth[i] - Controls.speed * 1.6f * dt;
            if (z < 1f)
            {
                z += _lineLength;
            }

            _lineDepth[i] = z;
            Vec3 lp = line.Owner.LocalPosition;
            line.Owner.LocalPosition = new Vec3(lp.X, lp.Y, z);
            line.Color = line.Color.WithAlpha((0.25f + 0.4f * strength) * Mathx.Clamp01(z / 4f));
        }
    }

    private void Hit(bool gentle, float real)
    {
        bool dead = Controls!.dead;
        if (dead && !_dead)
        {
            Hits++;
            _deathAge = 0f;
            _froze = !gentle;
            _flashAge = 0f;
            _flashFrom = gentle ? GentleFlashAlpha : HitFlashAlpha;
            _throwDepth = ThrowDepth();
            FrameTheCause();
        }

        _dead = dead;
        if (!dead)
        {
            _deathAge = float.PositiveInfinity;
            Freezing = false;
            Thrown = 0f;
            if (DeathCamera != null && !DeathCamera.Enabled)
            {
                DeathCamera.Enabled = true;
            }
        }
        else
        {
            _deathAge += real;
            Freezing = _froze && _deathAge < FreezeSeconds;

            // The freeze holds the picture where the hit found it: the running pose, seen from the gameplay camera.
            if (DeathCamera != null && DeathCamera.Enabled == Freezing)
            {
                DeathCamera.Enabled = !Freezing;
            }

            if (Freezing)
            {
                RestorePose();
                Thrown = 0f;
            }
            else if (Model != null)
            {
                // Then into what it hit: the fall carries the figure the rest of the way to the obstacle's face.
                float since = _deathAge - (_froze ? FreezeSeconds : 0f);
                float k = Mathx.Clamp01(since / ThrowSeconds);
                Thrown = _throwDepth * (1f - (1f - k) * (1f - k));

                // The fall's pose puts the figure back each frame; should it not have (an animator standing still),
                // last frame's throw is taken off first, so the throw never adds up.
                Vec3 from = Model.LocalPosition == _thrownPlace ? _thrownPlace - new Vec3(0f, 0f, _thrownApplied) : Model.LocalPosition;
                Model.LocalPosition = from + new Vec3(0f, 0f, Thrown);
                _thrownPlace = Model.LocalPosition;
                _thrownApplied = Thrown;
            }
        }

        if (Flash != null)
        {
            _flashAge += real;
            bool show = _flashAge < HitFlashSeconds;
            if (Flash.Owner.ActiveSelf != show)
            {
                Flash.Owner.SetActive(show);
            }

            if (show)
            {
                Flash.Color = Color.White.WithAlpha(_flashFrom * (1f - _flashAge / HitFlashSeconds));
            }
        }
    }

    /// <summary>How far ahead of the runner, in its own space, the face of what killed it is (0 when nothing was named).</summary>
    private float ThrowDepth()
    {
        SceneObject? killer = Controls!.KilledBy;
        if (killer == null)
        {
            return 0f;
        }

        Vec3 local = Owner.InverseTransformPoint(Controls.KilledAt);
        return Mathx.Clamp(local.Z - 0.35f, 0f, Farlane.Game.Runner.DetectRaycasting.ProbeDistance);
    }

    private void FrameTheCause()
    {
        if (DeathSwing == null)
        {
            return;
        }

        if (Controls!.KilledBy == null)
        {
            DeathSwing.Frame(null);
            return;
        }

        DeathSwing.Frame(new Vec3(0f, 0f, _throwDepth + 0.35f));
    }

    /// <summary>Notes the model's pose at the end of each living frame, so a hit can hold it.</summary>
    private void KeepPose(bool playing)
    {
        if (!playing)
        {
            return;
        }

        for (int i = 0; i < _poseParts.Count; i++)
        {
            _posePositions[i] = _poseParts[i].LocalPosition;
            _poseRotations[i] = _poseParts[i].LocalRotation;
        }

        _runningHeight = Owner.LocalPosition.Y;
    }

    private void RestorePose()
    {
        for (int i = 0; i < _poseParts.Count; i++)
        {
            _poseParts[i].LocalPosition = _posePositions[i];
            _poseParts[i].LocalRotation = _poseRotations[i];
        }

        // A death lifts the runner's body; the held figure stays on the road where it was.
        if (Model != null)
        {
            Model.LocalPosition -= new Vec3(0f, Owner.LocalPosition.Y - _runningHeight, 0f);
        }
    }
}
