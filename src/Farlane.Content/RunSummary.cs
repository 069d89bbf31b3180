namespace Farlane.Content;

/// <summary>One run in the report: how far it went, its score and its coins.</summary>
public sealed record RunSummary(float Distance, int Score, int Coins);
