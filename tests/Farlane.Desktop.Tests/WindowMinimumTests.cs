/*
 * Shrinks a running game window below its minimum and keeps running host frames until the size
 * reads as the minimum again.
 */
using Farlane.Desktop.Window;
using Farlane.Headless;
using Raylib_cs;

namespace Farlane.Desktop.Tests;

/// <summary>The window's minimum size holds without a window manager keeping to it (the test's display has none).</summary>
[Collection("window")]
public class WindowMinimumTests
{
    [WindowFact]
    public void AWindowMadeSmallerThanItsMinimumIsPutBack()
    {
        HostDriver.OnWindowThread(new LaunchOptions { Width = 1280, Height = 720, Seed = 3 }, driver =>
        {
            driver.Host.RunFrame();
            Raylib.SetWindowSize(700, 400);
            bool back = false;
            // The correction may take several frames, so the loop stops at the first match and
            // gives up after 600.
            for (int i = 0; i < 600 && !back; i++)
            {
                driver.Host.RunFrame();
                back = Raylib.GetScreenWidth() == WindowSize.MinWidth && Raylib.GetScreenHeight() == WindowSize.MinHeight;
            }

            Assert.True(back, $"the window stayed {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        });
    }
}
