using Farlane.Engine;

namespace Farlane.Game.Store;

/// <summary>One item of the store's catalogue. Its purchase state lives in the preference store, under keys made of its id.</summary>
[Serializable]
public class StoreObject
{
    /// <summary>Shown to designers only.</summary>
    public string? Name;

    /// <summary>Forms the item's saved keys; the first item of the catalogue with an id is the one found.</summary>
    public int ObjectId;

    /// <summary>Shown to designers only.</summary>
    public string? Description;

    public float price;

    /// <summary>True: bought and used up in units; false: bought once and owned for good.</summary>
    public bool ExhaustibleType;

    /// <summary>Most units held at once (exhaustible items), compared as a float.</summary>
    public float MaxUnitPurchase;

#pragma warning disable CS0169 // kept with the item's data for the scenes; the saved keys hold the real state
    private bool isBought;
#pragma warning restore CS0169

    /// <summary>The item's entry on the store screen, hidden while the item counts as bought. May be empty.</summary>
    public SceneObject? UI;

    /// <summary>Shows the units held (exhaustible items). May be empty.</summary>
    public Text? AvailableUnits;
}
