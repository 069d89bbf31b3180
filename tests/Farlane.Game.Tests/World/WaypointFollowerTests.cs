/*
 * Checks that a WaypointFollower walks its waypoints in order at constant speed, stops and reports
 * Finished at the last one unless it loops, and starts over after Reset.
 */
using Farlane.Engine;
using Farlane.Testing;

namespace Farlane.Game.Tests.World;

public class WaypointFollowerTests
{
    // A square route with 10-unit sides, followed at 12 units per second.
    [Theory]
    [InlineData(false, 1f, 10f, 2f, false)]
    [InlineData(false, 8f, 0f, 10f, true)]
    [InlineData(true, 4f, 8f, 0f, false)] // 48 units: a 40-unit lap and 8 more
    public void FollowerMovesAlongItsRouteAndResetRestartsIt(bool loop, float seconds, float x, float z, bool finished)
    {
        var game = new TestGame(1f / 30f);
        Scene s = game.Scene;
        SceneObject mover = s.CreateObject("mover");
        var f = mover.AddComponent(new WaypointFollower { Speed = 12f, Loop = loop });
        foreach (Vec3 p in new[] { Vec3.Zero, new Vec3(10f, 0f, 0f), new Vec3(10f, 0f, 10f), new Vec3(0f, 0f, 10f) })
        {
            SceneObject w = s.CreateObject("w");
            w.Position = p;
            f.Waypoints.Add(w);
        }

        // Reset has to follow the filling of the list, as it puts the mover on the first waypoint
        // and heads for index 1.
        f.Reset();
        // One second is 30 frames and 12 units: 10 along the first side, 2 up the second, so (10,
        // 0, 2).
        game.Frames((int)MathF.Round(seconds * 30f));
        Assert.True(Vec3.Distance(new Vec3(x, 0f, z), mover.Position) < 0.05f, $"at {mover.Position}");
        Assert.Equal(finished, f.Finished);

        f.Reset();
        Assert.Equal(Vec3.Zero, mover.Position);
        Assert.Equal(1, f.CurrentIndex);
        Assert.False(f.Finished);
    }
}
