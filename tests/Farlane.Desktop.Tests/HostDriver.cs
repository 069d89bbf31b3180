using Farlane.Content.Scenes;
using Farlane.Desktop.Host;
using Farlane.Desktop.Input;
using Farlane.Desktop.Ui;
using Farlane.Engine;
using Farlane.Game.Menus;
using Farlane.Testing;
using Raylib_cs;

namespace Farlane.Desktop.Tests;

/// <summary>
/// The game's real window host driven frame by frame by a test: opened on the window thread, each frame the
/// session's frame, the interface prepared and the frame drawn, as the window's loop does at a fixed step, and
/// buttons and keys held through the devices' own input (before the menu's attract mode wraps it), as a player
/// would press them.
/// </summary>
internal sealed class HostDriver : IFrameDriver, IDisposable
{
    /// <summary>Game time of one frame.</summary>
    public const float Step = 1f / 60f;

    /// <summary>
    /// How long the loading screen may take to bring the game scene's menus. The window builds that scene on a
    /// worker and lets the loading screen run on meanwhile, so on a busy machine the wait is for the worker, by
    /// the clock, however many frames it takes.
    /// </summary>
    private static readonly TimeSpan MenuPatience = TimeSpan.FromMinutes(3);

    private HostDriver(DesktopHost host)
    {
        Host = host;
        Session = host.Session!;
        Runtime = Session.Runtime;
        Input = (RaylibInput)Runtime.Input.Source!;
        Input.Override = raw => Held?.Invoke(raw);
    }

    public DesktopHost Host { get; }

    public GameSession Session { get; }

    public Runtime Runtime { get; }

    public UiRenderer Interface => Host.Interface!;

    /// <summary>The devices' own input, before the menu's attract mode wraps it.</summary>
    public RaylibInput Input { get; }

    /// <summary>What is held down in every frame until it is set back to null: a pad button, say.</summary>
    public Action<RawInput>? Held { get; set; }

    /// <summary>
    /// Opens the host with <paramref name="options"/> (in a fresh preferences folder when they name none) in a
    /// window on a thread of its own, drives it with <paramref name="drive"/>, and closes it.
    /// </summary>
    public static void OnWindowThread(LaunchOptions options, Action<HostDriver> drive)
    {
        options.PrefsFolder ??= Directory.CreateTempSubdirectory("farlane-host").FullName;
        WindowTests.OnWindowThread(() =>
        {
            using var host = new DesktopHost(options, TextWriter.Null, TextWriter.Null);
            host.Open();
            using var driver = new HostDriver(host);
            drive(driver);
        });
    }

    public float FrameTime => Step;

    /// <summary>Runs <paramref name="n"/> frames, each drawn in the window at its present size.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            var size = new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Runtime.Ui.ScreenSize = size;
            Session.Frame(Step);
            Interface.Prepare(Runtime, size);
            Raylib.BeginDrawing();
            Host.DrawFrame(Runtime);
            Raylib.EndDrawing();
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (asked before each frame) and gives the frames run; once
    /// <paramref name="limit"/> seconds of game time have gone by without it, fails saying that <paramref name="what"/>
    /// did not come.
    /// </summary>
    public int Until(Func<bool> condition, float limit, string what) => FrameWaits.Until(this, condition, limit, what);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for at most <paramref name="limit"/> seconds of game
    /// time, and says whether it held: for a wait whose end the test then checks in its own words.
    /// </summary>
    public bool Within(Func<bool> condition, float limit) => FrameWaits.Within(this, condition, limit);

    /// <summary>
    /// Runs frames until the loading screen has led to the game scene and its menus are up (the main menu in its
    /// first frame; its camera still flying in and its widgets not yet taking presses).
    /// </summary>
    public void ReachMainMenu()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!MenusUp())
        {
            if (waited.Elapsed > MenuPatience)
            {
                throw new NotReachedException(
                    $"the game scene's menus after the loading screen: not within {MenuPatience.TotalMinutes:0} minutes (scene \"{Runtime.Scene.Name}\")");
            }

            Frames(1);
        }
    }

    private bool MenusUp() => Runtime.Scene.Name == GameScene.Name && GameMenus.Of(Runtime) != null;

    /// <summary>Holds <paramref name="button"/> for one frame and lets it go, then runs <paramref name="settle"/> frames more.</summary>
    public void Tap(Action<RawInput> button, int settle = 1)
    {
        Held = button;
        Frames(1);
        Held = null;
        Frames(settle);
    }

    /// <summary>Holds <paramref name="key"/> down for one frame, pressed in it, as the devices would say; then lets it go.</summary>
    public void HoldKey(Key key)
    {
        Held = raw => raw.Key(key, held: true, pressed: true, released: false);
        Frames(1);
        Held = null;
    }

    /// <summary>Hands the devices' input back to the devices alone.</summary>
    public void Dispose() => Input.Override = null;
}
