using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Store;

namespace Farlane.Game.Menus;

/// <summary>
/// Says so on the store panel when a buy button is pressed without the coins for it, which the store
/// itself passes over in silence: how many more coins the item needs.
/// </summary>
public sealed class StorePriceCheck : Behaviour
{
    public const string NeedMorePrefix = "Not enough coins: ";
    public const string NeedMoreSuffix = " more needed";

    public StoreManager? Store;
    public MenuNotice? Notice;

    /// <summary>What a buy button does first: the shortfall for item <paramref name="id"/>, when there is one, goes on the notice.</summary>
    public void Check(int id)
    {
        if (Store == null || Notice == null)
        {
            return;
        }

        StoreObject? item = Store.Items.Find(i => i.ObjectId == id);
        if (item == null || Store.GetItemDetailisBought(id))
        {
            return;
        }

        float missing = item.price - Store.MoneyAvailable();
        if (missing > 0f)
        {
            Notice.Show(NeedMorePrefix + TextNumbers.Format(MathF.Ceiling(missing)) + NeedMoreSuffix);
        }
    }
}
