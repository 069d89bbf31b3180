using Farlane.Engine;
using Farlane.Game.History;
using Farlane.Game.Common;

namespace Farlane.Desktop.Tests;

/// <summary>
/// The test assembly as a program: "save-forever DIR" saves every file the game keeps, round after round,
/// through the game's own stores, for the crash-safety test to kill at any moment: it changes every
/// preference and saves them, and it keeps a run with its replay in the run history (runs.json and
/// replays/). Every value of a state is made from its round or its run's number, so a file that mixes two
/// states, or holds half of one, shows at once. "multisampled-sky" compares two ways of drawing the sky in a
/// multisampled window, which a test process cannot open for one test alone. The test runner itself never calls this.
/// </summary>
public static class ChildProgram
{
    public const int Keys = 200;

    /// <summary>The mode that compares the sky's two ways in a multisampled window (<see cref="InstancingTests"/>).</summary>
    public const string MultisampledSky = "multisampled-sky";

    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == MultisampledSky)
        {
            return InstancingTests.CompareSkyMultisampled();
        }

        if (args.Length != 2 || args[0] != "save-forever")
        {
            Console.Error.WriteLine($"usage: save-forever DIR | {MultisampledSky}");
            return 2;
        }

        var store = new PreferenceStore(args[1], null);
        var history = new RunHistoryStore(args[1], null);
        var keys = new string[Keys];
        for (int k = 0; k < Keys; k++)
        {
            keys[k] = $"Key{k}";
        }

        bool told = false;
        for (int round = store.GetInt("Round") + 1; ; round++)
        {
            store.SetInt("Round", round);
            store.SetFloat("Half", round * 0.5f);
            foreach (string key in keys)
            {
                store.SetInt(key, round);
            }

            store.SaveIfDirty();
            long id = history.History.NextId;
            history.Record(RunFor(id), ReplayFor(id));
            // The history writes off the calling thread; waiting keeps one run's files under way at a time, as a game's runs are.
            history.Flush(TimeSpan.FromMinutes(1));
            if (!told && store.SaveCount > 0)
            {
                told = true;
                Console.WriteLine("saving");
            }
        }
    }

    /// <summary>The run numbered <paramref name="id"/> as the child keeps it: every figure made from the number.</summary>
    public static RunRecord RunFor(long id) => new()
    {
        When = "2026-12-23T10:00:00Z",
        Distance = id,
        Score = id * 2,
        Coins = id % 100,
        Seed = (int)id,
        World = (int)(id % 2),
        Revivals = (int)(id % 3),
    };

    /// <summary>The replay of run <paramref name="id"/>: a few hundred bytes to several kilobytes of frames that hardly compress, so its file takes more than one write.</summary>
    public static Replay ReplayFor(long id)
    {
        var frames = new byte[256 + (int)(id % 13) * 1500];
        uint x = (uint)id * 2654435761u;
        for (int i = 0; i < frames.Length; i++)
        {
            x = x * 1664525u + 1013904223u;
            frames[i] = (byte)(x >> 24);
        }

        var r = new Replay { Rules = GameRules.Version, Seed = (int)id, FrameCount = frames.Length, FrameData = frames };
        r.SetFact(RunHistoryKeeper.DistanceFact, id);
        return r;
    }
}
