using Farlane.Engine;

namespace Farlane.Content.Track;

/// <summary>
/// A world's set piece: a pattern straight the runner passes through a row of frames built over the road (a
/// tunnel when they are roofed and close, a gate or an arcade when they stand apart). The frames stand outside
/// the side walls and above the highest jump, and are scenery only: the road under them plays as any straight.
/// </summary>
/// <param name="Name">The piece's name.</param>
/// <param name="Frame">Colour of the posts.</param>
/// <param name="Beam">Colour of the beam across (and of the roof).</param>
/// <param name="Spacing">Distance between frames along the piece.</param>
/// <param name="Roofed">Whether a roof joins each frame to the next: a tunnel.</param>
/// <param name="Weight">The piece's weight among the world's pieces.</param>
public sealed record SetPieceStyle(string Name, Color Frame, Color Beam, float Spacing, bool Roofed, float Weight)
{
    /// <summary>Height of the beam's underside over the road: above the camera behind the runner, so a roof never hides the road.</summary>
    public const float Clearance = 7.5f;

    /// <summary>Sideways distance of the posts' centres from the road's centre: outside the side walls.</summary>
    public const float PostAt = TrackMetrics.RoadHalfWidth + TrackMetrics.SideWallThickness + 0.8f;
}
