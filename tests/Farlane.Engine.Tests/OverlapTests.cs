namespace Farlane.Engine.Tests;

/// <summary>Box overlap queries: every collider whose bounds cross or touch the box, each once, whatever the cells or the query's size.</summary>
public class OverlapTests
{
    private static BoxCollider Box(Fixture f, string name, Vec3 pos, Vec3 size, bool trigger = false, float yaw = 0f)
    {
        SceneObject o = f.Object(name, pos);
        o.LocalRotation = Mathx.Euler(0f, yaw, 0f);
        return o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
    }

    private static Fixture Scene()
    {
        var f = new Fixture();
        Box(f, "small", new Vec3(0f, 0f, 0f), Vec3.One);
        Box(f, "trigger", new Vec3(1.5f, 0f, 0f), Vec3.One, trigger: true);
        Box(f, "long", new Vec3(0f, 0f, 30f), new Vec3(2f, 1f, 80f)); // across many cells
        Box(f, "huge", new Vec3(0f, -0.5f, 0f), new Vec3(600f, 1f, 600f)); // more cells than one collider is filed in
        Box(f, "touching", new Vec3(-2.5f, 0f, 2f), Vec3.One); // its face lies on the query's edge: it counts
        Box(f, "beside", new Vec3(3.52f, 0f, 0f), Vec3.One); // just beyond the query's edge
        Box(f, "turned", new Vec3(-2.6f, 0f, 0f), new Vec3(1f, 1f, 1f), yaw: 45f); // its corner reaches to x = -1.89
        Box(f, "far", new Vec3(200f, 0f, 200f), Vec3.One);
        Box(f, "off", new Vec3(0.5f, 0f, 0.5f), Vec3.One).Owner.SetActive(false);
        Box(f, "disabled", new Vec3(-0.5f, 0f, -0.5f), Vec3.One).Enabled = false;
        return f;
    }

    [Theory]
    [InlineData(-2f, 3f, new[] { "huge", "long", "small", "touching", "trigger", "turned" })]
    [InlineData(-1.85f, 3f, new[] { "huge", "long", "small", "trigger" })]
    [InlineData(-10000f, 10000f, new[] { "beside", "far", "huge", "long", "small", "touching", "trigger", "turned" })] // more cells than a query walks
    public void AnOverlapFindsEachColliderWhoseBoundsCrossTheBoxOnce(float from, float to, string[] expected)
    {
        Fixture f = Scene();
        f.Frames(1);
        var found = new List<Collider>();
        var box = new Aabb(new Vec3(from, -0.4f, from), new Vec3(to, 0.4f, to));

        f.Runtime.Physics.Overlap(box, found);

        Assert.Equal(expected, found.Select(c => c.Owner.Name).OrderBy(n => n, StringComparer.Ordinal));

        // Asked again, the same colliders, and the list is added to, not replaced.
        f.Runtime.Physics.Overlap(box, found);
        Assert.Equal(2 * expected.Length, found.Count);
    }

    [Fact]
    public void AColliderMovedSinceTheLastStepIsFoundWhereItIsNow()
    {
        var f = new Fixture();
        BoxCollider c = Box(f, "mover", new Vec3(0f, 0f, 0f), Vec3.One);
        f.Frames(1);
        c.Owner.Position = new Vec3(50f, 0f, 50f);

        var found = new List<Collider>();
        f.Runtime.Physics.Overlap(new Aabb(new Vec3(49f, -1f, 49f), new Vec3(51f, 1f, 51f)), found);
        Assert.Same(c, Assert.Single(found));
        found.Clear();
        f.Runtime.Physics.Overlap(new Aabb(new Vec3(-1f, -1f, -1f), new Vec3(1f, 1f, 1f)), found);
        Assert.Empty(found);
    }
}
