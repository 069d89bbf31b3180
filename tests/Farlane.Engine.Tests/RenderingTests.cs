/*
 * Builds small scenes and meshes through the engine's public types and checks what would reach the
 * screen. The camera and renderer tests switch objects and components off and on between asserts,
 * so their steps depend on the state left by the step before. The mesh test stands apart: it needs
 * no scene and checks the constructor's refusals by their exact text.
 */
namespace Farlane.Engine.Tests;

/// <summary>Which camera draws the scene, which renderers it draws, and meshes that cannot be drawn.</summary>
public class RenderingTests
{
    [Fact]
    public void TheSceneIsDrawnFromTheShownEnabledCameraOfHighestDepthTheFirstOfATie()
    {
        var f = new Fixture();
        Camera low = f.Object("low").AddComponent(new Camera { Depth = 1f });
        Camera first = f.Object("first").AddComponent(new Camera { Depth = 5f });
        Camera second = f.Object("second").AddComponent(new Camera { Depth = 5f });
        Camera off = f.Object("off").AddComponent(new Camera { Depth = 9f });
        off.Enabled = false;
        Camera hidden = f.Object("hidden").AddComponent(new Camera { Depth = 9f });
        hidden.Owner.SetActive(false);

        // Both Depth 9 cameras are out, one by its own flag and one by its inactive owner, so the
        // tie at 5 decides. The steps below then switch off the current winner in turn.
        Assert.Same(first, Camera.Main(f.Scene));
        first.Owner.SetActive(false);
        Assert.Same(second, Camera.Main(f.Scene));
        second.Enabled = false;
        Assert.Same(low, Camera.Main(f.Scene));
        off.Enabled = true;
        Assert.Same(off, Camera.Main(f.Scene));
        off.Enabled = false;
        low.Owner.SetActive(false);
        Assert.Null(Camera.Main(f.Scene));
    }

    [Fact]
    public void OnlyTheShownEnabledRenderersAreDrawn()
    {
        var f = new Fixture();
        Mesh box = MeshGen.Box(Vec3.One);
        MeshRenderer a = f.Object("a").AddComponent(new MeshRenderer { Mesh = box });
        MeshRenderer b = f.Object("b").AddComponent(new MeshRenderer { Mesh = box });
        SceneObject parent = f.Object("parent");
        MeshRenderer c = f.Object("c", parent: parent).AddComponent(new MeshRenderer { Mesh = box });

        Assert.Equal(new[] { a, b, c }, f.Scene.Renderers);
        // The two ways to drop out are tested together: b by its own flag, c only through its
        // inactive parent.
        b.Enabled = false;
        parent.SetActive(false);
        Assert.Equal(new[] { a }, f.Scene.Renderers);
        parent.SetActive(true);
        b.Enabled = true;
        Assert.Equal(3, f.Scene.Renderers.Count);
    }

    [Theory]
    [InlineData("normals", "mesh 'bad': 2 normals for 3 vertices")]
    [InlineData("colours", "mesh 'bad': 1 colours for 3 vertices")]
    [InlineData("indices", "mesh 'bad': index count 4 is not a multiple of 3")]
    [InlineData("outside", "mesh 'bad': index 3 is outside its 3 vertices")]
    [InlineData("negative", "mesh 'bad': index -1 is outside its 3 vertices")]
    public void AMeshThatCannotBeDrawnIsRefusedSayingWhy(string fault, string message)
    {
        Vec3[] v = { Vec3.Zero, Vec3.UnitX, Vec3.UnitZ };
        // A case spoils one argument and leaves the others valid, so the message can only come
        // from the check under test.
        Vec3[] n = fault == "normals" ? new[] { Vec3.UnitY, Vec3.UnitY } : new[] { Vec3.UnitY, Vec3.UnitY, Vec3.UnitY };
        Color[]? colors = fault == "colours" ? new[] { Color.White } : null;
        // With 3 vertices the valid indices are 0 to 2. The "indices" case keeps its four numbers
        // in that range, so only the count is wrong.
        int[] idx = fault switch
        {
            "indices" => new[] { 0, 1, 2, 0 },
            "outside" => new[] { 0, 1, 3 },
            "negative" => new[] { 0, -1, 2 },
            _ => new[] { 0, 1, 2 },
        };

        ArgumentException e = Assert.Throws<ArgumentException>(() => new Mesh("bad", v, n, idx, colors));
        // The whole text is compared. An ArgumentException given a parameter name appends it to
        // Message, which would break this match.
        Assert.Equal(message, e.Message);
    }
}
