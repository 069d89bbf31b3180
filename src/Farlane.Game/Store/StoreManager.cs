using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Saves;

namespace Farlane.Game.Store;

/// <summary>
/// The in-game store: sells the catalogue's items for the coins saved under "MoneyAvailable" and keeps each
/// item's purchase state in the preference store. One-off items are bought once; exhaustible items are
/// bought a unit at a time up to their maximum and used up one unit at a time (the revival is one).
/// Outcomes go to the log; the player sees only the money text, the item entries and their unit counts.
/// </summary>
public class StoreManager : Behaviour
{
    public const string NewEntryMessage = "New store item entry created in Prefs";
    public const string WrongIdMessage = "Wrong ObjectId passed as argument";
    public const string AlreadyBoughtMessage = "Attempt to Buy already bought Item!";
    public const string NoMoneyMessage = "Sorry no money";
    public const string BoughtMessage = "Bought an item. Available money is ";
    public const string NoUnitsMessage = "No items left to buy";

    /// <summary>The exhaustible item a revival uses up.</summary>
    public const int RevivalId = 100;

    /// <summary>The catalogue, in the order lookups search it.</summary>
    public List<StoreObject> Items = new();

    /// <summary>Refresh the store's widgets every frame.</summary>
    public bool UpdateUI;

    /// <summary>Shows the spendable balance. May be empty.</summary>
    public Text? AvaiableMoney;

    /// <summary>Played once on the store's sound source for each purchase that goes through.</summary>
    public AudioClip? BuySound;

    private SoundSource? _source;

    // Each item's keys, made once per id so lookups made every frame allocate nothing.
    private readonly List<ItemKeys> _keys = new();

    private Text? _moneyText;
    private int _moneyTextVersion;
    private double _moneyShown;

    /// <summary>
    /// The spendable balance as stored. A value that is no balance (not a finite number, or below 0) reads
    /// as 0, so a damaged store cannot let purchases through.
    /// </summary>
    public static float ReadBalance(PreferenceStore prefs) => (float)CoinBalance.Read(prefs);

    public float MoneyAvailable() => ReadBalance(Prefs);

    /// <summary>The spendable balance to the coin (see <see cref="CoinBalance"/>).</summary>
    public double Balance() => CoinBalance.Read(Prefs);

    /// <summary>Buys the item, or one unit of an exhaustible item, when the balance covers its price.</summary>
    public void BuyItem(int ObjectId)
    {
        int index = -1;
        bool bought = GetItemDetailisBought(ObjectId, ref index);
        if (index == -1)
        {
            return;
        }

        if (bought)
        {
            Log.Warning(AlreadyBoughtMessage);
            return;
        }

        StoreObject item = Items[index];
        ItemKeys keys = KeysOf(index);
        float price = item.price;

        // Written as "not at least the price" so that a price that is not a number buys nothing.
        bool enoughMoney = Balance() >= price;
        if (item.ExhaustibleType)
        {
            if (!enoughMoney || !(keys.Units.Read(Prefs) < item.MaxUnitPurchase))
            {
                return;
            }

            CoinBalance.Write(Prefs, Balance() - price);
            keys.Units.Write(Prefs, keys.Units.Read(Prefs) + 1);
            if (item.MaxUnitPurchase == keys.Units.Read(Prefs))
            {
                keys.Bought.Write(Prefs, 1);
            }
        }
        else
        {
            if (!enoughMoney)
            {
                Log.Info(NoMoneyMessage);
                return;
            }

            keys.Bought.Write(Prefs, 1);
            CoinBalance.Write(Prefs, Balance() - price);
        }

        Log.Info(BoughtMessage + CoinBalance.Format(Balance()));
        if (BuySound != null)
        {
            _source?.PlayOneShot(BuySound, 1f);
        }
    }

    /// <summary>Whether the item counts as bought (its stored "isBought" is not 0); false, logged, for an unknown id.</summary>
    public bool GetItemDetailisBought(int ObjectId)
    {
        int index = -1;
        return GetItemDetailisBought(ObjectId, ref index);
    }

    /// <summary>As the public form, and sets <paramref name="index"/> to the item's place; an unknown id leaves it as passed.</summary>
    private bool GetItemDetailisBought(int ObjectId, ref int index)
    {
        int found = IndexOf(ObjectId);
        if (found < 0)
        {
            Log.Error(WrongIdMessage);
            return false;
        }

        index = found;
        return KeysOf(found).Bought.Read(Prefs) != 0;
    }

    /// <summary>The units held of the item; 0, logged, for an unknown id.</summary>
    public int ExhaustibleUnitsBought(int ObjectId)
    {
        int index = IndexOf(ObjectId);
        if (index < 0)
        {
            Log.Error(WrongIdMessage);
            return 0;
        }

        return KeysOf(index).Units.Read(Prefs);
    }

    /// <summary>
    /// Uses up one unit of an exhaustible item. Returns whether a unit was there to use, so a caller (the
    /// revival) acts only on a unit really spent.
    /// </summary>
    public bool UseExhaustibleItem(int ObjectId)
    {
        // A count below 0 (a damaged store) holds no unit either.
        if (ExhaustibleUnitsBought(ObjectId) <= 0)
        {
            Log.Warning(NoUnitsMessage);
            return false;
        }

        int index = -1;
        GetItemDetailisBought(ObjectId, ref index);
        ItemKeys keys = KeysOf(index);
        keys.Units.Write(Prefs, keys.Units.Read(Prefs) - 1);
        if (Items[index].MaxUnitPurchase > keys.Units.Read(Prefs))
        {
            keys.Bought.Write(Prefs, 0);
        }

        return true;
    }

    protected override void Start()
    {
        _source = Owner.GetComponent<SoundSource>();
        if (_source == null && BuySound != null)
        {
            Log.Warning($"StoreManager on \"{Owner.Name}\" has no sound source; purchases make no sound");
        }

        CheckCatalogue();
        CheckBalance();
        CheckAllItemsExist();
    }

    protected override void Update()
    {
        if (UpdateUI)
        {
            UpdateStoreUI();
        }
    }

    /// <summary>Creates the saved keys of every item whose "isBought" key is missing.</summary>
    private void CheckAllItemsExist()
    {
        for (int i = 0; i < Items.Count; i++)
        {
            ItemKeys keys = KeysOf(i);
            if (keys.Bought.Exists(Prefs))
            {
                continue;
            }

            keys.Bought.Write(Prefs, 0);
            Log.Info(NewEntryMessage);
            if (Items[i].ExhaustibleType)
            {
                keys.Units.Write(Prefs, 0);
            }
        }
    }

    /// <summary>Shows the balance, hides the entries of items that count as bought, shows the units held.</summary>
    private void UpdateStoreUI()
    {
        if (AvaiableMoney != null)
        {
            double money = Balance();
            if (AvaiableMoney != _moneyText || AvaiableMoney.Version != _moneyTextVersion || !money.Equals(_moneyShown))
            {
                // Into the text's own buffer (a balance that changes during a run, a mission paid, makes no string), as
                // the menus show a saved figure: one edited by hand below 0 or past millions still fits its box.
                TextNumbers.ShowShown(AvaiableMoney, money);
                _moneyText = AvaiableMoney;
                _moneyTextVersion = AvaiableMoney.Version;
                _moneyShown = money;
            }
        }

        for (int i = 0; i < Items.Count; i++)
        {
            StoreObject item = Items[i];
            ItemKeys keys = KeysOf(i);
            item.UI?.SetActive(keys.Bought.Read(Prefs) != 1);

            Text? text = item.AvailableUnits;
            if (!item.ExhaustibleType || text == null)
            {
                continue;
            }

            int units = keys.Units.Read(Prefs);
            if (text != keys.UnitsText || text.Version != keys.UnitsTextVersion || units != keys.UnitsShown)
            {
                text.Value = PrefKeys.Digits(units);
                keys.UnitsText = text;
                keys.UnitsTextVersion = text.Version;
                keys.UnitsShown = units;
            }
        }
    }

    /// <summary>One warning for each catalogue entry the store cannot sell as meant.</summary>
    private void CheckCatalogue()
    {
        for (int i = 0; i < Items.Count; i++)
        {
            StoreObject item = Items[i];
            if (IndexOf(item.ObjectId) != i)
            {
                Log.Warning($"store item {i} (\"{item.Name}\") has the id {item.ObjectId} of an earlier item; only the first of them is ever found");
            }

            if (item.ExhaustibleType && item.MaxUnitPurchase != MathF.Floor(item.MaxUnitPurchase))
            {
                Log.Warning($"store item {item.ObjectId} (\"{item.Name}\") holds at most {Mathx.Format(item.MaxUnitPurchase)} units, not a whole number: it never counts as bought and purchases stop at the next whole unit");
            }

            if (!(item.price >= 0f) || !float.IsFinite(item.price))
            {
                Log.Warning($"store item {item.ObjectId} (\"{item.Name}\") has the price {Mathx.Format(item.price)}; a price is a finite number of at least 0");
            }
        }
    }

    private void CheckBalance()
    {
        float stored = PrefKeys.MoneyAvailable.Read(Prefs);
        if (!float.IsFinite(stored) || stored < 0f)
        {
            Log.Warning($"the stored \"{PrefKeys.MoneyAvailable.Key}\" is {Mathx.Format(stored)}, which is no balance; it counts as 0");
        }
    }

    private int IndexOf(int objectId)
    {
        for (int i = 0; i < Items.Count; i++)
        {
            if (Items[i].ObjectId == objectId)
            {
                return i;
            }
        }

        return -1;
    }

    private ItemKeys KeysOf(int index)
    {
        while (_keys.Count <= index)
        {
            _keys.Add(new ItemKeys());
        }

        ItemKeys keys = _keys[index];
        int id = Items[index].ObjectId;
        if (!keys.Made || keys.Id != id)
        {
            keys.Id = id;
            keys.Bought = PrefKeys.IsBought(id);
            keys.Units = PrefKeys.UnitsBought(id);
            keys.Made = true;
            keys.UnitsText = null;
        }

        return keys;
    }

    /// <summary>An item's saved keys, and what its units text last showed.</summary>
    private sealed class ItemKeys
    {
        public bool Made;
        public int Id;
        public IntPref Bought;
        public IntPref Units;
        public Text? UnitsText;
        public int UnitsTextVersion;
        public int UnitsShown;
    }
}
