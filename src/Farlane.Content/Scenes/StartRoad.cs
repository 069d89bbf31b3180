using Farlane.Engine;
using Farlane.Game.World;

namespace Farlane.Content.Scenes;

/// <summary>
/// Fills the road that stands in the scene at the start, as the track stream fills the pieces it lays:
/// trees on every piece, patterns on the pieces that have a populator. It must be created after the
/// pool manager and the level maker, so that its start comes after theirs.
/// </summary>
public sealed class StartRoad : Behaviour
{
    public List<TrackObject> Pieces = new();

    protected override void Start()
    {
        for (int i = 0; i < Pieces.Count; i++)
        {
            WorldManager.FillPiece(Pieces[i], populate: true);
        }
    }
}
