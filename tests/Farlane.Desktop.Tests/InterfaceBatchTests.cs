using Farlane.Desktop.Host;
using Farlane.Desktop.Input;
using Farlane.Desktop.Ui;
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Menus;
using Farlane.Game.Runner;
using Raylib_cs;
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
    private const float Step = 1f / 60f;

    /// <summary>Frames for the pictures of a new screen to be made (one a frame) and its panels to settle.</summary>
    private const int Settle = 90;

    private readonly ITestOutputHelper _out;

    public InterfaceBatchTests(ITestOutputHelper output) => _out = output;

    [WindowFact]
    public void TheMainMenuTheSettingsAndARunDrawTheirInterfaceWithAtMostOneBatchBreak()
    {
        string report = "";
        WindowTests.OnWindowThread(() => report = Screens());
        _out.WriteLine(report);
    }

    private static string Screens()
    {
        string prefs = Directory.CreateTempSubdirectory("farlane-batch").FullName;
        var options = new LaunchOptions { Width = 1280, Height = 720, PrefsFolder = prefs, Seed = 3 };
        using var host = new DesktopHost(options, TextWriter.Null, TextWriter.Null);
        host.Open();
        GameSession session = host.Session!;
        Runtime rt = session.Runtime;
        UiRenderer ui = host.Interface!;
        var input = (RaylibInput)rt.Input.Source!;
        Action<RawInput>? held = null;
        input.Override = raw => held?.Invoke(raw);

        // The most breaks of the last few frames drawn.
        int Frames(int n)
        {
            int most = 0;
            for (int i = 0; i < n; i++)
            {
                var size = new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                rt.Ui.ScreenSize = size;
                session.Frame(Step);
                ui.Prepare(rt, size);
                Raylib.BeginDrawing();
                host.DrawFrame(rt);
                Raylib.EndDrawing();
                most = i >= n - 10 ? Math.Max(most, ui.BatchBreaks) : most;
            }

            return most;
        }

        void Tap(Action<RawInput> button)
        {
            held = button;
            Frames(1);
            held = null;
            Frames(1);
        }

        for (int i = 0; i < 900 && (rt.Scene.Name != "Game" || GameMenus.Of(rt) == null); i++)
        {
            Frames(1);
        }

        int menu = Frames(Settle);
        int menuWidgets = ui.WidgetsDrawn;
        Assert.True(GUIManagerUGUI._Instance(rt)!.MainMenuGUI!.ActiveInHierarchy);

        // The settings: sliders, toggles and their labels.
        Tap(r => r.PadDown = true);
        Tap(r => r.PadDown = true);
        Assert.Equal("SettingsButton", rt.Ui.Focused?.Owner.Name);
        Tap(r => r.PadA = true);
        int settings = Frames(Settle);
        int settingsWidgets = ui.WidgetsDrawn;
        Assert.True(rt.Scene.Find("SettingsCard")!.ActiveInHierarchy);
        Tap(r => r.PadB = true);
        Frames(30);
        Tap(r => r.PadUp = true);
        Tap(r => r.PadUp = true);
        Assert.Equal("Play", rt.Ui.Focused?.Owner.Name);

        // A run: the score and distance change every frame, drawn from glyph atlases.
        Tap(r => r.PadA = true);
        int run = Frames((int)(GUIManagerUGUI.StartGameDelay / Step) + Settle);
        int runWidgets = ui.WidgetsDrawn;
        Assert.Equal(GameState.Playing, GameMenus.Of(rt)!.Runner!.CurrentGameState);

        string report = $"batch breaks: main menu {menu} ({menuWidgets} widgets), settings {settings} ({settingsWidgets}), run {run} ({runWidgets}); pages {ui.Pages}";
        Assert.True(menuWidgets > 10 && settingsWidgets > 10 && runWidgets > 3, report);
        Assert.True(menu <= 1 && settings <= 1 && run <= 1, report);
        return report;
    }
}
