namespace Farlane.Engine.Tests;

/// <summary>The headless host's frame loop, the physics steps a frame owes, the frame's phases, and what a scene load hands on.</summary>
public class HostingTests
{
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
        Assert.Equal(0, f.Host.Run(5));

        // Seconds of game time are whole frames, rounded up.
        var g = new Fixture();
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

        Assert.Equal(new[] { "unloaded (empty)", "loaded One", "unloaded One", "loaded Two" }, heard);
        Assert.NotNull(two.Find("two"));
        Assert.Null(rt.Shared.Get<List<int>>());
        Assert.Equal(["kept"], rt.Services.Get<List<string>>()!);
        Assert.Equal((1234, "daily"), (rt.SceneSeed, rt.SceneArgument));

        // The seed and the argument are for one load only.
        rt.LoadNow(0);
        Assert.Null(rt.SceneArgument);
        Assert.Null(rt.NextSceneSeed);
        Assert.Equal(1234, rt.SceneSeed);

        ArgumentException e = Assert.Throws<ArgumentException>(() => rt.LoadNow("Three"));
        Assert.Equal("no scene named \"Three\" in the scene list", e.Message);
    }

    [Fact]
    public void WithASeedForEachSceneTheSameSeedRepeatsTheSameScenesSeeds()
    {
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
        Assert.Equal(3, first.Distinct().Count());
    }
}
