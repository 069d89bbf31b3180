namespace Farlane.Engine.Tests;

/// <summary>Bodies move in fixed steps; the picture blends their poses before and after the last step.</summary>
public class DrawnPoseTests
{
    private const float Speed = 12f;

    private static (Fixture F, SceneObject Body, SceneObject Child, SceneObject Loose) Runner(float frameTime)
    {
        var f = new Fixture();
        f.Host.FrameTime = frameTime;
        SceneObject body = f.Object("body");
        body.AddComponent(new RigidBody { UseGravity = false, Velocity = new Vec3(0f, 0f, Speed) });
        SceneObject model = f.Object("model", new Vec3(0f, -1f, 0f), body);
        SceneObject child = f.Object("hand", new Vec3(0.5f, 0f, 0f), model);
        SceneObject loose = f.Object("loose", new Vec3(3f, 0f, 0f));
        return (f, body, child, loose);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 50f)]
    public void TheDrawnPlaceAdvancesEveryFrameByTheSameStep(float frameTime)
    {
        (Fixture f, SceneObject body, SceneObject child, SceneObject loose) = Runner(frameTime);
        f.Frames(10);
        float lastBody = body.DrawnPosition.Z;
        float lastChild = child.DrawnLocalToWorld.Translation.Z;
        float lastStepped = body.Position.Z;
        int stillStepped = 0;
        for (int i = 0; i < 120; i++)
        {
            f.Frames(1);
            float drawn = body.DrawnPosition.Z;
            float drawnChild = child.DrawnLocalToWorld.Translation.Z;
            Assert.Equal(Speed * frameTime, drawn - lastBody, 3);
            Assert.Equal(Speed * frameTime, drawnChild - lastChild, 3);

            // Between the poses, never ahead of the rules: at most one step behind where the step left it.
            Assert.InRange(body.Position.Z - drawn, -1e-4f, Speed * f.Runtime.Time.FixedDeltaTime + 1e-4f);
            Assert.Equal(body.DrawnPosition + new Vec3(0.5f, -1f, 0f), child.DrawnPosition);
            if (body.Position.Z == lastStepped)
            {
                stillStepped++;
            }

            lastStepped = body.Position.Z;
            lastBody = drawn;
            lastChild = drawnChild;
        }

        // The stepped place itself stands still on the frames no step falls in: what the blend is there for.
        if (frameTime < f.Runtime.Time.FixedDeltaTime - 1e-6f)
        {
            Assert.True(stillStepped > 0);
        }

        Assert.Equal(loose.LocalToWorld, loose.DrawnLocalToWorld);
    }

    [Fact]
    public void AMoveOutsideTheStepIsDrawnWholeAndATeleportIsNotSwept()
    {
        (Fixture f, SceneObject body, _, _) = Runner(1f / 144f);
        f.Frames(30);
        Vec3 offset = body.DrawnPosition - body.Position;

        // An origin shift between frames: the picture goes with it and keeps its small lag.
        body.Position -= new Vec3(0f, 0f, 9000f);
        Assert.Equal(offset.Z, (body.DrawnPosition - body.Position).Z, 2);

        // A step that carries the body far (a revival set back in a fixed update) is drawn where it landed.
        bool jumped = false;
        var mover = body.AddComponent(new StepMover { Jump = new Vec3(0f, 0f, -40f) });
        while (!jumped)
        {
            f.Frames(1);
            jumped = mover.Jumped;
        }

        Assert.Equal(body.Position, body.DrawnPosition);
    }

    [Fact]
    public void ATurnInAStepIsDrawnPartWayRoundTheBody()
    {
        var f = new Fixture();
        f.Host.FrameTime = 0.03f;
        SceneObject body = f.Object("body");
        body.AddComponent(new RigidBody { UseGravity = false });
        SceneObject nose = f.Object("nose", new Vec3(0f, 0f, 1f), body);
        var turner = body.AddComponent(new StepMover { Turn = 90f });
        f.Frames(1);

        // 0.03 s: one step ran, half a step is still owed.
        Assert.Equal(0.5f, f.Runtime.Time.StepFraction, 4);
        Assert.True(turner.Jumped);
        Vec3 drawnNose = nose.DrawnPosition;
        Assert.Equal(1f, drawnNose.Length(), 3);
        Assert.Equal(MathF.Sin(MathF.PI / 4f), MathF.Abs(drawnNose.X), 3);
        Assert.Equal(body.Position, body.DrawnPosition);
    }

    /// <summary>Moves or turns its body once, inside a fixed update.</summary>
    private sealed class StepMover : Behaviour
    {
        public Vec3 Jump;

        public float Turn;

        public bool Jumped { get; private set; }

        protected override void FixedUpdate()
        {
            if (Jumped)
            {
                return;
            }

            Jumped = true;
            Owner.Position += Jump;
            Owner.Rotation = Mathx.AngleAxis(Turn, Vec3.UnitY) * Owner.Rotation;
        }
    }
}
