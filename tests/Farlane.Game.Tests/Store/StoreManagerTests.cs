/*
 * Runs StoreManager against a real preference store, log and recorded sound output, all supplied
 * by StoreFixture. A test usually sets the balance and stored marks, adds a store, and calls Run
 * so that the store starts, creates missing keys and checks its catalogue. ClearLog then drops the
 * start messages, so that what follows shows just what the purchases or uses logged. Results are
 * read back from the preferences, since balance, bought marks and unit counts live there and
 * outlast a scene. Widget tests need a further Run after a purchase before they look at the
 * screen.
 */
using Farlane.Engine;
using Farlane.Game.Store;
using static Farlane.Game.Tests.Store.StoreFixture;

namespace Farlane.Game.Tests.Store;

public class StoreManagerTests
{
    /// <summary>
    /// The purchase message up to the balance; tests append the expected figure, as in Bought +
    /// "90".
    /// </summary>
    private const string Bought = StoreManager.BoughtMessage;

    [Fact]
    public void AFirstStartCreatesEachItemsKeysOnce()
    {
        var f = new StoreFixture();
        f.AddStore(OneOff(1, 10f), Exhaustible(100, 5f, 3f), OneOff(2, 20f));

        f.Run();

        // One bought mark for each of the three items and a unit count for the exhaustible one
        // make four. The exact count also shows that starting does not write a balance. The log
        // has one message per item, not per key.
        Assert.Equal(4, f.Prefs.Count);
        Assert.True(f.Prefs.HasKey("1isBought"));
        Assert.True(f.Prefs.HasKey("100isBought"));
        Assert.True(f.Prefs.HasKey("100unitsBought"));
        Assert.True(f.Prefs.HasKey("2isBought"));
        Assert.Equal(Enumerable.Repeat((LogLevel.Info, StoreManager.NewEntryMessage), 3), f.Messages());

        // The new scene drops the first store but keeps the preferences, so the second store finds
        // its keys and has nothing to create or report.
        f.NewScene();
        f.ClearLog();
        f.AddStore(OneOff(1, 10f), Exhaustible(100, 5f, 3f), OneOff(2, 20f));
        f.Run();

        Assert.Equal(4, f.Prefs.Count);
        Assert.Empty(f.Messages());
    }

    /// <summary>
    /// A price equal to the balance is affordable, and a price of 0 still counts as a purchase.
    /// 0.3f less 0.1f is reported as 0.20000002, the digits that float needs, not a rounded 0.2.
    /// </summary>
    [Theory]
    [InlineData(50f, 50f, "0")]
    [InlineData(100f, 40f, "60")]
    [InlineData(10.5f, 0.25f, "10.25")]
    [InlineData(0.3f, 0.1f, "0.20000002")]
    [InlineData(1e7f, 0f, "10000000")]
    [InlineData(3e10f, 0f, "3E+10")]
    public void AOneOffPurchaseTakesThePriceAndReportsTheBalanceInItsShortestForm(float money, float price, string shown)
    {
        var f = new StoreFixture();
        f.Money = money;
        StoreManager store = f.AddStore(OneOff(7, price));
        f.Run();
        f.ClearLog();

        // The message is built during the purchase, so the foreign locale need only cover this
        // call; following it would turn 10.25 into "10,25".
        UnderForeignLocale(() => store.BuyItem(7));

        Assert.Equal(money - price, f.Money);
        Assert.Equal(1, f.Bought(7));
        Assert.True(store.GetItemDetailisBought(7));
        Assert.Equal([(LogLevel.Info, Bought + shown)], f.Messages());
        Assert.Equal([("buy", 1f, false)], f.Sound.Played);
    }

    /// <summary>
    /// Any mark other than 0 counts as bought, including 2 and -1, and the refusal leaves the mark
    /// as it was stored. The balance of 1000 could pay 300 twice, so lack of money is not what
    /// stops the sale.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-1)]
    public void AnOutfitAlreadyBoughtIsRefusedAndNeverChargedAgain(int storedMark)
    {
        var f = new StoreFixture();
        f.Money = 1000f;
        StoreManager store = f.AddStore(OneOff(201, 300f));
        // Set before Run so that the start meets an existing key, which it must leave alone; a
        // reset to 0 would put the outfit on sale again.
        f.Prefs.SetInt("201isBought", storedMark);
        f.Run();
        f.ClearLog();

        store.BuyItem(201);
        store.BuyItem(201);

        Assert.Equal(1000f, f.Money);
        Assert.Equal(storedMark, f.Bought(201));
        Assert.Equal(Enumerable.Repeat((LogLevel.Warning, StoreManager.AlreadyBoughtMessage), 2), f.Messages());
        Assert.Empty(f.Sound.Played);
    }

    [Fact]
    public void AnOutfitBoughtOnceChargesOnceHoweverOftenItsButtonIsPressed()
    {
        var f = new StoreFixture();
        f.Money = 1000f;
        StoreManager store = f.AddStore(OneOff(201, 300f));
        f.Run();
        f.ClearLog();

        // The first press writes the mark that refuses the other two; the 700 left would still
        // cover the price.
        for (int i = 0; i < 3; i++)
        {
            store.BuyItem(201);
        }

        Assert.Equal(700f, f.Money);
        Assert.Equal(1, f.Bought(201));
        Assert.Equal([(LogLevel.Info, Bought + "700"), (LogLevel.Warning, StoreManager.AlreadyBoughtMessage), (LogLevel.Warning, StoreManager.AlreadyBoughtMessage)], f.Messages());
        Assert.Single(f.Sound.Played);
    }

    /// <summary>
    /// The balance misses the price by half a coin. The one-off item reports it, while the
    /// exhaustible one is refused silently, hence an expected message count of 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void TooLittleMoneyBuysNothingSaidOnlyForOneOffItems(bool exhaustible, int messages)
    {
        var f = new StoreFixture();
        f.Money = 50f;
        StoreManager store = f.AddStore(exhaustible ? Exhaustible(7, 50.5f, 3f) : OneOff(7, 50.5f));
        f.Run();
        f.ClearLog();

        store.BuyItem(7);

        Assert.Equal(50f, f.Money);
        Assert.Equal(0, f.Bought(7));
        Assert.Equal(0, f.Units(7));
        Assert.Equal(Enumerable.Repeat((LogLevel.Info, StoreManager.NoMoneyMessage), messages), f.Messages());
        Assert.Empty(f.Sound.Played);
    }

    [Fact]
    public void AnExhaustibleItemFillsToItsMaximumThenCountsAsBoughtUntilAUnitIsUsed()
    {
        var f = new StoreFixture();
        f.Money = 100f;
        StoreManager store = f.AddStore(Exhaustible(100, 10f, 3f));
        f.Run();
        f.ClearLog();

        for (int i = 1; i <= 3; i++)
        {
            // The item stays unbought while its units are below the maximum; the third purchase
            // brings them to 3 and sets the mark to 1.
            Assert.False(store.GetItemDetailisBought(100));
            store.BuyItem(100);
            Assert.Equal(i, store.ExhaustibleUnitsBought(100));
        }

        Assert.Equal(1, f.Bought(100));
        Assert.Equal([(LogLevel.Info, Bought + "90"), (LogLevel.Info, Bought + "80"), (LogLevel.Info, Bought + "70")], f.Messages());

        f.ClearLog();
        // With the mark set, a further purchase is refused with a warning and costs nothing.
        store.BuyItem(100);
        Assert.Equal([(LogLevel.Warning, StoreManager.AlreadyBoughtMessage)], f.Messages());
        Assert.Equal(70f, f.Money);
        Assert.Equal(3, f.Units(100));

        // Using a unit takes the count from 3 to 2 and clears the mark, which puts the item back
        // on sale. No money is returned.
        Assert.True(store.UseExhaustibleItem(100));
        Assert.Equal(2, f.Units(100));
        Assert.Equal(0, f.Bought(100));
        Assert.Equal(70f, f.Money);

        store.BuyItem(100);
        Assert.Equal(3, f.Units(100));
        Assert.Equal(60f, f.Money);
        // Three purchases and the refill made a sound; the refused purchase and the use did not.
        Assert.Equal(4, f.Sound.Played.Count);
    }

    /// <summary>
    /// Units 0, 1 and 2 are below 2.5, so three purchases go through and cost 30. At 3 the limit is
    /// passed, but the units never equal 2.5, so the mark stays 0 and the last two attempts end
    /// without a message.
    /// </summary>
    [Fact]
    public void AFractionalMaximumLetsTheUnitsPassItOnceAndNeverCountsAsBought()
    {
        var f = new StoreFixture();
        f.Money = 100f;
        StoreManager store = f.AddStore(Exhaustible(5, 10f, 2.5f));
        f.Run();
        f.ClearLog();

        for (int i = 0; i < 5; i++)
        {
            store.BuyItem(5);
        }

        Assert.Equal(3, f.Units(5));
        Assert.Equal(0, f.Bought(5));
        Assert.Equal(70f, f.Money);
        Assert.Equal(3, f.Messages().Count);
    }

    /// <summary>
    /// A count of 0 or below means nothing to use. A stored -2 is neither lowered further nor
    /// raised to 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void UsingAnItemWithNoUnitsLeftChangesNothing(int units)
    {
        var f = new StoreFixture();
        f.Prefs.SetInt("100isBought", 0);
        f.Prefs.SetInt("100unitsBought", units);
        StoreManager store = f.AddStore(Exhaustible(100, 10f, 3f));
        f.Run();
        f.ClearLog();

        Assert.False(store.UseExhaustibleItem(100));

        Assert.Equal(units, f.Units(100));
        Assert.Equal(0, f.Bought(100));
        Assert.Equal([(LogLevel.Warning, StoreManager.NoUnitsMessage)], f.Messages());
    }

    [Fact]
    public void AnUnknownIdIsLoggedAtErrorLevelAndChangesNothing()
    {
        var f = new StoreFixture();
        f.Money = 100f;
        StoreManager store = f.AddStore(OneOff(1, 10f), Exhaustible(100, 10f, 3f));
        f.Run();
        f.ClearLog();
        // A clean starting point: the balance and new keys set so far no longer count as unsaved,
        // so the same check at the end shows that the failed calls set nothing.
        Assert.False(f.Prefs.IsDirty);

        store.BuyItem(99);
        Assert.Equal([(LogLevel.Error, StoreManager.WrongIdMessage)], f.Messages());
        Assert.Equal(0, store.ExhaustibleUnitsBought(99));
        Assert.False(store.GetItemDetailisBought(99));
        // One error from BuyItem and two from the lookups, which still return plain answers, 0
        // units and not bought.
        Assert.Equal(3, f.Log.ErrorCount);

        f.ClearLog();
        // Two messages come from one call: the id is not found, and the item then counts as having
        // no units left.
        Assert.False(store.UseExhaustibleItem(99));
        Assert.Equal([(LogLevel.Error, StoreManager.WrongIdMessage), (LogLevel.Warning, StoreManager.NoUnitsMessage)], f.Messages());

        Assert.False(f.Prefs.IsDirty);
        Assert.Empty(f.Sound.Played);
    }

    [Fact]
    public void ItemsSharingAnIdShareItsKeysAndOnlyTheFirstIsFound()
    {
        var f = new StoreFixture();
        f.Money = 5f;
        StoreManager store = f.AddStore(OneOff(5, 10f), Exhaustible(5, 1f, 3f));
        f.Run();

        // The warning gives the position in the list counted from 0, so "item 1" is the second
        // entry. The shared id yields a single new-entry message.
        Assert.Equal(
            [(LogLevel.Warning, "store item 1 (\"item5\") has the id 5 of an earlier item; only the first of them is ever found"), (LogLevel.Info, StoreManager.NewEntryMessage)],
            f.Messages());
        Assert.False(f.Prefs.HasKey("5unitsBought"));

        f.ClearLog();
        // The balance of 5 would pay for the second item at 1 but not the first at 10. The
        // no-money message therefore shows that the first was picked.
        store.BuyItem(5);
        Assert.Equal([(LogLevel.Info, StoreManager.NoMoneyMessage)], f.Messages());
        Assert.Equal(5f, f.Money);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-5f)]
    public void AStoredBalanceThatIsNoBalanceCountsAsNothingAndIsKept(float stored)
    {
        var f = new StoreFixture();
        f.Money = stored;
        StoreManager store = f.AddStore(OneOff(1, 10f), Exhaustible(100, 10f, 3f));
        f.Run();

        // The new-entry messages are at Info level, so the filter leaves the one warning that
        // names the balance key.
        Assert.Single(f.Messages(), m => m.Item1 == LogLevel.Warning && m.Item2.Contains("\"MoneyAvailable\""));
        Assert.Equal(0f, store.MoneyAvailable());

        f.ClearLog();
        // Both purchases fail against a balance of 0, but just the one-off item says so.
        store.BuyItem(1);
        store.BuyItem(100);
        Assert.Equal([(LogLevel.Info, StoreManager.NoMoneyMessage)], f.Messages());
        // The odd value stays in the preferences instead of being replaced by 0. Assert.Equal
        // treats NaN as equal to NaN, so this holds for that case too.
        Assert.Equal(stored, f.Money);
        Assert.Equal(0, f.Bought(1));
        Assert.Equal(0, f.Units(100));
    }

    /// <summary>
    /// A price of 0 passes, and a one-off item's maximum of 0 is not a fault. A negative or
    /// non-finite price and a fractional or NaN maximum count separately, so -1 with 2.5 gives two
    /// warnings.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, 0f, 0)]
    [InlineData(true, 10f, 3f, 0)]
    [InlineData(true, 0f, 3f, 0)]
    [InlineData(true, 10f, 2.5f, 1)]
    [InlineData(true, 10f, float.NaN, 1)]
    [InlineData(false, -1f, 0f, 1)]
    [InlineData(true, -1f, 2.5f, 2)]
    [InlineData(false, float.NaN, 0f, 1)]
    [InlineData(false, float.PositiveInfinity, 0f, 1)]
    public void TheCatalogueIsCheckedAtStartWithOneWarningForEachFault(bool exhaustible, float price, float max, int warnings)
    {
        var f = new StoreFixture();
        // AddStore supplies a sound source and no bad balance is stored, so the warning count
        // comes from the catalogue entry alone.
        f.AddStore(new StoreObject { ObjectId = 3, price = price, ExhaustibleType = exhaustible, MaxUnitPurchase = max });

        f.Run();

        Assert.Equal(warnings, f.Log.WarningCount);
    }

    /// <summary>
    /// Ordered comparisons with NaN are false, so a refusal written as balance &lt; price would let
    /// a NaN price through and spoil the balance. Infinity simply exceeds what the player has.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void APriceThatIsNotANumberBuysNothing(float price)
    {
        var f = new StoreFixture();
        f.Money = 100f;
        StoreManager store = f.AddStore(OneOff(1, price), Exhaustible(2, price, 3f));
        f.Run();

        store.BuyItem(1);
        store.BuyItem(2);

        Assert.Equal(100f, f.Money);
        Assert.Equal(0, f.Bought(1));
        Assert.Equal(0, f.Units(2));
        Assert.Empty(f.Sound.Played);
    }

    [Fact]
    public void TheStoreScreenShowsTheBalanceTheUnitsAndHidesWhatCountsAsBought()
    {
        var f = new StoreFixture();
        f.Money = 32.5f;
        StoreObject oneOff = OneOff(1, 10f);
        StoreObject revival = Exhaustible(100, 10f, 2f);
        StoreObject odd = OneOff(3, 10f);
        oneOff.UI = f.Runtime.Scene.CreateObject("OneOffEntry");
        revival.UI = f.Runtime.Scene.CreateObject("RevivalEntry");
        revival.AvailableUnits = f.Runtime.Scene.CreateObject("RevivalUnits").AddComponent<Text>();
        odd.UI = f.Runtime.Scene.CreateObject("OddEntry");
        Text money = f.Runtime.Scene.CreateObject("Money").AddComponent<Text>();
        StoreManager store = f.AddStore(oneOff, revival, odd);
        store.AvaiableMoney = money;
        store.UpdateUI = true;

        // Any value but 0 counts as bought; only exactly 1 hides the entry.
        f.Prefs.SetInt("3isBought", 2);
        f.Run();

        Assert.Equal("32.5", money.Value);
        Assert.Equal("0", revival.AvailableUnits.Value);
        Assert.True(oneOff.UI.ActiveSelf);
        Assert.True(odd.UI.ActiveSelf);
        Assert.True(store.GetItemDetailisBought(3));

        // Three purchases at 10 take 32.5 down to 2.5. The second revival reaches its maximum of
        // 2, which sets its mark to 1 and hides its entry like the one-off's.
        store.BuyItem(1);
        store.BuyItem(100);
        store.BuyItem(100);
        f.Run();

        Assert.Equal("2.5", money.Value);
        Assert.Equal("2", revival.AvailableUnits.Value);
        Assert.False(oneOff.UI.ActiveSelf);
        Assert.False(revival.UI.ActiveSelf);

        // Using one unit clears the mark, so the next frame shows the entry again with a count of
        // 1.
        store.UseExhaustibleItem(100);
        f.Run();
        Assert.Equal("1", revival.AvailableUnits.Value);
        Assert.True(revival.UI.ActiveSelf);

        // Unchanged values are not written again; a text changed by someone else is put right.
        int moneyVersion = money.Version;
        f.Run(5);
        Assert.Equal(moneyVersion, money.Version);
        // The balance and units have not changed here, so the refresh must compare with the text
        // in the widget and not just with the last number it showed.
        money.Value = "x";
        revival.AvailableUnits.Value = "y";
        f.Run();
        Assert.Equal("2.5", money.Value);
        Assert.Equal("1", revival.AvailableUnits.Value);
    }

    /// <summary>
    /// The units and the mark disagree here: 3 of 3 units held, yet a mark of 0. The unit count
    /// still blocks the sale, without the already-bought warning that a set mark would bring.
    /// </summary>
    [Fact]
    public void AnExhaustibleItemHoldingItsMostUnitsBuysNoMoreWhateverItsBoughtMarkSays()
    {
        var f = new StoreFixture();
        f.Money = 100f;
        f.Prefs.SetInt("100isBought", 0);
        f.Prefs.SetInt("100unitsBought", 3);
        StoreManager store = f.AddStore(Exhaustible(100, 10f, 3f));
        f.Run();
        f.ClearLog();

        store.BuyItem(100);

        Assert.Equal(100f, f.Money);
        Assert.Equal(3, f.Units(100));
        Assert.Empty(f.Messages());
    }

    [Fact]
    public void AStoreWithoutASoundSourceSaysSoOnceAndSellsInSilence()
    {
        var f = new StoreFixture();
        f.Money = 30f;
        // Built by hand because AddStore would add a sound source.
        var store = f.Runtime.Scene.CreateObject("Store").AddComponent(new StoreManager { BuySound = f.BuyClip });
        store.Items.Add(OneOff(1, 10f));
        f.Run();

        store.BuyItem(1);

        Assert.Equal(20f, f.Money);
        Assert.Empty(f.Sound.Played);
        // The log was not cleared, so this covers both the start and the purchase; the filter sets
        // aside their Info messages.
        Assert.Equal([(LogLevel.Warning, "StoreManager on \"Store\" has no sound source; purchases make no sound")], f.Messages().Where(m => m.Item1 == LogLevel.Warning));
    }

    /// <summary>
    /// No balance is stored, which reads as 0. A new Text is empty, so a refresh that waited for
    /// the balance to move away from 0 would leave the widget blank.
    /// </summary>
    [Fact]
    public void ABalanceOfNothingShowsAs0FromTheFirstFrame()
    {
        var f = new StoreFixture();
        Text money = f.Runtime.Scene.CreateObject("Money").AddComponent<Text>();
        StoreManager store = f.AddStore(OneOff(1, 10f));
        store.AvaiableMoney = money;
        store.UpdateUI = true;

        f.Run();

        Assert.Equal("0", money.Value);
    }

    [Fact]
    public void AnExhaustibleItemWithoutAUnitsTextStillHasItsEntryKeptUp()
    {
        var f = new StoreFixture();
        f.Money = 20f;
        // This item has an entry but no units text, and the next has a units text but no entry. A
        // missing widget must be skipped without ending the pass over the items.
        StoreObject revival = Exhaustible(100, 10f, 2f);
        revival.UI = f.Runtime.Scene.CreateObject("RevivalEntry");
        StoreObject later = Exhaustible(101, 10f, 1f);
        later.AvailableUnits = f.Runtime.Scene.CreateObject("LaterUnits").AddComponent<Text>();
        StoreManager store = f.AddStore(revival, later);
        store.UpdateUI = true;
        f.Run();

        // Two purchases reach the maximum of 2, so the entry must hide even though there is no
        // text to update.
        store.BuyItem(100);
        store.BuyItem(100);
        f.Run();

        Assert.False(revival.UI.ActiveSelf);

        // The items after it are still shown.
        Assert.Equal("0", later.AvailableUnits.Value);
    }

    /// <summary>
    /// UpdateUI keeps its default here. The purchase succeeds and would hide the entry and show 0
    /// if the screen were being updated, so the untouched widgets show that the switch is
    /// respected.
    /// </summary>
    [Fact]
    public void WithoutUpdateUITheWidgetsAreLeftAlone()
    {
        var f = new StoreFixture();
        f.Money = 10f;
        StoreObject item = OneOff(1, 10f);
        item.UI = f.Runtime.Scene.CreateObject("Entry");
        Text money = f.Runtime.Scene.CreateObject("Money").AddComponent<Text>();
        StoreManager store = f.AddStore(item);
        store.AvaiableMoney = money;
        f.Run();

        store.BuyItem(1);
        f.Run();

        Assert.Equal("", money.Value);
        Assert.True(item.UI.ActiveSelf);
    }
}
