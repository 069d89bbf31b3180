namespace Farlane.Server;

/// <summary>One line of a board as the JSON shows it; <see cref="Replay"/> is the link to watch it by.</summary>
public sealed record BoardEntry(int Place, string Player, string PlayerId, double Distance, double Score, double Coins, string Date, long Run, string Replay);
