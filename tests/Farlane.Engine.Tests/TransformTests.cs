/*
 * Checks how scene objects place themselves: axes and angles, world placement through a chain of
 * parents, changes of parent, and movement in local or world space. At rest Forward is +Z, Right
 * is +X and Up is +Y, with angles in degrees. The Near overloads compare with a tolerance because
 * world values pass through several rounded steps. World placements are cached, and
 * TransformVersion shows when a cached one has become stale, so several tests read a value before
 * and after a change higher up.
 */
namespace Farlane.Engine.Tests;

public class TransformTests
{
    private static void Near(Vec3 expected, Vec3 actual, float tol = 1e-4f)
    {
        Assert.True(Vec3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Compares by the angle between the two rotations, in degrees, and not by their four
    /// components.
    /// </summary>
    private static void Near(Quat expected, Quat actual, float tol = 1e-3f)
    {
        Assert.True(Mathx.Angle(expected, actual) <= tol, $"expected {expected}, got {actual} ({Mathx.Angle(expected, actual)}°)");
    }

    [Fact]
    public void QuarterTurnAboutYTurnsForwardIntoRight()
    {
        var f = new Fixture();
        SceneObject o = f.Object("o");
        o.Rotation = Mathx.Euler(0, 90, 0);
        Near(Vec3.UnitX, o.Forward);
        Near(-Vec3.UnitZ, o.Right);
        Near(Vec3.UnitY, o.Up);
    }

    [Fact]
    public void WorldPlacementFollowsTheChain()
    {
        var f = new Fixture();
        SceneObject a = f.Object("a", new Vec3(10, 0, 0));
        a.LocalRotation = Mathx.Euler(0, 90, 0);
        a.LocalScale = new Vec3(2, 2, 2);
        SceneObject b = f.Object("b", new Vec3(0, 0, 1), a);
        SceneObject c = f.Object("c", new Vec3(0, 1, 0), b);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and then moved by 10
        // along X. For c, the parent's scale turns the 1 upward into 2.
        Near(new Vec3(12, 0, 0), b.Position);
        Near(new Vec3(12, 2, 0), c.Position);
        Near(new Vec3(2, 2, 2), c.LossyScale);

        // Moving the root moves every cached descendant.
        int version = c.TransformVersion;
        a.Position = new Vec3(0, 5, 0);
        // The version is compared before c.Position is read again, so the move of the root alone
        // must have changed it.
        Assert.NotEqual(version, c.TransformVersion);
        Near(new Vec3(2, 7, 0), c.Position);
        Near(new Vec3(2, 7, 0), a.TransformPoint(new Vec3(0, 1, 1)));
        // The result has length 1: directions are turned but not scaled, unlike points.
        Near(new Vec3(0, 0, -1), a.TransformDirection(Vec3.UnitX));
        Near(new Vec3(0, 1, 1), a.InverseTransformPoint(new Vec3(2, 7, 0)));

        // Setting a world position under a parent lands there.
        c.Position = new Vec3(1, 1, 1);
        Near(new Vec3(1, 1, 1), c.Position);
    }

    [Theory]
    [InlineData("position", false)]
    [InlineData("rotation", false)]
    [InlineData("scale", false)]
    [InlineData("position", true)]
    [InlineData("rotation", true)]
    [InlineData("scale", true)]
    [InlineData("negative zero", true)]
    public void SettingThePlacementAnObjectHasLeavesItsWorldPlacementAsItWas(string what, bool change)
    {
        var f = new Fixture();
        SceneObject a = f.Object("a", new Vec3(1, 2, 3));
        a.LocalRotation = Mathx.Euler(0, 30, 0);
        a.LocalScale = new Vec3(2, 2, 2);
        // Set off along Z, so that a change of the parent's Z scale alone also moves it.
        SceneObject b = f.Object("b", new Vec3(0, 0, 1), a);
        // Read before the change so that b has a world placement already worked out, which a real
        // change must replace.
        Vec3 before = b.Position;
        int version = b.TransformVersion;
        // Zero writes back the values already set, which must not mark the placement as changed.
        float d = change ? 1f : 0f;
        switch (what)
        {
            case "position":
                a.LocalPosition = new Vec3(1 + d, 2, 3);
                break;
            case "rotation":
                a.LocalRotation = Mathx.Euler(0, 30 + d, 0);
                break;
            case "scale":
                a.LocalScale = new Vec3(2, 2, 2 + d);
                break;
            case "negative zero":
                // Equal, but not the same number: a change, as the sign of a zero can show in what follows.
                b.LocalPosition = new Vec3(-0f, 0f, 1f);
                break;
        }

        Assert.Equal(change, version != b.TransformVersion);
        // A zero that changes its sign raises the version, but the world positions still compare
        // as equal.
        Assert.Equal(change && what != "negative zero", before != b.Position);
    }

    /// <summary>
    /// Scales are uniform because an uneven scale above a rotated child gives a shear, which
    /// position, rotation and scale alone could not preserve.
    /// </summary>
    public static TheoryData<Vec3, Vec3, float, Vec3, Vec3, float, Vec3, Vec3> Reparenting => new()
    {
        // parent pos, parent euler, parent scale, child pos, child euler, child scale (uniform), new parent pos, new parent euler
        { new Vec3(1, 2, 3), new Vec3(0, 90, 0), 2f, new Vec3(0, 0, 4), new Vec3(0, 45, 0), 1f, Vec3.Zero, Vec3.Zero },
        { new Vec3(-5, 0, 8), new Vec3(30, 60, 10), 0.5f, new Vec3(1, 1, 1), new Vec3(10, 20, 30), 3f, new Vec3(4, 4, 4), new Vec3(0, -90, 0) },
        { Vec3.Zero, new Vec3(0, 180, 0), 1f, new Vec3(0, 0, 10), Vec3.Zero, 1f, new Vec3(100, 0, 0), new Vec3(90, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Reparenting))]
    public void SetParentKeepsWorldPlacementThroughNestedRotationAndScale(
        Vec3 parentPos, Vec3 parentEuler, float parentScale,
        Vec3 childPos, Vec3 childEuler, float childScale,
        Vec3 newParentPos, Vec3 newParentEuler)
    {
        var f = new Fixture();
        SceneObject grand = f.Object("grand", new Vec3(3, -1, 2));
        grand.LocalRotation = Mathx.Euler(0, 30, 0);
        grand.LocalScale = new Vec3(1.5f);
        SceneObject parent = f.Object("parent", parentPos, grand);
        parent.LocalRotation = Mathx.Euler(parentEuler);
        parent.LocalScale = new Vec3(parentScale);
        SceneObject child = f.Object("child", childPos, parent);
        child.LocalRotation = Mathx.Euler(childEuler);
        child.LocalScale = new Vec3(childScale);
        // Has no part in the call itself; it shows that what hangs below the moved child stays in
        // place too.
        SceneObject leaf = f.Object("leaf", new Vec3(0, 0, 1), child);

        Vec3 pos = child.Position;
        Quat rot = child.Rotation;
        Vec3 scale = child.LossyScale;
        Vec3 leafPos = leaf.Position;

        SceneObject other = f.Object("other", newParentPos);
        other.LocalRotation = Mathx.Euler(newParentEuler);
        // Differs from the old chain so that the child's local scale has to be recomputed: in the
        // first case the world scale 1.5 * 2 * 1 = 3 becomes a local 12.
        other.LocalScale = new Vec3(0.25f);

        child.SetParent(other);
        Near(pos, child.Position, 1e-3f);
        Near(rot, child.Rotation);
        Near(scale, child.LossyScale, 1e-3f);
        Near(leafPos, leaf.Position, 1e-3f);
        Assert.Same(other, child.Parent);
        Assert.DoesNotContain(child, parent.Children);

        child.SetParent(null);
        Near(pos, child.Position, 1e-3f);
        Near(rot, child.Rotation);
        // Without a parent, local and world scale are the same, so the local one is compared here.
        Near(scale, child.LocalScale, 1e-3f);
        Assert.Contains(child, f.Scene.Roots);
    }

    [Fact]
    public void SetParentWithoutKeepingWorldKeepsTheLocalValues()
    {
        var f = new Fixture();
        SceneObject p = f.Object("p", new Vec3(5, 0, 0));
        SceneObject c = f.Object("c", new Vec3(1, 0, 0));
        c.SetParent(p, keepWorld: false);
        Assert.Equal(new Vec3(1, 0, 0), c.LocalPosition);
        // The local (1, 0, 0) is kept and now counts from the parent at 5, so the object moves in
        // the world from 1 to 6.
        Near(new Vec3(6, 0, 0), c.Position);
    }

    [Fact]
    public void SetParentUnderOwnDescendantIsRefused()
    {
        var f = new Fixture();
        SceneObject a = f.Object("a");
        SceneObject b = f.Object("b", parent: a);
        // Accepting this would close a loop in the chain of parents.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void ParentingUnderAnInactiveObjectDeactivates()
    {
        var f = new Fixture();
        SceneObject off = f.Object("off");
        off.SetActive(false);
        SceneObject o = f.Object("o");
        f.Probe(o, "o");
        // Drops the calls made while the probe was added, leaving just those that the change of
        // parent causes.
        f.Take();
        o.SetParent(off);
        Assert.False(o.ActiveInHierarchy);
        Assert.Equal(new[] { "o.OnDisable" }, f.Take());
        o.SetParent(null);
        // The object itself was never switched off, so leaving the inactive parent is enough to
        // enable it again.
        Assert.Equal(new[] { "o.OnEnable" }, f.Take());
    }

    [Fact]
    public void RotateAndTranslateUseLocalAxesByDefault()
    {
        var f = new Fixture();
        SceneObject o = f.Object("o");
        o.Rotation = Mathx.Euler(0, 90, 0);
        o.Translate(new Vec3(0, 0, 2));
        // Turned by 90 degrees, the local forward is world +X, which is where the 2 goes.
        Near(new Vec3(2, 0, 0), o.Position);
        o.Translate(new Vec3(0, 0, 2), Space.World);
        Near(new Vec3(2, 0, 2), o.Position);

        o.Rotate(90, 0, 0); // pitch about its own right axis (world -Z now)
        Near(-Vec3.UnitY, o.Forward);
        o.Rotate(new Vec3(0, 90, 0), Space.World);
        Near(-Vec3.UnitY, o.Forward);
        // The pitch left Up along +X, and the world turn about Y carries it to -Z. Forward lies on
        // that axis and stays; a turn about the object's own Y would have moved it.
        Near(-Vec3.UnitZ, o.Up, 1e-3f);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var f = new Fixture();
        SceneObject o = f.Object("o", new Vec3(1, 1, 1));
        o.LookAt(new Vec3(1, 1, 11));
        Near(Vec3.UnitZ, o.Forward);
        o.LookAt(new Vec3(-9, 1, 1));
        Near(-Vec3.UnitX, o.Forward);
        Near(Vec3.UnitY, o.Up);
        o.LookAt(o.Position); // no direction: unchanged
        Near(-Vec3.UnitX, o.Forward);
    }

    [Fact]
    public void EulerAnglesRoundTrip()
    {
        var f = new Fixture();
        SceneObject o = f.Object("o");
        o.EulerAngles = new Vec3(20, 135, 300);
        // The pitch of 20 is far from 90, where yaw and roll can no longer be told apart. The roll
        // must come back as 300, not as the equal angle -60.
        Near(new Vec3(20, 135, 300), o.EulerAngles, 1e-2f);
    }
}
