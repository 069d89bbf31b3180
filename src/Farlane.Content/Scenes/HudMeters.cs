using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using Farlane.Game.Score;
using PowerUp = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Content.Scenes;

/// <summary>
/// Keeps the HUD's run distance and power-up panel up to date every frame (the score keeper writes the score,
/// the coins and the banner itself). Numbers are written into the texts' own buffers: nothing is allocated.
/// </summary>
public sealed class HudMeters : Behaviour
{
    public const string InvincibleName = PowerUpNames.Invincible;
    public const string CoinMagnetName = PowerUpNames.CoinMagnet;
    public const string FastRunName = PowerUpNames.FastRun;

    public Hud? Hud;
    public PlayerPoweUpsUGUI? PowerUps;

    /// <summary>The runner: a dead runner shows no power-up (its timer stands still until a revival carries it on).</summary>
    public PlayerControls? Runner;

    /// <summary>The steps bought of each power-up's duration, shown after its name ("Invincible +2").</summary>
    public PowerUpUpgrades? Upgrades;

    // Each name with each count of steps, made once.
    private readonly string[,] _names = new string[3, PowerUpSteps.Steps + 1];

    /// <summary>The power-up panel's name for a power-up with <paramref name="steps"/> steps of its duration bought.</summary>
    public static string NameWithSteps(string name, int steps) => steps > 0 ? $"{name} +{steps}" : name;

    protected override void Start()
    {
        string[] names = { InvincibleName, CoinMagnetName, FastRunName };
        for (int i = 0; i < names.Length; i++)
        {
            for (int s = 0; s <= PowerUpSteps.Steps; s++)
            {
                _names[i, s] = NameWithSteps(names[i], s);
            }
        }
    }

    // After the keepers' per-frame steps, so the texts show this frame's values.
    protected override void LateUpdate()
    {
        if (Hud == null)
        {
            return;
        }

        TextNumbers.Show(Hud.Distance, (int)PlayerScoreUGUI.playerDistance(Runtime), " m");
        PowerUp state = PowerUps?.CurrentPowerState ?? PowerUp.None;
        // The death screen promises nothing: the panel goes with the death and comes back with a revival, showing
        // what runs then (the revival's shield, which ends a power-up that still ran at the death).
        bool on = state != PowerUp.None && !(Runner?.dead ?? false);
        if (Hud.PowerUp.ActiveSelf != on)
        {
            Hud.PowerUp.SetActive(on);
        }

        if (!on)
        {
            return;
        }

        PlayerPoweUpsUGUI p = PowerUps!;
        (int kind, float duration, Color color) = state switch
        {
            PowerUp.Invincible => (0, p.InvincibleDuration, PickupTemplates.ShieldColor),
            PowerUp.CoinMagnet => (1, p.CoinMagnetDuration, PickupTemplates.MagnetColor),
            _ => (2, p.FastRunDuration, PickupTemplates.FastRunColor),
        };
        string name = _names[kind, Upgrades?.StepsOf(state) ?? 0];
        float left = p.TimeLeft;
        Hud.PowerUpName.Value = name;
        Hud.PowerUpName.Color = color;
        Hud.PowerUpBar.Color = color;
        Hud.PowerUpBar.Fill = duration > 0f ? Mathx.Clamp01(left / duration) : 0f;
        TextNumbers.Show(Hud.PowerUpTime, (int)MathF.Ceiling(left), " s");
    }
}
