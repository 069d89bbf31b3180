namespace Farlane.Game.Menus;

/// <summary>One line of the world's daily board as the Runs panel shows it.</summary>
public sealed record WorldRow(int Place, string Player, float Distance, float Score, float Coins, string Date, string Replay);
