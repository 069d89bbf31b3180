using Farlane.Content;
using Farlane.Engine;

namespace Farlane.Bench.Quality;

/// <summary>
/// Random play of the whole game, one seed per runtime: the autopilot moves between the screens and runs,
/// random taps of any key, swipes and clicks on any button shown go on top, the window loses the focus
/// now and then, and now and then a scene of the list is loaded. After every frame the
/// <see cref="PlayChecks"/> hold and the log has no error.
/// </summary>
public static class Fuzz
{
    /// <summary>Chance per frame that the window loses the focus.</summary>
    private const double FocusLoss = 1.0 / 900;

    /// <summary>Chance per frame that a scene of the list is loaded.</summary>
    private const double SceneLoad = 1.0 / 1500;

    /// <summary>
    /// The first failure of each seed that failed, seeds run in parallel; <paramref name="statesSeen"/> has
    /// bit n set when some seed's run was in state n after a frame. <paramref name="threads"/> 0 takes every processor.
    /// </summary>
    public static List<string> Run(int seeds, int frames, out int statesSeen, int threads = 0, int firstSeed = 1)
    {
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        int seen = 0;
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads > 0 ? threads : Environment.ProcessorCount };
        Parallel.For(firstSeed, firstSeed + seeds, options, seed =>
        {
            if (RunSeed(seed, frames, out int mine) is string f)
            {
                failures.Add(f);
            }

            Interlocked.Or(ref seen, mine);
        });
        statesSeen = seen;
        return failures.OrderBy(f => f, StringComparer.Ordinal).ToList();
    }

    /// <summary>The first failure of one seed, or null; <paramref name="statesSeen"/> as for <see cref="Run"/>.</summary>
    public static string? RunSeed(int seed, int frames, out int statesSeen)
    {
        statesSeen = 0;
        var rt = new Runtime(new RuntimeOptions { Seed = seed, RethrowBehaviourErrors = true });
        var random = new Random(seed * 7919);
        var chaos = new ChaosInput(rt, seed, ChaosRates.Fuzz, anyKey: true);
        rt.Input.Source = GameContent.Autoplay(rt, chaos, seed);
        GameContent.Register(rt);
        int f = 0;
        try
        {
            rt.LoadNow(0);
            for (f = 1; f <= frames; f++)
            {
                if (random.NextDouble() < SceneLoad)
                {
                    rt.LoadNow(random.Next(rt.Scenes.Scenes.Count));
                }

                if (random.NextDouble() < FocusLoss)
                {
                    chaos.LoseFocus();
                }

                rt.Frame(Soak.FrameTime);
                if (rt.Log.ErrorCount > 0)
                {
                    return $"seed {seed}, frame {f}: error in the log: {rt.Log.Entries.Last(e => e.Level == LogLevel.Error).Message}";
                }

                if (PlayChecks.Check(rt) is string broken)
                {
                    return $"seed {seed}, frame {f}: {broken}";
                }

                if (PlayChecks.Runner(rt) is { } p)
                {
                    statesSeen |= 1 << (int)p.CurrentGameState;
                }
            }
        }
        catch (Exception e)
        {
            return $"seed {seed}, frame {f}: {e}";
        }

        return null;
    }
}
