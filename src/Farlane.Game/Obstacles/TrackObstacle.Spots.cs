using Farlane.Engine;

namespace Farlane.Game.Obstacles;

// The spots: where each spot lies (spawn points or a spawn mesh), the kind chosen for it, its placement procedures, and the distance kept from the copies placed before.
public partial class TrackObstacle
{
    // A spawn-mesh spot is two triangles: the first one's centre is the position, the second one's the direction.
    private const int IndicesPerSpot = 6;

    public bool staticSeperation;
    public SceneObject? gam;

    /// <summary>The spawn mesh. Setting any mesh here asks for spawn-mesh mode; the one used is <see cref="gam"/>'s.</summary>
    public Mesh? mesh;

    private Vec3[]? verts;
    public List<SceneObject?> points = new();

    /// <summary>
    /// The kind each spawn point must get, by index in <see cref="obstacles"/> (−1, or a point past the list's
    /// end: the weighted choice). A chosen kind still keeps its distances: too close to what was placed before,
    /// the point stays empty, which only ever leaves more road free.
    /// </summary>
    public List<int> pointKinds = new();

    public PointSets? pointSet;
    public int pointsCount;
    public bool useCustomPoints;
    private readonly List<float> probabs = new();
    private int[]? indices;
    private SceneObject? temp;
    private List<Vec3> previouspoint = new();
    private readonly List<int> obstacleIndex = new();

    // With shared separation: the kinds of the shared positions (the seeder's own kinds otherwise).
    private List<int>? _placedKinds;

    /// <summary>World positions of the copies placed since the last recycle (the shared list with shared separation).</summary>
    public IReadOnlyList<Vec3> PlacedPositions => previouspoint;

    /// <summary>Kind number of each copy placed since the last recycle, in placing order.</summary>
    public IReadOnlyList<int> PlacedKinds => obstacleIndex;

    /// <summary>The scratch spot every candidate spot is laid out on.</summary>
    public SceneObject? ScratchSpot => temp;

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

        int chosen = useCustomPoints && currentMin + d < pointKinds.Count ? pointKinds[currentMin + d] : -1;
        if (chosen >= 0 && chosen < obstacles.Count)
        {
            k = chosen;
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

        // A chosen kind stands beside the others of its row: the runner meets one of them, never one after the other.
        Vec3 along = chosen >= 0 ? Mathx.Rotate(spotRotation, Vec3.UnitZ) : Vec3.Zero;
        if (!TooClose(scratch.Position, kind, along) && roll < mainprobab)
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

    public void UpdatePoints(List<SceneObject> newPoints)
    {
        points.Clear();
        pointKinds.Clear();
        for (int i = 0; i < newPoints.Count; i++)
        {
            points.Add(newPoints[i]);
        }
    }

    /// <summary>New spawn points, each with the kind it must get (−1: the weighted choice), as a pattern's row names them.</summary>
    public void UpdatePoints(List<SceneObject> newPoints, List<int> kinds)
    {
        UpdatePoints(newPoints);
        for (int i = 0; i < kinds.Count && i < newPoints.Count; i++)
        {
            pointKinds.Add(kinds[i]);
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

    /// <summary>Whether a spot at <paramref name="q"/> lies too close to a copy placed earlier.</summary>
    private bool TooClose(Vec3 q, Obstacles kind) => TooClose(q, kind, Vec3.Zero);

    /// <summary>
    /// As above; with a row direction <paramref name="along"/> (a chosen kind's), an earlier placement in the same
    /// row (less than half a unit along it) is kept only the default distance from, not the rules between kinds.
    /// </summary>
    private bool TooClose(Vec3 q, Obstacles kind, Vec3 along)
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
            bool sameRow = along != Vec3.Zero && MathF.Abs(Vec3.Dot(previouspoint[j] - q, along)) < 0.5f;
            if (kj >= 0 && kj < kinds.Count && !sameRow)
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
}
