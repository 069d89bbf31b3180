using Farlane.Content;
using Farlane.Content.Screens;
using Farlane.Desktop.Rendering;
using Farlane.Engine;
using Raylib_cs;

namespace Farlane.Desktop.Tests;

/// <summary>
/// Frames with no 3D world (the loading screen) draw each state of the 3D pass once with a mesh the camera cannot
/// see, so that the software renderer has its code for them before the game scene's first frame: all of them, in
/// the window and in the smaller 3D image of the scaled levels, the instanced one in the very first frame and the
/// others after the first few, and nothing shows.
/// </summary>
[Collection("window")]
public class DrawingRehearsalTests
{
    private const int Width = 320;
    private const int Height = 180;

    [WindowFact]
    public void FramesWithoutAWorldRehearseEveryDrawingStateAndShowNothingOfIt()
    {
        WindowTests.InWindow(Width, Height, () =>
        {
            using WorldShader shader = WorldShader.Load();
            using var renderer = new WorldRenderer(shader);
            var rt = new Runtime(new RuntimeOptions { Seed = 1 });
            GameContent.Register(rt);
            rt.LoadNow(LoadingScreen.Name);
            Assert.Null(Engine.Camera.Main(rt.Scene));
            // A scaled level (the smaller 3D image) and a full one (straight to the window).
            foreach ((int level, bool scaled) in new[] { (1, true), (6, false) })
            {
                rt.App.SetQualityLevel(level);
                byte[]? clear = null;
                int frames = 0;
                while (!renderer.Rehearsed(scaled))
                {
                    Assert.True(++frames <= WorldRenderer.RehearsalDelay + 8, $"quality {level}: the rehearsal never ended");
                    Raylib.BeginDrawing();
                    renderer.Draw(rt, Width, Height);
                    byte[] pixels = WindowTests.EndFrameWithPixels(null);
                    clear ??= pixels;
                    Assert.Equal(0, renderer.Drawn);
                    Assert.True(clear.AsSpan().SequenceEqual(pixels), $"quality {level}: frame {frames} of the rehearsal shows something");
                    if (scaled && frames <= WorldRenderer.RehearsalDelay)
                    {
                        // The first frame takes the costliest state as part of the start; the next ones have enough to do.
                        Assert.Equal(WorldRenderer.RehearsalStep.Opaque, renderer.NextRehearsal(scaled));
                    }
                }

                if (scaled)
                {
                    Assert.True(frames > WorldRenderer.RehearsalDelay, "the first frames are left alone");
                }
            }
        });
    }
}
