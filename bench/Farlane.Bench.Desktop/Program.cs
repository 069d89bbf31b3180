using System.Globalization;
using Farlane.Desktop;
using Farlane.Desktop.Checks;
using Farlane.Desktop.Rendering;
using Farlane.Desktop.Ui;
using Raylib_cs;

namespace Farlane.Bench.Desktop;

/// <summary>
/// The window benchmarks. Run under a display:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Farlane.Bench.Desktop -- [mode] [numbers]
///
///   (no mode) [warm-up s] [timed s]   the game scene at each quality level against a bare raylib loop, and the demo scene
///   game [warm-up s] [timed s]        the game scene only
///   game ... --where                  and, at each level, what the game's steady frames allocated, by part of the frame
///   demo [warm-up s] [timed s]        the demo scene only
///   startup [runs] [--published DIR]  start-up to the first frame against a bare raylib window, and the cold frames after it;
///                                     the installable build too (DIR, or src/Farlane.Desktop/bin/publish/linux-x64 when it is there)
///   smooth                            a straight run at 60 and 144 Hz: frames the drawn runner and camera stood still, their step spread
///   bare-window, cold-frames          the processes the start-up benchmark launches
///   bare-window --hold S              the bare window drawn for S seconds, then its resident memory
///   cold-frames --compiled            the cold frames, and the methods compiled on the game thread in the slow ones
///   worlds [folder]                   screenshots of every world, its set piece and the later levels' rows, in both palettes
///   memory [minutes] [--every S]      resident memory once a minute (or every S seconds) of the game left alone on its menu (10 minutes)
///   revive-frames [folder]            PNGs of the window's frames around a revival, at 1280×720 and 1920×1080, both palettes, by key and by click
///   cpu [turns] [--levels 6,1]        CPU of all threads per frame at the 60 fps cap, on the menu and in a run, against an empty frame
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }

        string mode = args.Length > 0 && !char.IsDigit(args[0][0]) ? args[0] : "";
        string[] rest = mode.Length > 0 ? args[1..] : args;
        // Options and the folder after --published are not numbers.
        string[] numbers = rest.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || rest[i - 1] is not ("--published" or "--levels" or "--hold" or "--every"))).ToArray();
        float Number(int i, float fallback) => numbers.Length > i ? float.Parse(numbers[i], CultureInfo.InvariantCulture) : fallback;
        switch (mode)
        {
            case BareWindow.Mode:
                int hold = Array.IndexOf(args, "--hold");
                return BareWindow.Run(hold > 0 && hold + 1 < args.Length ? double.Parse(args[hold + 1], CultureInfo.InvariantCulture) : 0);
            case ColdFrames.Mode:
                return ColdFrames.Run(listCompiled: args.Contains("--compiled"));
            case WorldShots.Mode:
                return Shots(args.Length > 1 ? args[1] : "docs/screenshots");
            case SmoothBench.Mode:
                return SmoothBench.Run();
            case StartupBench.Mode:
                int at = Array.IndexOf(args, "--published");
                return StartupBench.Run((int)Number(0, 15), at > 0 && at + 1 < args.Length ? args[at + 1] : null);
            case MemoryBench.Mode:
                int every = Array.IndexOf(args, "--every");
                return MemoryBench.Run((int)Number(0, 10), every > 0 && every + 1 < args.Length ? double.Parse(args[every + 1], CultureInfo.InvariantCulture) : 60);
            case ReviveFrames.Mode:
                return ReviveFrames.Run(rest.Length > 0 ? rest[0] : "/tmp/farlane-revive", 30, new[] { (1280, 720), (1920, 1080) });
            case CpuBench.Mode:
                return CpuBench.Run((int)Number(0, 4), Levels(args));
            case "" or "game" or DemoBench.Mode:
                return Frames(mode, Number(0, 2f), Number(1, 4f), where: args.Contains("--where"));
            default:
                Console.Error.WriteLine($"unknown mode '{mode}'");
                return 2;
        }
    }

    private static int Shots(string folder)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Farlane worlds");
        Raylib.SetTargetFPS(0);
        WorldShader shader = WorldShader.Load();
        UiFont font = UiFont.Load();
        int result = WorldShots.Run(shader, font, folder);
        font.Dispose();
        shader.Dispose();
        Raylib.CloseWindow();
        return result;
    }

    /// <summary>The quality levels after --levels (comma-separated), Ultra and Fast (the lowest the slider reaches) by default.</summary>
    private static int[] Levels(string[] args)
    {
        int at = Array.IndexOf(args, "--levels");
        return at >= 0 && at + 1 < args.Length ? args[at + 1].Split(',').Select(int.Parse).ToArray() : [6, 1];
    }

    /// <summary>Frames per second, in one window, of the game scene and/or the demo scene.</summary>
    private static int Frames(string mode, float warmup, float timed, bool where)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Farlane bench");
        Raylib.SetTargetFPS(0);
        WorldShader shader = WorldShader.Load();
        UiFont font = UiFont.Load();
        Console.WriteLine($"renderer: {Rlgl.GetVersion()}, 1280x720, warm-up {warmup} s, timed {timed} s per loop, in {TurnLoop.Slice} s turns");
        if (mode != DemoBench.Mode)
        {
            GameWindowBench.Run(shader, font, warmup, timed, where);
        }

        if (mode != "game")
        {
            DemoBench.Run(shader, font, warmup, timed);
        }

        // GL objects go before the window that owns their context.
        font.Dispose();
        shader.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}
