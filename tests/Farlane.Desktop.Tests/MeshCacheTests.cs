/*
 * Checks in a real window, through one cache, that a mark splits uploaded meshes by age. Meshes
 * first fetched after the mark are released and counted, while the one fetched before it stays,
 * and a released mesh can be fetched and released again.
 */
using Farlane.Content.Art;
using Farlane.Desktop.Rendering;
using Farlane.Engine;
using Raylib_cs;
using Color = Farlane.Engine.Color;
using Mesh = Farlane.Engine.Mesh;

namespace Farlane.Desktop.Tests;

/// <summary>The meshes on the graphics card: those of a game that is over go, the others stay.</summary>
[Collection("window")]
public class MeshCacheTests
{
    [WindowFact]
    public void MeshesUploadedSinceAMarkGoAndComeBackWhenDrawnAgain()
    {
        WindowTests.InWindow(320, 240, () =>
        {
            static Mesh Box(string name) => new MeshBuilder().Box(Vec3.Zero, Vec3.One, Color.White).Build(name);
            Mesh player = Box("player's");
            Mesh watched = Box("watched");
            Mesh alsoWatched = Box("also watched");
            using var cache = new MeshCache();
            cache.Get(player);
            int mark = cache.Mark();
            cache.Get(watched);
            cache.Get(alsoWatched);
            // Fetching a mesh that is already uploaded must not make it count as newer than the
            // mark; otherwise the release below would take three meshes, not two.
            cache.Get(player);

            Assert.Equal(2, cache.ReleaseSince(mark));
            Assert.True(cache.Contains(player));
            Assert.False(cache.Contains(watched));
            Assert.False(cache.Contains(alsoWatched));
            Assert.Equal(1, cache.Count);
            // The mark stays usable after a release, and with nothing newer left it releases none.
            Assert.Equal(0, cache.ReleaseSince(mark));

            // Drawn again: uploaded again, and a later release takes it again.
            cache.Get(watched);
            Assert.True(cache.Contains(watched));
            Assert.Equal(1, cache.ReleaseSince(mark));
            Assert.Equal(1, cache.Count);
        });
    }
}
