using Farlane.Game.Menus;
using System.Diagnostics;
using Farlane.Desktop.Input;
using Farlane.Engine;
using Farlane.Game.Flow;
using Raylib_cs;

namespace Farlane.Desktop.Tests;

/// <summary>
/// Taps shorter than a frame in the real window: xdotool sends each key and click as a press and a release
/// at once, as a touchpad sends its clicks, so both fall between two frames. Each counts, once.
/// </summary>
[Collection("window")]
public class ShortTapWindowTests
{
    private static readonly string? XdoTool = OnPath("xdotool");

    /// <summary>Game time to wait at the most for xdotool to finish, for what it sent to be seen, and for the keyboard's focus.</summary>
    private const float Patience = 10f;

    [WindowFact]
    public void KeysAndClicksPressedAndReleasedBetweenTwoFramesEachCountOnce()
    {
        Assert.True(XdoTool != null, "xdotool is not installed (.ci/run installs it)");
        HostDriver.OnWindowThread(new LaunchOptions { Width = 1280, Height = 720, Seed = 5 }, Taps);
    }

    private static void Taps(HostDriver driver)
    {
        Runtime rt = driver.Runtime;
        RaylibInput input = driver.Input;

        // xdotool's input reaches the window between frames; the frames go on while it runs, and on until what
        // it sent has been seen (a busy display can hand the events over a while after xdotool is gone). A few
        // frames more then show that nothing counted twice.
        void XdoTool(Func<bool> seen, params string[] args)
        {
            var psi = new ProcessStartInfo(ShortTapWindowTests.XdoTool!) { UseShellExecute = false };
            foreach (string a in args)
            {
                psi.ArgumentList.Add(a);
            }

            psi.Environment["DISPLAY"] = Xvfb.DisplayName;
            using Process p = Process.Start(psi)!;
            driver.Within(() => p.HasExited, Patience);
            Assert.True(p.HasExited && p.ExitCode == 0, "xdotool " + string.Join(" ", args) + " failed");
            driver.Within(seen, Patience);
            driver.Frames(3);
        }

        string ScreenPoint(Selectable s, out string y)
        {
            Vec2 window = Raylib.GetWindowPosition();
            Vec2 c = s.ScreenRect(rt.Ui.ScreenSize).Center;
            y = ((int)(window.Y + c.Y)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return ((int)(window.X + c.X)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        driver.ReachMainMenu();

        // The menu camera's fly-in, and time for the menu to take presses.
        driver.Frames(90);
        GUIManagerUGUI flow = GUIManagerUGUI._Instance(rt)!;
        Button play = GameMenus.Of(rt)!.Play!;
        Assert.True(flow.MainMenuGUI!.ActiveInHierarchy);
        Assert.Same(play, rt.Ui.Focused);

        // Where one Down goes from Play: the key held for one frame, as the devices would say.
        void HeldForAFrame(Key key)
        {
            driver.HoldKey(key);
            driver.Frames(2);
        }

        HeldForAFrame(Key.DownArrow);
        Selectable? below = rt.Ui.Focused;
        Assert.NotSame(play, below);
        HeldForAFrame(Key.UpArrow);
        Assert.Same(play, rt.Ui.Focused);

        // The pointer rests on the window, and the window has the keyboard's focus: a display with no window
        // manager gives it to the window under the pointer only until a window that took it is gone (an earlier
        // test's), and the window library's own ask on showing the window is dropped when the display is slow to
        // show it. So it is asked for here, and waited for.
        string x = ScreenPoint(play, out string y);
        XdoTool(() => true, "mousemove", x, "400");
        Raylib.SetWindowFocused();
        driver.Within(() => Raylib.IsWindowFocused(), Patience);
        Assert.True(Raylib.IsWindowFocused(), "the test window never got the keyboard's focus");
        XdoTool(() => rt.Ui.Focused != play, "key", "Down");
        Assert.True(ReferenceEquals(below, rt.Ui.Focused),
            $"a tapped Down from Play focused {rt.Ui.Focused?.Owner.Name ?? "nothing"}, not {below?.Owner.Name}");
        XdoTool(() => rt.Ui.Focused == play, "key", "Up");
        Assert.Same(play, rt.Ui.Focused);

        // A tapped Escape brings the quit panel; a click on Stay sends it away.
        XdoTool(() => flow.Quit!.ActiveInHierarchy, "key", "Escape");
        driver.Frames(40);
        Assert.True(flow.Quit!.ActiveInHierarchy);
        Button stay = flow.Quit.FindDescendant("No")!.GetComponent<Button>()!;
        x = ScreenPoint(stay, out y);
        XdoTool(() => stay.ClickCount > 0, "mousemove", x, y, "click", "1");
        Assert.True(stay.ClickCount == 1,
            $"Stay was clicked {stay.ClickCount} times; armed {rt.Ui.IsArmed(stay)}; pointer {Raylib.GetMousePosition()} for ({x}, {y}) " +
            $"at window {Raylib.GetWindowPosition()}; short clicks found {input.ClicksFoundShort}; window focused {Raylib.IsWindowFocused()}, " +
            $"cursor on it {Raylib.IsCursorOnScreen()}");
        driver.Frames(40);
        Assert.False(flow.Quit.ActiveInHierarchy);

        // A tapped Enter presses Play once.
        rt.Ui.SetFocus(play);
        driver.Frames(30);
        XdoTool(() => play.ClickCount > 0, "key", "Return");
        Assert.Equal(1, play.ClickCount);
        Assert.False(flow.MainMenuGUI.ActiveInHierarchy);
        Assert.True(input.ClicksFoundShort >= 1);
    }

    private static string? OnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string f = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(f))
            {
                return f;
            }
        }

        return null;
    }
}
