/*
 * Keeps a faulty setup from flooding the log while seeding goes on. A caller passes a kind and a
 * problem code to FirstReport, and builds and logs its message only on true. Describe and
 * DescribeKind supply the names in that message.
 */
using Farlane.Engine;

namespace Farlane.Game.Obstacles;

// The configuration problems, each reported once per seeder and kind, and how the seeder and a kind are named in the messages.
public partial class TrackObstacle
{
    // Codes of the configuration problems reported once per seeder and kind.
    private const int ProblemNoPoolManager = 1;

    /// <summary>
    /// Codes must stay distinct: if two matched, reporting one would silence the other for that
    /// kind.
    /// </summary>
    private const int ProblemSharedIndex = 2;
    private const int ProblemNoTemplate = 3;
    private const int ProblemNoRotAxis = 4;
    private const int ProblemNoRotateVector = 5;
    private const int ProblemMissingPoint = 6;
    private const int ProblemMeshPasses = 7;
    private const int ProblemNoMesh = 8;

    private HashSet<(int Kind, int Problem)>? _reported;

    /// <summary>
    /// Set by OfferSpot around its procedure loop, since doProcedure is not passed the kind; −1
    /// otherwise.
    /// </summary>
    private int _kindInProgress = -1;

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

    /// <summary>
    /// Add returns false for a pair already held: (2, 3) passes once, yet (4, 3) still passes. Kind
    /// −1 marks seeder-wide problems.
    /// </summary>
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

    /// <summary>
    /// Out-of-range numbers, such as −1 when doProcedure runs outside OfferSpot, get a generic name
    /// instead of throwing.
    /// </summary>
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
