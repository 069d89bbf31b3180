/*
 * These tests drive pickups and the invincibility shield through a simulated road with one runner.
 * Most build a PowerUpRoad, place a pickup or obstacles tagged Tags.Hit ahead of the runner, then
 * step frames, start a power-up or call Sweep directly, and read the result from the active flags
 * and counters. A cleared obstacle is switched off, not destroyed, and a ClearedObstacles
 * component on the runner remembers it until the runner has passed. Obstacles are placed relative
 * to where the runner stands at that moment, so frames that move the runner must come before
 * placing them.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.PowerUps;
using Farlane.Game.Score;
using Farlane.Game.Tests.Fixtures;
using State = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Game.Tests.PowerUps;

public class PickupAndShieldTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TouchedPickupStartsItsKindAndDropsWhetherOrNotItStarted(bool anotherActive)
    {
        var r = new PowerUpRoad();
        r.F.StartPlaying();
        if (anotherActive)
        {
            r.Powers.ActivateState(State.Invincible);
        }

        // Both baselines are read after the other power-up has started, so its own bonus and sound
        // stay out of the differences checked below.
        float score = r.F.Score.playerScore();
        int sounds = r.SoundsPlayed;
        PowerUpObjectUGUI pickup = r.Pickup(State.CoinMagnet, 4f);
        Vec3 place = pickup.Owner.Position;

        r.F.Until(() => pickup.Owner.Position != place, 2f, "the pickup moving");

        // The exact distance shows the pickup dropped once; a second drop within the same touch
        // would put it at twice DropDistance.
        Assert.Equal(place - new Vec3(0f, PowerUpObjectUGUI.DropDistance, 0f), pickup.Owner.Position);
        Assert.Equal(anotherActive ? State.Invincible : State.CoinMagnet, r.Powers.CurrentPowerState);
        Assert.Equal(anotherActive ? 0 : 1, r.SoundsPlayed - sounds);
        // The run adds a point a frame besides; the magnet's bonus stands well above the frames it took.
        float gained = r.F.Score.playerScore() - score;
        if (anotherActive)
        {
            Assert.InRange(gained, 0f, 2f * PowerUpRoad.Bonus - 1f);
        }
        else
        {
            // The magnet is worth 2 * Bonus = 200, so a start gains 200 to 300 with the frame
            // points on top, while a refused start stays at 199 or less.
            Assert.InRange(gained, 2f * PowerUpRoad.Bonus, 3f * PowerUpRoad.Bonus);
        }

        Assert.Equal(!anotherActive, r.Magnet.ActiveSelf);
    }

    [Fact]
    public void OnlyTheRunnerTakesAPickup()
    {
        var r = new PowerUpRoad();
        r.F.StartPlaying();
        // At 30 units ahead the runner cannot reach the pickup in ten frames (a sixth of a
        // second), so the stranger standing on it is the one object that could set it off.
        PowerUpObjectUGUI pickup = r.Pickup(State.FastRun, 30f);
        Vec3 place = pickup.Owner.Position;
        SceneObject other = r.F.Scene.CreateObject("Stranger");
        other.Tag = "Enemy";
        other.Position = place;
        other.AddComponent(new BoxCollider { Size = Vec3.One });
        other.AddComponent<RigidBody>().IsKinematic = true;

        r.F.Frames(10);

        Assert.Equal(place, pickup.Owner.Position);
        Assert.Equal(State.None, r.Powers.CurrentPowerState);
    }

    /// <summary>
    /// A fast run at a high top speed, a row of obstacles in the runner's lane placed so that the runner
    /// meets them through the closing blink: the shield clears each one while the effect object blinks.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void ShieldClearsObstaclesThroughTheClosingBlinkAtTopFastRunSpeed(float fastSpeed)
    {
        const float duration = 3f;
        var r = new PowerUpRoad(r =>
        {
            r.Powers.FastRunSpeed = fastSpeed;
            r.Powers.FastRunDuration = duration;
        }, probes: true, frameTime: 0.02f);
        r.F.StartPlaying();
        r.Powers.ActivateState(State.FastRun);
        // Speed eases up, and this wait uses up part of the three seconds; the next assertion
        // makes sure the fast run is still on when the row is laid.
        r.F.Until(() => r.Controls.speed > fastSpeed - 0.5f, 30f, "the fast run's speed");
        Assert.Equal(State.FastRun, r.Powers.CurrentPowerState);

        // Obstacles every few units from well ahead to beyond where the fast run ends.
        var obstacles = new List<SceneObject>();
        // At speed 30 the row runs from 12 to below 12 + 30 * 3 = 102, which gives 23 bars; at 60
        // it reaches below 192 and gives 45. The bars sit 0.5 up, the height of the probe that
        // carries the hit detectors.
        float start = 12f;
        float end = start + fastSpeed * duration;
        for (float z = start; z < end; z += 4f)
        {
            SceneObject o = r.F.Scene.CreateObject("Bar");
            o.Tag = Tags.Hit;
            o.Position = r.F.Runner.Position + new Vec3(0f, 0.5f, z);
            o.AddComponent(new BoxCollider { Size = new Vec3(2f, 0.4f, 0.5f) });
            obstacles.Add(o);
        }

        int blinkedOff = 0;
        int clearedWhileOff = 0;
        while (r.Powers.CurrentPowerState == State.FastRun)
        {
            // Taken before the frame, so the difference afterwards holds the clears of that one
            // frame, credited to the effect's state as the frame left it.
            int before = r.Shield.ClearedCount;
            r.F.Frames(1);
            Assert.False(r.Controls.dead, $"died at speed {r.Controls.speed} with the effect {(r.Invincible.ActiveSelf ? "on" : "off")}");
            if (!r.Invincible.ActiveSelf)
            {
                blinkedOff++;
                clearedWhileOff += r.Shield.ClearedCount - before;
            }
        }

        Assert.True(blinkedOff > 0);
        Assert.True(clearedWhileOff > 0, "no obstacle was met while the effect was off");
        Assert.Same(r.Powers, r.Shield.Holder);
    }

    /// <summary>The shield reaches one physics step's run further than its own reach, at the runner's speed of the moment.</summary>
    [Theory]
    [InlineData(0f, 8.8f, true)]
    [InlineData(0f, 9.2f, false)]
    [InlineData(60f, 10f, true)]
    [InlineData(60f, 10.4f, false)]
    public void ShieldReachGrowsWithTheRunnersSpeed(float speed, float ahead, bool cleared)
    {
        // The speed is written after the first frame and Sweep is called by hand, so no frame can
        // change it in between. The cases put the reach between 8.8 and 9.2 units at rest and
        // between 10 and 10.4 at speed 60.
        var r = new PowerUpRoad();
        r.F.Frames(1);
        r.Controls.speed = speed;
        SceneObject o = r.F.Scene.CreateObject("Bar");
        o.Tag = Tags.Hit;
        // The box is 0.2 deep, so moving its centre 0.1 further puts its near face exactly at the
        // distance under test.
        o.Position = r.F.Runner.Position + new Vec3(0f, 0.5f, ahead + 0.1f);
        o.AddComponent(new BoxCollider { Size = new Vec3(2f, 0.4f, 0.2f) });

        r.Shield.Sweep();

        Assert.Equal(!cleared, o.ActiveSelf);
    }

    /// <summary>
    /// Makes an obstacle whose centre lies at the offset from the runner's present position. It
    /// does not follow the runner, so a later move changes the distance between them.
    /// </summary>
    private static SceneObject Obstacle(PowerUpRoad r, Vec3 offset, Vec3 size)
    {
        SceneObject o = r.F.Scene.CreateObject("Bar");
        o.Tag = Tags.Hit;
        o.Position = r.F.Runner.Position + offset;
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    [Theory]
    [InlineData(State.Invincible)]
    [InlineData(State.FastRun)]
    public void TheShieldClearsTheWayTheMomentItsPowerUpStartsBeforeAnyPhysicsStep(State kind)
    {
        var r = new PowerUpRoad();
        r.F.StartPlaying();
        r.F.Frames(2);
        SceneObject o = Obstacle(r, new Vec3(0f, 0.5f, 3f), new Vec3(2f, 0.4f, 0.5f));
        // This frame shows the bar is left alone while no power-up runs. No frame follows the
        // activation below, so the clearing has to happen inside that call.
        r.F.Frames(1);
        Assert.True(o.ActiveSelf);

        r.Powers.ActivateState(kind);

        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void AShieldWithoutAKeeperClearsTheWayTheMomentItIsShown()
    {
        // A plain RoadFixture puts no power-up keeper on the runner, which is why Holder stays
        // null. The bubble is switched off before it gets its shield, so showing it later is the
        // event that sweeps.
        var f = new RoadFixture(f => f.Runtime.RethrowBehaviourErrors = true);
        f.Frames(1);
        SceneObject bubble = f.Scene.CreateObject("Bubble", f.Runner);
        bubble.SetActive(false);
        InvincibilityShield shield = bubble.AddComponent<InvincibilityShield>();
        SceneObject o = f.Scene.CreateObject("Bar");
        o.Tag = Tags.Hit;
        o.Position = f.Runner.Position + new Vec3(0f, 0.5f, 3f);
        o.AddComponent(new BoxCollider { Size = new Vec3(2f, 0.4f, 0.5f) });
        f.Frames(1);

        bubble.SetActive(true);

        Assert.Null(shield.Holder);
        Assert.False(o.ActiveSelf);
        Assert.Equal(1, shield.ClearedCount);
    }

    /// <summary>A low barrier lies below the runner's middle: the cleared band reaches its depth below it, and no further.</summary>
    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(-0.15f, false)]
    public void TheShieldClearsDownToItsDepthBelowTheRunner(float aboveTheBandsFloor, bool cleared)
    {
        var r = new PowerUpRoad();
        r.F.Frames(1);
        // Measured from Shield.Below, so the test holds for whatever depth is set. The box is 0.2
        // high with its centre 0.1 under this top: at 0.15 it pokes into the band and is cleared,
        // at -0.15 it lies wholly under the floor and stays.
        float top = -r.Shield.Below + aboveTheBandsFloor;
        SceneObject o = Obstacle(r, new Vec3(0f, top - 0.1f, 3f), new Vec3(2f, 0.2f, 0.5f));

        r.Shield.Sweep();

        Assert.Equal(!cleared, o.ActiveSelf);
    }

    /// <summary>
    /// A cleared copy that its pool has handed on (recycled under another parent, or placed again) belongs
    /// to its new owner: it is let go, never switched on behind the runner, and the others still come back.
    /// </summary>
    [Fact]
    public void AClearedObstacleHandedOnIsLetGoAndTheOthersStillComeBack()
    {
        var r = new PowerUpRoad();
        r.F.Frames(1);
        SceneObject pools = r.F.Scene.CreateObject("pools");
        SceneObject handedOn = Obstacle(r, new Vec3(0f, 0.5f, 3f), new Vec3(2f, 0.4f, 0.5f));
        SceneObject placedAgain = Obstacle(r, new Vec3(0f, 0.5f, 5f), new Vec3(2f, 0.4f, 0.5f));
        SceneObject stays = Obstacle(r, new Vec3(0f, 0.5f, 7f), new Vec3(2f, 0.4f, 0.5f));
        r.Shield.Sweep();
        ClearedObstacles keeper = r.F.Runner.GetComponent<ClearedObstacles>()!;
        Assert.Equal(3, keeper.Count);

        // Two ways of being handed on: one copy changes parent while still off, the other is
        // switched on and moved far ahead. One frame later the keeper counts just the copy nobody
        // touched.
        handedOn.SetParent(pools);
        placedAgain.SetActive(true);
        placedAgain.Position += new Vec3(0f, 0f, 500f);
        r.F.Frames(1);
        Assert.Equal(1, keeper.Count);

        // The runner goes well past them all.
        r.F.Runner.Position += new Vec3(0f, 0f, 60f);
        r.F.Frames(1);

        // Its new owner has not switched it on, so it must still be off although the runner has
        // passed the place where it was cleared.
        Assert.False(handedOn.ActiveSelf);
        Assert.True(placedAgain.ActiveSelf);
        Assert.True(stays.ActiveSelf);
        Assert.Equal(0, keeper.Count);
    }

    [Fact]
    public void ShieldsShareTheRunnersOneKeeperAndACopyDestroyedMeanwhileIsForgotten()
    {
        var r = new PowerUpRoad();
        r.F.Frames(1);
        SceneObject second = r.F.Scene.CreateObject("SecondBubble", r.F.Runner);
        InvincibilityShield other = second.AddComponent<InvincibilityShield>();
        SceneObject a = Obstacle(r, new Vec3(0f, 0.5f, 3f), new Vec3(2f, 0.4f, 0.5f));
        r.Shield.Sweep();
        // Made after the first sweep, so it is left for the second shield; the keeper's count of 2
        // then needs one clear from each.
        SceneObject b = Obstacle(r, new Vec3(0f, 0.5f, 6f), new Vec3(2f, 0.4f, 0.5f));
        other.Sweep();

        var keepers = new List<ClearedObstacles>();
        r.F.Runner.GetComponents(keepers);
        ClearedObstacles keeper = Assert.Single(keepers);
        Assert.Equal(2, keeper.Count);

        // A destroyed obstacle cannot be switched back on, so the keeper has to drop it at its
        // next frame and still bring back the other one.
        r.F.Scene.DestroyImmediate(a);
        r.F.Frames(1);
        Assert.Equal(1, keeper.Count);
        r.F.Runner.Position += new Vec3(0f, 0f, 60f);
        r.F.Frames(1);
        Assert.True(b.ActiveSelf);
        Assert.Equal(0, keeper.Count);
    }

    [Fact]
    public void AShieldInASceneWithoutARunnerClearsNothing()
    {
        // TestGame alone has no runner. Bar and bubble both keep their default position, so
        // distance is not what spares the bar.
        var w = new Farlane.Testing.TestGame();
        SceneObject bar = w.Scene.CreateObject("Bar");
        bar.Tag = Tags.Hit;
        bar.AddComponent(new BoxCollider { Size = Vec3.One });
        InvincibilityShield shield = w.Scene.CreateObject("Bubble").AddComponent<InvincibilityShield>();
        w.Frames(3);

        shield.Sweep();

        Assert.True(bar.ActiveSelf);
        Assert.Equal(0, shield.ClearedCount);
    }
}
