using System.Collections;
using System.Diagnostics;
using Farlane.Engine;

namespace Farlane.Bench;

/// <summary>2,000 objects, 1,000 colliders and 200 behaviours, stepped at 60 frames a second.</summary>
public static class FrameBench
{
    public const int Objects = 2000;
    public const int Colliders = 1000;
    public const int Behaviours = 200;

    public static void Run(int measuredFrames)
    {
        var input = new CirclingPointer();
        var rt = new Runtime(new RuntimeOptions { Seed = 1, Input = input });
        Scene scene = rt.NewEmptyScene("bench");
        rt.Physics.Gravity = new Vec3(0, -20, 0);
        var counts = Build(scene);
        var host = new HeadlessHost(rt);

        Console.WriteLine($"frame loop: {counts.Objects} objects, {rt.Physics.ColliderCount} colliders, {scene.BehaviourCount} behaviours, {measuredFrames} measured frames");
        // Warm up for a whole lap of the runner (39 s of game time): lists grow to their working size,
        // every floor box has been landed on once, and the code is fully compiled.
        host.Run(2500);

        var times = new double[measuredFrames];
        long bytes = 0;
        int allocatingFrames = 0;
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measuredFrames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            if (a1 != a0)
            {
                allocatingFrames++;
            }
        }

        bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        Array.Sort(times);
        double median = times[times.Length / 2];
        double p95 = times[(int)(times.Length * 0.95)];
        Console.WriteLine($"  median frame  {median:F3} ms   (95th percentile {p95:F3} ms, worst {times[^1]:F3} ms)");
        Console.WriteLine($"  allocated     {bytes / (double)measuredFrames:F1} bytes per frame ({bytes} bytes in {allocatingFrames} of {measuredFrames} frames)");
        Console.WriteLine($"  activity      {Mover.Moves} moves, {Runner.Triggers} trigger notices, {Ticker.Calls} delayed calls, {Ticker.Ticks} routine steps, {Ticker.Events} animation events, {input.Clicks} clicks, {ButtonCounter.Clicks} handled");
        if (rt.Log.ErrorCount > 0)
        {
            Console.WriteLine($"  errors logged: {rt.Log.ErrorCount} (first: {rt.Log.Entries.First(e => e.Level == LogLevel.Error).Message})");
        }
    }

    private static (int Objects, int Colliders) Build(Scene scene)
    {
        int objects = 0;
        int colliders = 0;
        int behaviours = 0;
        var rng = new SeededRandom(5);

        // The road: 100 floor boxes of 4 units, end to end.
        for (int i = 0; i < 100; i++)
        {
            SceneObject floor = scene.CreateObject("floor" + i);
            floor.Position = new Vec3(0, -0.5f, i * 4f + 2f);
            floor.AddComponent(new BoxCollider { Size = new Vec3(6, 1, 4) });
            objects++;
            colliders++;
        }

        // Coins along the lanes: triggers on the layer ray casts skip.
        for (int i = 0; i < 500; i++)
        {
            SceneObject coin = scene.CreateObject("coin" + i);
            coin.Layer = LayerSet.IgnoreRaycastLayer;
            coin.Position = new Vec3((i % 3 - 1) * 2f, 0.8f, 4f + i * 0.78f);
            coin.AddComponent(new BoxCollider { Size = new Vec3(0.6f), IsTrigger = true });
            objects++;
            colliders++;
        }

        // The runner: a body with a box that runs down the road and starts again at the end.
        SceneObject runner = scene.CreateObject("runner");
        runner.Position = new Vec3(0, 0.01f, 1);
        runner.AddComponent(new BoxCollider { Size = new Vec3(0.8f, 1.8f, 0.8f), Center = new Vec3(0, 0.9f, 0) });
        runner.AddComponent<RigidBody>();
        runner.AddComponent<Runner>();
        objects++;
        colliders++;
        behaviours++;

        // Props beside the road, some of them moving every frame.
        var clip = new AnimationClip("sway", 1f, loop: true, static (o, t) => o.LocalRotation = Mathx.Euler(0, 30f * MathF.Sin(t * MathF.Tau), 0))
            .WithEvent(0.5f, "FncEvent");
        var controller = new AnimatorController("sway").State("sway", clip);
        while (colliders < Colliders)
        {
            SceneObject prop = scene.CreateObject("prop" + colliders);
            float side = colliders % 2 == 0 ? -6f : 6f;
            prop.Position = new Vec3(side + rng.Range(-2f, 2f), 1f, rng.Range(0f, 400f));
            prop.AddComponent(new BoxCollider { Size = new Vec3(1, 2, 1) });
            objects++;
            colliders++;
            if (behaviours < Behaviours && colliders % 4 == 0)
            {
                prop.AddComponent<Mover>();
                behaviours++;
            }

            // Each prop has a child that is only looked at (and drawn by a real host).
            SceneObject child = scene.CreateObject("decor", prop);
            child.LocalPosition = new Vec3(0, 1.5f, 0);
            objects++;
        }

        // The interface: a canvas of buttons that the circling pointer presses now and then.
        SceneObject canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        objects++;
        ButtonCounter counter = canvas.AddComponent<ButtonCounter>();
        behaviours++;
        for (int i = 0; i < 12; i++)
        {
            SceneObject b = scene.CreateObject("button" + i, canvas);
            float a = i / 12f * MathF.Tau;
            Button button = b.AddComponent(new Button { Size = new Vec2(120, 50), Offset = new Vec2(250 * MathF.Cos(a), 250 * MathF.Sin(a)) });
            button.OnClick.Add(counter, "FncClicked");
            SceneObject label = scene.CreateObject("label", b);
            label.AddComponent(new Text { Stretch = true, Value = "button" });
            objects += 2;
        }

        // The rest of the behaviours: routines, delayed calls and animators on plain objects.
        while (behaviours < Behaviours)
        {
            SceneObject o = scene.CreateObject("ticker" + behaviours);
            o.AddComponent<Ticker>();
            if (behaviours % 10 == 0)
            {
                o.AddComponent(new Animator { Controller = controller });
            }

            objects++;
            behaviours++;
        }

        while (objects < Objects)
        {
            scene.CreateObject("empty" + objects);
            objects++;
        }

        return (objects, colliders);
    }

    /// <summary>Runs down the road at 10 units a second and starts over at its end.</summary>
    private sealed class Runner : Behaviour
    {
        public static int Triggers;
        private RigidBody _body = null!;

        protected override void Start() => _body = Owner.GetComponent<RigidBody>()!;

        protected override void FixedUpdate()
        {
            if (Owner.Position.Z > 390f)
            {
                Owner.Position = new Vec3(0, 0.01f, 1);
            }

            _body.Velocity = _body.Velocity with { Z = 10f };
        }

        protected override void OnTriggerEnter(Collider other) => Triggers++;

        protected override void OnTriggerExit(Collider other) => Triggers++;
    }

    /// <summary>Bobs its prop up and down: a collider that moves every frame.</summary>
    private sealed class Mover : Behaviour
    {
        public static int Moves;
        private Vec3 _home;

        protected override void Start() => _home = Owner.Position;

        protected override void Update()
        {
            Owner.Position = _home + new Vec3(0, 0.5f * MathF.Sin(Time.TimeSinceStart * 2f), 0);
            Moves++;
        }
    }

    /// <summary>Two routines (one a frame, one on a timer) and a delayed call that renews itself.</summary>
    private sealed class Ticker : Behaviour
    {
        public static int Ticks;
        public static int Calls;
        public static int Events;
        private readonly WaitForSeconds _wait = new(0.25f);

        protected override void Start()
        {
            StartRoutine(EveryFrame());
            StartRoutine(OnTimer());
            Invoke("FncTick", 0.5f);
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        private IEnumerator OnTimer()
        {
            while (true)
            {
                Ticks++;
                yield return _wait;
            }
        }

        public void FncTick()
        {
            Calls++;
            Invoke("FncTick", 0.5f);
        }

        public void FncEvent() => Events++;
    }

    private sealed class ButtonCounter : Behaviour
    {
        public static int Clicks;

        public void FncClicked() => Clicks++;
    }

    /// <summary>A pointer that circles over the buttons and clicks every half second.</summary>
    private sealed class CirclingPointer : IInputSource
    {
        public int Clicks;

        public void Poll(InputSnapshot into, int frame)
        {
            float a = frame * 0.02f;
            into.Pointer = new Vec2(640 + 250 * MathF.Cos(a), 360 + 250 * MathF.Sin(a));
            int phase = frame % 30;
            into.PointerPressed = phase == 0;
            into.PointerDown = phase < 2;
            into.PointerReleased = phase == 2;
            if (phase == 2)
            {
                Clicks++;
            }

            if (frame % 45 == 0)
            {
                into.Press(Key.DownArrow);
            }
            else
            {
                into.Release(Key.DownArrow);
            }
        }
    }
}
