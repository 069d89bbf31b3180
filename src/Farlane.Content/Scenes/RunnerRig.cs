using Farlane.Content.Art;
using Farlane.Content.Figures;
using Farlane.Content.Screens;
using Farlane.Content.Sound;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Camera;
using Farlane.Game.Common;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using Farlane.Game.Score;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Scenes;

/// <summary>
/// The runner of the game scene: the object tagged "Player" with its controller, score keeper, power-up
/// keeper and their effects, collider, animated model, chasing enemy, probes and sounds, and the cameras
/// that watch it (gameplay and death).
/// </summary>
public sealed class RunnerRig : IRunnerRig
{
    /// <summary>Where the runner stands at the start, on the first piece.</summary>
    public static readonly Vec3 StartPosition = new(0f, M.RunnerOriginHeight, 4f);

    /// <summary>Where the middle of the runner's body is, relative to its origin: the centre of the effects.</summary>
    private static readonly Vec3 BodyMiddle = new(0f, -0.2f, 0f);

    /// <summary>Where the death camera looks, and swings round: the fallen runner, in the runner's space.</summary>
    private static readonly Vec3 DeathCameraPivot = new(0f, -0.6f, 0f);

    /// <summary>
    /// Seconds a change of the figures' moves (run, jump, slide, fall) blends over: long enough that no limb snaps,
    /// short against a jump's 0.6 s rise, so the pose still answers the key at once.
    /// </summary>
    public const float PoseBlendSeconds = 0.15f;

    private RunnerRig(SceneObject root, PlayerControls controls, PlayerScoreUGUI score, PlayerPoweUpsUGUI powerUps, SceneObject camera, SceneObject deathCamera)
    {
        Root = root;
        Controls = controls;
        Score = score;
        PowerUps = powerUps;
        Camera = camera;
        DeathCamera = deathCamera;
    }

    Vec3 IRunnerRig.StartPosition => StartPosition;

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
        root.Tag = Tags.Player;
        root.Layer = Layers.Default;
        root.Position = StartPosition;
        root.AddComponent(new RigidBody());
        root.AddComponent(new BoxCollider { Center = M.RunnerColliderCenter, Size = M.RunnerColliderSize });

        // The model's feet are on the road: its rest place is below the runner's origin.
        SceneObject model = scene.CreateObject("Model", root);
        model.LocalPosition = new Vec3(0f, -M.RunnerOriginHeight, 0f);
        lib.Runner.Build(scene, model);
        var animator = model.AddComponent(new Animator { Controller = lib.RunnerController, Crossfade = PoseBlendSeconds });
        model.AddComponent(new SoundSource { Clip = lib.Clips[SoundBank.Footsteps], Loop = true, PlayOnEnable = true, Volume = 0.5f, Enabled = false });

        SceneObject enemy = scene.CreateObject("Enemy", root);
        lib.Enemy.Build(scene, enemy);
        SceneObject pistol = scene.CreateObject("Pistol", enemy.GetComponent<FigureRig>()!.ArmR);
        pistol.AddComponent(new MeshRenderer { Mesh = lib.Pistol });
        enemy.AddComponent(new Animator { Controller = lib.EnemyController, Crossfade = PoseBlendSeconds });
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
        // The coin's ping is the run's feedback's: it climbs over a quick run of pickups.
        var score = root.AddComponent(new PlayerScoreUGUI());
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
        RunFeedback feedback = root.AddComponent(BuildFeedback(scene, lib, root, model, enemy, camera, deathCamera, controls, score, powerUps));
        feedback.Quieted.Add(jumpSound.GetComponent<SoundSource>()!);
        feedback.Quieted.Add(slideSound.GetComponent<SoundSource>()!);
        feedback.Quieted.Add(hit);
        return new RunnerRig(root, controls, score, powerUps, camera, deathCamera);
    }

    // Dust and sparkle puffs kept ready: a quick run of coins shows several at once.
    private const int Sparkles = 4;
    private const int DustPuffs = 2;
    private const int SpeedLines = 14;

    private static readonly Color DustColour = new(0.86f, 0.8f, 0.68f);
    private static readonly Color SparkleColour = new(1f, 0.92f, 0.45f);

    /// <summary>The run's feedback with its effects, all made now and switched off until an event shows them.</summary>
    private static RunFeedback BuildFeedback(Scene scene, GameLibrary lib, SceneObject root, SceneObject model, SceneObject enemy, SceneObject camera,
        SceneObject deathCamera, PlayerControls controls, PlayerScoreUGUI score, PlayerPoweUpsUGUI powerUps)
    {
        var fb = new RunFeedback
        {
            Controls = controls,
            Score = score,
            PowerUps = powerUps,
            Model = model,
            Enemy = enemy,
            GameplayCamera = camera.GetComponent<Camera>(),
            DeathCamera = deathCamera.GetComponent<Camera>(),
            DeathSwing = deathCamera.GetComponent<DeathCameraSwing>(),
            Clips = lib.Clips,
            CalmSpeed = M.StartSpeed,
            TopSpeed = M.TopSpeed,
        };
        for (int i = 0; i < Sparkles; i++)
        {
            fb.Sparkles.Add(MakePuff(scene, lib, "Sparkle", 8, SparkleColour, 0.75f, 0.35f, 0.4f, 1.3f));
        }

        for (int i = 0; i < DustPuffs; i++)
        {
            fb.Dust.Add(MakePuff(scene, lib, "Dust", 10, DustColour, 1.4f, 0.35f, 0.6f, 2.4f));
        }

        fb.PowerBurst = MakePuff(scene, lib, "PowerBurst", 12, Color.White, 1.8f, 0.6f, 0.5f, 1.8f);

        SceneObject rim = scene.CreateObject("PowerRim", root);
        rim.Layer = Layers.IgnoreRaycast;
        rim.LocalPosition = BodyMiddle + new Vec3(0f, 0.1f, 0f);
        rim.LocalScale = new Vec3(0.62f, 1.05f, 0.5f);
        fb.Rim = rim.AddComponent(new MeshRenderer { Mesh = lib.Glow, Unlit = true, Color = Color.White.WithAlpha(0.25f) });

        // Streaks round the edge of the view, well clear of the runner in the middle.
        for (int i = 0; i < SpeedLines; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / SpeedLines;
            SceneObject line = scene.CreateObject("SpeedLine", camera);
            line.LocalPosition = new Vec3(MathF.Cos(a) * 4.2f, MathF.Sin(a) * 2.4f, 3f + 22f * ((i * 7) % SpeedLines) / SpeedLines);
            fb.SpeedLines.Add(line.AddComponent(new MeshRenderer { Mesh = lib.Streak, Unlit = true, Color = Color.White.WithAlpha(0f) }));
        }

        SceneObject flashCanvas = scene.CreateObject("HitFlash");
        flashCanvas.AddComponent(new Canvas { SortOrder = 4 });
        SceneObject flash = scene.CreateObject("Flash", flashCanvas);
        fb.Flash = flash.AddComponent(new Image { CoversScreen = true, Color = Color.White.WithAlpha(0f) });
        SceneObject edge = scene.CreateObject("ChaseEdge", flashCanvas);
        fb.ChaseEdge = edge.AddComponent(new Image
        {
            Anchor = new Vec2(0.5f, 1f), Pivot = new Vec2(0.5f, 1f), Size = new Vec2(1280f, 70f), Color = Color.Clear,
        });
        return fb;
    }

    private static Puff MakePuff(Scene scene, GameLibrary lib, string name, int pieces, Color colour, float reach, float rise, float lifetime, float size)
    {
        SceneObject o = scene.CreateObject(name);
        o.Layer = Layers.IgnoreRaycast;
        var puff = o.AddComponent(new Puff { Reach = reach, Rise = rise, Lifetime = lifetime, Color = colour, PieceSize = size });
        for (int i = 0; i < pieces; i++)
        {
            // Evenly round, and a little up or down by turns: the same shape every time.
            float a = MathF.Tau * i / pieces;
            var way = Vec3.Normalize(new Vec3(MathF.Cos(a), i % 2 == 0 ? 0.35f : -0.1f, MathF.Sin(a)));
            SceneObject piece = scene.CreateObject("Piece", o);
            piece.Layer = Layers.IgnoreRaycast;
            puff.AddPiece(piece.AddComponent(new MeshRenderer { Mesh = lib.Chip, Unlit = true, Color = colour }), way);
        }

        o.SetActive(false);
        return puff;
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
