using Farlane.Engine;
using Farlane.Game.Score;
using State = Farlane.Game.Score.PlayerPoweUpsUGUI.State;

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

        float score = r.F.Score.playerScore();
        int sounds = r.SoundsPlayed;
        PowerUpObjectUGUI pickup = r.Pickup(State.CoinMagnet, 4f);
        Vec3 place = pickup.Owner.Position;

        r.F.Until(() => pickup.Owner.Position != place, 2f, "the pickup moving");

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
            Assert.InRange(gained, 2f * PowerUpRoad.Bonus, 3f * PowerUpRoad.Bonus);
        }

        Assert.Equal(!anotherActive, r.Magnet.ActiveSelf);
    }

    [Fact]
    public void OnlyTheRunnerTakesAPickup()
    {
        var r = new PowerUpRoad();
        r.F.StartPlaying();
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
        r.F.Until(() => r.Controls.speed > fastSpeed - 0.5f, 30f, "the fast run's speed");
        Assert.Equal(State.FastRun, r.Powers.CurrentPowerState);

        // Obstacles every few units from well ahead to beyond where the fast run ends.
        var obstacles = new List<SceneObject>();
        float start = 12f;
        float end = start + fastSpeed * duration;
        for (float z = start; z < end; z += 4f)
        {
            SceneObject o = r.F.Scene.CreateObject("Bar");
            o.Tag = "Hit";
            o.Position = r.F.Runner.Position + new Vec3(0f, 0.5f, z);
            o.AddComponent(new BoxCollider { Size = new Vec3(2f, 0.4f, 0.5f) });
            obstacles.Add(o);
        }

        int blinkedOff = 0;
        int clearedWhileOff = 0;
        while (r.Powers.CurrentPowerState == State.FastRun)
        {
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
        var r = new PowerUpRoad();
        r.F.Frames(1);
        r.Controls.speed = speed;
        SceneObject o = r.F.Scene.CreateObject("Bar");
        o.Tag = "Hit";
        o.Position = r.F.Runner.Position + new Vec3(0f, 0.5f, ahead + 0.1f);
        o.AddComponent(new BoxCollider { Size = new Vec3(2f, 0.4f, 0.2f) });

        r.Shield.Sweep();

        Assert.Equal(!cleared, o.ActiveSelf);
    }
}
