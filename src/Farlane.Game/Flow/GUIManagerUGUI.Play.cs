using Farlane.Engine;
using Farlane.Game.Runner;

namespace Farlane.Game.Flow;

// The way into play (the Play button, "Play again", the timed transition), pause and resume, the way out.
public partial class GUIManagerUGUI
{
    /// <summary>Where the rate button leads: the game's own page.</summary>
    public const string RateUsAddress = "https://farlane.example/rate";

    /// <summary>Where the more-games button leads: the maker's page.</summary>
    public const string MoreGamesAddress = "https://farlane.example/games";

    // The transition into play, in scaled seconds from the Play press.
    public const float OpenDoorDelay = 1f;
    public const float StartGameDelay = 2f;
    public const float ActiveCameraDelay = 3.5f;

    /// <summary>What the death screen's "Play again" hands the scene it loads: that scene starts its run by itself.</summary>
    public const string PlayAgainArgument = "again";

    /// <summary>
    /// Scaled seconds from the start of a scene loaded by "Play again" to its run: the gameplay camera is there at
    /// once and the doors swing open meanwhile, in place of the menu and the fly-in.
    /// </summary>
    public const float PlayAgainStartDelay = 1f;

    public bool GameStarted;
    public SceneObject? PlayerCamera;
#pragma warning disable CS0414 // kept with the manager's state for the scenes; nothing reads it
    private bool movedtopos;
#pragma warning restore CS0414
    public SceneObject? MainMenuCamera;
    public SceneObject? MainMenuGUI;
    public SceneObject? PlayTimeGUI;
#pragma warning disable CS0414 // kept with the manager's state for the scenes; nothing reads it
    private bool startPlayTransition;
#pragma warning restore CS0414

    /// <summary>Kept for the scenes; nothing reads it.</summary>
    public float PlayTransitionSpeed = 5f;

    public SceneObject? PauseGUI;
    public SceneObject? PauseMenuGUI;

    /// <summary>Menu-only objects hidden when the gameplay camera takes over.</summary>
    public SceneObject[]? ObjectsToDeactive;

    /// <summary>Doors with animation controllers, switched off in the scene; elements 0 and 1 open on Play.</summary>
    public SceneObject[]? _Door;

    // Play was pressed: the transition into play is under way or done.
    private bool _playPressed;

    // The first frame looked whether the scene was loaded to play again.
    private bool _argumentRead;

    /// <summary>Whether Play was pressed in this scene (the run is on its way or under way).</summary>
    public bool PlayPressed => _playPressed;

    /// <summary>The Play button: the menu goes, the menu camera flies in, the doors open and the run starts at 2 s.</summary>
    public void hitMainMenuPlay()
    {
        // Once only, and only from the menu: a second transition would find the menu camera gone.
        if (_playPressed || p == null || p.CurrentGameState != PlayerControls.GameState.Stopped)
        {
            return;
        }

        _playPressed = true;
        MainMenuGUI?.SetActive(false);
        EnableAnimator(MainMenuCamera);
        Invoke(nameof(OpenDoor), OpenDoorDelay);
        Invoke(nameof(StartGame), StartGameDelay);
        Invoke(nameof(ActiveCamera), ActiveCameraDelay);
    }

    /// <summary>
    /// A run started by "Play again": no menu and no fly-in. The gameplay camera takes over at once, the doors
    /// open, and the run begins <see cref="PlayAgainStartDelay"/> later.
    /// </summary>
    private void StartAtOnce()
    {
        if (_playPressed || p == null || p.CurrentGameState != PlayerControls.GameState.Stopped)
        {
            return;
        }

        _playPressed = true;
        MainMenuGUI?.SetActive(false);
        OpenDoor();
        ActiveCamera();
        Invoke(nameof(StartGame), PlayAgainStartDelay);
    }

    /// <summary>
    /// The death screen's "Play again": the run ends and the game scene is loaded afresh (as going back to the
    /// menu does, so every behaviour starts anew), and the new scene starts its run by itself.
    /// </summary>
    public void hitPlayAgain()
    {
        if (p == null || p.CurrentGameState != PlayerControls.GameState.Dead)
        {
            return;
        }

        // After the day's run it is the day's run again, on its seed and for its board (started as the Daily
        // button starts it), not an ordinary run on a seed the player never chose.
        if (History.DailyRun.DayOf(Runtime.SceneArgument) is { } day)
        {
            History.DailyRun.Play(Runtime, day);
            return;
        }

        Time.TimeScale = 1f;
        Runtime.NextSceneArgument = PlayAgainArgument;
        if (Runtime.Scenes.LoadScene(Scene.Index >= 0 ? Scene.Index : 0) == null)
        {
            Runtime.NextSceneArgument = null;
        }
    }

    private void OpenDoor()
    {
        if (_Door != null && _Door.Length >= 2)
        {
            EnableAnimator(_Door[0]);
            EnableAnimator(_Door[1]);
        }
    }

    private void StartGame()
    {
        startPlayTransition = false;
        if (p == null || p.CurrentGameState != PlayerControls.GameState.Stopped)
        {
            return;
        }

        p.CurrentGameState = PlayerControls.GameState.Playing;
        GameStarted = true;
        PlayTimeGUI?.SetActive(true);

        // The footsteps belong to a running runner; they go quiet on death.
        FncFootSteps(true);
    }

    private void ActiveCamera()
    {
        if (MainMenuCamera != null && !MainMenuCamera.IsDestroyed)
        {
            Scene.Destroy(MainMenuCamera);
        }

        FncStoppedSound();
        PlayerCamera?.SetActive(true);
        SetAllActive(ObjectsToDeactive, false);
    }

    // ---- pause, main menu, quit, links ----------------------------------------------------------

    /// <summary>
    /// A paused run stops time; every other state of a runner in play runs at normal time (a scene whose runner is
    /// switched off leaves time as it is). Written every frame after the runner's own step and before the menus'
    /// keys, in the scene's creation order, so a pause or resume pressed by a key changes the frame time from the
    /// second frame after it, as it always has, and every kept run plays as it did.
    /// </summary>
    private void PauseStopsTime()
    {
        if (p != null && p.IsActiveAndEnabled)
        {
            Time.TimeScale = p.CurrentGameState == PlayerControls.GameState.Pause ? 0f : 1f;
        }
    }

    /// <summary>The pause button: only a run being played pauses.</summary>
    public void hitGamePlayPause()
    {
        if (!GameStarted || p == null || p.CurrentGameState != PlayerControls.GameState.Playing)
        {
            return;
        }

        p.CurrentGameState = PlayerControls.GameState.Pause;
        PauseGUI?.SetActive(false);
        PauseMenuGUI?.SetActive(true);
        PrisnorSound(false);
    }

    /// <summary>The pause menu's resume button: only a paused run resumes.</summary>
    public void hitGamePlayResume()
    {
        if (p == null || p.CurrentGameState != PlayerControls.GameState.Pause)
        {
            return;
        }

        p.CurrentGameState = PlayerControls.GameState.Playing;
        PauseGUI?.SetActive(true);
        PrisnorSound(true);
        PauseMenuGUI?.SetActive(false);
    }

    /// <summary>Ends the run and starts the first scene of the list afresh, at normal time (the loading screen waits in scaled time).</summary>
    public void hitGamePlayMainMenu()
    {
        Time.TimeScale = 1f;

        // A paused runner would stop time again in the frame that ends with the load.
        if (Runtime.Scenes.LoadScene(0) != null && p != null && p.CurrentGameState == PlayerControls.GameState.Pause)
        {
            p.CurrentGameState = PlayerControls.GameState.Stopped;
        }
    }

    public void hitMainMenuExit() => Runtime.App.Quit();

    public void QuitYes() => Runtime.App.Quit();

    public void QuitNO() => OpenPanel(MainMenu);

    public void FncRateUs() => Runtime.App.OpenUrl(RateUsAddress);

    public void FncMoreGame() => Runtime.App.OpenUrl(MoreGamesAddress);
}
