/*
 * Checks what a Runtime does from frame to frame and from scene to scene when a HeadlessHost
 * drives it without a screen. Tests about frames put a probe or a small recording class into the
 * runtime, run a set number of frames and then compare the counts or the order recorded. Tests
 * about scenes register SceneDefinitions, call LoadNow and look at the events, the stores and the
 * seeds left afterwards. Listeners and options have to be in place before the first frame or load,
 * since they record only what happens from then on.
 */
namespace Farlane.Engine.Tests;

/// <summary>The headless host's frame loop, the physics steps a frame owes, the frame's phases, and what a scene load hands on.</summary>
public class HostingTests
{
    /// <summary>
    /// Keeps the phases in the order they end; calls to single behaviours are ignored, as only the
    /// phase order is compared.
    /// </summary>
    private sealed class PhaseRecorder : IFrameProbe
    {
        public List<FramePhase> Phases { get; } = new();

        public void PhaseEnded(FramePhase phase) => Phases.Add(phase);

        public void BehaviourCalled(Behaviour behaviour, string call)
        {
        }
    }

    [Fact]
    public void TheHostRunsTheFramesAskedForCallsItsWatcherAfterEachAndStopsWhenTheGameQuits()
    {
        var f = new Fixture();
        int seen = 0;
        // The watcher overwrites the count each time, so a final 3 shows that it also ran after
        // the frame that asked to quit.
        f.Host.AfterFrame = r => seen = r.Time.FrameCount;
        Probe p = f.Probe(f.Object("quitter"));
        p.OnUpdate = q =>
        {
            if (q.UpdateCount == 3)
            {
                q.Runtime.App.Quit();
            }
        };

        Assert.Equal(3, f.Host.Run(10));
        Assert.Equal(3, seen);
        // Quitting lasts: a later Run returns 0 without running a frame.
        Assert.Equal(0, f.Host.Run(5));

        // Seconds of game time are whole frames, rounded up.
        var g = new Fixture();
        // At 1/60 s a frame, 0.11 s is 6.6 frames, so 7 are run.
        Assert.Equal(7, g.Host.RunSeconds(0.11f));
        Assert.Equal(7, g.Runtime.Time.FrameCount);
    }

    /// <summary>Each frame runs as many fixed steps as its scaled time owes, and carries what is left over to the next.</summary>
    [Theory]
    [InlineData(0.05f, 1f, 10, 25)]
    [InlineData(0.01f, 1f, 10, 5)]
    [InlineData(0.03f, 1f, 3, 4)]
    [InlineData(0.05f, 0f, 10, 0)]
    [InlineData(0.05f, 0.5f, 4, 5)]
    public void TheFixedStepsFollowTheScaledTimeAndCarryTheRemainder(float frameTime, float timeScale, int frames, int steps)
    {
        // The rows fit a step of 0.02 s of scaled time: 3 frames of 0.03 s make 0.09 s, which is 4
        // steps with half a step left over, and 4 frames of 0.05 s at half speed make 0.1 s, which
        // is 5.
        var f = new Fixture();
        f.Host.FrameTime = frameTime;
        Probe p = f.Probe(f.Object("body"));
        f.Runtime.Time.TimeScale = timeScale;

        f.Frames(frames);

        Assert.Equal(steps, f.Calls.Count(c => c == "body.FixedUpdate"));
    }

    [Fact]
    public void AWatcherOfTheFrameHearsEachPhaseEndInOrder()
    {
        var f = new Fixture();
        var probe = new PhaseRecorder();
        f.Runtime.Probe = probe;

        f.Frames(2);

        // GetValues sorts by numeric value, so the enum's values must follow the order of the
        // frame; a new phase belongs at its place in that order.
        FramePhase[] one = Enum.GetValues<FramePhase>();
        Assert.Equal(one.Concat(one), probe.Phases);
    }

    [Fact]
    public void ASceneLoadTellsOfTheOldScenesEndBeforeTheNewOneAndHandsOnOnlyTheServices()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 3 });
        rt.Scenes.Add(new SceneDefinition("One", s => s.CreateObject("one")));
        rt.Scenes.Add(new SceneDefinition("Two", s => s.CreateObject("two")));
        var heard = new List<string>();
        rt.SceneUnloaded += s => heard.Add("unloaded " + s.Name);
        rt.SceneLoaded += s => heard.Add("loaded " + s.Name);
        rt.LoadNow("One");
        rt.Shared.Set(new List<int> { 1 });
        rt.Services.Set(new List<string> { "kept" });
        rt.NextSceneSeed = 1234;
        rt.NextSceneArgument = "daily";

        Scene two = rt.LoadNow("Two");

        // A new runtime already holds a scene named "(empty)", so the first load reports its end
        // too.
        Assert.Equal(new[] { "unloaded (empty)", "loaded One", "unloaded One", "loaded Two" }, heard);
        Assert.NotNull(two.Find("two"));
        // Shared is emptied by a scene load, while Services carries its contents over.
        Assert.Null(rt.Shared.Get<List<int>>());
        Assert.Equal(["kept"], rt.Services.Get<List<string>>()!);
        Assert.Equal((1234, "daily"), (rt.SceneSeed, rt.SceneArgument));

        // The seed and the argument are for one load only.
        rt.LoadNow(0);
        Assert.Null(rt.SceneArgument);
        Assert.Null(rt.NextSceneSeed);
        // This load was given no seed and SeedEachScene is not set, so the scene seed remains
        // 1234.
        Assert.Equal(1234, rt.SceneSeed);

        ArgumentException e = Assert.Throws<ArgumentException>(() => rt.LoadNow("Three"));
        Assert.Equal("no scene named \"Three\" in the scene list", e.Message);
    }

    [Fact]
    public void WithASeedForEachSceneTheSameSeedRepeatsTheSameScenesSeeds()
    {
        // Builds a new runtime on each call, so that both runs start from the same state and only
        // the seed 99 links them.
        int[] Seeds()
        {
            var rt = new Runtime(new RuntimeOptions { Seed = 99, SeedEachScene = true });
            rt.Scenes.Add(new SceneDefinition("One", _ => { }));
            var seeds = new List<int>();
            for (int i = 0; i < 3; i++)
            {
                rt.LoadNow(0);
                seeds.Add(rt.SceneSeed);
            }

            return seeds.ToArray();
        }

        int[] first = Seeds();
        Assert.Equal(first, Seeds());
        // Without this check, one seed repeated for all three loads would pass as well.
        Assert.Equal(3, first.Distinct().Count());
    }

    /// <summary>
    /// Both hooks write to one list: a true entry is a physics step, a false one a per-frame
    /// update.
    /// </summary>
    private sealed class StepWatcher : Behaviour
    {
        public List<bool> InFixed { get; } = new();

        protected override void FixedUpdate() => InFixed.Add(Time.InFixedStep);

        protected override void Update() => InFixed.Add(Time.InFixedStep);
    }

    /// <summary>
    /// A silent device that plays nothing and only counts how often the runtime calls its Update.
    /// </summary>
    private sealed class CountingDevice : ISoundDevice
    {
        public int Updates { get; private set; }

        public bool Available => true;

        public int Play(AudioClip clip, float volume, bool loop) => 1;

        public void Stop(int voice)
        {
        }

        public bool IsPlaying(int voice) => false;

        public void SetVolume(int voice, float volume)
        {
        }

        public void Update() => Updates++;
    }

    [Fact]
    public void TheClocksAddUpScaledAndRealTimeTheFixedStepsKnowTheyAreFixedAndTheSoundDeviceIsServedEachFrame()
    {
        var device = new CountingDevice();
        var rt = new Runtime(new RuntimeOptions { Sound = device });
        StepWatcher w = rt.NewEmptyScene().CreateObject("w").AddComponent(new StepWatcher());
        var host = new HeadlessHost(rt, 0.04f);
        rt.Time.TimeScale = 0.5f;

        host.Run(10);

        // Ten frames of 0.04 s are 0.4 s of real time and, at half speed, 0.2 s of scaled time;
        // each frame therefore owes exactly one 0.02 s step.
        Assert.Equal(0.2f, rt.Time.TimeSinceStart, 4);
        Assert.Equal(0.4f, rt.Time.UnscaledTimeSinceStart, 4);
        Assert.Equal(10, device.Updates);
        Assert.Equal(10, w.InFixed.Count(f => f));
        Assert.Equal(10, w.InFixed.Count(f => !f));
        Assert.False(rt.Time.InFixedStep);
    }

    [Fact]
    public void TheLogsEntriesGoToTheSinkTheGameWasGiven()
    {
        var seen = new List<string>();
        var rt = new Runtime(new RuntimeOptions { LogSink = e => seen.Add(e.Message) });
        rt.Log.Warning("low on road");
        Assert.Equal(["low on road"], seen);
    }

    /// <summary>
    /// Never ends by itself, so the length of the list tells how often the routine has been
    /// resumed.
    /// </summary>
    private static IEnumerator<object?> Forever(List<int> ticks)
    {
        while (true)
        {
            ticks.Add(1);
            yield return null;
        }
    }

    [Fact]
    public void ASceneLoadLeavesNothingOfTheOldScenesRoutinesOrCollidersBehind()
    {
        var rt = new Runtime();
        rt.Scenes.Add(new SceneDefinition("Next", _ => { }));
        Scene old = rt.NewEmptyScene("old");
        var host = new HeadlessHost(rt);
        old.CreateObject("wall").AddComponent(new BoxCollider { Size = new Vec3(4f, 4f, 1f) }).Owner.Position = new Vec3(0f, 0f, 5f);
        var ticks = new List<int>();
        Probe p = old.CreateObject("runner").AddComponent(new Probe());
        p.StartRoutine(Forever(ticks));
        host.Run(3);
        // Proves that the ray does hit the wall 5 units ahead; without it the miss after the load
        // would show nothing.
        Assert.True(rt.Physics.Raycast(Vec3.Zero, Vec3.UnitZ, out _, 10f));
        int before = ticks.Count;

        rt.LoadNow("Next");
        host.Run(3);

        // Three more frames have run, so an unchanged count means the old routine was no longer
        // resumed.
        Assert.Equal(before, ticks.Count);
        Assert.False(rt.Physics.Raycast(Vec3.Zero, Vec3.UnitZ, out _, 10f));
    }

    [Fact]
    public void AScenesPreparationRunsBeforeItsBuildAndAFailingPreparationOrBuildLeavesTheCurrentSceneOrSaysWhy()
    {
        var rt = new Runtime();
        var order = new List<string>();
        rt.Scenes.Add(new SceneDefinition("Good", s => order.Add("build")) { Preparation = [() => order.Add("prepare")] });
        rt.Scenes.Add(new SceneDefinition("Unprepared", s => order.Add("never")) { Preparation = [() => throw new InvalidDataException("no art")] });
        rt.Scenes.Add(new SceneDefinition("Broken", s => throw new InvalidDataException("no road")));
        Scene good = rt.LoadNow("Good");
        Assert.Equal(["prepare", "build"], order);

        Assert.Equal("no art", Assert.Throws<InvalidDataException>(() => rt.LoadNow("Unprepared")).Message);
        // The preparation fails before the current scene is given up, and the unchanged order list
        // shows that the build was not reached.
        Assert.Same(good, rt.Scene);
        Assert.Equal(["prepare", "build"], order);

        // A failing build passes its own exception on to the caller; which scene is current after
        // that is not checked here.
        Assert.Equal("no road", Assert.Throws<InvalidDataException>(() => rt.LoadNow("Broken")).Message);
    }
}
