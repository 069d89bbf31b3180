/*
 * Checks the downward ground query against one fixed layout: a road, a step standing on it and a
 * trigger volume above it on the ignore-raycast layer. The table test compares the found height,
 * or the lack of one, for points over and beside these boxes. The last test makes sure that the
 * query leaves the physics world's LastCandidates figure as it was.
 */
namespace Farlane.Engine.Tests;

public class GroundHeightTests
{
    private static Fixture Ground()
    {
        var f = new Fixture();
        // Top at 0, X from -5 to 5 and Z from -20 to 20; the step's top is at 2 and the volume
        // spans Y 2 to 4.
        f.Object("road", new Vec3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vec3(10, 1, 40) });
        f.Object("step", new Vec3(0, 1, 10)).AddComponent(new BoxCollider { Size = new Vec3(4, 2, 4) });
        SceneObject volume = f.Object("volume", new Vec3(0, 3, -10));
        volume.Layer = LayerSet.IgnoreRaycastLayer;
        volume.AddComponent(new BoxCollider { Size = new Vec3(4, 2, 4), IsTrigger = true });
        return f;
    }

    /// <summary>
    /// Reach counts down from the point: from Y 50 a reach of 40 ends at 10, still above the road.
    /// </summary>
    public static TheoryData<string, Vec3, float, float?> Cases => new()
    {
        // case, point, reach, expected height (null: no ground)
        { "road below", new Vec3(0, 5, 0), 40f, 0f },
        { "top of a step", new Vec3(0, 5, 10), 40f, 2f },
        { "layer 2 volumes are not ground", new Vec3(0, 5, -10), 40f, 0f },
        { "ground out of reach", new Vec3(0, 50, 0), 40f, null },
        { "beside the road", new Vec3(30, 5, 0), 40f, null },
        { "no reach", new Vec3(0, 5, 0), 0f, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void GroundHeightIsTheTopOfWhatLiesBelow(string what, Vec3 point, float reach, float? expected)
    {
        Fixture f = Ground();
        bool found = f.Runtime.Physics.TryGroundHeight(point, reach, out float height);
        Assert.True(found == expected.HasValue, what);
        if (expected is float h)
        {
            Assert.Equal(h, height, 4);
        }
    }

    [Fact]
    public void AskingForTheGroundLeavesTheGamesLastQueryFiguresAlone()
    {
        Fixture f = Ground();
        PhysicsWorld physics = f.Runtime.Physics;
        var found = new List<Collider>();
        // The 100-unit box encloses the whole layout, hence 3 candidates.
        physics.Overlap(new Aabb(new Vec3(-50), new Vec3(50)), found);
        int candidates = physics.LastCandidates;
        Assert.Equal(3, candidates);

        // One query misses and one hits, so both outcomes must leave the figure alone.
        Assert.True(physics.TryGroundHeight(new Vec3(30, 5, 0), 100f, out _) is false);
        Assert.True(physics.TryGroundHeight(new Vec3(0, 5, -10), 40f, out _));
        Assert.Equal(candidates, physics.LastCandidates);
    }
}
