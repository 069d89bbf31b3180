/*
 * Checks that the road offers enough coins, by letting the autopilot run 3000 units on three seeds
 * while a RoadAudit steps after each frame, and that the coins in lines and arcs are marked as
 * group coins. The second test needs no game, only the templates in an empty scene.
 */
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Achievements;
using Farlane.Game.Runner;
using Farlane.Game.Score;

namespace Farlane.Content.Tests;

/// <summary>Enough coins on the road for the coin achievements, and lines and arcs that stay whole.</summary>
public sealed class CoinDensityTests
{
    /// <summary>Coins a good run of 3000 units should be able to take: the first coin achievement.</summary>
    private const float GoodRunCoins = AchivementAdderUGUI.FirstCoins;

    [Fact]
    public void ARunOf3000UnitsPassesWellOver200CoinsAndTheAutopilotTakesMostOfTheNeeded()
    {
        const int seeds = 3;
        var seen = new int[seeds];
        var taken = new float[seeds];
        // Each run writes only its own index, so the arrays need no lock; they are judged once all
        // the runs have ended.
        Parallel.For(0, seeds, i =>
        {
            var run = new GameRun(500 + i);
            var audit = new RoadAudit(run);
            run.Host.AfterFrame = _ => audit.Step();
            // A death ends the wait too, so the next line can report the seed and distance.
            run.Until(() => run.Distance >= 3000f || run.Runner.CurrentGameState == PlayerControls.GameState.Dead, 400f, "3000 m or a crash");
            Assert.True(run.Distance >= 3000f, $"seed {500 + i}: the autopilot died at {run.Distance}");
            seen[i] = audit.Coins;
            taken[i] = run.Keeper.playerCoin();
        });

        Assert.All(seen, c => Assert.True(c >= 1.5f * GoodRunCoins, $"only {c} coins on 3000 units of road"));
        Assert.All(taken, c => Assert.True(c >= 0.7f * GoodRunCoins, $"the autopilot, which does not go for coins, took only {c}"));
    }

    [Fact]
    public void TheCoinsOfLinesAndArcsAreGroupCoinsThatComeBack()
    {
        var rt = new Runtime(new RuntimeOptions());
        Scene scene = rt.NewEmptyScene();
        var props = new PropTemplates();
        foreach (Template t in new[] { props.CoinLine, props.ArcBarrier })
        {
            SceneObject group = scene.Instantiate(t);
            var coins = new List<CoinObjectUGUI>();
            group.GetComponentsInChildren(coins);
            // Assert.All passes on an empty list, so a group without coins has to fail here.
            Assert.NotEmpty(coins);
            Assert.All(coins, c => Assert.True(c.GroupCoin, $"a coin of {group.Name}"));
        }

        Assert.Equal(PropTemplates.CoinsInALine, PropTemplates.LineCoins.Length);
    }
}
