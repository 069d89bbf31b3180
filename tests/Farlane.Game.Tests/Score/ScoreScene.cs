/*
 * Builds the small playable world that the score and coin tests share, and gives them handles to
 * its parts. The constructor creates and wires the objects in one build step and runs a first
 * frame. A test then adds coins, calls Play, steps time with Frames from the base class, and may
 * set the distance or call Die. Play and the distance setter step no frame themselves, whereas Die
 * does.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using Farlane.Game.Score;
using Farlane.Testing;

namespace Farlane.Game.Tests.Score;

/// <summary>
/// A runner on one long flat slab with its score keeper, power-up keeper and sound source, the game flow
/// manager with its coin-total and current-score texts, the keeper's texts and distance banner. No road
/// stream, so nothing but the test places coins. Behaviour errors are thrown, not logged.
/// </summary>
public sealed class ScoreScene : TestGame
{

    /// <summary>
    /// The recording device is created here because both the base class and the Sound property need
    /// the same one, and the base constructor runs before this object can store anything.
    /// </summary>
    public ScoreScene(float speed = 10f, string? prefsFolder = null, Action<ScoreScene>? configure = null)
        : this(new RecordingSoundDevice(), speed, prefsFolder, configure)
    {
    }

    private ScoreScene(RecordingSoundDevice sound, float speed, string? prefsFolder, Action<ScoreScene>? configure)
        : base(prefsFolder: prefsFolder, sceneName: "score", sound: sound)
    {
        Sound = sound;
        // Objects are put together between BeginBuild and EndBuild, and the finally closes the
        // build even if the configure callback throws.
        Scene.BeginBuild();
        try
        {
            SceneObject ground = Scene.CreateObject("Ground");
            ground.Layer = Layers.Ground;
            // The box's top lies at y 0 and it runs from z -100 to 8100, so no test comes near its
            // end. It is 20 wide, which keeps coins at x 6 or -6 above it.
            ground.AddComponent(new BoxCollider { Center = new Vec3(0f, -0.5f, 4000f), Size = new Vec3(20f, 1f, 8200f) });

            Runner = Scene.CreateObject("Runner");
            Runner.Tag = Tags.Player;
            // The collider is 2 high and centred on the position, so at y 1 the runner's feet just
            // touch the slab.
            Runner.Position = new Vec3(0f, 1f, 0f);
            Runner.AddComponent(new BoxCollider { Size = new Vec3(1f, 2f, 1f) });
            Runner.AddComponent<RigidBody>();
            RunnerSound = Runner.AddComponent<SoundSource>();
            Controls = Runner.AddComponent<PlayerControls>();
            Controls.DisableAnimations = true;
            Controls.GroundLayer = Layers.GroundSet;
            // The same speed goes into the list's one entry and into the field, so the two agree
            // from the start. The default of 10 makes about 0.167 units a frame.
            Controls.SpeedDist.Add(new SpeedandDistance(0f, speed));
            Controls.speed = speed;
            Keeper = Runner.AddComponent<PlayerScoreUGUI>();
            PowerUps = Runner.AddComponent<PlayerPoweUpsUGUI>();

            SceneObject canvas = Scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Keeper.PlayerScoreGUI = Scene.CreateObject("ScoreText", canvas).AddComponent<Text>();
            Keeper.PlayerCoinGUI = Scene.CreateObject("CoinText", canvas).AddComponent<Text>();
            Banner = Scene.CreateObject("Banner", canvas);
            Keeper.DistanceGUIObject = Banner;
            Keeper.DistanceGUI = Scene.CreateObject("BannerText", Banner).AddComponent<Text>();
            // The banner starts hidden, so a test that finds it active knows that the keeper
            // switched it on.
            Banner.SetActive(false);
            Keeper.CoinCollectSound = new AudioClip("coin", new float[100]);

            Gui = Scene.CreateObject("GUI").AddComponent<GUIManagerUGUI>();
            Gui.p = Controls;
            Gui.CurrenScore = Scene.CreateObject("CurrentScore", canvas).AddComponent<Text>();
            // Two texts, so that a test can tell whether the coin total reaches all of them and
            // not just the first.
            Gui.HighScoreCoin = new[]
            {
                Scene.CreateObject("MenuCoins", canvas).AddComponent<Text>(),
                Scene.CreateObject("StoreCoins", canvas).AddComponent<Text>(),
            };

            // Runs last in the build, when all the properties are set, and still ahead of the
            // first frame.
            configure?.Invoke(this);
        }
        finally
        {
            Scene.EndBuild();
        }

        // The run has not begun yet, so this frame adds nothing to the score: ten frames after
        // Play it is 10.
        Host.Run(1);
    }

    public RecordingSoundDevice Sound { get; }

    public SceneObject Runner { get; }

    public SoundSource RunnerSound { get; }

    public PlayerControls Controls { get; }

    public PlayerScoreUGUI Keeper { get; }

    public PlayerPoweUpsUGUI PowerUps { get; }

    public GUIManagerUGUI Gui { get; }

    public SceneObject Banner { get; }

    /// <summary>
    /// Relies on the constructor having set the keeper's text; a test that clears it gets null
    /// here.
    /// </summary>
    public Text BannerText => Keeper.DistanceGUI!;

    public PreferenceStore Prefs => Runtime.Prefs;

    /// <summary>The run distance every behaviour reads.</summary>
    public float Distance
    {
        get => PlayerScoreUGUI.playerDistance(Runtime);
        // Overwrites the value shared through the runtime. It has to exist already, which the
        // first frame sees to, and the next played frame adds its own step on top.
        set => Runtime.Shared.Get<PlayerScoreUGUI.RunDistance>()!.Value = value;
    }

    /// <summary>
    /// Sets both the runner's state and the flow manager's flag; the first point of score comes
    /// with the next frame.
    /// </summary>
    public void Play()
    {
        Controls.CurrentGameState = PlayerControls.GameState.Playing;
        Gui.GameStarted = true;
    }

    /// <summary>
    /// The extra frame lets the keeper notice the death, so the best values and the credit are
    /// stored when this returns. Frame counts in tests have to include it.
    /// </summary>
    public void Die()
    {
        Controls.Die();
        Frames(1);
    }

    /// <summary>A coin standing in the scene: a trigger volume (when <paramref name="trigger"/>) with the coin behaviour.</summary>
    public CoinObjectUGUI AddCoin(Vec3 position, Action<CoinObjectUGUI>? configure = null, bool trigger = true, SceneObject? parent = null)
    {
        SceneObject o = Scene.CreateObject("Coin", parent);
        // Set after the parent, as a world position: a coin given z 52 under a group at z 50
        // stands 2 units ahead of it.
        o.Position = position;
        // Without the collider the runner cannot take the coin, which lets a test watch the
        // magnet's pull alone.
        if (trigger)
        {
            o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vec3(1f, 1f, 1f) });
        }

        CoinObjectUGUI coin = o.AddComponent<CoinObjectUGUI>();
        // No frame passes between adding the behaviour and this call, so the coin's first frame
        // already sees the configured values.
        configure?.Invoke(coin);
        return coin;
    }
}
