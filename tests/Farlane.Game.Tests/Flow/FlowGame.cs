/*
 * Builds the game scene that the flow tests play in and offers the shortcuts they drive it with.
 * The constructor registers both scenes and loads one at once; each load of the game scene runs
 * BuildGame, which fills a new Parts and publishes it as Game. Flow, Controls and State read
 * through Game, so they follow a scene load, while a reference a test has kept still points to the
 * earlier scene. A typical test gives revivals, calls PlayUntilRunning, then Hit, and runs frames
 * to see the result.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using Farlane.Game.Saves;
using Farlane.Game.Store;
using Farlane.Testing;

namespace Farlane.Game.Tests.Flow;

/// <summary>
/// A game with the menus: a scene list of a loading screen (which leads to "Game") and the game scene,
/// whose flow manager has every screen, camera, sound object and panel it drives, a runner on a long flat
/// ground, and a store that sells revivals. The preferences are in memory and outlive scene loads.
/// A behaviour's exception fails the test. The game scene is in place, not yet started.
/// </summary>
internal sealed class FlowGame : TestGame
{
    public const string LoadingScene = "Loading";
    public const string GameScene = "Game";
    /// <summary>
    /// Handed to the power-ups below, so tests can time the end of the invincibility against it.
    /// </summary>
    public const float InvincibleSeconds = 5f;

    /// <summary>
    /// Kept in a field because BuildGame needs it at each load of the game scene, not just the
    /// first.
    /// </summary>
    private readonly Action<Scene, Parts>? _extra;

    /// <param name="extra">Builds more of the game scene, after the rest.</param>
    public FlowGame(string? loadingTarget = GameScene, bool startOnLoadingScreen = false, Action<Scene, Parts>? extra = null)
    {
        // Must be set before LoadNow, which builds the scene straight away and would otherwise
        // skip the extra parts.
        _extra = extra;
        Runtime.Scenes.Add(new SceneDefinition(LoadingScene, scene => BuildLoading(scene, loadingTarget)));
        Runtime.Scenes.Add(new SceneDefinition(GameScene, BuildGame));
        // Starting on the loading screen leaves Game null until the game scene has been built, and
        // Flow, Controls and State cannot be used before then.
        Runtime.LoadNow(startOnLoadingScreen ? LoadingScene : GameScene);
    }

    public PreferenceStore Prefs => Runtime.Prefs;

    /// <summary>The game scene last built (a scene load builds a new one).</summary>
    public Parts Game { get; private set; } = null!;

    public GUIManagerUGUI Flow => Game.Flow;

    public PlayerControls Controls => Game.Controls;

    public PlayerControls.GameState State => Game.Controls.CurrentGameState;

    /// <summary>Puts revivals in the store as bought ones, before the store starts.</summary>
    public void GiveRevivals(int units)
    {
        // Writes straight to the preferences and replaces the count rather than adding to it:
        // giving 2 and then 4 leaves 4. Both keys are written even for 0 units.
        Prefs.SetInt(PrefKeys.IsBought(StoreManager.RevivalId).Key, 0);
        Prefs.SetInt(PrefKeys.UnitsBought(StoreManager.RevivalId).Key, units);
    }

    /// <summary>
    /// Reads the stored count, so a unit spent by a revival shows here at once.
    /// </summary>
    public int Revivals => Prefs.GetInt(PrefKeys.UnitsBought(StoreManager.RevivalId).Key);

    /// <summary>Presses Play and runs until the run has begun (2 s), plus one frame for the pause button.</summary>
    public void PlayUntilRunning()
    {
        // Play needs the behaviours to have started, which the first frame does. A test that has
        // already run frames skips this.
        if (Runtime.Time.FrameCount == 0)
        {
            Frames(1);
        }

        Flow.hitMainMenuPlay();
        Seconds(GUIManagerUGUI.StartGameDelay);
        Frames(1);
    }

    /// <summary>A fatal hit, as a hit detector reports it.</summary>
    public void Hit() => Flow.FncCheckDie();

    private static void BuildLoading(Scene scene, string? target)
    {
        SceneObject o = scene.CreateObject("LoadingScreen");
        o.AddComponent(new loading { _scnname = target });
    }

    private void BuildGame(Scene scene)
    {
        var parts = new Parts();

        SceneObject ground = scene.CreateObject("Ground");
        ground.Layer = Layers.Ground;
        // The top face lies at y = 0 and the slab runs from z = −100 to 1100. The runner's box, 2
        // high and centred at y = 1, stands exactly on it.
        ground.AddComponent(new BoxCollider { Center = new Vec3(0f, -0.5f, 500f), Size = new Vec3(20f, 1f, 1200f) });

        SceneObject runner = scene.CreateObject("Runner");
        runner.Tag = Tags.Player;
        runner.Position = new Vec3(0f, 1f, 0f);
        runner.AddComponent(new BoxCollider { Size = new Vec3(1f, 2f, 1f) });
        runner.AddComponent<RigidBody>();
        parts.Controls = runner.AddComponent(new PlayerControls { GroundLayer = Layers.GroundSet, leftvalue = 3f, rightvalue = 3f });
        parts.Controls.SpeedDist.Add(new SpeedandDistance(0f, 10f));
        parts.Detector = runner.AddComponent<OnCollisionDetection>();
        // Off from the start, so finding it on shows that invincibility was activated.
        parts.Shield = scene.CreateObject("InvincibleParticles", runner);
        parts.Shield.SetActive(false);
        parts.PowerUps = runner.AddComponent(new PlayerPoweUpsUGUI
        {
            InvincibleDuration = InvincibleSeconds,
            CoinMagnetDuration = 10f,
            FastRunDuration = 10f,
            FastRunSpeed = 30f,
            InvincibleParticles = parts.Shield,
        });
        SceneObject model = scene.CreateObject("Model", runner);
        parts.Controls.animator = model.AddComponent<Animator>();

        SceneObject storeObject = scene.CreateObject("Store");
        parts.Store = storeObject.AddComponent(new StoreManager());
        // The id is the one GiveRevivals builds its keys from, so the units it stores belong to
        // this item.
        parts.Store.Items.Add(new StoreObject { Name = "Revival", ObjectId = StoreManager.RevivalId, price = 10f, ExhaustibleType = true, MaxUnitPurchase = 5f });

        // From here on, the screens, cameras and sounds that belong to a run, a pause or a death
        // start inactive, while those of the menu start active.
        parts.PlayerCamera = Inactive(scene, "PlayerCamera");
        parts.MainMenuCamera = scene.CreateObject("MainMenuCamera");
        parts.MainMenuCamera.AddComponent<Animator>().Enabled = false;
        parts.MainMenuGUI = scene.CreateObject("MainMenuGUI");
        // A child of MainMenuGUI, so it disappears when that is hidden. The quit panel has no
        // parent and can still be shown then.
        parts.MainMenu = Panel(scene, "MainMenuPanel", parts.MainMenuGUI);
        parts.Quit = Panel(scene, "QuitPanel", null);
        parts.Quit.SetActive(false);
        parts.PlayTimeGUI = Inactive(scene, "PlayTimeGUI");
        parts.Music = scene.CreateObject("Music");
        parts.PauseGUI = Inactive(scene, "PauseGUI");
        parts.PauseMenuGUI = Inactive(scene, "PauseMenuGUI");
        parts.GraphicsSlider = scene.CreateObject("GraphicsSlider").AddComponent(new Slider { Min = 0f, Max = GUIManagerUGUI.GraphicsSliderMax, WholeNumbers = true });
        parts.DeathGUI = Inactive(scene, "DeathGUI");
        parts.DeathCamera = Inactive(scene, "DeathCamera");
        // Two texts of each kind, so a test can tell whether the whole array is written or just
        // its first entry.
        parts.CoinTexts = new[] { TextIn(scene, "MenuCoins"), TextIn(scene, "DeathCoins") };
        parts.ScoreTexts = new[] { TextIn(scene, "MenuBest"), TextIn(scene, "DeathBest") };
        // Under the inactive death screen the button is not active in the hierarchy, whatever its
        // own flag says; tests read ActiveSelf for that reason.
        parts.RevivalButton = scene.CreateObject("RevivalButton", parts.DeathGUI);
        parts.RevivalText = parts.RevivalButton.AddComponent<Text>();
        parts.Prisnor = scene.CreateObject("Prisnor");
        parts.PrisnorSound = parts.Prisnor.AddComponent<SoundSource>();
        parts.StoppedSound = Inactive(scene, "StoppedSound");
        parts.SwipSound = Inactive(scene, "SwipSound");
        parts.FootSteps = new[] { scene.CreateObject("FootStepsLeft"), scene.CreateObject("FootStepsRight") };
        parts.MenuOnly = new[] { scene.CreateObject("MenuProp") };
        parts.Doors = new[] { Door(scene, "DoorLeft"), Door(scene, "DoorRight") };
        parts.ButtonSound = Inactive(scene, "ButtonSound");
        parts.SoundsButton = new[] { scene.CreateObject("SoundOnIcon"), scene.CreateObject("SoundOffIcon") };
        // Takes the main menu's Animator, so the panel has to exist by now.
        parts.Switcher = scene.CreateObject("PanelSwitcher").AddComponent(new PanelSwitcher
        {
            InitiallyOpen = parts.MainMenu.GetComponent<Animator>(),
        });

        // Comes after the other parts because it refers to them. The initializer fills the fields
        // before AddComponent receives the manager, so none is missing when it wakes.
        parts.Flow = scene.CreateObject("GUIManager").AddComponent(new GUIManagerUGUI
        {
            PlayerCamera = parts.PlayerCamera,
            MainMenuCamera = parts.MainMenuCamera,
            MainMenuGUI = parts.MainMenuGUI,
            PlayTimeGUI = parts.PlayTimeGUI,
            Music = parts.Music,
            PauseGUI = parts.PauseGUI,
            PauseMenuGUI = parts.PauseMenuGUI,
            GraphicsSlider = parts.GraphicsSlider,
            DeathGUI = parts.DeathGUI,
            _DeathCamera = parts.DeathCamera,
            HighScoreCoin = parts.CoinTexts,
            HighScoreScore = parts.ScoreTexts,
            Store = parts.Store,
            RevivalButton = parts.RevivalButton,
            RevivalText = parts.RevivalText,
            Quit = parts.Quit,
            MainMenu = parts.MainMenu,
            _Prisnor = parts.Prisnor,
            StoppedSound = parts.StoppedSound,
            SwipSound = parts.SwipSound,
            FootSteps = parts.FootSteps,
            ObjectsToDeactive = parts.MenuOnly,
            _Door = parts.Doors,
            AS_BtnSound = parts.ButtonSound,
            SoundsButton = parts.SoundsButton,
            _PanelSwitcher = parts.Switcher,
        });
        // Set before the extra builder runs, so the callback can already reach the new scene
        // through Game as well as through its argument.
        Game = parts;
        _extra?.Invoke(scene, parts);
    }

    private static SceneObject Inactive(Scene scene, string name)
    {
        SceneObject o = scene.CreateObject(name);
        o.SetActive(false);
        return o;
    }

    private static Text TextIn(Scene scene, string name) => scene.CreateObject(name).AddComponent<Text>();

    /// <summary>
    /// The Animator is required: PanelSwitcher is handed panels by their Animator, not by their
    /// object.
    /// </summary>
    private static SceneObject Panel(Scene scene, string name, SceneObject? parent)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.AddComponent(new Image { Size = new Vec2(600f, 400f) });
        o.AddComponent<Animator>();
        return o;
    }

    private static SceneObject Door(Scene scene, string name)
    {
        SceneObject o = scene.CreateObject(name);
        // Disabled like the menu camera's animator, whereas those of the panels stay enabled.
        o.AddComponent<Animator>().Enabled = false;
        return o;
    }

    /// <summary>The objects of one game scene.</summary>
    internal sealed class Parts
    {
        /// <summary>
        /// BuildGame assigns each of these fields before it publishes the object, so the null
        /// defaults are not seen through Game.
        /// </summary>
        public GUIManagerUGUI Flow = null!;
        public PlayerControls Controls = null!;
        /// <summary>
        /// Hit does not pass through the detector; tests set its isDie flag themselves.
        /// </summary>
        public OnCollisionDetection Detector = null!;
        public PlayerPoweUpsUGUI PowerUps = null!;
        public SceneObject Shield = null!;
        public StoreManager Store = null!;
        public SceneObject PlayerCamera = null!;
        public SceneObject MainMenuCamera = null!;
        public SceneObject MainMenuGUI = null!;
        public SceneObject MainMenu = null!;
        public SceneObject Quit = null!;
        public SceneObject PlayTimeGUI = null!;
        public SceneObject Music = null!;
        public SceneObject PauseGUI = null!;
        public SceneObject PauseMenuGUI = null!;
        public Slider GraphicsSlider = null!;
        public SceneObject DeathGUI = null!;
        public SceneObject DeathCamera = null!;
        public Text[] CoinTexts = null!;
        public Text[] ScoreTexts = null!;
        public SceneObject RevivalButton = null!;
        public Text RevivalText = null!;
        public SceneObject Prisnor = null!;
        public SoundSource PrisnorSound = null!;
        public SceneObject StoppedSound = null!;
        public SceneObject SwipSound = null!;
        public SceneObject[] FootSteps = null!;
        public SceneObject[] MenuOnly = null!;
        public SceneObject[] Doors = null!;
        public SceneObject ButtonSound = null!;
        /// <summary>
        /// The order matters: index 0 is the icon for sound on, index 1 the one for sound off.
        /// </summary>
        public SceneObject[] SoundsButton = null!;
        public PanelSwitcher Switcher = null!;
    }
}
