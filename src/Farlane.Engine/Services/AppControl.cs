namespace Farlane.Engine;

/// <summary>What the game asks of the application: quit, open an outside address, frame rate, screen sleep, quality.</summary>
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

    public int QualityLevel => _qualityLevel;

    public string QualityName => QualityNames[_qualityLevel];

    /// <summary>Opens an address in the user's browser; the desktop host sets it. Null: the address is only logged.</summary>
    public Func<Uri, bool>? UrlOpener { get; set; }

    public IReadOnlyList<string> OpenedUrls => _opened;

    private readonly List<string> _opened = new();

    public void Quit() => QuitRequested = true;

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

        return UrlOpener(uri);
    }
}
