using Farlane.Content.Scenes;
using Farlane.Content.Screens;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Hud;
using Farlane.Game.Obstacles;
using Farlane.Game.Saves;
using Farlane.Game.Score;

namespace Farlane.Content.Tests;

public class MissionsInTheGameTests
{
    /// <summary>The autopilot's run meets missions: each pays at once, says so on the HUD, and its slot takes the next mission.</summary>
    [Fact]
    public void ARunMeetsMissionsThatPayAndAreReplaced()
    {
        var run = new GameRun(21);
        MissionKeeper keeper = run.Runtime.Scene.FindComponent<MissionKeeper>()!;
        bool shown = false;
        run.Host.AfterFrame = _ => shown |= keeper.Banner!.ActiveInHierarchy;
        Assert.True(run.Within(() => run.Distance >= 2500f || run.Runner.dead, 240f));
        Assert.False(run.Runner.dead, $"the autopilot died at {run.Distance}");

        Assert.True(shown, "the HUD never said a mission was met");
        int met = PrefKeys.MissionNext.Read(run.Runtime.Prefs) - 3;
        Assert.True(met >= 3, $"only {met} missions met in 2,500 units");
        Assert.True(PrefKeys.MoneyAvailable.Read(run.Runtime.Prefs) >= 50f * met, $"{met} missions pay at least {50 * met} coins");
        var board = new MissionBoard(run.Runtime.Prefs, MissionText.Worlds);
        Assert.Contains(Enumerable.Range(0, 3), i => board[i].Number >= 3);
        Assert.Contains(MissionText.Met, keeper.BannerText!.Value);
    }

    /// <summary>A barrier or a bar that goes by in the runner's lane counts once; one in the next lane does not count.</summary>
    [Theory]
    [InlineData(ObstacleCatalogue.LowBarrierPool, 0f, 1, 0)]
    [InlineData(ObstacleCatalogue.ArcBarrierPool, 0f, 1, 0)]
    [InlineData(ObstacleCatalogue.HighBarPool, 0f, 0, 1)]
    [InlineData(ObstacleCatalogue.LowBarrierPool, TrackMetrics.LaneWidth, 0, 0)]
    public void ABarrierOrBarPassedInTheRunnersLaneCountsOnce(int pool, float aside, int jumps, int slides)
    {
        var run = new GameRun(5);
        Assert.True(run.Within(() => run.Distance > 30f, 30f));
        MissionKeeper keeper = run.Runtime.Scene.FindComponent<MissionKeeper>()!;
        (int jumpsBefore, int slidesBefore) = (keeper.Jumps, keeper.Slides);
        PropPoolManager pools = run.Runtime.Scene.FindWithTag(Tags.PoolManager)!.GetComponent<PropPoolManager>()!;
        SceneObject copy = pools.pObstacle[pool].pools.First(o => !o.ActiveInHierarchy);
        SceneObject runner = run.Runner.Owner;
        copy.SetParent(run.Runner.Target!.Parent, false);
        var right = new Vec3(runner.Forward.Z, 0f, -runner.Forward.X);
        run.StopSteering();

        // Just behind the runner: gone by. It stays where it was laid, as an obstacle does, and counts once.
        copy.Position = runner.Position - runner.Forward * 1.2f + right * aside;
        copy.SetActive(true);
        run.Host.Run(5);

        Assert.Equal((jumpsBefore + jumps, slidesBefore + slides), (keeper.Jumps, keeper.Slides));
    }
}
