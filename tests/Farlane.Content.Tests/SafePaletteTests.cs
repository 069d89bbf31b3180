/*
 * Checks the colour-blind-safe palette at three levels: its colours, the meshes built with them,
 * and the objects in a scene that switch to them. Colours are passed through a matrix for each
 * kind of vision and compared by distance. Meshes are compared by their bounding boxes, both
 * between the usual and safe versions of one kind and between different kinds. The scene test then
 * writes the preference and expects objects to take the safe meshes when they are next activated.
 */
using Farlane.Content.Art;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Saves;
using Farlane.Testing;
using PowerUp = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Content.Tests;

/// <summary>The colour-blind-safe palette: colours that stay apart, shapes that differ, dark outlines.</summary>
public class SafePaletteTests
{
    /// <summary>
    /// The order matters: the shape test takes index 0 as the low barrier and index 2 as the
    /// blocker.
    /// </summary>
    private static readonly string[] ObstacleNames = ["LowBarrier", "HighBar", "LaneBlocker"];
    private static readonly PowerUp[] PickupKinds = [PowerUp.Invincible, PowerUp.CoinMagnet, PowerUp.FastRun];

    // How each kind of colour blindness sees a colour (full severity), and none.
    public static readonly TheoryData<string, float[]> Visions = new()
    {
        { "usual", [1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f] },
        { "protanopia", [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f] },
        { "deuteranopia", [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f] },
        { "tritanopia", [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f] },
    };

    /// <summary>
    /// Shared by the tests of this class. The Assert.Same checks rely on it handing out the same
    /// mesh instance each time for a given kind and palette.
    /// </summary>
    private static readonly PropTemplates Props = new();

    [Theory]
    [MemberData(nameof(Visions))]
    public void TheSafeObstacleAndPickupColoursStayApartForEveryKindOfVision(string vision, float[] m)
    {
        ObstacleColours o = Palette.SafeObstacles;
        PickupColours p = Palette.SafePickups;
        // Colours are compared only within their own set, three pairs of obstacles and three of
        // pickups; an obstacle may be close in colour to a pickup.
        foreach (Color[] set in new[] { new[] { o.LowBarrier, o.HighBar, o.Blocker }, new[] { p.Shield, p.Magnet, p.FastRun } })
        {
            for (int i = 0; i < set.Length; i++)
            {
                for (int j = i + 1; j < set.Length; j++)
                {
                    float apart = Vec3.Distance(Seen(m, set[i]), Seen(m, set[j]));
                    // Distance is measured in RGB with channels from 0 to 1, where black and white
                    // are about 1.73 apart.
                    Assert.True(apart >= 0.3f, $"{vision}: {set[i]} and {set[j]} are only {apart} apart");
                }
            }
        }
    }

    [Fact]
    public void EachObstacleAndPickupHasItsOwnShapeWhateverThePaletteAndTheSafeOnesAreOutlined()
    {
        // Each kind is paired as its usual and safe mesh. Pickups are judged by their Look mesh
        // alone, without the glow and beam.
        var obstacles = ObstacleNames.Select(n => (Usual: Props.ObstacleMesh(n, false), Safe: Props.ObstacleMesh(n, true))).ToList();
        var pickups = PickupKinds.Select(k => (Usual: Props.Pickups.PickupMeshes(k, false).Look, Safe: Props.Pickups.PickupMeshes(k, true).Look)).ToList();
        foreach (var kinds in new[] { obstacles, pickups })
        {
            // The outline adds a thin rim only: each keeps the silhouette it has in the usual colours.
            foreach ((Mesh usual, Mesh safe) in kinds)
            {
                // The rim may move a corner of the box by up to 0.12, which is less than the 0.15
                // used below to tell two kinds apart.
                Assert.True(Near(usual.Bounds, safe.Bounds, 0.12f), $"{safe.Name} changed shape: {usual.Bounds} → {safe.Bounds}");
                Assert.DoesNotContain(Palette.SafeOutline, usual.Colors!);
                Assert.Contains(Palette.SafeOutline, safe.Colors!);
            }

            // No two share a silhouette: their outer boxes differ clearly.
            for (int i = 0; i < kinds.Count; i++)
            {
                for (int j = i + 1; j < kinds.Count; j++)
                {
                    // Boxes count as different when either their lowest or their highest corners
                    // are more than 0.15 apart, so sharing one corner is allowed.
                    Assert.False(Near(kinds[i].Safe.Bounds, kinds[j].Safe.Bounds, 0.15f), $"{kinds[i].Safe.Name} and {kinds[j].Safe.Name} look alike");
                }
            }
        }

        // The low barrier is jumped, so it stays below the bar that is slid under; the block stands taller.
        Aabb low = obstacles[0].Safe.Bounds;
        Aabb block = obstacles[2].Safe.Bounds;
        Assert.True(low.Max.Y < TrackMetrics.HighBarBottom);
        Assert.True(block.Max.Y > low.Max.Y);
    }

    [Fact]
    public void APooledObstacleOrPickupTakesThePaletteChosenLastWhenItIsLaid()
    {
        var g = new TestGame();
        // Both copies are made before the palette is chosen, so they start with the usual meshes
        // and have something to change from.
        SceneObject barrier = g.Scene.Instantiate(Props.LowBarrier);
        SceneObject pickup = g.Scene.Instantiate(Props.Pickups.FastRun);
        g.Frames(1);
        Assert.Same(Props.ObstacleMesh("LowBarrier", false), barrier.GetComponent<MeshRenderer>()!.Mesh);

        PrefKeys.SafePalette.Write(g.Runtime.Prefs, 1);
        // Switching an object off and on stands for a pool taking it back and laying it again. The
        // new meshes are expected after that activation, with no frame run in between.
        barrier.SetActive(false);
        pickup.SetActive(false);
        barrier.SetActive(true);
        pickup.SetActive(true);
        Assert.Same(Props.ObstacleMesh("LowBarrier", true), barrier.GetComponent<MeshRenderer>()!.Mesh);
        (Mesh look, Mesh glow, Mesh beam) = Props.Pickups.PickupMeshes(PowerUp.FastRun, true);
        // A pickup is drawn by three child objects, and each must change; one left behind would
        // mix the two palettes.
        Assert.Same(look, pickup.FindDescendant("Look")!.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(glow, pickup.FindDescendant("Glow")!.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(beam, pickup.FindDescendant("Beam")!.GetComponent<MeshRenderer>()!.Mesh);

        // A copy made after the choice starts in it.
        Assert.Same(Props.ObstacleMesh("HighBar", true), g.Scene.Instantiate(Props.HighBar).GetComponent<MeshRenderer>()!.Mesh);
    }

    /// <summary>
    /// Multiplies the colour by a 3x3 matrix stored row by row, leaving alpha out. The clamp is
    /// needed because rows can leave the range: under protanopia pure green gives a red of
    /// 1.052583, cut to 1, and pure red gives a blue of -0.003882, raised to 0.
    /// </summary>
    private static Vec3 Seen(float[] m, Color c) => new(
        Math.Clamp(m[0] * c.R + m[1] * c.G + m[2] * c.B, 0f, 1f),
        Math.Clamp(m[3] * c.R + m[4] * c.G + m[5] * c.B, 0f, 1f),
        Math.Clamp(m[6] * c.R + m[7] * c.G + m[8] * c.B, 0f, 1f));

    /// <summary>
    /// Both corners must be within the straight-line distance, limit included. A box moved by 0.1
    /// on all three axes is about 0.173 away, so it is not near at 0.15.
    /// </summary>
    private static bool Near(Aabb a, Aabb b, float within) =>
        Vec3.Distance(a.Min, b.Min) <= within && Vec3.Distance(a.Max, b.Max) <= within;
}
