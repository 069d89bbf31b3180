using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Farlane.Content.Demo;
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
/// </summary>
public static unsafe class Program
{
    public static int Main(string[] args)
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }

        float warmup = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 5f;
        float timed = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 5f;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Farlane bench");
        Raylib.SetTargetFPS(0);
        WorldShader shader = WorldShader.Load();
        UiFont font = UiFont.Load();
        Console.WriteLine($"renderer: {Rlgl.GetVersion()}, warm-up {warmup} s, timed {timed} s");
        Console.WriteLine("meshes  drawn  bare fps  host fps  ratio  host bytes/frame  renderer bytes/frame");
        foreach (int meshes in new[] { 500, 2000 })
        {
            Measure(shader, font, meshes, warmup, timed);
        }

        // GL objects go before the window that owns their context.
        font.Dispose();
        shader.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static void Measure(WorldShader shader, UiFont font, int meshes, float warmup, float timed)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        DemoSounds.Register(rt.Sound);
        rt.Scenes.Add(new SceneDefinition("bench", s => DemoScene.Build(s, meshes)));
        rt.LoadNow(0);
        rt.Frame(1f / 60f);
        using var world = new WorldRenderer(shader);
        using var ui = new UiRenderer(font);

        double bare = Bare(shader, rt, warmup, timed);

        void HostFrame()
        {
            rt.Ui.ScreenSize = new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            rt.Frame(1f / 60f);
            Raylib.BeginDrawing();
            world.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ui.Draw(rt, rt.Ui.ScreenSize);
            Raylib.EndDrawing();
        }

        Run(HostFrame, warmup);
        long before = GC.GetAllocatedBytesForCurrentThread();
        (int frames, double seconds) = Run(HostFrame, timed);
        long hostBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double host = frames / seconds;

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
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rt.Scene.Renderers.Count,6}  {world.Drawn,5}  {bare,8:F1}  {host,8:F1}  {host / bare,5:F2}  {hostBytes / (double)frames,16:F1}  {rendererBytes / 60.0,20:F1}"));
    }

    /// <summary>The same meshes and shader in the plainest raylib loop: fixed matrices, no scene, no culling, no interface.</summary>
    private static double Bare(WorldShader shader, Runtime rt, float warmup, float timed)
    {
        var cache = new MeshCache();
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        var items = new List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)>();
        IReadOnlyList<MeshRenderer> renderers = rt.Scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (r.Mesh != null)
            {
                items.Add((cache.Get(r.Mesh), ViewMath.ToRaylib(r.Owner.LocalToWorld), WorldRenderer.ToRaylib(r.Color)));
            }
        }

        Engine.Camera cam = Engine.Camera.Main(rt.Scene)!;
        Matrix4x4 view = ViewMath.ToRaylib(ViewMath.View(cam.Owner.Position, cam.Owner.Rotation));
        Matrix4x4 proj = ViewMath.ToRaylib(ViewMath.Projection(cam.FieldOfView, 1280f / 720f, cam.Near, cam.Far));
        (Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)[] array = items.ToArray();

        void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(proj);
            Rlgl.SetMatrixModelView(view);
            Rlgl.SetCullFace(0);
            for (int i = 0; i < array.Length; i++)
            {
                material.Maps[0].Color = array[i].Color;
                Raylib.DrawMesh(array[i].Mesh, material, array[i].Model);
            }

            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        Run(Frame, warmup);
        (int frames, double seconds) = Run(Frame, timed);
        cache.Dispose();
        Raylib.MemFree(material.Maps);
        return frames / seconds;
    }

    private static (int Frames, double Seconds) Run(Action frame, float seconds)
    {
        var sw = Stopwatch.StartNew();
        int n = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            frame();
            n++;
        }

        return (n, sw.Elapsed.TotalSeconds);
    }
}
