/*
 * Checks that the engine can reuse the state of finished routines without old handles touching new
 * ones, and without allocating. Waiter exposes the protected wait helpers and offers iterators
 * that raise Finished as their last step, so that counter tells how many routines ran to their
 * end. Make supplies a fresh fixture and Waiter, and RunBatch starts a set of iterators and runs
 * frames until they are done.
 */
using System.Collections;
using Farlane.Testing;

namespace Farlane.Engine.Tests;

public class RoutinePoolTests
{
    private sealed class Waiter : Behaviour
    {
        public int Finished { get; set; }

        public WaitForSeconds Seconds(float s) => WaitSeconds(s);

        public WaitForFrames Frames(int n) => WaitFrames(n);

        public IEnumerator Short()
        {
            yield return WaitFrames(2);
            Finished++;
        }

        public IEnumerator Mixed()
        {
            yield return WaitSeconds(0.05f);
            yield return null;
            yield return WaitFrames(2);
            Finished++;
        }

        public IEnumerator AwaitOther(Routine other)
        {
            yield return other;
            Finished++;
        }
    }

    private static (Fixture F, Waiter W) Make()
    {
        var f = new Fixture();
        return (f, f.Object("o").AddComponent<Waiter>());
    }

    [Fact]
    public void AHandleKeptAfterItsRoutineEndedStopsNothingElse()
    {
        var (f, w) = Make();
        Routine old = w.StartRoutine(w.Short());
        f.Frames(3);
        Assert.True(old.IsDone);

        // The next routine takes over the finished one's state; the old handle must not reach it.
        Routine next = w.StartRoutine(w.Short());
        Assert.False(next.IsDone);
        // The handles must differ even where the state behind them is shared, or stopping the old
        // one would stop the new one.
        Assert.NotEqual(old, next);
        w.StopRoutine(old);
        Assert.True(old.IsDone);
        f.Frames(3);
        Assert.Equal(2, w.Finished);

        // A routine waiting on a finished one goes on at once, even after that one's state was reused.
        Routine waitedOn = w.StartRoutine(w.Short());
        f.Frames(3);
        w.StartRoutine(w.Short());
        w.StartRoutine(w.AwaitOther(waitedOn));
        f.Frames(1);
        // Three finished Short routines and AwaitOther make 4. The Short started just before still
        // has its two-frame wait to serve, so it adds nothing yet.
        Assert.Equal(4, w.Finished);
    }

    [Fact]
    public void WaitsAreCachedByLength()
    {
        var (_, w) = Make();
        // The wait objects are compared by reference: equal lengths must give the same instance,
        // which lets a repeated yield reuse it.
        Assert.Same(w.Seconds(0.5f), w.Seconds(0.5f));
        Assert.NotSame(w.Seconds(0.5f), w.Seconds(0.25f));
        Assert.Equal(0.25f, w.Seconds(0.25f).Seconds);
        Assert.Same(w.Frames(3), w.Frames(3));
        Assert.Equal(4, w.Frames(4).Frames);
    }

    [Fact]
    public void StartingAndFinishingRoutinesAllocatesNothingOfTheEngines()
    {
        var (f, w) = Make();
        const int Batch = 50;
        const int Rounds = 4;

        // The iterators are the game's own objects: made before measuring, enough for rounds run again.
        var bodies = new IEnumerator[(Rounds * 4) + 1][];
        for (int r = 0; r < bodies.Length; r++)
        {
            bodies[r] = new IEnumerator[Batch];
            for (int i = 0; i < Batch; i++)
            {
                bodies[r][i] = i % 2 == 0 ? w.Mixed() : w.Short();
            }
        }

        RunBatch(f, w, bodies[0]); // warm up: pool, caches and lists reach their size
        int round = 0;
        Allocations.Measured rounds = Allocations.Of(Rounds, () => RunBatch(f, w, bodies[++round]));
        // Runs counts the rounds really run, and the added one is the warm-up: with 4 runs, 50 * 5
        // = 250 finished.
        Assert.Equal(Batch * (rounds.Runs + 1), w.Finished);
        Assert.Equal(Rounds, rounds.Counted);
        Assert.True(rounds.Bytes == 0, rounds.ToString());
    }

    private static void RunBatch(Fixture f, Waiter w, IEnumerator[] bodies)
    {
        for (int i = 0; i < bodies.Length; i++)
        {
            w.StartRoutine(bodies[i]);
        }

        // At 60 frames a second Mixed needs about 3 + 1 + 2 frames, so eight leave some room. A
        // routine left over would run on into the next measured round, hence the check below.
        f.Frames(8);
        if (f.Runtime.Routines.RunningCount != 0)
        {
            throw new InvalidOperationException("a batch of routines did not finish in time");
        }
    }
}
