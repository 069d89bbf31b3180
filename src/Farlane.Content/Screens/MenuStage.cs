using Farlane.Engine;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Screens;

/// <summary>
/// What the main menu shows in 3D: the runner idling on a start podium seen from the front, a start gate
/// with two doors across the road ahead, and the menu camera. Play makes the menu camera fly up and round
/// behind the runner, where the gameplay camera takes over, and opens the doors; the podium and the flags
/// are the menu's alone and go when the gameplay camera takes over.
/// </summary>
internal sealed class MenuStage
{
    public const string FlyIn = "FlyIn";
    public const string DoorOpen = "Open";

    /// <summary>Seconds of the fly-in: the whole transition, up to the gameplay camera's turn.</summary>
    public const float FlyInSeconds = 3.5f;

    /// <summary>Seconds a door takes to swing open, and how far it swings.</summary>
    public const float DoorSeconds = 0.9f;
    public const float DoorSwing = 105f;

    /// <summary>How far ahead of the runner's start the gate stands.</summary>
    public const float GateAhead = 9f;

    /// <summary>How far out to the sides of the road the menu's flags stand.</summary>
    private const float FlagSide = M.RoadHalfWidth + 1.2f;

    // The menu camera's place and aim, from the runner's start: in front of it and off to the side, so the
    // runner stands to the right of the menu's buttons, facing the player.
    private static readonly Vec3 MenuEye = new(2.7f, 1.2f, 5.4f);
    private static readonly Vec3 MenuLook = new(1.35f, 0.55f, 0f);

    // Where the fly-in ends, from the runner: the gameplay camera's own place behind it.
    private static readonly Vec3 BehindEye = new(0f, 4.6f, -5.6f);
    private static readonly Vec3 BehindLook = new(0f, 1f, 6f);

    /// <summary>How far the fly-in swings out to the side and up on its way round.</summary>
    private const float SwingSide = 6f;
    private const float SwingUp = 2.5f;

    private MenuStage(SceneObject camera, SceneObject[] doors, SceneObject[] menuOnly)
    {
        Camera = camera;
        Doors = doors;
        MenuOnly = menuOnly;
    }

    public SceneObject Camera { get; }

    public SceneObject[] Doors { get; }

    public SceneObject[] MenuOnly { get; }

    public static MenuStage Build(Scene scene, MenuArt art, IRunnerRig runner)
    {
        Vec3 start = runner.StartPosition;
        SceneObject camera = scene.CreateObject("MainMenuCamera");
        camera.Position = start + MenuEye;
        camera.Rotation = Mathx.LookRotation(start + MenuLook - camera.Position, Vec3.UnitY);
        camera.AddComponent(new Camera { FieldOfView = 50f, Near = 0.2f, Far = 400f });
        SceneObject runnerRoot = runner.Root;
        SceneObject playerCamera = runner.Camera;
        var flyIn = new AnimationClip(FlyIn, FlyInSeconds, false, (o, t) => PoseFlyIn(o, t, start, runnerRoot, playerCamera));
        camera.AddComponent(new Animator { Controller = new AnimatorController(FlyIn).State(FlyIn, flyIn), Enabled = false });

        // The gate is a frame over the whole road: a blob under it would darken the road from side to side.
        SceneObject gate = Placed(scene, "StartGate", null, new Vec3(0f, 0f, start.Z + GateAhead), art.Gate, castShadow: false);
        SceneObject[] doors = { Door(scene, gate, art.DoorLeft, -1), Door(scene, gate, art.DoorRight, 1) };
        SceneObject[] menuOnly =
        {
            Placed(scene, "MenuPodium", null, start with { Y = 0f }, art.Podium),
            Placed(scene, "MenuFlagLeft", null, new Vec3(-FlagSide, 0f, start.Z - 1f), art.FlagLeft),
            Placed(scene, "MenuFlagRight", null, new Vec3(FlagSide, 0f, start.Z - 1f), art.FlagRight),
        };
        return new MenuStage(camera, doors, menuOnly);
    }

    /// <summary>
    /// The fly-in at <paramref name="t"/> seconds: from the menu view, up and round to the side, to the place
    /// behind the runner where the gameplay camera sits, which it keeps in step so the hand-over does not jump.
    /// </summary>
    private static void PoseFlyIn(SceneObject camera, float t, Vec3 start, SceneObject runner, SceneObject playerCamera)
    {
        float s = Mathx.Clamp01(t / (FlyInSeconds * 0.8f));
        float e = s * s * (3f - 2f * s);
        Vec3 at = runner.Position;
        Vec3 from = start + MenuEye;
        Vec3 to = at + BehindEye;
        float arc = MathF.Sin(e * MathF.PI);
        Vec3 eye = Vec3.Lerp(from, to, e) + new Vec3(SwingSide * arc, SwingUp * arc, 0f);
        Vec3 look = Vec3.Lerp(start + MenuLook, at + BehindLook, e);
        camera.Position = eye;
        camera.Rotation = Mathx.LookRotation(look - eye, Vec3.UnitY);
        if (e >= 1f)
        {
            playerCamera.Position = eye;
            playerCamera.Rotation = camera.Rotation;
        }
    }

    private static SceneObject Placed(Scene scene, string name, SceneObject? parent, Vec3 at, Mesh mesh, bool castShadow = true)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        o.AddComponent(new MeshRenderer { Mesh = mesh, CastShadow = castShadow });
        return o;
    }

    /// <summary>One door leaf, hinged at the gate post on <paramref name="side"/> (−1 left, 1 right); it swings open away from the runner.</summary>
    private static SceneObject Door(Scene scene, SceneObject gate, Mesh mesh, int side)
    {
        SceneObject hinge = Placed(scene, side < 0 ? "DoorLeft" : "DoorRight", gate, new Vec3(side * MenuArt.DoorWidth, 0f, 0.1f), mesh);
        var open = new AnimationClip(DoorOpen, DoorSeconds, false, (o, t) =>
        {
            float s = Mathx.Clamp01(t / DoorSeconds);
            o.LocalRotation = Mathx.Euler(0f, side * DoorSwing * s * (2f - s), 0f);
        });
        hinge.AddComponent(new Animator { Controller = new AnimatorController(DoorOpen).State(DoorOpen, open), Enabled = false });
        return hinge;
    }
}
