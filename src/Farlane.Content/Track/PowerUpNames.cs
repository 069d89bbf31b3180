namespace Farlane.Content.Track;

/// <summary>The power-ups' names, as the HUD's power-up panel and the store's upgrades show them.</summary>
public static class PowerUpNames
{
    public const string Invincible = "Invincible";
    public const string CoinMagnet = "Coin magnet";
    public const string FastRun = "Fast run";
}
