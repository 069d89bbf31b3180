using Farlane.Content;
using Farlane.Content.Scenes;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using Raylib_cs;

namespace Farlane.Desktop.Rendering;

/// <summary>
/// How smoothly the real game scene moves on the screen: the runner's drawn forward place, and the camera's, frame
/// after frame of a straight run at constant speed, drawn in the window at a display rate. The frames are timed by the
/// rate, not the clock, so the figure is the game's and holds on a busy machine. The smoothness bench prints it and a
/// window test holds it.
/// </summary>
public static class MotionSmoothness
{
    /// <summary>The speed the runner is held at: the road's starting speed.</summary>
    public const float Speed = 13f;

    /// <summary>A step this short reads as standing still.</summary>
    public const float StillStep = 1e-4f;

    // Seconds at the rate before the frames are counted: the camera's easing settles to the runner's speed.
    private const float SettleSeconds = 1f;

    // Seconds of frames counted at each rate.
    private const float MeasuredSeconds = 1f;

    /// <summary>Measures the run at each display rate, each in a fresh game, drawn in the open window.</summary>
    public static IReadOnlyList<SmoothFigures> Measure(WorldShader shader, params int[] rates)
    {
        var all = new List<SmoothFigures>();
        foreach (int hz in rates)
        {
            all.Add(MeasureAt(shader, hz));
        }

        return all;
    }

    private static SmoothFigures MeasureAt(WorldShader shader, int hz)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1, Sound = new RecordingSoundDevice { MaxPlaysKept = 0 } });
        GameContent.Register(rt);
        rt.LoadNow(GameScene.Name);
        rt.Frame(1f / 60f);
        GameContent.StartRun(rt);
        SceneObject runner = rt.Scene.FindWithTag(Tags.Player) ?? throw new InvalidOperationException("the game scene has no runner");
        PlayerControls controls = runner.GetComponent<PlayerControls>()!;
        PlayerPoweUpsUGUI powers = runner.GetComponent<PlayerPoweUpsUGUI>()!;
        MeshRenderer body = runner.FindChild("Model")!.GetComponentInChildren<MeshRenderer>()
            ?? throw new InvalidOperationException("the runner has no mesh");

        // Until the gameplay camera has taken over from the menu's fly-in.
        for (int i = 0; i < 600 && !(controls.CurrentGameState == PlayerControls.GameState.Playing && Engine.Camera.Main(rt.Scene)?.Owner.Name == "PlayerCamera"); i++)
        {
            rt.Frame(1f / 60f);
        }

        using var world = new WorldRenderer(shader);
        float dt = 1f / hz;
        int settle = (int)(SettleSeconds * hz);
        int counted = (int)(MeasuredSeconds * hz);
        Vec3 forward = runner.Forward;
        var runnerSteps = new List<float>(counted);
        var cameraSteps = new List<float>(counted);
        float lastRunner = 0f, lastCamera = 0f;
        for (int i = 0; i <= settle + counted; i++)
        {
            // Held at one speed, and shielded so the road's obstacles leave it running straight.
            controls.speed = Speed;
            controls.TargetSpeed = Speed;
            if (powers.CurrentPowerState != PlayerPoweUpsUGUI.State.Invincible)
            {
                powers.ActivateState(PlayerPoweUpsUGUI.State.Invincible);
            }

            rt.Frame(dt);
            Raylib.BeginDrawing();
            world.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.EndDrawing();
            if (controls.dead)
            {
                throw new InvalidOperationException($"the runner died during the smooth run at {hz} Hz");
            }

            SceneObject? cam = Engine.Camera.Main(rt.Scene)?.Owner;
            float r = Vec3.Dot(body.Owner.DrawnLocalToWorld.Translation, forward);
            float c = cam == null ? 0f : Vec3.Dot(cam.DrawnPosition, forward);
            if (i > settle)
            {
                runnerSteps.Add(r - lastRunner);
                cameraSteps.Add(c - lastCamera);
            }

            lastRunner = r;
            lastCamera = c;
        }

        return new SmoothFigures(hz, Still(runnerSteps), Spread(runnerSteps), Still(cameraSteps), Spread(cameraSteps));
    }

    private static int Still(List<float> steps) => steps.Count(s => s < StillStep);

    /// <summary>The largest gap of a frame's step from the mean step, in percent of the mean.</summary>
    private static float Spread(List<float> steps)
    {
        float mean = steps.Average();
        if (mean <= 0f)
        {
            return float.PositiveInfinity;
        }

        return steps.Max(s => MathF.Abs(s - mean)) / mean * 100f;
    }
}
