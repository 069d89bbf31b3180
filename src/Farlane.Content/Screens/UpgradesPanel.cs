/*
 * Builds the hidden upgrades panel and the UpgradeShop that runs it. Build creates the widgets of
 * each power-up's row with blank texts and registers them in the shop's Rows; the shop fills them
 * in whenever it is enabled, and again after a purchase attempt. A buy button knows its power-up
 * only by row index, so rows must be added in the order of the loop. The store panel has to exist
 * first, since Back leads to it.
 */
using Farlane.Content.Art;
using Farlane.Content.Track;
using Farlane.Content.Ui;
using Farlane.Engine;
using Farlane.Game.Menus;
using PowerUp = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Content.Screens;

/// <summary>
/// The store's upgrades, a panel of its own opened from the store: a row for each power-up with its duration
/// now and after the next step, the five steps as pips, and the next step's buy button. Back returns to the store.
/// </summary>
internal static class UpgradesPanel
{
    public const string Title = "Upgrades";

    private const float CardHeight = 520f;
    private const float RowHeight = 100f;
    private const float NoticeY = 150f;

    public static SceneObject Build(MenuParts m, SceneObject store)
    {
        Scene scene = m.Scene;
        SceneObject panel = UiKit.Panel(scene, "Upgrades", m.MainMenuGUI, active: false);
        SceneObject card = UiKit.CardAt(scene, "UpgradesCard", panel, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(760f, CardHeight));
        UiKit.Label(scene, card, "Title", Title, new Vec2(-200f, -CardHeight / 2f + 46f), UiKit.HeadingFont, width: 300f);
        UiKit.Icon(scene, card, "CoinIcon", ImageShape.Coin, UiKit.Gold, new Vec2(150f, -CardHeight / 2f + 46f), 36f);
        Text money = UiKit.Label(scene, card, "Money", "0", new Vec2(270f, -CardHeight / 2f + 46f), 34f, TextAlign.Left, 200f);
        UiKit.Label(scene, card, "Hint", "Each step makes the power-up last a fifth longer", new Vec2(0f, -CardHeight / 2f + 96f), UiKit.SmallFont, width: 700f, color: UiKit.Soft);

        var shop = card.AddComponent(new UpgradeShop
        {
            Money = money,
            BuySound = m.Art.Clips[SoundBank.PurchaseClip],
            Notice = UiKit.Notice(scene, card, "UpgradesNotice", new Vec2(0f, NoticeY), 700f),
            Steps = PowerUpSteps.Table,
        });
        // The shop looks for a SoundSource on its own object when a step is bought; without this
        // one the purchase would be silent.
        card.AddComponent(new SoundSource());
        var focus = new List<Selectable>();
        // The first row's centre is at -100 and each next one 100 lower; a third row, 90 high,
        // would end at 145, just above the notice at 150.
        float y = -CardHeight / 2f + 160f;
        for (int i = 0; i < PowerUpSteps.PowerUps.Length; i++, y += RowHeight)
        {
            PowerUp p = PowerUpSteps.PowerUps[i];
            SceneObject row = scene.CreateObject("UpgradeRow" + p, card);
            row.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.06f), Shape = ImageShape.Rounded, Offset = new Vec2(0f, y), Size = new Vec2(720f, RowHeight - 10f) });
            UiKit.Icon(scene, row, "Icon", ImageShape.Rounded, ColourOf(p), new Vec2(-318f, 0f), 40f);
            UiKit.Label(scene, row, "Name", NameOf(p), new Vec2(-120f, -18f), 28f, TextAlign.Left, 340f);
            Text lasts = UiKit.Label(scene, row, "Lasts", "", new Vec2(-120f, 16f), UiKit.SmallFont, TextAlign.Left, 340f, color: UiKit.Soft);
            var pips = new List<Image>();
            for (int s = 0; s < PowerUpSteps.Steps; s++)
            {
                // Pips are centred from 68 in steps of 20; with five the last ends at 156, clear
                // of the buy button's left edge at 170.
                pips.Add(UiKit.Icon(scene, row, "Step" + (s + 1), ImageShape.Rounded, UiKit.Soft, new Vec2(68f + s * 20f, 0f), 16f));
            }

            Button buy = UiKit.Button(scene, row, "Buy", "", new Vec2(260f, 0f), 180f, UiKit.SmallButtonHeight, UiKit.SmallButtonFont).Clicks(m.Flow);
            // The index i must match this row's place in shop.Rows, so each pass adds exactly one
            // row and skips none.
            buy.OnClick.Add(shop, nameof(UpgradeShop.Buy), i);
            shop.Rows.Add(new UpgradeShop.Row(p, lasts, pips, buy, ColourOf(p)));
            focus.Add(buy);
        }

        Button back = UiKit.Button(scene, card, "Back", "Back", new Vec2(0f, CardHeight / 2f - 52f), 240f, UiKit.SmallButtonHeight, UiKit.SmallButtonFont);
        m.Opens(back, store);
        focus.Add(back);
        // Back comes last, so on opening it gets the focus only if no buy button can take it.
        MenuParts.FocusOrder(panel, focus.ToArray());
        return panel;
    }

    /// <summary>
    /// A value other than the two named falls through to the fast run, here and in ColourOf, so a
    /// new power-up needs a case in both.
    /// </summary>
    public static string NameOf(PowerUp p) => p switch
    {
        PowerUp.Invincible => PowerUpNames.Invincible,
        PowerUp.CoinMagnet => PowerUpNames.CoinMagnet,
        _ => PowerUpNames.FastRun,
    };

    /// <summary>
    /// Colours the row's icon and, through the shop's row, the pips of the steps already bought.
    /// </summary>
    private static Color ColourOf(PowerUp p) => p switch
    {
        PowerUp.Invincible => PickupTemplates.ShieldColor,
        PowerUp.CoinMagnet => PickupTemplates.MagnetColor,
        _ => PickupTemplates.FastRunColor,
    };
}
