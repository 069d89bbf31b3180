using Farlane.Desktop.Audio;
using Farlane.Engine;
using Farlane.Game.History;

namespace Farlane.Desktop.Replays;

/// <summary>
/// The window's two games: the player's, and a kept run's replay watched from the Runs panel. The game asks
/// for a replay through its application control (<see cref="AppControl.WatchReplay"/>); the replay is set
/// up at once in a game of its own on preferences and a history in memory, so a replay that cannot be
/// played is refused there and then, and is shown from the next frame. While it is shown the player's game
/// stands still where it was (not stepped, its sound silenced), and the host's keys hold it, double its
/// speed or leave it; they never reach the replayed run. A replay that has played to its end holds its last
/// frame until it is left. Leaving stops the replay's sound and gives the window back to the player's game,
/// which goes on from the frame after, as it was.
/// </summary>
public sealed class ReplayWatch
{
    public const string Playing = "REPLAY   {0}   Space/Start: pause   2/Y: {1}   Esc/B: leave";
    public const string PausedBand = "REPLAY   PAUSED   Space/Start: resume   2/Y: {1}   Esc/B: leave";
    public const string EndedBand = "REPLAY ENDED   Esc/B: leave";
    public const string SkippingBand = "REPLAY   on to the run   Space/Start: pause   Esc/B: leave";
    public const string PauseSkipBand = "REPLAY   on past the pause   Space/Start: pause   Esc/B: leave";

    /// <summary>
    /// Frames of the replay per frame of the host while it is still on the menus, before Play, or its run is
    /// paused: the time the player spent in the store or the settings before the run, or on the pause menu,
    /// goes by in a moment.
    /// </summary>
    public const int MenuSkipSpeed = 30;

    /// <summary>Why a second replay is refused while one is shown.</summary>
    public const string Busy = "a replay is being shown already";

    // The band's texts, made once: [paused][double speed].
    private static readonly string[,] Bands =
    {
        { Band(Playing, 1), Band(Playing, 2) },
        { Band(PausedBand, 1), Band(PausedBand, 2) },
    };

    private readonly SoundGate? _playerSound;
    private readonly ISoundDevice? _device;
    private readonly TextWriter? _console;
    private GameSession? _pending;
    private SoundGate? _pendingSound;
    private SoundGate? _replaySound;

    // What the player's devices say while a replay is shown: read and dropped.
    private readonly InputSnapshot _unread = new();

    /// <param name="player">The player's game; its replay requests come here.</param>
    /// <param name="playerSound">The player's way to the sound device, silenced while a replay is shown.</param>
    /// <param name="device">The shared sound device a replay plays its sound on, or null for silence.</param>
    /// <param name="console">Where a replay's log lines go, as the player's do.</param>
    public ReplayWatch(GameSession player, SoundGate? playerSound, ISoundDevice? device, TextWriter? console)
    {
        Player = player;
        _playerSound = playerSound;
        _device = device;
        _console = console;
        player.Runtime.App.ReplayWatcher = Request;
    }

    public GameSession Player { get; }

    /// <summary>
    /// The player's devices. While a replay is shown they are still read each frame (and what they say
    /// dropped), so a gamepad button held when the replay is left reads as held, not as a fresh press.
    /// </summary>
    public IInputSource? PlayerInput { get; init; }

    /// <summary>The replay shown now, or null while the player's game is.</summary>
    public GameSession? Replay { get; private set; }

    /// <summary>The game on the screen: the replay while one is shown, else the player's.</summary>
    public GameSession Current => Replay ?? Player;

    public bool Watching => Replay != null;

    public bool Paused { get; private set; }

    /// <summary>Frames of the replay per host frame: 1 or 2.</summary>
    public int Speed { get; private set; } = 1;

    /// <summary>The replay has played all it holds (or the replayed game quit) and holds its last frame.</summary>
    public bool Ended => Replay?.Finished ?? false;

    /// <summary>Frames the host ran, the replay's included: the --frames budget counts these.</summary>
    public int HostFrames { get; private set; }

    /// <summary>The player's game asked to quit, or the frame budget is spent.</summary>
    public bool Finished => Player.Finished || (Player.Options.Frames is int n && HostFrames >= n);

    /// <summary>The band shown over a replay, or null while none is shown.</summary>
    public string? BandText => Replay == null ? null : Ended ? EndedBand : Paused ? Bands[1, Speed - 1]
        : SkippingMenu ? SkippingBand : SkippingPause ? PauseSkipBand : Bands[0, Speed - 1];

    /// <summary>The replay is still on the menus, before its run began, and goes by at <see cref="MenuSkipSpeed"/>.</summary>
    public bool SkippingMenu => Replay != null && !Ended && !Farlane.Content.GameContent.PlayPressed(Replay.Runtime);

    /// <summary>The replayed run is paused (its pause menu up) and goes by at <see cref="MenuSkipSpeed"/> until it resumes.</summary>
    public bool SkippingPause => Replay != null && !Ended && Farlane.Content.GameContent.RunPaused(Replay.Runtime);

    // What keeps the skipping speed: still on the menus, or paused.
    private static readonly Func<Runtime, bool> StillSkipping =
        rt => !Farlane.Content.GameContent.PlayPressed(rt) || Farlane.Content.GameContent.RunPaused(rt);

    /// <summary>A replay has come on screen.</summary>
    public event Action<GameSession>? Started;

    /// <summary>A replay was left (its sound is stopped); the player's game is back on the screen.</summary>
    public event Action<GameSession>? Left;

    /// <summary>
    /// The player's game asks to watch <paramref name="replay"/>. Returns null when it will be shown from the
    /// next frame, or why it is not (a replay this game cannot play, one already shown).
    /// </summary>
    public string? Request(Replay replay)
    {
        if (Replay != null || _pending != null)
        {
            return Busy;
        }

        // The Runs panel of the replayed scene lists the runs the player had then, so keys move over it as they did.
        RunHistoryStore? history = replay.Fact(RunHistoryKeeper.RunFact) is float run
            ? RunHistoryStore.For(Player.Runtime).AsItWasBefore((long)run)
            : null;
        var options = new LaunchOptions
        {
            Headless = Player.Options.Headless,
            Width = Player.Options.Width,
            Height = Player.Options.Height,
            Replay = replay,
            ReplayFile = "kept run",
        };
        SoundGate? sound = _device == null ? null : new SoundGate(_device);
        var session = new GameSession(options, null, sound, _console, history);
        if (session.ReplayRefused != null)
        {
            sound?.StopAll();
            return session.ReplayRefused;
        }

        _pending = session;
        _pendingSound = sound;
        return null;
    }

    /// <summary>One frame of the host: the replay's keys are <paramref name="keys"/>, and the player's game steps only while no replay is shown.</summary>
    public void Frame(float realDelta, WatchKeys keys)
    {
        HostFrames++;
        if (_pending != null)
        {
            Show(_pending, _pendingSound);
            _pending = null;
            _pendingSound = null;
            Started?.Invoke(Replay!);
        }

        if (Replay == null)
        {
            Player.Frame(realDelta);
            return;
        }

        if (PlayerInput != null)
        {
            _unread.Clear();
            PlayerInput.Poll(_unread, Player.Runtime.Time.FrameCount);
        }

        if ((keys & WatchKeys.Leave) != 0)
        {
            // The player's game goes on from the next frame, so the key that left is not read by it too.
            Leave();
            return;
        }

        if ((keys & WatchKeys.Pause) != 0 && !Ended)
        {
            Paused = !Paused;
        }

        if ((keys & WatchKeys.Speed) != 0)
        {
            Speed = Speed == 1 ? 2 : 1;
        }

        bool skipping = SkippingMenu || SkippingPause;
        Replay.ReplaySpeed = Paused ? 0 : skipping ? MenuSkipSpeed : Speed;
        Replay.SpeedHolds = skipping ? StillSkipping : null;
        Replay.Frame(realDelta);
        bool held = Paused || Ended || SkippingMenu || SkippingPause;
        if (_replaySound != null)
        {
            _replaySound.Muted = held;
            if (held)
            {
                // No game steps this frame: the device's streams are fed all the same.
                _replaySound.Update();
            }
        }
    }

    /// <summary>
    /// The window lost the focus: a replay shown holds. The player's game reads it from its input
    /// (<see cref="Key.FocusLost"/>) and pauses its run there, so the run's replay pauses where it did.
    /// </summary>
    public void FocusLost()
    {
        if (Replay != null)
        {
            Paused = true;
        }
    }

    /// <summary>Back to the player's game (also when the host closes with a replay on screen).</summary>
    public void Leave()
    {
        GameSession? left = Replay;
        if (left == null)
        {
            return;
        }

        _replaySound?.StopAll();
        Show(null, null);
        Left?.Invoke(left);
    }

    /// <summary>Puts a replay on the screen at normal speed, or (null) the player's game back; the player's sound is silent while a replay shows.</summary>
    private void Show(GameSession? replay, SoundGate? sound)
    {
        Replay = replay;
        _replaySound = sound;
        Paused = false;
        Speed = 1;
        if (_playerSound != null)
        {
            _playerSound.Muted = replay != null;
        }
    }

    private static string Band(string format, int speed) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, speed == 1 ? "1×" : "2×", speed == 1 ? "2×" : "1×");
}
