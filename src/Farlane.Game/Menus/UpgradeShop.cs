using System.Globalization;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Saves;
using Farlane.Game.Store;
using PowerUp = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Game.Menus;

/// <summary>
/// Sells the steps of the power-ups' durations (<see cref="UpgradeSteps"/>) for the coins to spend, and keeps the
/// upgrades panel's rows up to date: the duration now and after the next step, the pips of the steps bought, the
/// next step's price on its button (greyed once all five are bought). A press without the coins says how many more.
/// </summary>
public sealed class UpgradeShop : Behaviour
{
    public const string AllBought = "All bought";

    public sealed record Row(PowerUp PowerUp, Text Lasts, List<Image> Pips, Button Buy, Color Colour);

    public List<Row> Rows = new();
    public Text? Money;
    public MenuNotice? Notice;
    public AudioClip? BuySound;

    /// <summary>The steps' prices and durations.</summary>
    public UpgradeSteps? Steps;

    protected override void OnEnable() => Refresh();

    /// <summary>Buys the next step of row <paramref name="row"/>'s power-up, if the coins cover it.</summary>
    public void Buy(int row)
    {
        if (row < 0 || row >= Rows.Count || Steps == null)
        {
            return;
        }

        if (Steps.Buy(Prefs, Rows[row].PowerUp, out float missing))
        {
            Notice?.Show("");
            if (BuySound != null)
            {
                Owner.GetComponent<SoundSource>()?.PlayOneShot(BuySound, 1f);
            }
        }
        else if (missing > 0f)
        {
            Notice?.Show(StorePriceCheck.NeedMorePrefix + TextNumbers.Format(MathF.Ceiling(missing)) + StorePriceCheck.NeedMoreSuffix);
        }

        Refresh();
    }

    public void Refresh()
    {
        if (Money != null)
        {
            Money.Value = CoinBalance.Format(CoinBalance.Read(Prefs));
        }

        if (Steps == null)
        {
            return;
        }

        foreach (Row r in Rows)
        {
            int bought = Steps.Bought(Prefs, r.PowerUp);
            string now = Seconds(Steps.Duration(r.PowerUp, bought));
            r.Lasts.Value = bought < Steps.Steps
                ? $"Lasts {now}, next step {Seconds(Steps.Duration(r.PowerUp, bought + 1))}"
                : $"Lasts {now}, every step bought";
            for (int s = 0; s < r.Pips.Count; s++)
            {
                r.Pips[s].Color = s < bought ? r.Colour : MenuColours.Soft with { A = 0.35f };
            }

            r.Buy.Label = bought < Steps.Steps ? "Buy  " + TextNumbers.Format(Steps.Price(bought)) : AllBought;
            r.Buy.Interactable = bought < Steps.Steps;
        }
    }

    private static string Seconds(float s) => s.ToString("0.#", CultureInfo.InvariantCulture) + " s";
}
