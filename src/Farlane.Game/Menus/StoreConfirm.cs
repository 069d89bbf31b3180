using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Store;

namespace Farlane.Game.Menus;

/// <summary>
/// Asks once before an outfit is bought: its buy button brings up "Buy Red Racer for 250 coins?" over the
/// store with the focus on "Cancel", so Enter pressed again and again never buys one the player did not
/// aim at. "Buy" buys it; "Cancel", the back key, or leaving the store buys nothing. Either way the focus goes back to
/// the row it came from (to the outfit's wear button once it is bought). A press without the coins for it
/// asks nothing and says what is missing, as every buy button does. Under the focus rules of older replays
/// a buy button bought at once, and still does there, so they play as they were recorded.
/// </summary>
public sealed class StoreConfirm : Behaviour
{
    public const string QuestionFormat = "Buy {0} for {1} coins?";
    public const string BuyLabel = "Buy";
    public const string CancelLabel = "Cancel";

    public StoreManager? Store;
    public StorePriceCheck? PriceCheck;

    /// <summary>The store panel's focus, which gets the row back when the question goes.</summary>
    public ScreenFocus? Focus;

    /// <summary>The question's card with its shade; hidden while nothing is asked.</summary>
    public SceneObject? Dialog;

    public Text? Question;
    public Button? Cancel;

    private int _asked = -1;
    private Selectable? _from;

    /// <summary>The outfit being asked about, or -1.</summary>
    public int Asked => _asked;

    /// <summary>What an outfit's buy button does: asks about outfit <paramref name="id"/>, or buys at once under older rules.</summary>
    public void Ask(int id)
    {
        if (Store == null)
        {
            return;
        }

        StoreObject? item = Store.Items.Find(i => i.ObjectId == id);
        bool asks = Runtime.Ui.NavigationRules >= UiSystem.KeptFocusNavigationRules;
        if (!asks || item == null || Store.GetItemDetailisBought(id) || Store.MoneyAvailable() < item.price || Dialog == null)
        {
            PriceCheck?.Check(id);
            if (!asks)
            {
                Store.BuyItem(id);
            }

            return;
        }

        _asked = id;
        _from = Runtime.Ui.Focused;
        if (Question != null)
        {
            Question.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, QuestionFormat, item.Name, TextNumbers.Format(item.price));
        }

        Dialog.SetActive(true);
        Runtime.Ui.SetFocus(Cancel);
    }

    /// <summary>The question's "Buy".</summary>
    public void FncConfirm()
    {
        int id = _asked;
        Close();
        if (id >= 0)
        {
            Store?.BuyItem(id);
        }
    }

    /// <summary>The question's "Cancel".</summary>
    public void FncCancel() => Close();

    /// <summary>The back key on the store: with the question up it cancels it (true), and the store stays.</summary>
    public bool BackKey()
    {
        if (_asked < 0)
        {
            return false;
        }

        Close();
        return true;
    }

    protected override void OnDisable()
    {
        // The store was left with the question up: nothing is bought, and the store opens without it next time.
        _asked = -1;
        _from = null;
        Dialog?.SetActive(false);
    }

    private void Close()
    {
        _asked = -1;
        Dialog?.SetActive(false);
        if (_from != null)
        {
            Focus?.Hold(_from);
        }

        _from = null;
    }
}
