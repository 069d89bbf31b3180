using Farlane.Engine;

namespace Farlane.Content.Art;

/// <summary>
/// The colours of the three obstacles and the coin. <see cref="Outline"/>, when set, adds dark rims and
/// bands, so that edges and markings, not colour alone, tell the shapes apart.
/// </summary>
public sealed record ObstacleColours(
    string Name,
    Color LowBarrier,
    Color LowBarrierStripe,
    Color HighBar,
    Color HighBarStripe,
    Color Blocker,
    Color BlockerTrim,
    Color BlockerBand,
    Color Coin,
    Color? Outline);
