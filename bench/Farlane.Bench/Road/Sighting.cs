using Farlane.Engine;
using Farlane.Game.Obstacles;

namespace Farlane.Bench.Road;

/// <summary>
/// A copy as it came in sight: its pool, the copy and its piece, how far right of the road's centre it stands, and
/// its place on the line (the distance run to its middle) with half its length along the road.
/// </summary>
public readonly record struct Sighting(int Pool, SceneObject Copy, SceneObject Piece, float Lateral, float Along, float Half, LaneRoller? Roller);
