using Farlane.Content.Screens;
using Farlane.Engine;
using Farlane.Game.Menus;
using Farlane.Game.Saves;
using Farlane.Game.Store;

namespace Farlane.Content.Tests;

/// <summary>The store panel played with the keys: where the focus goes after a purchase, and the outfit's question.</summary>
public class StoreScreenTests
{
    private const float Coins = 2000f;

    private static MenuGame OpenStore(int rules = UiSystem.CurrentNavigationRules)
    {
        var g = new MenuGame();
        g.Runtime.Ui.NavigationRules = rules;
        g.Runtime.Prefs.SetFloat(PrefKeys.MoneyAvailable.Key, Coins);
        g.ReachMainMenu();
        g.Key(Key.DownArrow);
        Assert.Equal("StoreButton", g.Focused?.Owner.Name);
        g.Key(Key.Enter, 30);
        Assert.Equal("RevivalRow", g.Focused?.Owner.Parent?.Name);
        return g;
    }

    private static StoreManager Store(MenuGame g) => g.Flow.Store!;

    private static string? Row(MenuGame g) => g.Focused?.Owner.Parent?.Name;

    [Fact]
    public void EnterPressedAgainAndAgainBuysTheRevivalsAimedAtAndNeverAnOutfit()
    {
        MenuGame g = OpenStore();
        StoreConfirm confirm = g.Scene.FindComponent<StoreConfirm>()!;
        for (int i = 0; i < 12; i++)
        {
            g.Key(Key.Enter, 2);
        }

        // The pack filled up and its button went: the focus went to the nearest row, whose outfit only asks.
        Assert.Equal((int)RunnerOutfits.RevivalsHeld, Store(g).ExhaustibleUnitsBought(StoreManager.RevivalId));
        Assert.Equal(Coins - RunnerOutfits.RevivalsHeld * RunnerOutfits.RevivalPrice, Store(g).MoneyAvailable());
        foreach (RunnerOutfits.Outfit o in RunnerOutfits.All)
        {
            Assert.False(Store(g).GetItemDetailisBought(o.Id), o.Name);
        }

        Assert.True(g.Focused?.Owner.Name is "Buy" or "Cancel", g.Focused?.Owner.Name);

        // Asked, "Cancel" has the focus; the arrows stay on the question while it is up.
        if (confirm.Asked < 0)
        {
            g.Key(Key.Enter, 2);
        }

        Assert.Equal(RunnerOutfits.All[0].Id, confirm.Asked);
        Assert.Equal("Buy Red Racer for 250 coins?", confirm.Question!.Value);
        Assert.Equal("Cancel", g.Focused?.Owner.Name);
        g.Key(Key.DownArrow);
        g.Key(Key.UpArrow);
        Assert.Equal("QuestionCardFace", g.Focused?.Owner.Parent?.Name);

        // "Cancel" goes back to the row that asked.
        g.Runtime.Ui.SetFocus(confirm.Cancel);
        g.Key(Key.Enter, 2);
        Assert.Equal(-1, confirm.Asked);
        Assert.Equal("OutfitRow1", Row(g));
        Assert.Equal("Buy", g.Focused?.Owner.Name);

        // So does the back key, and the store stays open; a second one leaves it.
        g.Key(Key.Enter, 2);
        Assert.Equal(1, confirm.Asked);
        g.Key(Key.Escape, 30);
        Assert.Equal(-1, confirm.Asked);
        Assert.True(g.Scene.Find("Store")!.ActiveInHierarchy);
        Assert.Equal("OutfitRow1", Row(g));
        g.Key(Key.Escape, 30);
        Assert.False(g.Scene.Find("Store")!.ActiveInHierarchy);
        Assert.False(Store(g).GetItemDetailisBought(1));
        Assert.Equal(0, g.Errors);
    }

    [Fact]
    public void AnOutfitBoughtAfterItsQuestionLeavesTheFocusOnItsRowAndWearingItOnTheNext()
    {
        MenuGame g = OpenStore();
        StoreConfirm confirm = g.Scene.FindComponent<StoreConfirm>()!;
        g.Key(Key.DownArrow);
        Assert.Equal("OutfitRow1", Row(g));
        g.Key(Key.Enter, 2);
        Assert.Equal(1, confirm.Asked);
        g.Key(Key.LeftArrow);
        Assert.Equal("Confirm", g.Focused?.Owner.Name);
        g.Key(Key.Enter, 2);

        // Bought: its wear button came in the buy button's place and has the focus.
        Assert.True(Store(g).GetItemDetailisBought(1));
        Assert.Equal(Coins - 250f, Store(g).MoneyAvailable());
        Assert.Equal("OutfitRow1", Row(g));
        Assert.Equal("Wear", g.Focused?.Owner.Name);

        // Worn, the button can be pressed no more: the nearest left is the next outfit's, which asks before it buys.
        g.Key(Key.Enter, 2);
        Assert.Equal(1, OutfitWardrobe.Chosen.Read(g.Runtime.Prefs));
        Assert.NotEqual("OutfitRow1", Row(g));
        g.Key(Key.Enter, 2);
        g.Key(Key.Enter, 2);
        Assert.False(Store(g).GetItemDetailisBought(2));
        Assert.False(Store(g).GetItemDetailisBought(3));
        Assert.Equal(Coins - 250f, Store(g).MoneyAvailable());
        Assert.Equal(0, g.Errors);
    }

    /// <summary>A replay recorded under older rules plays as it was: the focus jumped to the first button left, and an outfit's button bought at once.</summary>
    [Fact]
    public void UnderTheRulesOfOlderReplaysTheFocusAndTheBuyButtonsActAsTheyDid()
    {
        MenuGame g = OpenStore(UiSystem.BlockingShadeNavigationRules);
        for (int i = 0; i < (int)RunnerOutfits.RevivalsHeld + 1; i++)
        {
            g.Key(Key.Enter, 2);
        }

        Assert.True(Store(g).GetItemDetailisBought(RunnerOutfits.All[0].Id));
        Assert.Null(g.Scene.FindComponent<StoreConfirm>()!.Dialog!.ActiveSelf ? "asked" : null);
    }

    [Fact]
    public void TheMainMenuShowsTheCoinsLeftToSpendBesideTheTotalEachLabelled()
    {
        var g = new MenuGame();
        g.Runtime.Prefs.SetInt(PrefKeys.TotalCoins.Key, 1973);
        g.Runtime.Prefs.SetFloat(PrefKeys.MoneyAvailable.Key, 1973f);
        g.ReachMainMenu();
        SceneObject card = g.Scene.Find("MainMenu")!.FindDescendant("StatsCard")!;
        string Shown(string name) => card.FindDescendant(name)!.GetComponent<Text>()!.Value;
        Assert.Equal(("1973", "1973"), (Shown("CoinTotal"), Shown("Spendable")));
        Assert.Equal((MainMenu.TotalLabel, MainMenu.SpendLabel, MainMenu.BestLabel), (Shown("CoinTotalLabel"), Shown("SpendableLabel"), Shown("BestScoreLabel")));

        // Each label has a column of its own, clear of its number's, so no text size runs one into the other
        // (a text grows only as far as its box holds).
        Vec2 screen = g.Runtime.Ui.ScreenSize;
        foreach (string row in new[] { "CoinTotal", "Spendable", "BestScore" })
        {
            UiRect label = card.FindDescendant(row + "Label")!.GetComponent<Text>()!.ScreenRect(screen);
            UiRect value = card.FindDescendant(row)!.GetComponent<Text>()!.ScreenRect(screen);
            Assert.True(label.X + label.Width < value.X, row);
            Assert.Equal(TextAlign.Right, card.FindDescendant(row + "Label")!.GetComponent<Text>()!.Align);
        }

        // Spent in the store: the coins to spend go down, the total of every run's coins stays.
        Store(g).BuyItem(RunnerOutfits.All[2].Id);
        Store(g).BuyItem(RunnerOutfits.All[1].Id);
        Store(g).BuyItem(RunnerOutfits.All[0].Id);
        g.Frames(1);
        Assert.Equal(("1973", "373"), (Shown("CoinTotal"), Shown("Spendable")));
        Assert.Equal(0, g.Errors);
    }
}
