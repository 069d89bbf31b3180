using Farlane.Desktop.Ui;
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Menus;
using Farlane.Game.Runner;
using Xunit.Abstractions;
using GameState = Farlane.Game.Runner.PlayerControls.GameState;

namespace Farlane.Desktop.Tests;

/// <summary>
/// The interface is drawn in (nearly) one draw call: its texts are pictures on one texture page, its
/// shapes sample the page's white texel, and it is all one blend mode. Counted on the game's real screens.
/// </summary>
[Collection("window")]
public class InterfaceBatchTests
{
    /// <summary>Frames for the pictures of a new screen to be made (one a frame) and its panels to settle.</summary>
    private const int Settle = 90;

    private readonly ITestOutputHelper _out;

    public InterfaceBatchTests(ITestOutputHelper output) => _out = output;

    [WindowFact]
    public void TheMainMenuTheSettingsAndARunDrawTheirInterfaceWithAtMostOneBatchBreak()
    {
        string report = "";
        HostDriver.OnWindowThread(new LaunchOptions { Width = 1280, Height = 720, Seed = 3 }, driver => report = Screens(driver));
        _out.WriteLine(report);
    }

    private static string Screens(HostDriver driver)
    {
        Runtime rt = driver.Runtime;
        UiRenderer ui = driver.Interface;

        // Runs n frames and gives the most breaks of the last few drawn.
        int MostBreaks(int n)
        {
            int most = 0;
            for (int i = 0; i < n; i++)
            {
                driver.Frames(1);
                most = i >= n - 10 ? Math.Max(most, ui.BatchBreaks) : most;
            }

            return most;
        }

        driver.ReachMainMenu();
        int menu = MostBreaks(Settle);
        int menuWidgets = ui.WidgetsDrawn;
        Assert.True(GUIManagerUGUI._Instance(rt)!.MainMenuGUI!.ActiveInHierarchy);

        // The settings: sliders, toggles and their labels.
        driver.Tap(r => r.PadDown = true);
        driver.Tap(r => r.PadDown = true);
        Assert.Equal("SettingsButton", rt.Ui.Focused?.Owner.Name);
        driver.Tap(r => r.PadA = true);
        int settings = MostBreaks(Settle);
        int settingsWidgets = ui.WidgetsDrawn;
        Assert.True(rt.Scene.Find("SettingsCard")!.ActiveInHierarchy);
        driver.Tap(r => r.PadB = true);
        driver.Frames(30);
        driver.Tap(r => r.PadUp = true);
        driver.Tap(r => r.PadUp = true);
        Assert.Equal("Play", rt.Ui.Focused?.Owner.Name);

        // A run: the score and distance change every frame, drawn from glyph atlases.
        driver.Tap(r => r.PadA = true);
        int run = MostBreaks((int)(GUIManagerUGUI.StartGameDelay / HostDriver.Step) + Settle);
        int runWidgets = ui.WidgetsDrawn;
        Assert.Equal(GameState.Playing, GameMenus.Of(rt)!.Runner!.CurrentGameState);

        string report = $"batch breaks: main menu {menu} ({menuWidgets} widgets), settings {settings} ({settingsWidgets}), run {run} ({runWidgets}); pages {ui.Pages}";
        Assert.True(menuWidgets > 10 && settingsWidgets > 10 && runWidgets > 3, report);
        Assert.True(menu <= 1 && settings <= 1 && run <= 1, report);
        return report;
    }
}
