using Farlane.Content.Track;
using Farlane.Game.Hud;
using Farlane.Game.PowerUps;
using Farlane.Game.Score;

namespace Farlane.Content.Tests;

public class WorldBannerTests
{
    /// <summary>Entering another world's road during a run puts its name on the HUD for a few seconds, with the round from the second on.</summary>
    [Fact]
    public void AWorldSwitchIsAnnouncedOnTheHud()
    {
        GameRun run = InvincibleRun();
        WorldBanner banner = run.Runtime.Scene.FindComponent<WorldBanner>()!;
        WorldAtmosphere atmosphere = run.Runtime.Scene.FindComponent<WorldAtmosphere>()!;
        Assert.False(banner.Banner!.ActiveInHierarchy);

        // Past the meadow's window: the next world switch lays another world.
        ReachAnotherWorld(run, atmosphere, 1700f);
        Assert.True(banner.Banner.ActiveInHierarchy);
        Assert.Equal(atmosphere.Looks[atmosphere.World].Name, banner.BannerText!.Value);
        Assert.True(run.Within(() => !banner.Banner.ActiveInHierarchy, banner.ShowSeconds + 1f), "the banner goes after a few seconds");

        Assert.Equal("Snowfield, round 2", WorldBanner.TextFor("Snowfield", 2));
        Assert.Equal("Snowfield", WorldBanner.TextFor("Snowfield", 1));
    }

    /// <summary>A switch in the worlds' second round names the round: the banner is given the round's length.</summary>
    [Fact]
    public void AWorldSwitchInTheSecondRoundNamesTheRound()
    {
        GameRun run = InvincibleRun();
        WorldBanner banner = run.Runtime.Scene.FindComponent<WorldBanner>()!;
        WorldAtmosphere atmosphere = run.Runtime.Scene.FindComponent<WorldAtmosphere>()!;

        ReachAnotherWorld(run, atmosphere, RoadWorlds.RoundLength + 1700f);
        Assert.True(banner.Banner!.ActiveInHierarchy);
        Assert.Equal(WorldBanner.TextFor(atmosphere.Looks[atmosphere.World].Name, 2), banner.BannerText!.Value);
    }

    /// <summary>A run under way, its runner invincible for far longer than the test takes.</summary>
    private static GameRun InvincibleRun()
    {
        var run = new GameRun(6);
        run.PowerUps.InvincibleDuration = 1000f;
        Assert.True(run.Within(() => run.Distance > 3f, 60f));
        run.PowerUps.ActivateState(PlayerPoweUpsUGUI.State.Invincible);
        return run;
    }

    /// <summary>Puts the run at <paramref name="distance"/> and runs it into the next world it lays, and two frames more.</summary>
    private static void ReachAnotherWorld(GameRun run, WorldAtmosphere atmosphere, float distance)
    {
        run.Runtime.Shared.Get<PlayerScoreUGUI.RunDistance>()!.Value = distance;
        Assert.True(run.Within(() => atmosphere.World != 0 || run.Runner.dead, 120f), $"another world is reached (distance {run.Distance})");
        Assert.False(run.Runner.dead);
        run.Host.Run(2);
    }
}
