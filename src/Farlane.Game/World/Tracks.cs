using Farlane.Engine;

namespace Farlane.Game.World;

/// <summary>One track template of a world, its weight in the pick, and the pool of copies made of it.</summary>
[Serializable]
public class Tracks
{
    public Template? track;
    public List<SceneObject> pools = new();

    [NonSerialized]
    private CopyPool? _pool;

    /// <summary>The pool behind <see cref="pools"/>: it hands out the first free copy of the list without a scan.</summary>
    public CopyPool Pool => (_pool ??= new CopyPool(pools)).Over(pools);
    public float probability = 1f;
}
