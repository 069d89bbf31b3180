namespace Farlane.Server.Storage;

/// <summary>A submitted run as the store holds it (the replay itself is read on its own).</summary>
public sealed class RunRow
{
    public long Id { get; set; }

    public string PlayerId { get; set; } = "";

    /// <summary>The player's display name.</summary>
    public string Player { get; set; } = "";

    /// <summary>One of <see cref="RunStatus"/>'s values.</summary>
    public string Status { get; set; } = RunStatus.Queued;

    public string? Reason { get; set; }

    public string? Day { get; set; }

    public long Autoplay { get; set; }

    /// <summary>The figures the replay reached on the server; null until it is verified.</summary>
    public double? Distance { get; set; }

    public double? Score { get; set; }

    public double? Coins { get; set; }

    public double ClaimedDistance { get; set; }

    public double ClaimedScore { get; set; }

    public double ClaimedCoins { get; set; }

    public long Frames { get; set; }

    public long SubmittedAt { get; set; }
}
