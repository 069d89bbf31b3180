using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Game.Obstacles;

/// <summary>The scene's shared obstacle pools, on the object tagged "PoolManager".</summary>
public class PropPoolManager : Behaviour
{
    public List<poolObstacle> pObstacle = new();
    public List<string> Names = new();
    public List<bool> foldout = new();

    private int _copies;

    // What every shared pool does with a copy given back: home under the pool manager, until a seeder borrows it.
    private Action<SceneObject>? _home;

    /// <summary>The pool manager of the current scene, or null when there is none.</summary>
    public static PropPoolManager? Find(Scene scene) => scene.FindWithTag(Tags.PoolManager)?.GetComponent<PropPoolManager>();

    protected override void Start()
    {
        _home ??= Home;
        for (int i = 0; i < pObstacle.Count; i++)
        {
            poolObstacle entry = pObstacle[i];
            entry.Pool.Name ??= i < Names.Count ? Names[i] : null;
            entry.Pool.Returned = _home;
            if (entry.pooledAmount > 0f && entry.obstacle == null)
            {
                Log.Error($"PropPoolManager on '{Owner.Name}': shared pool {i} has no template; it stays empty");
                continue;
            }

            for (int j = 0; entry.pooledAmount > j; j++)
            {
                entry.Pool.Add(MakeCopy(entry.obstacle!));
            }
        }
    }

    /// <summary>Gives back a copy a seeder borrowed: switched off, then home under the pool manager.</summary>
    internal void GiveBack(SceneObject copy)
    {
        if (CopyPool.Of(copy) is { } pool)
        {
            pool.Return(copy);
        }
        else
        {
            copy.SetActive(false);
        }

        // Home also when its pool's hook is not this manager's (an entry added after the start): a no-op otherwise.
        Home(copy);
    }

    private void Home(SceneObject copy) => copy.SetParent(Owner);

    /// <summary>A new switched-off copy of a shared pool's template, kept under the pool manager.</summary>
    internal SceneObject MakeCopy(Template template)
    {
        // Room for every copy ever made: all of them come back here when their pieces are recycled, even
        // those made while most were out, so a recycle never grows the pool manager's children.
        _copies++;
        Owner.MakeChildRoom(_copies);
        SceneObject copy = Scene.Instantiate(template, Vec3.Zero, Quat.Identity);
        copy.SetParent(Owner);
        copy.SetActive(false);
        return copy;
    }
}
