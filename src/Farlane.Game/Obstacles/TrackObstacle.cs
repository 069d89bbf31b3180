using Farlane.Engine;

namespace Farlane.Game.Obstacles;

/// <summary>
/// An obstacle seeder of a track piece: fills the piece with pooled copies of its catalogue's kinds,
/// over spawn points (all at once) or over the spots encoded in a spawn mesh (spread over frames).
/// One class over several files, one per job: this one holds the seeding and its passes; <c>.Spots</c> where each
/// spot lies, the kind chosen for it and the distances kept; <c>.Pools</c> the copies taken, placed and given back;
/// <c>.Problems</c> the configuration problems and their messages.
/// </summary>
public partial class TrackObstacle : Behaviour
{
#pragma warning disable CS8981 // the designers' enumeration name
    /// <summary>Local axis of the seeder on which a spot is flattened to 0.</summary>
    public enum transenum
#pragma warning restore CS8981
    {
        X = 0,
        Y = 1,
        Z = 2,
        None = 3,
    }

    public List<Obstacles> obstacles = new();
    public List<bool> showobject = new();
    public float mainprobab = 0.5f;
    public int FramesMod = 2;
    public int currentMin;
    public bool PointsFoldout;
    public int AddValue;
    public int currentMax;
    private bool Worktodo;
    private bool probabnotadded;
    public List<int> updatableIndexes = new();

    /// <summary>A seeding is under way; the late step runs its next pass.</summary>
    public bool Seeding => Worktodo;

    /// <summary>The first seeding has built the weights and the scratch spot.</summary>
    public bool WeightsReady => probabnotadded;

    protected override void Awake()
    {
        probabnotadded = false;
        if (!useCustomPoints && mesh != null)
        {
            Mesh? spawnMesh = gam?.GetComponent<MeshRenderer>()?.Mesh;
            if (spawnMesh == null)
            {
                ReportNoSpawnMesh();
            }

            mesh = spawnMesh;
        }

        // The shared list is the scene's, whoever asks first makes it, so seeders and the level maker
        // agree on it whatever order they are created in.
        previouspoint = staticSeperation ? LevelMaker.SharedPositions(Runtime) : new List<Vec3>();
        _placedKinds = staticSeperation ? LevelMaker.SharedKinds(Runtime) : obstacleIndex;
        MakeRoom(points.Count);

        if (!useother)
        {
            if (mesh != null)
            {
                for (int k = 0; k < obstacles.Count; k++)
                {
                    Obstacles kind = obstacles[k];
                    for (int j = 0; j < PooledAmount; j++)
                    {
                        if (kind.obstacle == null)
                        {
                            ReportNoTemplate(k);
                            break;
                        }

                        // Switched off before the pool takes it up: it starts free, not as a copy taken and given back.
                        SceneObject copy = Scene.Instantiate(kind.obstacle, Vec3.Zero, Quat.Identity);
                        copy.SetParent(Owner);
                        copy.SetActive(false);
                        kind.Pool.Add(copy);
                    }
                }
            }

            return;
        }

        poolManager = PropPoolManager.Find(Scene);
    }

    protected override void Start()
    {
        Owner.LocalScale = Vec3.One;
    }

    protected override void LateUpdate()
    {
        if (Worktodo)
        {
            seedobstacle();
        }
    }

    /// <summary>Runs one seeding pass: the whole seeding over spawn points, the next pass over a spawn mesh.</summary>
    public void seedobstacle()
    {
        if (!probabnotadded && !PrepareFirstSeeding())
        {
            return;
        }

        int total = useCustomPoints ? points.Count : indices!.Length;
        if (!BeginPass(total))
        {
            return;
        }

        // A remainder of fewer than a spot's entries at the end of the index list holds no spot.
        int limit = useCustomPoints ? currentMax : Math.Min(currentMax, total - IndicesPerSpot + 1);
        int step = useCustomPoints ? 1 : IndicesPerSpot;
        for (int d = 0; d < limit; d += step)
        {
            if (!OfferSpot(d))
            {
                Worktodo = false;
                return;
            }
        }

        EndPass(total);
    }

    /// <summary>
    /// The first seeding reads the spawn mesh, finds the pools, makes the scratch spot and takes the
    /// kinds' weights. False when a spawn-mesh seeder has no mesh to read, which leaves everything as it was.
    /// </summary>
    private bool PrepareFirstSeeding()
    {
        if (!useCustomPoints)
        {
            if (mesh == null)
            {
                return false;
            }

            if (gam == null)
            {
                ReportNoSpawnMesh();
                return false;
            }

            verts = mesh.Vertices;
            indices = mesh.Indices;

            // The spot count is known only now that the mesh is read.
            MakeRoom(SpotsOffered(indices.Length));
        }

        poolManager = PropPoolManager.Find(Scene);
        temp = Scene.CreateObject("temp", Owner);
        probabnotadded = true;
        for (int k = 0; k < obstacles.Count; k++)
        {
            probabs.Add(obstacles[k].probability);
            if (obstacles[k].ZingVariableObject)
            {
                updatableIndexes.Add(k);
            }
        }

        return true;
    }

    /// <summary>
    /// Starts a new seeding or continues the one under way over <paramref name="total"/> spots or index
    /// entries. False when there is no pass to run: the seeding is complete or cannot be spread.
    /// </summary>
    private bool BeginPass(int total)
    {
        if (!Worktodo)
        {
            currentMin = 0;
            if (useCustomPoints)
            {
                AddValue = currentMax = points.Count;
            }
            else
            {
                // A limit of 0 would never grow, and the late step would run empty passes for ever.
                if (FramesMod < 1 || (total > 0 && total / FramesMod == 0))
                {
                    if (FirstReport(-1, ProblemMeshPasses))
                    {
                        Log.Warning($"{Describe()}: the spawn mesh's {total} index entries cannot be spread over FramesMod {FramesMod} frames; it places nothing");
                    }

                    return false;
                }

                AddValue = currentMax = total / FramesMod;
            }

            Worktodo = true;
        }

        if (currentMax > total)
        {
            Worktodo = false;
            return false;
        }

        return true;
    }

    /// <summary>
    /// After a pass: spawn points are done; over a spawn mesh the limit grows for the next pass, and one
    /// past the end makes that pass the seeding's close.
    /// </summary>
    private void EndPass(int total)
    {
        if (useCustomPoints)
        {
            Worktodo = false;
            return;
        }

        currentMin += AddValue;
        if (currentMax == total)
        {
            currentMax = total + 1;
        }
        else if (currentMax + AddValue > total)
        {
            currentMax = total;
        }
        else
        {
            currentMax += AddValue;
        }
    }
}
