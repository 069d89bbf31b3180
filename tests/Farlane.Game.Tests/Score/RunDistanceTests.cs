/*
 * Checks that the run distance, a value shared through the runtime, starts at zero and grows by
 * speed times frame time only during play. Each test drives a RoadFixture frame by frame and reads
 * the distance back through the score keeper's static getter.
 */
using Farlane.Game.Runner;
using Farlane.Game.Score;
using Farlane.Game.Tests.Fixtures;

namespace Farlane.Game.Tests.Score;

public class RunDistanceTests
{
    [Fact]
    public void TheKeeperStartsTheRunAtZeroAndAddsTheRunnersSpeedOverEachPlayedFrame()
    {
        var road = new RoadFixture();
        // A leftover 123 from an earlier run makes the zero below proof of a reset.
        road.Runtime.Shared.Set(new PlayerScoreUGUI.RunDistance { Value = 123f });
        road.Frames(1);
        Assert.Equal(0f, PlayerScoreUGUI.playerDistance(road.Runtime));

        road.StartPlaying();
        float expected = 0f;
        for (int i = 0; i < 90; i++)
        {
            road.Frames(1);
            // Summed after each frame because the speed may change during the run.
            expected += road.Controls.speed * road.Runtime.Time.DeltaTime;
        }

        Assert.True(expected > 10f);
        Assert.Equal(expected, PlayerScoreUGUI.playerDistance(road.Runtime), 3);
    }

    [Theory]
    [InlineData(PlayerControls.GameState.Stopped)]
    [InlineData(PlayerControls.GameState.Pause)]
    [InlineData(PlayerControls.GameState.Dead)]
    public void OutsidePlayTheDistanceStandsStill(PlayerControls.GameState state)
    {
        var road = new RoadFixture();
        road.StartPlaying();
        road.Frames(30);
        float before = PlayerScoreUGUI.playerDistance(road.Runtime);
        Assert.True(before > 0f);

        road.Controls.CurrentGameState = state;
        road.Frames(30);
        Assert.Equal(before, PlayerScoreUGUI.playerDistance(road.Runtime));
    }
}
