namespace Farlane.Server;

/// <summary>A submission turned away: the HTTP status and the reason, in one line for the player.</summary>
public sealed record Refusal(int StatusCode, string Reason);
