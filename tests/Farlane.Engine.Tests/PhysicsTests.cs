/*
 * Exercises the physics world from three sides: ray casts against boxes, the upkeep of collider
 * bounds and cells, and the movement and contacts of rigid bodies. A test builds its own Fixture,
 * places colliders through Box, and then either casts rays directly or advances time with Frames.
 * Probes on the objects record the collisions and triggers they are told of, and those lists are
 * compared with the expected ones. Two tests with seeded random scenes use BoxCollider.Raycast on
 * all the boxes as the reference that the cell-based search must match.
 */
namespace Farlane.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Size is the full edge length before the owner's scale, and yaw is in degrees: a unit box at
    /// z = 5 spans z = 4.5 to 5.5.
    /// </summary>
    private static BoxCollider Box(Fixture f, string name, Vec3 pos, Vec3 size, int layer = 0, float yaw = 0f, bool trigger = false)
    {
        SceneObject o = f.Object(name, pos);
        o.Layer = layer;
        o.LocalRotation = Mathx.Euler(0, yaw, 0);
        return o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
    }

    /// <summary>
    /// Four unit boxes stand in a row on the z axis, with near faces at 2.5 (ignored), 4.5 (near),
    /// 6.5 (layer8) and 9.5 (far), so the layer set and range alone decide which one a ray reports.
    /// The others stand well off that axis, to be reached by rays of their own.
    /// </summary>
    private static Fixture RayScene()
    {
        var f = new Fixture();
        Box(f, "near", new Vec3(0, 0, 5), Vec3.One);
        Box(f, "far", new Vec3(0, 0, 10), Vec3.One);
        Box(f, "ignored", new Vec3(0, 0, 3), Vec3.One, layer: LayerSet.IgnoreRaycastLayer);
        Box(f, "layer8", new Vec3(0, 0, 7), Vec3.One, layer: 8);
        Box(f, "rotated", new Vec3(20, 0, 0), new Vec3(2, 2, 2), yaw: 45f);
        Box(f, "diag", new Vec3(50, 0, 50), new Vec3(2, 2, 2));
        SceneObject parent = f.Object("parent", new Vec3(-20, 0, 0));
        parent.LocalScale = new Vec3(4);
        parent.LocalRotation = Mathx.Euler(0, 90, 0);
        // The parent's scale of 4 and quarter turn carry the local offset (0, 0, 1) to 4 along
        // world x, so the centre lies at x = -16. The half depth of 0.25 becomes 1, which puts the
        // face towards a ray from x = -30 at x = -17, 13 away.
        f.Object("scaled", new Vec3(0, 0, 1), parent).AddComponent(new BoxCollider { Size = new Vec3(1, 1, 0.5f) });
        return f;
    }

    /// <summary>
    /// Distances run to the face where the ray enters. The 2-wide box turned by 45 degrees reaches
    /// √2 ≈ 1.414 from its centre, so a ray through the centre meets the corner at 10 - 1.414,
    /// while one at x = 21.5 passes 0.086 beside it. The diagonal ray enters its box at x = z = 49,
    /// after 149 units on both axes, hence 149·√2. A null expected name means a miss, and the
    /// distance beside it is not read.
    /// </summary>
    public static TheoryData<string, Vec3, Vec3, float, uint?, string?, float> Rays => new()
    {
        // case, origin, direction, max distance, layer mask (null: default set), expected object, expected distance
        { "nearest of several", Vec3.Zero, Vec3.UnitZ, 100f, null, "near", 4.5f },
        { "beyond the distance limit", Vec3.Zero, Vec3.UnitZ, 4f, null, null, 0f },
        { "just within the limit", Vec3.Zero, Vec3.UnitZ, 4.6f, null, "near", 4.5f },
        { "all layers see layer 2", Vec3.Zero, Vec3.UnitZ, 100f, uint.MaxValue, "ignored", 2.5f },
        { "layer filter", Vec3.Zero, Vec3.UnitZ, 100f, 1u << 8, "layer8", 6.5f },
        { "empty layer set", Vec3.Zero, Vec3.UnitZ, 100f, 0u, null, 0f },
        { "origin inside a box skips it", new Vec3(0, 0, 5), Vec3.UnitZ, 100f, null, "layer8", 1.5f },
        { "origin inside, layer 8 filtered out", new Vec3(0, 0, 5), Vec3.UnitZ, 100f, 1u, "far", 4.5f },
        { "backwards", new Vec3(0, 0, 20), -Vec3.UnitZ, 100f, null, "far", 9.5f },
        { "unnormalised direction", Vec3.Zero, new Vec3(0, 0, 3), 100f, null, "near", 4.5f },
        { "rotated box hit on its corner", new Vec3(20, 0, -10), Vec3.UnitZ, 100f, null, "rotated", 10f - MathF.Sqrt(2f) },
        { "rotated box missed beside its corner", new Vec3(21.5f, 0, -10), Vec3.UnitZ, 100f, null, null, 0f },
        { "inside the rotated box", new Vec3(20, 0, 0), Vec3.UnitZ, 100f, null, null, 0f },
        { "long diagonal across many cells", new Vec3(-100, 0, -100), new Vec3(1, 0, 1), 1000f, null, "diag", 149f * MathF.Sqrt(2f) },
        { "straight down misses everything", new Vec3(0, 10, 5.6f), -Vec3.UnitY, 100f, null, null, 0f },
        { "straight down onto a box", new Vec3(0, 10, 5), -Vec3.UnitY, 100f, null, "near", 9.5f },
        { "infinite distance", new Vec3(0, 0, 20), -Vec3.UnitZ, float.PositiveInfinity, null, "far", 9.5f },
        { "scaled and turned child", new Vec3(-30, 0, 0), Vec3.UnitX, 100f, null, "scaled", 10f - 4f * 0.25f + 4f },
        { "zero direction", Vec3.Zero, Vec3.Zero, 100f, null, null, 0f },
        { "tiny direction", Vec3.Zero, new Vec3(0, 0, 1e-5f), 100f, null, "near", 4.5f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaycastFindsTheNearestHit(string what, Vec3 origin, Vec3 dir, float max, uint? mask, string? expected, float distance)
    {
        Fixture f = RayScene();
        // A null mask goes through the call without a layer argument, so the default layer set
        // itself is under test: it has to pass over the box at 2.5.
        bool hitSomething = mask is uint m
            ? f.Runtime.Physics.Raycast(origin, dir, out RaycastHit hit, max, new LayerSet(m))
            : f.Runtime.Physics.Raycast(origin, dir, out hit, max);
        Assert.True(hitSomething == (expected != null), what);
        if (expected != null)
        {
            Assert.Equal(expected, hit.Object.Name);
            Assert.Equal(distance, hit.Distance, 3);
            // Distance is measured in world units, not in multiples of the given direction: (0, 0,
            // 3) must still give 4.5, not 1.5. The zero direction expects no hit, so it isn't
            // normalised here.
            Vec3 unit = Vec3.Normalize(dir);
            Assert.True(Vec3.Distance(origin + unit * distance, hit.Point) < 1e-3f, what);
            Assert.True(Vec3.Dot(hit.Normal, unit) < 0f, "the normal faces the ray");
        }
    }

    /// <summary>
    /// The ray starts on the axis of the box and meets the middle of a face, where the normal is
    /// beyond doubt: first the front face, then the top.
    /// </summary>
    [Fact]
    public void RayHitNormalIsTheFaceNormal()
    {
        Fixture f = RayScene();
        Assert.True(f.Runtime.Physics.Raycast(Vec3.Zero, Vec3.UnitZ, out RaycastHit hit, 100f));
        Assert.True(Vec3.Distance(-Vec3.UnitZ, hit.Normal) < 1e-5f);
        Assert.True(f.Runtime.Physics.Raycast(new Vec3(0, 10, 5), -Vec3.UnitY, out hit, 100f));
        Assert.True(Vec3.Distance(Vec3.UnitY, hit.Normal) < 1e-5f);
    }

    /// <summary>
    /// No frame is run in this test, so a change must count for the very next query without waiting
    /// for a physics step. The ray from z = 0 reads the near face directly: 100 - 0.5, then 100 -
    /// 4.5 once the box is 9 deep, then 90 - 4.5 after its centre shifts by -10.
    /// </summary>
    [Fact]
    public void MovedResizedAndSwitchedOffCollidersAreSeenAtOnce()
    {
        var f = new Fixture();
        BoxCollider box = Box(f, "box", new Vec3(0, 0, 5), Vec3.One);
        PhysicsWorld physics = f.Runtime.Physics;

        box.Owner.Position = new Vec3(100, 0, 100); // many cells away
        Assert.False(physics.Raycast(Vec3.Zero, Vec3.UnitZ, out _, 50f));
        // The shift of 100 on both x and z means the box has to be filed under its new cells as
        // well as dropped from the old ones; the query before this one checks the old place.
        Assert.True(physics.Raycast(new Vec3(100, 0, 0), Vec3.UnitZ, out RaycastHit hit, 200f));
        Assert.Equal(99.5f, hit.Distance, 3);

        box.Size = new Vec3(1, 1, 9); // grows over several cells
        Assert.True(physics.Raycast(new Vec3(100, 0, 0), Vec3.UnitZ, out hit, 200f));
        Assert.Equal(95.5f, hit.Distance, 3);
        box.Center = new Vec3(0, 0, -10);
        Assert.True(physics.Raycast(new Vec3(100, 0, 0), Vec3.UnitZ, out hit, 200f));
        Assert.Equal(85.5f, hit.Distance, 3);

        box.Enabled = false;
        Assert.False(physics.Raycast(new Vec3(100, 0, 0), Vec3.UnitZ, out _, 200f));
        box.Enabled = true;
        box.Owner.SetActive(false);
        Assert.False(physics.Raycast(new Vec3(100, 0, 0), Vec3.UnitZ, out _, 200f));
        box.Owner.SetActive(true);
        Assert.True(physics.Raycast(new Vec3(100, 0, 0), Vec3.UnitZ, out _, 200f));
        f.Scene.DestroyImmediate(box.Owner);
        Assert.False(physics.Raycast(new Vec3(100, 0, 0), Vec3.UnitZ, out _, 200f));
        // A destroyed collider has to leave the world's count too, not merely stop being hit.
        Assert.Equal(0, physics.ColliderCount);
    }

    /// <summary>
    /// The expected distances follow from the near face: 100 - 14.5 when resized to a depth of 29,
    /// 95 - 0.5 when moved, 90 - 0.5 when the parent shifts by -10, and 100 - 0.5 when nothing
    /// changed.
    /// </summary>
    [Theory]
    [InlineData("resized", 85.5f)]
    [InlineData("moved", 94.5f)]
    [InlineData("parent moved", 89.5f)]
    [InlineData("left alone", 99.5f)]
    public void ACollidersBoundsAreWorkedOutAgainWhenItChangedWhileSwitchedOff(string change, float distance)
    {
        var f = new Fixture();
        SceneObject holder = f.Object("holder");
        BoxCollider box = Box(f, "box", new Vec3(100, 0, 100), Vec3.One);
        box.Owner.SetParent(holder);
        PhysicsWorld physics = f.Runtime.Physics;
        // This hit shows the box was in the world with its old bounds before it is switched off;
        // without that, the test could not tell stale bounds from fresh ones.
        Assert.True(physics.Raycast(new Vec3(100, 0, 0), Vec3.UnitZ, out _, 200f));

        box.Owner.SetActive(false);
        // "left alone" matches no case on purpose: switching off and on by itself must bring the
        // box back unchanged.
        switch (change)
        {
            case "resized":
                box.Size = new Vec3(1, 1, 29);
                break;
            case "moved":
                box.Owner.Position = new Vec3(100, 0, 95);
                break;
            case "parent moved":
                holder.Position = new Vec3(0, 0, -10);
                break;
        }

        box.Owner.SetActive(true);
        Assert.True(physics.Raycast(new Vec3(100, 0, 0), Vec3.UnitZ, out RaycastHit hit, 200f));
        Assert.Equal(distance, hit.Distance, 3);
    }

    /// <summary>
    /// Compares the world's answer with a plain loop over all the boxes for 400 random rays, and
    /// bounds the work done per ray. The fixed seed makes a failure repeatable.
    /// </summary>
    [Fact]
    public void RaycastsAgreeWithTestingEveryColliderAndTestOnlyAFew()
    {
        var f = new Fixture();
        var rng = new SeededRandom(7);
        var all = new List<BoxCollider>();
        for (int i = 0; i < 1500; i++)
        {
            var pos = new Vec3(rng.Range(-200f, 200f), rng.Range(-3f, 3f), rng.Range(-200f, 200f));
            var size = new Vec3(rng.Range(0.2f, 6f), rng.Range(0.2f, 3f), rng.Range(0.2f, 12f));
            all.Add(Box(f, "b" + i, pos, size, layer: rng.Range(0, 4), yaw: rng.Range(0f, 360f)));
        }

        // A few big ones that cover many cells.
        all.Add(Box(f, "floor", new Vec3(0, -10, 0), new Vec3(600, 1, 600)));
        PhysicsWorld physics = f.Runtime.Physics;
        int totalCandidates = 0;
        for (int r = 0; r < 400; r++)
        {
            var origin = new Vec3(rng.Range(-220f, 220f), rng.Range(-4f, 4f), rng.Range(-220f, 220f));
            var dir = new Vec3(rng.Range(-1f, 1f), rng.Range(-0.3f, 0.3f), rng.Range(-1f, 1f));
            float max = rng.Range(1f, 300f);
            // One ray in three sees all layers, so boxes on the ignored layer are sometimes the
            // right answer and sometimes must be passed over.
            var layers = r % 3 == 0 ? LayerSet.All : LayerSet.Default;
            bool got = physics.Raycast(origin, dir, out RaycastHit hit, max, layers);
            totalCandidates += physics.LastCandidates;

            float best = float.MaxValue;
            BoxCollider? bestC = null;
            Vec3 unit = Vec3.Normalize(dir);
            foreach (BoxCollider c in all)
            {
                if (!layers.Contains(c.Owner.Layer))
                {
                    continue;
                }

                // A negative result means this box was missed. The direction must have unit length
                // here for the distances to compare with those of the world's query.
                float t = c.Raycast(origin, unit, max, out _);
                if (t >= 0f && t < best)
                {
                    best = t;
                    bestC = c;
                }
            }

            Assert.Equal(bestC != null, got);
            if (got)
            {
                // Distances are compared rather than colliders, so two boxes met at the same
                // distance cannot fail the test whichever one is reported.
                Assert.Equal(best, hit.Distance, 3);
            }
        }

        // With 1501 boxes the average, rounded down by integer division, must stay below 150
        // candidates a ray. A search that tested them all would still agree on every hit and fail
        // only here.
        Assert.True(totalCandidates / 400 < all.Count / 10, $"{totalCandidates / 400} colliders tested per ray");
    }

    /// <summary>
    /// Packs 3000 boxes into a strip 16 wide and 80 long, so that many share a cell. Shrinking the
    /// cells means filing the colliders anew, and the comparison with the plain loop would show any
    /// that were lost on the way.
    /// </summary>
    [Fact]
    public void OnADenseRoadTheCellsShrinkRaysStillAgreeWithTestingEveryColliderAndTheCellsGrowBackWhenItThins()
    {
        var f = new Fixture();
        var rng = new SeededRandom(11);
        var all = new List<BoxCollider>();
        for (int i = 0; i < 3000; i++)
        {
            var pos = new Vec3(rng.Range(-8f, 8f), rng.Range(0f, 3f), rng.Range(0f, 80f));
            var size = new Vec3(rng.Range(0.3f, 3f), rng.Range(0.3f, 2f), rng.Range(0.3f, 4f));
            // One box in seven lies on the ignored layer, which the default-layer rays below must
            // skip, and one in four is turned, so its bounds are wider than the box itself.
            all.Add(Box(f, "b" + i, pos, size, layer: i % 7 == 0 ? LayerSet.IgnoreRaycastLayer : 0, yaw: i % 4 == 0 ? rng.Range(0f, 90f) : 0f));
        }

        PhysicsWorld physics = f.Runtime.Physics;
        Assert.True(physics.CellSize < 4f, $"cells of {physics.CellSize}");
        for (int r = 0; r < 400; r++)
        {
            // Origins inside and outside boxes, rays along the road, across it and straight down.
            var origin = new Vec3(rng.Range(-10f, 10f), rng.Range(-0.5f, 3.5f), rng.Range(-5f, 85f));
            Vec3 dir = (r % 3) switch
            {
                0 => -Vec3.UnitY,
                1 => new Vec3(rng.Range(-0.2f, 0.2f), rng.Range(-0.1f, 0.1f), 1f),
                _ => new Vec3(rng.Range(-1f, 1f), rng.Range(-0.3f, 0.3f), rng.Range(-1f, 1f)),
            };
            float max = rng.Range(0.5f, 60f);
            bool got = physics.Raycast(origin, dir, out RaycastHit hit, max);

            // MaxValue stands for no hit so far; if it is still there after the loop, the world
            // must report a miss as well.
            float best = float.MaxValue;
            Vec3 bestNormal = default;
            Vec3 unit = Vec3.Normalize(dir);
            foreach (BoxCollider c in all)
            {
                if (c.Owner.Layer == LayerSet.IgnoreRaycastLayer)
                {
                    continue;
                }

                float t = c.Raycast(origin, unit, max, out Vec3 n);
                if (t >= 0f && t < best)
                {
                    best = t;
                    bestNormal = n;
                }
            }

            Assert.Equal(best != float.MaxValue, got);
            if (got)
            {
                Assert.Equal(best, hit.Distance, 3);
                Assert.True(Vec3.Distance(bestNormal, hit.Normal) < 1e-3f, $"normal {hit.Normal} instead of {bestNormal}");
            }
        }

        // Only the last 20 boxes stay active. Switched-off ones must not count, neither for the
        // choice of cell size nor in ColliderCount.
        for (int i = 0; i < all.Count - 20; i++)
        {
            all[i].Owner.SetActive(false);
        }

        Assert.Equal(8f, physics.CellSize);
        Assert.Equal(20, physics.ColliderCount);
    }

    /// <summary>
    /// A fall of 6 units at 20 units/s² takes √(12/20) ≈ 0.77 s, about 46 frames. The body is
    /// therefore in the air after 30 frames, with some 3.5 units to go, and has long landed after
    /// 120.
    /// </summary>
    [Fact]
    public void FallingBodyComesToRestOnABox()
    {
        var f = new Fixture();
        f.Runtime.Physics.Gravity = new Vec3(0, -20, 0);
        SceneObject ground = Box(f, "ground", new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10)).Owner;
        ground.Tag = "Road";
        SceneObject runner = f.Object("runner", new Vec3(0, 6, 0));
        // The centre is raised by half the height, so the owner's origin is at the feet and
        // resting on the ground, whose top is at 0, reads as Y = 0.
        runner.AddComponent(new BoxCollider { Size = new Vec3(1, 2, 1), Center = new Vec3(0, 1, 0) });
        RigidBody body = runner.AddComponent<RigidBody>();
        Probe probe = f.Probe(runner);
        Probe groundProbe = f.Probe(ground);

        f.Frames(30);
        Assert.True(runner.Position.Y > 0.05f, "still falling after half a second");
        Assert.False(body.Grounded);
        f.Frames(90);
        Assert.Equal(0f, runner.Position.Y, 2);
        Assert.True(body.Grounded);
        Assert.Equal(0f, body.Velocity.Y, 3);

        // Two more seconds at rest must neither sink nor lift the body, and must not report the
        // lasting contact again: both probes hold a single collision at the end.
        float rest = runner.Position.Y;
        f.Frames(120);
        Assert.Equal(rest, runner.Position.Y, 3);
        Collision c = Assert.Single(probe.Collisions);
        Assert.Equal("Road", c.Tag);
        Assert.Same(ground, c.Object);
        Assert.Equal("runner", Assert.Single(groundProbe.Collisions).Object.Name);
    }

    /// <summary>
    /// Drives the body on its own object along +z at Speed, by velocity or by MovePosition, and
    /// keeps the smallest advance seen between two physics steps. A brief snag that hardly shows in
    /// the final position shows up there.
    /// </summary>
    private sealed class Walker : Behaviour
    {
        public float Speed = 10f;
        public bool UseMovePosition;
        public float MinZStep = float.MaxValue;
        /// <summary>
        /// NaN marks that no step has been seen yet, so the first FixedUpdate records a position
        /// without measuring an advance.
        /// </summary>
        private float _lastZ = float.NaN;

        protected override void FixedUpdate()
        {
            RigidBody body = Owner.GetComponent<RigidBody>()!;
            if (!float.IsNaN(_lastZ))
            {
                MinZStep = MathF.Min(MinZStep, Owner.Position.Z - _lastZ);
            }

            _lastZ = Owner.Position.Z;
            if (UseMovePosition)
            {
                body.MovePosition(Owner.Position + new Vec3(0, 0, Speed * Time.DeltaTime));
            }
            else
            {
                // Replaces only the z part, so the fall that gravity has built up in Y is kept.
                body.Velocity = body.Velocity with { Z = Speed };
            }
        }
    }

    /// <summary>
    /// The second floor's top is level with the first, 0.02 higher or 0.02 lower. The body must
    /// treat such an edge as floor and not as a wall, whichever way it is moved.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, 0.02f)]
    [InlineData(true, -0.02f)]
    public void WalkingAcrossTheSeamBetweenTwoFloorBoxesNeverCatches(bool movePosition, float secondTopOffset)
    {
        var f = new Fixture();
        f.Runtime.Physics.Gravity = new Vec3(0, -20, 0);
        Box(f, "floor1", new Vec3(0, -0.5f, 5), new Vec3(6, 1, 10));
        Box(f, "floor2", new Vec3(0, -0.5f + secondTopOffset, 15), new Vec3(6, 1, 10));
        SceneObject runner = f.Object("runner", new Vec3(0, 0.01f, 2));
        runner.AddComponent(new BoxCollider { Size = new Vec3(1, 2, 1), Center = new Vec3(0, 1, 0) });
        runner.AddComponent<RigidBody>();
        Walker w = runner.AddComponent(new Walker { UseMovePosition = movePosition });

        f.Frames(90); // 1.5 s at 10 units a second: well past the seam at z = 10
        // Unhindered, the runner would get from z = 2 to about 17, so 14 leaves some slack but is
        // clearly beyond the seam.
        Assert.True(runner.Position.Z > 14f, $"stopped at z = {runner.Position.Z}");
        // A full step is 10/60 ≈ 0.167, so the limit of 0.15 lets hardly any of it be lost, at the
        // seam or elsewhere.
        Assert.True(w.MinZStep > 0.15f, $"caught at the seam: a step of only {w.MinZStep}");
        // The feet must have followed the floor up or down onto the second box.
        Assert.Equal(secondTopOffset, runner.Position.Y, 2);
    }

    /// <summary>
    /// The wall's near face is at z = 5 and the runner is half a unit deep in front of its centre,
    /// so it must stop at 4.5. The walker sets its speed anew in each step and would cover 10 units
    /// in this time, so the wall has to hold it against a constant push.
    /// </summary>
    [Fact]
    public void SolidWallStopsTheBody()
    {
        var f = new Fixture();
        f.Runtime.Physics.Gravity = new Vec3(0, -20, 0);
        Box(f, "floor", new Vec3(0, -0.5f, 0), new Vec3(10, 1, 40));
        Box(f, "wall", new Vec3(0, 1, 5.5f), new Vec3(10, 2, 1));
        SceneObject runner = f.Object("runner", new Vec3(0, 0, 0));
        runner.AddComponent(new BoxCollider { Size = new Vec3(1, 1.5f, 1), Center = new Vec3(0, 0.75f, 0) });
        runner.AddComponent<RigidBody>();
        runner.AddComponent(new Walker { Speed = 5f });
        f.Frames(120);
        Assert.Equal(4.5f, runner.Position.Z, 1);
    }

    /// <summary>
    /// The gate spans z = 4 to 6 and the runner reaches 0.5 either way, so they overlap while the
    /// runner's centre is between 3.5 and 6.5. The checks at about 2.5, 5 and 10 fall before,
    /// inside and after that stretch.
    /// </summary>
    [Fact]
    public void TriggerEntryAndExitAreReportedOnceToBothSides()
    {
        var f = new Fixture();
        f.Runtime.Physics.Gravity = Vec3.Zero;
        // The gate lies on the layer that default rays skip, which must not keep bodies from
        // triggering it.
        BoxCollider gate = Box(f, "gate", new Vec3(0, 0, 5), new Vec3(4, 4, 2), layer: LayerSet.IgnoreRaycastLayer, trigger: true);
        Probe gateProbe = f.Probe(gate.Owner);
        SceneObject runner = f.Object("runner");
        runner.AddComponent(new BoxCollider { Size = Vec3.One });
        RigidBody body = runner.AddComponent<RigidBody>();
        Probe runnerProbe = f.Probe(runner);
        body.Velocity = new Vec3(0, 0, 5);

        f.Frames(30); // z = 2.5: not there yet
        Assert.Empty(runnerProbe.Triggers);
        f.Frames(30); // z = 5: inside for many steps
        Assert.Equal(new[] { "enter gate" }, runnerProbe.Triggers);
        Assert.Equal(new[] { "enter runner" }, gateProbe.Triggers);
        f.Frames(60); // z = 10: through and out
        Assert.Equal(new[] { "enter gate", "exit gate" }, runnerProbe.Triggers);
        Assert.Equal(new[] { "enter runner", "exit runner" }, gateProbe.Triggers);
        Assert.Empty(runnerProbe.Collisions);
    }

    /// <summary>
    /// There is no gravity and no velocity, so the runner never moves: the exit and the second
    /// entry come from the coin's active flag alone.
    /// </summary>
    [Fact]
    public void SwitchingATriggerOffWhileInsideReadsAsLeavingIt()
    {
        var f = new Fixture();
        f.Runtime.Physics.Gravity = Vec3.Zero;
        BoxCollider coin = Box(f, "coin", Vec3.Zero, Vec3.One, trigger: true);
        SceneObject runner = f.Object("runner");
        runner.AddComponent(new BoxCollider { Size = Vec3.One });
        runner.AddComponent<RigidBody>();
        Probe runnerProbe = f.Probe(runner);
        f.Frames(5);
        Assert.Equal(new[] { "enter coin" }, runnerProbe.Triggers);
        coin.Owner.SetActive(false);
        f.Frames(5);
        Assert.Equal(new[] { "enter coin", "exit coin" }, runnerProbe.Triggers);
        coin.Owner.SetActive(true);
        f.Frames(5);
        Assert.Equal(new[] { "enter coin", "exit coin", "enter coin" }, runnerProbe.Triggers);
    }

    /// <summary>
    /// Both objects carry a rigid body, so the pair could be found once from either side; each
    /// probe must still hear of a single entry and exit. The unit boxes overlap while the runner is
    /// between z = 2 and 4, and 120 frames take it to about 6.
    /// </summary>
    [Fact]
    public void TwoBodiesTouchingHearOfItOnce()
    {
        var f = new Fixture();
        f.Runtime.Physics.Gravity = Vec3.Zero;
        SceneObject enemy = f.Object("enemy", new Vec3(0, 0, 3));
        enemy.AddComponent(new BoxCollider { Size = Vec3.One, IsTrigger = true });
        enemy.AddComponent(new RigidBody { IsKinematic = true });
        Probe enemyProbe = f.Probe(enemy);
        SceneObject runner = f.Object("runner");
        runner.AddComponent(new BoxCollider { Size = Vec3.One });
        RigidBody body = runner.AddComponent<RigidBody>();
        Probe runnerProbe = f.Probe(runner);
        body.Velocity = new Vec3(0, 0, 3);
        f.Frames(120);
        Assert.Equal(new[] { "enter enemy", "exit enemy" }, runnerProbe.Triggers);
        Assert.Equal(new[] { "enter runner", "exit runner" }, enemyProbe.Triggers);
    }

    /// <summary>
    /// The solid box touches the floor while the child sensor hangs 3 units above the runner's
    /// origin and meets nothing. The touch must be reported as a collision, and its end must not
    /// come out as a trigger exit merely because the body also owns a trigger.
    /// </summary>
    [Fact]
    public void BodyWithATriggerAndASolidBoxReportsEachTouchAsWhatItWas()
    {
        var f = new Fixture();
        f.Runtime.Physics.Gravity = new Vec3(0, -20, 0);
        Box(f, "floor", new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10));
        SceneObject runner = f.Object("runner", new Vec3(0, 0.5f, 0));
        runner.AddComponent(new BoxCollider { Size = Vec3.One, Center = new Vec3(0, 0.5f, 0) });
        f.Object("sensor", new Vec3(0, 3, 0), runner).AddComponent(new BoxCollider { Size = Vec3.One, IsTrigger = true });
        runner.AddComponent<RigidBody>();
        Probe probe = f.Probe(runner);
        f.Frames(30);
        Assert.Single(probe.Collisions);
        // Kinematic, so gravity doesn't pull the runner back to the floor after it is lifted off.
        runner.GetComponent<RigidBody>()!.IsKinematic = true;
        runner.Position = new Vec3(0, 5, 0); // leave the floor
        f.Frames(5);
        Assert.Empty(probe.Triggers);
    }

    [Fact]
    public void KinematicBodyIgnoresGravityAndMovesWhereAsked()
    {
        var f = new Fixture();
        f.Runtime.Physics.Gravity = new Vec3(0, -20, 0);
        SceneObject o = f.Object("o", new Vec3(0, 5, 0));
        o.AddComponent(new BoxCollider());
        RigidBody body = o.AddComponent(new RigidBody { IsKinematic = true });
        f.Frames(30);
        Assert.Equal(new Vec3(0, 5, 0), o.Position);
        body.MovePosition(new Vec3(1, 2, 3));
        Assert.Equal(new Vec3(0, 5, 0), o.Position); // carried out in the next physics step
        f.Frames(3);
        Assert.Equal(new Vec3(1, 2, 3), o.Position);

        // Once the body is dynamic again, without gravity, any velocity left over from the
        // MovePosition would carry it away, so staying put for 30 frames shows there is none.
        body.IsKinematic = false;
        body.UseGravity = false;
        f.Frames(30);
        Assert.Equal(new Vec3(1, 2, 3), o.Position);
    }
}
