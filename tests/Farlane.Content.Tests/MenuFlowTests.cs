using Farlane.Game.Autoplay;
using Farlane.Content.Scenes;
using Farlane.Content.Screens;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Controls;
using Farlane.Game.Flow;
using Farlane.Game.Menus;
using Farlane.Game.Runner;
using Farlane.Game.Saves;
using Farlane.Game.Store;
using Farlane.Game.Score;
using Farlane.Testing;
using GameState = Farlane.Game.Runner.PlayerControls.GameState;

namespace Farlane.Content.Tests;

/// <summary>The real game, headless, played through its screens with the keys a player presses.</summary>
public class MenuFlowTests
{
    private sealed class Game : TestGame
    {
        public Game()
            : base(randomSource: new SeededRandom(5))
        {
            GameContent.Register(Runtime);
            Runtime.LoadNow(0);
        }

        public PlayerControls Runner => Scene.FindWithTag(Tags.Player)!.GetComponent<PlayerControls>()!;

        public GameState State => Runner.CurrentGameState;

        public GameMenus Menus => Scene.FindComponent<GameMenus>()!;

        public GUIManagerUGUI Flow => Scene.FindComponent<GUIManagerUGUI>()!;

        public Selectable? Focused => Runtime.Ui.Focused;

        /// <summary>Presses a key once the focused widget takes presses, as a player who has read the screen.</summary>
        public void Key(Key key)
        {
            ReadTheFocusedWidget();
            Input.Press(key);
            Frames(1);
        }

        /// <summary>Runs until the game scene's main menu is up, past the loading screen.</summary>
        public void ReachMainMenu()
        {
            ReachGameScene();
            Assert.Equal(GameScene.Name, Scene.Name);
            Assert.Same(Menus.Play, Focused);
        }

        /// <summary>The back key: the quit panel comes up with the focus on staying.</summary>
        public void AskToQuit()
        {
            Key(Engine.Key.Escape);
            Frames(30);
            Assert.True(Flow.Quit!.ActiveInHierarchy);
            Assert.Equal("No", Focused?.Owner.Name);
        }

        /// <summary>Dies on the spot, as the probes report a fatal hit, and waits for the death screen.</summary>
        public void Crash()
        {
            Flow.FncCheckDie();
            Seconds(GUIManagerUGUI.DeathScreenDelay + 0.2f);
            Assert.Equal(GameState.Dead, State);
            Assert.True(Flow.DeathGUI!.ActiveInHierarchy);
        }
    }

    [Fact]
    public void TheGameStartsOnTheLoadingScreenThenWaitsOnTheMainMenu()
    {
        var g = new Game();
        g.Frames(1);
        Assert.Equal(LoadingScreen.Name, g.Scene.Name);
        g.Seconds(1.5f);
        Assert.Equal(LoadingScreen.Name, g.Scene.Name);

        g.ReachMainMenu();
        Assert.True(g.Flow.MainMenuGUI!.ActiveInHierarchy);

        // Left alone, the game stays there.
        g.Seconds(10f);
        Assert.Equal(GameState.Stopped, g.State);
        Assert.True(g.Flow.MainMenuGUI.ActiveInHierarchy);
        Assert.Equal(0, g.Errors);
    }

    [Fact]
    public void AWholeGameThroughTheScreensWithKeys()
    {
        var g = new Game();
        g.Runtime.Prefs.SetFloat(PrefKeys.MoneyAvailable.Key, 1000f);
        g.ReachMainMenu();

        // Enter presses Play: the menu goes, the run starts two seconds later.
        g.Key(Key.Enter);
        Assert.False(g.Flow.MainMenuGUI!.ActiveInHierarchy);
        g.Seconds(GUIManagerUGUI.StartGameDelay + 0.1f);
        Assert.Equal(GameState.Playing, g.State);
        g.Seconds(2f);
        Assert.False(g.Runtime.Ui.KeyboardNavigation);
        Assert.True(g.Flow.PlayerCamera!.ActiveInHierarchy);
        Text controls = g.Scene.Find("HUD")!.FindDescendant("Controls")!.GetComponent<Text>()!;
        Assert.True(controls.IsActiveAndEnabled);

        // P pauses, and on the pause menu P resumes. The run's controls hint shows only while it is played.
        g.Key(Key.P);
        Assert.Equal(GameState.Pause, g.State);
        Assert.True(g.Flow.PauseMenuGUI!.ActiveInHierarchy);
        Assert.Same(g.Menus.Resume, g.Focused);
        Assert.False(controls.IsActiveAndEnabled);
        g.Frames(30);
        g.Key(Key.P);
        Assert.Equal(GameState.Playing, g.State);
        Assert.False(g.Flow.PauseMenuGUI.ActiveInHierarchy);
        Assert.True(controls.IsActiveAndEnabled);

        // The gamepad's Start does the same, and Enter on the focused Resume resumes too.
        g.Key(Key.PadStart);
        Assert.Equal(GameState.Pause, g.State);
        g.Frames(1);
        g.Key(Key.Enter);
        Assert.Equal(GameState.Playing, g.State);

        // A crash with no revival held: the death screen, focus on playing again.
        g.Crash();
        Assert.False(g.Flow.RevivalButton!.ActiveInHierarchy);
        SceneObject hint = g.Flow.DeathGUI!.FindDescendant("NoRevivalHint")!;
        Assert.True(hint.ActiveInHierarchy);
        Assert.Same(g.Menus.PlayAgain, g.Focused);
        Assert.False(controls.IsActiveAndEnabled);

        // A revival bought in the store shows the offer above; up and Enter revive.
        g.Flow.Store!.BuyItem(StoreManager.RevivalId);
        g.Frames(1);
        Assert.True(g.Flow.RevivalButton.ActiveInHierarchy);
        Assert.False(hint.ActiveInHierarchy);
        Assert.Equal("1" + GUIManagerUGUI.RevivalSuffix, g.Flow.RevivalText!.Value);
        g.Key(Key.UpArrow);
        Assert.Same(g.Menus.Revive, g.Focused);
        g.Key(Key.Enter);
        Assert.Equal(GameState.Playing, g.State);
        Assert.False(g.Flow.DeathGUI!.ActiveInHierarchy);
        Assert.Equal(0, g.Runtime.Prefs.GetInt(PrefKeys.UnitsBought(StoreManager.RevivalId).Key));
        g.Seconds(1f);
        Assert.Equal(GameState.Playing, g.State);

        // A second crash in the same run brings the screen up again; Enter on Main menu goes back through the loading screen.
        g.Crash();
        Assert.Same(g.Menus.PlayAgain, g.Focused);
        g.Key(Key.RightArrow);
        Assert.Same(g.Menus.DeathMainMenu, g.Focused);
        Scene run = g.Scene;
        g.Key(Key.Enter);
        g.Frames(2);
        Assert.Equal(LoadingScreen.Name, g.Scene.Name);
        g.ReachMainMenu();
        Assert.NotSame(run, g.Scene);
        Assert.Equal(GameState.Stopped, g.State);

        // The back key brings up the quit panel with the focus on staying; Enter there keeps the game, then quitting ends it.
        g.AskToQuit();
        g.Key(Key.Enter);
        g.Frames(30);
        Assert.False(g.Flow.Quit!.ActiveInHierarchy);
        Assert.False(g.Runtime.App.QuitRequested);

        // The back key on the quit panel stays, as Stay does (Backspace is the same key through the bindings).
        g.AskToQuit();
        g.Key(Key.Escape);
        g.Frames(30);
        Assert.False(g.Flow.Quit!.ActiveInHierarchy);
        Assert.True(g.Flow.MainMenu!.ActiveInHierarchy);
        Assert.Same(g.Menus.Play, g.Focused);
        Assert.False(g.Runtime.App.QuitRequested);
        g.Key(Key.Escape);
        g.Frames(30);
        g.Key(Key.LeftArrow);
        Assert.Equal("Yes", g.Focused?.Owner.Name);
        g.Key(Key.Enter);
        Assert.True(g.Runtime.App.QuitRequested);
        Assert.Equal(0, g.Errors);
    }

    [Fact]
    public void ComingBackFromAPanelFindsTheButtonThatOpenedIt()
    {
        var g = new Game();
        g.ReachMainMenu();
        g.Key(Key.DownArrow);
        g.Key(Key.DownArrow);
        Assert.Equal("SettingsButton", g.Focused?.Owner.Name);
        g.Key(Key.Enter);
        g.Frames(30);
        Assert.True(g.Scene.Find("Settings")!.ActiveInHierarchy);

        // Settings opens the controls; back from there lands on its Controls button, and back again on the menu's Settings.
        Selectable controls = g.Scene.Find("Settings")!.FindDescendant("ControlsButton")!.GetComponent<Button>()!;
        g.Runtime.Ui.SetFocus(controls);
        g.Frames(1);
        g.Key(Key.Enter);
        g.Frames(30);
        Assert.NotSame(controls, g.Focused);
        g.Key(Key.Escape);
        g.Frames(30);
        Assert.True(g.Scene.Find("Settings")!.ActiveInHierarchy);
        Assert.Same(controls, g.Focused);
        g.Key(Key.Escape);
        g.Frames(30);
        Assert.True(g.Flow.MainMenuGUI!.ActiveInHierarchy);
        Assert.Equal("SettingsButton", g.Focused?.Owner.Name);
        Assert.Equal(0, g.Errors);
    }

    /// <summary>
    /// The quit panel, asked for as the runner dies, is drawn over the death screen that comes up under it; under
    /// today's rules Enter presses what is on top (Stay), and the screen below takes the focus once the panel goes.
    /// Under the rules of older replays the screen below took it at once.
    /// </summary>
    [Theory]
    [InlineData(UiSystem.CurrentNavigationRules, "No")]
    [InlineData(UiSystem.InLineNavigationRules, "PlayAgain")]
    public void AScreenComingUpUnderTheQuitPanelLeavesItTheFocus(int rules, string focusedUnderQuit)
    {
        Game g = RunUnder(rules);
        g.Flow.FncCheckDie();
        g.AskToQuit();
        Assert.Equal(GameState.Dead, g.State);

        // The death screen comes up under the panel.
        g.Seconds(GUIManagerUGUI.DeathScreenDelay + 0.2f);
        Assert.True(g.Flow.DeathGUI!.ActiveInHierarchy);
        Assert.True(g.Flow.Quit!.ActiveInHierarchy);
        Assert.Equal(focusedUnderQuit, g.Focused?.Owner.Name);
        if (rules < UiSystem.ModalFocusNavigationRules)
        {
            return;
        }

        g.Key(Key.Enter);
        g.Frames(30);
        Assert.False(g.Flow.Quit.ActiveInHierarchy);
        Assert.True(g.Flow.DeathGUI!.ActiveInHierarchy);
        Assert.Equal("PlayAgain", g.Focused?.Owner.Name);
        Assert.Equal(0, g.Errors);
    }

    /// <summary>
    /// The quit panel over a run being played stops it, as the pause card does, and the run goes on as it was once
    /// the panel goes: a run paused by the pause card stays paused, and on the menus nothing changes.
    /// </summary>
    [Fact]
    public void TheQuitPanelHoldsARunStillAndItGoesOnAsItWasWhenThePanelGoes()
    {
        Game g = RunUnder(UiSystem.CurrentNavigationRules);
        g.AskToQuit();
        Assert.Equal(GameState.Pause, g.State);
        Assert.Equal(0f, g.Runtime.Time.TimeScale);
        Assert.False(g.Flow.PauseMenuGUI!.ActiveInHierarchy);
        float distance = PlayerScoreUGUI.playerDistance(g.Runtime);
        Vec3 at = g.Runner.Owner.Position;
        g.Seconds(3f);
        Assert.Equal(distance, PlayerScoreUGUI.playerDistance(g.Runtime));
        Assert.Equal(at, g.Runner.Owner.Position);

        // P and a lost focus change nothing under the panel; Stay lets the run go on.
        g.Key(Key.P);
        g.Input.Press(Key.FocusLost);
        g.Frames(2);
        Assert.Equal(GameState.Pause, g.State);
        Assert.False(g.Flow.PauseMenuGUI.ActiveInHierarchy);
        g.Key(Key.Enter);
        g.Frames(1);
        Assert.Equal(GameState.Playing, g.State);
        g.Seconds(1f);
        Assert.False(g.Flow.Quit!.ActiveInHierarchy);
        Assert.Equal(1f, g.Runtime.Time.TimeScale);
        Assert.True(PlayerScoreUGUI.playerDistance(g.Runtime) > distance + 1f, "the run goes on");

        // Over the pause card: the back key there closes the panel, and the run stays paused.
        g.Key(Key.P);
        Assert.Equal(GameState.Pause, g.State);
        g.Frames(30);
        g.AskToQuit();
        g.Key(Key.Escape);
        g.Frames(30);
        Assert.False(g.Flow.Quit.ActiveInHierarchy);
        Assert.Equal(GameState.Pause, g.State);
        Assert.True(g.Flow.PauseMenuGUI.ActiveInHierarchy);
        Assert.Equal(0, g.Errors);

        // On the menus the panel stops nothing.
        var menu = new Game();
        menu.ReachMainMenu();
        menu.AskToQuit();
        menu.Seconds(1f);
        Assert.Equal(GameState.Stopped, menu.State);
        Assert.Equal(1f, menu.Runtime.Time.TimeScale);
    }

    /// <summary>A click on the quit panel's shade, where the death screen's Main menu button lies under it, presses nothing (under older replays' rules it pressed the button).</summary>
    [Theory]
    [InlineData(UiSystem.CurrentNavigationRules, false)]
    [InlineData(UiSystem.ModalFocusNavigationRules, true)]
    public void AClickOnAModalScreensShadePressesNothingUnderIt(int rules, bool pressesUnder)
    {
        Game g = RunUnder(rules);
        g.Crash();
        Button mainMenu = g.Menus.DeathMainMenu!;
        g.AskToQuit();
        Vec2 under = mainMenu.ScreenRect(g.Runtime.Ui.ScreenSize).Center;

        g.Input.Click(under);
        g.Frames(3);
        Assert.Equal(pressesUnder ? 1 : 0, mainMenu.ClickCount);
        Assert.Equal(pressesUnder ? LoadingScreen.Name : GameScene.Name, g.Scene.Name);
        Assert.Equal(0, g.Errors);
    }

    /// <summary>The back key on the quit panel stays, as Stay does; under the rules of older replays it left the panel up.</summary>
    [Theory]
    [InlineData(UiSystem.CurrentNavigationRules, false)]
    [InlineData(UiSystem.BlockingShadeNavigationRules, true)]
    public void TheBackKeyOnTheQuitPanelStaysInTheGame(int rules, bool panelStaysUp)
    {
        var g = new Game();
        g.Runtime.Ui.NavigationRules = rules;
        g.ReachMainMenu();
        g.AskToQuit();
        g.Key(Key.Escape);
        g.Frames(30);
        Assert.Equal(panelStaysUp, g.Flow.Quit!.ActiveInHierarchy);
        Assert.False(g.Runtime.App.QuitRequested);
        Assert.Equal(0, g.Errors);
    }

    /// <summary>
    /// Figures of a save edited by hand show clamped and shortened, so they fit their boxes and read as numbers, and
    /// stay as saved: nothing is rewritten on a guess.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, -50f, float.MaxValue, "0", "0", TextNumbers.PastShortening)]
    [InlineData(int.MaxValue, 2_500_000f, 123_456_789f, "2.1B", "2.5M", "123.4M")]
    [InlineData(1973, 373f, 5120f, "1973", "373", "5120")]
    public void HandEditedFiguresShowClampedAndShortenedAndStayAsSaved(int total, float spendable, float best, string totalShown, string spendableShown, string bestShown)
    {
        var g = new Game();
        g.Runtime.Prefs.SetInt(PrefKeys.TotalCoins.Key, total);
        g.Runtime.Prefs.SetFloat(PrefKeys.MoneyAvailable.Key, spendable);
        g.Runtime.Prefs.SetFloat(PrefKeys.Score.Key, best);
        g.ReachMainMenu();
        g.Frames(2);
        Assert.Equal(totalShown, g.Flow.HighScoreCoin![0].Value);
        Assert.Equal(spendableShown, g.Scene.FindComponent<SpendableCoins>()!.Value!.Value);
        Assert.All(g.Flow.HighScoreScore!, t => Assert.Equal(bestShown, t.Value));
        Assert.Equal(spendableShown, g.Scene.FindComponent<StoreManager>()!.AvaiableMoney!.Value);
        Assert.Equal(total, g.Runtime.Prefs.GetInt(PrefKeys.TotalCoins.Key));
        Assert.Equal(spendable, g.Runtime.Prefs.GetFloat(PrefKeys.MoneyAvailable.Key));
        Assert.Equal(best, g.Runtime.Prefs.GetFloat(PrefKeys.Score.Key));
    }

    [Fact]
    public void LosingTheWindowFocusPausesARunAndNothingElse()
    {
        var g = new Game();
        g.ReachMainMenu();
        g.Input.Press(Key.FocusLost);
        g.Frames(1);
        Assert.Equal(GameState.Stopped, g.State);

        g.Key(Key.Enter);
        g.Seconds(GUIManagerUGUI.StartGameDelay + 0.5f);
        g.Input.Press(Key.FocusLost);
        g.Frames(1);
        Assert.Equal(GameState.Pause, g.State);
        Assert.True(g.Flow.PauseMenuGUI!.ActiveInHierarchy);

        // Losing it again while paused leaves the pause as it is.
        g.Input.Press(Key.FocusLost);
        g.Frames(1);
        Assert.Equal(GameState.Pause, g.State);
    }

    /// <summary>
    /// The focus lost while the menu camera flies in (or just before "Play again" starts the run): the run that
    /// then begins while the player is still away begins paused, not with nobody at the keys.
    /// </summary>
    [Fact]
    public void ARunThatBeginsWhileTheWindowIsAwayBeginsPaused()
    {
        var g = new Game();
        g.ReachMainMenu();
        g.Key(Key.Enter);
        g.Frames(2);
        Assert.NotEqual(GameState.Playing, g.State);

        // Away from here on: the window's input holds the key until the focus comes back.
        for (int i = 0; i < 1000 && g.State != GameState.Playing && g.State != GameState.Pause; i++)
        {
            g.Input.At(0, s => s.SetHeld(Key.FocusLost, true));
            g.Frames(1);
        }

        g.Input.At(0, s => s.SetHeld(Key.FocusLost, true));
        g.Frames(1);
        Assert.Equal(GameState.Pause, g.State);
        Assert.True(g.Flow.PauseMenuGUI!.ActiveInHierarchy);

        // Back, the pause stays until the player resumes.
        g.Frames(5);
        Assert.Equal(GameState.Pause, g.State);
    }

    /// <summary>The demo that starts on a menu left alone while the window is away plays on: that is what it is for.</summary>
    [Fact]
    public void TheDemoPlaysOnWhileTheWindowIsAway()
    {
        var g = new Game();
        g.ReachMainMenu();
        AttractMode attract = g.Scene.FindComponent<AttractMode>()!;
        int playing = 0;
        for (int i = 0; i < 20000 && playing < 120; i++)
        {
            g.Input.At(0, s => s.SetHeld(Key.FocusLost, true));
            g.Frames(1);
            playing = attract.Demo && g.State == GameState.Playing ? playing + 1 : 0;
        }

        Assert.True(playing >= 120, $"the demo did not play on while the window was away (demo {attract.Demo}, {g.State})");
    }

    [Fact]
    public void TheSettingsPanelAppliesAndKeepsFogMusicAndControlType()
    {
        var g = new Game();
        g.ReachMainMenu();
        var settings = g.Scene.FindComponent<GameSettings>()!;
        Assert.True(settings.FogToggle!.IsOn);
        Assert.False(settings.TiltToggle!.IsOn);
        Assert.False(ActionTable.SteersByTilt(g.Runtime.Input.Bindings));
        Assert.Equal(1f, settings.MusicSlider!.Value);

        settings.FogToggle.IsOn = false;
        settings.TiltToggle.IsOn = true;
        settings.MusicSlider.Value = 0.3f;
        g.Frames(1);
        Assert.False(g.Scene.Render.Fog);
        Assert.Equal(PlayerControls.TrackTypeEnum.FreeHorizontalMovement, g.Runner.TrackType);
        Assert.True(ActionTable.SteersByTilt(g.Runtime.Input.Bindings)); // the keys that tilt it then bump it no more
        Assert.Equal(0.3f, g.Flow.Music!.GetComponent<SoundSource>()!.Volume);
        Assert.Equal(GameSettings.FogOff, PrefKeys.Fog.Read(g.Runtime.Prefs));
        Assert.Equal(GameSettings.TiltControl, PrefKeys.ControlType.Read(g.Runtime.Prefs));
        Assert.Equal(0.3f, PrefKeys.Music.Read(g.Runtime.Prefs));

        // The next game scene starts with them.
        g.Runtime.Scenes.LoadScene(GameScene.Name);
        g.Frames(2);
        Assert.False(g.Scene.Render.Fog);
        Assert.Equal(PlayerControls.TrackTypeEnum.FreeHorizontalMovement, g.Runner.TrackType);
        Assert.Equal(0.3f, g.Scene.FindComponent<GameSettings>()!.MusicSlider!.Value);

        // The run's hint names the tilting keys.
        g.Key(Key.Enter);
        g.Seconds(GUIManagerUGUI.StartGameDelay + 0.5f);
        Text hint = g.Scene.Find("HUD")!.FindDescendant("Controls")!.GetComponent<Text>()!;
        Assert.Equal("A/D or mouse: steer    Up/Down: jump, slide    P: pause", hint.Value);
    }

    [Fact]
    public void AnOutfitBoughtInTheStoreIsWornAndKept()
    {
        var g = new Game();
        g.Runtime.Prefs.SetFloat(PrefKeys.MoneyAvailable.Key, 2000f);
        g.ReachMainMenu();
        RunnerOutfits.Outfit outfit = RunnerOutfits.All[0];
        var wardrobe = g.Scene.FindComponent<OutfitWardrobe>()!;
        Mesh? own = Torso(g);
        Assert.False(wardrobe.WearButtons[outfit.Id].Owner.ActiveSelf);

        // Not bought: wearing it does nothing.
        wardrobe.Wear(outfit.Id);
        g.Frames(1);
        Assert.Same(own, Torso(g));

        g.Flow.Store!.BuyItem(outfit.Id);
        wardrobe.Wear(outfit.Id);
        g.Frames(1);
        Assert.NotSame(own, Torso(g));
        Assert.True(wardrobe.WearButtons[outfit.Id].Owner.ActiveSelf);
        Assert.Equal(OutfitWardrobe.WearingLabel, wardrobe.WearButtons[outfit.Id].Label);
        Assert.Equal(2000f - outfit.Price, StoreManager.ReadBalance(g.Runtime.Prefs));

        Mesh? worn = Torso(g);
        g.Runtime.Scenes.LoadScene(GameScene.Name);
        g.Frames(2);
        Assert.Same(worn, Torso(g));
    }

    [Fact]
    public void APressThatCanDoNothingSaysWhyForAWhile()
    {
        var g = new Game();
        g.Runtime.Prefs.SetFloat(PrefKeys.MoneyAvailable.Key, RunnerOutfits.RevivalPrice - 50f);
        g.ReachMainMenu();
        g.Key(Key.DownArrow);
        g.Key(Key.Enter);
        g.Frames(30);
        Assert.Equal("Buy", g.Focused?.Owner.Name);
        MenuNotice store = g.Scene.FindComponent<StorePriceCheck>()!.Notice!;
        Assert.Null(store.Shown);

        // Short of coins: the store takes nothing, and the panel says what is missing, then lets it go.
        g.Key(Key.Enter);
        Assert.Equal(StorePriceCheck.NeedMorePrefix + "50" + StorePriceCheck.NeedMoreSuffix, store.Shown);
        Assert.Equal(0, g.Flow.Store!.ExhaustibleUnitsBought(StoreManager.RevivalId));
        g.Seconds(MenuNotice.ShowSeconds + 0.1f);
        Assert.Null(store.Shown);

        // With the coins it buys and says nothing.
        g.Runtime.Prefs.SetFloat(PrefKeys.MoneyAvailable.Key, RunnerOutfits.RevivalPrice);
        g.Key(Key.Enter);
        Assert.Equal(1, g.Flow.Store!.ExhaustibleUnitsBought(StoreManager.RevivalId));
        Assert.Null(store.Shown);

        // No browser on the machine: Rate us names the address it could not open.
        g.Runtime.App.UrlOpener = _ => false;
        g.Key(Key.Escape);
        g.Frames(30);
        MenuNotice menu = g.Scene.FindComponent<BrowserNotice>()!.Notice!;
        for (int i = 0; i < 10 && g.Focused?.Owner.Name != "Exit"; i++)
        {
            g.Key(Key.DownArrow);
        }

        g.Key(Key.UpArrow);
        Assert.Equal("RateUs", g.Focused?.Owner.Name);
        g.Key(Key.Enter);
        g.Frames(1);
        Assert.Equal(BrowserNotice.NoBrowserPrefix + GUIManagerUGUI.RateUsAddress, menu.Shown);
        Assert.Equal(1, g.Warnings);
        Assert.Equal(0, g.Errors);
    }

    /// <summary>A game whose interface moves by <paramref name="rules"/>, its run started from the main menu with Enter.</summary>
    private static Game RunUnder(int rules)
    {
        var g = new Game();
        g.Runtime.Ui.NavigationRules = rules;
        g.ReachMainMenu();
        g.Key(Key.Enter);
        g.Seconds(GUIManagerUGUI.StartGameDelay + 0.5f);
        Assert.Equal(GameState.Playing, g.State);
        return g;
    }

    private static Mesh? Torso(Game g) =>
        g.Scene.FindWithTag(Tags.Player)!.GetComponentInChildren<Figures.FigureRig>()!.Torso.GetComponent<MeshRenderer>()!.Mesh;
}
