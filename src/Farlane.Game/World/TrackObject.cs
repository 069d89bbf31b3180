/*
 * Runs one road piece through a single use. Start puts trigger components on its entry and exit
 * volumes. When the runner enters, TriggerEnter raises CurrentState, and Update answers by passing
 * this piece's target to the WorldManager. Update also watches the runner's distance to the
 * piece's end and signals the WorldManager once, which lays one following piece, or one for each
 * branch of a junction. Branch pieces stay silent behind hasEnteredCheck until entered, and
 * destroyOtherTracks resets the ones not taken for another use.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;

namespace Farlane.Game.World;

/// <summary>
/// A piece of the road: asks the track stream for the piece after it when the runner comes near its end,
/// hands the runner its heading and speed limit on entry, and goes back to its pool after the runner left it.
/// </summary>
public class TrackObject : Behaviour
{
    public SceneObject? target;
    public List<TrackObstacle> TrackObstacles = new();
    public List<LevelPopulator> LevelPopulators = new();
    public bool UseWaypoint;
    public WaypointFollower? WaypointProgress;
    public SceneObject? EnterTrigger;
    public bool CurrentState;
    public SceneObject? player;
    public float SignalDistance = 50f;
    /// <summary>
    /// Indexes into the current world's tracks, whose weights become 0 for the pick; {2} rules out
    /// tracks[2]. An index outside that list makes the pick fail, so nothing is laid.
    /// </summary>
    public List<int> NextTrackException = new();
    public bool yes = true;
    public SceneObject? ExitTrigger;
    public float DestroyTimer = 5f;
    public bool HasTurns;
    public bool canCreate;
    public bool LimitSpeed;
    public float LimitedSpeed = 20f;
    public WorldManager? worldmanager;
    public bool UseMultipleRefPoints;
    public SceneObject? NextTrackRefPoint;
    public SceneObject?[] nextTrackPoints = new SceneObject?[3];
    /// <summary>
    /// Must not exceed the length of the three branch arrays, since the loops index them without a
    /// check; with the default arrays that means at most 3.
    /// </summary>
    public int numPoints = 2;
    public SceneObject?[] ExitTriggers = new SceneObject?[3];
    public TrackObject?[] TrackObjects = new TrackObject?[3];
    public bool hasEnteredCheck;

    protected override void Start()
    {
        CurrentState = false;
        SceneObject? gm = Scene.FindWithTag(Tags.GameManager);
        if (gm == null)
        {
            Log.Error("Could not find the GameManager");
        }
        else
        {
            worldmanager = gm.GetComponent<WorldManager>();
        }

        player = Scene.FindWithTag(Tags.Player);
        if (UseMultipleRefPoints)
        {
            for (int i = 0; i < numPoints; i++)
            {
                // The index ties a branch together: the same i picks its exit, its reference point
                // and the piece laid there.
                AddExit(ExitTriggers[i], i);
            }
        }
        else
        {
            AddExit(ExitTrigger, 0);
        }

        if (EnterTrigger != null)
        {
            EnterTrigger.Layer = Layers.IgnoreRaycast;
            EnterTrigger.AddComponent(new TriggerEnter { t = this, w = WaypointProgress });
        }
    }

    private void AddExit(SceneObject? exit, int id)
    {
        if (exit == null)
        {
            return;
        }

        exit.Layer = Layers.IgnoreRaycast;
        exit.AddComponent(new destroyself { t = this, timer = DestroyTimer, id = id });
    }

    protected override void Update()
    {
        // Stands before the guards below so that a piece which has already signalled still hands
        // over its target.
        if (CurrentState)
        {
            if (worldmanager != null)
            {
                worldmanager.CurrentTarget = target;
            }

            CurrentState = false;
        }

        // Without a track stream (already reported) there is nobody to signal.
        if (!yes || worldmanager == null || player == null)
        {
            return;
        }

        SceneObject? point;
        if (HasTurns)
        {
            if (!canCreate)
            {
                return;
            }

            // Distance on a piece with turns is measured to the first branch point only, even when
            // several branches are laid.
            point = nextTrackPoints[0];
        }
        else
        {
            point = NextTrackRefPoint;
        }

        if (point == null || Vec3.Distance(point.Position, player.Position) >= SignalDistance)
        {
            return;
        }

        if (hasEnteredCheck)
        {
            return;
        }

        if (UseMultipleRefPoints)
        {
            for (int i = 0; i < numPoints; i++)
            {
                SceneObject? branch = nextTrackPoints[i];
                if (branch == null)
                {
                    continue;
                }

                TrackObject? laid = worldmanager.receiveSignal2(branch.Position, branch.Rotation, NextTrackException);
                TrackObjects[i] = laid;
                if (laid != null)
                {
                    // Holds the new branch back; otherwise it could lay its own successor while
                    // the runner is still choosing a way.
                    laid.hasEnteredCheck = true;
                }
            }
        }
        else if (NextTrackRefPoint != null)
        {
            worldmanager.receiveSignal(NextTrackRefPoint.Position, NextTrackRefPoint.Rotation, NextTrackException);
        }

        // Without this, each further frame within SignalDistance would lay another piece on the
        // same spot.
        yes = false;
    }

    /// <summary>Takes back everything the seeders and populators put on this piece.</summary>
    public void reseed()
    {
        for (int i = 0; i < TrackObstacles.Count; i++)
        {
            TrackObstacles[i].Recycle();
        }

        for (int i = 0; i < LevelPopulators.Count; i++)
        {
            LevelPopulators[i].RecyleObstacles();
        }
    }

    /// <summary>Sends the branch pieces of every branch but the one taken back to their pools.</summary>
    public void destroyOtherTracks(int exceptionID)
    {
        for (int i = 0; i < numPoints; i++)
        {
            if (i == exceptionID)
            {
                continue;
            }

            TrackObject? other = TrackObjects[i];
            if (other == null)
            {
                continue;
            }

            // A pooled copy keeps its field values, so they are put back here; with yes left
            // false, the piece would never signal in its next use. For two branches and
            // exceptionID 0, only TrackObjects[1] is handled.
            other.yes = true;
            other.hasEnteredCheck = false;
            other.canCreate = false;
            other.reseed();
            other.Owner.SetActive(false);
        }
    }
}
