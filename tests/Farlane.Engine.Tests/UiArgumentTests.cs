/*
 * Checks that a click event hands its stored int argument to an operation found by name, that a
 * name with no matching operation is logged at the click, and that a text's version moves only
 * when its characters change. Each test builds its own Fixture, so no state carries over.
 */
namespace Farlane.Engine.Tests;

public class UiArgumentTests
{
    private sealed class Shop : Behaviour
    {
        public List<int> Bought { get; } = new();

        public void BuyItem(int id) => Bought.Add(id);

        public int Price(int id) => id;
    }

    [Fact]
    public void AButtonPassesItsArgumentToTheOperation()
    {
        var f = new Fixture();
        Shop shop = f.Object("shop").AddComponent<Shop>();
        var buy7 = f.Object("buy7").AddComponent<Button>();
        var buy100 = f.Object("buy100").AddComponent<Button>();
        buy7.OnClick.Add(shop, "BuyItem", 7);
        buy100.OnClick.Add(shop, "BuyItem", 100);
        // Invoking 100, 7, 100 shows that each button keeps its own argument, whichever was wired
        // last.
        buy100.OnClick.Invoke();
        buy7.OnClick.Invoke();
        buy100.OnClick.Invoke();
        Assert.Equal(new[] { 100, 7, 100 }, shop.Bought);
    }

    [Theory]
    [InlineData("Sell")]
    [InlineData("Price")] // gives a result: not an operation a widget calls
    public void AMissingOperationIsLoggedOnClick(string operation)
    {
        var f = new Fixture();
        Shop shop = f.Object("shop").AddComponent<Shop>();
        var b = f.Object("b").AddComponent<Button>();
        b.OnClick.Add(shop, operation, 3);
        b.OnClick.Invoke();
        Assert.True(f.Runtime.Log.Contains(LogLevel.Error, $"Shop has no operation \"{operation}(int)\" for the widget to call"));
        Assert.Empty(shop.Bought);
    }

    [Fact]
    public void TextSetFromCharactersReadsBackAndCountsOnlyRealChanges()
    {
        var f = new Fixture();
        Text t = f.Object("t").AddComponent<Text>();
        t.Value = "12";
        int v = t.Version;
        t.SetChars("12");
        Assert.Equal(v, t.Version);
        // Thirty characters replace two, so this also checks that a much longer text reads back
        // whole.
        t.SetChars("123456789012345678901234567890");
        Assert.Equal(v + 1, t.Version);
        Assert.Equal("123456789012345678901234567890", t.Value);
        t.SetChars("7");
        Assert.Equal("7", t.Chars.ToString());
        Assert.Equal("7", t.Value);
        // The same "7" through Value leaves the version at v + 2, the count from the two SetChars
        // calls that changed the text.
        t.Value = "7";
        Assert.Equal(v + 2, t.Version);
        t.Value = "eight";
        Assert.Equal("eight", t.Chars.ToString());
        Assert.Equal(v + 3, t.Version);
    }
}
