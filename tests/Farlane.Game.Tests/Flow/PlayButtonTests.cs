/*
 * Checks that the menu's play handler starts a run only from the Stopped state. Both tests step a
 * RoadFixture one frame, call hitMainMenuPlay, then step 150 frames before reading the state and
 * GameStarted.
 */
using Farlane.Game.Runner;
using Farlane.Game.Tests.Fixtures;

namespace Farlane.Game.Tests.Flow;

public class PlayButtonTests
{
    [Fact]
    public void PlayStartsAStoppedRun()
    {
        var road = new RoadFixture();
        road.Frames(1);
        Assert.Equal(PlayerControls.GameState.Stopped, road.Controls.CurrentGameState);

        road.Gui.hitMainMenuPlay();
        road.Frames(150);
        Assert.Equal(PlayerControls.GameState.Playing, road.Controls.CurrentGameState);
        Assert.True(road.Gui.GameStarted);
    }

    [Theory]
    [InlineData(PlayerControls.GameState.Pause)]
    [InlineData(PlayerControls.GameState.Dead)]
    public void PlayLeavesARunThatHasStartedAsItIs(PlayerControls.GameState state)
    {
        var road = new RoadFixture();
        road.Frames(1);
        // Set after the first frame, when the state would otherwise be Stopped, as the test above
        // shows.
        road.Controls.CurrentGameState = state;
        road.Gui.hitMainMenuPlay();
        // As long a wait as for the real start, so a delayed change of state would show here too.
        road.Frames(150);
        Assert.Equal(state, road.Controls.CurrentGameState);
        Assert.False(road.Gui.GameStarted);
    }
}
