namespace Farlane.Engine;

/// <summary>What the game asks of the application: quit, open an outside address, watch a replay, frame rate, screen sleep, quality.</summary>
public sealed class AppControl
{
    /// <summary>The quality presets, lowest first.</summary>
    public static readonly IReadOnlyList<string> QualityNames = new[]
    {
        "Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic", "Ultra",
    };

    private readonly Log _log;
    private int _qualityLevel = QualityNames.Count - 1;

    internal AppControl(Log log)
    {
        _log = log;
    }

    public bool QuitRequested { get; private set; }

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the screen may go to sleep while the game runs.</summary>
    public bool ScreenSleepAllowed { get; set; } = true;

    /// <summary>
    /// Nothing on the screen asks for smooth motion (a pause card, the death screen, a demo nobody plays), so
    /// a host may draw fewer frames a second and let the screen sleep; set by the game every frame.
    /// </summary>
    public bool Idle { get; set; }

    public int QualityLevel => _qualityLevel;

    public string QualityName => QualityNames[_qualityLevel];

    /// <summary>Opens an address in the user's browser; the desktop host sets it. Null: the address is only logged.</summary>
    public Func<Uri, bool>? UrlOpener { get; set; }

    public IReadOnlyList<string> OpenedUrls => _opened;

    /// <summary>How many addresses the opener could not open (no browser on the machine), so a menu can say so.</summary>
    public int UnopenedCount { get; private set; }

    /// <summary>The last address the opener could not open, or null.</summary>
    public string? LastUnopened { get; private set; }

    /// <summary>
    /// Shows a kept run's replay in place of the game until the player leaves it; the desktop host sets it.
    /// It returns null when the replay will be shown, or why it cannot be. Null: replays are not watched here.
    /// </summary>
    public Func<Replay, string?>? ReplayWatcher { get; set; }

    /// <summary>Why a replay is refused where nothing shows one (a headless game, a test).</summary>
    public const string NoReplayWatcher = "replays are watched in the game's window only";

    private readonly List<string> _opened = new();

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Asks the host to show <paramref name="replay"/>. The game hands over a replay it read itself, never a
    /// path. Returns false with the reason when it will not be shown; the game then goes on as it was.
    /// </summary>
    public bool WatchReplay(Replay replay, out string? refused)
    {
        refused = ReplayWatcher == null ? NoReplayWatcher : ReplayWatcher(replay);
        return refused == null;
    }

    public void SetQualityLevel(int level)
    {
        if (level < 0 || level >= QualityNames.Count)
        {
            _log.Warning($"quality level {level} does not exist (0 to {QualityNames.Count - 1}); kept {_qualityLevel}");
            return;
        }

        _qualityLevel = level;
    }

    /// <summary>
    /// Opens an outside web address. Only absolute http and https addresses are accepted, and the address is
    /// handed to the opener as one argument, never through a shell.
    /// </summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"refused to open \"{address}\": only http and https addresses are opened");
            return false;
        }

        _opened.Add(uri.AbsoluteUri);
        if (UrlOpener == null)
        {
            _log.Info($"open address: {uri.AbsoluteUri}");
            return true;
        }

        if (UrlOpener(uri))
        {
            return true;
        }

        _log.Warning($"could not open \"{uri.AbsoluteUri}\": nothing on this machine opens web addresses");
        UnopenedCount++;
        LastUnopened = uri.AbsoluteUri;
        return false;
    }
}
