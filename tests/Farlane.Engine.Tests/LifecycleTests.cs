/*
 * Pins down when the engine calls a behaviour's hooks: waking, enabling, starting, the steps of a
 * frame, disabling and destroying. Each test places probes in a Fixture's scene, and they write
 * "label.Hook" entries to one shared list, so the order between objects can be compared as well as
 * the order within one. Take hands over the entries gathered so far and starts afresh, which is
 * why many tests call it once before running frames, to drop the waking entries. Changes made in
 * the middle of a frame come from a probe's OnUpdate callback.
 */
namespace Farlane.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Filters the calls without changing their order. The dot is part of the match, so asking for
    /// "Update" does not let "a.LateUpdate" or "a.FixedUpdate" through.
    /// </summary>
    private static List<string> Only(IEnumerable<string> calls, params string[] hooks) =>
        calls.Where(c => hooks.Any(h => c.EndsWith("." + h, StringComparison.Ordinal))).ToList();

    [Fact]
    public void FirstFrameRunsHooksInFrameOrder()
    {
        var f = new Fixture();
        f.Probe(f.Object("a"));
        // Waking and enabling happen while the component is being added, before any frame runs.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, f.Take());

        // 1/60 s frames: the first frame owes no physics step, the second owes one.
        f.Frames(2);
        // With steps of 0.02 s, one frame of 0.0167 s owes none and two frames, 0.0333 s, owe one,
        // which runs ahead of the second frame's Update.
        Assert.Equal(
            new[] { "a.Start", "a.Update", "a.LateUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" },
            f.Take());
    }

    /// <summary>A probe that also has an early step, which no other probe has.</summary>
    private sealed class EarlyProbe : Probe
    {
        protected override void EarlyUpdate() => Calls.Add(Label + ".EarlyUpdate");
    }

    /// <summary>
    /// The early step runs once a frame, after the starts and before the physics steps, while paused too (as the
    /// per-frame step does), only for started, active behaviours, and only for types that have one.
    /// </summary>
    [Fact]
    public void TheEarlyStepComesAfterTheStartsAndBeforeThePhysics()
    {
        var f = new Fixture();
        f.Probe(f.Object("plain"));
        // Shares the fixture's list, so that both probes' calls land in one sequence.
        EarlyProbe early = f.Object("early").AddComponent(new EarlyProbe { Calls = f.Calls, Label = "early" });
        f.Take();

        f.Frames(2);
        Assert.Equal(
            new[]
            {
                "plain.Start", "early.Start", "early.EarlyUpdate", "plain.Update", "early.Update", "plain.LateUpdate", "early.LateUpdate",
                "early.EarlyUpdate", "plain.FixedUpdate", "early.FixedUpdate", "plain.Update", "early.Update", "plain.LateUpdate", "early.LateUpdate",
            },
            f.Take());

        f.Runtime.Time.TimeScale = 0f;
        f.Frames(1);
        // At time scale 0 no physics step is owed, so only the early step is left of the two.
        Assert.Equal(new[] { "early.EarlyUpdate" }, Only(f.Take(), "EarlyUpdate", "FixedUpdate"));

        f.Runtime.Time.TimeScale = 1f;
        early.Enabled = false;
        // Read after the disabling, so an unchanged count three frames later shows that the early
        // step no longer visits the disabled behaviour at all, rather than visiting and skipping
        // it.
        long visits = f.Scene.Visits.EarlyUpdate;
        f.Frames(3);
        Assert.Empty(Only(f.Take(), "EarlyUpdate"));
        Assert.Equal(visits, f.Scene.Visits.EarlyUpdate);
    }

    [Fact]
    public void StepsRunInCreationOrderAndStartsBeforeFirstUpdate()
    {
        var f = new Fixture();
        f.Probe(f.Object("a"));
        f.Probe(f.Object("b"));
        f.Take();
        f.Frames(1);
        // Each hook runs for all behaviours before the next hook begins; one object does not go
        // through its whole frame alone.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, f.Take());
    }

    [Fact]
    public void TemplateCopyWakesEveryBehaviourOnceAfterTheTreeIsBuilt()
    {
        var f = new Fixture();
        // Filled in from the root's Awake, the first hook to run; finding the grandchild there
        // proves that the whole tree stood before anything woke.
        SceneObject? childSeenInAwake = null;
        var template = new Template("tree", scene =>
        {
            SceneObject root = scene.CreateObject("root");
            root.AddComponent(new Probe
            {
                Calls = f.Calls,
                Label = "root",
                OnAwake = p => childSeenInAwake = p.Owner.FindDescendant("grandchild"),
            });
            SceneObject child = scene.CreateObject("child", root);
            child.AddComponent(new Probe { Calls = f.Calls, Label = "child" });
            SceneObject grand = scene.CreateObject("grandchild", child);
            grand.AddComponent(new Probe { Calls = f.Calls, Label = "grand" });
            Assert.Empty(f.Calls); // nothing wakes while the tree is being built
            return root;
        });

        SceneObject copy = f.Scene.Instantiate(template, new Vec3(1, 2, 3), Quat.Identity);
        // Parents come before their children, and each behaviour is woken and enabled before the
        // next one is woken.
        Assert.Equal(
            new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "grand.Awake", "grand.OnEnable" },
            f.Take());
        Assert.NotNull(childSeenInAwake);
        Assert.Equal(new Vec3(1, 2, 3), copy.Position);

        f.Frames(1);
        Assert.Equal(new[] { "root.Start", "child.Start", "grand.Start" }, Only(f.Take(), "Start"));
    }

    [Fact]
    public void TemplateCopiesShareNoState()
    {
        var f = new Fixture();
        var template = new Template("t", scene =>
        {
            SceneObject o = scene.CreateObject("t");
            o.AddComponent(new Probe { Calls = new List<string>() });
            return o;
        });
        SceneObject a = f.Scene.Instantiate(template);
        SceneObject b = f.Scene.Instantiate(template);
        // The builder runs again for each copy and makes a new list each time. The check is on
        // identity, because two empty lists would compare equal.
        Assert.NotSame(a.GetComponent<Probe>()!.Calls, b.GetComponent<Probe>()!.Calls);
    }

    [Fact]
    public void CopyMadeDuringUpdateStartsOnTheNextFrameBeforeItsFirstUpdate()
    {
        var f = new Fixture();
        var template = new Template("spawned", scene =>
        {
            SceneObject o = scene.CreateObject("spawned");
            o.AddComponent(new Probe { Calls = f.Calls, Label = "new" });
            return o;
        });
        // OnUpdate runs every frame, so the flag limits the spawner to a single copy.
        bool made = false;
        f.Probe(f.Object("spawner"), "sp").OnUpdate = p =>
        {
            if (!made)
            {
                made = true;
                p.Scene.Instantiate(template);
            }
        };
        f.Take();
        f.Frames(1);
        List<string> first = Only(f.Take(), "Awake", "OnEnable", "Start", "Update", "LateUpdate");
        // The copy wakes inside the spawner's Update, but gets no Start, Update or LateUpdate in
        // this frame, although the LateUpdate step is still to come.
        Assert.Equal(new[] { "sp.Start", "sp.Update", "new.Awake", "new.OnEnable", "sp.LateUpdate" }, first);

        f.Frames(1);
        // Pending starts are handled before any Update, so the copy starts ahead of the older
        // spawner's update.
        Assert.Equal(
            new[] { "new.Start", "sp.Update", "new.Update", "sp.LateUpdate", "new.LateUpdate" },
            Only(f.Take(), "Start", "Update", "LateUpdate"));
    }

    [Fact]
    public void DeactivatingDuringAFrameStopsTheRestOfThatFrame()
    {
        var f = new Fixture();
        SceneObject victim = f.Object("victim");
        // The killer's probe has to be added before the victim's, so that its Update runs first.
        // The victim's object is the older one, yet k still leads: the order follows the
        // behaviours, not the objects.
        f.Probe(f.Object("killer"), "k").OnUpdate = _ => victim.SetActive(false);
        f.Probe(victim, "v");
        f.Frames(1);
        // OnDisable runs within SetActive, and the victim, though started, gets neither Update nor
        // LateUpdate.
        Assert.Equal(
            new[] { "k.Start", "v.Start", "k.Update", "v.OnDisable", "k.LateUpdate" },
            Only(f.Take(), "Start", "Update", "LateUpdate", "OnDisable"));
    }

    [Fact]
    public void ActivatingDuringAFrameStartsOnTheNextFrame()
    {
        var f = new Fixture();
        SceneObject late = f.Object("late");
        // Must come before the probe is added, or the probe would wake at once.
        late.SetActive(false);
        f.Probe(late, "l");
        Assert.Empty(f.Take()); // inactive: not even woken yet

        bool done = false;
        f.Probe(f.Object("switcher"), "s").OnUpdate = _ =>
        {
            if (!done)
            {
                done = true;
                late.SetActive(true);
            }
        };
        f.Take();
        f.Frames(1);
        Assert.Equal(
            new[] { "s.Start", "s.Update", "l.Awake", "l.OnEnable", "s.LateUpdate" },
            Only(f.Take(), "Awake", "OnEnable", "Start", "Update", "LateUpdate"));
        f.Frames(1);
        // The late probe was added first but updates after s: its place depends on when it became
        // active.
        Assert.Equal(new[] { "l.Start", "s.Update", "l.Update" }, Only(f.Take(), "Start", "Update"));
    }

    [Fact]
    public void ReEnablingKeepsStartToOnce()
    {
        var f = new Fixture();
        SceneObject o = f.Object("o");
        Probe p = f.Probe(o, "o");
        f.Frames(1);
        o.SetActive(false);
        o.SetActive(true);
        p.Enabled = false;
        p.Enabled = true;
        f.Frames(1);
        // Reads the whole history instead of taking it, so the first waking and both off-and-on
        // rounds, one through the object and one through the component, are compared together.
        List<string> calls = Only(f.Calls, "Awake", "Start", "OnEnable", "OnDisable");
        Assert.Equal(
            new[] { "o.Awake", "o.OnEnable", "o.Start", "o.OnDisable", "o.OnEnable", "o.OnDisable", "o.OnEnable" },
            calls);
    }

    [Fact]
    public void DisabledBehaviourWakesButStartsOnlyWhenEnabled()
    {
        var f = new Fixture();
        SceneObject o = f.Scene.CreateObject("o");
        Probe p = o.AddComponent<Probe>(x =>
        {
            x.Enabled = false;
            x.Label = "o";
        });
        // Attached only after AddComponent has returned, so the fixture's list holds just the
        // hooks from here on, which is enough to look for Start.
        p.Calls = f.Calls;
        f.Frames(2);
        Assert.Equal(0, p.UpdateCount);
        p.Enabled = true;
        f.Frames(1);
        // Start and the first Update fall in the same frame once the behaviour is enabled.
        Assert.Equal(1, p.UpdateCount);
        Assert.Contains("o.Start", f.Calls);
    }

    [Fact]
    public void ChildOfInactiveParentWakesWithTheParent()
    {
        var f = new Fixture();
        SceneObject parent = f.Object("parent");
        SceneObject child = f.Object("child", parent: parent);
        parent.SetActive(false);
        f.Probe(child, "c");
        // ActiveSelf is the object's own switch; ActiveInHierarchy also needs its parent to be
        // active, and that is what decides about waking.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Empty(f.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, f.Take());
    }

    [Fact]
    public void DestroyWaitsForEndOfFrameAndTakesTheChildren()
    {
        var f = new Fixture();
        SceneObject root = f.Object("root");
        root.Tag = "Thing";
        SceneObject child = f.Object("child", parent: root);
        f.Probe(root, "r");
        f.Probe(child, "c");
        f.Frames(1);
        f.Take();

        // The killer is added last, so root and child have already had their Update when the
        // destroy is asked for; their LateUpdate is what shows the delay.
        f.Probe(f.Object("killer"), "k").OnUpdate = p => p.Scene.Destroy(root);
        f.Frames(1);
        List<string> calls = f.Take();
        // Still updated in the frame the destroy was asked for, then disabled and destroyed at its end.
        Assert.Contains("r.LateUpdate", calls);
        // Children go before their parent, and each is disabled before it is destroyed.
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy", "r.OnDisable", "r.OnDestroy" }, Only(calls, "OnDisable", "OnDestroy"));
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(f.Scene.FindWithTag("Thing"));
        Assert.DoesNotContain(root, f.Scene.Roots);

        // The killer asks again to destroy the root, which is already gone; the root must still
        // get no further update.
        f.Frames(1);
        Assert.DoesNotContain("r.Update", f.Take());
    }

    [Fact]
    public void DestroyImmediateTakesEffectAtOnce()
    {
        var f = new Fixture();
        SceneObject o = f.Object("o");
        f.Probe(o, "o");
        f.Frames(1);
        f.Take();
        f.Scene.DestroyImmediate(o);
        // Both hooks have run by the time the call returns, without waiting for a frame.
        Assert.Equal(new[] { "o.OnDisable", "o.OnDestroy" }, f.Take());
        f.Frames(1);
        Assert.Empty(f.Take());
    }

    [Fact]
    public void FindWithTagSeesOnlyActiveObjects()
    {
        var f = new Fixture();
        SceneObject a = f.Object("a");
        a.Tag = "Player";
        SceneObject b = f.Object("b");
        b.Tag = "Player";
        // Both objects carry the tag, and the one created first is found.
        Assert.Same(a, f.Scene.FindWithTag("Player"));
        a.SetActive(false);
        Assert.Same(b, f.Scene.FindWithTag("Player"));
        b.Tag = "Untagged";
        // The one still tagged is inactive and the active one has lost the tag. Lookups follow
        // both kinds of change without a frame in between.
        Assert.Null(f.Scene.FindWithTag("Player"));
        Assert.Null(f.Scene.FindWithTag("Nobody"));
    }

    [Fact]
    public void ThrowingBehaviourIsLoggedAndTheFrameGoesOn()
    {
        var f = new Fixture();
        f.Runtime.RethrowBehaviourErrors = false; // this test is about the logging
        // Added before "good", so the exception comes first and good.Update can only be reached if
        // the frame carries on after it.
        f.Probe(f.Object("bad"), "bad").OnUpdate = _ => throw new InvalidOperationException("broken");
        f.Probe(f.Object("good"), "good");
        f.Frames(1);
        Assert.Contains("good.Update", f.Calls);
        Assert.Contains(f.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void SendMessageCallsTheNamedOperation()
    {
        var f = new Fixture();
        SceneObject o = f.Object("o");
        f.Probe(o, "o");
        f.Take();
        o.SendMessage("FncPing");
        // A name that no behaviour answers to is passed over without an exception or a recorded
        // call.
        o.SendMessage("NoSuchThing");
        Assert.Equal(new[] { "o.FncPing" }, f.Take());
    }
}
