using Farlane.Engine;
using Farlane.Game.Saves;
using Farlane.Game.Store;
using PowerUp = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Content.Track;

/// <summary>
/// The store's upgrades of the power-ups: each one's duration in five steps bought with coins, a fifth longer
/// each (twice as long at the last). The prices rise about twofold a step: a player buys the first after a
/// couple of runs and the last after many (9,550 coins for one power-up's five, 28,650 for all).
/// </summary>
public static class PowerUpSteps
{
    public const int Steps = 5;

    /// <summary>The price of each step, from the first.</summary>
    public static readonly int[] Prices = { 250, 600, 1200, 2500, 5000 };

    /// <summary>How much of the power-up's own duration each step adds.</summary>
    public const float StepShare = 0.2f;

    /// <summary>The power-ups that have steps, in the store's order.</summary>
    public static readonly PowerUp[] PowerUps = { PowerUp.Invincible, PowerUp.CoinMagnet, PowerUp.FastRun };

    /// <summary>The rules of buying and applying the steps, over these values; the store's behaviours are given it.</summary>
    public static readonly UpgradeSteps Table = new(Prices, StepShare, PowerUps,
        PickupTuning.InvincibleDuration, PickupTuning.CoinMagnetDuration, PickupTuning.FastRunDuration);

    /// <summary>The preference key of a power-up's steps ("Upgrade.Invincible", "Upgrade.CoinMagnet", "Upgrade.FastRun").</summary>
    public static IntPref Key(PowerUp p) => UpgradeSteps.Key(p);

    /// <summary>Steps bought of a power-up, 0 to <see cref="Steps"/> (a hand-edited value outside reads as the nearest).</summary>
    public static int Bought(PreferenceStore prefs, PowerUp p) => Table.Bought(prefs, p);

    /// <summary>A power-up's duration after <paramref name="steps"/> steps.</summary>
    public static float Duration(PowerUp p, int steps) => Table.Duration(p, steps);

    public static float BaseDuration(PowerUp p) => Table.BaseDuration(p);

    /// <summary>
    /// Buys the next step of <paramref name="p"/> when the coins to spend cover it; false, changing nothing, when
    /// every step is bought or the coins fall short (<paramref name="missing"/> says by how much).
    /// </summary>
    public static bool Buy(PreferenceStore prefs, PowerUp p, out float missing) => Table.Buy(prefs, p, out missing);
}
