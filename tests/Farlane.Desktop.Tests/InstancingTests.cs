using Farlane.Content;
using Farlane.Content.Scenes;
using Farlane.Desktop.Rendering;
using Farlane.Engine;
using Raylib_cs;

namespace Farlane.Desktop.Tests;

/// <summary>The game's road drawn with repeated meshes instanced and copy by copy, in a window of this process.</summary>
[Collection("window")]
public class InstancingTests
{
    private const int Width = 640;
    private const int Height = 360;

    [WindowFact]
    public void The_game_scene_drawn_instanced_looks_the_same_as_drawn_copy_by_copy()
    {
        WindowTests.OnWindowThread(Checks);
    }

    private static void Checks()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "Farlane test");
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

            foreach (int level in new[] { 0, 6 })
            {
                rt.App.SetQualityLevel(level);
                renderer.Instancing = false;
                byte[] single = Pixels(rt, renderer);
                Assert.Equal(0, renderer.InstancedCalls);
                int drawn = renderer.Drawn;
                renderer.Instancing = true;
                byte[] instanced = Pixels(rt, renderer);
                Assert.True(renderer.InstancedCalls > 0, "the road's repeated meshes must be drawn instanced");
                Assert.True(renderer.InstancedCalls * 2 <= renderer.Drawn);
                Assert.Equal(drawn, renderer.Drawn);
                int differ = 0;
                for (int p = 0; p < single.Length; p += 4)
                {
                    if (Math.Abs(single[p] - instanced[p]) + Math.Abs(single[p + 1] - instanced[p + 1]) + Math.Abs(single[p + 2] - instanced[p + 2]) > 6)
                    {
                        differ++;
                    }
                }

                // A handful of edge pixels may round the other way; the picture is the same.
                Assert.True(differ <= single.Length / 4 / 1000, $"quality {level}: {differ} pixels differ");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The world alone, drawn once; kept as a PNG too when FARLANE_TEST_SHOTS names a folder.</summary>
    private static byte[] Pixels(Runtime rt, WorldRenderer renderer)
    {
        Raylib.BeginDrawing();
        renderer.Draw(rt, Width, Height);
        string? keep = Environment.GetEnvironmentVariable("FARLANE_TEST_SHOTS");
        return WindowTests.EndFrameWithPixels(keep == null ? null : Path.Combine(keep, $"q{rt.App.QualityLevel}-{(renderer.Instancing ? "instanced" : "single")}.png"));
    }
}
