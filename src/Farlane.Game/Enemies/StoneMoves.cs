using Farlane.Engine;

namespace Farlane.Game.Enemies;

/// <summary>A group of stones set up in the scene; it carries data only.</summary>
public class StoneMoves : Behaviour
{
    public SceneObject[] Stones = Array.Empty<SceneObject>();

    public bool isReverse;
}
