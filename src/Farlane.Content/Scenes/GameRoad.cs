using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Camera;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Game.World;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Scenes;

/// <summary>
/// The road of the game scene: the pieces standing at the start, the shared obstacle pools, the level
/// maker with its sequence, the track stream with its worlds, the worlds' sky and fog, and the world bending.
/// </summary>
public static class GameRoad
{
    /// <summary>
    /// Pieces of road standing in the scene when it starts. The first is bare, the others are filled from
    /// the patterns like the stream's straights: the first obstacles come some five seconds into the run.
    /// </summary>
    public const int StartPieces = 2;

    /// <summary>Copies of each template made before the run; a pool grows when all its copies are in use.</summary>
    public const int PoolAmount = 2;

    public static void Build(Scene scene, GameLibrary lib)
    {
        SceneObject[] road = new SceneObject[StartPieces];
        for (int i = 0; i < StartPieces; i++)
        {
            Template piece = i == 0 ? lib.Tracks.Meadow.StartStraight : lib.Tracks.Meadow.Straight;
            road[i] = scene.Instantiate(piece, new Vec3(0f, 0f, i * M.StraightLength), Quat.Identity);

            // Only the last piece lays the road on; the others already have theirs standing.
            road[i].GetComponent<TrackObject>()!.yes = i == StartPieces - 1;
        }

        SceneObject poolManager = scene.CreateObject("PoolManager");
        poolManager.Tag = Tags.PoolManager;
        List<poolObstacle> pools = lib.Obstacles.Pools();
        poolManager.AddComponent(new PropPoolManager { pObstacle = pools, Names = ObstacleCatalogue.PoolNames() });

        SceneObject levelMaker = scene.CreateObject("LevelMaker");
        levelMaker.Tag = Tags.LevelMaker;
        levelMaker.AddComponent(new LevelMaker { level = ObstacleCatalogue.Levels(), xyPoints = 3, Chooser = new RowChooser(ObstacleCatalogue.ActionOfKind, ObstacleCatalogue.ActionOfPool, M.LaneWidth) });
        levelMaker.AddComponent(new LevelSequencer { BaseLevels = ObstacleCatalogue.Sequence() });

        SceneObject gameManager = scene.CreateObject("GameManager");
        gameManager.Tag = Tags.GameManager;
        List<World> worlds = lib.Tracks.Worlds();
        gameManager.AddComponent(new WorldManager
        {
            Worlds = worlds,
            PoolAmount = PoolAmount,
            StartTarget = road[0].GetComponent<TrackObject>()!.target,
        });
        var looks = new List<Art.WorldLook>();
        foreach (TrackTemplates world in lib.Tracks.All)
        {
            looks.Add(world.Look);
        }

        gameManager.AddComponent(new WorldAtmosphere { Looks = looks });
        gameManager.AddComponent(new CurveManager
        {
            Distance = 50f,
            QOffsetMin = new Vec4(-7f, -4f, 0f, 0f),
            QOffsetMax = new Vec4(7f, -1f, 0f, 0f),
            ChangeFrequencyMin = 6f,
            ChangeFrequencyMax = 12f,
            speed = 0.35f,
        });

        PrebuildPools(scene, pools, worlds);

        // Created after the pool manager and the level maker, so that it starts after them.
        SceneObject startRoad = scene.CreateObject("StartRoad");
        var fill = startRoad.AddComponent(new StartRoad());
        foreach (SceneObject piece in road)
        {
            fill.Pieces.Add(piece.GetComponent<TrackObject>()!);
        }
    }

    /// <summary>
    /// The copies the pool manager and the track stream make in their first frame, built with the scene instead
    /// (on the loading screen's worker thread): the first frame then only wakes them.
    /// </summary>
    private static void PrebuildPools(Scene scene, List<poolObstacle> pools, List<World> worlds)
    {
        foreach (poolObstacle pool in pools)
        {
            if (pool.obstacle != null)
            {
                // As the pool manager counts them: the amount is a float, so 2.5 makes 3.
                int count = 0;
                while (pool.pooledAmount > count)
                {
                    count++;
                }

                scene.Prebuild(pool.obstacle, count);
            }
        }

        foreach (World world in worlds)
        {
            foreach (Tracks track in world.tracks)
            {
                if (track.track != null)
                {
                    scene.Prebuild(track.track, PoolAmount);
                }
            }
        }
    }
}
