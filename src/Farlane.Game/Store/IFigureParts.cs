using Farlane.Engine;

namespace Farlane.Game.Store;

/// <summary>The parts of the runner's figure an outfit dresses, each drawn by a mesh renderer of its own.</summary>
public interface IFigureParts
{
    SceneObject Torso { get; }

    SceneObject Head { get; }

    SceneObject ArmL { get; }

    SceneObject ArmR { get; }

    SceneObject LegL { get; }

    SceneObject LegR { get; }
}
