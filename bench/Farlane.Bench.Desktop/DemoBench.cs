using System.Diagnostics;
using System.Globalization;
using Farlane.Bench.Desktop.Demo;
using Farlane.Desktop.Rendering;
using Farlane.Desktop.Ui;
using Farlane.Engine;
using Raylib_cs;

namespace Farlane.Bench.Desktop;

/// <summary>
/// The host on the bench's own demo scene of 500 or 2,000 meshes with a score text changing every frame,
/// against the bare loop replaying the same frame: the cost of the host's own work as the scene grows.
/// </summary>
internal static class DemoBench
{
    public const string Mode = "demo";

    public static void Run(WorldShader shader, UiFont font, float warmup, float timed)
    {
        Console.WriteLine("demo scene: meshes  drawn  bare fps  host fps  ratio  lean bare fps  host bytes/frame  renderer bytes/frame");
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
        var captured = new List<DrawnMesh>();
        world.Capture = captured;
        Raylib.BeginDrawing();
        world.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
        world.Capture = null;
        using var bare = new BareLoop(shader, world, captured, lean: false);
        using var lean = new BareLoop(shader, world, captured, lean: true);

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

        var loops = new[] { new TurnLoop(bare.Frame), new TurnLoop(HostFrame), new TurnLoop(lean.Frame) };
        TurnLoop host = loops[1];
        TurnLoop.WarmAndTime(loops, warmup, timed, () => tGame = tWorld = tUi = tPresent = 0);
        long rendererBytes = RendererBytes(world, ui, rt);
        string star = atlas ? "" : "*";
        string label = meshes + star;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rt.Scene.Renderers.Count + star,18}  {world.Drawn,5}  {loops[0].Fps,8:F1}  {host.Fps,8:F1}  {host.Fps / loops[0].Fps,5:F2}  {loops[2].Fps,13:F1}  {host.BytesPerFrame,16:F1}  {rendererBytes / 60.0,20:F1}"));
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / host.Frames;
        return string.Create(CultureInfo.InvariantCulture,
            $"{label,6}: game {Ms(tGame):F2}, world {Ms(tWorld):F2} ({world.Drawn} meshes, {world.InstancedCalls} instanced calls, {world.ShadowsDrawn} shadows), interface {Ms(tUi):F2} ({ui.Sprites} text sprites, {ui.SpriteRenders} renders, {ui.AtlasBakes} atlas bakes), present {Ms(tPresent):F2}");
    }

    /// <summary>The renderers alone over 60 frames, without the game's frame: what drawing itself allocates.</summary>
    public static long RendererBytes(WorldRenderer world, UiRenderer ui, Runtime rt)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            Raylib.BeginDrawing();
            world.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ui.Draw(rt, rt.Ui.ScreenSize);
            Raylib.EndDrawing();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
