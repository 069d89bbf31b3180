using System.Diagnostics;
using System.Text.Json;
using Farlane.Desktop.Rendering;
using Farlane.Desktop.Ui;
using Farlane.Engine;
using Raylib_cs;
using EColor = Farlane.Engine.Color;

namespace Farlane.Desktop.Tests;

/// <summary>Tests that draw in a real window on a virtual display.</summary>
[Collection("window")]
public class WindowTests
{
    [WindowFact]
    public void TheGameRuns120FramesAndLeavesARealScreenshotAndACompleteReport()
    {
        string display = Xvfb.DisplayName ?? throw new InvalidOperationException("Xvfb did not start");
        string dir = Directory.CreateTempSubdirectory("farlane-window").FullName;
        string shot = Path.Combine(dir, "shot.png");
        string report = Path.Combine(dir, "report.json");
        (int code, string output) = RunGame(display, "--frames", "120", "--autoplay", "--screenshot", shot, "--report", report, "--prefs", Path.Combine(dir, "prefs"));
        Assert.True(code == 0, output);
        SmokeCheck.AssertScreenshotHasContent(shot);
        SmokeCheck.AssertReportComplete(report, 120);
    }

    [Fact]
    public void WithoutADisplayTheWindowSaysSoAndExitsWith2()
    {
        (int code, string output) = RunGame(null, "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("no display found; use --headless or run under a display server", output);
    }

    /// <summary>Window creation would crash on a display that cannot be opened; the game asks first and names it.</summary>
    [Theory]
    [InlineData(":4242")]
    [InlineData("garbage")]
    public void ADisplayThatCannotBeOpenedGivesOneLineAndExit2(string display)
    {
        (int code, string output) = RunGame(display, "--frames", "1");
        Assert.Equal(2, code);
        Assert.True(output.Contains($"'{display}'", StringComparison.Ordinal) || output.Contains("libX11", StringComparison.Ordinal), output);
        Assert.DoesNotContain('\n', output.Trim());
    }

    [WindowFact]
    public void AWindowLargerThanTheScreenOpensAtTheScreenSizeAndSaysSo()
    {
        string display = Xvfb.DisplayName ?? throw new InvalidOperationException("Xvfb did not start");
        string dir = Directory.CreateTempSubdirectory("farlane-window").FullName;
        (int code, string output) = RunGame(display, "--frames", "3", "--width", "16384", "--height", "16384", "--prefs", dir);
        Assert.True(code == 0, output);
        Assert.Contains("a 16384x16384 window is larger than the screen (1280x720); opening 1280x720", output);
        Assert.Contains("[info] window 1280x720", output);
    }

    /// <summary>A signal ends the window the way closing it does: the frame finishes, the report is written.</summary>
    [WindowFact]
    public void ASignalToTheWindowWritesTheReportAndExitsWithTheSignalsCode()
    {
        string display = Xvfb.DisplayName ?? throw new InvalidOperationException("Xvfb did not start");
        string dir = Directory.CreateTempSubdirectory("farlane-window").FullName;
        string report = Path.Combine(dir, "report.json");
        using Process p = GameProcess.Start(display, "--autoplay", "--report", report, "--prefs", Path.Combine(dir, "prefs"));
        GameProcess.WaitForSignalHandlers(p);
        GameProcess.Signal(p, 15);
        (int code, string output) = GameProcess.Finish(p);
        Assert.True(code == 143, output);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetArrayLength());
    }

    /// <summary>
    /// Draws small scenes in a window of this process: +X lands on the right of the screen, the bend
    /// moves the far world, and a shader that does not compile is an error.
    /// </summary>
    [WindowFact]
    public void TheRendererDrawsTheWorldTheRightWayRound()
    {
        OnWindowThread(DrawChecks);
    }

    /// <summary>
    /// Longest a test's window checks may take, far above what they take on a loaded machine (a minute or two),
    /// and below the run's hang limit, so a check stuck in the graphics library fails its own test by name.
    /// </summary>
    private static readonly TimeSpan WindowChecksLimit = TimeSpan.FromMinutes(8);

    /// <summary>Runs window checks in a test window of this size, opened and closed on the window checks' own thread.</summary>
    internal static void InWindow(int width, int height, Action checks) => OnWindowThread(() =>
    {
        TestWindow.Open(width, height);
        try
        {
            checks();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    });

    /// <summary>Runs window checks in this process on a display of the virtual server, on a thread of their own.</summary>
    internal static void OnWindowThread(Action checks)
    {
        string display = Xvfb.Answering(out string? why) ?? throw new InvalidOperationException($"no display for the window: {why}");
        Xvfb.UseInThisProcess(display);
        Exception? failure = null;
        // The GL context belongs to the thread that made it, so everything happens on one thread; a stuck one
        // is left behind (a background thread) and does not keep the test process alive.
        var t = new Thread(() =>
        {
            try
            {
                checks();
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true, Name = "window checks" };
        t.Start();
        if (!t.Join(WindowChecksLimit))
        {
            throw new Xunit.Sdk.XunitException($"the window checks did not finish within {WindowChecksLimit.TotalMinutes:0} minutes (stuck in the window library?)");
        }

        if (failure != null)
        {
            throw new Xunit.Sdk.XunitException(failure.ToString());
        }
    }

    private static unsafe void DrawChecks()
    {
        TestWindow.Open(640, 360);
        try
        {
            Assert.Throws<RendererException>(() => WorldShader.Load("#version 330\nvoid main() { this is not glsl }", WorldShader.FragmentSource));

            using WorldShader shader = WorldShader.Load();
            using var renderer = new WorldRenderer(shader);
            var rt = new Runtime();
            Scene scene = rt.NewEmptyScene();
            scene.Render.Fog = false;
            scene.CreateObject("camera").AddComponent<Engine.Camera>();
            SceneObject box = scene.CreateObject("box");
            box.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = MeshGen.Box(Vec3.One);
                m.Color = new EColor(1f, 0f, 0f);
                m.Unlit = true;
            });

            box.Position = new Vec3(3f, 0f, 10f);
            Assert.True(RedCentre(rt, renderer).X > 400f, "a box at +X must be drawn on the right");
            box.Position = new Vec3(-3f, 0f, 10f);
            Assert.True(RedCentre(rt, renderer).X < 240f, "a box at -X must be drawn on the left");
            box.Position = new Vec3(0f, 2f, 10f);
            Assert.True(RedCentre(rt, renderer).Y < 140f, "a box above must be drawn in the upper half");

            // Bending: a zero offset changes nothing; +X moves the far box right, -Y drops it.
            box.Position = new Vec3(0f, 0f, 40f);
            Vec2 straight = RedCentre(rt, renderer);
            rt.Shader.SetFloat("_Dist", 20f);
            rt.Shader.SetVector("_QOffset", Vec4.Zero);
            Assert.Equal(straight, RedCentre(rt, renderer));
            rt.Shader.SetVector("_QOffset", new Vec4(1.5f, 0f, 0f, 0f));
            Assert.True(RedCentre(rt, renderer).X > straight.X + 20f, "the bend moves +X right");
            rt.Shader.SetVector("_QOffset", new Vec4(0f, -1f, 0f, 0f));
            Assert.True(RedCentre(rt, renderer).Y > straight.Y + 10f, "a negative Y bend drops the far world");

            rt.Shader.SetVector("_QOffset", Vec4.Zero);
            Assert.True(renderer.Drawn == 1 && renderer.Culled == 0);
            box.Position = new Vec3(0f, 0f, -10f);
            Assert.True(float.IsNaN(RedCentre(rt, renderer, allowNone: true).X));
            Assert.Equal(1, renderer.Culled); // behind the camera

            // The mirrored projection flips the winding: a one-sided ground plane shows from above, not from below.
            MeshRenderer shape = box.GetComponent<MeshRenderer>()!;
            shape.Mesh = MeshGen.Plane(4f, 4f);
            box.Position = Vec3.Zero;
            SceneObject cam = scene.Find("camera")!;
            cam.Position = new Vec3(0f, 10f, 0f);
            cam.Rotation = Mathx.Euler(90f, 0f, 0f);
            Assert.False(float.IsNaN(RedCentre(rt, renderer, allowNone: true).X), "the top of the ground must be drawn");
            cam.Position = new Vec3(0f, -10f, 0f);
            cam.Rotation = Mathx.Euler(-90f, 0f, 0f);
            Assert.True(float.IsNaN(RedCentre(rt, renderer, allowNone: true).X), "the underside of the ground must be culled");
            cam.Position = Vec3.Zero;
            cam.Rotation = Quat.Identity;
            shape.Mesh = MeshGen.Box(Vec3.One);

            // Quality: the lowest level renders at half size.
            rt.App.SetQualityLevel(0);
            box.Position = new Vec3(0f, 0f, 10f);
            RedCentre(rt, renderer);
            Assert.Equal((320, 180), renderer.LastRenderSize);
            rt.App.SetQualityLevel(6);

            // The interface draws texts and widgets without re-encoding unchanged texts.
            using UiFont font = UiFont.Load();
            using var ui = new UiRenderer(font);
            SceneObject canvas = scene.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            Text label = scene.CreateObject("label", canvas).AddComponent<Text>(x => x.Value = "Hello");
            scene.CreateObject("button", canvas).AddComponent<Button>(b => b.Label = "Play");
            for (int i = 0; i < 3; i++)
            {
                Raylib.BeginDrawing();
                ui.Draw(rt, new Vec2(640f, 360f));
                Raylib.EndDrawing();
            }

            Assert.Equal(2, ui.WidgetsDrawn);
            Assert.Equal(2, ui.Texts.Encodings);
            label.Value = "Hello again";
            Raylib.BeginDrawing();
            ui.Draw(rt, new Vec2(640f, 360f));
            Raylib.EndDrawing();
            Assert.Equal(3, ui.Texts.Encodings);

            // Outlined strings are drawn into textures when they change, not every frame, and look the
            // same as the rim and letters drawn straight onto the screen.
            Assert.Equal(2, ui.Sprites);
            int renders = ui.SpriteRenders;
            byte[] cached = UiPixels(rt, ui);
            Assert.Equal(renders, ui.SpriteRenders);
            label.Value = "Hello, world";
            UiPixels(rt, ui);
            Assert.Equal(renders + 1, ui.SpriteRenders);
            label.Value = "Hello again";
            cached = UiPixels(rt, ui);
            ui.CacheOutlinedText = false;
            byte[] direct = UiPixels(rt, ui);
            ui.CacheOutlinedText = true;
            int dark = 0;
            for (int i = 0; i < cached.Length; i += 4)
            {
                for (int c = 0; c < 3; c++)
                {
                    Assert.True(Math.Abs(cached[i + c] - direct[i + c]) <= 8, $"pixel {i / 4}: cached {cached[i + c]}, drawn straight {direct[i + c]}");
                }

                if (direct[i] < 100 && direct[i + 1] < 80)
                {
                    dark++;
                }
            }

            Assert.True(dark > 100, $"the rim must be on screen ({dark} dark pixels)");

            // With a budget, the first frame makes no text texture and draws the texts straight; each
            // later frame makes one more until every text has its own.
            using var budgeted = new UiRenderer(font) { TexturesPerFrame = 1 };
            byte[] first = UiPixels(rt, budgeted);
            Assert.Equal(0, budgeted.SpriteRenders);
            Assert.Equal(direct, first);
            int[] made = new int[3];
            for (int i = 0; i < made.Length; i++)
            {
                UiPixels(rt, budgeted);
                made[i] = budgeted.SpriteRenders;
            }

            Assert.Equal(new[] { 1, 2, 2 }, made);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The screen's RGBA bytes after drawing only the interface over a plain background (on a 640×360 window unless said).</summary>
    internal static unsafe byte[] UiPixels(Runtime rt, UiRenderer ui, Vec2? screen = null)
    {
        Vec2 size = screen ?? new Vec2(640f, 360f);
        ui.Prepare(rt, size);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(200, 120, 60, 255));
        ui.Draw(rt, size);
        return EndFrameWithPixels(null);
    }

    /// <summary>
    /// Ends the frame being drawn and returns the screen's RGBA bytes as drawn, saving them as a PNG first
    /// when <paramref name="png"/> is given.
    /// </summary>
    internal static unsafe byte[] EndFrameWithPixels(string? png)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image img = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            if (png != null)
            {
                Raylib.ExportImage(img, png);
            }

            Raylib_cs.Color* px = Raylib.LoadImageColors(img);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(px, bytes.Length).CopyTo(bytes);
            Raylib.UnloadImageColors(px);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Draws one frame and returns the centre of the pure red pixels.</summary>
    private static unsafe Vec2 RedCentre(Runtime rt, WorldRenderer renderer, bool allowNone = false)
    {
        Raylib.BeginDrawing();
        renderer.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image img = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            Raylib_cs.Color* px = Raylib.LoadImageColors(img);
            double sx = 0, sy = 0;
            int n = 0;
            for (int y = 0; y < img.Height; y++)
            {
                for (int x = 0; x < img.Width; x++)
                {
                    Raylib_cs.Color c = px[y * img.Width + x];
                    if (c.R > 200 && c.G < 60 && c.B < 60)
                    {
                        sx += x;
                        sy += y;
                        n++;
                    }
                }
            }

            Raylib.UnloadImageColors(px);
            if (n == 0)
            {
                Assert.True(allowNone, "nothing red was drawn");
                return new Vec2(float.NaN, float.NaN);
            }

            return new Vec2((float)(sx / n), (float)(sy / n));
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private static (int Code, string Output) RunGame(string? display, params string[] args) => GameProcess.Run(display, args);
}
