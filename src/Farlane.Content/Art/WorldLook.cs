using Farlane.Engine;

namespace Farlane.Content.Art;

/// <summary>
/// The colours of one world of the road: its ground, road and walls, and the sky and fog it is seen in.
/// Obstacles, coins and the turn markings keep the same colours in every world, so they read the same.
/// </summary>
public sealed record WorldLook(
    string Name,
    Color Road,
    Color LaneLine,
    Color Curb,
    Color Ground,
    Color GroundFar,
    Color EndWall,
    Color Sky,
    Color Fog,
    Color Ambient,
    Color Light);
