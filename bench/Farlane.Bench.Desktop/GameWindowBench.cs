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
/// the bare loop replaying, turn by turn, the last frame the host drew (the same meshes, shader and resolution),
/// uncapped. The host's frame is all of it: the game's frame, the interface, the world and the present.
/// </summary>
internal static class GameWindowBench
{
    /// <summary>Frames the run goes on before the first level is measured, so the road ahead is laid and moving.</summary>
    private const int RunInFrames = 240;

    /// <summary>Frames after the timed turns whose bytes are counted, each apart, at each level.</summary>
    private const int BytesFrames = 600;

    public static void Run(WorldShader shader, UiFont font, float warmup, float timed, bool where = false)
    {
        // A sound device that keeps no record, as the window's keeps none: the headless device's list of plays (a test
        // aid) grew by doubling as the run went on, and its growth was counted as the game's bytes.
        var rt = new Runtime(new RuntimeOptions { Seed = 1, Sound = new RecordingSoundDevice { MaxPlaysKept = 0 } });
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
        var captured = new List<DrawnMesh>(1024);
        void HostFrame()
        {
            captured.Clear();
            rt.Ui.ScreenSize = new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            rt.Frame(1f / 60f);
            ui.Prepare(rt, rt.Ui.ScreenSize);
            Raylib.BeginDrawing();
            world.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ui.Draw(rt, rt.Ui.ScreenSize);
            Raylib.EndDrawing();
        }

        Console.WriteLine("game scene: quality      drawn  calls  bare fps  host fps  ratio  lean bare fps  renderer B/frame  game B/frame  first-time frames (B)");
        for (int level = 0; level < QualityProfile.Count; level++)
        {
            rt.App.SetQualityLevel(level);
            HostFrame();
            world.Capture = captured;
            HostFrame();
            using var bare = new BareLoop(shader, world, captured, lean: false);
            using var lean = new BareLoop(shader, world, captured, lean: true);
            // The road changes as the run goes on, so each turn of the bare loops replays the host's last frame:
            // both draw the same stretch of road, turn by turn.
            long drawnSum = 0, callsSum = 0, turns = 0;
            void Replay()
            {
                drawnSum += captured.Count;
                callsSum += captured.Count - world.InstancedCopies + world.InstancedCalls;
                turns++;
                bare.Replay(world, captured);
                lean.Replay(world, captured);
            }

            var loops = new[] { new TurnLoop(bare.Frame, Replay), new TurnLoop(HostFrame), new TurnLoop(lean.Frame) };
            TurnLoop host = loops[1];
            TurnLoop.WarmAndTime(loops, warmup, timed, () => drawnSum = callsSum = turns = 0);
            world.Capture = null;
            long drawn = drawnSum / Math.Max(1, turns);
            long calls = callsSum / Math.Max(1, turns);
            var probe = where ? new Farlane.Bench.AllocationProbe() : null;
            FrameBytes bytes = CountBytes(rt, world, ui, () => loads, probe);
            string name = AppControl.QualityNames[level];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level + " " + name,20}  {drawn,9}  {calls,5}  {loops[0].Fps,8:F1}  {host.Fps,8:F1}  {host.Fps / loops[0].Fps,5:F2}  {loops[2].Fps,13:F1}  {bytes.Renderer,16:F1}  {bytes.Game,12:F1}  {bytes.FirstTimeFrames,6} ({bytes.FirstTimeBytes})"));
            probe?.Report(Console.Out);
        }

        Console.WriteLine($"(drawn: meshes in the frames the bare loop replays, the host's last before each turn, on average; calls: the host's draw calls for them, instanced ones counted once; scene reloads during the run: {loads})");
        Console.WriteLine($"(bytes: {BytesFrames} host frames after the timed turns at each level, each counted apart; renderer and game B/frame over the steady ones,");
        Console.WriteLine(" first-time frames those in which a pool grew, the scene reloaded, or the renderer uploaded a mesh, grew a batch or made a text texture or atlas)");
    }

    /// <summary>What the host's frames allocate, the game's frame and the drawing apart, first-time work counted apart.</summary>
    private static FrameBytes CountBytes(Runtime rt, WorldRenderer world, UiRenderer ui, Func<int> loads, Farlane.Bench.AllocationProbe? probe)
    {
        long game = 0, renderer = 0, firstBytes = 0;
        int steady = 0, first = 0;
        for (int i = 0; i < BytesFrames; i++)
        {
            int loadsAt = loads();
            int size = Farlane.Bench.SceneSize.Count(rt.Scene);
            long work = RendererWork(world, ui);
            rt.Ui.ScreenSize = new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            rt.Probe = probe;
            probe?.BeginFrame();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            rt.Frame(1f / 60f);
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            rt.Probe = null;
            ui.Prepare(rt, rt.Ui.ScreenSize);
            Raylib.BeginDrawing();
            world.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ui.Draw(rt, rt.Ui.ScreenSize);
            Raylib.EndDrawing();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            bool firstTime = loads() != loadsAt || Farlane.Bench.SceneSize.Count(rt.Scene) != size || RendererWork(world, ui) != work;
            if (firstTime)
            {
                first++;
                firstBytes += a2 - a0;
            }
            else
            {
                steady++;
                game += a1 - a0;
                if (a1 != a0)
                {
                    probe?.KeepFrame();
                }
                renderer += a2 - a1;
            }
        }

        return new FrameBytes(renderer / (double)Math.Max(1, steady), game / (double)Math.Max(1, steady), first, firstBytes);
    }

    private static long RendererWork(WorldRenderer world, UiRenderer ui) =>
        world.FirstTimeWork + ui.Texts.Count + ui.Sprites + ui.SpriteRenders + ui.Atlases + ui.AtlasBakes;

    private readonly record struct FrameBytes(double Renderer, double Game, int FirstTimeFrames, long FirstTimeBytes);
}
