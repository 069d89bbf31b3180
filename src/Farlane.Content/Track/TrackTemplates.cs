using Farlane.Content.Art;
using Farlane.Engine;
using Farlane.Game.Obstacles;
using Farlane.Game.Runner;
using Farlane.Game.World;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Track;

/// <summary>
/// The track piece templates of the first world. Every piece starts at its root's origin, runs along its
/// +z, has its ground on the ground layer, low side walls tagged "Wall" on the blocking layer and its
/// trigger volumes on layer 2. Turning pieces have no entry volume: the road before them already runs
/// their way, and their own target is the direction after the turn.
/// </summary>
public sealed class TrackTemplates
{
    public const string WallTag = "Wall";

    private readonly PropTemplates _props;
    private readonly ObstacleCatalogue _catalogue;
    private readonly Mesh _straight;
    private readonly Mesh _turnLeft;
    private readonly Mesh _turnRight;
    private readonly Mesh _junction;
    private readonly Mesh _forkLeft;
    private readonly Mesh _forkRight;

    public TrackTemplates(PropTemplates props, ObstacleCatalogue catalogue)
    {
        _props = props;
        _catalogue = catalogue;
        _straight = StraightMesh(M.StraightLength, "straight");
        _turnLeft = TurnMesh(-1, false, "turn-left");
        _turnRight = TurnMesh(1, false, "turn-right");
        _junction = TurnMesh(0, false, "junction");
        _forkLeft = TurnMesh(-1, true, "fork-left");
        _forkRight = TurnMesh(1, true, "fork-right");

        Straight = new Template("Straight", s => BuildStraight(s, "Straight", populated: true, rows: false));
        StartStraight = new Template("StartStraight", s => BuildStraight(s, "StartStraight", populated: false, rows: false));
        BranchStraight = new Template("BranchStraight", s => BuildStraight(s, "BranchStraight", populated: false, rows: true));
        TurnLeft = new Template("TurnLeft", s => BuildTurn(s, -1));
        TurnRight = new Template("TurnRight", s => BuildTurn(s, 1));
        Junction = new Template("Junction", BuildJunction);
        ForkLeft = new Template("ForkLeft", s => BuildFork(s, -1));
        ForkRight = new Template("ForkRight", s => BuildFork(s, 1));

        WorldOrder = new List<(Template Template, float Weight)>
        {
            (Straight, 6f),
            (TurnLeft, 1f),
            (TurnRight, 1f),
            (Junction, 0.8f),
            (ForkLeft, 0.6f),
            (ForkRight, 0.6f),
        };
    }

    /// <summary>
    /// The templates the first world picks by weight, in the world's order: mostly straights, now and then a
    /// turn, a T junction or a side exit. The pieces' exclusions ("no turn after a turn") are positions in
    /// the world, worked out from this list when a piece is built, so reordering it cannot change the road.
    /// </summary>
    public List<(Template Template, float Weight)> WorldOrder { get; }

    /// <summary>Position of the branch straight in the world: last, after <see cref="WorldOrder"/>.</summary>
    public int BranchStraightIndex => WorldOrder.Count;

    /// <summary>
    /// The first world, a list of its own for each scene. The branch straight comes last with weight 0: it is
    /// never picked by weight, only when every other template is excluded, as the branches of junctions and
    /// forks do.
    /// </summary>
    public World FirstWorld()
    {
        var world = new World { minTracklength = 1000, maxTracklength = 1001 };
        foreach ((Template template, float weight) in WorldOrder)
        {
            world.tracks.Add(new Tracks { track = template, probability = weight });
        }

        world.tracks.Add(new Tracks { track = BranchStraight, probability = 0f });
        return world;
    }

    /// <summary>A straight filled from the level patterns, with trees beside it.</summary>
    public Template Straight { get; }

    /// <summary>The same straight without patterns, for the road standing in the scene at the start.</summary>
    public Template StartStraight { get; }

    /// <summary>A straight with fixed obstacle rows of its own: the road after a junction or a fork, which no pattern fills.</summary>
    public Template BranchStraight { get; }

    public Template TurnLeft { get; }

    public Template TurnRight { get; }

    /// <summary>The road ends in a T: turn left or right.</summary>
    public Template Junction { get; }

    /// <summary>The road goes on, with a side exit that can be taken.</summary>
    public Template ForkLeft { get; }

    public Template ForkRight { get; }

    /// <summary>After a turn comes a straight: the next piece must be one that an entry volume releases.</summary>
    private List<int> NotAfterTurn()
    {
        var excluded = new List<int>();
        for (int i = 0; i < WorldOrder.Count; i++)
        {
            if (WorldOrder[i].Template != Straight)
            {
                excluded.Add(i);
            }
        }

        return excluded;
    }

    /// <summary>
    /// The branches of a junction or a fork are laid without patterns, so they exclude every template but
    /// the branch straight, which brings its own obstacle rows.
    /// </summary>
    private List<int> OnlyBranchStraight()
    {
        var excluded = new List<int>(WorldOrder.Count);
        for (int i = 0; i < WorldOrder.Count; i++)
        {
            excluded.Add(i);
        }

        return excluded;
    }

    // ---- straight ---------------------------------------------------------------------------

    private SceneObject BuildStraight(Scene scene, string name, bool populated, bool rows)
    {
        float len = M.StraightLength;
        SceneObject root = scene.CreateObject(name);
        var track = new TrackObject();
        root.AddComponent(new MeshRenderer { Mesh = _straight });
        Ground(scene, root, new Vec3(0f, 0f, len / 2), new Vec3(2 * M.RoadHalfWidth + 2 * M.SideWallThickness, M.GroundThickness, len));
        SideWall(scene, root, -1, 0f, len);
        SideWall(scene, root, 1, 0f, len);

        track.target = Point(scene, root, "Target", Vec3.Zero, 0f);
        track.EnterTrigger = Trigger(scene, root, "Enter", new Vec3(0f, 0f, 1f), new Vec3(2 * M.RoadHalfWidth, 3f, 2f));
        track.ExitTrigger = Trigger(scene, root, "Exit", new Vec3(0f, 0f, len - 1f), new Vec3(2 * M.RoadHalfWidth, 3f, 2f));
        track.NextTrackRefPoint = Point(scene, root, "Next", new Vec3(0f, 0f, len), 0f);

        if (populated)
        {
            track.LevelPopulators.Add(Populator(scene, root, len));
        }

        if (rows)
        {
            track.TrackObstacles.Add(Rows(scene, root));
        }

        track.TrackObstacles.Add(Trees(scene, root, len));
        root.AddComponent(track);
        return root;
    }

    /// <summary>The 3-lane spawn grid, the pattern populator and its two seeders (coins on pattern rows, obstacles on follow-up rows).</summary>
    private LevelPopulator Populator(Scene scene, SceneObject root, float len)
    {
        SceneObject grid = scene.CreateObject("Patterns", root);
        var points = new PointSets { numpoints = (int)(len / M.RowSpacing) - 1 };
        for (int lane = -1; lane <= 1; lane++)
        {
            SceneObject marker = Point(scene, grid, "Lane" + (lane + 1), new Vec3(lane * M.LaneWidth, 0f, 0f), 0f);
            points.points.Add(new Points { firstPoint = marker, sepDist = M.RowSpacing });
        }

        grid.AddComponent(points);
        points.UpdatePoints();

        SceneObject coinsAt = scene.CreateObject("PatternCoins", root);
        TrackObstacle coins = coinsAt.AddComponent(_catalogue.CoinSeeder());
        SceneObject obstaclesAt = scene.CreateObject("PatternObstacles", root);
        TrackObstacle obstacles = obstaclesAt.AddComponent(_catalogue.ObstacleSeeder());
        return grid.AddComponent(new LevelPopulator { pointset = points, LevelDesign = coins, Obstacles = obstacles });
    }

    /// <summary>
    /// The fixed obstacle rows of a branch straight, three rows (15 units) apart and clear of the piece's
    /// ends by more than that, so the pattern rows of the pieces around it keep their spacing. The lanes
    /// are visited from alternate sides, row by row, so neither outer lane is favoured.
    /// </summary>
    private TrackObstacle Rows(Scene scene, SceneObject root)
    {
        SceneObject at = scene.CreateObject("RowObstacles", root);
        TrackObstacle seeder = _catalogue.RowSeeder();
        for (int r = 0; r < M.BranchRows.Length; r++)
        {
            for (int k = 0; k < 3; k++)
            {
                int lane = r % 2 == 0 ? k - 1 : 1 - k;
                seeder.points.Add(Point(scene, at, "RowCell", new Vec3(lane * M.LaneWidth, 0f, M.BranchRows[r]), 0f));
            }
        }

        return at.AddComponent(seeder);
    }

    /// <summary>Trees beside the road, off the running line and without colliders.</summary>
    private TrackObstacle Trees(Scene scene, SceneObject root, float len)
    {
        SceneObject at = scene.CreateObject("Trees", root);
        var seeder = new TrackObstacle { useCustomPoints = true, mainprobab = 0.55f };
        for (float z = 4f; z < len; z += 9f)
        {
            seeder.points.Add(Point(scene, at, "TreeSpot", new Vec3(-9.5f, 0f, z), 0f));
            seeder.points.Add(Point(scene, at, "TreeSpot", new Vec3(9.5f, 0f, z + 4.5f), 0f));
        }

        seeder.obstacles.Add(new Obstacles
        {
            Name = "Tree",
            obstacle = _props.Tree,
            sepdist = 3f,
            procedures =
            {
                new Procedures { id = 3, RandomRotmin = Vec3.Zero, RandomRotmax = new Vec3(0f, 360f, 0f) },
                new Procedures { id = 4, RandomPosmin = new Vec3(-2f, 0f, -2f), RandomPosmax = new Vec3(2f, 0f, 2f) },
            },
        });
        return at.AddComponent(seeder);
    }

    // ---- turns ------------------------------------------------------------------------------

    /// <summary>A quarter turn to one side (<paramref name="side"/> −1 left, 1 right) at the junction point.</summary>
    private SceneObject BuildTurn(Scene scene, int side)
    {
        SceneObject root = scene.CreateObject(side < 0 ? "TurnLeft" : "TurnRight");
        root.AddComponent(new MeshRenderer { Mesh = side < 0 ? _turnLeft : _turnRight });
        var track = new TrackObject { HasTurns = true };
        JunctionGround(scene, root, side < 0, side > 0);
        JunctionWalls(scene, root, side < 0, side > 0);

        float a = M.TurnApproach;
        Vec3 j = new(0f, 0f, a);
        track.target = Point(scene, root, "Target", j, side * 90f);
        SceneObject next = Point(scene, root, "Next", new Vec3(side * M.TurnExit, 0f, a), side * 90f);
        track.NextTrackRefPoint = next;
        track.nextTrackPoints[0] = next;
        track.ExitTrigger = Trigger(scene, root, "Exit", new Vec3(side * (M.TurnExit - 1f), 0f, a), new Vec3(2f, 3f, 2 * M.RoadHalfWidth));
        track.NextTrackException.AddRange(NotAfterTurn());
        TurnZone(scene, root, j, track, side < 0 ? PlayerTurnTrigger.Type.Left : PlayerTurnTrigger.Type.Right, null, null);
        root.AddComponent(track);
        return root;
    }

    private SceneObject BuildJunction(Scene scene)
    {
        SceneObject root = scene.CreateObject("Junction");
        root.AddComponent(new MeshRenderer { Mesh = _junction });
        var track = new TrackObject { HasTurns = true, UseMultipleRefPoints = true, numPoints = 2 };
        JunctionGround(scene, root, true, true);
        JunctionWalls(scene, root, true, true);

        float a = M.TurnApproach;
        Vec3 j = new(0f, 0f, a);
        SceneObject left = Point(scene, root, "LeftTarget", j, -90f);
        SceneObject right = Point(scene, root, "RightTarget", j, 90f);
        track.target = left;
        track.nextTrackPoints[0] = Point(scene, root, "NextLeft", new Vec3(-M.TurnExit, 0f, a), -90f);
        track.nextTrackPoints[1] = Point(scene, root, "NextRight", new Vec3(M.TurnExit, 0f, a), 90f);
        track.NextTrackRefPoint = track.nextTrackPoints[0];
        track.ExitTriggers[0] = Trigger(scene, root, "ExitLeft", new Vec3(-(M.TurnExit - 1f), 0f, a), new Vec3(2f, 3f, 2 * M.RoadHalfWidth));
        track.ExitTriggers[1] = Trigger(scene, root, "ExitRight", new Vec3(M.TurnExit - 1f, 0f, a), new Vec3(2f, 3f, 2 * M.RoadHalfWidth));
        track.NextTrackException.AddRange(OnlyBranchStraight());
        TurnZone(scene, root, j, track, PlayerTurnTrigger.Type.Both, left, right);
        root.AddComponent(track);
        return root;
    }

    /// <summary>The road goes straight on and also branches off to one side; the runner may take either.</summary>
    private SceneObject BuildFork(Scene scene, int side)
    {
        SceneObject root = scene.CreateObject(side < 0 ? "ForkLeft" : "ForkRight");
        root.AddComponent(new MeshRenderer { Mesh = side < 0 ? _forkLeft : _forkRight });
        var track = new TrackObject { UseMultipleRefPoints = true, numPoints = 2 };
        float len = M.ForkLength;
        float jz = M.ForkJunction;
        float half = M.RoadHalfWidth;
        Ground(scene, root, new Vec3(0f, 0f, len / 2), new Vec3(2 * half + 2 * M.SideWallThickness, M.GroundThickness, len));
        Ground(scene, root, new Vec3(side * (half + M.TurnExit) / 2, 0f, jz), new Vec3(M.TurnExit - half, M.GroundThickness, 2 * half));
        SideWall(scene, root, -side, 0f, len);
        SideWall(scene, root, side, 0f, jz - half);
        SideWall(scene, root, side, jz + half, len);
        CrossWall(scene, root, jz - half - M.SideWallThickness / 2, side * half, side * M.TurnExit, M.SideWallHeight);
        CrossWall(scene, root, jz + half + M.SideWallThickness / 2, side * half, side * M.TurnExit, M.SideWallHeight);

        Vec3 j = new(0f, 0f, jz);
        track.target = Point(scene, root, "SideTarget", j, side * 90f);
        track.nextTrackPoints[0] = Point(scene, root, "NextStraight", new Vec3(0f, 0f, len), 0f);
        track.nextTrackPoints[1] = Point(scene, root, "NextSide", new Vec3(side * M.TurnExit, 0f, jz), side * 90f);
        track.NextTrackRefPoint = track.nextTrackPoints[0];
        track.ExitTriggers[0] = Trigger(scene, root, "ExitStraight", new Vec3(0f, 0f, len - 1f), new Vec3(2 * half, 3f, 2f));
        track.ExitTriggers[1] = Trigger(scene, root, "ExitSide", new Vec3(side * (M.TurnExit - 1f), 0f, jz), new Vec3(2f, 3f, 2 * half));
        track.NextTrackException.AddRange(OnlyBranchStraight());
        TurnZone(scene, root, j, track, side < 0 ? PlayerTurnTrigger.Type.Left : PlayerTurnTrigger.Type.Right, null, null);
        root.AddComponent(track);
        return root;
    }

    /// <summary>Ground of a piece that ends at a junction: the approach and the exits to the given sides.</summary>
    private static void JunctionGround(Scene scene, SceneObject root, bool left, bool right)
    {
        float a = M.TurnApproach;
        float f = M.EndWallDistance;
        float half = M.RoadHalfWidth;
        Ground(scene, root, new Vec3(0f, 0f, (a + f) / 2), new Vec3(2 * half + 2 * M.SideWallThickness, M.GroundThickness, a + f));
        float exitLen = M.TurnExit - half;
        float exitWidth = half + f;
        float exitZ = a + (f - half) / 2;
        if (left)
        {
            Ground(scene, root, new Vec3(-(half + M.TurnExit) / 2, 0f, exitZ), new Vec3(exitLen, M.GroundThickness, exitWidth));
        }

        if (right)
        {
            Ground(scene, root, new Vec3((half + M.TurnExit) / 2, 0f, exitZ), new Vec3(exitLen, M.GroundThickness, exitWidth));
        }
    }

    /// <summary>
    /// Walls of a junction piece. The end wall stands <see cref="TrackMetrics.EndWallDistance"/> past the junction point,
    /// beyond the forward probe from there: a runner who turns in time never sees it, one who runs on dies at it.
    /// </summary>
    private static void JunctionWalls(Scene scene, SceneObject root, bool left, bool right)
    {
        float a = M.TurnApproach;
        float f = M.EndWallDistance;
        float half = M.RoadHalfWidth;
        float t = M.SideWallThickness;
        SideWall(scene, root, -1, 0f, left ? a - half : a + f);
        SideWall(scene, root, 1, 0f, right ? a - half : a + f);
        float x0 = left ? -M.TurnExit : -(half + t);
        float x1 = right ? M.TurnExit : half + t;
        SceneObject end = Wall(scene, root, "EndWall", new Vec3((x0 + x1) / 2, M.EndWallHeight / 2, a + f + t / 2), new Vec3(x1 - x0, M.EndWallHeight, t));
        end.Name = "EndWall";
        if (left)
        {
            CrossWall(scene, root, a - half - t / 2, -half, -M.TurnExit, M.SideWallHeight);
            Wall(scene, root, "ExitNotch", new Vec3(-M.TurnExit + t / 2, M.SideWallHeight / 2, a + (half + f) / 2), new Vec3(t, M.SideWallHeight, f - half));
        }

        if (right)
        {
            CrossWall(scene, root, a - half - t / 2, half, M.TurnExit, M.SideWallHeight);
            Wall(scene, root, "ExitNotch", new Vec3(M.TurnExit - t / 2, M.SideWallHeight / 2, a + (half + f) / 2), new Vec3(t, M.SideWallHeight, f - half));
        }
    }

    /// <summary>The turn trigger: its object stands on the junction point; its volume covers the turn zone before it.</summary>
    private static void TurnZone(Scene scene, SceneObject root, Vec3 junction, TrackObject track, PlayerTurnTrigger.Type type, SceneObject? left, SceneObject? right)
    {
        SceneObject zone = scene.CreateObject("TurnZone", root);
        zone.LocalPosition = junction;
        zone.Layer = Layers.IgnoreRaycast;
        float before = M.TurnZoneBefore;
        float after = M.TurnZoneAfter;
        zone.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Center = new Vec3(0f, 1.5f, (after - before) / 2),
            Size = new Vec3(2 * M.RoadHalfWidth, 3f, before + after),
        });
        zone.AddComponent(new PlayerTurnTrigger
        {
            TrackObjectScript = track,
            type = type,
            UseCustomTargets = left != null || right != null,
            LeftTarget = left,
            RightTarget = right,
            CreateNextTrackDistanceCheck = M.TurnLookAhead,
        });
    }

    // ---- parts ------------------------------------------------------------------------------

    private static SceneObject Point(Scene scene, SceneObject parent, string name, Vec3 at, float yaw)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        o.LocalRotation = Mathx.Euler(0f, yaw, 0f);
        return o;
    }

    /// <summary>A ground slab whose top is at height 0; <paramref name="at"/> is the centre of its top.</summary>
    private static void Ground(Scene scene, SceneObject root, Vec3 at, Vec3 size)
    {
        SceneObject o = scene.CreateObject("Ground", root);
        o.Layer = Layers.Ground;
        o.LocalPosition = at;
        o.AddComponent(new BoxCollider { Center = new Vec3(0f, -size.Y / 2, 0f), Size = size });
    }

    /// <summary>A low side wall along the piece on one side, from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
    private static void SideWall(Scene scene, SceneObject root, int side, float z0, float z1)
    {
        float x = side * (M.RoadHalfWidth + M.SideWallThickness / 2);
        Wall(scene, root, "SideWall", new Vec3(x, M.SideWallHeight / 2, (z0 + z1) / 2), new Vec3(M.SideWallThickness, M.SideWallHeight, z1 - z0));
    }

    /// <summary>A wall across the piece's x axis at <paramref name="z"/>, from x0 to x1.</summary>
    private static void CrossWall(Scene scene, SceneObject root, float z, float x0, float x1, float height)
    {
        Wall(scene, root, "SideWall", new Vec3((x0 + x1) / 2, height / 2, z), new Vec3(MathF.Abs(x1 - x0), height, M.SideWallThickness));
    }

    private static SceneObject Wall(Scene scene, SceneObject root, string name, Vec3 center, Vec3 size)
    {
        SceneObject o = scene.CreateObject(name, root);
        o.Tag = WallTag;
        o.Layer = Layers.Blocking;
        o.LocalPosition = center;
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    private static SceneObject Trigger(Scene scene, SceneObject root, string name, Vec3 at, Vec3 size)
    {
        SceneObject o = scene.CreateObject(name, root);
        o.Layer = Layers.IgnoreRaycast;
        o.LocalPosition = at;
        o.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vec3(0f, size.Y / 2, 0f), Size = size });
        return o;
    }

    // ---- looks ------------------------------------------------------------------------------

    private static Mesh StraightMesh(float len, string name)
    {
        var b = new MeshBuilder();
        Road(b, new Vec3(0f, 0f, len / 2), 2 * M.RoadHalfWidth, len, true);
        Curb(b, -1, 0f, len);
        Curb(b, 1, 0f, len);
        Verge(b, -1, 0f, len);
        Verge(b, 1, 0f, len);
        return b.Build(name);
    }

    /// <summary>A junction piece: a turn to one side, a T (<paramref name="side"/> 0), or a fork that also goes straight on.</summary>
    private static Mesh TurnMesh(int side, bool fork, string name)
    {
        var b = new MeshBuilder();
        float half = M.RoadHalfWidth;
        float t = M.SideWallThickness;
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
            Road(b, new Vec3(0f, 0f, (a - half + mainLen) / 2), 2 * half, mainLen - (a - half), false);
        }

        float exitWidth = fork ? 2 * half : half + f;
        float exitZ = fork ? a : a + (f - half) / 2;
        float exitLen = M.TurnExit - half;
        for (int s = -1; s <= 1; s += 2)
        {
            if ((s < 0 && !left) || (s > 0 && !right))
            {
                Curb(b, s, 0f, mainLen);
                Verge(b, s, 0f, mainLen);
                continue;
            }

            float cx = s * (half + M.TurnExit) / 2;
            b.Box(new Vec3(cx, -0.5f, exitZ), new Vec3(exitLen, 1f, exitWidth), Palette.Road);
            Curb(b, s, 0f, a - half);
            Verge(b, s, 0f, a - half);
            b.Box(new Vec3(cx, M.SideWallHeight / 2, a - half - t / 2), new Vec3(exitLen, M.SideWallHeight, t), Palette.Curb);
            if (fork)
            {
                Curb(b, s, a + half, mainLen);
                Verge(b, s, a + half, mainLen);
                b.Box(new Vec3(cx, M.SideWallHeight / 2, a + half + t / 2), new Vec3(exitLen, M.SideWallHeight, t), Palette.Curb);
            }
            else
            {
                b.Box(new Vec3(s * (M.TurnExit - t / 2), M.SideWallHeight / 2, a + (half + f) / 2), new Vec3(t, M.SideWallHeight, f - half), Palette.Curb);
            }

            // Chevrons lead up to the turn zone and through it, pointing the way.
            for (int k = 0; k < 4; k++)
            {
                float z = a - M.TurnZoneBefore - 6f + 1.5f + k * 3f;
                float x = s * 1.8f;
                b.Box(new Vec3(x, 0.02f, z), new Vec3(1.6f, 0.04f, 0.35f), Palette.Arrow, Mathx.Euler(0f, s * 35f, 0f));
                b.Box(new Vec3(x, 0.02f, z - 0.9f), new Vec3(1.6f, 0.04f, 0.35f), Palette.Arrow, Mathx.Euler(0f, -s * 35f, 0f));
            }
        }

        // The turn zone, tinted so that the place to turn reads from afar.
        b.Box(new Vec3(0f, 0.005f, a - (M.TurnZoneBefore - M.TurnZoneAfter) / 2), new Vec3(2 * half - 0.2f, 0.01f, M.TurnZoneBefore + M.TurnZoneAfter), Palette.TurnZone);
        if (!fork)
        {
            float x0 = left ? -M.TurnExit : -(half + t);
            float x1 = right ? M.TurnExit : half + t;
            float w = x1 - x0;
            float z = a + f + t / 2;
            b.Box(new Vec3((x0 + x1) / 2, M.EndWallHeight / 2, z), new Vec3(w, M.EndWallHeight, t), Palette.EndWall);
            int stripes = (int)(w / 1.5f);
            for (int i = 0; i < stripes; i++)
            {
                float sx = x0 + (i + 0.5f) * w / stripes;
                b.Box(new Vec3(sx, M.EndWallHeight * 0.55f, z - t / 2 - 0.02f), new Vec3(0.5f, M.EndWallHeight * 0.8f, 0.04f), Palette.Stripe, Mathx.Euler(0f, 0f, 30f));
            }

            Verge(b, 0, a + f + t, a + f + t + 6f, x0 - 6f, x1 + 6f);
        }

        return b.Build(name);
    }

    private static void Road(MeshBuilder b, Vec3 center, float width, float len, bool lanes)
    {
        b.Box(center - new Vec3(0f, 0.5f, 0f), new Vec3(width, 1f, len), Palette.Road);
        if (!lanes)
        {
            return;
        }

        float z0 = center.Z - len / 2;
        for (float z = z0 + 1f; z + 2f <= z0 + len; z += 4f)
        {
            b.Box(new Vec3(-M.LaneWidth / 2, 0.01f, z + 1f), new Vec3(0.14f, 0.02f, 2f), Palette.LaneLine);
            b.Box(new Vec3(M.LaneWidth / 2, 0.01f, z + 1f), new Vec3(0.14f, 0.02f, 2f), Palette.LaneLine);
        }
    }

    private static void Curb(MeshBuilder b, int side, float z0, float z1)
    {
        if (z1 <= z0)
        {
            return;
        }

        float x = side * (M.RoadHalfWidth + M.SideWallThickness / 2);
        b.Box(new Vec3(x, M.SideWallHeight / 2, (z0 + z1) / 2), new Vec3(M.SideWallThickness, M.SideWallHeight, z1 - z0), Palette.Curb);
        b.Box(new Vec3(side * (M.RoadHalfWidth - 0.2f), 0.01f, (z0 + z1) / 2), new Vec3(0.14f, 0.02f, z1 - z0), Palette.LaneLine);
    }

    private static void Verge(MeshBuilder b, int side, float z0, float z1)
    {
        float inner = M.RoadHalfWidth + M.SideWallThickness;
        Verge(b, side, z0, z1, side < 0 ? -inner - 9f : inner, side < 0 ? -inner : inner + 9f);
    }

    private static void Verge(MeshBuilder b, int side, float z0, float z1, float x0, float x1)
    {
        _ = side;
        if (z1 <= z0)
        {
            return;
        }

        b.Box(new Vec3((x0 + x1) / 2, -0.6f, (z0 + z1) / 2), new Vec3(x1 - x0, 1f, z1 - z0), Palette.Grass);
    }
}
