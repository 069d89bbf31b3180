namespace Farlane.Headless.Online;

/// <summary>One line of a world board as the game shows it, with the link its Watch fetches.</summary>
public sealed record WorldEntry(int Place, string Player, float Distance, float Score, float Coins, string Date, string Replay);
