using Farlane.Content.Ui;
using Farlane.Game.Menus;
using System.Globalization;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Saves;
using PowerUp = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Content.Screens;

/// <summary>
/// Sells the steps of the power-ups' durations (<see cref="PowerUpSteps"/>) for the coins to spend, and keeps the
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

    protected override void OnEnable() => Refresh();

    /// <summary>Buys the next step of row <paramref name="row"/>'s power-up, if the coins cover it.</summary>
    public void Buy(int row)
    {
        if (row < 0 || row >= Rows.Count)
        {
            return;
        }

        if (PowerUpSteps.Buy(Prefs, Rows[row].PowerUp, out float missing))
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

        foreach (Row r in Rows)
        {
            int bought = PowerUpSteps.Bought(Prefs, r.PowerUp);
            string now = Seconds(PowerUpSteps.Duration(r.PowerUp, bought));
            r.Lasts.Value = bought < PowerUpSteps.Steps
                ? $"Lasts {now}, next step {Seconds(PowerUpSteps.Duration(r.PowerUp, bought + 1))}"
                : $"Lasts {now}, every step bought";
            for (int s = 0; s < r.Pips.Count; s++)
            {
                r.Pips[s].Color = s < bought ? r.Colour : UiKit.Soft with { A = 0.35f };
            }

            r.Buy.Label = bought < PowerUpSteps.Steps ? "Buy  " + TextNumbers.Format(PowerUpSteps.Prices[bought]) : AllBought;
            r.Buy.Interactable = bought < PowerUpSteps.Steps;
        }
    }

    private static string Seconds(float s) => s.ToString("0.#", CultureInfo.InvariantCulture) + " s";
}
