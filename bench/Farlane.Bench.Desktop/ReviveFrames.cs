using System.Globalization;
using Farlane.Game.Menus;
using Farlane.Desktop;
using Farlane.Desktop.Host;
using Farlane.Desktop.Input;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.Runner;
using Farlane.Game.Saves;
using Farlane.Game.Store;
using Raylib_cs;

namespace Farlane.Bench.Desktop;

/// <summary>
/// Pictures of the real window frame by frame around a revival: the runner runs into whatever stands in its lane, the
/// death screen comes up, Revive is pressed (by Enter or by a click, through the window's own input), and the frame
/// two frames before the press ("...-before-N.png"), the frame of the press ("...-00.png") and each of the next frames are
/// saved as PNGs ("revive-&lt;size&gt;-&lt;palette&gt;-&lt;how&gt;-NN.png").
/// Each frame is drawn as the window draws it (the game's frame, the kept interface, the world, the interface over it).
/// </summary>
internal static class ReviveFrames
{
    public const string Mode = "revive-frames";
    private const float Step = 1f / 60f;

    public static int Run(string folder, int frames, IReadOnlyList<(int W, int H)> sizes)
    {
        Directory.CreateDirectory(folder);
        foreach ((int w, int h) in sizes)
        {
            foreach (bool safe in new[] { false, true })
            {
                foreach (bool click in new[] { false, true })
                {
                    // The first start's level (drawn multisampled at the window's size) and the lowest (drawn scaled).
                    foreach (float graphics in new[] { -1f, 0f })
                    {
                        string name = string.Create(CultureInfo.InvariantCulture,
                            $"revive-{w}x{h}-{(safe ? "safe" : "usual")}-{(click ? "click" : "key")}{(graphics < 0f ? "" : "-low")}");
                        string? problem = One(folder, name, w, h, safe, click, graphics, frames);
                        Console.WriteLine(problem == null ? $"{name}: {frames} frames saved" : $"{name}: {problem}");
                    }
                }
            }
        }

        return 0;
    }

    private static string? One(string folder, string name, int w, int h, bool safe, bool click, float graphics, int frames)
    {
        string prefs = Directory.CreateTempSubdirectory("farlane-revive").FullName;
        var store = new PreferenceStore(prefs, null);
        store.SetInt(PrefKeys.SafePalette.Key, safe ? 1 : 0);
        if (graphics >= 0f)
        {
            store.SetFloat(PrefKeys.FirstTime.Key, 1f);
            store.SetFloat(PrefKeys.Graphics.Key, graphics);
        }

        store.SetInt(PrefKeys.IsBought(StoreManager.RevivalId).Key, 0);
        store.SetInt(PrefKeys.UnitsBought(StoreManager.RevivalId).Key, 3);
        store.Save();

        var options = new LaunchOptions { Width = w, Height = h, PrefsFolder = prefs, Seed = 5 };
        using var host = new DesktopHost(options, TextWriter.Null, Console.Error);
        host.Open();
        Runtime rt = host.Session!.Runtime;
        var input = (RaylibInput)(rt.Input.Source ?? throw new InvalidOperationException("no input"));
        Key press = Key.None;
        Vec2? clickAt = null;
        input.Override = raw =>
        {
            if (press != Key.None)
            {
                raw.Key(press, true, true, false);
                press = Key.None;
            }

            if (clickAt is Vec2 at)
            {
                raw.Mouse = at;
                raw.MouseTapped();
                clickAt = null;
            }
        };

        bool Until(Func<bool> done, int limit)
        {
            for (int i = 0; i < limit && !done(); i++)
            {
                host.RunFrame();
            }

            return done();
        }

        if (!Until(() => rt.Scene.Name == "Game" && GameMenus.Of(rt) is { } m && m.Play != null && rt.Ui.Focused == m.Play && rt.Ui.IsArmed(m.Play), 3000))
        {
            return "the main menu never came";
        }

        press = Key.Enter;
        PlayerControls runner = rt.Scene.FindWithTag(Tags.Player)!.GetComponent<PlayerControls>()!;
        GUIManagerUGUI flow = GUIManagerUGUI._Instance(rt)!;
        if (!Until(() => runner.CurrentGameState == PlayerControls.GameState.Playing, 600))
        {
            return "the run never started";
        }

        // Nobody steers: the runner meets what stands in its lane, or is stopped after 20 s as a fatal hit would.
        if (!Until(() => runner.CurrentGameState == PlayerControls.GameState.Dead, 20 * 60))
        {
            flow.FncCheckDie();
        }

        Button revive = GameMenus.Of(rt)!.Revive!;
        if (!Until(() => flow.DeathGUI!.ActiveInHierarchy && revive.IsActiveAndEnabled && rt.Ui.IsArmed(revive), 600))
        {
            return "the death screen never offered Revive";
        }

        // Two frames of the death screen, then the press, then the frames after it.
        for (int i = 0; i < 2; i++)
        {
            Frame(host, rt, Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{name}-before-{i}.png")));
        }

        if (click)
        {
            clickAt = revive.ScreenRect(rt.Ui.ScreenSize).Center;
        }
        else
        {
            rt.Ui.SetFocus(revive);
            press = Key.Enter;
        }

        for (int i = 0; i <= frames; i++)
        {
            Frame(host, rt, Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{name}-{i:D2}.png")));
        }

        return runner.CurrentGameState == PlayerControls.GameState.Playing ? null : $"the runner is {runner.CurrentGameState} after the press";
    }

    /// <summary>One frame as <see cref="DesktopHost.RunFrame"/> draws it, with the picture taken before it is shown.</summary>
    private static void Frame(DesktopHost host, Runtime rt, string png)
    {
        KeyTaps.Read();
        var size = new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        rt.Ui.ScreenSize = size;
        host.Watch!.Frame(Step, Farlane.Desktop.Replays.WatchKeys.None);
        host.Interface!.Prepare(rt, size);
        Raylib.BeginDrawing();
        host.DrawFrame(rt);
        host.SaveScreenshot(png);
        host.EndFrame();
    }
}
