using Farlane.Desktop.Host;
using Farlane.Desktop.Rendering;
using Farlane.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Farlane.Desktop.Tests;

/// <summary>
/// The window is not multisampled; the quality levels that draw the world at the window's size draw it and the
/// interface into a 4x multisampled picture of their own, resolved into the window, and the scaled levels draw with
/// no multisampling at all.
/// </summary>
[Collection("window")]
public class MultisampledPictureTests
{
    [WindowFact]
    public void OnlyTheFullSizeLevelsDrawMultisampledAndTheirPictureReachesTheWindow()
    {
        string prefs = Directory.CreateTempSubdirectory("farlane-msaa").FullName;
        var options = new LaunchOptions { Width = 640, Height = 360, PrefsFolder = prefs, Seed = 3 };
        HostDriver.OnWindowThread(options, driver =>
        {
            DesktopHost host = driver.Host;
            Runtime rt = driver.Runtime;
            Assert.True(MultisampledPicture.Available, "the framebuffer calls must be found on this machine");
            Assert.False(host.MultisampledWindow);
            Assert.Equal(0, Multisampling.Samples());
            driver.ReachMainMenu();
            Assert.Equal("Game", rt.Scene.Name);
            foreach (int level in new[] { 1, 2, 3, 4, 5, 6, 1 })
            {
                rt.App.SetQualityLevel(level);
                // Magenta left in both of the window's buffers: a picture not resolved into the window would show it.
                for (int i = 0; i < 2; i++)
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Magenta);
                    Raylib.EndDrawing();
                }

                host.RunFrame();
                bool full = QualityProfile.For(level).RenderScale >= 1f;
                Assert.True(full == (host.Picture != null), $"level {level}: multisampled picture {(host.Picture != null ? "used" : "not used")}");
                if (host.Picture is { } picture)
                {
                    Assert.Equal((640, 360), (picture.Width, picture.Height));
                    Raylib.BeginTextureMode(picture.Target);
                    int samples = Multisampling.Samples();
                    Raylib.EndTextureMode();
                    Assert.Equal(MultisampledPicture.SampleCount, samples);
                }

                // What the window shows: the frame, with nothing of the magenta under it.
                Raylib.BeginDrawing();
                host.DrawFrame(rt);
                Raylib_cs.Image shot = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                int magenta = 0;
                for (int y = 0; y < shot.Height; y += 4)
                {
                    for (int x = 0; x < shot.Width; x += 4)
                    {
                        Color c = Raylib.GetImageColor(shot, x, y);
                        magenta += c.R == 255 && c.G == 0 && c.B == 255 ? 1 : 0;
                    }
                }

                Raylib.UnloadImage(shot);
                Assert.True(magenta == 0, $"level {level}: {magenta} pixels of the window were never drawn");
                Assert.Equal(0, Multisampling.Samples());
            }

            Directory.Delete(prefs, recursive: true);
        });
    }
}
