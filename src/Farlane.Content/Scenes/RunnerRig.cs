using Farlane.Content.Art;
using Farlane.Content.Figures;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Runner;
using Farlane.Game.Score;
using Farlane.Game.World;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Scenes;

/// <summary>
/// The runner of the game scene: the object tagged "Player" with its controller, score keeper, power-up
/// keeper and their effects, collider, animated model, chasing enemy, probes and sounds, and the cameras
/// that watch it (gameplay and death).
/// </summary>
public sealed class RunnerRig
{
    /// <summary>Where the runner stands at the start, on the first piece.</summary>
    public static readonly Vec3 StartPosition = new(0f, M.RunnerOriginHeight, 4f);

    /// <summary>Where the middle of the runner's body is, relative to its origin: the centre of the effects.</summary>
    private static readonly Vec3 BodyMiddle = new(0f, -0.2f, 0f);

    /// <summary>Where the death camera looks, and swings round: the fallen runner, in the runner's space.</summary>
    private static readonly Vec3 DeathCameraPivot = new(0f, -0.6f, 0f);

    private RunnerRig(SceneObject root, PlayerControls controls, PlayerScoreUGUI score, PlayerPoweUpsUGUI powerUps, SceneObject camera, SceneObject deathCamera)
    {
        Root = root;
        Controls = controls;
        Score = score;
        PowerUps = powerUps;
        Camera = camera;
        DeathCamera = deathCamera;
    }

    public SceneObject Root { get; }

    public PlayerControls Controls { get; }

    /// <summary>The run's score, coins and distance; the screens wire its texts.</summary>
    public PlayerScoreUGUI Score { get; }

    public PlayerPoweUpsUGUI PowerUps { get; }

    /// <summary>The gameplay camera, following the runner.</summary>
    public SceneObject Camera { get; }

    /// <summary>The camera that takes over when the runner dies; switched off until then.</summary>
    public SceneObject DeathCamera { get; }

    public static RunnerRig Build(Scene scene, GameLibrary lib)
    {
        SceneObject root = scene.CreateObject("Player");
        root.Tag = "Player";
        root.Layer = Layers.Default;
        root.Position = StartPosition;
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

        SceneObject jumpSound = OneShotSound.Create(scene, "JumpSound", root, lib.Clips[SoundBank.JumpClip], 0.7f);
        SceneObject slideSound = OneShotSound.Create(scene, "SlideSound", root, lib.Clips[SoundBank.SlideClip], 0.6f);
        SceneObject hitAt = scene.CreateObject("HitSound", root);
        var hit = hitAt.AddComponent(new SoundSource { Clip = lib.Clips[SoundBank.HitClip], PlayOnEnable = true, Enabled = false });

        SceneObject cameraTarget = scene.CreateObject("CameraTarget", root);
        cameraTarget.LocalPosition = new Vec3(0f, 1f, 6f);

        // Behind the runner and above it, looking down past it at what it ran into: in front of the runner
        // the camera would stand inside the obstacle that stopped it.
        SceneObject deathCamera = scene.CreateObject("DeathCamera", root);
        Vec3 eye = new(2.8f, 3.6f, -5.5f);
        deathCamera.LocalPosition = eye;
        deathCamera.LocalRotation = Mathx.LookRotation(DeathCameraPivot - eye, Vec3.UnitY);
        deathCamera.AddComponent(new Camera { FieldOfView = 55f, Depth = 1f, Far = 300f });
        deathCamera.AddComponent(new DeathCameraSwing { Pivot = DeathCameraPivot });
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

        // The coin and power-up sounds play on the runner's own source.
        root.AddComponent(new SoundSource());
        var score = root.AddComponent(new PlayerScoreUGUI { CoinCollectSound = lib.Clips[SoundBank.CoinClip] });
        var powerUps = root.AddComponent(BuildPowerUps(scene, lib, root));
        root.AddComponent<OnCollisionDetection>();
        model.AddComponent(new PlayerController { _PlayerControls = controls });

        SceneObject camera = scene.CreateObject("PlayerCamera");
        camera.Position = StartPosition + new Vec3(0f, 4.5f, -7f);
        camera.AddComponent(new Camera { FieldOfView = 62f, Near = 0.3f, Far = 400f });
        camera.AddComponent(new CameraFollowObject
        {
            TargetObject = cameraTarget,
            followDistance = 12f,
            followHeight = 3.6f,
            smoothedFollow = true,
            smoothSpeed = 7f,
            ShakeFrom = controls,
        });
        return new RunnerRig(root, controls, score, powerUps, camera, deathCamera);
    }

    /// <summary>The power-up keeper with its tuning, and the effects it shows: switched off until a power-up starts.</summary>
    private static PlayerPoweUpsUGUI BuildPowerUps(Scene scene, GameLibrary lib, SceneObject root)
    {
        PickupTemplates looks = lib.Props.Pickups;
        SceneObject invincible = scene.CreateObject("InvincibleEffect", root);
        invincible.Layer = Layers.IgnoreRaycast;
        invincible.LocalPosition = BodyMiddle;
        invincible.AddComponent(new MeshRenderer { Mesh = looks.ShieldShell, Unlit = true, Color = PickupTemplates.ShellTint });
        invincible.AddComponent(new InvincibilityShield { Reach = PickupTuning.ShieldReach, HalfWidth = PickupTuning.ShieldHalfWidth });
        invincible.SetActive(false);

        SceneObject magnet = scene.CreateObject("MagnetEffect", root);
        magnet.Layer = Layers.IgnoreRaycast;
        magnet.LocalPosition = BodyMiddle;
        magnet.AddComponent(new MeshRenderer { Mesh = looks.MagnetRing, Unlit = true });
        magnet.AddComponent(new Spinner { DegreesPerSecond = 240f });
        magnet.SetActive(false);

        return new PlayerPoweUpsUGUI
        {
            InvincibleDuration = PickupTuning.InvincibleDuration,
            InvincibleScore = PickupTuning.InvincibleScore,
            InvincibleParticles = invincible,
            FastRunDuration = PickupTuning.FastRunDuration,
            FastRunSpeed = PickupTuning.FastRunSpeed,
            FastRunScore = PickupTuning.FastRunScore,
            CoinMagnetDuration = PickupTuning.CoinMagnetDuration,
            CoinMagnetParticle = magnet,
            CoinMagnetScore = PickupTuning.CoinMagnetScore,
            PowerUpSound = lib.Clips[SoundBank.PowerUpClip],
        };
    }
}
