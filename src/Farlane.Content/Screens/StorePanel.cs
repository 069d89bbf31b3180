using Farlane.Content.Art;
using Farlane.Content.Figures;
using Farlane.Content.Ui;
using Farlane.Engine;
using Farlane.Game.Menus;
using Farlane.Game.Store;

namespace Farlane.Content.Screens;

/// <summary>
/// The store panel, opened from the main menu, and the store itself: the revival pack (item 100, a few held
/// at most, used up one per revival) and the runner's outfits (bought once, worn from then on). Coins to
/// spend show at the top; a bought item's buy button goes, an outfit's wear button comes. The Upgrades button opens
/// the power-ups' upgrades (<see cref="UpgradesPanel"/>).
/// </summary>
internal static class StorePanel
{
    public const string RevivalName = "Revival";

    private const float CardHeight = 600f;
    private const float RowHeight = 92f;

    /// <summary>Where an item's name and description start in its row, and how wide their boxes are.</summary>
    private const float TextLeft = -290f;
    private const float TextWidth = 320f;

    /// <summary>An outfit's row has no count of units held: its description runs on to just before the buttons (at 170).</summary>
    private const float OutfitDescriptionWidth = 440f;

    /// <summary>The notice's line: between the last row (its foot at 147) and the back button (its top at 223).</summary>
    private const float NoticeY = 185f;

    public static SceneObject Build(MenuParts m)
    {
        Scene scene = m.Scene;
        SceneObject panel = UiKit.Panel(scene, "Store", m.MainMenuGUI, active: false);
        SceneObject card = UiKit.CardAt(scene, "StoreCard", panel, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(760f, CardHeight));
        UiKit.Label(scene, card, "Title", "Store", new Vec2(-200f, -CardHeight / 2f + 46f), UiKit.HeadingFont, width: 300f);
        UiKit.Icon(scene, card, "CoinIcon", ImageShape.Coin, UiKit.Gold, new Vec2(150f, -CardHeight / 2f + 46f), 36f);
        Text money = UiKit.Label(scene, card, "Money", "0", new Vec2(270f, -CardHeight / 2f + 46f), 34f, TextAlign.Left, 200f);

        SceneObject storeObject = scene.CreateObject("Store");
        storeObject.AddComponent(new SoundSource());
        var store = storeObject.AddComponent(new StoreManager { UpdateUI = true, AvaiableMoney = money, BuySound = m.Art.Clips[SoundBank.PurchaseClip] });
        m.Store = store;
        var priceCheck = storeObject.AddComponent(new StorePriceCheck { Store = store, Notice = UiKit.Notice(scene, card, "StoreNotice", new Vec2(0f, NoticeY), 700f) });

        float y = -CardHeight / 2f + 130f;
        var revival = new StoreObject
        {
            Name = RevivalName,
            ObjectId = StoreManager.RevivalId,
            Description = "Carry on a run after a crash",
            price = RunnerOutfits.RevivalPrice,
            ExhaustibleType = true,
            MaxUnitPurchase = RunnerOutfits.RevivalsHeld,
        };
        SceneObject row = Row(scene, card, "RevivalRow", y);
        UiKit.Icon(scene, row, "Heart", ImageShape.Heart, UiKit.DangerHighlight, new Vec2(-318f, 0f), 40f);
        Describe(scene, row, revival.Name, revival.Description!);
        UiKit.Label(scene, row, "HeldLabel", "held", new Vec2(90f, 14f), UiKit.SmallFont, TextAlign.Center, 80f, color: UiKit.Soft);
        revival.AvailableUnits = UiKit.Label(scene, row, "Held", "0", new Vec2(90f, -12f), 30f, TextAlign.Center, 80f);
        Button buyRevival = BuyButton(m, row, revival, priceCheck);
        revival.UI = buyRevival.Owner;
        store.Items.Add(revival);
        var focus = new List<Selectable> { buyRevival };

        StoreConfirm confirm = storeObject.AddComponent(new StoreConfirm { Store = store, PriceCheck = priceCheck });
        var wardrobe = new OutfitWardrobe { Rig = m.Runner.Root.GetComponentInChildren<FigureRig>(), Runner = m.Runner.Controls, Outfits = m.Art.Outfits.ToDictionary(o => o.Key, o => (IOutfitMeshes)o.Value) };
        foreach (RunnerOutfits.Outfit outfit in RunnerOutfits.All)
        {
            y += RowHeight;
            var item = new StoreObject { Name = outfit.Name, ObjectId = outfit.Id, Description = "Outfit", price = outfit.Price };
            row = Row(scene, card, "OutfitRow" + outfit.Id, y);
            UiKit.Icon(scene, row, "Swatch", ImageShape.Rounded, outfit.Shirt, new Vec2(-318f, -8f), 40f);
            UiKit.Icon(scene, row, "SwatchLegs", ImageShape.Rounded, outfit.Trousers, new Vec2(-318f, 18f), 24f);
            Describe(scene, row, outfit.Name, "Runner outfit: worn from the next run on", OutfitDescriptionWidth);
            Button buy = BuyButton(m, row, item, confirm);
            item.UI = buy.Owner;
            store.Items.Add(item);

            Button wear = UiKit.Button(scene, row, "Wear", OutfitWardrobe.WearLabel, new Vec2(260f, 0f), 180f, UiKit.SmallButtonHeight, UiKit.SmallButtonFont).Green().Clicks(m.Flow);
            wear.OnClick.Add(wardrobe, nameof(OutfitWardrobe.Wear), outfit.Id);
            wear.Owner.SetActive(false);
            wardrobe.WearButtons[outfit.Id] = wear;
            focus.Add(buy);
            focus.Add(wear);
        }

        storeObject.AddComponent(wardrobe);
        Button back = m.Back(card, CardHeight);

        // The power-ups' upgrades have a panel of their own (UpgradesPanel); Menus wires this button to it.
        m.UpgradesButton = UiKit.Button(scene, card, "UpgradesButton", UpgradesPanel.Title, new Vec2(-250f, CardHeight / 2f - 52f), 200f, UiKit.SmallButtonHeight, UiKit.SmallButtonFont).Green();
        focus.Add(m.UpgradesButton);
        focus.Add(back);
        confirm.Focus = MenuParts.FocusOrder(panel, focus.ToArray());
        panel.AddComponent(new Farlane.Game.Flow.BackKeyPanel { Answers = confirm.BackKey });
        Question(m, panel, confirm);
        return panel;
    }

    /// <summary>The outfit's question over the store: a shade, the question, "Buy" and "Cancel" (focused).</summary>
    private static void Question(MenuParts m, SceneObject panel, StoreConfirm confirm)
    {
        Scene scene = m.Scene;
        SceneObject dialog = scene.CreateObject("BuyQuestion", panel);
        UiKit.Shade(scene, dialog);
        SceneObject card = UiKit.CardAt(scene, "QuestionCard", dialog, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(560f, 240f));
        confirm.Question = UiKit.Label(scene, card, "Question", "", new Vec2(0f, -62f), UiKit.BodyFont, width: 520f);
        UiKit.Label(scene, card, "Hint", "An outfit is bought once and kept", new Vec2(0f, -22f), UiKit.SmallFont, width: 520f, color: UiKit.Soft);
        Button yes = UiKit.Button(scene, card, "Confirm", StoreConfirm.BuyLabel, new Vec2(-130f, 58f), 220f).Green().Clicks(m.Flow);
        yes.OnClick.Add(confirm, nameof(StoreConfirm.FncConfirm));
        Button no = UiKit.Button(scene, card, "Cancel", StoreConfirm.CancelLabel, new Vec2(130f, 58f), 220f).Clicks(m.Flow);
        no.OnClick.Add(confirm, nameof(StoreConfirm.FncCancel));
        confirm.Dialog = dialog;
        confirm.Cancel = no;
        dialog.SetActive(false);
    }

    private static SceneObject Row(Scene scene, SceneObject card, string name, float y)
    {
        SceneObject row = scene.CreateObject(name, card);
        row.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.06f), Shape = ImageShape.Rounded, Offset = new Vec2(0f, y), Size = new Vec2(720f, RowHeight - 10f) });
        return row;
    }

    /// <summary>
    /// An item's name and description from the left of its row; the description's box runs
    /// <paramref name="descriptionWidth"/> to the right, as far as the row leaves free before its count or buttons.
    /// </summary>
    private static void Describe(Scene scene, SceneObject row, string name, string description, float descriptionWidth = TextWidth)
    {
        UiKit.Label(scene, row, "Name", name, new Vec2(TextLeft + TextWidth / 2f, -14f), 28f, TextAlign.Left, TextWidth);
        UiKit.Label(scene, row, "Description", description, new Vec2(TextLeft + descriptionWidth / 2f, 18f), UiKit.SmallFont, TextAlign.Left, descriptionWidth, color: UiKit.Soft);
    }

    /// <summary>The buy button of an item, its price on it; a press without the coins for it says so first.</summary>
    private static Button BuyButton(MenuParts m, SceneObject row, StoreObject item, StorePriceCheck check)
    {
        Button b = PriceButton(m, row, item);
        b.OnClick.Add(check, nameof(StorePriceCheck.Check), item.ObjectId);
        b.OnClick.Add(m.Store, nameof(StoreManager.BuyItem), item.ObjectId);
        return b;
    }

    /// <summary>An outfit's buy button: it asks before it buys.</summary>
    private static Button BuyButton(MenuParts m, SceneObject row, StoreObject item, StoreConfirm confirm)
    {
        Button b = PriceButton(m, row, item);
        b.OnClick.Add(confirm, nameof(StoreConfirm.Ask), item.ObjectId);
        return b;
    }

    private static Button PriceButton(MenuParts m, SceneObject row, StoreObject item) =>
        UiKit.Button(m.Scene, row, "Buy", "Buy  " + Farlane.Game.Common.TextNumbers.Format(item.price), new Vec2(260f, 0f), 180f, UiKit.SmallButtonHeight, UiKit.SmallButtonFont).Clicks(m.Flow);
}
