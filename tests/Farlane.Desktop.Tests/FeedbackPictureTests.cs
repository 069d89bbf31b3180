using Farlane.Content;
using Farlane.Content.Scenes;
using Farlane.Content.Track;
using Farlane.Desktop.Rendering;
using Farlane.Desktop.Ui;
using Farlane.Engine;
using Farlane.Game.Obstacles;
using Farlane.Game.Runner;
using Farlane.Game.Score;
using Raylib_cs;

namespace Farlane.Desktop.Tests;

/// <summary>
/// The run's feedback as the window shows it: the power-up's rim and the speed lines on the picture of a fast run, the
/// white flash of a hit over the next frames, and the death camera framing the runner thrown against what it hit.
/// With FARLANE_TEST_SHOTS set the pictures are kept there.
/// </summary>
[Collection("window")]
public class FeedbackPictureTests
{
    private const int Width = 640;
    private const int Height = 360;

    [WindowFact]
    public void The_rim_the_speed_lines_the_hit_flash_and_the_thrown_runner_are_on_the_screen()
    {
        WindowTests.OnWindowThread(() =>
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitWindow(Width, Height, "Farlane test");
            Assert.True(Raylib.IsWindowReady(), "the window did not open");
            try
            {
                Checks();
            }
            finally
            {
                Raylib.CloseWindow();
            }
        });
    }

    private static void Checks()
    {
        using WorldShader shader = WorldShader.Load();
        using var world = new WorldRenderer(shader);
        using UiFont font = UiFont.Load();
        using var ui = new UiRenderer(font);
        var rt = new Runtime(new RuntimeOptions { Seed = 3 });
        GameContent.Register(rt);
        rt.LoadNow(GameScene.Name);
        rt.Frame(1f / 60f);
        Assert.True(GameContent.StartRun(rt));
        SceneObject runner = rt.Scene.FindWithTag("Player")!;
        PlayerControls controls = runner.GetComponent<PlayerControls>()!;
        RunFeedback fb = runner.GetComponent<RunFeedback>()!;
        for (int i = 0; i < 600 && Engine.Camera.Main(rt.Scene)?.Owner.Name != "PlayerCamera"; i++)
        {
            rt.Frame(1f / 60f);
        }

        // Fast, under a power-up: the rim round the runner and the streaks round the view.
        runner.GetComponent<PlayerPoweUpsUGUI>()!.ActivateState(PlayerPoweUpsUGUI.State.Invincible);
        for (int i = 0; i < 40; i++)
        {
            controls.speed = controls.TargetSpeed = TrackMetrics.TopSpeed;
            rt.Frame(1f / 60f);
        }

        Assert.True(fb.Rim!.Owner.ActiveInHierarchy && fb.SpeedLines.All(l => l.Owner.ActiveInHierarchy));
        byte[] fast = Picture(rt, world, ui, "fast-run");
        fb.Rim.Owner.SetActive(false);
        byte[] noRim = Picture(rt, world, ui, "fast-run-no-rim");
        foreach (MeshRenderer l in fb.SpeedLines)
        {
            l.Owner.SetActive(false);
        }

        byte[] bare = Picture(rt, world, ui, "fast-run-bare");
        Assert.True(Differing(fast, noRim, centre: true) > 200, "the rim shows round the runner");
        Assert.True(Differing(noRim, bare, centre: false) > 100, "the speed lines show round the view");
        PlayerPoweUpsUGUI powers = runner.GetComponent<PlayerPoweUpsUGUI>()!;
        for (int i = 0; i < 900 && (powers.CurrentPowerState != PlayerPoweUpsUGUI.State.None || i < 60); i++)
        {
            controls.speed = controls.TargetSpeed = TrackMetrics.StartSpeed;
            rt.Frame(1f / 60f);
        }

        // A blocker in the runner's lane: the hit flashes white, then the death camera shows the runner against it.
        PropPoolManager pools = rt.Scene.FindWithTag("PoolManager")!.GetComponent<PropPoolManager>()!;
        SceneObject blocker = pools.pObstacle[ObstacleCatalogue.LaneBlockerPool].pools.First(p => !p.ActiveInHierarchy);
        blocker.Position = runner.Position - new Vec3(0f, TrackMetrics.RunnerOriginHeight, 0f) + runner.Forward * 12f;
        blocker.Rotation = runner.Rotation;
        blocker.SetActive(true);
        for (int i = 0; i < 240 && !controls.dead; i++)
        {
            rt.Frame(1f / 60f);
        }

        Assert.True(controls.dead, "the runner meets the blocker");
        byte[] hit = Picture(rt, world, ui, "hit-flash");
        for (int i = 0; i < 60; i++)
        {
            rt.Frame(1f / 60f);
        }

        byte[] after = Picture(rt, world, ui, "death-thrown");
        Assert.True(Brightness(hit) > Brightness(after) + 30, $"the hit flashes ({Brightness(hit)} against {Brightness(after)})");
        Assert.True(fb.Thrown > 3f, $"the runner is thrown into the blocker ({fb.Thrown})");
    }

    private static byte[] Picture(Runtime rt, WorldRenderer world, UiRenderer ui, string name)
    {
        rt.Ui.ScreenSize = new Vec2(Width, Height);
        ui.Prepare(rt, rt.Ui.ScreenSize);
        Raylib.BeginDrawing();
        world.Draw(rt, Width, Height);
        ui.Draw(rt, rt.Ui.ScreenSize);
        string? keep = Environment.GetEnvironmentVariable("FARLANE_TEST_SHOTS");
        return WindowTests.EndFrameWithPixels(keep == null ? null : Path.Combine(keep, $"feedback-{name}.png"));
    }

    /// <summary>Pixels that differ clearly, in the middle third of the picture or outside it.</summary>
    private static int Differing(byte[] a, byte[] b, bool centre)
    {
        int n = 0;
        for (int p = 0; p < a.Length; p += 4)
        {
            int x = p / 4 % Width;
            int y = p / 4 / Width;
            bool inMiddle = x > Width / 3 && x < Width * 2 / 3 && y > Height / 3;
            if (inMiddle != centre)
            {
                continue;
            }

            if (Math.Abs(a[p] - b[p]) + Math.Abs(a[p + 1] - b[p + 1]) + Math.Abs(a[p + 2] - b[p + 2]) > 24)
            {
                n++;
            }
        }

        return n;
    }

    private static double Brightness(byte[] px)
    {
        long sum = 0;
        for (int p = 0; p < px.Length; p += 4)
        {
            sum += px[p] + px[p + 1] + px[p + 2];
        }

        return sum / (px.Length / 4 * 3.0);
    }
}
