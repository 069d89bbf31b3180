/*
 * Checks when routines and delayed calls move on, what ends them and how their failures are
 * handled. Timed writes a label and the frame number into Seen at each step, and the tests compare
 * that list after running a set number of frames. A body runs to its first yield inside
 * StartRoutine, and later steps come from the routine phase of each frame. Frames count from 0 and
 * last a sixtieth of a second, so a wait of n frames begun before frame 0 ends in frame n - 1.
 */
using System.Collections;

namespace Farlane.Engine.Tests;

public class RoutineTests
{
    private sealed class Timed : Behaviour
    {
        public List<string> Seen { get; } = new();

        public int Frame => Time.FrameCount;

        public IEnumerator Waits(float seconds, string label)
        {
            Seen.Add($"{label} begin {Frame}");
            yield return new WaitForSeconds(seconds);
            Seen.Add($"{label} end {Frame}");
        }

        public IEnumerator Frames()
        {
            for (int i = 0; i < 3; i++)
            {
                Seen.Add($"frame {Frame}");
                yield return null;
            }
        }

        public IEnumerator FncNamed()
        {
            Seen.Add($"named {Frame}");
            yield return new WaitForSeconds(0.5f);
            Seen.Add($"named done {Frame}");
        }

        /// <summary>
        /// Starting Inner runs it to its first yield before Outer itself begins to wait on the
        /// handle.
        /// </summary>
        public IEnumerator Outer()
        {
            Seen.Add("outer begin");
            yield return StartRoutine(Inner());
            Seen.Add($"outer end {Frame}");
        }

        private IEnumerator Inner()
        {
            yield return null;
            yield return null;
            Seen.Add($"inner end {Frame}");
        }

        public IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        public void FncCall() => Seen.Add($"call {Frame}");

        public void FncThrow() => throw new InvalidOperationException("call broke");
    }

    private static (Fixture F, Timed T) Make()
    {
        var f = new Fixture();
        var t = f.Object("o").AddComponent<Timed>();
        return (f, t);
    }

    [Fact]
    public void YieldNullWaitsExactlyOneFrame()
    {
        var (f, t) = Make();
        Probe p = f.Probe(t.Owner);
        p.OnUpdate = _ =>
        {
            // The second update belongs to frame 1. A routine started during an update does not
            // move on again in that same frame, so the next entry is from frame 2.
            if (p.UpdateCount == 2)
            {
                t.StartRoutine(t.Frames());
            }
        };
        f.Frames(6);
        Assert.Equal(new[] { "frame 1", "frame 2", "frame 3" }, t.Seen);
        Assert.Equal(0, f.Runtime.Routines.RunningCount);

        // Started between frames, it goes on in the very next frame.
        t.Seen.Clear();
        t.StartRoutine(t.Frames());
        f.Frames(1);
        // Both entries read 6: the first is written inside StartRoutine, before frame 6 runs, and
        // the second in the routine phase of that frame.
        Assert.Equal(new[] { "frame 6", "frame 6" }, t.Seen);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(3f, 180)]
    [InlineData(0.1f, 6)]
    [InlineData(0f, 1)]
    public void WaitForSecondsTakesTheFramesItsTimeCovers(float seconds, int frames)
    {
        var (f, t) = Make();
        t.StartRoutine(t.Waits(seconds, "w"));
        f.Frames(frames - 1);
        // One frame short of the wait, only the begin entry may be there; this catches a wait that
        // ends early.
        Assert.Single(t.Seen);
        f.Frames(1);
        Assert.Equal(new[] { "w begin 0", $"w end {frames - 1}" }, t.Seen);
    }

    [Fact]
    public void SeveralRoutinesRunSideBySide()
    {
        var (f, t) = Make();
        t.StartRoutine(t.Waits(0.5f, "a"));
        t.StartRoutine(t.Waits(0.25f, "b"));
        t.StartRoutine("FncNamed");
        f.Frames(40);
        // 0.25 s is 15 frames, ending in frame 14, and 0.5 s is 30 frames, ending in frame 29. In
        // frame 29 the entries follow the order in which the routines were started.
        Assert.Equal(new[] { "a begin 0", "b begin 0", "named 0", "b end 14", "a end 29", "named done 29" }, t.Seen);
    }

    [Fact]
    public void DelayedCallRunsAfterItsDelay()
    {
        var (f, t) = Make();
        t.Invoke("FncCall", 1f);
        Assert.True(t.IsInvoking("FncCall"));
        // Frames 0 to 58 pass here, so the call falls due in frame 59, the sixtieth.
        f.Frames(59);
        Assert.Empty(t.Seen);
        f.Frames(1);
        Assert.Equal(new[] { "call 59" }, t.Seen);
        Assert.False(t.IsInvoking("FncCall"));
    }

    [Fact]
    public void TimeScaleZeroHoldsWaitsAndDelayedCallsButNotUpdates()
    {
        var f = new Fixture();
        Probe p = f.Probe(f.Object("p"));
        var t = p.Owner.AddComponent<Timed>();
        t.StartRoutine(t.Waits(0.5f, "w"));
        t.StartRoutine(t.Frames());
        t.Invoke("FncCall", 0.5f);
        // Set after the waits and the call were scheduled, so it must hold back what is already
        // pending.
        f.Runtime.Time.TimeScale = 0f;
        f.Frames(120);

        Assert.Equal(120, p.UpdateCount);
        Assert.Equal(0f, f.Runtime.Time.DeltaTime);
        Assert.DoesNotContain("p.FixedUpdate", f.Calls);
        // Frame waits go on; seconds and delayed calls stand still.
        Assert.Equal(new[] { "w begin 0", "frame 0", "frame 0", "frame 1" }, t.Seen);
        Assert.True(t.IsInvoking("FncCall"));

        f.Runtime.Time.TimeScale = 1f;
        f.Frames(30);
        // Frames 0 to 119 added no scaled time. The 0.5 s then takes the 30 frames from 120 to
        // 149.
        Assert.Contains("w end 149", t.Seen);
        Assert.Contains("call 149", t.Seen);
        Assert.Contains("p.FixedUpdate", f.Calls);
    }

    [Fact]
    public void YieldingARoutineWaitsForIt()
    {
        var (f, t) = Make();
        t.StartRoutine("Outer");
        f.Frames(4);
        // Inner passes its two nulls in frames 0 and 1. Outer goes on one frame after Inner ends,
        // not in the same one.
        Assert.Equal(new[] { "outer begin", "inner end 1", "outer end 2" }, t.Seen);
    }

    [Fact]
    public void StoppingAndDeactivatingEndRoutinesButDisablingDoesNot()
    {
        var (f, t) = Make();
        Routine r = t.StartRoutine(t.Frames());
        t.StopRoutine(r);
        t.StartRoutine("FncNamed");
        t.StopRoutine("FncNamed");
        // Forty frames outlast the 0.5 s wait, so a routine that had not been stopped would have
        // left more entries.
        f.Frames(40);
        Assert.Equal(new[] { "frame 0", "named 0" }, t.Seen);

        t.Seen.Clear();
        t.StartRoutine(t.Frames());
        t.Enabled = false;
        f.Frames(1);
        // One entry from the start and one from the frame: the routine moved on although its
        // behaviour is disabled.
        Assert.Equal(2, t.Seen.Count);

        t.Owner.SetActive(false);
        f.Frames(3);
        // Count would have added a third entry by now had deactivating the owner not ended the
        // routine.
        Assert.Equal(2, t.Seen.Count);
        Assert.True(t.StartRoutine("FncNamed")!.IsDone); // an inactive object starts none
        Assert.Contains(f.Runtime.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void CancelInvokeDropsTheCalls()
    {
        var (f, t) = Make();
        t.Invoke("FncCall", 0.1f);
        t.Invoke("FncCall", 0.2f);
        // Drops both calls of that name at once; the one scheduled afterwards is left for the
        // overload without a name.
        t.CancelInvoke("FncCall");
        t.Invoke("FncCall", 0.3f);
        t.CancelInvoke();
        // Thirty frames are 0.5 s, past the longest delay of 0.3 s.
        f.Frames(30);
        Assert.Empty(t.Seen);
        Assert.Equal(0, f.Runtime.Routines.PendingCallCount);
    }

    [Fact]
    public void DestroyedBehaviourGetsNoDelayedCalls()
    {
        var (f, t) = Make();
        t.Invoke("FncCall", 0.1f);
        f.Scene.Destroy(t.Owner);
        f.Frames(30);
        Assert.Empty(t.Seen);
    }

    [Fact]
    public void FailuresAreLoggedAndTheFrameGoesOn()
    {
        var (f, t) = Make();
        f.Runtime.RethrowBehaviourErrors = false; // this test is about the logging
        Probe p = f.Probe(t.Owner);
        t.Invoke("FncThrow", 0.1f);
        t.Invoke("FncMissing", 0.1f);
        t.StartRoutine("Broken");
        // An unknown name does not throw here; it gives a handle without an owner and an error in
        // the log.
        Assert.Null(t.StartRoutine("NoSuchRoutine").Owner); // the handle of nothing
        f.Frames(10);
        // The probe shares its owner with the failing behaviour and still gets an update in each
        // of the ten frames, six of which cover the 0.1 s delay.
        Assert.Equal(10, p.UpdateCount);
        IEnumerable<string> errors = f.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
        Assert.Contains(errors, m => m.Contains("call broke", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("routine broke", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("FncMissing", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("NoSuchRoutine", StringComparison.Ordinal));
    }
}
