using Farlane.Engine;

namespace Farlane.Game.Obstacles;

/// <summary>
/// An obstacle seeder of a track piece: fills the piece with pooled copies of its catalogue's kinds,
/// over spawn points (all at once) or over the spots encoded in a spawn mesh (spread over frames).
/// </summary>
public class TrackObstacle : Behaviour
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

    // Codes of the configuration problems reported once per seeder and kind.
    private const int ProblemNoPoolManager = 1;
    private const int ProblemSharedIndex = 2;
    private const int ProblemNoTemplate = 3;
    private const int ProblemNoRotAxis = 4;
    private const int ProblemNoRotateVector = 5;
    private const int ProblemMissingPoint = 6;
    private const int ProblemMeshPasses = 7;
    private const int ProblemNoMesh = 8;

    // A spawn-mesh spot is two triangles: the first one's centre is the position, the second one's the direction.
    private const int IndicesPerSpot = 6;

    public bool useother;
    public bool staticSeperation;
    public PropPoolManager? poolManager;
    public List<Obstacles> obstacles = new();
    public List<bool> showobject = new();
    public float mainprobab = 0.5f;
    public int FramesMod = 2;
    public int currentMin;
    public bool PointsFoldout;
    public int AddValue;
    public int currentMax;
    private bool Worktodo;
    public SceneObject? gam;

    /// <summary>The spawn mesh. Setting any mesh here asks for spawn-mesh mode; the one used is <see cref="gam"/>'s.</summary>
    public Mesh? mesh;

    private bool probabnotadded;
    public int PooledAmount = 2;
    private Vec3[]? verts;
    public List<SceneObject?> points = new();
    public PointSets? pointSet;
    public int pointsCount;
    public bool useCustomPoints;
    private readonly List<float> probabs = new();
    private int[]? indices;
    private SceneObject? temp;
    public List<int> updatableIndexes = new();
    private List<Vec3> previouspoint = new();
    private readonly List<int> obstacleIndex = new();

    // With shared separation: the kinds of the shared positions (the seeder's own kinds otherwise).
    private List<int>? _placedKinds;

    private HashSet<(int Kind, int Problem)>? _reported;
    private int _kindInProgress = -1;

    /// <summary>A seeding is under way; the late step runs its next pass.</summary>
    public bool Seeding => Worktodo;

    /// <summary>The first seeding has built the weights and the scratch spot.</summary>
    public bool WeightsReady => probabnotadded;

    /// <summary>World positions of the copies placed since the last recycle (the shared list with shared separation).</summary>
    public IReadOnlyList<Vec3> PlacedPositions => previouspoint;

    /// <summary>Kind number of each copy placed since the last recycle, in placing order.</summary>
    public IReadOnlyList<int> PlacedKinds => obstacleIndex;

    /// <summary>The scratch spot every candidate spot is laid out on.</summary>
    public SceneObject? ScratchSpot => temp;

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

                        SceneObject copy = Scene.Instantiate(kind.obstacle, Vec3.Zero, Quat.Identity);
                        kind.poolTrack.Add(copy);
                        copy.SetParent(Owner);
                        copy.SetActive(false);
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
    /// Offers the spot at <paramref name="d"/> to a kind chosen by weight: lays it out, keeps it apart from
    /// the copies placed before and places a copy there on a winning roll. False when no kind can be
    /// chosen, which ends the seeding.
    /// </summary>
    private bool OfferSpot(int d)
    {
        if (!ReadSpot(d, out Vec3 spot, out Vec3 direction, out Quat spotRotation))
        {
            return true;
        }

        int k = Probability(probabs, probabs.Count);
        if (k == -1)
        {
            return false;
        }

        float roll = Random.Value();
        Obstacles kind = obstacles[k];
        SceneObject scratch = temp!;
        LayOut(scratch, kind, spot, spotRotation);

        _kindInProgress = k;
        List<Procedures> procedures = kind.procedures;
        for (int p = 0; p < procedures.Count; p++)
        {
            doProcedure(procedures[p], scratch, direction);
        }

        _kindInProgress = -1;

        if (!TooClose(scratch.Position, kind) && roll < mainprobab)
        {
            Place(k, kind, scratch);
        }

        return true;
    }

    /// <summary>
    /// The spot at <paramref name="d"/>: a spawn point's position and rotation (its position doubles as the
    /// direction), or a spawn-mesh spot's first triangle centre and second triangle direction in world space.
    /// False for a spawn point that is missing.
    /// </summary>
    private bool ReadSpot(int d, out Vec3 spot, out Vec3 direction, out Quat rotation)
    {
        rotation = Quat.Identity;
        if (useCustomPoints)
        {
            SceneObject? e = points[currentMin + d];
            if (e == null || e.IsDestroyed)
            {
                if (FirstReport(-1, ProblemMissingPoint))
                {
                    Log.Error($"{Describe()}: spawn point {currentMin + d} is missing; it is skipped");
                }

                spot = direction = Vec3.Zero;
                return false;
            }

            spot = e.Position;
            direction = spot;
            rotation = e.Rotation;
            return true;
        }

        int[] i = indices!;
        Vec3[] v = verts!;
        Vec3 c1 = ((v[i[d]] + v[i[d + 1]]) + v[i[d + 2]]) / 3f;
        Vec3 c2 = ((v[i[d + 3]] + v[i[d + 4]]) + v[i[d + 5]]) / 3f;
        spot = gam!.TransformPoint(c1);
        direction = gam.TransformDirection(c2);
        return true;
    }

    /// <summary>Puts the scratch spot on the spot and flattens it on the kind's axis of the seeder.</summary>
    private void LayOut(SceneObject scratch, Obstacles kind, Vec3 spot, Quat spotRotation)
    {
        scratch.Position = spot;
        if (useCustomPoints)
        {
            scratch.Rotation = spotRotation;
        }
        else
        {
            scratch.LocalRotation = Quat.Identity;
        }

        if (kind.trans == transenum.None)
        {
            return;
        }

        Vec3 local = scratch.LocalPosition;
        switch (kind.trans)
        {
            case transenum.X:
                local.X = 0f;
                break;
            case transenum.Y:
                local.Y = 0f;
                break;
            case transenum.Z:
                local.Z = 0f;
                break;
        }

        scratch.LocalPosition = local;
    }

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

    /// <summary>Replaces the spawn points by the given ones, in order.</summary>
    /// <summary>Makes room for a seeding over <paramref name="spots"/> spots up front, so that seeding the piece again never grows the seeder's lists.</summary>
    public void MakeRoom(int spots)
    {
        points.EnsureCapacity(spots);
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

    public void UpdatePoints(List<SceneObject> newPoints)
    {
        points.Clear();
        for (int i = 0; i < newPoints.Count; i++)
        {
            points.Add(newPoints[i]);
        }
    }

    /// <summary>
    /// The seeder's weighted choice of kind: −1 when there is nothing to choose from or the weights sum
    /// to 0, and a draw that lands exactly on a running sum falls back to kind 0.
    /// </summary>
    public int Probability(List<float> probabs, int size)
    {
        int n = size;
        if (n <= 0)
        {
            Random.Value();
            return -1;
        }

        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            total += probabs[i];
        }

        float u = Random.Value();
        if (total == 0f)
        {
            return -1;
        }

        float r = total * u;
        float c = probabs[0];
        for (int k = 1; ; k++)
        {
            if (c > r)
            {
                return 0;
            }

            if (k == n)
            {
                return n - 1;
            }

            if (r > c && r < c + probabs[k])
            {
                return k;
            }

            c += probabs[k];
        }
    }

    /// <summary>Applies one placement procedure to the scratch spot; <paramref name="rot"/> is the spot's direction.</summary>
    public void doProcedure(Procedures p, SceneObject temp, Vec3 rot)
    {
        switch ((PlacementProcedure)p.id)
        {
            case PlacementProcedure.UpAlongDirection:
                temp.Rotation = Mathx.FromToRotation(Vec3.UnitY, rot);
                break;
            case PlacementProcedure.Rotate:
                temp.Rotate(p.rot);
                break;
            case PlacementProcedure.Offset:
                temp.LocalPosition += p.add;
                break;
            case PlacementProcedure.RandomRotate:
                temp.Rotate(RandomBetween(p.RandomRotmin, p.RandomRotmax));
                break;
            case PlacementProcedure.RandomOffset:
                temp.LocalPosition += RandomBetween(p.RandomPosmin, p.RandomPosmax);
                break;
            case PlacementProcedure.LookAt:
                if (p.rotaxis == null)
                {
                    if (FirstReport(_kindInProgress, ProblemNoRotAxis))
                    {
                        Log.Error($"{Describe()}: {DescribeKind(_kindInProgress)} has a look-at procedure without 'rotaxis'; the step is skipped");
                    }

                    break;
                }

                temp.LookAt(p.rotaxis.Position, Vec3.UnitY);
                break;
            case PlacementProcedure.RandomTranslate:
                temp.Translate(RandomBetween(p.Randomtransmin, p.Randomtransmax));
                break;
            case PlacementProcedure.Translate:
                temp.Translate(p.TransformVector);
                break;
            case PlacementProcedure.CopyRotation:
                if (p.rotatevector == null)
                {
                    if (FirstReport(_kindInProgress, ProblemNoRotateVector))
                    {
                        Log.Error($"{Describe()}: {DescribeKind(_kindInProgress)} has a copy-rotation procedure without 'rotatevector'; the step is skipped");
                    }

                    break;
                }

                temp.Rotation = p.rotatevector.Rotation;
                break;
        }
    }

    /// <summary>A copy for kind <paramref name="randtrack"/>: the first free one of its pool, else a new one; null when the kind is misconfigured.</summary>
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

            List<SceneObject> pool = entry.pools;
            for (int i = 0; i < pool.Count; i++)
            {
                if (IsFree(pool[i]))
                {
                    return pool[i];
                }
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
            entry.pools.Add(shared);
            return shared;
        }

        List<SceneObject> own = kind.poolTrack;
        for (int i = 0; i < own.Count; i++)
        {
            if (IsFree(own[i]))
            {
                return own[i];
            }
        }

        if (kind.obstacle == null)
        {
            ReportNoTemplate(randtrack);
            return null;
        }

        SceneObject copy = Scene.Instantiate(kind.obstacle, Vec3.Zero, Quat.Identity);
        own.Add(copy);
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

                    c.SetActive(false);
                    if (poolManager != null && !poolManager.IsDestroyed)
                    {
                        c.SetParent(poolManager.Owner);
                    }
                    else if (FirstReport(k, ProblemNoPoolManager))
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
                List<SceneObject> pool = obstacles[k].poolTrack;
                for (int i = 0; i < pool.Count; i++)
                {
                    if (!pool[i].IsDestroyed)
                    {
                        pool[i].SetActive(false);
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

    private static bool IsFree(SceneObject copy) => !copy.ActiveInHierarchy && !copy.IsDestroyed;

    /// <summary>Whether a spot at <paramref name="q"/> lies too close to a copy placed earlier.</summary>
    private bool TooClose(Vec3 q, Obstacles kind)
    {
        List<Specific_Seperation> rules = kind.SpecificSeperation;
        List<int> kinds = _placedKinds ?? obstacleIndex;

        // Positions and kinds are paired from their ends; a position with no kind (put on the shared list
        // by someone else) gets only the default distance.
        int offset = kinds.Count - previouspoint.Count;
        for (int j = 0; j < previouspoint.Count; j++)
        {
            float dist = Vec3.Distance(q, previouspoint[j]);
            bool matched = false;
            int kj = j + offset;
            if (kj >= 0 && kj < kinds.Count)
            {
                int earlierKind = kinds[kj];
                for (int s = 0; s < rules.Count; s++)
                {
                    if (rules[s].index == earlierKind)
                    {
                        matched = true;
                        if (dist < rules[s].sepDist)
                        {
                            return true;
                        }
                    }
                }
            }

            if (!matched && dist < kind.sepdist)
            {
                return true;
            }
        }

        return false;
    }

    private Vec3 RandomBetween(Vec3 min, Vec3 max)
    {
        float x = Random.Range(min.X, max.X);
        float y = Random.Range(min.Y, max.Y);
        float z = Random.Range(min.Z, max.Z);
        return new Vec3(x, y, z);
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

    private void ReportNoSpawnMesh()
    {
        if (FirstReport(-1, ProblemNoMesh))
        {
            Log.Error($"{Describe()}: spawn-mesh mode needs 'gam' with a mesh renderer holding the spawn mesh; it places nothing");
        }
    }

    private void ReportNoTemplate(int k)
    {
        if (FirstReport(k, ProblemNoTemplate))
        {
            string pool = useother ? $"shared pool {obstacles[k].otherID}" : "its own pool";
            Log.Error($"{Describe()}: {DescribeKind(k)} has no template for {pool}; nothing of this kind is placed");
        }
    }

    private bool FirstReport(int kind, int problem)
    {
        _reported ??= new HashSet<(int Kind, int Problem)>();
        return _reported.Add((kind, problem));
    }

    private string Describe()
    {
        SceneObject root = Owner;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        return root == Owner ? $"TrackObstacle '{Owner.Name}'" : $"TrackObstacle '{Owner.Name}' on '{root.Name}'";
    }

    private string DescribeKind(int k)
    {
        if (k < 0 || k >= obstacles.Count)
        {
            return "a kind";
        }

        string? name = obstacles[k].Name;
        return string.IsNullOrEmpty(name) ? $"kind {k}" : $"kind {k} ({name})";
    }
}
