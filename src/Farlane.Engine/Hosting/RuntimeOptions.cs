namespace Farlane.Engine;

public sealed class RuntimeOptions
{
    /// <summary>Folder of the preference file; null keeps preferences in memory only.</summary>
    public string? PrefsFolder { get; init; }

    /// <summary>Where log entries are echoed from the start, so warnings about the preference file are seen too.</summary>
    public Action<LogEntry>? LogSink { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>
    /// Every scene load starts the random source afresh from a seed of its own: the first from
    /// <see cref="Seed"/>, the next from <see cref="Runtime.NextSceneSeed"/> or a draw of the old source. A
    /// run then depends only on its seed, its input and its frame times, and can be played again.
    /// </summary>
    public bool SeedEachScene { get; init; }

    /// <summary>Replaces the seeded random source (tests script it draw by draw).</summary>
    public IRandom? Random { get; init; }

    public IInputSource? Input { get; init; }

    public ISoundDevice? Sound { get; init; }

    /// <summary>Let a behaviour's exception escape the frame instead of logging it (tests).</summary>
    public bool RethrowBehaviourErrors { get; init; }
}
