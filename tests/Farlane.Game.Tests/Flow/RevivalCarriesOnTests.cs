using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using GameState = Farlane.Game.Runner.PlayerControls.GameState;

namespace Farlane.Game.Tests.Flow;

/// <summary>
/// A revival carries the run on from where it ended, whatever ended it: the runner comes back clear of what
/// killed it and runs past it, with one revival spent. The runner is built as the game's is: its box below its
/// origin, its probes a unit above it, the shield on its invincibility effect, its model lifted as it falls dead.
/// (The walls of missed junction turns are in <see cref="RevivalAtAWallTests"/>.)
/// </summary>
public class RevivalCarriesOnTests
{
    private const float ObstacleZ = 20f;

    public enum Killer
    {
        LowBarrier,
        HighBar,
        Blocker,
        Walker,
        /// <summary>Killed in the air, rising over a low barrier close ahead.</summary>
        LowBarrierMidJump,
    }

    private static FlowGame RunnerBefore(Killer killer) => new(extra: (scene, parts) =>
    {
        SceneObject runner = parts.Controls.Owner;
        BoxCollider box = runner.GetComponent<BoxCollider>()!;
        box.Center = new Vec3(0f, -0.25f, 0f);
        box.Size = new Vec3(0.8f, 1.5f, 0.8f);
        SceneObject probe = scene.CreateObject("Probe", runner);
        probe.LocalPosition = new Vec3(0f, 1f, 0f);
        probe.AddComponent<DetectRaycasting>();
        probe.AddComponent<Raycasting>();
        parts.Shield.AddComponent<InvincibilityShield>();

        (Vec3 centre, Vec3 size) = killer switch
        {
            Killer.LowBarrier or Killer.LowBarrierMidJump => (new Vec3(0f, 0.45f, ObstacleZ), new Vec3(2.5f, 0.9f, 0.5f)),
            Killer.HighBar => (new Vec3(0f, 2.175f, ObstacleZ), new Vec3(2.5f, 0.85f, 0.5f)),
            Killer.Walker => (new Vec3(0f, 0.9f, ObstacleZ), new Vec3(0.8f, 1.8f, 0.8f)),
            _ => (new Vec3(0f, 2f, ObstacleZ), new Vec3(2.5f, 4f, 1f)),
        };
        SceneObject o = scene.CreateObject(killer.ToString());
        o.Tag = Tags.Hit;
        o.Position = centre;
        o.AddComponent(new BoxCollider { Size = size });
        if (killer == Killer.Walker)
        {
            o.AddComponent<WalksAtTheRunner>();
        }
    });

    [Theory]
    [InlineData(Killer.LowBarrier)]
    [InlineData(Killer.HighBar)]
    [InlineData(Killer.Blocker)]
    [InlineData(Killer.Walker)]
    [InlineData(Killer.LowBarrierMidJump)]
    public void ARevivedRunnerComesBackClearOfWhatKilledItAndRunsPast(Killer killer)
    {
        FlowGame g = RunnerBefore(killer);
        g.GiveRevivals(2);
        g.PlayUntilRunning();
        if (killer == Killer.LowBarrierMidJump)
        {
            for (int i = 0; i < 300 && g.Controls.Owner.Position.Z < ObstacleZ - 4f; i++)
            {
                g.Frames(1);
            }

            g.Input.Press(Key.UpArrow);
            for (int i = 0; i < 30 && g.Controls.Owner.Position.Y < 2.5f; i++)
            {
                g.Frames(1);
            }

            g.Hit();
        }

        for (int i = 0; i < 300 && g.State != GameState.Dead; i++)
        {
            g.Frames(1);
        }

        Assert.Equal(GameState.Dead, g.State);
        g.Seconds(3.2f);
        g.Flow.FncRevive();
        Assert.Equal(GameState.Playing, g.State);

        g.Seconds(3f);
        Assert.Equal(GameState.Playing, g.State);
        Assert.Equal(1, g.Revivals);
        Assert.True(g.Controls.Owner.Position.Z > ObstacleZ + 10f, $"the runner ran on past the {killer}, to {g.Controls.Owner.Position.Z}");
        Assert.Equal(1f, g.Controls.Owner.Position.Y, 1);
    }

    /// <summary>An enemy walking down the road at the runner.</summary>
    private sealed class WalksAtTheRunner : Behaviour
    {
        protected override void Update() => Owner.Position -= new Vec3(0f, 0f, 2f * Time.DeltaTime);
    }
}
