using Farlane.Engine;
using Farlane.Game.Common;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Track;

/// <summary>
/// The solid and trigger parts every track piece is put together from: reference points, ground slabs on
/// the ground layer, walls tagged "Wall" on the blocking layer, trigger volumes on layer 2.
/// </summary>
public static class PieceParts
{
    public const string WallTag = Tags.Wall;

    public static SceneObject Point(Scene scene, SceneObject parent, string name, Vec3 at, float yaw)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        o.LocalRotation = Mathx.Euler(0f, yaw, 0f);
        return o;
    }

    /// <summary>A ground slab whose top is at height 0; <paramref name="at"/> is the centre of its top.</summary>
    public static void Ground(Scene scene, SceneObject root, Vec3 at, Vec3 size)
    {
        SceneObject o = scene.CreateObject("Ground", root);
        o.Layer = Layers.Ground;
        o.LocalPosition = at;
        o.AddComponent(new BoxCollider { Center = new Vec3(0f, -size.Y / 2, 0f), Size = size });
    }

    /// <summary>The ground of a straight piece of <paramref name="len"/> units, walls included.</summary>
    public static void StraightGround(Scene scene, SceneObject root, float len)
    {
        Ground(scene, root, new Vec3(0f, 0f, len / 2), new Vec3(2 * M.RoadHalfWidth + 2 * M.SideWallThickness, M.GroundThickness, len));
        SideWall(scene, root, -1, 0f, len);
        SideWall(scene, root, 1, 0f, len);
    }

    /// <summary>A low side wall along the piece on one side, from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
    public static void SideWall(Scene scene, SceneObject root, int side, float z0, float z1)
    {
        float x = side * (M.RoadHalfWidth + M.SideWallThickness / 2);
        Wall(scene, root, "SideWall", new Vec3(x, M.SideWallHeight / 2, (z0 + z1) / 2), new Vec3(M.SideWallThickness, M.SideWallHeight, z1 - z0));
    }

    /// <summary>A wall across the piece's x axis at <paramref name="z"/>, from x0 to x1.</summary>
    public static void CrossWall(Scene scene, SceneObject root, float z, float x0, float x1, float height)
    {
        Wall(scene, root, "SideWall", new Vec3((x0 + x1) / 2, height / 2, z), new Vec3(MathF.Abs(x1 - x0), height, M.SideWallThickness));
    }

    public static SceneObject Wall(Scene scene, SceneObject root, string name, Vec3 center, Vec3 size)
    {
        SceneObject o = scene.CreateObject(name, root);
        o.Tag = WallTag;
        o.Layer = Layers.Blocking;
        o.LocalPosition = center;
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    public static SceneObject Trigger(Scene scene, SceneObject root, string name, Vec3 at, Vec3 size)
    {
        SceneObject o = scene.CreateObject(name, root);
        o.Layer = Layers.IgnoreRaycast;
        o.LocalPosition = at;
        o.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vec3(0f, size.Y / 2, 0f), Size = size });
        return o;
    }
}
