using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.Runner;
using Farlane.Game.Saves;

namespace Farlane.Game.Score;

/// <summary>
/// The run's score, coins and distance, on the runner: shows them, announces every
/// <see cref="MilestoneInterval"/> units of distance with a short banner, and when the run ends credits its
/// coins to the spendable balance and records the best values.
/// </summary>
public partial class PlayerScoreUGUI : Behaviour
{
    /// <summary>Distance between two banners.</summary>
    public const float MilestoneInterval = 500f;

    /// <summary>Seconds of play a banner stays up.</summary>
    public const float BannerSeconds = 3f;

    /// <summary>
    /// Least real seconds between two saves of the preferences while a run is played: the all-time coin total
    /// changes at every coin, and a crash then costs at most this much of it. Coins credited to the balance are
    /// saved at once.
    /// </summary>
    public const float RunSaveSpacing = 1f;

    private float CurrentPlayerScore;
    public Text? PlayerScoreGUI;
    internal float CurrentPlayerCoin;
    public Text? PlayerCoinGUI;
    public AudioClip? CoinCollectSound;
    private SceneObject? player;
    private PlayerControls? pc;
    public SceneObject? DistanceGUIObject;
    public Text? DistanceGUI;

    /// <summary>The run's distance: one value for the whole class, kept per game in <see cref="RunDistance"/>.</summary>
    private float Distance
    {
        get => DistanceHolder().Value;
        set => DistanceHolder().Value = value;
    }

    private float UpdateDistance = MilestoneInterval;

    // Set by each coin for a coin particle effect that nothing shows yet.
#pragma warning disable CS0414
    private float CoinParticleCounter;
    private bool showCoinParticle;
#pragma warning restore CS0414

    /// <summary>Every coin taken so far is credited to "MoneyAvailable"; a new coin clears it again.</summary>
    private bool hasSetMoney;

    /// <summary>The part of <see cref="CurrentPlayerCoin"/> already credited, so each coin is credited once however many revivals.</summary>
    private float creditedCoin;

    private SoundSource? source;

    private float _runningScore;

    // Made once: a milestone shows its banner without allocating.
    private DistanceShow? _banner;

    /// <summary>
    /// Whether the run is the player's: off for a demo played behind the menu, which credits no coins,
    /// records no best values and earns no achievements.
    /// </summary>
    public bool CreditsRun { get; set; } = true;

    /// <summary>Distance of the current run, shared by the whole class (per game).</summary>
    public static float playerDistance(Runtime runtime) => runtime.Shared.Get<RunDistance>()?.Value ?? 0f;

    /// <summary>Adds to the run's score (coins, power-up bonuses).</summary>
    public float addScore(float score)
    {
        CurrentPlayerScore += score;
        return 0f;
    }

    /// <summary>Adds coins to the run and to the all-time total, shows the total and plays the coin sound.</summary>
    public float addCoin(float coin)
    {
        CurrentPlayerCoin += coin;
        hasSetMoney = false;
        if (CreditsRun)
        {
            ShowTotalCoins(coin);
        }

        if (CoinCollectSound != null)
        {
            source?.PlayOneShot(CoinCollectSound, 1f);
        }

        CoinParticleCounter = 0f;
        showCoinParticle = true;
        return 0f;
    }

    public float playerScore() => CurrentPlayerScore;

    /// <summary>The best distance kept when this run's scene started (a whole number of units): what the run has to beat.</summary>
    public float BestDistanceBefore { get; private set; }

    /// <summary>The best score kept when this run's scene started.</summary>
    public float BestScoreBefore { get; private set; }

    /// <summary>The part of the run's score that running earned (a point a frame); the rest came from coins and power-ups.</summary>
    public float RunningScore => _runningScore;

    public float playerCoin() => CurrentPlayerCoin;

    /// <summary>
    /// The end of a run that ends without a death (back to the main menu, quitting the game): credits the
    /// coins not credited yet and records the best values. Calling it again does nothing more.
    /// </summary>
    public void FncEndRun()
    {
        if (CurrentPlayerCoin > creditedCoin)
        {
            CreditCoins();
        }

        RecordBest();
    }

    protected override void Start()
    {
        _banner ??= new DistanceShow(this);
        CoinParticleCounter = 0f;
        hasSetMoney = false;
        creditedCoin = 0f;
        Distance = 0f;
        UpdateDistance = MilestoneInterval;
        player = Scene.FindWithTag(Tags.Player);
        pc = player?.GetComponent<PlayerControls>();
        source = Owner.GetComponent<SoundSource>();
        CurrentPlayerScore = 0f;
        CurrentPlayerCoin = 0f;
        _runningScore = 0f;

        // Each run has a scene load of its own, so the bests kept now are those from before it.
        BestDistanceBefore = PrefKeys.Distance.Read(Prefs);
        BestScoreBefore = PrefKeys.Score.Read(Prefs);
    }

    protected override void LateUpdate()
    {
        // The texts show the values from before this frame's growth.
        TextNumbers.Show(PlayerCoinGUI, CurrentPlayerCoin);
        TextNumbers.Show(PlayerScoreGUI, CurrentPlayerScore);
        TextNumbers.Show(GUIManagerUGUI._Instance(Runtime)?.CurrenScore, CurrentPlayerScore);
        if (pc == null)
        {
            return;
        }

        Prefs.SaveSpacing = pc.CurrentGameState == PlayerControls.GameState.Playing ? RunSaveSpacing : 0f;
        if (pc.CurrentGameState == PlayerControls.GameState.Playing)
        {
            CurrentPlayerScore += 1f;
            _runningScore += 1f;
            Distance += pc.speed * Time.DeltaTime;
            if (Distance > UpdateDistance)
            {
                UpdateDistance += MilestoneInterval;
                _banner ??= new DistanceShow(this);
                _banner.Start(this);
            }
        }

        if (pc.CurrentGameState == PlayerControls.GameState.Dead)
        {
            if (!hasSetMoney)
            {
                CreditCoins();
            }

            RecordBest();
        }
    }

    /// <summary>Leaving the scene (back to the main menu reloads it) ends the run as well.</summary>
    protected override void OnDestroy()
    {
        Prefs.SaveSpacing = 0f;
        FncEndRun();
    }

    /// <summary>The routine "DistanceShow", the milestone banner: up for <see cref="BannerSeconds"/> of play, naming the latest milestone.</summary>
    private sealed class DistanceShow : ReusableRoutine
    {
        private readonly PlayerScoreUGUI _score;
        private float _elapsed;

        public DistanceShow(PlayerScoreUGUI score)
        {
            _score = score;
        }

        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (step == 0)
            {
                _score.DistanceGUIObject?.SetActive(true);
                _elapsed = 0f;
            }
            else if (_elapsed >= BannerSeconds)
            {
                _score.DistanceGUIObject?.SetActive(false);
                return false;
            }

            TextNumbers.Show(_score.DistanceGUI, _score.UpdateDistance - MilestoneInterval, " m");
            _elapsed += _score.Time.DeltaTime;
            return true;
        }
    }

    /// <summary>Adds to the all-time coin total and shows it.</summary>
    private void ShowTotalCoins(float coin)
    {
        long total = (long)PrefKeys.TotalCoins.Read(Prefs) + (long)coin;
        int stored = (int)Math.Clamp(total, int.MinValue, int.MaxValue);
        PrefKeys.TotalCoins.Write(Prefs, stored);
        Text[]? totals = GUIManagerUGUI._Instance(Runtime)?.HighScoreCoin;
        if (totals != null)
        {
            foreach (Text t in totals)
            {
                TextNumbers.Show(t, stored);
            }
        }
    }

    /// <summary>Credits the coins taken since the last credit.</summary>
    private void CreditCoins()
    {
        if (!CreditsRun)
        {
            return;
        }

        // A damaged balance reads as 0 (it would let every purchase through); the player keeps this run's coins.
        double balance = CoinBalance.Read(Prefs);
        CoinBalance.Write(Prefs, balance + (CurrentPlayerCoin - creditedCoin));
        creditedCoin = CurrentPlayerCoin;
        hasSetMoney = true;
        Prefs.SaveSoon();
    }

    private void RecordBest()
    {
        if (!CreditsRun)
        {
            return;
        }

        if (CurrentPlayerScore > PrefKeys.Score.Read(Prefs))
        {
            PrefKeys.Score.Write(Prefs, CurrentPlayerScore);
        }

        if (CurrentPlayerCoin > PrefKeys.Coin.Read(Prefs))
        {
            PrefKeys.Coin.Write(Prefs, CurrentPlayerCoin);
        }

        float distance = Distance;
        if (distance > PrefKeys.Distance.Read(Prefs))
        {
            PrefKeys.Distance.Write(Prefs, MathF.Truncate(distance));
        }
    }

    private RunDistance DistanceHolder()
    {
        RunDistance? holder = Runtime.Shared.Get<RunDistance>();
        if (holder == null)
        {
            holder = new RunDistance();
            Runtime.Shared.Set(holder);
        }

        return holder;
    }

    /// <summary>Holder of the class-wide run distance.</summary>
    public sealed class RunDistance
    {
        public float Value;
    }
}
