namespace Farlane.Bench;

/// <summary>
/// Benchmarks. The first argument picks them: "all" (default), "obstacles" [placements],
/// "engine" [--frames N] [--quick] (the busy-scene frame loop and the ray casts),
/// "game" [--frames N] [--warmup SECONDS] [--seed N] [--reloads N] [--where] [--quick] [--rehearsed] (the real game
/// scene with the autopilot: steady state, scene reloads, road look-ahead; --where names what allocates, --rehearsed
/// runs the window's start-up rehearsal first),
/// "first-frames" [--runs N] [--warm N] (the game scene's first frames after the loading screen: cold, rehearsed as
/// the window's start-up does, and warm, with the parts of each frame),
/// "prefs" [frames] (a frame that saves the preferences against one that does not),
/// "soak" [--minutes N] [--seed N] (the whole game played for N minutes, 60 by default, with every check),
/// "fuzz" [--seeds N] [--frames N] (random input on every screen, 200 seeds of 5,000 frames by default),
/// "variety" [--seeds N] [--minutes M] (how the road changes over a run: its layouts, repeats, speed, density and
/// fairness figures, 20 seeds of 10 minutes by default).
/// </summary>
public static class Program
{
    /// <summary>What --help prints: every mode with its options.</summary>
    public const string Usage = """
        usage: dotnet run -c Release --project bench/Farlane.Bench -- [mode] [options]
        modes:
          all                      the preference saves, obstacle placement and the engine benchmarks (the default)
          obstacles [placements]   placing obstacles on the road (20,000 by default)
          engine [--frames N] [--quick]
                                   a busy scene's frame loop and the ray casts
          game [--frames N] [--warmup SECONDS] [--seed N] [--reloads N] [--where] [--quick] [--rehearsed]
                                   the real game scene with the autopilot: steady frames, scene reloads, road look-ahead;
                                   --where names what allocates; --rehearsed runs the window start's rehearsal first
          first-frames [--runs N] [--warm N]
                                   the game scene's first frames after the loading screen: cold, rehearsed and warm
          prefs [frames]           a frame that saves the preferences against one that does not
          soak [--minutes N] [--seed N]
                                   the whole game played for N minutes (60 by default) with every check
          fuzz [--seeds N] [--frames N]
                                   random input on every screen (200 seeds of 5,000 frames by default)
        --help after any mode prints this too.
        """;

    public static int Main(string[] args)
    {
        if (args.Any(a => a is "--help" or "-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }

        string which = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "all";
        if (which is not ("all" or "obstacles" or "engine" or "game" or FirstFramesBench.Mode or "prefs" or "soak" or "fuzz" or VarietyBench.Mode))
        {
            Console.Error.WriteLine($"unknown benchmark \"{which}\"; choose all, obstacles, engine, game, {FirstFramesBench.Mode}, prefs, soak, fuzz or {VarietyBench.Mode} (--help lists their options)");
            return 2;
        }

        if (which == VarietyBench.Mode)
        {
            return VarietyBench.Run(args);
        }

        if (which == FirstFramesBench.Mode)
        {
            return RunFirstFrames(args);
        }

        if (which is "soak" or "fuzz")
        {
            return RunQuality(which, args);
        }

        if (which == "game")
        {
            return RunGame(args);
        }

        if (which is "all" or "prefs")
        {
            PrefsBench.Run(which == "prefs" && args.Length > 1 && int.TryParse(args[1], out int pf) && pf > 0 ? pf : 3000);
            Console.WriteLine();
            if (which == "prefs")
            {
                return 0;
            }
        }

        if (which is "all" or "obstacles")
        {
            ObstaclePlacementBench.Run(which == "obstacles" && args.Length > 1 && int.TryParse(args[1], out int n) ? n : 20_000);
            Console.WriteLine();
        }

        if (which is "all" or "engine")
        {
            int frames = 3000;
            int rays = 200_000;
            int firstOption = args.Length > 0 && args[0] == which ? 1 : 0;
            for (int i = firstOption; i < args.Length; i++)
            {
                if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out int f) && f > 0)
                {
                    frames = f;
                    i++;
                }
                else if (args[i] == "--quick")
                {
                    frames = 300;
                    rays = 20_000;
                }
                else
                {
                    Console.Error.WriteLine($"unknown option \"{args[i]}\"; options: --frames N, --quick");
                    return 2;
                }
            }

            FrameBench.Run(frames);
            Console.WriteLine();
            RayBench.Run(rays);
        }

        return 0;
    }

    private static int RunGame(string[] args)
    {
        var o = new GameBenchOptions();
        for (int i = 1; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            if (args[i] == "--frames" && hasValue && int.TryParse(args[i + 1], out int f) && f > 0)
            {
                o.Frames = f;
                i++;
            }
            else if (args[i] == "--warmup" && hasValue && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out double w) && w >= 0)
            {
                o.WarmUpSeconds = w;
                i++;
            }
            else if (args[i] == "--seed" && hasValue && int.TryParse(args[i + 1], out int s))
            {
                o.Seed = s;
                i++;
            }
            else if (args[i] == "--reloads" && hasValue && int.TryParse(args[i + 1], out int r) && r >= 0)
            {
                o.Reloads = r;
                i++;
            }
            else if (args[i] == "--where")
            {
                o.Where = true;
            }
            else if (args[i] == "--rehearsed")
            {
                o.Rehearsed = true;
            }
            else if (args[i] == "--quick")
            {
                o.Frames = 600;
                o.WarmUpSeconds = 3;
                o.Reloads = 3;
            }
            else
            {
                Console.Error.WriteLine($"unknown option \"{args[i]}\"; options: --frames N, --warmup SECONDS, --seed N, --reloads N, --where, --quick, --rehearsed");
                return 2;
            }
        }

        GameBench.Run(o);
        return 0;
    }

    private static int RunFirstFrames(string[] args)
    {
        int runs = 3;
        int warm = 10;
        for (int i = 1; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            if (args[i] == FirstFramesBench.ChildOption && hasValue)
            {
                return FirstFramesBench.RunOne(args[i + 1]);
            }

            if (args[i] == "--runs" && hasValue && int.TryParse(args[i + 1], out int r) && r > 0)
            {
                runs = r;
            }
            else if (args[i] == "--warm" && hasValue && int.TryParse(args[i + 1], out int w) && w >= 0)
            {
                warm = w;
            }
            else
            {
                Console.Error.WriteLine($"unknown option \"{args[i]}\"; options: --runs N, --warm N");
                return 2;
            }

            i++;
        }

        return FirstFramesBench.Run(runs, warm);
    }

    private static int RunQuality(string which, string[] args)
    {
        bool soak = which == "soak";
        int minutes = 60;
        int seed = 1;
        int seeds = 200;
        int frames = 5000;
        for (int i = 1; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            int v = 0;
            bool number = hasValue && int.TryParse(args[i + 1], out v) && v > 0;
            if (soak && args[i] == "--minutes" && number)
            {
                minutes = v;
            }
            else if (soak && args[i] == "--seed" && number)
            {
                seed = v;
            }
            else if (!soak && args[i] == "--seeds" && number)
            {
                seeds = v;
            }
            else if (!soak && args[i] == "--frames" && number)
            {
                frames = v;
            }
            else
            {
                Console.Error.WriteLine($"unknown option \"{args[i]}\"; options: " + (soak ? "--minutes N, --seed N" : "--seeds N, --frames N"));
                return 2;
            }

            i++;
        }

        return soak ? QualityBench.Soak(minutes, seed) : QualityBench.Fuzz(seeds, frames);
    }
}
