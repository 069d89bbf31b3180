/*
 * Plays seeded headless runs and checks power-ups from the road to the screen. Two tests begin
 * from a shared helper that waits for the playing state and a little longer, then they lay their
 * own pickups or coins at known distances ahead of the runner. The third leaves the road to the
 * game and samples the pickup pools after frames of a long run. Each reads results from the live
 * scene: the power-up keeper, the HUD, the runner's child effects, the score and the pools.
 */
using Farlane.Content.Scenes;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Game.PowerUps;
using PowerUp = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Content.Tests;

/// <summary>Pickups and power-ups in the real game scene: laid on the road, taken, shown, and doing what they say.</summary>
public class PowerUpsInTheGameTests
{
    [Theory]
    [InlineData(PickupTemplates.InvinciblePool, PowerUp.Invincible, "InvincibleEffect", HudMeters.InvincibleName)]
    [InlineData(PickupTemplates.CoinMagnetPool, PowerUp.CoinMagnet, "MagnetEffect", HudMeters.CoinMagnetName)]
    [InlineData(PickupTemplates.FastRunPool, PowerUp.FastRun, "InvincibleEffect", HudMeters.FastRunName)]
    public void APickupOnTheRoadStartsItsPowerUpWithItsEffectAndTheHudShowsItsTimeLeft(int pool, PowerUp kind, string effect, string name)
    {
        GameRun run = RunningOnTheBareStart(4);
        PlayerPoweUpsUGUI keeper = run.PowerUps;
        float scoreBefore = run.Keeper.playerScore();
        // Laid in the runner's own lane, so running straight on is enough to take it.
        SceneObject pickup = run.Lay(pool, ahead: 6f, lanes: 0);
        Vec3 laidAt = pickup.Position;

        run.Until(() => keeper.CurrentPowerState == kind, 2f, $"the runner takes the {kind} pickup");
        // One more frame passes after the state changes, before the effect and the HUD are read.
        run.Host.Run(1);
        SceneObject runner = run.Runner.Owner;
        Assert.True(runner.FindChild(effect)!.ActiveSelf, $"{effect} shows");
        // Being taken is judged by height: the copy must lie more than one unit below where it was
        // laid.
        Assert.True(pickup.Position.Y < laidAt.Y - 1f, "the pickup drops out of sight");
        Assert.True(run.Keeper.playerScore() > scoreBefore + 50f, "the power-up's bonus");
        Assert.Contains(((RecordingSoundDevice)run.Runtime.Sound.Device).Played, p => p.Clip == Art.SoundBank.PowerUpClip);

        Hud hud = run.Runtime.Scene.FindComponent<HudMeters>()!.Hud!;
        Assert.True(hud.PowerUp.ActiveInHierarchy);
        Assert.Equal(name, hud.PowerUpName.Value);
        float duration = kind switch
        {
            PowerUp.Invincible => PickupTuning.InvincibleDuration,
            PowerUp.CoinMagnet => PickupTuning.CoinMagnetDuration,
            _ => PickupTuning.FastRunDuration,
        };
        // The HUD rounds the time left up to whole seconds, so 4.2 reads "5 s".
        Assert.Equal((int)MathF.Ceiling(keeper.TimeLeft) + " s", hud.PowerUpTime.Value);
        Assert.InRange(hud.PowerUpBar.Fill, 0.8f, 1f);
        // Fast run shows the same effect object as invincibility, so the target speed is what
        // tells the two apart here.
        if (kind == PowerUp.FastRun)
        {
            Assert.Equal(PickupTuning.FastRunSpeed, run.Runner.TargetSpeed);
        }

        // Until its end, then the panel and the effect go.
        run.Host.RunSeconds(duration - 1f);
        Assert.InRange(hud.PowerUpBar.Fill, 0f, 0.2f);
        run.Until(() => keeper.CurrentPowerState == PowerUp.None, 2f, "the power-up's end");
        run.Host.Run(1);
        Assert.False(hud.PowerUp.ActiveSelf);
        Assert.False(runner.FindChild(effect)!.ActiveSelf);
    }

    [Fact]
    public void TheMagnetPullsTheCoinsOfAnotherLaneIntoTheRunnerWhoTakesThem()
    {
        GameRun run = RunningOnTheBareStart(6);
        // With no steering the runner can't change lane to fetch the coins, so a rise in the count
        // has to come from the magnet.
        run.StopSteering();
        run.PowerUps.ActivateState(PowerUp.CoinMagnet);
        float coinsBefore = run.Keeper.playerCoin();
        for (int i = 0; i < 3; i++)
        {
            // The three coins lie 4, 6 and 8 units ahead, one lane to the side.
            run.Lay(ObstacleCatalogue.CoinPool, ahead: 4f + 2f * i, lanes: -1);
        }

        run.Host.RunSeconds(1.5f);
        Assert.Equal(coinsBefore + 3f, run.Keeper.playerCoin());
    }

    [Fact]
    public void PickupsOfEveryKindStandOnTheRoadNowAndThenAndNeverWhereAnObstacleStands()
    {
        var run = new GameRun(11);
        PropPoolManager pools = run.Runtime.Scene.FindWithTag(Tags.PoolManager)!.GetComponent<PropPoolManager>()!;
        var seen = new HashSet<(SceneObject, Vec3)>();
        var kinds = new HashSet<int>();
        run.Host.AfterFrame = _ =>
        {
            // Samples one frame in thirty, which keeps the nested pool scans below cheap over a
            // four-minute run.
            if (run.Runtime.Time.FrameCount % 30 != 0)
            {
                return;
            }

            // Walks the pool numbers from the first pickup to the last, so the three pickup pools
            // must stay numbered in a row.
            for (int pool = PickupTemplates.InvinciblePool; pool <= PickupTemplates.FastRunPool; pool++)
            {
                foreach (SceneObject p in pools.pObstacle[pool].pools)
                {
                    if (!p.ActiveInHierarchy || p.Parent == null)
                    {
                        continue;
                    }

                    // A placing is known by its parent and its place under it, so a pickup that
                    // stays through several samples counts once, while a pooled copy laid under
                    // another parent counts again.
                    if (seen.Add((p.Parent, p.LocalPosition)))
                    {
                        kinds.Add(pool);
                        for (int o = ObstacleCatalogue.LowBarrierPool; o <= ObstacleCatalogue.LaneBlockerPool; o++)
                        {
                            // The distance is taken between positions, not colliders, and hidden
                            // obstacle copies waiting in their pools are passed over.
                            Assert.DoesNotContain(pools.pObstacle[o].pools, x => x.ActiveInHierarchy && Vec3.Distance(x.Position, p.Position) < 1f);
                        }
                    }
                }
            }
        };

        run.Host.RunSeconds(240f);
        float perThousand = seen.Count * 1000f / run.Distance;
        // Both bounds are exclusive: over 2000 units, 3 to 15 placings pass, while 2 or 16 fail.
        Assert.True(perThousand is > 1f and < 8f, $"{seen.Count} pickups in {run.Distance} units");
        Assert.True(kinds.Count == 3, $"{seen.Count} pickups in {run.Distance} units, kinds {string.Join(",", kinds)}");
    }

    /// <summary>A run of the real scene a second and a half in, on the bare first piece of road.</summary>
    private static GameRun RunningOnTheBareStart(int seed)
    {
        var run = new GameRun(seed);
        run.Until(() => run.Runner.CurrentGameState == Game.Runner.PlayerControls.GameState.Playing, 5f, "the run");
        run.Host.RunSeconds(1.5f);
        return run;
    }
}
