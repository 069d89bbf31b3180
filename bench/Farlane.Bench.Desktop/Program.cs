using System.Diagnostics;
using System.Globalization;
using Farlane.Bench.Desktop.Demo;
using Farlane.Desktop;
using Farlane.Desktop.Rendering;
using Farlane.Desktop.Ui;
using Farlane.Engine;
using Raylib_cs;

namespace Farlane.Bench.Desktop;

/// <summary>
/// Frames per second of the desktop host drawing the demo scene, against a bare raylib loop drawing the
/// same meshes with the same shader, and the bytes the host allocates per frame. Run under a display:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Farlane.Bench.Desktop [-- warmup-seconds timed-seconds]
///
/// The loops take turns in short slices, so a busy machine (software GL shares the cores with everything
/// else) slows them alike instead of whichever happened to run at the time.
/// </summary>
public static class Program
{
    private const double Slice = 0.5;

    public static int Main(string[] args)
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }

        if (args.Length > 0 && args[0] == BareWindow.Mode)
        {
            return BareWindow.Run();
        }

        if (args.Length > 0 && args[0] == StartupBench.Mode)
        {
            return StartupBench.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 15);
        }

        float warmup = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 5f;
        float timed = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 5f;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Farlane bench");
        Raylib.SetTargetFPS(0);
        WorldShader shader = WorldShader.Load();
        UiFont font = UiFont.Load();
        Console.WriteLine($"renderer: {Rlgl.GetVersion()}, warm-up {warmup} s, timed {timed} s per loop, in {Slice} s turns");
        Console.WriteLine("meshes  drawn  bare fps  host fps  ratio  lean bare fps  host bytes/frame  renderer bytes/frame");
        var breakdown = new List<string>();
        // The score text changes every frame: drawn from the glyph atlas, and (500*) as an outlined string
        // sprite drawn into a texture each time it changes.
        foreach ((int meshes, bool atlas) in new[] { (500, true), (500, false), (2000, true) })
        {
            breakdown.Add(Measure(shader, font, meshes, atlas, warmup, timed));
        }

        Console.WriteLine();
        Console.WriteLine("host ms per frame (CPU; software GL rasterises mostly inside present):");
        foreach (string line in breakdown)
        {
            Console.WriteLine(line);
        }

        // GL objects go before the window that owns their context.
        font.Dispose();
        shader.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static string Measure(WorldShader shader, UiFont font, int meshes, bool atlas, float warmup, float timed)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        DemoSounds.Register(rt.Sound);
        rt.Scenes.Add(new SceneDefinition("bench", s =>
        {
            DemoScene.Build(s, meshes);
            ScoreTicker.AddTo(s);
        }));
        rt.LoadNow(0);
        rt.Frame(1f / 60f);
        using var world = new WorldRenderer(shader);
        using var ui = new UiRenderer(font) { DrawNumbersFromAtlas = atlas };
        using var bare = new BareLoop(shader, rt, lean: false);
        using var lean = new BareLoop(shader, rt, lean: true);

        var phase = new Stopwatch();
        long tGame = 0, tWorld = 0, tUi = 0, tPresent = 0;
        void HostFrame()
        {
            phase.Restart();
            rt.Ui.ScreenSize = new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            rt.Frame(1f / 60f);
            long a = phase.ElapsedTicks;
            // As the desktop host does: interface textures brought up to date before the frame begins.
            ui.Prepare(rt, rt.Ui.ScreenSize);
            long b = phase.ElapsedTicks;
            Raylib.BeginDrawing();
            world.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            long c = phase.ElapsedTicks;
            ui.Draw(rt, rt.Ui.ScreenSize);
            long d = phase.ElapsedTicks;
            Raylib.EndDrawing();
            long e = phase.ElapsedTicks;
            tGame += a;
            tUi += b - a + d - c;
            tWorld += c - b;
            tPresent += e - d;
        }

        var loops = new[] { new Loop(bare.Frame), new Loop(HostFrame), new Loop(lean.Frame) };
        Loop host = loops[1];
        Turns(loops, warmup);
        foreach (Loop l in loops)
        {
            l.Reset();
        }

        tGame = tWorld = tUi = tPresent = 0;
        Turns(loops, timed);

        // The renderer alone, without the game's frame: what drawing itself allocates.
        long rBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            Raylib.BeginDrawing();
            world.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ui.Draw(rt, rt.Ui.ScreenSize);
            Raylib.EndDrawing();
        }

        long rendererBytes = GC.GetAllocatedBytesForCurrentThread() - rBefore;
        string star = atlas ? "" : "*";
        string label = meshes + star;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rt.Scene.Renderers.Count + star,6}  {world.Drawn,5}  {loops[0].Fps,8:F1}  {host.Fps,8:F1}  {host.Fps / loops[0].Fps,5:F2}  {loops[2].Fps,13:F1}  {host.Bytes / (double)host.Frames,16:F1}  {rendererBytes / 60.0,20:F1}"));
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / host.Frames;
        return string.Create(CultureInfo.InvariantCulture,
            $"{label,6}: game {Ms(tGame):F2}, world {Ms(tWorld):F2} ({world.Drawn} meshes, {world.ShadowsDrawn} shadows), interface {Ms(tUi):F2} ({ui.Sprites} text sprites, {ui.SpriteRenders} renders, {ui.AtlasBakes} atlas bakes), present {Ms(tPresent):F2}");
    }

    /// <summary>Runs the loops in turn, a slice each, until every one has run for the given time.</summary>
    private static void Turns(Loop[] loops, double seconds)
    {
        while (loops[0].Seconds < seconds)
        {
            foreach (Loop l in loops)
            {
                l.Run(Slice);
            }
        }
    }

    private sealed class Loop(Action frame)
    {
        public int Frames { get; private set; }

        public double Seconds { get; private set; }

        public long Bytes { get; private set; }

        public double Fps => Frames / Seconds;

        public void Reset()
        {
            Frames = 0;
            Seconds = 0;
            Bytes = 0;
        }

        public void Run(double seconds)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
            {
                frame();
                Frames++;
            }

            Seconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
