/*
 * Buys a full pack of revivals from the game scene's store and then uses one. The test puts money
 * into the preferences, finds the StoreManager on the "Store" root object, and checks units,
 * money, sound and the error log.
 */
using Farlane.Content.Art;
using Farlane.Content.Scenes;
using Farlane.Content.Screens;
using Farlane.Engine;
using Farlane.Game.Store;

namespace Farlane.Content.Tests;

public class StoreInTheGameTests
{
    [Fact]
    public void TheStoreSellsRevivalsUpToItsMostForCoinsWithThePurchaseSound()
    {
        var run = new GameRun(2);
        // Five revivals' worth of coins, so the expected remainder is five prices less those
        // bought: a pack of 3 would leave 2 prices.
        run.Runtime.Prefs.SetFloat("MoneyAvailable", RunnerOutfits.RevivalPrice * 5f);
        run.Host.Run(1);
        SceneObject at = run.Runtime.Scene.Roots.Single(o => o.Name == "Store");
        StoreManager store = at.GetComponent<StoreManager>()!;
        for (int i = 0; i < (int)RunnerOutfits.RevivalsHeld; i++)
        {
            store.BuyItem(StoreManager.RevivalId);
        }

        Assert.Equal((int)RunnerOutfits.RevivalsHeld, store.ExhaustibleUnitsBought(StoreManager.RevivalId));
        Assert.True(store.GetItemDetailisBought(StoreManager.RevivalId), "a full pack counts as bought");
        Assert.Equal(RunnerOutfits.RevivalPrice * (5f - RunnerOutfits.RevivalsHeld), store.MoneyAvailable());
        Assert.Contains(((RecordingSoundDevice)run.Runtime.Sound.Device).Played, p => p.Clip == SoundBank.PurchaseClip);

        Assert.True(store.UseExhaustibleItem(StoreManager.RevivalId));
        // Using a revival takes one unit off the full pack.
        Assert.Equal((int)RunnerOutfits.RevivalsHeld - 1, store.ExhaustibleUnitsBought(StoreManager.RevivalId));
        Assert.Equal(0, run.Runtime.Log.ErrorCount);
    }
}
