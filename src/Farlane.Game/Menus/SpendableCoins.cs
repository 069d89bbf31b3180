using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Store;

namespace Farlane.Game.Menus;

/// <summary>
/// The main menu's coins left to spend in the store ("MoneyAvailable"), beside the total of every run's coins
/// the flow manager shows: after a purchase the two differ, and the menu must not offer the total as money.
/// </summary>
public sealed class SpendableCoins : Behaviour
{
    public Text? Value;

    private int _shown = int.MinValue;

    protected override void Update()
    {
        int coins = (int)MathF.Floor(StoreManager.ReadBalance(Prefs));
        if (coins != _shown)
        {
            _shown = coins;
            TextNumbers.ShowShown(Value, coins);
        }
    }
}
