using Farlane.Game.Menus;
using System.Diagnostics;
using Farlane.Game.Controls;
using Farlane.Desktop.Host;
using Farlane.Desktop.Input;
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Runner;
using Farlane.Game.Saves;
using Farlane.Game.Store;
using Raylib_cs;
using Xunit.Abstractions;
using GameState = Farlane.Game.Runner.PlayerControls.GameState;

namespace Farlane.Desktop.Tests;

/// <summary>
/// The game in a 1280×800 window played with a gamepad alone: the pad's buttons are held through the
/// input's override, as a display server cannot fake a pad, and every screen is reached by them.
/// </summary>
[Collection("window")]
public class HandheldWindowTests
{
    private const int Width = 1280;
    private const int Height = 800;
    private const float MaxRunSeconds = 60f;

    private readonly ITestOutputHelper _out;

    public HandheldWindowTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Where the screenshots go: the folder FARLANE_SCREENSHOTS names (docs/screenshots when the pictures in
    /// the docs are refreshed), else a fresh temporary folder, so a plain test run changes no tracked file.
    /// </summary>
    private static string ShotsFolder()
    {
        string? asked = Environment.GetEnvironmentVariable("FARLANE_SCREENSHOTS");
        return string.IsNullOrEmpty(asked)
            ? Directory.CreateTempSubdirectory("farlane-shots").FullName
            : Directory.CreateDirectory(asked).FullName;
    }

    [WindowFact]
    public void AWholeLoopAt1280x800ByGamepadAloneReachesEveryScreen()
    {
        string? fps = null;
        HostDriver.OnWindowThread(new LaunchOptions { Width = Width, Height = Height, Seed = 5 }, driver => fps = Loop(driver));
        _out.WriteLine(fps);
    }

    private static string Loop(HostDriver driver)
    {
        string shots = ShotsFolder();
        DesktopHost host = driver.Host;
        Runtime rt = driver.Runtime;
        rt.Prefs.SetFloat(PrefKeys.MoneyAvailable.Key, 1000f);

        // A button held for one frame, let go the next, and time for a panel to slide.
        void Tap(Action<RawInput> button, int settle = 30) => driver.Tap(button, settle);

        void Shot(string name)
        {
            var size = new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            host.Interface!.Prepare(rt, size);
            Raylib.BeginDrawing();
            host.DrawFrame(rt);
            Assert.True(host.SaveScreenshot(Path.Combine(shots, name + ".png")));
            Raylib.EndDrawing();
        }

        GUIManagerUGUI Flow() => GUIManagerUGUI._Instance(rt)!;
        GameMenus Menus() => GameMenus.Of(rt)!;
        GameState State() => Menus().Runner!.CurrentGameState;
        string? Focused() => rt.Ui.Focused?.Owner.Name;
        void UntilMainMenu()
        {
            driver.ReachMainMenu();
            driver.Frames(30);
            Assert.True(Flow().MainMenuGUI!.ActiveInHierarchy);
        }

        int UntilDead()
        {
            int n = driver.Until(() => State() == GameState.Dead, MaxRunSeconds, "a crash of the runner left to run straight on");
            Assert.Equal(GameState.Dead, State());
            int delay = (int)((GUIManagerUGUI.DeathScreenDelay + 0.5f) / HostDriver.Step);
            driver.Frames(delay);
            Assert.True(Flow().DeathGUI!.ActiveInHierarchy);
            return n + delay;
        }

        Action<RawInput> a = r => r.PadA = true;
        Action<RawInput> b = r => r.PadB = true;
        Action<RawInput> start = r => r.PadStart = true;
        Action<RawInput> down = r => r.PadDown = true;
        Action<RawInput> up = r => r.PadUp = true;
        Action<RawInput> right = r => r.PadRight = true;
        Action<RawInput> left = r => r.PadLeft = true;

        Assert.Equal((Width, Height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        UntilMainMenu();
        Assert.Equal("Play", Focused());
        Tap(down, 1);
        Tap(r => r.PadUp = true, 1);
        Assert.Equal(InputDevice.Gamepad, rt.Input.LastDevice);
        SceneObject hints = rt.Scene.Find("MenuHints")!;
        Assert.Equal(hints.GetComponent<InputPrompt>()!.Gamepad, hints.GetComponent<Text>()!.Value);
        Shot("handheld-main-menu");

        // The store, by the D-pad and A: A buys the revival its focus starts on; B goes back to the main menu.
        Tap(down, 1);
        Assert.Equal("StoreButton", Focused());
        Tap(a);
        Assert.True(rt.Scene.Find("StoreCard")!.ActiveInHierarchy);
        Tap(a, 10);
        Assert.Equal(1, rt.Prefs.GetInt(PrefKeys.UnitsBought(StoreManager.RevivalId).Key));
        Shot("handheld-store");
        Tap(b);
        Assert.True(Flow().MainMenu!.ActiveInHierarchy);
        Assert.False(Flow().Quit!.ActiveInHierarchy);
        Assert.Equal("StoreButton", Focused());
        Tap(up, 1);
        Assert.Equal("Play", Focused());

        // Play; Start pauses a moment in, and A on the focused Resume resumes.
        Tap(a, (int)((GUIManagerUGUI.StartGameDelay + 0.5f) / HostDriver.Step));
        Assert.Equal(GameState.Playing, State());
        Shot("handheld-run");
        Tap(start);
        Assert.Equal(GameState.Pause, State());
        Assert.Equal("Resume", Focused());
        Shot("handheld-pause");
        Tap(a, 1);
        Assert.Equal(GameState.Playing, State());

        // Left to run straight on, the runner crashes: timed at the first-run quality with no frame cap.
        var clock = Stopwatch.StartNew();
        int timed = UntilDead();
        clock.Stop();
        Assert.Equal("Revive", Focused());
        Shot("handheld-death");
        Tap(a, 0);
        Assert.False(Flow().DeathGUI!.ActiveInHierarchy);
        Assert.Equal(0, rt.Prefs.GetInt(PrefKeys.UnitsBought(StoreManager.RevivalId).Key));

        // The next crash has no revival left: the focus is on Play again; right, then A on Main menu goes back
        // through the loading screen.
        UntilDead();
        Assert.Equal("PlayAgain", Focused());
        Tap(right, 1);
        Assert.Equal("MainMenu", Focused());
        Tap(a, 2);
        UntilMainMenu();

        // The settings: the graphics slider (at its top step, the level a first start leaves) steps left; B goes back.
        Assert.Equal("Play", Focused());
        Tap(down, 1);
        Tap(down, 1);
        Tap(a);
        Assert.True(rt.Scene.Find("SettingsCard")!.ActiveInHierarchy);
        Tap(down, 1);
        Assert.Equal("GraphicsSlider", Focused());
        float before = Flow().GraphicsSlider!.Value;
        Assert.Equal(GUIManagerUGUI.GraphicsSliderMax, before);
        Tap(left, 1);
        Assert.NotEqual(before, Flow().GraphicsSlider!.Value);
        Shot("handheld-settings");
        Tap(b);
        Assert.True(Flow().MainMenu!.ActiveInHierarchy);
        Assert.Equal("SettingsButton", Focused());

        // The achievements, and B back; then B on the main menu asks to quit, focused on staying.
        Tap(down, 1);
        Assert.Equal("AchievementsButton", Focused());
        Tap(a);
        Shot("handheld-achievements");
        Tap(b);
        Tap(b);
        Assert.True(Flow().Quit!.ActiveInHierarchy);
        Assert.Equal("No", Focused());
        Shot("handheld-quit");
        Tap(a);
        Assert.False(Flow().Quit!.ActiveInHierarchy);
        Assert.False(rt.App.QuitRequested);
        Assert.Equal(0, rt.Log.Count(LogLevel.Error));

        return $"first-run quality at {Width}x{Height}: {timed / clock.Elapsed.TotalSeconds:0.0} frames per second uncapped over {timed} frames";
    }
}
