namespace Farlane.Bench;

/// <summary>
/// Benchmarks. The first argument picks them: "all" (default), "obstacles" [placements],
/// "engine" [--frames N] [--quick] (the busy-scene frame loop and the ray casts), "prefs" [frames]
/// (a frame that saves the preferences against one that does not).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "all";
        if (which is not ("all" or "obstacles" or "engine" or "prefs"))
        {
            Console.Error.WriteLine($"unknown benchmark \"{which}\"; choose all, obstacles, engine or prefs");
            return 2;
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
}
