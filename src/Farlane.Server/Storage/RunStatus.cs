namespace Farlane.Server.Storage;

/// <summary>Where a submitted run stands.</summary>
public static class RunStatus
{
    /// <summary>Waiting for a worker to play its replay back.</summary>
    public const string Queued = "queued";

    /// <summary>Played back to exactly the figures it claims, and ranked.</summary>
    public const string Accepted = "accepted";

    /// <summary>Played back to the figures it claims, but recorded with the autopilot: it never ranks.</summary>
    public const string Verified = "verified";

    /// <summary>Not counted, with the reason.</summary>
    public const string Refused = "refused";
}
