using Farlane.Content;
using Farlane.Content.Scenes;
using Farlane.Desktop.Rendering;
using Farlane.Engine;
using Raylib_cs;

namespace Farlane.Desktop.Tests;

/// <summary>
/// The game's road drawn the renderer's fast ways (repeated meshes instanced; the sky only where the world leaves
/// it showing, opaque meshes without blending) and the plain ways, in a window of this process: the same picture.
/// </summary>
[Collection("window")]
public class InstancingTests
{
    private const int Width = 640;
    private const int Height = 360;

    /// <summary>Longest the multisampled child may take: a few times what it takes on a loaded machine.</summary>
    private const int ChildLimit = 5 * 60_000;

    [WindowFact]
    public void TheGameSceneDrawnInstancedLooksTheSameAsDrawnCopyByCopy()
    {
        WindowTests.OnWindowThread(() => WithGameScene((rt, renderer) =>
        {
            foreach (int level in new[] { 0, 6 })
            {
                rt.App.SetQualityLevel(level);
                renderer.Instancing = false;
                byte[] single = Pixels(rt, renderer, "single");
                Assert.Equal(0, renderer.InstancedCalls);
                int drawn = renderer.Drawn;
                renderer.Instancing = true;
                byte[] instanced = Pixels(rt, renderer, "instanced");
                Assert.True(renderer.InstancedCalls > 0, "the road's repeated meshes must be drawn instanced");
                Assert.True(renderer.InstancedCalls * 2 <= renderer.Drawn);
                Assert.Equal(drawn, renderer.Drawn);
                AssertSamePicture(single, instanced, level);
            }
        }));
    }

    [WindowFact]
    public void TheSkyDrawnBehindTheWorldLooksTheSameAsPaintedFirst()
    {
        WindowTests.OnWindowThread(() => WithGameScene((rt, renderer) =>
        {
            // A scaled level (into the render target) and a full one (straight to the screen).
            foreach (int level in new[] { 1, 6 })
            {
                (byte[] plain, byte[] saving) = BothWays(rt, renderer, level, "");
                int sky = 0;
                Raylib_cs.Color top = WorldRenderer.ToRaylib(rt.Scene.Render.Sky);
                for (int p = 0; p < plain.Length; p += 4)
                {
                    if (Math.Abs(plain[p] - top.R) + Math.Abs(plain[p + 1] - top.G) + Math.Abs(plain[p + 2] - top.B) <= 6)
                    {
                        sky++;
                    }
                }

                Assert.True(sky > plain.Length / 4 / 100, $"quality {level}: the picture must show the deep sky ({sky} pixels)");
                AssertSamePicture(plain, saving, level);
            }
        }));
    }

    /// <summary>
    /// The same in a multisampled window, as the game's: the sky band and the scaled levels' picture, drawn with
    /// multisampling switched off, must colour the samples as the plain way does. raylib keeps the window's flags for the rest of
    /// a process, so this window is opened in a child process of its own (<see cref="ChildProgram"/>).
    /// </summary>
    [WindowFact]
    public void TheSkyDrawnBehindTheWorldInAMultisampledWindowLooksTheSameAsPaintedFirst()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Farlane.Desktop.Tests.dll"));
        psi.ArgumentList.Add(ChildProgram.MultisampledSky);
        psi.Environment["DISPLAY"] = Xvfb.DisplayName ?? throw new InvalidOperationException("Xvfb did not start");
        using var child = System.Diagnostics.Process.Start(psi)!;
        // Read while it runs, so a child that never ends is caught by the wait instead of hanging the read.
        Task<string> outputRead = child.StandardOutput.ReadToEndAsync();
        Task<string> errorsRead = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(ChildLimit))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail($"the child did not finish within {ChildLimit / 60_000} minutes");
        }

        string output = outputRead.Result;
        string errors = errorsRead.Result;
        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {output} {errors}");
        Assert.Contains("multisampled: the same picture", output);
    }

    /// <summary>The child's part: opens a multisampled window and compares the two ways at a full-resolution level.</summary>
    internal static int CompareSkyMultisampled()
    {
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        int code = 1;
        WithGameScene((rt, renderer) =>
        {
            Assert.True(Multisampling.Available, "the multisampling switch must be found on this machine");
            Assert.True(Multisampling.Samples() >= 2, $"the window must be multisampled ({Multisampling.Samples()} samples)");
            // A scaled level (its picture put on the window in one quad) and a full one (straight to the window).
            foreach (int level in new[] { 1, 6 })
            {
                (byte[] plain, byte[] saving) = BothWays(rt, renderer, level, "multisampled-");
                AssertSamePicture(plain, saving, level);
                // And multisampling is on again for what is drawn next.
                renderer.SaveFill = false;
                AssertSamePicture(plain, Pixels(rt, renderer, "multisampled-plain-again"), level);
            }

            Console.WriteLine("multisampled: the same picture");
            code = 0;
        });
        return code;
    }

    /// <summary>The world at quality <paramref name="level"/> drawn the plain way, then saving fill.</summary>
    private static (byte[] Plain, byte[] Saving) BothWays(Runtime rt, WorldRenderer renderer, int level, string shots)
    {
        rt.App.SetQualityLevel(level);
        renderer.SaveFill = false;
        byte[] plain = Pixels(rt, renderer, shots + "plain");
        renderer.SaveFill = true;
        return (plain, Pixels(rt, renderer, shots + "fill-saving"));
    }

    /// <summary>The game scene 300 frames into an autopilot run, and a renderer in a window of this size.</summary>
    private static void WithGameScene(Action<Runtime, WorldRenderer> checks)
    {
        TestWindow.Open(Width, Height);
        try
        {
            using WorldShader shader = WorldShader.Load();
            using var renderer = new WorldRenderer(shader);
            var rt = new Runtime(new RuntimeOptions { Seed = 3 });
            GameContent.Register(rt);
            rt.Input.Source = GameContent.Autoplay(rt, null, 3);
            rt.LoadNow(GameScene.Name);
            rt.Frame(1f / 60f);
            Assert.True(GameContent.StartRun(rt));
            for (int i = 0; i < 300; i++)
            {
                rt.Frame(1f / 60f);
            }

            checks(rt, renderer);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>A handful of edge pixels may round the other way; otherwise the pictures must match.</summary>
    private static void AssertSamePicture(byte[] expected, byte[] actual, int level)
    {
        int differ = 0;
        for (int p = 0; p < expected.Length; p += 4)
        {
            if (Math.Abs(expected[p] - actual[p]) + Math.Abs(expected[p + 1] - actual[p + 1]) + Math.Abs(expected[p + 2] - actual[p + 2]) > 6)
            {
                differ++;
            }
        }

        Assert.True(differ <= expected.Length / 4 / 1000, $"quality {level}: {differ} pixels differ");
    }

    /// <summary>The world alone, drawn once; kept as a PNG too when FARLANE_TEST_SHOTS names a folder.</summary>
    private static byte[] Pixels(Runtime rt, WorldRenderer renderer, string how)
    {
        Raylib.BeginDrawing();
        renderer.Draw(rt, Width, Height);
        string? keep = Environment.GetEnvironmentVariable("FARLANE_TEST_SHOTS");
        return WindowTests.EndFrameWithPixels(keep == null ? null : Path.Combine(keep, $"q{rt.App.QualityLevel}-{how}.png"));
    }
}
