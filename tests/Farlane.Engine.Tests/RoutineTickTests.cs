using System.Collections;

namespace Farlane.Engine.Tests;

/// <summary>The routine phase over many routines and calls at once: each moves on once a frame, none is skipped.</summary>
public class RoutineTickTests
{
    private sealed class Counter : Behaviour
    {
        public List<string> Seen { get; } = new();

        public bool InvokeInFirstUpdate { get; set; }

        protected override void Update()
        {
            if (InvokeInFirstUpdate)
            {
                InvokeInFirstUpdate = false;
                Invoke("FncD", 0.05f); // its delay starts with the next frame's routine phase
            }
        }

        public IEnumerator Count(string label, int frames)
        {
            for (int i = 1; i <= frames; i++)
            {
                Seen.Add($"{label}{i}@{Time.FrameCount}");
                yield return null;
            }
        }

        public IEnumerator Spawner()
        {
            Seen.Add($"s@{Time.FrameCount}");
            yield return null;
            StartRoutine(Count("n", 2)); // started from inside the routine phase
            Seen.Add($"s done@{Time.FrameCount}");
        }

        public void FncA() => Seen.Add($"A@{Time.FrameCount}");

        public void FncB()
        {
            Seen.Add($"B@{Time.FrameCount}");
            Invoke("FncC", 0f); // scheduled during the calls: runs next frame, not now
        }

        public void FncC() => Seen.Add($"C@{Time.FrameCount}");

        public void FncD() => Seen.Add($"D@{Time.FrameCount}");
    }

    [Fact]
    public void EveryRoutineMovesOnOnceAFrameWhateverEndsOrStartsBesideIt()
    {
        var f = new Fixture();
        Counter c = f.Object("o").AddComponent<Counter>();
        Routine stopped = c.StartRoutine(c.Count("x", 5));
        c.StartRoutine(c.Count("a", 1));
        c.StartRoutine(c.Count("b", 3));
        c.StartRoutine(c.Spawner());
        c.StartRoutine(c.Count("d", 2));
        c.StopRoutine(stopped);

        f.Frames(4);
        Assert.Equal(
            new[]
            {
                "x1@0", "a1@0", "b1@0", "s@0", "d1@0",       // up to the first wait, as they start
                "b2@0", "n1@0", "s done@0", "d2@0",          // frame 0's routine phase
                "b3@1", "n2@1",
            },
            c.Seen);
        Assert.Equal(0, f.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void EveryDueCallRunsOnceInTheOrderOfItsDelay()
    {
        var f = new Fixture();
        Counter c = f.Object("o").AddComponent<Counter>();
        c.InvokeInFirstUpdate = true;
        c.Invoke("FncB", 0.05f);
        c.Invoke("FncA", 0.05f);
        c.Invoke("FncA", 0.1f);
        c.Invoke("FncB", 0.1f);
        f.Frames(10);
        Assert.Equal(new[] { "B@2", "A@2", "D@3", "C@3", "A@5", "B@5", "C@6" }, c.Seen);
        Assert.Equal(0, f.Runtime.Routines.PendingCallCount);
    }
}
