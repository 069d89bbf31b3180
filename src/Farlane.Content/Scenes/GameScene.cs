using Farlane.Content.Art;
using Farlane.Content.Figures;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Obstacles;
using Farlane.Game.Runner;
using Farlane.Game.Score;
using Farlane.Game.World;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Scenes;

/// <summary>
/// The "Game" scene: the runner with its model, enemy, probes and sounds; the track stream with one
/// world; the pools, the level maker; the gameplay and death cameras; the first road; a small HUD.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>
    /// Pieces of road standing in the scene when it starts. The first is bare, the others are filled from
    /// the patterns like the stream's straights: the first obstacles come some five seconds into the run.
    /// </summary>
    public const int StartPieces = 2;

    /// <summary>Where the runner stands at the start, on the first piece.</summary>
    public static readonly Vec3 RunnerStart = new(0f, M.RunnerOriginHeight, 4f);

    /// <summary>The scene-list entry; the library is made once and kept for every reload.</summary>
    public static SceneDefinition Definition(Runtime runtime)
    {
        GameLibrary? library = null;
        return new SceneDefinition(Name, scene => Build(scene, library ??= new GameLibrary(runtime)));
    }

    public static void Build(Scene scene, GameLibrary lib)
    {
        Lighting(scene.Render);

        SceneObject[] road = new SceneObject[StartPieces];
        for (int i = 0; i < StartPieces; i++)
        {
            Template piece = i == 0 ? lib.Tracks.StartStraight : lib.Tracks.Straight;
            road[i] = scene.Instantiate(piece, new Vec3(0f, 0f, i * M.StraightLength), Quat.Identity);

            // Only the last piece lays the road on; the others already have theirs standing.
            road[i].GetComponent<TrackObject>()!.yes = i == StartPieces - 1;
        }

        SceneObject poolManager = scene.CreateObject("PoolManager");
        poolManager.Tag = "PoolManager";
        poolManager.AddComponent(new PropPoolManager { pObstacle = lib.Obstacles.Pools(), Names = ObstacleCatalogue.PoolNames() });

        SceneObject levelMaker = scene.CreateObject("LevelMaker");
        levelMaker.Tag = "LevelMaker";
        levelMaker.AddComponent(new LevelMaker { level = ObstacleCatalogue.Levels(), xyPoints = 3 });
        levelMaker.AddComponent(new LevelSequencer { BaseLevels = ObstacleCatalogue.Sequence() });

        SceneObject gameManager = scene.CreateObject("GameManager");
        gameManager.Tag = "GameManager";
        gameManager.AddComponent(new WorldManager
        {
            Worlds = { lib.Tracks.FirstWorld() },
            PoolAmount = 3,
            StartTarget = road[0].GetComponent<TrackObject>()!.target,
        });
        gameManager.AddComponent(new CurveManager
        {
            Distance = 50f,
            QOffsetMin = new Vec4(-7f, -4f, 0f, 0f),
            QOffsetMax = new Vec4(7f, -1f, 0f, 0f),
            ChangeFrequencyMin = 6f,
            ChangeFrequencyMax = 12f,
            speed = 0.35f,
        });

        Runner runner = BuildRunner(scene, lib);

        SceneObject camera = scene.CreateObject("PlayerCamera");
        camera.Position = RunnerStart + new Vec3(0f, 4.5f, -7f);
        camera.AddComponent(new Camera { FieldOfView = 62f, Near = 0.3f, Far = 400f });
        camera.AddComponent(new CameraFollowObject
        {
            TargetObject = runner.CameraTarget,
            followDistance = 12f,
            followHeight = 3.6f,
            smoothedFollow = true,
            smoothSpeed = 7f,
        });

        SceneObject swipe = SoundObject(scene, "SwipeSound", null, lib.Clips[SoundBank.SwipeClip], 0.6f);
        SceneObject flow = scene.CreateObject("GUIManager");
        flow.AddComponent(new GUIManagerUGUI
        {
            p = runner.Controls,
            PlayerCamera = camera,
            _DeathCamera = runner.DeathCamera,
            SwipSound = swipe,
        });

        SceneObject startRoad = scene.CreateObject("StartRoad");
        var fill = startRoad.AddComponent(new StartRoad());
        foreach (SceneObject piece in road)
        {
            fill.Pieces.Add(piece.GetComponent<TrackObject>()!);
        }

        Hud hud = BuildHud(scene);
        SceneObject quick = scene.CreateObject("QuickStart");
        quick.AddComponent(new QuickStart { Runner = runner.Controls, Hud = hud });
    }

    private static void Lighting(RenderSettings r)
    {
        r.Sky = new Color(0.52f, 0.74f, 0.96f);
        r.Ambient = new Color(0.5f, 0.52f, 0.58f);
        r.LightColor = new Color(1f, 0.95f, 0.85f);
        r.LightDirection = Vec3.Normalize(new Vec3(-0.45f, -1f, 0.3f));
        r.Fog = true;
        r.FogColor = new Color(0.66f, 0.8f, 0.95f);
        r.FogStart = 70f;
        r.FogEnd = 200f;
    }

    /// <summary>The parts of the runner other objects are wired to.</summary>
    public sealed record Runner(SceneObject Root, PlayerControls Controls, SceneObject CameraTarget, SceneObject DeathCamera);

    private static Runner BuildRunner(Scene scene, GameLibrary lib)
    {
        SceneObject root = scene.CreateObject("Player");
        root.Tag = "Player";
        root.Layer = Layers.Default;
        root.Position = RunnerStart;
        root.AddComponent(new RigidBody());
        root.AddComponent(new BoxCollider { Center = M.RunnerColliderCenter, Size = M.RunnerColliderSize });

        // The model's feet are on the road: its rest place is below the runner's origin.
        SceneObject model = scene.CreateObject("Model", root);
        model.LocalPosition = new Vec3(0f, -M.RunnerOriginHeight, 0f);
        lib.Runner.Build(scene, model);
        var animator = model.AddComponent(new Animator { Controller = lib.RunnerController });
        model.AddComponent(new SoundSource { Clip = lib.Clips[SoundBank.Footsteps], Loop = true, PlayOnEnable = true, Volume = 0.5f, Enabled = false });

        SceneObject enemy = scene.CreateObject("Enemy", root);
        lib.Enemy.Build(scene, enemy);
        SceneObject pistol = scene.CreateObject("Pistol", enemy.GetComponent<FigureRig>()!.ArmR);
        pistol.AddComponent(new MeshRenderer { Mesh = lib.Pistol });
        enemy.AddComponent(new Animator { Controller = lib.EnemyController });
        enemy.LocalPosition = new Vec3(0f, -M.RunnerOriginHeight, -9f);
        enemy.SetActive(false);

        // Both forward probes sit at head height, where the high bars are and the low barriers are not.
        SceneObject probe = scene.CreateObject("Probe", root);
        probe.LocalPosition = new Vec3(0f, M.ProbeHeight, 0f);
        probe.AddComponent<DetectRaycasting>();
        probe.AddComponent<Raycasting>();

        SceneObject jumpSound = SoundObject(scene, "JumpSound", root, lib.Clips[SoundBank.JumpClip], 0.7f);
        SceneObject slideSound = SoundObject(scene, "SlideSound", root, lib.Clips[SoundBank.SlideClip], 0.6f);
        SceneObject hitAt = scene.CreateObject("HitSound", root);
        var hit = hitAt.AddComponent(new SoundSource { Clip = lib.Clips[SoundBank.HitClip], PlayOnEnable = true, Enabled = false });

        SceneObject cameraTarget = scene.CreateObject("CameraTarget", root);
        cameraTarget.LocalPosition = new Vec3(0f, 1f, 6f);

        SceneObject deathCamera = scene.CreateObject("DeathCamera", root);
        Vec3 eye = new(3.5f, 2.2f, 6.5f);
        deathCamera.LocalPosition = eye;
        deathCamera.LocalRotation = Mathx.LookRotation(new Vec3(0f, -0.6f, 0f) - eye, Vec3.UnitY);
        deathCamera.AddComponent(new Camera { FieldOfView = 55f, Depth = 1f, Far = 300f });
        deathCamera.SetActive(false);

        var controls = new PlayerControls
        {
            speed = 10f,
            RotSpeed = 10f,
            TurnSpeed = 12f,
            JumpSpeed = M.JumpSpeed,
            JumpHeight = M.JumpHeight,
            SlideTime = M.SlideTime,
            _JumpSound = jumpSound,
            _SlideSound = slideSound,
            _HitSound = hit,
            TrackType = PlayerControls.TrackTypeEnum.ThreeSlotTrack,
            leftvalue = M.LaneWidth,
            rightvalue = M.LaneWidth,
            GroundLayer = Layers.GroundSet,
            EnemyAndWallLayer = Layers.BlockingSet,
            DeathParticle = lib.Props.DeathBurst,
            minSwipeDistX = 40f,
            minSwipeDistY = 40f,
            StumbleDuration = 2f,
            ShakeDuration = 1f,
            animator = animator,
            Enemy = enemy,
            UseEnemy = true,
            enemyPosition = new Vec3(0f, -M.RunnerOriginHeight, -2.2f),
            enemybackPosition = new Vec3(0f, -M.RunnerOriginHeight, -7f),
            SpeedDist = M.SpeedSchedule(),
        };
        root.AddComponent(controls);
        root.AddComponent<PlayerScoreUGUI>();
        root.AddComponent<OnCollisionDetection>();
        model.AddComponent(new PlayerController { _PlayerControls = controls });
        return new Runner(root, controls, cameraTarget, deathCamera);
    }

    /// <summary>An object that plays its clip once each time it is switched on.</summary>
    private static SceneObject SoundObject(Scene scene, string name, SceneObject? parent, AudioClip clip, float volume)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.AddComponent(new SoundSource { Clip = clip, PlayOnEnable = true, Volume = volume });
        o.SetActive(false);
        return o;
    }

    private static Hud BuildHud(Scene scene)
    {
        SceneObject canvas = scene.CreateObject("HUD");
        canvas.AddComponent(new Canvas());
        Text Line(string name, Vec2 anchor, Vec2 pivot, Vec2 offset, float size, TextAlign align)
        {
            SceneObject o = scene.CreateObject(name, canvas);
            return o.AddComponent(new Text { Anchor = anchor, Pivot = pivot, Offset = offset, Size = new Vec2(600f, size * 1.4f), FontSize = size, Align = align });
        }

        return new Hud
        {
            Distance = Line("Distance", new Vec2(0f, 0f), new Vec2(0f, 0f), new Vec2(24f, 18f), 34f, TextAlign.Left),
            Speed = Line("Speed", new Vec2(1f, 0f), new Vec2(1f, 0f), new Vec2(-24f, 18f), 26f, TextAlign.Right),
            Message = Line("Message", new Vec2(0.5f, 0.42f), new Vec2(0.5f, 0.5f), Vec2.Zero, 44f, TextAlign.Center),
        };
    }
}
