/*
 * Starts a seeded game, lets it run for five seconds, then reads the scene's running visit
 * counters on either side of 60 frames, so start-up visits drop out and the difference divided by
 * 60 is the average number of behaviours looked at in one frame.
 */
using Farlane.Engine;
using Xunit.Abstractions;

namespace Farlane.Content.Tests;

/// <summary>The game scene's phase loops look only at the behaviours with work in them, not at every pool copy and widget.</summary>
public class PhaseListsInTheGameTests
{
    private readonly ITestOutputHelper _out;

    public PhaseListsInTheGameTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void AFrameOfARunLooksAtASmallPartOfTheScenesBehaviours()
    {
        var game = new GameRun(seed: 3);
        Assert.True(GameContent.StartRun(game.Runtime));
        game.Seconds(5f);
        PhaseVisits before = game.Scene.Visits;
        game.Frames(60);
        PhaseVisits after = game.Scene.Visits;
        int behaviours = game.Scene.BehaviourCount;
        double updates = (after.Update - before.Update) / 60.0;
        double lates = (after.LateUpdate - before.LateUpdate) / 60.0;
        _out.WriteLine($"{behaviours} behaviours; a frame looks at {updates:0} for Update, {lates:0} for LateUpdate");
        // The product is compared strictly: with 300 behaviours, 99 visits a frame pass and 100
        // fail.
        Assert.True(updates * 3 < behaviours, $"{updates:0} of {behaviours} looked at for Update each frame");
        Assert.True(lates * 3 < behaviours, $"{lates:0} of {behaviours} looked at for LateUpdate each frame");
    }
}
