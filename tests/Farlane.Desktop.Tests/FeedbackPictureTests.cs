using Farlane.Content;
using Farlane.Content.Art;
using Farlane.Content.Scenes;
using Farlane.Content.Track;
using Farlane.Desktop.Rendering;
using Farlane.Desktop.Ui;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using Raylib_cs;

namespace Farlane.Desktop.Tests;

/// <summary>
/// The run's feedback as the window shows it: a coin's sparkle, the lean of a lane change, a landing's dust, the enemy's
/// glow at a stumble, the power-up's rim and the speed lines on a fast run, the white flash of a hit, and the death
/// camera framing the runner thrown against what it hit. Each picture is compared with the same frame drawn without
/// the effect.
/// With FARLANE_TEST_SHOTS set the pictures are kept there.
/// </summary>
[Collection("window")]
public class FeedbackPictureTests
{
    private const int Width = 640;
    private const int Height = 360;

    [WindowFact]
    public void TheRimTheSpeedLinesTheHitFlashAndTheThrownRunnerAreOnTheScreen()
    {
        WindowTests.InWindow(Width, Height, Checks);
    }

    private static void Checks()
    {
        using WorldShader shader = WorldShader.Load();
        using var world = new WorldRenderer(shader);
        using UiFont font = UiFont.Load();
        using var ui = new UiRenderer(font);
        var keys = new ScriptedInput();
        var rt = new Runtime(new RuntimeOptions { Seed = 3, Input = keys });
        GameContent.Register(rt);
        rt.LoadNow(GameScene.Name);
        rt.Frame(1f / 60f);
        Assert.True(GameContent.StartRun(rt));
        SceneObject runner = rt.Scene.FindWithTag(Tags.Player)!;
        PlayerControls controls = runner.GetComponent<PlayerControls>()!;
        RunFeedback fb = runner.GetComponent<RunFeedback>()!;
        for (int i = 0; i < 600 && Engine.Camera.Main(rt.Scene)?.Owner.Name != "PlayerCamera"; i++)
        {
            rt.Frame(1f / 60f);
        }

        // Coins in the runner's lane: each one taken sparkles.
        for (int i = 0; i < 3; i++)
        {
            Lay(rt, runner, ObstacleCatalogue.CoinPool, 5f + 1.5f * i);
        }

        Until(rt, () => fb.CoinsPinged > 0);
        for (int i = 0; i < 6; i++)
        {
            rt.Frame(1f / 60f);
        }

        byte[] sparkle = Picture(rt, world, ui, "sparkle");
        Hidden(fb.Sparkles, () => Assert.True(Differing(sparkle, Picture(rt, world, ui, "no-sparkle"), centre: true) > 40, "the coin sparkles"));
        Until(rt, () => fb.Sparkles.All(p => !p.Showing));

        // A lane change leans the runner into it.
        keys.Press(Key.RightArrow);
        Until(rt, () => fb.Lean > RunFeedback.LeanDegrees * 0.9f);
        byte[] lean = Picture(rt, world, ui, "lean");
        SceneObject model = fb.Model!;
        Quat leant = model.LocalRotation;
        model.LocalRotation = Quat.Identity;
        Assert.True(Differing(lean, Picture(rt, world, ui, "no-lean"), centre: true) > 150, "the runner leans");
        model.LocalRotation = leant;

        // A jump lands in a puff of dust.
        Until(rt, () => fb.Lean == 0f);
        keys.Press(Key.UpArrow);
        Until(rt, () => fb.Dust.Any(p => p.Showing));
        for (int i = 0; i < 8; i++)
        {
            rt.Frame(1f / 60f);
        }

        byte[] dust = Picture(rt, world, ui, "dust");
        Hidden(fb.Dust, () => Assert.True(Differing(dust, Picture(rt, world, ui, "no-dust"), centre: true) > 40, "the landing raises dust"));

        // A change off the road's edge stumbles: the enemy glows white on the runner's heels.
        keys.Press(Key.RightArrow);
        Until(rt, () => fb.Stumbles > 0);
        for (int i = 0; i < 80; i++)
        {
            rt.Frame(1f / 60f);
        }

        byte[] glow = Picture(rt, world, ui, "enemy-glow");
        var enemyLooks = new List<MeshRenderer>();
        fb.Enemy!.GetComponentsInChildren(enemyLooks);
        var glowing = enemyLooks.Select(r => r.Color).ToList();
        foreach (MeshRenderer r in enemyLooks)
        {
            r.Color = r.Color with { R = 0.1f, G = 0.1f, B = 0.1f };
        }

        // The chaser is out of the gameplay camera's sight close behind the runner: its flash shows along the bottom too.
        Assert.True(fb.ChaseEdge!.Owner.ActiveInHierarchy, "the chase band shows");
        fb.ChaseEdge.Owner.SetActive(false);
        byte[] calm = Picture(rt, world, ui, "no-glow");
        fb.ChaseEdge.Owner.SetActive(true);
        Assert.True(Differing(glow, calm, centre: false) > 2000, "the chase flashes along the bottom of the picture");
        for (int i = 0; i < enemyLooks.Count; i++)
        {
            enemyLooks[i].Color = glowing[i];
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
        Lay(rt, runner, ObstacleCatalogue.LaneBlockerPool, 12f);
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

    private static void Lay(Runtime rt, SceneObject runner, int pool, float ahead)
    {
        PropPoolManager pools = rt.Scene.FindWithTag(Tags.PoolManager)!.GetComponent<PropPoolManager>()!;
        SceneObject copy = pools.pObstacle[pool].pools.First(p => !p.ActiveInHierarchy);
        copy.Position = runner.Position - new Vec3(0f, TrackMetrics.RunnerOriginHeight, 0f) + runner.Forward * ahead;
        copy.Rotation = runner.Rotation;
        copy.SetActive(true);
    }

    /// <summary>Frames until <paramref name="done"/> holds: at most five seconds of the game.</summary>
    private static void Until(Runtime rt, Func<bool> done)
    {
        for (int i = 0; i < 300 && !done(); i++)
        {
            rt.Frame(1f / 60f);
        }

        Assert.True(done(), "the event did not come within five seconds");
    }

    /// <summary>Runs <paramref name="check"/> with the puffs switched off for the picture, then shows them again.</summary>
    private static void Hidden(List<Puff> puffs, Action check)
    {
        List<Puff> showing = puffs.Where(p => p.Showing).ToList();
        foreach (Puff p in showing)
        {
            p.Owner.SetActive(false);
        }

        check();
        foreach (Puff p in showing)
        {
            p.Owner.SetActive(true);
        }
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
