/*
 * Steps scene loads through their stages by holding the worker at a semaphore. Gated makes a scene
 * with two preparation steps that each take one permit, so a test releases permits to move the
 * worker and calls Frames to move the game thread and its countdown. Make registers Menu first and
 * loads it, which gives every test a running scene to switch away from or to keep. Builds record
 * their thread and number, and probes write their calls to a shared list, which shows where a
 * scene was built and whether it woke.
 */
namespace Farlane.Engine.Tests;

/// <summary>
/// Asynchronous loads: the new scene's preparation and build on a worker thread, the switch on the game thread once
/// both the build and the countdown are done, replaced requests, failed builds, and copies built ahead.
/// </summary>
public sealed class BackgroundLoadTests : IDisposable
{
    /// <summary>Bounds every wait for the worker, so a fault fails the test instead of hanging it.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    // Each preparation step waits for its gate: the test says when the worker may go on.
    private readonly SemaphoreSlim _gate = new(0);
    /// <summary>
    /// Builds may run on a worker, so this list is locked while it is written, and the same lock
    /// covers the build counter.
    /// </summary>
    private readonly List<int> _buildThreads = new();
    /// <summary>
    /// Appended to without a lock: objects wake on the game thread at the switch, not while the
    /// worker is building them.
    /// </summary>
    private readonly List<string> _calls = new();
    private int _builds;

    /// <summary>
    /// Runs after each test. Without the release, a worker held at a step would stay there until
    /// its 30 seconds ran out.
    /// </summary>
    public void Dispose()
    {
        // A worker still waiting is let go.
        _gate.Release(100);
        _gate.Dispose();
    }

    private void Step()
    {
        // When no permit comes in time the assertion throws on the thread running the step, so the
        // load ends as a failed one.
        Assert.True(_gate.Wait(Patience));
    }

    /// <summary>
    /// With detached false, the preparation steps still run on the worker but the scene itself is
    /// built on the game thread at the switch. The optional action runs after the build has been
    /// counted and before any object exists, so a failing build is counted too.
    /// </summary>
    private SceneDefinition Gated(string name, bool detached = true, Action? fails = null) => new(name, s =>
    {
        lock (_buildThreads)
        {
            _buildThreads.Add(Environment.CurrentManagedThreadId);
            _builds++;
        }

        fails?.Invoke();
        SceneObject o = s.CreateObject(name);
        o.Tag = "Player";
        o.AddComponent(new Probe { Calls = _calls, Label = name });
    })
    {
        // Two steps rather than one, so that a test can stop the worker halfway and see partial
        // progress.
        Preparation = [Step, Step],
        BuildsDetached = detached,
    };

    private Fixture Make(bool waitForBuilds, params SceneDefinition[] more)
    {
        var f = new Fixture();
        f.Runtime.Scenes.Add(new SceneDefinition("Menu", s => s.CreateObject("menu").AddComponent(new Probe { Calls = _calls, Label = "menu" })));
        foreach (SceneDefinition d in more)
        {
            f.Runtime.Scenes.Add(d);
        }

        // When true, the frame that ends the countdown blocks until the worker is done; when
        // false, frames go on and the switch waits for the build.
        f.Runtime.Scenes.WaitForBuilds = waitForBuilds;
        f.Runtime.LoadNow(0);
        return f;
    }

    /// <summary>
    /// For progress made by the worker alone; it runs no frames, so the game thread's side of a
    /// load stands still meanwhile.
    /// </summary>
    private static void Until(Func<bool> done) => Assert.True(SpinWait.SpinUntil(done, Patience));

    [Fact]
    public void TheBuildRunsOnAWorkerWhileTheSceneGoesOnAndTheSwitchComesOnceWithProgressRisingTo1()
    {
        Fixture f = Make(waitForBuilds: false, Gated("Game"));
        int loaded = 0;
        f.Runtime.SceneLoaded += _ => loaded++;
        SceneLoad load = f.Runtime.Scenes.LoadSceneAsync("Game")!;
        var progress = new List<float> { load.Progress };

        // The countdown runs out, but the build waits at its first step: the menu goes on, frame after frame.
        f.Frames(f.Runtime.Scenes.AsyncLoadFrames + 3);
        Assert.Equal("Menu", f.Runtime.Scene.Name);
        Assert.False(load.IsBuilt);
        Assert.Equal(0f, load.BuildProgress);
        progress.Add(load.Progress);

        _gate.Release();
        // One permit lets the first of the two steps finish, which lifts the progress above 0
        // while the second step still blocks.
        Until(() => load.BuildProgress > 0f);
        f.Frames(1);
        Assert.Equal("Menu", f.Runtime.Scene.Name);
        progress.Add(load.Progress);

        _gate.Release();
        Until(() => load.IsBuilt);
        progress.Add(load.Progress);
        // A finished build changes nothing by itself: the scene comes in, and its objects wake, in
        // the next frame.
        Assert.Equal(0, loaded);
        Assert.DoesNotContain("Game.Awake", _calls);

        f.Frames(1);
        Assert.Equal("Game", f.Runtime.Scene.Name);
        Assert.True(load.IsDone);
        progress.Add(load.Progress);
        Assert.Equal(1f, progress[^1]);
        // The list equals its sorted copy only if progress never fell from one reading to the
        // next.
        Assert.Equal(progress.OrderBy(p => p), progress);
        // The reading before the last was taken when the build was complete, so 1 is reported for
        // the switch and not for the build.
        Assert.True(progress[^2] < 1f);

        // Built on the worker, woken on the game thread at the switch; and only once.
        Assert.Equal(1, _builds);
        Assert.NotEqual(Environment.CurrentManagedThreadId, _buildThreads[0]);
        Assert.Contains("Game.Awake", _calls);
        // Further frames would show a second switch, if the load were still held somewhere.
        f.Frames(5);
        Assert.Equal(1, loaded);
        Assert.Null(f.Runtime.Scenes.Background);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGameThatWaitsForBuildsSwitchesAtTheEndOfTheCountdownHoweverSlowTheWorker(bool detached)
    {
        Fixture f = Make(waitForBuilds: true, Gated("Game", detached));
        SceneLoad load = f.Runtime.Scenes.LoadSceneAsync("Game")!;
        // The switch falls on the frame after these. No permit has been given yet, so that next
        // frame really has to wait.
        f.Frames(f.Runtime.Scenes.AsyncLoadFrames);
        Assert.Equal("Menu", f.Runtime.Scene.Name);

        // The worker may go on only now; the next frame's end waits for it.
        _gate.Release(2);
        f.Frames(1);
        Assert.Equal("Game", f.Runtime.Scene.Name);
        Assert.True(load.IsDone);
        Assert.Equal(1, _builds);
    }

    [Fact]
    public void APreloadIsUsedByTheLoadAskedForLater()
    {
        Fixture f = Make(waitForBuilds: true, Gated("Game"));
        SceneLoad ahead = f.Runtime.Scenes.Preload("Game")!;
        _gate.Release(2);
        Until(() => ahead.IsBuilt);
        // A preload has no request behind it, so frames passing after its build do not bring the
        // scene in.
        f.Frames(10);
        Assert.Equal("Menu", f.Runtime.Scene.Name);
        Assert.False(ahead.Requested);

        // The later request takes over the same load object and still runs its countdown, but
        // builds nothing again.
        Assert.Same(ahead, f.Runtime.Scenes.LoadSceneAsync("Game"));
        f.Frames(f.Runtime.Scenes.AsyncLoadFrames + 1);
        Assert.Equal("Game", f.Runtime.Scene.Name);
        Assert.Equal(1, _builds);
        Assert.Null(f.Runtime.Scenes.Preload("Nowhere"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARequestReplacedMidBuildNeverComesIn(bool byAnAsynchronousLoad)
    {
        Fixture f = Make(waitForBuilds: true, Gated("Old"), Gated("New"));
        int loaded = 0;
        f.Runtime.SceneLoaded += _ => loaded++;
        SceneLoad old = f.Runtime.Scenes.LoadSceneAsync("Old")!;
        // One frame puts the old load under way, with its worker held at the gate, before the
        // replacement arrives.
        f.Frames(1);
        SceneLoad replacing = byAnAsynchronousLoad ? f.Runtime.Scenes.LoadSceneAsync("New")! : f.Runtime.Scenes.LoadScene("New")!;

        // The old build goes on to its end (it is dropped at its next step), then the new one is built.
        _gate.Release(4);
        // Four permits cover two steps for each scene; those that the dropped build does not use
        // are simply left over.
        f.Frames(f.Runtime.Scenes.AsyncLoadFrames + 3);
        Assert.Equal("New", f.Runtime.Scene.Name);
        Assert.True(replacing.IsDone);
        Assert.False(old.IsDone);
        Assert.Equal(1, loaded);
        Assert.DoesNotContain("Old.Awake", _calls);
        // Dropping a replaced load is normal and must not be logged as an error.
        Assert.Equal(0, f.Runtime.Log.ErrorCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABuildThatThrowsIsLoggedOnceAndTheCurrentSceneGoesOn(bool detached)
    {
        Fixture f = Make(waitForBuilds: true, Gated("Broken", detached, () => throw new InvalidOperationException("no road")));
        // Kept so that its update count can show that the menu still gets exactly one update per
        // frame after the failure.
        Probe menu = f.Runtime.Scene.Roots[0].GetComponent<Probe>()!;
        _gate.Release(2);
        SceneLoad load = f.Runtime.Scenes.LoadSceneAsync("Broken")!;
        if (detached)
        {
            // The frames beyond the countdown give a repeated attempt or a second log entry the
            // chance to show.
            f.Frames(f.Runtime.Scenes.AsyncLoadFrames + 5);
            Assert.Equal("Menu", f.Runtime.Scene.Name);
            Assert.False(load.IsDone);
            Assert.Contains("no road", load.Error);
            Assert.Equal(1, f.Runtime.Log.ErrorCount);
            Assert.Contains(f.Runtime.Log.Entries, e => e.Message.Contains("scene \"Broken\" could not be built: InvalidOperationException: no road", StringComparison.Ordinal));
            // The failed request is cleared, so later frames do not try it again.
            Assert.Null(f.Runtime.Scenes.Pending);
            int updates = menu.UpdateCount;
            f.Frames(3);
            Assert.Equal(updates + 3, menu.UpdateCount);
        }
        else
        {
            // Built on the game thread at the switch, as a load now is: the fault reaches the caller.
            Assert.Throws<InvalidOperationException>(() => f.Frames(f.Runtime.Scenes.AsyncLoadFrames + 1));
        }
    }

    [Fact]
    public void APreparationThatThrowsLeavesTheSceneRunning()
    {
        var bad = new SceneDefinition("Bad", _ => { }) { Preparation = [() => throw new IOException("disk gone")] };
        Fixture f = Make(waitForBuilds: true, bad);
        f.Runtime.Scenes.Preload("Bad");
        // The worker only stores the error on the load; the frame that follows, on the game
        // thread, logs it and clears Background.
        Until(() => f.Runtime.Scenes.Background!.Error != null);
        f.Frames(1);
        Assert.Equal(1, f.Runtime.Log.ErrorCount);
        Assert.Null(f.Runtime.Scenes.Background);
        Assert.Equal("Menu", f.Runtime.Scene.Name);
    }

    [Fact]
    public void CopiesBuiltAheadWakeWhenAskedForAndOnlyAWorkerBuildMakesThem()
    {
        var made = new List<int>();
        // May run on a worker as well as on the game thread, hence the lock. Each run adds one
        // entry, so the count tells how many copies were really built.
        var template = new Template("crate", s =>
        {
            lock (made)
            {
                made.Add(Environment.CurrentManagedThreadId);
            }

            SceneObject root = s.CreateObject("crate");
            s.CreateObject("lid", root).AddComponent(new BoxCollider());
            root.AddComponent(new Probe { Calls = _calls, Label = "crate" });
            return root;
        });
        var clip = new AudioClip("thud", new float[4]);
        Action<Scene> build = s =>
        {
            s.UseClips([clip]);
            s.Prebuild(template, 2);
            s.CreateObject("floor");
        };
        // Both scenes share one build action and differ only in BuildsDetached, so a difference in
        // copies made ahead comes from that flag.
        Fixture f = Make(waitForBuilds: true, new SceneDefinition("Ahead", build) { BuildsDetached = true }, new SceneDefinition("Here", build));

        f.Runtime.Scenes.LoadSceneAsync("Ahead");
        f.Frames(f.Runtime.Scenes.AsyncLoadFrames + 1);
        Scene scene = f.Runtime.Scene;
        Assert.Equal("Ahead", scene.Name);
        Assert.Equal(2, made.Count);
        // Copies made ahead stay out of the scene until asked for: they are not among the roots,
        // Find does not reach their children, and they have not woken.
        Assert.Equal(["floor"], scene.Roots.Select(r => r.Name));
        Assert.Null(scene.Find("lid"));
        Assert.DoesNotContain("crate.Awake", _calls);
        Assert.Same(clip, f.Runtime.Sound.Clips["thud"]);

        var copies = new List<SceneObject>();
        // One more than the two made ahead, so the loop covers both taking a copy from stock and
        // building one when the stock is empty.
        for (int i = 0; i < 3; i++)
        {
            copies.Add(scene.Instantiate(template, new Vec3(i, 0f, 0f), Quat.Identity));
        }

        // Two taken from those made ahead, the third built now; all woken and placed as copies are.
        Assert.Equal(3, made.Count);
        Assert.Equal(0, scene.PrebuiltCount);
        Assert.Equal(3, _calls.Count(c => c == "crate.Awake"));
        // Each crate has one collider, on its lid, so three copies must register exactly three.
        Assert.Equal(3, f.Runtime.Physics.ColliderCount);
        Assert.Equal(new Vec3(1f, 0f, 0f), copies[1].Position);
        // Guards against handing out the same prebuilt copy twice.
        Assert.Equal(3, copies.Distinct().Count());
        Assert.Equal(["floor", "crate", "crate", "crate"], scene.Roots.Select(r => r.Name));

        // Built on the game thread, nothing is made ahead: the copies are built when asked for.
        f.Runtime.LoadNow("Here");
        Assert.Equal(3, made.Count);
        Assert.Equal(0, f.Runtime.Scene.PrebuiltCount);
    }

    [Fact]
    public void CopiesBuiltAheadArePlacedAndBoundedExactlyAsCopiesBuiltWhenAskedFor()
    {
        var template = new Template("gate", s =>
        {
            SceneObject root = s.CreateObject("gate");
            SceneObject beam = s.CreateObject("beam", root);
            // Uneven offsets, turns and scales make the matrices sensitive to the order of the
            // calculations, which round numbers could hide.
            beam.LocalPosition = new Vec3(0.3f, 1.7f, -2.1f);
            beam.LocalRotation = Mathx.Euler(10f, 33f, -7f);
            beam.LocalScale = new Vec3(1.5f, 0.7f, 2f);
            beam.AddComponent(new BoxCollider { Size = new Vec3(3f, 0.4f, 0.9f), Center = new Vec3(0.1f, 0f, 0.2f) });
            return root;
        });
        // The third place repeats the first, so a copy placed after a moved and turned one must
        // again come out like the first.
        var places = new (Vec3 At, Quat Turn)[] { (Vec3.Zero, Quat.Identity), (new Vec3(12.5f, 0f, -3.25f), Mathx.Euler(0f, 71f, 0f)), (Vec3.Zero, Quat.Identity) };
        Action<Scene> build = s => s.Prebuild(template, places.Length);
        Fixture f = Make(waitForBuilds: true, new SceneDefinition("Ahead", build) { BuildsDetached = true }, new SceneDefinition("Here", build));

        List<(System.Numerics.Matrix4x4 Placement, Aabb Bounds, bool Hit, float Distance)> Copies(string scene)
        {
            if (scene == "Ahead")
            {
                f.Runtime.Scenes.LoadSceneAsync(scene);
                f.Frames(f.Runtime.Scenes.AsyncLoadFrames + 1);
                // Without a full stock the copies would be built on request, and the comparison
                // would have nothing to compare.
                Assert.Equal(places.Length, f.Runtime.Scene.PrebuiltCount);
            }
            else
            {
                f.Runtime.LoadNow(scene);
            }

            var seen = new List<(System.Numerics.Matrix4x4, Aabb, bool, float)>();
            foreach ((Vec3 at, Quat turn) in places)
            {
                SceneObject copy = f.Runtime.Scene.Instantiate(template, at, turn);
                BoxCollider box = copy.FindChild("beam")!.GetComponent<BoxCollider>()!;
                // The ray starts 10 units above the collider's centre and points straight down, so
                // it finds the box only if physics knows it at its new place.
                bool hit = f.Runtime.Physics.Raycast(box.Bounds.Center + new Vec3(0f, 10f, 0f), -Vec3.UnitY, out RaycastHit h, 20f);
                seen.Add((box.Owner.LocalToWorld, box.Bounds, hit, h.Distance));
                // Taken out before the next copy is placed: the first and third share a position,
                // and the ray could otherwise hit the earlier one.
                copy.SetActive(false);
            }

            return seen;
        }

        var ahead = Copies("Ahead");
        var here = Copies("Here");
        // Two lists that both missed would also be equal, so the hits are checked first.
        Assert.All(ahead, c => Assert.True(c.Hit));
        // Compared without a tolerance, so placement, bounds and hit distance must agree to the
        // last bit of rounding.
        Assert.Equal(here, ahead);
        // Shows that the bounds follow the placement; bounds left at the origin could match in
        // both lists.
        Assert.NotEqual(ahead[0].Bounds, ahead[1].Bounds);
    }
}
