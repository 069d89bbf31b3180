using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Game.PowerUps;
using Farlane.Game.Score;

namespace Farlane.Game.World;

/// <summary>
/// The track stream: pools of track pieces per world, the weighted choice of the next piece when a piece
/// signals, world visits and switches, the run-distance window of the worlds, and the origin shift.
/// </summary>
public class WorldManager : Behaviour
{
    /// <summary>Beyond this distance from the origin the runner and the live road are moved back.</summary>
    public const float OriginShiftLimit = 9000f;

    /// <summary>The world's gravity, units per second squared, straight down.</summary>
    public const float GravityStrength = 20f;

    private const string WindowError = "Appears after distance has greater value than Doesn't appear after distance which is not allowed.";

    private SceneObject? player;
    public List<World> Worlds = new();
    public List<bool> showWorld = new();
    public int startWorld;
    public int PoolAmount = 5;
    public SceneObject? CurrentTarget;
    public SceneObject? StartTarget;
    public int currentWorld;
    public int Tracklength;
    public int prevworld;
    public TrackObject? currentTrack;
    private PlayerScoreUGUI? playerScoreUGUI;
    public int Trackcount;
    public bool TwoD;

    /// <summary>The sum of every origin shift so far; camera rigs follow it (see <see cref="OriginShiftFollower"/>).</summary>
    public Vec3 ShiftTotal { get; private set; }

    // Reused by every pick, so laying a piece allocates nothing.
    private readonly List<float> _weights = new();

    protected override void Start()
    {
        // The world's physics is the world's: set before any physics step of the scene, as every Start is.
        Physics.Gravity = new Vec3(0f, -GravityStrength, 0f);
        player = Scene.FindWithTag(Tags.Player);

        // Nothing reads it; it is taken only from a runner that also keeps power-ups.
        if (player?.GetComponent<PlayerPoweUpsUGUI>() != null)
        {
            playerScoreUGUI = player.GetComponent<PlayerScoreUGUI>();
        }

        for (int i = 0; i < Worlds.Count; i++)
        {
            Worlds[i].cacheProbability = Worlds[i].probability;
        }

        CurrentTarget = StartTarget;
        currentWorld = startWorld;
        prevworld = startWorld;
        if (startWorld < 0 || startWorld >= Worlds.Count)
        {
            Log.Error($"WorldManager: startWorld {startWorld} is outside the {Worlds.Count} worlds; the first signal switches to a world by weight");
        }
        else if (CheckLengths(startWorld))
        {
            World w = Worlds[startWorld];
            Tracklength = Random.Range(w.minTracklength, w.maxTracklength);
        }

        for (int i = 0; i < Worlds.Count; i++)
        {
            World w = Worlds[i];
            if (w.minAppearLimit > 0f)
            {
                w.probability = 0f;
            }

            for (int t = 0; t < w.tracks.Count; t++)
            {
                Tracks tr = w.tracks[t];
                if (tr.track == null)
                {
                    if (PoolAmount > 0)
                    {
                        Log.Error($"WorldManager: world {i}, track {t} has no template; nothing can be laid from it");
                    }

                    continue;
                }

                // Switched off before the pool takes it up: it starts free, not as a copy taken and given back.
                for (int k = 0; k < PoolAmount; k++)
                {
                    SceneObject copy = Scene.Instantiate(tr.track, Vec3.Zero, Quat.Identity);
                    copy.SetActive(false);
                    tr.Pool.Add(copy);
                }
            }
        }
    }

    protected override void Update()
    {
        UpdateWindow();
        ShiftOrigin();
    }

    private void UpdateWindow()
    {
        float run = PlayerScoreUGUI.playerDistance(Runtime);
        for (int i = 0; i < Worlds.Count; i++)
        {
            World w = Worlds[i];
            float d = w.roundLength > 0f ? run % w.roundLength : run;
            if (w.minAppearLimit > 0f && w.maxAppearLimit != -1f && w.minAppearLimit > w.maxAppearLimit)
            {
                Log.Error(WindowError);
                return;
            }

            if (w.minAppearLimit > 0f)
            {
                w.probability = d < w.minAppearLimit ? 0f : w.cacheProbability;
            }

            if (w.maxAppearLimit != -1f && d > w.minAppearLimit)
            {
                w.probability = d > w.maxAppearLimit ? 0f : w.cacheProbability;
            }
        }
    }

    private void ShiftOrigin()
    {
        if (player == null)
        {
            return;
        }

        SceneObject me = Owner;
        Vec3 p = player.Position;
        me.Position = p;
        if (MathF.Abs(p.X) <= OriginShiftLimit && MathF.Abs(p.Y) <= OriginShiftLimit && MathF.Abs(p.Z) <= OriginShiftLimit)
        {
            return;
        }

        player.SetParent(me, true);
        ReparentLiveCopies(me);
        me.Position = Vec3.Zero;
        ShiftTotal -= p;

        // The recent placements that later seeders keep their distance from move with the road.
        LevelMaker.ShiftShared(Runtime, -p);
        player.SetParent(null, true);
        ReparentLiveCopies(null);
    }

    private void ReparentLiveCopies(SceneObject? parent)
    {
        for (int i = 0; i < Worlds.Count; i++)
        {
            List<Tracks> tracks = Worlds[i].tracks;
            for (int t = 0; t < tracks.Count; t++)
            {
                List<SceneObject> pool = tracks[t].pools;
                for (int k = 0; k < pool.Count; k++)
                {
                    if (pool[k].ActiveInHierarchy)
                    {
                        pool[k].SetParent(parent, true);
                    }
                }
            }
        }
    }

    /// <summary>Lays the next piece of a single road, or switches world once the visit is used up.</summary>
    public void receiveSignal(Vec3 position, Quat rotation, List<int> exceptions)
    {
        if (Trackcount >= Tracklength)
        {
            SeedWorld(position, rotation, exceptions);
            return;
        }

        if (!CheckWorld(currentWorld) || !BuildTrackWeights(currentWorld, exceptions))
        {
            return;
        }

        int k = Probability(_weights, _weights.Count);
        SceneObject? copy = CheckPool(currentWorld, k);
        if (copy == null)
        {
            return;
        }

        Lay(copy, position, rotation, populate: true);
    }

    /// <summary>Lays one branch piece of a junction: no world switch, no patterns. Returns the piece laid.</summary>
    public TrackObject? receiveSignal2(Vec3 position, Quat rotation, List<int> exceptions)
    {
        if (!CheckWorld(currentWorld) || !BuildTrackWeights(currentWorld, exceptions))
        {
            return null;
        }

        int k = Probability(_weights, _weights.Count);
        SceneObject? copy = CheckPool(currentWorld, k);
        if (copy == null)
        {
            return null;
        }

        return Lay(copy, position, rotation, populate: false);
    }

    /// <summary>Puts a free copy in place, switches it on and fills it; the piece counts toward the world's visit.</summary>
    private TrackObject? Lay(SceneObject copy, Vec3 position, Quat rotation, bool populate)
    {
        copy.Position = position;
        copy.Rotation = rotation;
        copy.SetActive(true);
        TrackObject? piece = copy.GetComponent<TrackObject>();
        if (piece != null)
        {
            currentTrack ??= piece;
            FillPiece(piece, populate);
        }

        Trackcount++;
        return piece;
    }

    /// <summary>Switches world by weight and lays the first piece of the new visit.</summary>
    public void SeedWorld(Vec3 position, Quat rotation, List<int> exceptions)
    {
        if (Worlds.Count == 0)
        {
            Log.Error("WorldManager: there are no worlds to lay track pieces from");
            return;
        }

        _weights.Clear();
        for (int i = 0; i < Worlds.Count; i++)
        {
            _weights.Add(Worlds[i].probability);
        }

        int next = Probability(_weights, _weights.Count);

        // Check the chosen world before anything changes, so a faulty world leaves the stream as it was.
        if (!CheckWorld(next) || !CheckLengths(next))
        {
            return;
        }

        bool sameWorld = next == prevworld;
        if (sameWorld && !BuildTrackWeights(next, exceptions))
        {
            return;
        }

        World w = Worlds[next];
        currentWorld = next;
        Tracklength = Random.Range(w.minTracklength, w.maxTracklength);
        Trackcount = 0;

        // Entering another world always starts with its first template.
        int k = sameWorld ? Probability(_weights, _weights.Count) : 0;

        SceneObject? copy = CheckPool(currentWorld, k);
        prevworld = currentWorld;
        if (copy == null)
        {
            return;
        }

        copy.SetActive(true);
        copy.Position = position;
        copy.Rotation = rotation;
        TrackObject? piece = copy.GetComponent<TrackObject>();
        if (piece != null)
        {
            FillPiece(piece, populate: true);
        }
    }

    /// <summary>A free copy of a template (inactive): the first of its pool in list order, or one made when every copy is in use.</summary>
    public SceneObject? CheckPool(int currentworld, int seedtrack)
    {
        if (!CheckWorld(currentworld))
        {
            return null;
        }

        List<Tracks> tracks = Worlds[currentworld].tracks;
        if (seedtrack < 0 || seedtrack >= tracks.Count)
        {
            Log.Error($"WorldManager: world {currentworld} has no track {seedtrack} (it has {tracks.Count})");
            return null;
        }

        Tracks tr = tracks[seedtrack];
        SceneObject? free = tr.Pool.Take();
        if (free != null)
        {
            return free;
        }

        if (tr.track == null)
        {
            Log.Error($"WorldManager: world {currentworld}, track {seedtrack} has no template; nothing can be laid from it");
            return null;
        }

        SceneObject copy = Scene.Instantiate(tr.track, Vec3.Zero, Quat.Identity);
        copy.SetActive(false);
        tr.Pool.Add(copy);
        return copy;
    }

    /// <summary>The weighted pick over the first <paramref name="size"/> weights (see <see cref="WeightedPick"/>).</summary>
    public int Probability(List<float> probabs, int size) => WeightedPick.Probability(Random, probabs, size);

    /// <summary>
    /// Fills a piece that has just been put in place: its obstacle seeders seed it and, when
    /// <paramref name="populate"/> is set, its pattern populators fill it. Pieces standing in the scene
    /// from the start are filled the same way.
    /// </summary>
    public static void FillPiece(TrackObject piece, bool populate)
    {
        List<TrackObstacle> seeders = piece.TrackObstacles;
        for (int i = 0; i < seeders.Count; i++)
        {
            seeders[i].seedobstacle();
        }

        // The rows the piece's own seeders laid come between the patterns' rows, so the level maker's chooser hears of them.
        if (seeders.Count > 0)
        {
            piece.Scene.FindWithTag(Tags.LevelMaker)?.GetComponent<LevelMaker>()?.LaidByPiece(seeders, piece.Owner);
        }

        if (!populate)
        {
            return;
        }

        List<LevelPopulator> populators = piece.LevelPopulators;
        for (int i = 0; i < populators.Count; i++)
        {
            populators[i].PopulateObstacles();
        }
    }

    private bool CheckWorld(int index)
    {
        if (Worlds.Count == 0)
        {
            Log.Error("WorldManager: there are no worlds to lay track pieces from");
            return false;
        }

        if (index < 0 || index >= Worlds.Count)
        {
            Log.Error($"WorldManager: world {index} does not exist (there are {Worlds.Count})");
            return false;
        }

        if (Worlds[index].tracks.Count == 0)
        {
            Log.Error($"WorldManager: world {index} has no track templates");
            return false;
        }

        return true;
    }

    private bool CheckLengths(int index)
    {
        World w = Worlds[index];
        if (w.maxTracklength < w.minTracklength)
        {
            Log.Error($"WorldManager: world {index} has maxTracklength {w.maxTracklength} below minTracklength {w.minTracklength}");
            return false;
        }

        return true;
    }

    /// <summary>Fills the pick's weights from a world's templates, with the excluded ones set to 0.</summary>
    private bool BuildTrackWeights(int world, List<int> exceptions)
    {
        List<Tracks> tracks = Worlds[world].tracks;
        _weights.Clear();
        for (int i = 0; i < tracks.Count; i++)
        {
            _weights.Add(tracks[i].probability);
        }

        for (int i = 0; i < exceptions.Count; i++)
        {
            int e = exceptions[i];
            if (e < 0 || e >= tracks.Count)
            {
                Log.Error($"WorldManager: world {world}: the excluded track index {e} is outside its {tracks.Count} templates");
                return false;
            }

            _weights[e] = 0f;
        }

        return true;
    }
}
