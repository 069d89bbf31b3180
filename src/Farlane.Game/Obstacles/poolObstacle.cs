using Farlane.Engine;

namespace Farlane.Game.Obstacles;

/// <summary>One shared pool of the pool manager.</summary>
public class poolObstacle
{
    public Template? obstacle;

    /// <summary>Every copy made for this pool, free or placed.</summary>
    public List<SceneObject> pools = new();

    private CopyPool? _pool;

    /// <summary>The pool behind <see cref="pools"/>: it hands out the first free copy of the list without a scan.</summary>
    public CopyPool Pool => (_pool ??= new CopyPool(pools)).Over(pools);

    /// <summary>Copies made before the first frame (compared as a float, so 2.5 makes 3).</summary>
    public float pooledAmount = 5f;
}
