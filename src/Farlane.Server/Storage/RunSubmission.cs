using Farlane.Headless.Online;

namespace Farlane.Server.Storage;

/// <summary>A run that passed the checks a request can make at once, to wait in the queue for its replay to be played back.</summary>
public sealed class RunSubmission
{
    public required string PlayerId { get; init; }

    public required string PublicKey { get; init; }

    /// <summary>The display name sent with it, or null to keep the player's (a new player gets <see cref="DisplayName.Default"/>).</summary>
    public string? Name { get; init; }

    public required byte[] Replay { get; init; }

    /// <summary>The run's identity: its seed, starting state and frames, whatever the file around them says (see <see cref="RunIntake"/>).</summary>
    public required string RunHash { get; init; }

    /// <summary>The daily run's day, or null for an ordinary run.</summary>
    public string? Day { get; init; }

    /// <summary>Recorded with the autopilot playing: it is verified but never ranks.</summary>
    public bool Autoplay { get; init; }

    public double ClaimedDistance { get; init; }

    public double ClaimedScore { get; init; }

    public double ClaimedCoins { get; init; }

    public long Frames { get; init; }

    /// <summary>When it came (Unix milliseconds, UTC).</summary>
    public long SubmittedAt { get; init; }
}
