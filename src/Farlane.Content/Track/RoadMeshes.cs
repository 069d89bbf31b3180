/*
 * Builds the visible shape of the straight, bridge, turn, junction and fork pieces, once, when the
 * object is constructed; afterwards callers read the finished meshes from the properties. Each
 * mesh method fills its own MeshBuilder with boxes, and the straight and turn pieces share the
 * road, curb and verge helpers. Pieces are laid out in local space: the runner enters at z = 0 and
 * goes towards +z, x = 0 is the middle lane and the road's top is at height 0. Sizes come from
 * TrackMetrics, as do those of the colliders in PieceParts, so a change there moves both.
 */
using Farlane.Content.Art;
using Farlane.Engine;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Track;

/// <summary>The meshes of one world's track pieces, in that world's colours.</summary>
public sealed class RoadMeshes
{
    /// <summary>Width of the verge drawn beside the road on each side.</summary>
    private const float VergeWidth = 9f;

    private readonly WorldLook _look;

    public RoadMeshes(WorldLook look)
    {
        // Must be set before the meshes are made, because the helpers below read their colours
        // from it.
        _look = look;
        string n = look.Name.ToLowerInvariant();
        Straight = StraightMesh(M.StraightLength, n + "-straight");
        Bridge = BridgeMesh(M.StraightLength, n + "-bridge");
        TurnLeft = TurnMesh(-1, false, n + "-turn-left");
        TurnRight = TurnMesh(1, false, n + "-turn-right");
        Junction = TurnMesh(0, false, n + "-junction");
        ForkLeft = TurnMesh(-1, true, n + "-fork-left");
        ForkRight = TurnMesh(1, true, n + "-fork-right");
    }

    public Mesh Straight { get; }

    /// <summary>A wooden bridge over water, with a slow sign at its start.</summary>
    public Mesh Bridge { get; }

    public Mesh TurnLeft { get; }

    public Mesh TurnRight { get; }

    /// <summary>
    /// Side 0 opens both exits, so the end wall ahead forces a choice of left or right.
    /// </summary>
    public Mesh Junction { get; }

    public Mesh ForkLeft { get; }

    public Mesh ForkRight { get; }

    private Mesh StraightMesh(float len, string name)
    {
        var b = new MeshBuilder();
        Road(b, new Vec3(0f, 0f, len / 2), 2 * M.RoadHalfWidth, len, true);
        Curb(b, -1, 0f, len);
        Curb(b, 1, 0f, len);
        Verge(b, -1, 0f, len);
        Verge(b, 1, 0f, len);
        return b.Build(name);
    }

    private Mesh BridgeMesh(float len, string name)
    {
        var b = new MeshBuilder();
        float half = M.RoadHalfWidth;
        float t = M.SideWallThickness;
        // Planks are 0.96 long on a pitch of 1, which leaves a thin gap between them. The length
        // should be a whole number, or the last plank sticks out past the end of the piece.
        for (float z = 0f; z < len; z += 1f)
        {
            Color plank = ((int)z % 2 == 0) ? Palette.Bridge : Palette.BridgeRail;
            b.Box(new Vec3(0f, -0.15f, z + 0.5f), new Vec3(2 * half, 0.3f, 0.96f), plank);
        }

        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * (half + t / 2);
            // The rail's top is at SideWallHeight and it stands where a curb would, so the
            // bridge's edge matches that of a straight; the posts below end at its underside.
            b.Box(new Vec3(x, M.SideWallHeight - 0.1f, len / 2), new Vec3(t, 0.2f, len), Palette.BridgeRail);
            for (float z = 1f; z < len; z += 4f)
            {
                b.Box(new Vec3(x, (M.SideWallHeight - 0.2f) / 2, z), new Vec3(t * 0.8f, M.SideWallHeight - 0.2f, 0.25f), Palette.BridgeRail);
            }

            // The water takes the verge's place and width, with its surface at -1.1, one unit
            // below the verge's top.
            b.Box(new Vec3(s * (half + t + VergeWidth / 2), -1.2f, len / 2), new Vec3(VergeWidth, 0.2f, len), Palette.Water);
        }

        // Lane lines painted on the planks, and the slow sign: a white board with an orange band.
        for (float z = 1f; z + 2f <= len; z += 4f)
        {
            b.Box(new Vec3(-M.LaneWidth / 2, 0.01f, z + 1f), new Vec3(0.14f, 0.02f, 2f), _look.LaneLine);
            b.Box(new Vec3(M.LaneWidth / 2, 0.01f, z + 1f), new Vec3(0.14f, 0.02f, 2f), _look.LaneLine);
        }

        float sx = -(half + t + 1.2f);
        // The band's box is set 0.05 nearer the piece's start than the board's, so it shows on the
        // face an approaching runner sees.
        b.Box(new Vec3(sx, 1.3f, 0.5f), new Vec3(0.15f, 2.6f, 0.15f), Palette.Post)
            .Box(new Vec3(sx, 2.6f, 0.5f), new Vec3(1.6f, 1.1f, 0.08f), Palette.BlockerTrim)
            .Box(new Vec3(sx, 2.6f, 0.45f), new Vec3(1.3f, 0.35f, 0.04f), Palette.LowBarrier);
        return b.Build(name);
    }

    /// <summary>A junction piece: a turn to one side, a T (<paramref name="side"/> 0), or a fork that also goes straight on.</summary>
    private Mesh TurnMesh(int side, bool fork, string name)
    {
        var b = new MeshBuilder();
        float half = M.RoadHalfWidth;
        float t = M.SideWallThickness;
        // Here a is the distance from the piece's start to the centre line of the crossing road,
        // and f the distance from there on to the end wall.
        float a = fork ? M.ForkJunction : M.TurnApproach;
        float f = M.EndWallDistance;
        bool left = side <= 0;
        bool right = side >= 0;
        float mainLen = fork ? M.ForkLength : a + f;
        if (fork)
        {
            Road(b, new Vec3(0f, 0f, mainLen / 2), 2 * half, mainLen, true);
        }
        else
        {
            Road(b, new Vec3(0f, 0f, (a - half) / 2), 2 * half, a - half, true);
            // The crossing area gets no lane lines, since runners leave it sideways.
            Road(b, new Vec3(0f, 0f, (a - half + mainLen) / 2), 2 * half, mainLen - (a - half), false);
        }

        // A turn's exit floor runs from a - half right up to the end wall at a + f; a fork's is
        // just one road wide, centred on a, because the main road carries on past it.
        float exitWidth = fork ? 2 * half : half + f;
        float exitZ = fork ? a : a + (f - half) / 2;
        float exitLen = M.TurnExit - half;
        for (int s = -1; s <= 1; s += 2)
        {
            if ((s < 0 && !left) || (s > 0 && !right))
            {
                // A closed side keeps its curb and verge unbroken for the whole piece.
                Curb(b, s, 0f, mainLen);
                Verge(b, s, 0f, mainLen);
                continue;
            }

            float cx = s * (half + M.TurnExit) / 2;
            b.Box(new Vec3(cx, -0.5f, exitZ), new Vec3(exitLen, 1f, exitWidth), _look.Road);
            Curb(b, s, 0f, a - half);
            Verge(b, s, 0f, a - half);
            b.Box(new Vec3(cx, M.SideWallHeight / 2, a - half - t / 2), new Vec3(exitLen, M.SideWallHeight, t), _look.Curb);
            if (fork)
            {
                Curb(b, s, a + half, mainLen);
                Verge(b, s, a + half, mainLen);
                b.Box(new Vec3(cx, M.SideWallHeight / 2, a + half + t / 2), new Vec3(exitLen, M.SideWallHeight, t), _look.Curb);
            }
            else
            {
                // The exit floor of a turn is wider than a road, so this wall closes the surplus
                // from a + half to a + f and leaves an opening of 2 * half, one road's width.
                b.Box(new Vec3(s * (M.TurnExit - t / 2), M.SideWallHeight / 2, a + (half + f) / 2), new Vec3(t, M.SideWallHeight, f - half), _look.Curb);
            }

            // Chevrons lead up to the turn zone and through it, pointing the way.
            for (int k = 0; k < 4; k++)
            {
                // The four chevrons are 3 apart and sit at -4.5, -1.5, 1.5 and 4.5 from the start
                // of the turn zone: two before it, two past it.
                float z = a - M.TurnZoneBefore - 6f + 1.5f + k * 3f;
                float x = s * 1.8f;
                // Flat markings are layered by height to avoid flicker: the zone tint tops out at
                // 0.01, lane lines at 0.02 and these arrows at 0.04.
                b.Box(new Vec3(x, 0.02f, z), new Vec3(1.6f, 0.04f, 0.35f), Palette.Arrow, Mathx.Euler(0f, s * 35f, 0f));
                b.Box(new Vec3(x, 0.02f, z - 0.9f), new Vec3(1.6f, 0.04f, 0.35f), Palette.Arrow, Mathx.Euler(0f, -s * 35f, 0f));
            }
        }

        // The turn zone, tinted so that the place to turn reads from afar.
        b.Box(new Vec3(0f, 0.005f, a - (M.TurnZoneBefore - M.TurnZoneAfter) / 2), new Vec3(2 * half - 0.2f, 0.01f, M.TurnZoneBefore + M.TurnZoneAfter), Palette.TurnZone);
        if (!fork)
        {
            // The wall reaches the end of each open exit, but stops at the curb's outer face on a
            // closed side.
            float x0 = left ? -M.TurnExit : -(half + t);
            float x1 = right ? M.TurnExit : half + t;
            float w = x1 - x0;
            float z = a + f + t / 2;
            b.Box(new Vec3((x0 + x1) / 2, M.EndWallHeight / 2, z), new Vec3(w, M.EndWallHeight, t), _look.EndWall);
            int stripes = (int)(w / 1.5f);
            for (int i = 0; i < stripes; i++)
            {
                // Rounding the count down and sharing out the width keeps stripes evenly spaced,
                // at least 1.5 apart: a wall 20 wide gets 13, about 1.54 apart.
                float sx = x0 + (i + 0.5f) * w / stripes;
                b.Box(new Vec3(sx, M.EndWallHeight * 0.55f, z - t / 2 - 0.02f), new Vec3(0.5f, M.EndWallHeight * 0.8f, 0.04f), Palette.Stripe, Mathx.Euler(0f, 0f, 30f));
            }

            Verge(b, a + f + t, a + f + t + 6f, x0 - 6f, x1 + 6f);
        }

        return b.Build(name);
    }

    private void Road(MeshBuilder b, Vec3 center, float width, float len, bool lanes)
    {
        b.Box(center - new Vec3(0f, 0.5f, 0f), new Vec3(width, 1f, len), _look.Road);
        if (!lanes)
        {
            return;
        }

        float z0 = center.Z - len / 2;
        // Dashes are 2 long with gaps of 2, and one that would overrun the end is left out. On a
        // length of 40 the last covers 37 to 39, so the empty unit at each end makes a normal gap
        // where two pieces meet.
        for (float z = z0 + 1f; z + 2f <= z0 + len; z += 4f)
        {
            b.Box(new Vec3(-M.LaneWidth / 2, 0.01f, z + 1f), new Vec3(0.14f, 0.02f, 2f), _look.LaneLine);
            b.Box(new Vec3(M.LaneWidth / 2, 0.01f, z + 1f), new Vec3(0.14f, 0.02f, 2f), _look.LaneLine);
        }
    }

    private void Curb(MeshBuilder b, int side, float z0, float z1)
    {
        // Callers may pass an empty stretch; it draws nothing rather than a box of zero or
        // negative length.
        if (z1 <= z0)
        {
            return;
        }

        // Same place and size as the collider from PieceParts.SideWall; change both together or
        // the runner will bump into something unseen.
        float x = side * (M.RoadHalfWidth + M.SideWallThickness / 2);
        b.Box(new Vec3(x, M.SideWallHeight / 2, (z0 + z1) / 2), new Vec3(M.SideWallThickness, M.SideWallHeight, z1 - z0), _look.Curb);
        b.Box(new Vec3(side * (M.RoadHalfWidth - 0.2f), 0.01f, (z0 + z1) / 2), new Vec3(0.14f, 0.02f, z1 - z0), _look.LaneLine);
    }

    private void Verge(MeshBuilder b, int side, float z0, float z1)
    {
        float inner = M.RoadHalfWidth + M.SideWallThickness;
        // The bounds are ordered so that x0 < x1 on either side, which the widths computed from
        // them rely on.
        Verge(b, z0, z1, side < 0 ? -inner - VergeWidth : inner, side < 0 ? -inner : inner + VergeWidth);
    }

    /// <summary>The ground beside the road: a near band and a slightly darker far band.</summary>
    private void Verge(MeshBuilder b, float z0, float z1, float x0, float x1)
    {
        if (z1 <= z0)
        {
            return;
        }

        float mid = (x0 + x1) / 2;
        // The top is at -0.1, so the road covers the verge where they overlap. For a strip beside
        // the road, a negative x0 means the left side, where the outer half comes first and takes
        // the far colour.
        b.Box(new Vec3((x0 + mid) / 2, -0.6f, (z0 + z1) / 2), new Vec3(mid - x0, 1f, z1 - z0), x0 < 0f ? _look.GroundFar : _look.Ground);
        b.Box(new Vec3((mid + x1) / 2, -0.6f, (z0 + z1) / 2), new Vec3(x1 - mid, 1f, z1 - z0), x0 < 0f ? _look.Ground : _look.GroundFar);
    }
}
