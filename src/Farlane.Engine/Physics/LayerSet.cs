namespace Farlane.Engine;

/// <summary>A set of the 32 physics layers, used to filter ray casts.</summary>
public readonly record struct LayerSet(uint Mask)
{
    /// <summary>The layer that default ray casts ignore; the game's trigger volumes live on it.</summary>
    public const int IgnoreRaycastLayer = 2;

    public static readonly LayerSet Empty = new(0u);
    public static readonly LayerSet All = new(uint.MaxValue);

    /// <summary>Every layer except layer 2.</summary>
    public static readonly LayerSet Default = new(~(1u << IgnoreRaycastLayer));

    public static LayerSet Of(params int[] layers)
    {
        uint m = 0;
        foreach (int l in layers)
        {
            m |= 1u << l;
        }

        return new LayerSet(m);
    }

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Mask & (1u << layer)) != 0;

    public LayerSet With(int layer) => new(Mask | (1u << layer));

    public LayerSet Without(int layer) => new(Mask & ~(1u << layer));

    public bool IsEmpty => Mask == 0;
}
