using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.PowerUps;
using Farlane.Game.Score;
using PowerUp = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Content.Scenes;

/// <summary>
/// Keeps the HUD's run distance and power-up panel up to date every frame (the score keeper writes the score,
/// the coins and the banner itself). Numbers are written into the texts' own buffers: nothing is allocated.
/// </summary>
public sealed class HudMeters : Behaviour
{
    public const string InvincibleName = "Invincible";
    public const string CoinMagnetName = "Coin magnet";
    public const string FastRunName = "Fast run";

    public Hud? Hud;
    public PlayerPoweUpsUGUI? PowerUps;

    // After the keepers' per-frame steps, so the texts show this frame's values.
    protected override void LateUpdate()
    {
        if (Hud == null)
        {
            return;
        }

        TextNumbers.Show(Hud.Distance, (int)PlayerScoreUGUI.playerDistance(Runtime), " m");
        PowerUp state = PowerUps?.CurrentPowerState ?? PowerUp.None;
        bool on = state != PowerUp.None;
        if (Hud.PowerUp.ActiveSelf != on)
        {
            Hud.PowerUp.SetActive(on);
        }

        if (!on)
        {
            return;
        }

        PlayerPoweUpsUGUI p = PowerUps!;
        (string name, float duration, Color color) = state switch
        {
            PowerUp.Invincible => (InvincibleName, p.InvincibleDuration, PickupTemplates.ShieldColor),
            PowerUp.CoinMagnet => (CoinMagnetName, p.CoinMagnetDuration, PickupTemplates.MagnetColor),
            _ => (FastRunName, p.FastRunDuration, PickupTemplates.FastRunColor),
        };
        float left = p.TimeLeft;
        Hud.PowerUpName.Value = name;
        Hud.PowerUpName.Color = color;
        Hud.PowerUpBar.Color = color;
        Hud.PowerUpBar.Fill = duration > 0f ? Mathx.Clamp01(left / duration) : 0f;
        TextNumbers.Show(Hud.PowerUpTime, (int)MathF.Ceiling(left), " s");
    }
}
