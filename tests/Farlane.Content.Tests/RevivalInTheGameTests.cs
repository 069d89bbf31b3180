/*
 * Checks that death can be undone and that protection holds, using seeds that fix the road each
 * run meets. Both tests let the autopilot get the run going, then stop steering so the runner goes
 * straight into whatever comes. One waits for the death, revives through the GUI manager and
 * watches the runner carry on; the other keeps renewing invincibility and counts the turns it
 * survives.
 */
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using Farlane.Game.Saves;
using Farlane.Game.Store;

namespace Farlane.Content.Tests;

/// <summary>
/// A revival in the game carries the run on, whatever the unsteered runner ran into; and while a power-up says
/// it protects, nothing on the road, junction walls included, kills the runner.
/// </summary>
public sealed class RevivalInTheGameTests
{
    [Theory]
    // Seeds of the road of rules 3 in which the unsteered runner meets each kind first.
    [InlineData(12, "LowBarrier")]
    [InlineData(16, "ArcBarrier")]
    [InlineData(1, "LaneBlocker")]
    [InlineData(9, "HighBar")]
    [InlineData(77, "Walker")]
    [InlineData(2, "EndWall")]
    public void ARevivedRunnerRunsOnPastWhatKilledIt(int seed, string killer)
    {
        var run = new GameRun(seed);
        run.Runtime.Prefs.SetInt(PrefKeys.IsBought(StoreManager.RevivalId).Key, 0);
        // Three revivals are in stock, and the last assertion expects two, so one revive must
        // spend exactly one.
        run.Runtime.Prefs.SetInt(PrefKeys.UnitsBought(StoreManager.RevivalId).Key, 3);
        run.Until(() => run.Distance > 3f, 60f, "the autopilot starts a run");
        run.StopSteering();
        run.Until(() => run.Runner.CurrentGameState == PlayerControls.GameState.Dead, 60f, "an unsteered runner meets something");
        // Guards the seed itself: if the road changes and another kind kills the runner, the case
        // fails here.
        Assert.Contains(killer, Ahead(run));
        float diedAt = run.Distance;

        run.Host.RunSeconds(3.2f);
        run.Runtime.Scene.FindComponent<GUIManagerUGUI>()!.FncRevive();
        Assert.Equal(PlayerControls.GameState.Playing, run.Runner.CurrentGameState);
        // The wait comes back true as soon as the state leaves Playing, so false means the runner
        // lived through the whole second and a half.
        Assert.False(run.Within(() => run.Runner.CurrentGameState != PlayerControls.GameState.Playing, 1.5f), $"the revived runner died again at the {killer}");
        Assert.True(run.Distance > diedAt + 10f, $"the run went on from {diedAt} to {run.Distance}");
        Assert.Equal(2, run.Runtime.Prefs.GetInt(PrefKeys.UnitsBought(StoreManager.RevivalId).Key));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(95)]
    public void AnUnsteeredRunnerKeptInvincibleRunsThroughJunctionsWithoutDying(int seed)
    {
        var run = new GameRun(seed);
        run.Until(() => run.Distance > 3f, 60f, "the autopilot starts a run");
        run.StopSteering();
        int turns = 0;
        bool wasTurning = false;
        // The condition also does work on each check: it renews a lapsed power-up before looking
        // at the runner's state, and counts turns.
        bool died = run.Within(() =>
        {
            if (run.PowerUps.CurrentPowerState == Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State.None)
            {
                run.PowerUps.ActivateState(Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State.Invincible);
            }

            // Below 0.9 the heading is more than about 26 degrees off the Z axis. Only the change
            // into that state counts, so going from Z to X, back to Z and to X again gives two
            // turns, not three.
            bool turning = MathF.Abs(run.Runner.Owner.Forward.Z) < 0.9f;
            turns += turning && !wasTurning ? 1 : 0;
            wasTurning = turning;
            return run.Runner.CurrentGameState != PlayerControls.GameState.Playing;
        }, 40f);
        Assert.False(died, $"the invincible runner died at {run.Distance}");
        Assert.True(turns >= 2, $"the run took {turns} turns");
    }

    /// <summary>The names of what stands at the dead runner, or just ahead of it.</summary>
    private static List<string> Ahead(GameRun run)
    {
        SceneObject runner = run.Runner.Owner;
        Vec3 at = runner.Position;
        Vec3 reach = at + runner.Forward * 6f;
        var found = new List<Collider>();
        // Min and Max order the corners for any heading: at the origin facing +Z, the box spans
        // -1.5 to 1.5 in X, -2 to 2 in Y and -1.5 to 7.5 in Z.
        run.Runtime.Physics.Overlap(new Aabb(Vec3.Min(at, reach) - new Vec3(1.5f, 2f, 1.5f), Vec3.Max(at, reach) + new Vec3(1.5f, 2f, 1.5f)), found);
        return found.Where(c => !c.IsTrigger && c.Owner.Tag is "Hit" or "Wall").Select(c => c.Owner.Name).Distinct().ToList();
    }
}
