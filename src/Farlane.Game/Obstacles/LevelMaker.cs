using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Score;

namespace Farlane.Game.Obstacles;

/// <summary>
/// Walks the stream of pattern rows from piece to piece: marks which grid points of each populated
/// piece receive a pattern object and which an obstacle. Also keeps the scene's shared position list.
/// </summary>
public class LevelMaker : Behaviour
{
    /// <summary>Most recent placements kept in the shared position list after each frame.</summary>
    public const int SharedPositionsKept = 30;

    // Room the shared lists start with: the kept placements and the few pieces laid in one frame on top.
    private const int SharedRoom = SharedPositionsKept * 4;

    public PropPoolManager? poolManager;
    public int currentLevel;
    public List<Levels> level = new();
    public int xyPoints = 3;
    public int patternProgress;
    public int currentPatternSet = -1;
    public int obstacleProgress = -1;
    public int obstacleMax;
    public int skipPointMax = 1;
    public int currentPattern;
    private readonly List<float> probabs = new();
    private List<Vec3>? _shared;

    /// <summary>
    /// Chooses each next pattern set from the rows already laid (see <see cref="RowChooser"/>); without one the set
    /// is the plain weighted pick.
    /// </summary>
    public RowChooser? Chooser;

    /// <summary>The shared position list seeders with shared separation measure against.</summary>
    public List<Vec3> previouspoint => _shared ??= SharedPositions(Runtime);

    /// <summary>Weights of the current level's pattern sets, in order.</summary>
    public IReadOnlyList<float> SetWeights => probabs;

    /// <summary>
    /// The scene's one shared position list, made by whoever asks first. It lives with the scene, so a
    /// new scene starts with an empty one.
    /// </summary>
    public static List<Vec3> SharedPositions(Runtime runtime)
    {
        SharedPositionList? holder = runtime.Shared.Get<SharedPositionList>();
        if (holder == null)
        {
            holder = new SharedPositionList();
            runtime.Shared.Set(holder);
        }

        return holder.Positions;
    }

    /// <summary>
    /// Kind number of each entry of the shared position list, kept by the seeders that add to it. A specific
    /// separation rule of a shared-separation seeder then applies to the copy the position belongs to, on
    /// whatever piece it stands: the rules hold across piece boundaries. Seeders sharing the list share one
    /// numbering of kinds.
    /// </summary>
    public static List<int> SharedKinds(Runtime runtime)
    {
        SharedPositions(runtime);
        return runtime.Shared.Get<SharedPositionList>()!.Kinds;
    }

    /// <summary>Moves the shared positions with the road when the world is shifted back to the origin.</summary>
    public static void ShiftShared(Runtime runtime, Vec3 by)
    {
        List<Vec3> shared = SharedPositions(runtime);
        for (int i = 0; i < shared.Count; i++)
        {
            shared[i] += by;
        }
    }

    protected override void Awake()
    {
        _shared = SharedPositions(Runtime);
    }

    protected override void Start()
    {
        _shared = SharedPositions(Runtime);
        patternProgress = 0;
        skipPointMax = 1;

        // Without a valid level the set stays unchosen and every population reports the fault.
        if ((uint)currentLevel < (uint)level.Count)
        {
            List<PatternSet> sets = level[currentLevel].Patternset;
            for (int i = 0; i < sets.Count; i++)
            {
                probabs.Add(sets[i].probability);
            }

            currentPatternSet = NextSet();
        }

        obstacleProgress = -1;
    }

    protected override void Update()
    {
        List<Vec3> shared = previouspoint;
        if (shared.Count > SharedPositionsKept)
        {
            shared.RemoveRange(0, shared.Count - SharedPositionsKept);
        }

        // The kinds are trimmed to the same newest entries, so the two lists stay paired from their ends.
        List<int> kinds = SharedKinds(Runtime);
        if (kinds.Count > SharedPositionsKept)
        {
            kinds.RemoveRange(0, kinds.Count - SharedPositionsKept);
        }
    }

    /// <summary>Walks the pattern stream over the rows of <paramref name="grid"/>.</summary>
    public PointData PopulateLevel(List<xyGrid> grid)
    {
        var data = new PointData();
        PopulateLevel(grid, data);
        return data;
    }

    /// <summary>
    /// Walks the pattern stream over the rows of <paramref name="grid"/>, appending to <paramref name="data"/>
    /// (which callers empty and reuse, so populating a piece allocates nothing). Throws on faulty level
    /// data; the stream then stays at the row that failed.
    /// </summary>
    public void PopulateLevel(List<xyGrid> grid, PointData data)
    {
        for (int i = 0; i < grid.Count; i++)
        {
            List<SceneObject> row = grid[i].points;
            while (true)
            {
                PatternSet set = level[currentLevel].Patternset[currentPatternSet];
                if (currentPattern >= set.Patterns.Count)
                {
                    currentPattern = 0;
                    obstacleProgress = -1;
                    currentPatternSet = NextSet();
                    set = level[currentLevel].Patternset[currentPatternSet];
                }

                pattern current = set.Patterns[currentPattern];
                if (obstacleProgress == -1)
                {
                    for (int j = 0; j < xyPoints; j++)
                    {
                        if (current.Data[j])
                        {
                            data.levelPoints.Add(row[j]);
                        }
                    }

                    obstacleProgress = 0;
                    obstacleMax = Random.Range(current.minZSep, current.maxZSep);
                    break;
                }

                if (obstacleProgress <= obstacleMax)
                {
                    if (obstacleProgress < current.ObstacleData.Count)
                    {
                        boolList followUp = current.ObstacleData[obstacleProgress];
                        List<bool> cells = followUp.Data;
                        for (int j = 0; j < xyPoints; j++)
                        {
                            if (cells[j])
                            {
                                data.obstaclePoints.Add(row[j]);
                                data.obstacleKinds.Add(followUp.KindOf(j));
                            }
                        }

                        Chooser?.Laid(followUp, xyPoints, PlayerScoreUGUI.playerDistance(Runtime));
                    }

                    obstacleProgress++;
                    break;
                }

                currentPattern++;
                obstacleProgress = -1;
            }
        }
    }

    /// <summary>Puts level <paramref name="id"/> in force with its set weights; the stream goes on where it was.</summary>
    public void SetLevel(int id)
    {
        if ((uint)id >= (uint)level.Count)
        {
            Log.Error($"LevelMaker '{Owner.Name}': there is no level {id} (it has {level.Count}); level {currentLevel} stays in force");
            return;
        }

        currentLevel = id;
        probabs.Clear();
        List<PatternSet> sets = level[id].Patternset;
        for (int i = 0; i < sets.Count; i++)
        {
            probabs.Add(sets[i].probability);
        }
    }

    public void IncrementLevel()
    {
        if (currentLevel < level.Count - 1)
        {
            SetLevel(currentLevel + 1);
        }
    }

    /// <summary>Tells the chooser of the obstacle rows a piece's own seeders have just laid (see <see cref="RowChooser.LaidByPiece"/>).</summary>
    public void LaidByPiece(List<TrackObstacle> seeders, SceneObject piece) =>
        Chooser?.LaidByPiece(seeders, piece, PlayerScoreUGUI.playerDistance(Runtime));

    /// <summary>The next pattern set of the current level: the chooser's, or the weighted pick.</summary>
    private int NextSet() =>
        Chooser != null ? Chooser.Choose(Random, level[currentLevel].Patternset, xyPoints, PlayerScoreUGUI.playerDistance(Runtime)) : Probability(probabs, probabs.Count);

    /// <summary>The weighted pick over the first <paramref name="size"/> weights (see <see cref="WeightedPick"/>).</summary>
    public int Probability(List<float> probabs, int size) => WeightedPick.Probability(Random, probabs, size);

    /// <summary>Holder of the scene's shared position list.</summary>
    public sealed class SharedPositionList
    {
        public List<Vec3> Positions { get; } = new(SharedRoom);

        /// <summary>Kind of each position, paired from the end of the two lists.</summary>
        public List<int> Kinds { get; } = new(SharedRoom);
    }
}
