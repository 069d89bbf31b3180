namespace Farlane.Engine.Tests;

/// <summary>
/// Each per-frame phase walks only the behaviours whose type has work in it, in creation order, and those the
/// way it walked every behaviour before: started, active and enabled ones, new ones from their next frame,
/// destroyed ones no more.
/// </summary>
public class PhaseListTests
{
    [Fact]
    public void EachPhaseLooksOnlyAtTheBehavioursThatOverrideItAndCallsThemInCreationOrder()
    {
        var f = new Fixture();
        var calls = new List<string>();
        // Interleaved, so an order by type or by list would show.
        string[] kinds = { "idle", "update", "late", "idle", "all", "fixed", "derived", "idle", "update", "late", "idle" };
        for (int i = 0; i < kinds.Length; i++)
        {
            Add(f.Object($"{kinds[i]}{i}"), kinds[i], calls);
        }

        // A behaviour switched off has no work: it is not looked at.
        SceneObject off = f.Object("off");
        Add(off, "update", calls);
        f.Frames(1);
        off.SetActive(false);

        PhaseVisits before = f.Scene.Visits;
        calls.Clear();
        f.Frames(1);
        PhaseVisits after = f.Scene.Visits;

        // One physics step in a frame of 1/60 s after the first.
        Assert.Equal(2, after.FixedUpdate - before.FixedUpdate);
        Assert.Equal(4, after.Update - before.Update);
        Assert.Equal(3, after.LateUpdate - before.LateUpdate);
        Assert.Equal(
            new[]
            {
                "all4.FixedUpdate", "fixed5.FixedUpdate",
                "update1.Update", "all4.Update", "derived6.Update", "update8.Update",
                "late2.LateUpdate", "all4.LateUpdate", "late9.LateUpdate",
            },
            calls);
        Assert.True(f.Scene.BehaviourCount > 6);
    }

    [Fact]
    public void ABehaviourMadeInAPhaseJoinsItsListsFromItsNextFrameAndADestroyedOneLeavesThem()
    {
        var f = new Fixture();
        var calls = new List<string>();
        Worker first = Add(f.Object("first"), "all", calls);
        SceneObject? made = null;
        first.OnUpdate = () =>
        {
            if (made == null)
            {
                made = f.Object("made");
                Add(made, "all", calls);
            }
        };
        // The first frame of 1/60 s owes no physics step yet.
        f.Frames(1);
        Assert.Equal(new[] { "first.Start", "first.Update", "first.LateUpdate" }, calls);

        calls.Clear();
        f.Frames(1);
        Assert.Equal(
            new[] { "made.Start", "first.FixedUpdate", "made.FixedUpdate", "first.Update", "made.Update", "first.LateUpdate", "made.LateUpdate" },
            calls);

        f.Scene.Destroy(made!);
        f.Frames(1);
        calls.Clear();
        PhaseVisits before = f.Scene.Visits;
        f.Frames(1);
        Assert.Equal(new[] { "first.FixedUpdate", "first.Update", "first.LateUpdate" }, calls);
        Assert.Equal(1, f.Scene.Visits.Update - before.Update);
    }

    /// <summary>
    /// Behaviours switched on and off by others during a walk: each behaviour is called in the walk exactly when a
    /// walk over every behaviour, checking each as it comes, would call it.
    /// </summary>
    [Theory]
    [InlineData("a later one switched on is called in the same walk", "on", 3, "a,b,c,d,e")]
    [InlineData("a later one switched off is not", "off", 3, "a,b,c,e")]
    [InlineData("an earlier one switched on waits for the next walk", "on", 1, "a,c,d,e")]
    [InlineData("an earlier one switched off has been called already", "off", 1, "a,b,c,d,e")]
    [InlineData("one switching itself off does not hide the next", "off", 2, "a,b,c,d,e")]
    public void SwitchingBehavioursDuringAWalkCallsThemAsCheckingEachInTurnWould(string what, string change, int target, string called)
    {
        var f = new Fixture();
        var calls = new List<string>();
        var made = new List<Worker>();
        foreach (string name in new[] { "a", "b", "c", "d", "e" })
        {
            made.Add(Add(f.Object(name), "update", calls));
        }

        f.Frames(1);
        if (change == "on")
        {
            made[target].Enabled = false;
        }

        // c does the change in its Update.
        ((Updater)made[2]).OnUpdated = () => made[target].Enabled = change == "on";
        calls.Clear();
        f.Frames(1);
        Assert.True(string.Join(",", calls.Select(c => c.Split('.')[0])) == called, $"{what}: {string.Join(",", calls)}");

        // The next walk calls whatever is on then.
        ((Updater)made[2]).OnUpdated = null;
        calls.Clear();
        f.Frames(1);
        string expected = change == "on" ? "a,b,c,d,e" : string.Join(",", "abcde".Where((_, i) => i != target));
        Assert.Equal(expected, string.Join(",", calls.Select(c => c.Split('.')[0])));
    }

    private static Worker Add(SceneObject o, string kind, List<string> calls)
    {
        Worker w = kind switch
        {
            "idle" => o.AddComponent<Idle>(),
            "update" => o.AddComponent<Updater>(),
            "late" => o.AddComponent<LateOne>(),
            "fixed" => o.AddComponent<Physical>(),
            "derived" => o.AddComponent<DerivedUpdater>(),
            _ => o.AddComponent<AllThree>(),
        };
        w.Calls = calls;
        return w;
    }

    private abstract class Worker : Behaviour
    {
        public List<string> Calls { get; set; } = new();

        public Action? OnUpdate { get; set; }

        protected void Say(string phase) => Calls.Add($"{Owner.Name}.{phase}");

        protected override void Start() => Say("Start");
    }

    private sealed class Idle : Worker
    {
    }

    private class Updater : Worker
    {
        public Action? OnUpdated { get; set; }

        protected override void Update()
        {
            Say("Update");
            OnUpdated?.Invoke();
        }
    }

    /// <summary>Overrides nothing itself: its base's override is its work.</summary>
    private sealed class DerivedUpdater : Updater
    {
    }

    private sealed class LateOne : Worker
    {
        protected override void LateUpdate() => Say("LateUpdate");
    }

    private sealed class Physical : Worker
    {
        protected override void FixedUpdate() => Say("FixedUpdate");
    }

    private sealed class AllThree : Worker
    {
        protected override void FixedUpdate() => Say("FixedUpdate");

        protected override void Update()
        {
            Say("Update");
            OnUpdate?.Invoke();
        }

        protected override void LateUpdate() => Say("LateUpdate");
    }
}
