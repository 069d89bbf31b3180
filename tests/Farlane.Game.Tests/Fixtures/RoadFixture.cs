using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.Runner;
using Farlane.Game.Score;
using Farlane.Game.World;
using Farlane.Testing;
using WorldData = Farlane.Game.World.World;

namespace Farlane.Game.Tests.Fixtures;

/// <summary>
/// A small running game for tests: a flat straight road of a few pieces standing in the scene, a track
/// stream with one world of straight templates, the runner (with its animated model child, rigid body,
/// score keeper) and the game flow manager, driven by scripted input and scripted random draws.
/// The whole scene wakes at once, after <c>configure</c> has had its say, so tunable fields set there
/// are in place when the behaviours wake; the first frame runs their starts.
/// </summary>
public sealed class RoadFixture : TestGame
{
    public const float PieceLength = 20f;
    public const float RoadWidth = 12f;
    public const float LaneOffset = 3f;
    public const int RunnerLayer = 10;

    public RoadFixture(Action<RoadFixture>? configure = null, int scenePieces = 3, float frameTime = DefaultFrameTime)
        : base(frameTime, sceneName: "road")
    {
        Straight = PieceTemplate("Straight");

        Scene.BeginBuild();
        try
        {
            StartTarget = Scene.CreateObject("StartTarget");

            GameManager = Scene.CreateObject("GameManager");
            GameManager.Tag = Tags.GameManager;
            Stream = GameManager.AddComponent<WorldManager>();
            Stream.StartTarget = StartTarget;
            Stream.Worlds.Add(NewWorld(3, 6, Straight));

            Runner = Scene.CreateObject("Runner");
            Runner.Tag = Tags.Player;
            Runner.Layer = RunnerLayer;
            Runner.Position = new Vec3(0f, 1f, 2f);
            Runner.AddComponent(new BoxCollider { Size = new Vec3(1f, 2f, 1f) });
            Body = Runner.AddComponent<RigidBody>();
            Controls = Runner.AddComponent<PlayerControls>();
            Controls.leftvalue = LaneOffset;
            Controls.rightvalue = LaneOffset;
            Controls.minSwipeDistX = 50f;
            Controls.minSwipeDistY = 50f;
            Controls.GroundLayer = Layers.GroundSet;
            Controls.EnemyAndWallLayer = Layers.BlockingSet;
            Controls.SpeedDist.Add(new SpeedandDistance(0f, 10f));
            Score = Runner.AddComponent<PlayerScoreUGUI>();

            Model = Scene.CreateObject("Model", Runner);
            Model.LocalPosition = new Vec3(0f, -1f, 0f);
            Animator = Model.AddComponent<Animator>();
            ModelSound = Model.AddComponent(new SoundSource { Loop = true });
            ModelSound.Enabled = false;
            Controls.animator = Animator;

            SceneObject gui = Scene.CreateObject("GUI");
            Gui = gui.AddComponent<GUIManagerUGUI>();
            Gui.p = Controls;

            for (int i = 0; i < scenePieces; i++)
            {
                SceneObject piece = BuildPiece(Scene, "ScenePiece" + i);
                piece.Position = new Vec3(0f, 0f, i * PieceLength);
                ScenePieces.Add(piece.GetComponent<TrackObject>()!);
            }

            // The road continues from the last scene piece; the others already have their successor standing.
            for (int i = 0; i < ScenePieces.Count - 1; i++)
            {
                ScenePieces[i].yes = false;
            }

            configure?.Invoke(this);
        }
        finally
        {
            Scene.EndBuild();
        }
    }

    /// <summary>The straight piece template of world 0.</summary>
    public Template Straight { get; }

    public SceneObject StartTarget { get; }

    public SceneObject GameManager { get; }

    public WorldManager Stream { get; }

    public SceneObject Runner { get; }

    public RigidBody Body { get; }

    public PlayerControls Controls { get; }

    public PlayerScoreUGUI Score { get; }

    public SceneObject Model { get; }

    public Animator Animator { get; }

    public SoundSource ModelSound { get; }

    public GUIManagerUGUI Gui { get; }

    /// <summary>The pieces standing in the scene from the start, in road order.</summary>
    public List<TrackObject> ScenePieces { get; } = new();

    public static WorldData NewWorld(int minLength, int maxLength, params Template[] templates)
    {
        var w = new WorldData { minTracklength = minLength, maxTracklength = maxLength };
        foreach (Template t in templates)
        {
            w.tracks.Add(new Tracks { track = t });
        }

        return w;
    }

    /// <summary>A straight piece template; <paramref name="configure"/> adjusts its <see cref="TrackObject"/> per copy.</summary>
    public static Template PieceTemplate(string name, Action<TrackObject>? configure = null) =>
        new(name, scene =>
        {
            SceneObject root = BuildPiece(scene, name);
            configure?.Invoke(root.GetComponent<TrackObject>()!);
            return root;
        });

    /// <summary>
    /// A straight piece, <see cref="PieceLength"/> long, starting at its origin and running along +z:
    /// a ground slab, an entry volume at its start, an exit volume at its end and the point where the next piece stands.
    /// </summary>
    public static SceneObject BuildPiece(Scene scene, string name)
    {
        SceneObject root = scene.CreateObject(name);
        SceneObject ground = scene.CreateObject("Ground", root);
        ground.Layer = Layers.Ground;
        ground.AddComponent(new BoxCollider { Center = new Vec3(0f, -0.5f, PieceLength / 2f), Size = new Vec3(RoadWidth, 1f, PieceLength) });
        SceneObject enter = scene.CreateObject("Enter", root);
        enter.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vec3(0f, 1f, 1f), Size = new Vec3(RoadWidth, 4f, 2f) });
        SceneObject exit = scene.CreateObject("Exit", root);
        exit.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vec3(0f, 1f, PieceLength - 1f), Size = new Vec3(RoadWidth, 4f, 2f) });
        SceneObject next = scene.CreateObject("NextRef", root);
        next.LocalPosition = new Vec3(0f, 0f, PieceLength);
        SceneObject target = scene.CreateObject("Target", root);

        TrackObject piece = root.AddComponent<TrackObject>();
        piece.target = target;
        piece.EnterTrigger = enter;
        piece.ExitTrigger = exit;
        piece.NextTrackRefPoint = next;
        return root;
    }

    /// <summary>Runs the starts, then sets the run going as the game flow manager would.</summary>
    public void StartPlaying()
    {
        if (Runtime.Time.FrameCount == 0)
        {
            Frames(1);
        }

        Controls.CurrentGameState = PlayerControls.GameState.Playing;
        Gui.GameStarted = true;
    }

    /// <summary>Active copies in every pool of the stream.</summary>
    public int LivePooledPieces()
    {
        int n = 0;
        foreach (WorldData w in Stream.Worlds)
        {
            foreach (Tracks t in w.tracks)
            {
                foreach (SceneObject c in t.pools)
                {
                    if (c.ActiveInHierarchy)
                    {
                        n++;
                    }
                }
            }
        }

        return n;
    }

    public int PooledCopies()
    {
        int n = 0;
        foreach (WorldData w in Stream.Worlds)
        {
            foreach (Tracks t in w.tracks)
            {
                n += t.pools.Count;
            }
        }

        return n;
    }

    /// <summary>Adds a solid wall box on the wall layer (what blocks a lane change).</summary>
    public SceneObject AddWall(Vec3 position, Vec3 size)
    {
        SceneObject wall = Scene.CreateObject("Wall");
        wall.Layer = Layers.Blocking;
        wall.Position = position;
        wall.AddComponent(new BoxCollider { Size = size });
        return wall;
    }
}
