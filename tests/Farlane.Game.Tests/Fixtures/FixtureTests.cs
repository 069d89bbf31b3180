/*
 * Checks that an exception thrown in a behaviour's Update leaves RoadFixture.Frames with its type
 * and message intact, so a broken step fails the test that runs it.
 */
using Farlane.Engine;

namespace Farlane.Game.Tests.Fixtures;

public class FixtureTests
{
    private sealed class Broken : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken step");
    }

    [Fact]
    public void ABehavioursExceptionFailsTheRoadTest()
    {
        var road = new RoadFixture(r => r.Scene.CreateObject("broken").AddComponent<Broken>());
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => road.Frames(1));
        Assert.Equal("broken step", e.Message);
    }
}
