using System.Globalization;
using Farlane.Content;
using Farlane.Content.Scenes;
using Farlane.Desktop.Rendering;
using Farlane.Desktop.Ui;
using Farlane.Engine;
using Raylib_cs;

namespace Farlane.Bench.Desktop;

/// <summary>
/// The real game in the window: the "Game" scene with the autopilot running, at each quality level, against
/// the bare loop replaying one frame the host drew at that level (the same meshes, shader and resolution),
/// uncapped. The host's frame is all of it: the game's frame, the interface, the world and the present.
/// </summary>
internal static class GameWindowBench
{
    /// <summary>Frames the run goes on before the first level is measured, so the road ahead is laid and moving.</summary>
    private const int RunInFrames = 240;

    public static void Run(WorldShader shader, UiFont font, float warmup, float timed)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        GameContent.Register(rt);
        rt.Input.Source = GameContent.Autoplay(rt, null, 1);
        rt.LoadNow(GameScene.Name);
        rt.Frame(1f / 60f);
        GameContent.StartRun(rt);
        int loads = 0;
        rt.SceneLoaded += _ =>
        {
            loads++;
            GameContent.StartRun(rt);
        };
        for (int i = 0; i < RunInFrames; i++)
        {
            rt.Frame(1f / 60f);
        }

        using var world = new WorldRenderer(shader);
        using var ui = new UiRenderer(font) { TexturesPerFrame = 1 };
        void HostFrame()
        {
            rt.Ui.ScreenSize = new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            rt.Frame(1f / 60f);
            ui.Prepare(rt, rt.Ui.ScreenSize);
            Raylib.BeginDrawing();
            world.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ui.Draw(rt, rt.Ui.ScreenSize);
            Raylib.EndDrawing();
        }

        Console.WriteLine("game scene: quality      drawn  calls  bare fps  host fps  ratio  lean bare fps  host bytes/frame  renderer bytes/frame");
        for (int level = 0; level < QualityProfile.Count; level++)
        {
            rt.App.SetQualityLevel(level);
            HostFrame();
            var captured = new List<DrawnMesh>();
            world.Capture = captured;
            HostFrame();
            world.Capture = null;
            int drawn = captured.Count;
            int calls = captured.Count - world.InstancedCopies + world.InstancedCalls;
            using var bare = new BareLoop(shader, world, captured, lean: false);
            using var lean = new BareLoop(shader, world, captured, lean: true);
            var loops = new[] { new TurnLoop(bare.Frame), new TurnLoop(HostFrame), new TurnLoop(lean.Frame) };
            TurnLoop host = loops[1];
            TurnLoop.WarmAndTime(loops, warmup, timed);
            long rendererBytes = DemoBench.RendererBytes(world, ui, rt);
            string name = AppControl.QualityNames[level];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level + " " + name,20}  {drawn,9}  {calls,5}  {loops[0].Fps,8:F1}  {host.Fps,8:F1}  {host.Fps / loops[0].Fps,5:F2}  {loops[2].Fps,13:F1}  {host.BytesPerFrame,16:F1}  {rendererBytes / 60.0,20:F1}"));
        }

        Console.WriteLine($"(drawn: meshes in the frame the bare loop replays; calls: the host's draw calls for them, instanced ones counted once; scene reloads during the run: {loads})");
    }
}
