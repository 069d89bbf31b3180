using Farlane.Content.Art;
using Farlane.Content.Figures;
using Farlane.Engine;

namespace Farlane.Content.Screens;

/// <summary>The store's catalogue: the revival pack and the runner's outfits, with their prices in coins.</summary>
public static class RunnerOutfits
{
    /// <summary>Coins for one revival; a few runs' coins.</summary>
    public const float RevivalPrice = 150f;

    /// <summary>Most revivals held at once.</summary>
    public const float RevivalsHeld = 3f;

    /// <summary>One outfit: its store id, name, price and colours (shirt, trousers, shoes).</summary>
    public readonly record struct Outfit(int Id, string Name, float Price, Color Shirt, Color Trousers, Color Shoe, FigureMeshes.BackMark Back, Color Accent);

    public static readonly Outfit[] All =
    {
        new(1, "Red Racer", 250f, new Color(0.86f, 0.18f, 0.16f), new Color(0.14f, 0.14f, 0.16f), new Color(0.95f, 0.95f, 0.95f), FigureMeshes.BackMark.Stripes, new Color(0.97f, 0.97f, 0.97f)),
        new(2, "Forest Scout", 450f, new Color(0.22f, 0.58f, 0.26f), new Color(0.42f, 0.30f, 0.18f), new Color(0.30f, 0.22f, 0.14f), FigureMeshes.BackMark.Pack, new Color(0.62f, 0.44f, 0.22f)),
        new(3, "Gold Champion", 900f, new Color(1f, 0.78f, 0.12f), new Color(0.96f, 0.96f, 0.92f), new Color(0.86f, 0.16f, 0.14f), FigureMeshes.BackMark.Cape, new Color(0.82f, 0.12f, 0.14f)),
    };

    /// <summary>The body meshes of every outfit, by store id.</summary>
    public static Dictionary<int, FigureMeshes> Make()
    {
        var meshes = new Dictionary<int, FigureMeshes>();
        foreach (Outfit o in All)
        {
            meshes[o.Id] = new FigureMeshes("runner-outfit-" + o.Id, o.Shirt, o.Trousers, Palette.Skin, Palette.Hair, o.Shoe, cap: false, o.Back, o.Accent);
        }

        return meshes;
    }
}
