using Farlane.Content;
using Farlane.Content.Screens;
using Farlane.Engine;
using Farlane.Game.Menus;
using Farlane.Game.Runner;
using Farlane.Game.Saves;
using Farlane.Game.Store;
using GameState = Farlane.Game.Runner.PlayerControls.GameState;

namespace Farlane.Bench.Quality;

/// <summary>
/// A long headless play of the whole game at 60 frames a second: the autopilot plays, random extra taps
/// change lanes, jump, slide and pause on top of it, the store sells revivals on the main menu (the soak
/// keeps the balance up), the autopilot spends them on its deaths, and now and then the player leaves a
/// run through the pause menu. After every frame the <see cref="PlayChecks"/> hold and the log has no error.
/// </summary>
public static class Soak
{
    public const float FrameTime = 1f / 60f;
    public const int FramesPerMinute = 3600;

    /// <summary>Frames between two looks at the scene's size.</summary>
    private const int SizeInterval = 60;

    /// <summary>Frames of a run after which the player leaves it through the pause menu.</summary>
    private const int LeaveRunAfter = 2 * FramesPerMinute;

    /// <summary>The balance is topped up to this whenever it falls under a tenth of it.</summary>
    private const float Balance = 100_000f;

    /// <summary>Failures kept in the report; the soak stops at the first.</summary>
    private const int MaxFailures = 1;

    public static SoakReport Run(int minutes, int seed, Action<string>? progress = null)
    {
        var r = new SoakReport { Seed = seed };
        var rt = new Runtime(new RuntimeOptions { Seed = seed, RethrowBehaviourErrors = true });
        var chaos = new ChaosInput(rt, seed + 1, ChaosRates.Soak, anyKey: false);
        rt.Input.Source = GameContent.Autoplay(rt, chaos, seed);
        GameContent.Register(rt);
        rt.SceneLoaded += _ => r.SceneLoads++;
        rt.LoadNow(0);

        int frames = minutes * FramesPerMinute;
        GameState last = GameState.Stopped;
        Scene? lastScene = null;
        int runStart = 0;
        bool leaving = false;
        bool boughtThisVisit = false;
        for (int f = 1; f <= frames && r.Failures.Count < MaxFailures; f++)
        {
            TopUp(rt.Prefs);
            try
            {
                rt.Frame(FrameTime);
            }
            catch (Exception e)
            {
                r.Failures.Add($"frame {f}: {e}");
                break;
            }

            r.Frames = f;
            if (rt.Log.ErrorCount > 0)
            {
                r.Failures.Add($"frame {f}: error in the log: {rt.Log.Entries.Last(e => e.Level == LogLevel.Error).Message}");
                break;
            }

            if (PlayChecks.Check(rt) is string broken)
            {
                r.Failures.Add($"frame {f}: {broken}");
                break;
            }

            PlayerControls? p = PlayChecks.Runner(rt);
            GameState state = p?.CurrentGameState ?? GameState.Stopped;
            bool sameScene = ReferenceEquals(lastScene, rt.Scene);
            if (state == GameState.Playing && last != GameState.Playing)
            {
                if (last == GameState.Dead && sameScene)
                {
                    r.Revivals++;
                }
                else if (last != GameState.Pause)
                {
                    r.Runs++;
                    runStart = f;
                }
                else
                {
                    r.Pauses++;
                }
            }

            if (state == GameState.Stopped && last != GameState.Stopped)
            {
                r.MenuVisits++;
                boughtThisVisit = false;
            }

            if (state == GameState.Dead && last != GameState.Dead)
            {
                r.Deaths++;
            }

            if (p != null && state == GameState.Stopped && !boughtThisVisit)
            {
                boughtThisVisit = true;
                if (Buy(rt))
                {
                    r.Purchases++;
                }
            }

            leaving = LeaveRun(rt, chaos, state, f - runStart, leaving);
            if (leaving && state == GameState.Stopped)
            {
                leaving = false;
                r.LeftThroughPause++;
            }

            last = state;
            lastScene = rt.Scene;
            if (f % SizeInterval == 0)
            {
                int size = SceneSize.Count(rt.Scene);
                if (f <= FramesPerMinute)
                {
                    r.SizeFirstMinute = Math.Max(r.SizeFirstMinute, size);
                }
                else
                {
                    r.SizeAfter = Math.Max(r.SizeAfter, size);
                }
            }

            if (f == FramesPerMinute)
            {
                r.HeapAfterFirstMinute = GC.GetTotalMemory(forceFullCollection: true);
            }

            if (progress != null && f % (10 * FramesPerMinute) == 0)
            {
                progress($"  {f / FramesPerMinute} min: {r.Runs} runs, {r.Deaths} deaths, {r.Revivals} revivals, heap {GC.GetTotalMemory(true) / 1024} KB, {rt.Log.Entries.Count} log entries");
            }
        }

        r.HeapAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        r.Warnings = rt.Log.WarningCount;
        return r;
    }

    private static void TopUp(PreferenceStore prefs)
    {
        if (PrefKeys.MoneyAvailable.Read(prefs) < Balance / 10f)
        {
            PrefKeys.MoneyAvailable.Write(prefs, Balance);
        }
    }

    /// <summary>Buys a revival in the store when one more can be held.</summary>
    private static bool Buy(Runtime rt)
    {
        StoreManager? store = rt.Scene.FindComponent<StoreManager>();
        if (store == null || store.GetItemDetailisBought(StoreManager.RevivalId))
        {
            return false;
        }

        int before = store.ExhaustibleUnitsBought(StoreManager.RevivalId);
        store.BuyItem(StoreManager.RevivalId);
        return store.ExhaustibleUnitsBought(StoreManager.RevivalId) > before;
    }

    /// <summary>After a long run: the pause button, then the pause menu's "Main menu". Whether the player is on the way out.</summary>
    private static bool LeaveRun(Runtime rt, ChaosInput chaos, GameState state, int runFrames, bool leaving)
    {
        GameMenus? menus = GameMenus.Of(rt);
        if (menus == null)
        {
            return leaving;
        }

        if (state == GameState.Playing && runFrames > LeaveRunAfter && menus.Pause is { IsActiveAndEnabled: true } pause)
        {
            chaos.Click(pause);
            return true;
        }

        if (leaving && state == GameState.Pause
            && rt.Scene.Find("PauseMenuGUI")?.FindDescendant("MainMenu")?.GetComponent<Button>() is { IsActiveAndEnabled: true } menu)
        {
            chaos.Click(menu);
        }

        return leaving;
    }
}
