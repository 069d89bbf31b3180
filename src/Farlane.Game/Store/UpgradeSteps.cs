using Farlane.Engine;
using Farlane.Game.Saves;
using PowerUp = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Game.Store;

/// <summary>
/// The rules of the power-ups' upgrades over the values the game is tuned to: a power-up's steps bought, kept
/// under "Upgrade.Invincible", "Upgrade.CoinMagnet" and "Upgrade.FastRun"; the duration they give (each step adds a
/// share of the power-up's own duration); and a step bought with the coins to spend, which changes nothing when the
/// coins fall short.
/// </summary>
public sealed class UpgradeSteps
{
    private readonly int[] _prices;

    public UpgradeSteps(int[] prices, float stepShare, PowerUp[] powerUps, float invincibleDuration, float coinMagnetDuration, float fastRunDuration)
    {
        _prices = prices;
        StepShare = stepShare;
        PowerUps = powerUps;
        InvincibleDuration = invincibleDuration;
        CoinMagnetDuration = coinMagnetDuration;
        FastRunDuration = fastRunDuration;
    }

    /// <summary>Steps of each power-up: one a price.</summary>
    public int Steps => _prices.Length;

    /// <summary>How much of the power-up's own duration each step adds.</summary>
    public float StepShare { get; }

    /// <summary>The power-ups that have steps, in the store's order.</summary>
    public IReadOnlyList<PowerUp> PowerUps { get; }

    public float InvincibleDuration { get; }

    public float CoinMagnetDuration { get; }

    public float FastRunDuration { get; }

    /// <summary>The preference key of a power-up's steps.</summary>
    public static IntPref Key(PowerUp p) => PrefKeys.Upgrade(p.ToString());

    /// <summary>Where <paramref name="p"/> stands in <see cref="PowerUps"/>, or -1 for a power-up with no steps.</summary>
    public int IndexOf(PowerUp p)
    {
        for (int i = 0; i < PowerUps.Count; i++)
        {
            if (PowerUps[i] == p)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The price of step <paramref name="step"/>, from 0.</summary>
    public int Price(int step) => _prices[step];

    /// <summary>Steps bought of a power-up, 0 to <see cref="Steps"/> (a hand-edited value outside reads as the nearest).</summary>
    public int Bought(PreferenceStore prefs, PowerUp p) => Math.Clamp(Key(p).Read(prefs), 0, Steps);

    /// <summary>A power-up's duration after <paramref name="steps"/> steps.</summary>
    public float Duration(PowerUp p, int steps) => BaseDuration(p) * (1f + StepShare * Math.Clamp(steps, 0, Steps));

    public float BaseDuration(PowerUp p) => p switch
    {
        PowerUp.Invincible => InvincibleDuration,
        PowerUp.CoinMagnet => CoinMagnetDuration,
        _ => FastRunDuration,
    };

    /// <summary>
    /// Buys the next step of <paramref name="p"/> when the coins to spend cover it; false, changing nothing, when
    /// every step is bought or the coins fall short (<paramref name="missing"/> says by how much).
    /// </summary>
    public bool Buy(PreferenceStore prefs, PowerUp p, out float missing)
    {
        missing = 0f;
        int bought = Bought(prefs, p);
        if (bought >= Steps)
        {
            return false;
        }

        double money = CoinBalance.Read(prefs);
        if (money < _prices[bought])
        {
            missing = (float)(_prices[bought] - money);
            return false;
        }

        CoinBalance.Write(prefs, money - _prices[bought]);
        Key(p).Write(prefs, bought + 1);
        return true;
    }
}
