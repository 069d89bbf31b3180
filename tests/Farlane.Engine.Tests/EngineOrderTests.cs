/*
 * Runs a small test game frame by frame and checks the order and limits of what a frame does,
 * using probes that log their calls to the fixture's list. Take empties that list, so the tests
 * call it just before the part they measure. The tests cover the order of Start calls, the number
 * of physics steps in one frame, and what remains of a scene after a change to another.
 */
namespace Farlane.Engine.Tests;

/// <summary>The frame's order and guards that the game relies on: start order, the physics catch-up, scene changes.</summary>
public class EngineOrderTests
{
    [Fact]
    public void BehavioursStartInCreationOrderWhateverOrderTheyWereSwitchedOnIn()
    {
        var f = new Fixture();
        var made = new List<Probe>();
        foreach (string name in new[] { "a", "b", "c", "d" })
        {
            Probe p = f.Probe(f.Object(name));
            // Switched off before the first frame so that no Start runs in it. A Start logged
            // there would be dropped by the take below and the test would fail.
            p.Enabled = false;
            made.Add(p);
        }

        f.Frames(1);
        // Switched on as d, c, b, a, so a runtime that followed the switching order would give a
        // different log.
        for (int i = made.Count - 1; i >= 0; i--)
        {
            made[i].Enabled = true;
        }

        f.Take();
        f.Frames(1);
        Assert.Equal(new[] { "a.Start", "b.Start", "c.Start", "d.Start" }, f.Take().Where(c => c.EndsWith(".Start", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The physics step is 0.02 s. With 1/60 s owed, a 0.1 s frame makes about 0.117 s, so 5 whole
    /// steps; 10 s is cut to 1/3 s, which makes 0.35 s and 17 steps; 1/3 s at scale 10 would owe
    /// over 160 and stops at 50.
    /// </summary>
    public static TheoryData<string, float, float, int> CatchUps => new()
    {
        // case, real frame time, time scale, physics steps in that frame (after a first frame that left 1/60 s owed)
        { "a normal frame owes one", 1f / 60f, 1f, 1 },
        { "a slow frame owes several", 0.1f, 1f, 5 },
        { "a stall is cut to a third of a second", 10f, 1f, 17 },
        { "a fast time scale is cut at 50 steps", 1f / 3f, 10f, 50 },
        { "paused", 10f, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(CatchUps))]
    public void ThePhysicsCatchUpIsCapped(string what, float frameTime, float timeScale, int steps)
    {
        var f = new Fixture();
        Probe p = f.Probe(f.Object("o"));
        f.Frames(1);
        f.Take();
        f.Runtime.Time.TimeScale = timeScale;
        f.Runtime.Frame(frameTime);
        Assert.True(steps == f.Take().Count(c => c == "o.FixedUpdate"), what);
        // Update runs once in each of the two frames, however many steps fall in them, even when
        // paused.
        Assert.Equal(2, p.UpdateCount);
    }

    /// <summary>
    /// Runner and gate are given no position, so their boxes overlap and the trigger enter comes
    /// without any movement. Only the runner has a body, hence two colliders but one body in the
    /// counts.
    /// </summary>
    private static void Busy(Scene s, List<string> calls)
    {
        SceneObject canvas = s.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        s.CreateObject("button", canvas).AddComponent(new Button { Size = new Vec2(200, 60) });
        SceneObject runner = s.CreateObject("runner");
        runner.AddComponent(new BoxCollider { Size = Vec3.One });
        runner.AddComponent<RigidBody>();
        runner.AddComponent(new Probe { Calls = calls, Label = "runner" });
        SceneObject gate = s.CreateObject("gate");
        gate.AddComponent(new BoxCollider { Size = new Vec3(4), IsTrigger = true });
        gate.AddComponent(new Probe { Calls = calls, Label = "gate" });
    }

    [Fact]
    public void ASceneChangeClearsRoutinesPhysicsAndInterfaceState()
    {
        var f = new Fixture();
        f.Runtime.Scenes.Add(new SceneDefinition("Busy", s => Busy(s, f.Calls)));
        f.Runtime.Scenes.Add(new SceneDefinition("Empty", static _ => { }));
        f.Runtime.LoadNow(0);
        // Without gravity the runner stays inside the gate, so the contact is still open when the
        // scene changes.
        f.Runtime.Physics.Gravity = Vec3.Zero;
        Button button = f.Runtime.Scene.FindComponent<Button>()!;
        Probe runner = f.Runtime.Scene.FindComponent<RigidBody>()!.Owner.GetComponent<Probe>()!;
        var centre = new Vec2(640, 360);
        f.ReadTheScreen();
        f.Input.Press(Key.DownArrow).PointerPress(centre);
        f.Frames(2);
        runner.StartRoutine("Ticker");
        runner.Invoke("FncPing", 5f);
        Assert.Same(button, f.Runtime.Ui.Focused);
        Assert.True(button.Pressed);
        Assert.Contains("runner.TriggerEnter", f.Calls);
        Assert.Equal((2, 1, 1, 1), (f.Runtime.Physics.ColliderCount, f.Runtime.Physics.BodyCount, f.Runtime.Routines.RunningCount, f.Runtime.Routines.PendingCallCount));

        f.Runtime.Scenes.LoadScene(1);
        f.Frames(1);
        // Drops what was logged up to and during the change, so that the last check sees only
        // calls made after it.
        f.Take();
        Assert.Equal("Empty", f.Runtime.Scene.Name);
        Assert.Equal((0, 0, 0, 0), (f.Runtime.Physics.ColliderCount, f.Runtime.Physics.BodyCount, f.Runtime.Routines.RunningCount, f.Runtime.Routines.PendingCallCount));
        Assert.Null(f.Runtime.Ui.Focused);
        // The ray runs along Z from -10 to 10, through the place where both boxes stood.
        Assert.False(f.Runtime.Physics.Raycast(new Vec3(0, 0, -10), Vec3.UnitZ, out _, 20f, LayerSet.All));

        // Nothing of the old scene answers any more: no click on release, no ticks, no call, no trigger exit.
        f.Input.PointerRelease(centre).Press(Key.Enter);
        // At 1/60 s each, 400 frames are about 6.7 s, past the 5 s after which the pending FncPing
        // call was due.
        f.Frames(400);
        Assert.Equal(0, button.ClickCount);
        Assert.Empty(f.Calls);
    }
}
