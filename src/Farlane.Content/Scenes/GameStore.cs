using Farlane.Content.Art;
using Farlane.Engine;
using Farlane.Game.Store;

namespace Farlane.Content.Scenes;

/// <summary>
/// The "Store" object: the store with its catalogue and purchase sound. For now the catalogue holds the
/// revival pack; the outfits come with the store screen.
/// </summary>
public static class GameStore
{
    /// <summary>Price of one revival: the coins of two or three good runs on today's road (some 30 to 60 coins per 1000 units).</summary>
    public const float RevivalPrice = 100f;

    /// <summary>Most revivals held at once.</summary>
    public const float RevivalMaxUnits = 3f;

    public static StoreManager Build(Scene scene, GameLibrary lib)
    {
        SceneObject o = scene.CreateObject("Store");
        o.AddComponent(new SoundSource());
        return o.AddComponent(new StoreManager
        {
            Items =
            {
                new StoreObject
                {
                    Name = "Revival",
                    ObjectId = StoreManager.RevivalId,
                    Description = "Carry on a run after a crash",
                    price = RevivalPrice,
                    ExhaustibleType = true,
                    MaxUnitPurchase = RevivalMaxUnits,
                },
            },
            BuySound = lib.Clips[SoundBank.PurchaseClip],
        });
    }
}
