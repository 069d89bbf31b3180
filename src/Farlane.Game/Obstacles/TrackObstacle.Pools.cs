using Farlane.Engine;

namespace Farlane.Game.Obstacles;

// The copies: taken from the seeder's own pools or the shared ones, placed, and given back on recycle; the room made up front.
public partial class TrackObstacle
{
    public bool useother;
    public PropPoolManager? poolManager;
    public int PooledAmount = 2;

    /// <summary>Sets a copy of kind <paramref name="k"/> where the scratch spot is and records where it went.</summary>
    private void Place(int k, Obstacles kind, SceneObject scratch)
    {
        SceneObject? c = CheckPool(k);
        if (c == null)
        {
            return;
        }

        c.Position = scratch.Position;
        c.Rotation = scratch.Rotation;
        previouspoint.Add(c.Position);
        obstacleIndex.Add(k);
        if (_placedKinds != null && _placedKinds != obstacleIndex)
        {
            _placedKinds.Add(k);
        }
        c.SetActive(true);
        c.SetParent(Owner);
        if (useother)
        {
            kind.poolTrack.Add(c);
        }
    }

    /// <summary>Replaces the spawn points by the given ones, in order.</summary>
    /// <summary>Makes room for a seeding over <paramref name="spots"/> spots up front, so that seeding the piece again never grows the seeder's lists.</summary>
    public void MakeRoom(int spots)
    {
        points.EnsureCapacity(spots);
        pointKinds.EnsureCapacity(spots);
        obstacleIndex.EnsureCapacity(spots);

        // Each copy placed is parented to the seeder's object.
        Owner.MakeChildRoom(Owner.Children.Count + spots);
        if (!staticSeperation)
        {
            previouspoint.EnsureCapacity(spots);
        }

        // Copies borrowed from the shared pools are listed by kind until they go back.
        if (useother)
        {
            for (int k = 0; k < obstacles.Count; k++)
            {
                obstacles[k].poolTrack.EnsureCapacity(spots);
            }
        }
    }

    /// <summary>
    /// How many spots a whole seeding over a spawn mesh of <paramref name="total"/> index entries offers:
    /// each pass offers the spots up to its limit again, so this bounds the copies one seeding places.
    /// </summary>
    private int SpotsOffered(int total)
    {
        if (FramesMod < 1 || total / FramesMod == 0)
        {
            return 0;
        }

        int add = total / FramesMod;
        int offered = 0;
        for (int max = add; max <= total; max = max == total ? total + 1 : Math.Min(max + add, total))
        {
            int limit = Math.Min(max, total - IndicesPerSpot + 1);
            if (limit > 0)
            {
                offered += (limit + IndicesPerSpot - 1) / IndicesPerSpot;
            }
        }

        return offered;
    }

    /// <summary>A copy for kind <paramref name="randtrack"/>: the first free one of its pool in list order, else a new one; null when the kind is misconfigured.</summary>
    public SceneObject? CheckPool(int randtrack)
    {
        Obstacles kind = obstacles[randtrack];
        if (useother)
        {
            poolObstacle? entry = SharedEntry(randtrack, kind);
            if (entry == null)
            {
                return null;
            }

            SceneObject? free = entry.Pool.Take();
            if (free != null)
            {
                return free;
            }

            poolManager = PropPoolManager.Find(Scene) ?? poolManager;
            entry = SharedEntry(randtrack, kind);
            if (entry == null)
            {
                return null;
            }

            if (entry.obstacle == null)
            {
                ReportNoTemplate(randtrack);
                return null;
            }

            SceneObject shared = poolManager!.MakeCopy(entry.obstacle);
            entry.Pool.Add(shared);
            return shared;
        }

        SceneObject? mine = kind.Pool.Take();
        if (mine != null)
        {
            return mine;
        }

        if (kind.obstacle == null)
        {
            ReportNoTemplate(randtrack);
            return null;
        }

        SceneObject copy = Scene.Instantiate(kind.obstacle, Vec3.Zero, Quat.Identity);
        kind.Pool.Add(copy);
        copy.SetParent(Owner);
        return copy;
    }

    /// <summary>Takes back every copy placed since the last recycle and forgets their positions.</summary>
    public void Recycle()
    {
        if (useother)
        {
            poolManager ??= PropPoolManager.Find(Scene);
            for (int k = 0; k < obstacles.Count; k++)
            {
                List<SceneObject> borrowed = obstacles[k].poolTrack;
                for (int i = 0; i < borrowed.Count; i++)
                {
                    SceneObject c = borrowed[i];

                    // A copy found free under a switched-off piece may since have been placed by another seeder.
                    if (c.IsDestroyed || c.Parent != Owner)
                    {
                        continue;
                    }

                    if (poolManager != null && !poolManager.IsDestroyed)
                    {
                        poolManager.GiveBack(c);
                        continue;
                    }

                    c.SetActive(false);
                    if (FirstReport(k, ProblemNoPoolManager))
                    {
                        Log.Error($"{Describe()}: {DescribeKind(k)} gives back shared copies, but no object tagged \"PoolManager\" carries a PropPoolManager; they stay switched off under the piece");
                    }
                }

                borrowed.Clear();
            }
        }
        else
        {
            for (int k = 0; k < obstacles.Count; k++)
            {
                CopyPool pool = obstacles[k].Pool;
                List<SceneObject> copies = pool.Copies;
                for (int i = 0; i < copies.Count; i++)
                {
                    if (!copies[i].IsDestroyed)
                    {
                        pool.Return(copies[i]);
                    }
                }
            }
        }

        if (!staticSeperation)
        {
            previouspoint.Clear();
        }

        obstacleIndex.Clear();
    }

    /// <summary>The shared pool of a kind, or null (reported once) when the pool manager or the entry is missing.</summary>
    private poolObstacle? SharedEntry(int k, Obstacles kind)
    {
        if (poolManager == null || poolManager.IsDestroyed)
        {
            poolManager = PropPoolManager.Find(Scene);
        }

        if (poolManager == null)
        {
            if (FirstReport(k, ProblemNoPoolManager))
            {
                Log.Error($"{Describe()}: {DescribeKind(k)} draws from the shared pools, but no object tagged \"PoolManager\" carries a PropPoolManager; nothing of this kind is placed");
            }

            return null;
        }

        List<poolObstacle> entries = poolManager.pObstacle;
        if ((uint)kind.otherID >= (uint)entries.Count)
        {
            if (FirstReport(k, ProblemSharedIndex))
            {
                Log.Error($"{Describe()}: {DescribeKind(k)} names shared pool {kind.otherID}, but the pool manager has {entries.Count}; nothing of this kind is placed");
            }

            return null;
        }

        return entries[kind.otherID];
    }
}
