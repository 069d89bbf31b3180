/*
 * Builds small scenes of boxes in a fresh Fixture, runs them for a set number of frames and checks
 * what physics reports and does. One test hangs the collider on a child of the body and expects
 * probes on both objects to hear of contacts. The other sends a body up into a ceiling, with and
 * without gravity.
 */
namespace Farlane.Engine.Tests;

/// <summary>What a body's colliders tell its owner, and what solid boxes do to its speed.</summary>
public class BodyContactTests
{
    [Fact]
    public void ColliderOnAChildRelaysTriggersAndCollisionsToTheBodysOwner()
    {
        var f = new Fixture();
        f.Runtime.Physics.Gravity = new Vec3(0, -20, 0);
        f.Object("floor", new Vec3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vec3(10, 1, 40) });
        f.Object("coin", new Vec3(0, 1, 6)).AddComponent(new BoxCollider { Size = Vec3.One, IsTrigger = true });
        SceneObject runner = f.Object("runner", new Vec3(0, 1, 0));
        RigidBody body = runner.AddComponent<RigidBody>();
        SceneObject model = f.Object("model", parent: runner);
        // Raising the centre by half the height puts the box's bottom at the runner's own Y, so it
        // starts 1 above the floor's top at 0.
        model.AddComponent(new BoxCollider { Size = new Vec3(1, 2, 1), Center = new Vec3(0, 1, 0) });
        Probe owner = f.Probe(runner);
        Probe onChild = f.Probe(model);

        // Falling 1 unit at 20 units/s² takes about 0.32 s, or 19 frames; Assert.Single then also
        // proves that resting on the floor adds no second collision.
        f.Frames(30); // lands on the floor
        Assert.Equal("floor", Assert.Single(owner.Collisions).Object.Name);
        Assert.Equal("floor", Assert.Single(onChild.Collisions).Object.Name);

        body.IsKinematic = true;
        // Y 0.01 keeps the box just clear of the floor while it overlaps the coin's 0.5 to 1.5.
        runner.Position = new Vec3(0, 0.01f, 6); // into the coin
        f.Frames(2);
        runner.Position = new Vec3(0, 0.01f, 20);
        f.Frames(2);
        Assert.Equal(new[] { "enter coin", "exit coin" }, owner.Triggers);
        Assert.Equal(new[] { "enter coin", "exit coin" }, onChild.Triggers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyHittingACeilingLosesItsUpwardSpeed(bool gravity)
    {
        var f = new Fixture();
        f.Runtime.Physics.Gravity = new Vec3(0, -20, 0);
        // The underside is at 3 and the runner's box reaches 2, which leaves 1 unit to rise.
        f.Object("ceiling", new Vec3(0, 3.5f, 0)).AddComponent(new BoxCollider { Size = new Vec3(10, 1, 10) });
        SceneObject runner = f.Object("runner");
        runner.AddComponent(new BoxCollider { Size = new Vec3(1, 2, 1), Center = new Vec3(0, 1, 0) });
        RigidBody body = runner.AddComponent(new RigidBody { UseGravity = gravity, Velocity = new Vec3(0, 30, 0) });

        f.Frames(6); // 0.1 s up at 30 units a second would be 3 units: the ceiling stops it after 1
        Assert.True(runner.Position.Y <= 1.001f, $"went through to {runner.Position.Y}");
        Assert.True(body.Velocity.Y <= 0f, $"still rising at {body.Velocity.Y}");
        // Under gravity the body is already falling back by now, so exact values hold only without
        // it.
        if (!gravity)
        {
            Assert.Equal(1f, runner.Position.Y, 3);
            Assert.Equal(0f, body.Velocity.Y);
        }
    }
}
