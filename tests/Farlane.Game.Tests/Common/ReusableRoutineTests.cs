/*
 * Checks that a ReusableRoutine can be started, restarted, cut off and run again from one
 * instance. Make returns a game, a host object and a Steps routine, whose Seen list records the
 * steps in the order they ran. Start runs step 0 at once, and game time then brings the later
 * steps, half a second apart. The routine lives on its host, so switching that object off ends it.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Testing;

namespace Farlane.Game.Tests.Common;

public class ReusableRoutineTests
{
    /// <summary>Notes each step, waiting half a second between steps, and ends after step 2.</summary>
    private sealed class Steps : ReusableRoutine
    {
        private readonly Host _host;

        public Steps(Host host)
        {
            _host = host;
        }

        /// <summary>
        /// Room for 16 entries up front, so that adding steps does not grow the list and spoil the
        /// allocation count; Clear keeps that room.
        /// </summary>
        public List<int> Seen { get; } = new(16);

        protected override bool Step(int step, out object? wait)
        {
            Seen.Add(step);
            wait = _host.Runtime.Routines.Seconds(0.5f);
            // True asks for another step after the wait; false at step 2 ends the routine.
            return step < 2;
        }
    }

    private sealed class Host : Behaviour
    {
    }

    private static (TestGame Game, Host Host, Steps Routine) Make()
    {
        var game = new TestGame();
        Host host = game.Scene.CreateObject("host").AddComponent<Host>();
        game.Frames(1);
        return (game, host, new Steps(host));
    }

    [Fact]
    public void RunsItsStepsAtOnceAndThenAfterEachWait()
    {
        (TestGame game, Host host, Steps r) = Make();
        r.Start(host);
        Assert.Equal(new[] { 0 }, r.Seen);
        Assert.True(r.Running);

        game.Seconds(0.5f);
        Assert.Equal(new[] { 0, 1 }, r.Seen);
        game.Seconds(0.5f);
        Assert.Equal(new[] { 0, 1, 2 }, r.Seen);
        // One frame is far shorter than half a second, so the wait handed out by the last step is
        // not sat through.
        game.Frames(1);
        Assert.False(r.Running);
        Assert.Equal(0, game.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void StartingItAgainWhileItRunsStartsItOver()
    {
        (TestGame game, Host host, Steps r) = Make();
        r.Start(host);
        game.Seconds(0.5f);
        r.Start(host);
        Assert.Equal(new[] { 0, 1, 0 }, r.Seen);
        // A count of 1 shows that the first run was stopped, not left running beside the new one.
        Assert.Equal(1, game.Runtime.Routines.RunningCount);

        // The wait starts from the new start, and the steps count from 0 again.
        game.Seconds(0.4f);
        Assert.Equal(new[] { 0, 1, 0 }, r.Seen);
        game.Seconds(0.1f);
        Assert.Equal(new[] { 0, 1, 0, 1 }, r.Seen);
    }

    [Fact]
    public void SwitchingItsObjectOffEndsItAndItCanStartAgain()
    {
        (TestGame game, Host host, Steps r) = Make();
        r.Start(host);
        host.Owner.SetActive(false);
        // Running turns false at once, before another frame passes. The second that follows would
        // have been long enough for both remaining steps.
        Assert.False(r.Running);
        game.Seconds(1f);
        Assert.Equal(new[] { 0 }, r.Seen);

        host.Owner.SetActive(true);
        r.Start(host);
        game.Seconds(0.5f);
        Assert.Equal(new[] { 0, 0, 1 }, r.Seen);
    }

    [Fact]
    public void RunningItAgainAllocatesNothing()
    {
        (TestGame game, Host host, Steps r) = Make();
        void StartOverAndFinish()
        {
            r.Start(host);
            game.Seconds(0.25f);
            r.Start(host);
            game.Seconds(1.1f);
        }

        // The first run fills the engine's pools (a routine stopped and started over in one frame needs two records).
        StartOverAndFinish();
        r.Seen.Clear();
        Allocations.Measured runs = Allocations.Of(3, StartOverAndFinish);
        Assert.True(runs.Bytes == 0 && runs.Counted == 3, runs.ToString());
        // One run notes four steps: 0, then 0 again on the restart at 0.25 s, then 1 and 2 within
        // the last 1.1 s.
        Assert.Equal(4 * runs.Runs, r.Seen.Count);
    }
}
