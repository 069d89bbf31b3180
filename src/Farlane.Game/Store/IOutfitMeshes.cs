using Farlane.Engine;

namespace Farlane.Game.Store;

/// <summary>The meshes of one outfit: both arms wear the one arm, both legs the one leg.</summary>
public interface IOutfitMeshes
{
    Mesh Torso { get; }

    Mesh Head { get; }

    Mesh Arm { get; }

    Mesh Leg { get; }
}
