using Farlane.Engine;

namespace Farlane.Game.World;

/// <summary>One track template of a world, its weight in the pick, and the pool of copies made of it.</summary>
[Serializable]
public class Tracks
{
    public Template? track;
    public List<SceneObject> pools = new();
    public float probability = 1f;
}
