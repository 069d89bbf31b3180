namespace Farlane.Server;

/// <summary>
/// The service's limits and places, from the "Farlane" section of the configuration (appsettings.json,
/// environment variables such as <c>Farlane__Workers=4</c>, or <c>--Farlane:Workers 4</c>). The PostgreSQL
/// connection string is the configuration's "ConnectionStrings:Postgres" (<c>ConnectionStrings__Postgres</c>);
/// it is never built in.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>The configuration section these settings are read from.</summary>
    public const string Section = "Farlane";

    /// <summary>Where the SQLite database is kept when no PostgreSQL connection string is given; relative to the content root.</summary>
    public string DataFolder { get; set; } = "data";

    /// <summary>A replay file larger than this is refused unread. A two-minute run keeps a few hundred bytes.</summary>
    public int MaxReplayBytes { get; set; } = 256 * 1024;

    /// <summary>What a replay may unpack to; a small file that unpacks to more (a compressed bomb) is refused.</summary>
    public int MaxUnpackedBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>A replay of more frames than this is refused unplayed (an hour at 60 frames a second).</summary>
    public int MaxFrames { get; set; } = 60 * 60 * 60;

    /// <summary>A replay that has not played to its end by then is refused.</summary>
    public double VerifyTimeLimitSeconds { get; set; } = 60;

    /// <summary>Replays played back at once in this process; 0 takes no part in the verification (a process that only serves).</summary>
    public int Workers { get; set; } = 1;

    /// <summary>How long a worker's claim on a queued run holds before another worker may take it over (a process that died).</summary>
    public double ClaimSeconds { get; set; } = 180;

    /// <summary>How long an idle worker waits before it looks at the queue again.</summary>
    public double IdlePollSeconds { get; set; } = 0.5;

    /// <summary>Days after its own that a daily run may still be sent (a run finished after midnight).</summary>
    public int DailyGraceDays { get; set; } = 1;

    /// <summary>Submissions a minute from one address.</summary>
    public int SubmissionsPerMinutePerAddress { get; set; } = 30;

    /// <summary>Submissions a minute from one player's key.</summary>
    public int SubmissionsPerMinutePerKey { get; set; } = 10;

    /// <summary>Board and run reads a minute from one address.</summary>
    public int ReadsPerMinutePerAddress { get; set; } = 600;

    /// <summary>Entries on one board at most.</summary>
    public int BoardSize { get; set; } = 100;
}
