namespace Farlane.Server.Storage;

/// <summary>What playing a queued run's replay back decided.</summary>
public sealed record RunOutcome(string Status, string? Reason, double? Distance, double? Score, double? Coins);
