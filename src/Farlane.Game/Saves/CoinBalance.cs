using Farlane.Engine;

namespace Farlane.Game.Saves;

/// <summary>
/// The spendable coins, kept exact. They are saved under "MoneyAvailable" as a float, as they always were,
/// and a float counts every whole coin only up to 16,777,216: above that a credit or a price would round.
/// So a balance a float holds exactly is saved just so, and a larger one is saved as the float at or below
/// it plus the whole coins the float misses, under "MoneyAvailable.Rest". An older save (no rest) loads as
/// it was; an older game reading a newer save sees the float, never more coins than there are.
/// </summary>
public static class CoinBalance
{
    /// <summary>The largest whole number up to which a float holds every whole number.</summary>
    public const double MaxExactFloat = 16_777_216d;

    /// <summary>A balance as the store's text and log show it: in a float's shortest form while a float holds it, else to the coin.</summary>
    public static string Format(double balance) =>
        (double)(float)balance == balance ? Mathx.Format((float)balance) : balance.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The whole coins above the float of "MoneyAvailable", when it cannot hold the balance exactly.</summary>
    public static readonly IntPref Rest = new(PrefKeys.MoneyAvailable.Key + ".Rest", 0);

    /// <summary>
    /// The balance as stored. A float that is no balance (not a finite number, or below 0) reads as 0, so a
    /// damaged store cannot let purchases through; so does a rest below 0.
    /// </summary>
    public static double Read(PreferenceStore prefs)
    {
        float stored = PrefKeys.MoneyAvailable.Read(prefs);
        if (!float.IsFinite(stored) || !(stored > 0f))
        {
            return 0d;
        }

        int rest = Rest.Read(prefs);
        return rest > 0 ? stored + (double)rest : stored;
    }

    /// <summary>Saves <paramref name="balance"/> (below 0 or no number: 0) so that no coin of it is lost.</summary>
    public static void Write(PreferenceStore prefs, double balance)
    {
        if (!double.IsFinite(balance) || balance < 0d)
        {
            balance = 0d;
        }

        // Up to 2^24 a float holds every whole coin: the nearest float, as the balance was always kept.
        // Above, the float at or below the balance, and the rest in whole coins.
        float f = (float)balance;
        if (f > balance && balance > MaxExactFloat)
        {
            f = MathF.BitDecrement(f);
        }

        double rest = balance > MaxExactFloat ? Math.Floor(balance - f) : 0d;
        PrefKeys.MoneyAvailable.Write(prefs, f);
        if (rest >= 1d && rest <= int.MaxValue)
        {
            Rest.Write(prefs, (int)rest);
        }
        else if (prefs.HasKey(Rest.Key))
        {
            prefs.DeleteKey(Rest.Key);
        }
    }
}
