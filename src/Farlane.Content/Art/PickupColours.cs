using Farlane.Engine;

namespace Farlane.Content.Art;

/// <summary>The colours of the three power-up pickups, their glows and beams; <see cref="Outline"/>, when set, rims their shapes dark.</summary>
public sealed record PickupColours(string Name, Color Shield, Color ShieldRing, Color Magnet, Color MagnetTips, Color FastRun, Color? Outline);
