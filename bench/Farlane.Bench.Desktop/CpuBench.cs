using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Farlane.Content;
using Farlane.Content.Scenes;
using Farlane.Desktop;
using Farlane.Desktop.Host;
using Farlane.Engine;
using Raylib_cs;

namespace Farlane.Bench.Desktop;

/// <summary>
/// What a frame costs the machine at the game's 60 fps cap: the CPU time of every thread of the process (the game's,
/// the runtime's and the software renderer's) per frame drawn, in the game's own window, on the main menu and in a
/// run played by the autopilot, against an empty frame (clear and present) in the same window and against an empty
/// frame that clears and resolves a 4x multisampled picture of the window's size (what every frame of a multisampled
/// window pays), and the game's frame again with its interface drawn straight over the world every frame rather than
/// kept as a picture drawn again only when it changed. The four take turns, a second each, so that the shared machine's
/// load falls on them alike.
/// </summary>
internal static partial class CpuBench
{
    public const string Mode = "cpu";

    /// <summary>The cap measured at: the game's own rate.</summary>
    private const int Fps = 60;

    /// <summary>Frames the menu settles for after it appears, and a run after it starts, before anything is timed.</summary>
    private const int SettleFrames = 240;

    /// <summary>Frames after which the bench gives up waiting for the menu.</summary>
    private const int MaxLoadingFrames = 3000;

    private const double Turn = 1.0;

    public static int Run(int turns, int[] levels)
    {
        string prefs = Directory.CreateTempSubdirectory("farlane-cpu").FullName;
        try
        {
            var options = new LaunchOptions { PrefsFolder = prefs, Seed = 1 };
            using var host = new DesktopHost(options, TextWriter.Null, Console.Error);
            host.Open();
            GameSession session = host.Session!;
            Runtime rt = session.Runtime;
            int frames = 0;
            while (rt.Scene.Name != GameScene.Name && frames++ < MaxLoadingFrames)
            {
                host.RunFrame();
            }

            if (rt.Scene.Name != GameScene.Name)
            {
                Console.Error.WriteLine("the menu never came");
                return 1;
            }

            using var msaa = new MultisampledClear(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Console.WriteLine($"renderer: {Rlgl.GetVersion()}, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, cap {Fps} fps, {turns} turns of {Turn} s each, one process, CPU of all threads");
            Console.WriteLine("where   quality        fps   CPU ms/frame  empty fps  empty ms/frame  ratio  4x-empty ms/frame  ratio to it  straight-ui ms/frame  ratio  ui redrawn  w/o raster: game  empty  ratio  game thread: game  empty  ratio");
            // The menu first, at every level (it turns into a demo after a while left alone), then a run at every level.
            var menus = levels.Select(level => Measure(host, rt, "menu", level, turns, msaa)).ToList();
            rt.Input.Source = GameContent.Autoplay(rt, rt.Input.Source, 1);
            // The autopilot may lose: a run starts again as the scene comes back.
            rt.SceneLoaded += _ => GameContent.StartRun(rt);
            GameContent.StartRun(rt);
            for (int i = 0; i < SettleFrames; i++)
            {
                host.RunFrame();
            }

            var runs = levels.Select(level => Measure(host, rt, "run", level, turns, msaa)).ToList();
            foreach (Row r in menus.Concat(runs))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{r.Where,-6}  {r.Level + " " + AppControl.QualityNames[r.Level],-12}  {r.Game.Fps,5:F1}  {r.Game.MsPerFrame,12:F2}  {r.Empty.Fps,9:F1}  {r.Empty.MsPerFrame,14:F2}  {r.Game.MsPerFrame / r.Empty.MsPerFrame,5:F2}  {r.Msaa.MsPerFrame,17:F2}  {r.Game.MsPerFrame / r.Msaa.MsPerFrame,11:F2}  {r.Straight.MsPerFrame,20:F2}  {r.Straight.MsPerFrame / r.Empty.MsPerFrame,5:F2}  {r.Redrawn,9:P0}  {r.Game.MsPerFrameBesidesRaster,17:F2}  {r.Empty.MsPerFrameBesidesRaster,5:F2}  {r.Game.MsPerFrameBesidesRaster / r.Empty.MsPerFrameBesidesRaster,5:F2}  {r.Game.ThreadMsPerFrame,18:F2}  {r.Empty.ThreadMsPerFrame,5:F2}  {r.Game.ThreadMsPerFrame / r.Empty.ThreadMsPerFrame,5:F2}"));
            }

            Console.WriteLine("(CPU ms/frame: CPU time of all the process's threads over the frames drawn in the turns; empty: clear and present;");
            Console.WriteLine(" 4x-empty: the same with a 4x multisampled picture of the window's size cleared and resolved into it;");
            Console.WriteLine(" straight-ui: the game's frame with its interface drawn straight every frame, not kept; ui redrawn: the game's frames whose interface was drawn, straight or into its picture, rather than reused;");
            Console.WriteLine(" w/o raster: the same CPU less the software renderer's rasterising threads, the work a graphics card does;");
            Console.WriteLine(" game thread: the CPU of the thread that runs the game and its drawing calls alone)");
            return 0;
        }
        finally
        {
            Directory.Delete(prefs, recursive: true);
        }
    }

    private static Row Measure(DesktopHost host, Runtime rt, string where, int level, int turns, MultisampledClear msaa)
    {
        rt.App.SetQualityLevel(level);
        for (int i = 0; i < Fps; i++)
        {
            host.RunFrame();
        }

        var game = new Tally();
        var empty = new Tally();
        var multisampled = new Tally();
        var straight = new Tally();
        Farlane.Desktop.Ui.UiRenderer ui = host.Interface!;
        int redrawn = 0, drawn = 0;
        for (int t = 0; t < turns; t++)
        {
            (int redraws, int reuses, int changes) = (ui.InterfaceRedraws, ui.InterfaceReuses, ui.InterfaceChanges);
            game.Time(host.RunFrame);
            redrawn += ui.InterfaceRedraws - redraws + ui.InterfaceChanges - changes;
            drawn += ui.InterfaceReuses - reuses + ui.InterfaceRedraws - redraws + ui.InterfaceChanges - changes;
            ui.KeepInterface = false;
            straight.Time(host.RunFrame);
            ui.KeepInterface = true;
            // Ended as the game's frames are, with the same wait for the cap.
            host.PaceAt(Fps);
            empty.Time(() =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                host.EndFrame();
            });
            multisampled.Time(() =>
            {
                Raylib.BeginDrawing();
                msaa.Draw();
                host.EndFrame();
            });
        }

        return new Row(where, level, game, empty, multisampled, straight, drawn == 0 ? 1.0 : (double)redrawn / drawn);
    }

    private sealed class Tally
    {
        private int _frames;
        private double _cpu;
        private double _raster;
        private double _thread;
        private double _wall;

        public double Fps => _frames / _wall;

        public double MsPerFrame => _cpu * 1000 / _frames;

        /// <summary>CPU per frame of every thread but the software renderer's rasterising threads.</summary>
        public double MsPerFrameBesidesRaster => (_cpu - _raster) * 1000 / _frames;

        /// <summary>CPU per frame of the game thread alone (the game, the drawing calls, the renderer's vertex work).</summary>
        public double ThreadMsPerFrame => _thread * 1000 / _frames;

        public void Time(Action frame)
        {
            double cpu0 = ProcessCpuSeconds();
            double raster0 = RasterSeconds();
            double thread0 = ThreadSeconds();
            long start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(start).TotalSeconds < Turn)
            {
                frame();
                _frames++;
            }

            _wall += Stopwatch.GetElapsedTime(start).TotalSeconds;
            _cpu += ProcessCpuSeconds() - cpu0;
            _raster += RasterSeconds() - raster0;
            _thread += ThreadSeconds() - thread0;
        }
    }

    private readonly record struct Row(string Where, int Level, Tally Game, Tally Empty, Tally Msaa, Tally Straight, double Redrawn);

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds;
        public long UserMicroseconds;
        public long SystemSeconds;
        public long SystemMicroseconds;
        public long Rest0, Rest1, Rest2, Rest3, Rest4, Rest5, Rest6, Rest7, Rest8, Rest9, Rest10, Rest11, Rest12, Rest13;
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRUsage(int who, out RUsage usage);

    /// <summary>
    /// Time run so far by the software renderer's rasterising threads (Mesa's llvmpipe names them "llvmpipe-N"; Linux,
    /// to the nanosecond). On a machine with a graphics card that work is the card's, not the processor's: the frame's
    /// CPU without it is what compares with such a machine (the game thread still pays the renderer's vertex work).
    /// </summary>
    public static double RasterSeconds()
    {
        double total = 0;
        if (!Directory.Exists("/proc/self/task"))
        {
            return total;
        }

        foreach (string task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal))
                {
                    continue;
                }

                string run = File.ReadAllText(Path.Combine(task, "schedstat"));
                total += long.Parse(run.AsSpan(0, run.IndexOf(' ')), CultureInfo.InvariantCulture) / 1e9;
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }

        return total;
    }

    /// <summary>Time the calling thread has run so far (Linux, to the nanosecond; 0 elsewhere).</summary>
    public static double ThreadSeconds()
    {
        try
        {
            string run = File.ReadAllText("/proc/thread-self/schedstat");
            return long.Parse(run.AsSpan(0, run.IndexOf(' ')), CultureInfo.InvariantCulture) / 1e9;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>User and system CPU time of every thread of the process so far, to the microsecond.</summary>
    public static double ProcessCpuSeconds()
    {
        if (GetRUsage(0, out RUsage u) != 0)
        {
            return Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        }

        return u.UserSeconds + u.UserMicroseconds / 1e6 + u.SystemSeconds + u.SystemMicroseconds / 1e6;
    }
}
