/*
 * Runs a single timed power-up on the runner. ActivateState accepts a new one only while the run
 * is being played and none is active; it then switches the effect on, adds its score bonus and
 * sets the duration. Update counts play time against that duration and calls the matching
 * deactivation once it is exceeded. The two share prevState, which tells the cleanup what to undo
 * after CurrentPowerState has gone back to None.
 */
using Farlane.Engine;
using Farlane.Game.Runner;

namespace Farlane.Game.Score;

/// <summary>
/// Keeps the runner's one power-up at a time: invincibility, coin magnet or fast run, each for a number
/// of seconds of play, with its effect object, score bonus and sound.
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

    private SceneObject? Player;
    private PlayerControls? pc;
    private PlayerScoreUGUI? ps;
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
    private float timer;
    /// <summary>
    /// The last power-up started; it selects the cleanup, so it is set alongside CurrentPowerState
    /// but not cleared with it.
    /// </summary>
    private State prevState = State.None;
    /// <summary>
    /// Duration in seconds of the active power-up, compared with timer.
    /// </summary>
    private float t;
    /// <summary>
    /// The runner's TargetSpeed from before a fast run, put back when the run ends.
    /// </summary>
    private float CachedSpeed;
    private float AnimateInterval = 0.1f;
    private float animatetimer;

    protected override void Start()
    {
        Player = Scene.FindWithTag("Player");
        pc = Player?.GetComponent<PlayerControls>();
        ps = Player?.GetComponent<PlayerScoreUGUI>();
    }

    /// <summary>Starts a power-up, if the run is being played and none is active.</summary>
    public void ActivateState(State state)
    {
        // Looks the runner up again if Start has not run yet or found none.
        pc ??= Scene.FindWithTag("Player")?.GetComponent<PlayerControls>();
        ps ??= Scene.FindWithTag("Player")?.GetComponent<PlayerScoreUGUI>();
        // A power-up that arrives while another is active is dropped: it neither extends nor
        // replaces the current one.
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
                break;
            case State.FastRun:
                t = FastRunDuration;
                FastRunActivate();
                prevState = State.FastRun;
                break;
            case State.CoinMagnet:
                t = CoinMagnetDuration;
                CoinMagnetActivate();
                prevState = State.CoinMagnet;
                break;
        }

        if (PowerUpSound != null)
        {
            Owner.GetComponent<SoundSource>()?.PlayOneShot(PowerUpSound);
        }
    }

    protected override void Update()
    {
        if (pc == null || pc.CurrentGameState != PlayerControls.GameState.Playing || CurrentPowerState == State.None)
        {
            return;
        }

        // Reached only while playing, so any other game state freezes the remaining time.
        timer += Time.DeltaTime;
        // Flickers the shared effect object over the last two seconds: with a duration of 10, from
        // just past 8. The coin magnet ends without this warning.
        if (timer > t - 2f && (CurrentPowerState == State.Invincible || CurrentPowerState == State.FastRun))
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
        // ActivateState has already returned if pc is null.
        pc!.AutoTurn = true;
        pc.FastRun = true;
        // Must be read before the next line overwrites TargetSpeed, or the old speed is lost.
        CachedSpeed = pc.TargetSpeed;
        pc.TargetSpeed = FastRunSpeed;
        InvincibleParticles?.SetActive(true);
    }

    private void FastRunDeactivate()
    {
        pc!.TargetSpeed = CachedSpeed;
        pc.FastRun = false;
        pc.AutoTurn = false;
        // Forces the effect off, whichever phase the flicker stopped in.
        InvincibleParticles?.SetActive(false);
    }
}
