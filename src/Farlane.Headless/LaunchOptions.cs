namespace Farlane.Headless;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool Help { get; set; }

    public bool Headless { get; set; }

    /// <summary>Quit after this many frames; null runs until the player quits.</summary>
    public int? Frames { get; set; }

    public int? Seed { get; set; }

    public bool Autoplay { get; set; }

    public string? Screenshot { get; set; }

    public string? Report { get; set; }

    public string? PrefsFolder { get; set; }

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Fullscreen { get; set; }

    /// <summary>The --replay file, as given.</summary>
    public string? ReplayFile { get; set; }

    /// <summary>The kept replay --submit sends to the board server, as given.</summary>
    public string? SubmitFile { get; set; }

    /// <summary>The board server --server names.</summary>
    public Uri? Server { get; set; }

    /// <summary>The run --replay plays back, read and checked when the command line was read.</summary>
    public Engine.Replay? Replay { get; set; }
}
