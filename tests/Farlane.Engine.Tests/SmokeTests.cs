/*
 * Runs physics, behaviour calls and the headless host together: a body falls onto a box, comes to
 * rest, and a ray then measures the gap beneath it.
 */
using Farlane.Engine;

namespace Farlane.Engine.Tests;

public class SmokeTests
{
    private sealed class Counter : Behaviour
    {
        public List<string> Calls { get; } = new();

        protected override void Awake() => Calls.Add("Awake");

        protected override void OnEnable() => Calls.Add("OnEnable");

        protected override void Start() => Calls.Add("Start");

        protected override void Update() => Calls.Add("Update");

        protected override void FixedUpdate() => Calls.Add("Fixed");

        protected override void LateUpdate() => Calls.Add("Late");
    }

    [Fact]
    public void BodyFallsAndRestsOnBox()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        Scene s = rt.NewEmptyScene();
        rt.Physics.Gravity = new Vec3(0, -20, 0);
        SceneObject ground = s.CreateObject("ground");
        ground.AddComponent(new BoxCollider { Size = new Vec3(10, 1, 10) });
        SceneObject runner = s.CreateObject("runner");
        runner.Position = new Vec3(0, 3, 0);
        runner.AddComponent(new BoxCollider { Size = new Vec3(1, 2, 1) });
        runner.AddComponent<RigidBody>();
        var c = runner.AddComponent<Counter>();
        var host = new HeadlessHost(rt);
        host.Run(120);
        // The ground box is 1 high around the origin, so its top is at 0.5; half the runner's
        // height of 2 puts its centre at 1.5.
        Assert.Equal(1.5f, runner.Position.Y, 2);
        // No Fixed call may appear among the first five, so the first frame must pass without a
        // physics step.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Late" }, c.Calls.Take(5));
        Assert.True(rt.Physics.Raycast(runner.Position, -Vec3.UnitY, out RaycastHit hit, 100f));
        // The ray starts inside the runner's own box, which must not count as the hit. From 1.5
        // down to 0.5 is 1.
        Assert.Equal(ground, hit.Object);
        Assert.Equal(1.0f, hit.Distance, 3);
    }
}
