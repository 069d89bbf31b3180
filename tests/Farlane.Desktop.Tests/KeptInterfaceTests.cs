/*
 * Proves, by counters and by pixels, that UiRenderer's kept picture of the interface is never
 * stale and looks like the interface drawn straight. Row takes a small made-up screen through one
 * change and follows the frames around it: reused, drawn straight, drawn into the picture, reused.
 * GameScreens does a similar comparison on the game's own screens, driven by pad taps through
 * HostDriver. Both paths judge likeness with Differences, which allows a little rounding. The
 * frame order matters throughout, because each check reads a counter just before the frame that
 * should move it.
 */
using Farlane.Desktop.Host;
using Farlane.Desktop.Ui;
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Menus;
using Farlane.Game.Runner;
using Farlane.Testing;
using Raylib_cs;
using Xunit.Abstractions;
using EColor = Farlane.Engine.Color;
using EImage = Farlane.Engine.Image;
using GameState = Farlane.Game.Runner.PlayerControls.GameState;

namespace Farlane.Desktop.Tests;

/// <summary>
/// The interface is kept as a picture and drawn again only when what it draws changed: reused while nothing
/// changes, drawn again when any one drawn property does (never stale), and the game's screens look as they do
/// with the interface drawn straight over the world.
/// </summary>
[Collection("window")]
public class KeptInterfaceTests
{
    /// <summary>
    /// Both the window's size and the size the interface is drawn at, until the screen size row
    /// swaps in a narrower one that still fits the window.
    /// </summary>
    private static readonly Vec2 Screen = new(640f, 360f);

    private readonly ITestOutputHelper _out;

    public KeptInterfaceTests(ITestOutputHelper output) => _out = output;

    /// <summary>The widgets of a small screen: one of each kind, texts drawn from pictures and from the atlas, two canvases overlapping.</summary>
    private sealed class Widgets : TestGame
    {
        /// <summary>
        /// Each widget starts with values that the rows of Changes then alter, so a new row must
        /// pick a value different from the one set here or Row reports that it tests nothing.
        /// </summary>
        public Widgets()
        {
            Scene scene = Scene;
            Back = scene.CreateObject("back");
            Canvas = Back.AddComponent<Canvas>();
            Label = scene.CreateObject("label", Back).AddComponent<Text>(t =>
            {
                // The first row swaps only the last letter, giving "Coins collectes", so a
                // renderer that noticed just the length of a string would be caught.
                t.Value = "Coins collected";
                t.FontSize = 30f;
                t.Size = new Vec2(500f, 40f);
                t.Offset = new Vec2(0f, -250f);
            });
            Score = scene.CreateObject("score", Back).AddComponent<Text>(t =>
            {
                t.Value = "1234";
                t.FontSize = 40f;
                t.Size = new Vec2(300f, 50f);
                t.Offset = new Vec2(0f, -190f);
                t.Color = new EColor(1f, 0.85f, 0.2f);
            });
            Picture = scene.CreateObject("image", Back).AddComponent<EImage>(i =>
            {
                i.Shape = ImageShape.Rounded;
                i.Color = new EColor(0.2f, 0.6f, 0.3f);
                i.Size = new Vec2(200f, 80f);
                i.Offset = new Vec2(-400f, 0f);
            });
            Button = scene.CreateObject("button", Back).AddComponent<Button>(b =>
            {
                b.Label = "PLAY";
                b.Size = new Vec2(260f, 80f);
                b.Offset = new Vec2(0f, -60f);
            });
            Slider = scene.CreateObject("slider", Back).AddComponent<Slider>(s =>
            {
                s.Value = 0.3f;
                s.Size = new Vec2(400f, 40f);
                s.Offset = new Vec2(0f, 60f);
            });
            Toggle = scene.CreateObject("toggle", Back).AddComponent<Toggle>(t =>
            {
                t.Label = "Music";
                t.Size = new Vec2(300f, 50f);
                t.Offset = new Vec2(0f, 150f);
            });
            Front = scene.CreateObject("front");
            FrontCanvas = Front.AddComponent<Canvas>();
            // Starts in front of the other canvas, whose SortOrder is left as created; the row for
            // the canvases' order sets -1 to put it behind. The cover is placed over part of the
            // picture, so the swap changes pixels.
            FrontCanvas.SortOrder = 1;
            scene.CreateObject("cover", Front).AddComponent<EImage>(i =>
            {
                i.Color = new EColor(0.8f, 0.2f, 0.2f, 0.8f);
                i.Size = new Vec2(300f, 60f);
                i.Offset = new Vec2(-350f, 20f);
            });
        }

        /// <summary>
        /// Lets Row draw this screen, and lets rows reach settings that belong to the whole
        /// interface, such as the focus and the text scale.
        /// </summary>
        public Runtime Rt => Runtime;
        public SceneObject Back { get; }
        public Canvas Canvas { get; }
        public SceneObject Front { get; }
        public Canvas FrontCanvas { get; }
        public Text Label { get; }
        public Text Score { get; }
        public EImage Picture { get; }
        public Button Button { get; }
        public Slider Slider { get; }
        public Toggle Toggle { get; }
    }

    /// <summary>Each row changes one thing the interface draws; the screen size is the one row that changes the frame instead.</summary>
    private static readonly (string Name, Func<Widgets, Vec2?> Change)[] Changes =
    {
        ("text's string, same length", w => { w.Label.Value = "Coins collectes"; return null; }),
        ("number's digit", w => { w.Score.Value = "1235"; return null; }),
        ("text's colour (in its picture only)", w => { w.Label.Color = new EColor(0.4f, 0.9f, 1f); return null; }),
        ("text's alpha", w => { w.Label.Color = w.Label.Color with { A = 0.5f }; return null; }),
        ("number's colour", w => { w.Score.Color = new EColor(0.3f, 1f, 0.4f); return null; }),
        ("text's font size", w => { w.Label.FontSize = 26f; return null; }),
        ("text's rim", w => { w.Label.Outline = false; return null; }),
        ("text's alignment", w => { w.Label.Align = TextAlign.Left; return null; }),
        ("text's place by a pixel", w => { w.Label.Offset += new Vec2(2f, 0f); return null; }),
        ("image's colour", w => { w.Picture.Color = new EColor(0.2f, 0.6f, 0.4f); return null; }),
        ("image's alpha", w => { w.Picture.Color = w.Picture.Color with { A = 0.6f }; return null; }),
        ("image's fill", w => { w.Picture.Fill = 0.7f; return null; }),
        ("image's shape", w => { w.Picture.Shape = ImageShape.Circle; return null; }),
        ("image's size", w => { w.Picture.Size = new Vec2(210f, 80f); return null; }),
        ("button's focus", w => { w.Rt.Ui.SetFocus(w.Button); return null; }),
        ("button's label", w => { w.Button.Label = "PLAT"; return null; }),
        ("button's colour", w => { w.Button.Normal = new EColor(0.5f, 0.2f, 0.7f); return null; }),
        ("button disabled", w => { w.Button.Interactable = false; return null; }),
        ("slider's value", w => { w.Slider.Value = 0.35f; return null; }),
        ("slider's focus", w => { w.Rt.Ui.SetFocus(w.Slider); return null; }),
        ("toggle on", w => { w.Toggle.IsOn = true; return null; }),
        ("toggle's label", w => { w.Toggle.Label = "Sound"; return null; }),
        ("widget hidden", w => { w.Picture.Owner.SetActive(false); return null; }),
        ("canvas hidden", w => { w.Front.SetActive(false); return null; }),
        ("canvases' order", w => { w.FrontCanvas.SortOrder = -1; return null; }),
        ("player's text size", w => { w.Rt.Ui.TextScale = 1.3f; return null; }),
        ("screen size", _ => new Vec2(600f, 360f)),
    };

    [WindowFact]
    public void TheKeptInterfaceIsReusedWhileNothingChangesAndDrawnAgainWhenAnyDrawnPropertyChanges()
    {
        // Failures are gathered instead of asserted at once, so one run names every row that
        // broke.
        var failures = new List<string>();
        WindowTests.OnWindowThread(() => InWindow(font =>
        {
            foreach ((string name, Func<Widgets, Vec2?> change) in Changes)
            {
                // Row builds its own widgets and renderer, so no change carries over into the next
                // row; only the font and the window are shared.
                string? failure = Row(font, change);
                if (failure != null)
                {
                    failures.Add($"{name}: {failure}");
                }
            }
        }));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// The one text on the screen, alone on its texture page: a new colour is drawn into its picture where the old one
    /// was, so the interface's vertices are the same bytes and only the page's texels changed.
    /// </summary>
    [WindowFact]
    public void ATextSPictureWrittenAgainWhereItWasDrawsTheInterfaceAgain()
    {
        string? failure = null;
        // With lone set, Row hides the other widgets and the front canvas, leaving the label. Its
        // colour is the one thing changed, so a check that compared vertices alone would wrongly
        // reuse the old picture.
        WindowTests.OnWindowThread(() => InWindow(font => failure = Row(font, w => { w.Label.Color = new EColor(0.4f, 0.9f, 1f); return null; }, lone: true)));
        Assert.True(failure == null, failure);
    }

    /// <summary>Null when the row holds: the picture is reused before, drawn again at the change, looks as drawn straight, and is reused after.</summary>
    private static string? Row(UiFont font, Func<Widgets, Vec2?> change, bool lone = false)
    {
        // A new renderer starts with no kept picture from an earlier row; the font outlives it, as
        // InWindow owns that.
        using var ui = new UiRenderer(font);
        var w = new Widgets();
        if (lone)
        {
            // Deactivating the owners takes the widgets off the screen, while the label and its
            // canvas stay active.
            foreach (UiElement e in new UiElement[] { w.Score, w.Picture, w.Button, w.Slider, w.Toggle })
            {
                e.Owner.SetActive(false);
            }

            w.Front.SetActive(false);
        }
        // A row that returns null keeps this size; the screen size row returns 600 by 360, which
        // then holds for the remaining frames.
        Vec2 screen = Screen;
        // The first frames make the texts' pictures and atlases (drawn straight until then): a few frames to settle.
        for (int i = 0; i < 6; i++)
        {
            WindowTests.UiPixels(w.Rt, ui, screen);
        }

        (int redraws, int reuses) = (ui.InterfaceRedraws, ui.InterfaceReuses);
        byte[] before = WindowTests.UiPixels(w.Rt, ui, screen);
        // Reuse must show in three ways at once: the picture was used, it was not drawn again, and
        // the reuse count rose by exactly one.
        if (!ui.InterfaceKept || ui.InterfaceRedraws != redraws || ui.InterfaceReuses != reuses + 1)
        {
            return $"not reused while nothing changed (kept {ui.InterfaceKept}, redraws {redraws} to {ui.InterfaceRedraws}, reuses {reuses} to {ui.InterfaceReuses})";
        }

        // The frame of the change is drawn straight; the next, the same again, draws it into the picture; the next reuses it.
        screen = change(w) ?? screen;
        (redraws, int changes) = (ui.InterfaceRedraws, ui.InterfaceChanges);
        byte[] changed = WindowTests.UiPixels(w.Rt, ui, screen);
        // The change must be noticed in this very frame, counted once, and the old picture must
        // not be shown.
        if (ui.InterfaceKept || ui.InterfaceChanges != changes + 1)
        {
            return "the kept picture drawn in the frame of the change";
        }

        // Guards against an empty row: if the change altered no byte of the picture, the later
        // checks would pass without proving anything. Exact equality is used, so even a difference
        // within the rounding limit counts as a change.
        if (changed.AsSpan().SequenceEqual(before))
        {
            return "the change draws nothing different: the row tests nothing";
        }

        byte[] drawn = WindowTests.UiPixels(w.Rt, ui, screen);
        // The redraw count was read before the frame of the change, so a rise of one over both
        // frames also shows that the straight frame was not counted as a redraw.
        if (!ui.InterfaceKept || ui.InterfaceRedraws != redraws + 1)
        {
            return "not drawn again into the picture the frame after the change";
        }

        // The game state is the same in both frames, so a difference beyond rounding comes from
        // the way of drawing.
        if (Differences(drawn, changed, out string drawnReport))
        {
            return "drawn into the picture, looks unlike the interface drawn straight: " + drawnReport;
        }

        reuses = ui.InterfaceReuses;
        byte[] again = WindowTests.UiPixels(w.Rt, ui, screen);
        // Here the bytes must match exactly, since both frames show the same kept picture and
        // there is no second rounding to allow for.
        if (ui.InterfaceReuses != reuses + 1 || !again.AsSpan().SequenceEqual(drawn))
        {
            return "not reused as it was two frames after the change";
        }

        // Switching keeping off forces a straight drawing of the final state, to hold against the
        // reused frame.
        ui.KeepInterface = false;
        byte[] straight = WindowTests.UiPixels(w.Rt, ui, screen);
        return Differences(again, straight, out string report) ? "looks unlike the interface drawn straight: " + report : null;
    }

    [WindowFact]
    public void TheGameSScreensLookTheSameWithTheInterfaceKeptAndDrawnStraightAtEveryKindOfLevel()
    {
        string report = "";
        HostDriver.OnWindowThread(new LaunchOptions { Width = 1280, Height = 720, Seed = 3 }, driver => report = GameScreens(driver));
        _out.WriteLine(report);
    }

    /// <summary>
    /// Walks from the main menu through store, settings, a run and pause to the death screen. The
    /// focus assertions come before the taps that depend on them, so a changed menu layout fails
    /// there instead of comparing the wrong screen.
    /// </summary>
    private static string GameScreens(HostDriver driver)
    {
        DesktopHost host = driver.Host;
        Runtime rt = driver.Runtime;
        UiRenderer ui = driver.Interface;
        // Names a folder for PNG copies of each shot; when the variable is unset, no file is
        // written.
        string? keep = Environment.GetEnvironmentVariable("FARLANE_KEPT_SHOTS");

        // The same state of the game drawn three times: straight, kept (drawn into the picture), kept (reused).
        var lines = new List<string>();
        // No frame of the game is run between the four shots of a level, so they show one state
        // and can be compared. A driver.Frames call among them would let animation or score
        // differ.
        void Compare(string screen)
        {
            foreach (int level in new[] { 6, 4, 1 })
            {
                rt.App.SetQualityLevel(level);
                // Lets the game run on at the new level before its state is held for the shots.
                driver.Frames(10);
                ui.KeepInterface = false;
                byte[] straight = Shot(host, rt, keep, $"{screen}-q{level}-straight");
                // The first shot after switching on has no earlier kept frame to match, so it is
                // drawn straight; the second fills the picture and the third reuses it.
                ui.KeepInterface = true;
                Shot(host, rt, keep, $"{screen}-q{level}-first");
                Assert.False(ui.InterfaceKept, $"{screen} at level {level}: the first frame kept must be drawn straight");
                int redraws = ui.InterfaceRedraws;
                byte[] drawn = Shot(host, rt, keep, $"{screen}-q{level}-kept");
                Assert.True(ui.InterfaceKept && ui.InterfaceRedraws == redraws + 1, $"{screen} at level {level}: the interface must be drawn into its picture");
                int reuses = ui.InterfaceReuses;
                byte[] reused = Shot(host, rt, keep, $"{screen}-q{level}-reused");
                Assert.True(ui.InterfaceReuses == reuses + 1, $"{screen} at level {level}: the same frame again must reuse the picture");
                bool unlike = Differences(drawn, straight, out string a);
                bool unlikeReused = Differences(reused, straight, out string b);
                lines.Add($"{screen} level {level}: drawn {a}; reused {b}");
                // Both shots are held against the straight one, not against each other, so an
                // error shared by the drawn and the reused picture still shows.
                Assert.False(unlike || unlikeReused, $"{screen} at level {level} looks unlike the interface drawn straight: drawn {a}; reused {b}");
            }
        }

        driver.ReachMainMenu();
        driver.Frames(90);
        Assert.True(GUIManagerUGUI._Instance(rt)!.MainMenuGUI!.ActiveInHierarchy);
        Compare("menu");

        driver.Tap(r => r.PadDown = true);
        Assert.Equal("StoreButton", rt.Ui.Focused?.Owner.Name);
        driver.Tap(r => r.PadA = true);
        driver.Frames(90);
        Assert.True(rt.Scene.Find("StoreCard")!.ActiveInHierarchy);
        Compare("store");
        driver.Tap(r => r.PadB = true);
        driver.Frames(30);
        Assert.Equal("StoreButton", rt.Ui.Focused?.Owner.Name);
        // Closing the store put the focus back on its button, so a single step down reaches the
        // settings; from there two steps up return to Play.
        driver.Tap(r => r.PadDown = true);
        Assert.Equal("SettingsButton", rt.Ui.Focused?.Owner.Name);
        driver.Tap(r => r.PadA = true);
        driver.Frames(90);
        Assert.True(rt.Scene.Find("SettingsCard")!.ActiveInHierarchy);
        Compare("settings");
        driver.Tap(r => r.PadB = true);
        driver.Frames(30);
        driver.Tap(r => r.PadUp = true);
        driver.Tap(r => r.PadUp = true);
        Assert.Equal("Play", rt.Ui.Focused?.Owner.Name);

        driver.Tap(r => r.PadA = true);
        // The delay is in seconds and Step is the seconds of one frame, so the division gives
        // frames. The cast drops any fraction, which the 90 extra frames more than cover.
        driver.Frames((int)(GUIManagerUGUI.StartGameDelay / HostDriver.Step) + 90);
        Assert.Equal(GameState.Playing, GameMenus.Of(rt)!.Runner!.CurrentGameState);
        Compare("run");

        driver.Tap(r => r.PadStart = true);
        driver.Frames(60);
        Assert.Equal(GameState.Pause, GameMenus.Of(rt)!.Runner!.CurrentGameState);
        Compare("pause");
        // The run has to go on from the pause, or the wait below would never see the runner die.
        driver.Tap(r => r.PadA = true);

        // Left alone, the runner meets an obstacle.
        driver.Until(() => GameMenus.Of(rt)!.Runner!.CurrentGameState == GameState.Dead, 20_000 * HostDriver.Step, "the runner left alone meeting an obstacle");
        Assert.Equal(GameState.Dead, GameMenus.Of(rt)!.Runner!.CurrentGameState);
        // Waits out the delay before the death screen with half a second to spare, then 60 frames
        // more for it to settle.
        driver.Frames((int)((GUIManagerUGUI.DeathScreenDelay + 0.5f) / HostDriver.Step) + 60);
        Assert.True(GUIManagerUGUI._Instance(rt)!.DeathGUI!.ActiveInHierarchy);
        Compare("death");
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Draws the current state through the host, world and interface together, without stepping the
    /// game. The pixels are taken as the frame ends, so each call must pair with its own
    /// BeginDrawing.
    /// </summary>
    private static byte[] Shot(DesktopHost host, Runtime rt, string? keep, string name)
    {
        Raylib.BeginDrawing();
        host.DrawFrame(rt);
        return WindowTests.EndFrameWithPixels(keep == null ? null : Path.Combine(keep, name + ".png"));
    }

    /// <summary>
    /// Whether two pictures differ by more than the rounding of drawing the interface into a picture first: each
    /// channel within 3 of 255, and at most 1 pixel in 2000 beyond it (within 32), where multisampled edges of the
    /// interface and of the world share a pixel.
    /// </summary>
    private static bool Differences(byte[] a, byte[] b, out string report)
    {
        // Pictures of different sizes count as different at once; the loop below indexes both
        // arrays by the length of the first and relies on this.
        if (a.Length != b.Length)
        {
            report = $"sizes {a.Length} and {b.Length}";
            return true;
        }

        int pixels = a.Length / 4, beyond = 0, most = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            // A pixel's difference is that of its worst colour channel, not the sum; the fourth
            // byte, alpha, is left out.
            int d = 0;
            for (int c = 0; c < 3; c++)
            {
                d = Math.Max(d, Math.Abs(a[i + c] - b[i + c]));
            }

            most = Math.Max(most, d);
            // A difference of 3 is still within rounding; 4 is the first that counts.
            beyond += d > 3 ? 1 : 0;
        }

        report = $"{beyond} of {pixels} pixels beyond 3, most {most}";
        // The division is whole: a 640 by 360 picture has 230400 pixels and may have 115 beyond
        // the limit, a 1280 by 720 one 460. A single pixel off by 33 fails however few there are.
        return beyond > pixels / 2000 || most > 32;
    }

    /// <summary>
    /// Opens a bare window without the game's host. The font is loaded after the window, as its
    /// textures need the graphics context, and is disposed on leaving the try block, before the
    /// window closes.
    /// </summary>
    private static void InWindow(Action<UiFont> checks)
    {
        // Set before the window opens, so that raylib's start-up messages are held back too.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow((int)Screen.X, (int)Screen.Y, "Farlane test");
        try
        {
            using UiFont font = UiFont.Load();
            checks(font);
        }
        finally
        {
            // Runs even when a check throws, so the window does not stay open for the next test in
            // this process.
            Raylib.CloseWindow();
        }
    }
}
