/*
 * Checks that InstanceBatches orders its batches by the smallest nearest value added for each
 * mesh, and that Clear forgets those values, by running Clear, Add, SortNearFirst and an indexed
 * read twice on one object.
 */
using System.Numerics;
using Farlane.Content.Art;
using Farlane.Desktop.Rendering;
using Farlane.Engine;
using RColor = Raylib_cs.Color;

namespace Farlane.Desktop.Tests;

/// <summary>The frame's batches of copies, ordered for the depth test.</summary>
public class InstanceBatchesTests
{
    [Fact]
    public void BatchesGoNearestCopyFirstEachFrameWhateverOrderTheyCameIn()
    {
        Farlane.Engine.Mesh Box(string name) => new MeshBuilder().Box(Vec3.Zero, Vec3.One, Farlane.Engine.Color.White).Build(name);
        Farlane.Engine.Mesh road = Box("road"), tree = Box("tree"), coin = Box("coin");
        using var batches = new InstanceBatches();
        batches.Clear();
        batches.Add(tree, Matrix4x4.Identity, RColor.Green, ShaderMode.Lit, nearest: 40f);
        batches.Add(road, Matrix4x4.Identity, RColor.Gray, ShaderMode.Lit, nearest: 0.5f);
        batches.Add(coin, Matrix4x4.Identity, RColor.Gold, ShaderMode.Unlit, nearest: 12f);
        batches.Add(tree, Matrix4x4.Identity, RColor.Green, ShaderMode.Lit, nearest: 8f); // a nearer tree brings its batch forward
        batches.SortNearFirst();
        // The four adds make three batches: the trees share one whose nearest is the smaller of 40
        // and 8, so the order is 0.5, 8, 12. Had the first tree's 40 stood, coin would come before
        // tree.
        Assert.Equal(["road", "tree", "coin"], Enumerable.Range(0, batches.Count).Select(i => batches[i].Mesh.Name));

        // The next frame starts afresh: last frame's nearest copy does not count.
        batches.Clear();
        batches.Add(tree, Matrix4x4.Identity, RColor.Green, ShaderMode.Lit, nearest: 30f);
        batches.Add(coin, Matrix4x4.Identity, RColor.Gold, ShaderMode.Unlit, nearest: 12f);
        batches.SortNearFirst();
        // Had tree's 8 outlived Clear, it would still beat coin's 12 and this order would be
        // reversed.
        Assert.Equal(["coin", "tree"], Enumerable.Range(0, batches.Count).Select(i => batches[i].Mesh.Name));
    }
}
