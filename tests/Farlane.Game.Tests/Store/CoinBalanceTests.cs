using Farlane.Engine;
using Farlane.Game.Saves;
using Farlane.Game.Store;
using Farlane.Game.Tests.Score;

namespace Farlane.Game.Tests.Store;

/// <summary>
/// The spendable coins stay exact past what a float counts (16,777,216): every credit and every price moves
/// the balance by exactly its coins, through a save and a new start; a balance a float holds keeps the saved
/// key and type it always had, and an older save loads as it was.
/// </summary>
public sealed class CoinBalanceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("farlane-coins").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(0d, false)]
    [InlineData(1234d, false)]
    [InlineData(16_777_216d, false)]
    [InlineData(16_777_217d, true)]
    [InlineData(1_000_000_019d, true)]
    [InlineData(1_099_511_627_779d, true)]
    public void ABalanceIsKeptToTheCoinThroughASave(double balance, bool needsRest)
    {
        var prefs = new PreferenceStore(_dir, null);
        CoinBalance.Write(prefs, balance);
        Assert.True(prefs.Save());

        var again = new PreferenceStore(_dir, null);
        Assert.Equal(balance, CoinBalance.Read(again));
        Assert.Equal(needsRest, again.HasKey(CoinBalance.Rest.Key));
        // The float is never more than the balance: a game that knows no rest sees no coin that is not there.
        Assert.True(again.GetFloat(PrefKeys.MoneyAvailable.Key) <= balance);
        if (!needsRest)
        {
            Assert.Equal((float)balance, again.GetFloat(PrefKeys.MoneyAvailable.Key));
        }
    }

    [Fact]
    public void AnOlderSaveLoadsAsItWasAndASmallerBalanceDropsTheRest()
    {
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), "{\"version\":1,\"ints\":{},\"floats\":{\"MoneyAvailable\":20000000}}");
        var prefs = new PreferenceStore(_dir, null);
        Assert.Equal(20_000_000d, CoinBalance.Read(prefs));

        CoinBalance.Write(prefs, 20_000_001d);
        Assert.Equal(20_000_001d, CoinBalance.Read(prefs));
        CoinBalance.Write(prefs, 500d);
        Assert.False(prefs.HasKey(CoinBalance.Rest.Key));
        Assert.Equal(500d, CoinBalance.Read(prefs));
    }

    /// <summary>Coins credited at the end of a run and a price paid in the store each move a large balance by exactly their amount.</summary>
    [Theory]
    [InlineData(16_777_216d)]
    [InlineData(999_999_999d)]
    public void CreditsAndPricesMoveALargeBalanceExactly(double start)
    {
        var s = new ScoreScene();
        CoinBalance.Write(s.Prefs, start);
        s.Play();
        s.Keeper.addCoin(1f);
        s.Die();
        s.Frames(5);
        Assert.Equal(start + 1d, CoinBalance.Read(s.Prefs));

        var f = new StoreFixture();
        CoinBalance.Write(f.Prefs, start + 1d);
        StoreManager store = f.AddStore(new StoreObject { ObjectId = 7, Name = "outfit", price = 3f });
        f.Run();
        store.BuyItem(7);
        Assert.Equal(start - 2d, store.Balance());
        Assert.Equal(1, f.Bought(7));
    }
}
