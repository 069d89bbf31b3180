using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;
using Farlane.Game.Score;

namespace Farlane.Game.PowerUps;

/// <summary>
/// Keeps the runner's one power-up at a time: invincibility, coin magnet or fast run, each for a number
/// of seconds of play, with its effect object, score bonus and sound. Through its last seconds the
/// invincibility effect object blinks; the shield that protects the runner keeps working all the same.
/// </summary>
public class PlayerPoweUpsUGUI : Behaviour
{
    public enum State
    {
        None = 0,
        Invincible = 1,
        CoinMagnet = 2,
        FastRun = 3,
    }

    /// <summary>Seconds before its end at which a power-up's effect object starts to blink.</summary>
    public const float ClosingBlinkSeconds = 2f;

    internal SceneObject? Player;
    internal PlayerControls? pc;
    internal PlayerScoreUGUI? ps;
    public State CurrentPowerState = State.None;
    public float InvincibleDuration;
    public float InvincibleScore;
    public SceneObject? InvincibleParticles;
    public float FastRunDuration;
    public float FastRunSpeed;
    public float FastRunScore;
    public float CoinMagnetDuration;
    public SceneObject? CoinMagnetParticle;
    public float CoinMagnetScore;
    public AudioClip? PowerUpSound;
    internal float timer;
    internal State prevState = State.None;
    internal float t;

    // Kept in the layout the scenes know; nothing reads them.
    internal float mt;
    internal float mtimer;
    internal bool Secondpoweractive;

    internal float CachedSpeed;
    internal float AnimateInterval = 0.1f;
    internal float animatetimer;

    // The effects of prevState are still switched on: only a power-up that is still on is ended.
    private bool _prevStateOn;

    private SoundSource? _sound;
    private InvincibilityShield? _shield;

    protected override void Start()
    {
        Player = Scene.FindWithTag(Tags.Player);
        pc = Player?.GetComponent<PlayerControls>();
        ps = Player?.GetComponent<PlayerScoreUGUI>();
        _sound = Owner.GetComponent<SoundSource>();

        // The shield usually rides on the effect object, which blinks: protection follows the power-up, not the look.
        _shield = InvincibleParticles?.GetComponentInChildren<InvincibilityShield>() ?? Owner.GetComponentInChildren<InvincibilityShield>();
        _shield?.HoldBy(this);
    }

    /// <summary>Whether the shield protects the runner now: through the whole of an invincibility or a fast run.</summary>
    public bool Protecting =>
        (CurrentPowerState == State.Invincible || CurrentPowerState == State.FastRun)
        && pc != null && pc.CurrentGameState == PlayerControls.GameState.Playing;

    /// <summary>Seconds of play the active power-up has left (for the HUD); 0 when none is active.</summary>
    public float TimeLeft => CurrentPowerState == State.None ? 0f : MathF.Max(0f, t - timer);

    /// <summary>Starts a power-up, if the run is being played and none is active.</summary>
    public void ActivateState(State state)
    {
        pc ??= Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerControls>();
        ps ??= Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerScoreUGUI>();
        if (pc == null || pc.CurrentGameState != PlayerControls.GameState.Playing || CurrentPowerState != State.None)
        {
            return;
        }

        DeactivatePrevState();
        CurrentPowerState = state;
        timer = 0f;
        switch (state)
        {
            case State.Invincible:
                InvincibilityActivate();
                t = InvincibleDuration;
                prevState = State.Invincible;
                _prevStateOn = true;
                break;
            case State.FastRun:
                t = FastRunDuration;
                FastRunActivate();
                prevState = State.FastRun;
                _prevStateOn = true;
                break;
            case State.CoinMagnet:
                t = CoinMagnetDuration;
                CoinMagnetActivate();
                prevState = State.CoinMagnet;
                _prevStateOn = true;
                break;
        }

        if (PowerUpSound != null)
        {
            _sound ??= Owner.GetComponent<SoundSource>();
            _sound?.PlayOneShot(PowerUpSound);
        }

        // A revival brings the runner back in front of what killed it: clear the way before the next probe.
        if (Protecting)
        {
            _shield?.Sweep();
        }
    }

    protected override void FixedUpdate()
    {
        if (Protecting)
        {
            _shield?.Sweep();
        }
    }

    protected override void Update()
    {
        if (pc == null || pc.CurrentGameState != PlayerControls.GameState.Playing || CurrentPowerState == State.None)
        {
            return;
        }

        // A revival or a bump resets the goal speed; a fast run that resumes keeps running fast.
        if (CurrentPowerState == State.FastRun && pc.TargetSpeed != FastRunSpeed)
        {
            pc.TargetSpeed = FastRunSpeed;
        }

        timer += Time.DeltaTime;
        if (timer > t - ClosingBlinkSeconds && (CurrentPowerState == State.Invincible || CurrentPowerState == State.FastRun))
        {
            animatetimer += Time.DeltaTime;
            if (animatetimer > AnimateInterval)
            {
                animatetimer = 0f;
                InvincibleParticles?.SetActive(!InvincibleParticles.ActiveSelf);
            }
        }

        if (timer > t)
        {
            CurrentPowerState = State.None;
            DeactivatePrevState();
        }
    }

    private void DeactivatePrevState()
    {
        if (!_prevStateOn)
        {
            return;
        }

        _prevStateOn = false;
        switch (prevState)
        {
            case State.Invincible:
                InvincibilityDeactivate();
                break;
            case State.CoinMagnet:
                CoinMagnetDeactivate();
                break;
            case State.FastRun:
                FastRunDeactivate();
                break;
        }
    }

    private void InvincibilityActivate()
    {
        ps?.addScore(InvincibleScore);
        InvincibleParticles?.SetActive(true);
    }

    private void InvincibilityDeactivate() => InvincibleParticles?.SetActive(false);

    private void CoinMagnetActivate()
    {
        CoinMagnetParticle?.SetActive(true);
        ps?.addScore(CoinMagnetScore);
    }

    private void CoinMagnetDeactivate() => CoinMagnetParticle?.SetActive(false);

    private void FastRunActivate()
    {
        ps?.addScore(FastRunScore);
        pc!.AutoTurn = true;
        pc.FastRun = true;
        CachedSpeed = pc.TargetSpeed;
        pc.TargetSpeed = FastRunSpeed;
        InvincibleParticles?.SetActive(true);
    }

    private void FastRunDeactivate()
    {
        // The goal speed of the schedule level the runner is on now: a revival or a bump during the fast
        // run may have changed it since the fast run began.
        List<SpeedandDistance> schedule = pc!.SpeedDist;
        if (schedule.Count > 0)
        {
            pc.TargetSpeed = schedule[Math.Clamp(pc.CurrentCount, 0, schedule.Count - 1)].Speed;
        }
        else
        {
            pc.TargetSpeed = CachedSpeed;
            Log.Warning($"PlayerPoweUpsUGUI on '{Owner.Name}': the runner's SpeedDist is empty; the fast run ends at the speed it began at, {Mathx.Format(CachedSpeed)}");
        }

        pc.FastRun = false;
        pc.AutoTurn = false;
        InvincibleParticles?.SetActive(false);
    }
}
