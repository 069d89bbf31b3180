using Farlane.Content.Art;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Game.Runner;
using Farlane.Game.World;
using static Farlane.Content.Track.PieceParts;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Track;

/// <summary>
/// The track piece templates of one world. Every piece starts at its root's origin, runs along its +z,
/// has its ground on the ground layer, low side walls tagged "Wall" on the blocking layer and its trigger
/// volumes on layer 2. Turning pieces have no entry volume: the road before them already runs their way,
/// and their own target is the direction after the turn. Every world lists its templates in the same
/// order, so an exclusion list means the same pieces in each.
/// </summary>
public sealed class TrackTemplates
{
    public const string WallTag = PieceParts.WallTag;

    /// <summary>Goal speed on a bridge: the runner slows down while it crosses.</summary>
    public const float BridgeSpeed = 14f;

    /// <summary>
    /// Where the walker and the attacker stand along their pieces, and where their pieces' coins are: about the
    /// middle, so the rows of the pieces before and after are more than a lane change at the highest speed away.
    /// </summary>
    public const float WalkerAt = 30f;
    public const float AttackerAt = 32f;
    public const float EnemyPieceCoinsAt = 12f;

    /// <summary>Where the coin lines of a branch straight lie: before its obstacle row and after it.</summary>
    public static readonly float[] BranchCoinsAt = { 12f, 48f };

    /// <summary>The van's route along the verge, against the running direction, and its speed.</summary>
    public static readonly Vec3[] VanRoute = { new(8.5f, 0f, 80f), new(8.5f, 0f, -20f) };
    public const float VanSpeed = 12f;

    private readonly WorldStyle _style;
    private readonly PropTemplates _props;
    private readonly ObstacleCatalogue _catalogue;
    private readonly RoadMeshes _meshes;
    private readonly Mesh _frames;

    public TrackTemplates(WorldStyle style, PropTemplates props, ObstacleCatalogue catalogue)
    {
        _style = style;
        _props = props;
        _catalogue = catalogue;
        _meshes = new RoadMeshes(style.Look);
        string w = style.Look.Name;

        Straight = new Template(w + "Straight", s => BuildStraight(s, "Straight", populated: true));
        StartStraight = new Template(w + "StartStraight", s => BuildStraight(s, "StartStraight", populated: false));
        SpinnerStraight = new Template(w + "SpinnerStraight", BuildSpinnerStraight);
        Bridge = new Template(w + "Bridge", BuildBridge);
        VanStraight = new Template(w + "VanStraight", BuildVanStraight);
        WalkerStraight = new Template(w + "WalkerStraight", s => BuildEnemyStraight(s, "WalkerStraight", ObstacleCatalogue.WalkerPool, WalkerAt));
        AttackerStraight = new Template(w + "AttackerStraight", s => BuildEnemyStraight(s, "AttackerStraight", ObstacleCatalogue.AttackerPool, AttackerAt));
        BranchStraight = new Template(w + "BranchStraight", BuildBranchStraight);
        _frames = FramesMesh(style.SetPiece);
        SetPiece = new Template(w + style.SetPiece.Name, BuildSetPiece);
        TurnLeft = new Template(w + "TurnLeft", s => BuildTurn(s, -1));
        TurnRight = new Template(w + "TurnRight", s => BuildTurn(s, 1));
        Junction = new Template(w + "Junction", BuildJunction);
        ForkLeft = new Template(w + "ForkLeft", s => BuildFork(s, -1));
        ForkRight = new Template(w + "ForkRight", s => BuildFork(s, 1));

        WorldOrder = new List<(Template Template, float Weight)>
        {
            (Straight, 4f),
            (SpinnerStraight, 1.2f),
            (Bridge, 0.7f),
            (VanStraight, 0.8f),
            (WalkerStraight, 0.6f),
            (AttackerStraight, 0.6f),
            (SetPiece, style.SetPiece.Weight),
            (TurnLeft, 1f),
            (TurnRight, 1f),
            (Junction, 0.8f),
            (ForkLeft, 0.6f),
            (ForkRight, 0.6f),
        };
        Turning = new[] { TurnLeft, TurnRight, Junction, ForkLeft, ForkRight };
    }

    public WorldLook Look => _style.Look;

    /// <summary>
    /// The templates the world picks by weight, in the world's order: mostly straights of several kinds,
    /// now and then a turn, a T junction or a side exit. The first is the plain straight, laid when the road
    /// enters the world. The pieces' exclusions ("no turn after a turn") are positions in the world, worked
    /// out from this list when a piece is built, so reordering it cannot change the road.
    /// </summary>
    public List<(Template Template, float Weight)> WorldOrder { get; }

    /// <summary>The pieces that end in a turn or a branch: none of them follows another.</summary>
    public IReadOnlyList<Template> Turning { get; }

    /// <summary>Position of the branch straight in the world: last, after <see cref="WorldOrder"/>.</summary>
    public int BranchStraightIndex => WorldOrder.Count;

    /// <summary>
    /// The world, a record of its own for each scene. The branch straight comes last with weight 0: it is
    /// never picked by weight, only when every other template is excluded, as the branches of junctions and
    /// forks do.
    /// </summary>
    public World World(int minLength, int maxLength, float minAppear, float maxAppear, float weight)
    {
        var world = new World
        {
            minTracklength = minLength,
            maxTracklength = maxLength,
            minAppearLimit = minAppear,
            maxAppearLimit = maxAppear,
            probability = weight,
        };
        foreach ((Template template, float w) in WorldOrder)
        {
            world.tracks.Add(new Tracks { track = template, probability = w });
        }

        world.tracks.Add(new Tracks { track = BranchStraight, probability = 0f });
        return world;
    }

    /// <summary>A straight filled from the level patterns, with props beside it.</summary>
    public Template Straight { get; }

    /// <summary>The same straight without patterns, for the road standing in the scene at the start.</summary>
    public Template StartStraight { get; }

    /// <summary>A pattern straight with spinning props beside it.</summary>
    public Template SpinnerStraight { get; }

    /// <summary>A pattern straight over water, on which the runner's speed is limited.</summary>
    public Template Bridge { get; }

    /// <summary>A pattern straight along which a van drives on the verge, restarted when the runner enters.</summary>
    public Template VanStraight { get; }

    /// <summary>A straight with a walker coming down one lane.</summary>
    public Template WalkerStraight { get; }

    /// <summary>A straight with an attacker in one lane who throws a spear down it.</summary>
    public Template AttackerStraight { get; }

    /// <summary>The world's set piece: a pattern straight through a row of frames over the road (<see cref="SetPieceStyle"/>).</summary>
    public Template SetPiece { get; }

    /// <summary>A straight with fixed obstacle rows and coins of its own: the road after a junction or a fork, which no pattern fills.</summary>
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
            if (Array.IndexOf((Template[])Turning, WorldOrder[i].Template) >= 0)
            {
                excluded.Add(i);
            }
        }

        return excluded;
    }

    /// <summary>
    /// The branches of a junction or a fork are laid without patterns, so they exclude every template but
    /// the branch straight, which brings its own obstacle rows and coins.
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

    // ---- straights --------------------------------------------------------------------------

    /// <summary>
    /// The parts every straight has: ground and walls, target, entry and exit, the next piece's place; and,
    /// as asked, the pattern populator and the world's props beside the road.
    /// </summary>
    private (SceneObject Root, TrackObject Track) StraightBase(Scene scene, string name, Mesh mesh, bool populated, bool verge)
    {
        float len = M.StraightLength;
        SceneObject root = scene.CreateObject(name);
        var track = new TrackObject();
        root.AddComponent(new MeshRenderer { Mesh = mesh });
        StraightGround(scene, root, len);
        track.target = Point(scene, root, "Target", Vec3.Zero, 0f);
        track.EnterTrigger = Trigger(scene, root, "Enter", new Vec3(0f, 0f, 1f), new Vec3(2 * M.RoadHalfWidth, 3f, 2f));
        track.ExitTrigger = Trigger(scene, root, "Exit", new Vec3(0f, 0f, len - 1f), new Vec3(2 * M.RoadHalfWidth, 3f, 2f));
        track.NextTrackRefPoint = Point(scene, root, "Next", new Vec3(0f, 0f, len), 0f);
        if (populated)
        {
            track.LevelPopulators.Add(Populator(scene, root));
        }

        if (verge)
        {
            track.TrackObstacles.Add(VergeProps(scene, root));
        }

        return (root, track);
    }

    /// <summary>Puts the piece's TrackObject on last, after every part it refers to.</summary>
    private static SceneObject Done(SceneObject root, TrackObject track)
    {
        root.AddComponent(track);
        return root;
    }

    private SceneObject BuildStraight(Scene scene, string name, bool populated)
    {
        (SceneObject root, TrackObject track) = StraightBase(scene, name, _meshes.Straight, populated, verge: true);
        return Done(root, track);
    }

    private SceneObject BuildSpinnerStraight(Scene scene)
    {
        (SceneObject root, TrackObject track) = StraightBase(scene, "SpinnerStraight", _meshes.Straight, populated: true, verge: true);
        SceneObject at = scene.CreateObject("Spinners", root);
        var seeder = new TrackObstacle { useCustomPoints = true, mainprobab = 1f };
        seeder.points.Add(Point(scene, at, "SpinnerSpot", new Vec3(-12f, 0f, 14f), 0f));
        seeder.points.Add(Point(scene, at, "SpinnerSpot", new Vec3(12.5f, 0f, 40f), 0f));
        seeder.obstacles.Add(new Obstacles
        {
            Name = "SpinningProp",
            obstacle = _style.SpinningProp,
            sepdist = 3f,
            procedures = { new Procedures { id = 1, rot = new Vec3(0f, 180f, 0f) } },
        });
        track.TrackObstacles.Add(at.AddComponent(seeder));
        return Done(root, track);
    }

    private SceneObject BuildSetPiece(Scene scene)
    {
        (SceneObject root, TrackObject track) = StraightBase(scene, _style.SetPiece.Name, _meshes.Straight, populated: true, verge: true);
        SceneObject frames = scene.CreateObject("Frames", root);
        frames.Layer = Layers.IgnoreRaycast;
        frames.AddComponent(new MeshRenderer { Mesh = _frames, CastShadow = true });
        return Done(root, track);
    }

    /// <summary>The frames of a set piece along a straight: two posts outside the walls and a beam across, roofed for a tunnel.</summary>
    private static Mesh FramesMesh(SetPieceStyle style)
    {
        var b = new MeshBuilder();
        float top = SetPieceStyle.Clearance;
        float span = 2 * SetPieceStyle.PostAt + 0.9f;
        for (float z = style.Spacing / 2; z < M.StraightLength; z += style.Spacing)
        {
            b.Box(new Vec3(-SetPieceStyle.PostAt, (top + 0.6f) / 2, z), new Vec3(0.9f, top + 0.6f, 0.9f), style.Frame);
            b.Box(new Vec3(SetPieceStyle.PostAt, (top + 0.6f) / 2, z), new Vec3(0.9f, top + 0.6f, 0.9f), style.Frame);
            b.Box(new Vec3(0f, top + 0.3f, z), new Vec3(span, 0.6f, 0.9f), style.Beam);
            if (style.Roofed)
            {
                b.Box(new Vec3(0f, top + 0.65f, z + style.Spacing / 2), new Vec3(span, 0.1f, style.Spacing), style.Beam);
            }
        }

        return b.Build(style.Name.ToLowerInvariant() + "-frames");
    }

    private SceneObject BuildBridge(Scene scene)
    {
        (SceneObject root, TrackObject track) = StraightBase(scene, "Bridge", _meshes.Bridge, populated: true, verge: false);
        track.LimitSpeed = true;
        track.LimitedSpeed = BridgeSpeed;
        return Done(root, track);
    }

    private SceneObject BuildVanStraight(Scene scene)
    {
        (SceneObject root, TrackObject track) = StraightBase(scene, "VanStraight", _meshes.Straight, populated: true, verge: true);

        SceneObject van = scene.Instantiate(_props.Van, Vec3.Zero, Quat.Identity);
        van.SetParent(root, false);
        van.LocalPosition = VanRoute[0];
        van.LocalRotation = Mathx.Euler(0f, 180f, 0f);
        var route = new WaypointFollower { Speed = VanSpeed, FaceMovement = true };
        for (int i = 0; i < VanRoute.Length; i++)
        {
            route.Waypoints.Add(Point(scene, root, "VanWaypoint", VanRoute[i], 0f));
        }

        van.AddComponent(route);
        track.UseWaypoint = true;
        track.WaypointProgress = route;
        return Done(root, track);
    }

    /// <summary>A straight with one walker or attacker in a lane chosen as the piece is laid, and coins well before it.</summary>
    private SceneObject BuildEnemyStraight(Scene scene, string name, int pool, float at)
    {
        (SceneObject root, TrackObject track) = StraightBase(scene, name, _meshes.Straight, populated: false, verge: true);
        SceneObject enemyAt = scene.CreateObject("Enemy", root);
        TrackObstacle enemy = _catalogue.EnemySeeder(pool);
        enemy.points.Add(Point(scene, enemyAt, "EnemySpot", new Vec3(0f, 0f, at), 0f));
        track.TrackObstacles.Add(enemyAt.AddComponent(enemy));
        track.TrackObstacles.Add(LaneCoins(scene, root, EnemyPieceCoinsAt));
        return Done(root, track);
    }

    private SceneObject BuildBranchStraight(Scene scene)
    {
        (SceneObject root, TrackObject track) = StraightBase(scene, "BranchStraight", _meshes.Straight, populated: false, verge: true);
        track.TrackObstacles.Add(Rows(scene, root));
        track.TrackObstacles.Add(LaneCoins(scene, root, BranchCoinsAt));
        return Done(root, track);
    }

    /// <summary>The 3-lane spawn grid, the pattern populator and its two seeders (coins on pattern rows, obstacles on follow-up rows).</summary>
    private LevelPopulator Populator(Scene scene, SceneObject root)
    {
        SceneObject grid = scene.CreateObject("Patterns", root);
        var points = new PointSets { numpoints = (int)(M.StraightLength / M.RowSpacing) - 1 };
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
        TrackObstacle obstacles = obstaclesAt.AddComponent(_catalogue.ObstacleSeeder(_style.OwnObstaclePool));
        return grid.AddComponent(new LevelPopulator { pointset = points, LevelDesign = coins, Obstacles = obstacles });
    }

    /// <summary>
    /// The fixed obstacle rows of a branch straight, as far apart as pattern rows and as far from the next
    /// piece's first row. The lanes are visited from alternate sides, row by row, so neither outer lane is
    /// favoured.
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

    /// <summary>A line of coins at each of the given places along the piece, each in a lane of its own choosing.</summary>
    private TrackObstacle LaneCoins(Scene scene, SceneObject root, params float[] along)
    {
        SceneObject at = scene.CreateObject("LaneCoins", root);
        TrackObstacle seeder = _catalogue.LaneCoinSeeder();
        foreach (float z in along)
        {
            seeder.points.Add(Point(scene, at, "CoinSpot", new Vec3(0f, 0f, z), 0f));
        }

        return at.AddComponent(seeder);
    }

    /// <summary>The world's props beside the road, off the running line and without colliders.</summary>
    private TrackObstacle VergeProps(Scene scene, SceneObject root)
    {
        SceneObject at = scene.CreateObject("Verge", root);
        var seeder = new TrackObstacle { useCustomPoints = true, mainprobab = 0.55f };
        for (float z = 4f; z < M.StraightLength; z += 9f)
        {
            seeder.points.Add(Point(scene, at, "PropSpot", new Vec3(-9.5f, 0f, z), 0f));
            seeder.points.Add(Point(scene, at, "PropSpot", new Vec3(9.5f, 0f, z + 4.5f), 0f));
        }

        foreach ((Template prop, float weight) in _style.VergeProps)
        {
            seeder.obstacles.Add(new Obstacles
            {
                Name = prop.Name,
                obstacle = prop,
                probability = weight,
                sepdist = 3f,
                procedures =
                {
                    new Procedures { id = 3, RandomRotmin = Vec3.Zero, RandomRotmax = new Vec3(0f, 360f, 0f) },
                    new Procedures { id = 4, RandomPosmin = new Vec3(-2f, 0f, -2f), RandomPosmax = new Vec3(2f, 0f, 2f) },
                },
            });
        }

        return at.AddComponent(seeder);
    }

    // ---- turns ------------------------------------------------------------------------------

    /// <summary>A quarter turn to one side (<paramref name="side"/> −1 left, 1 right) at the junction point.</summary>
    private SceneObject BuildTurn(Scene scene, int side)
    {
        SceneObject root = scene.CreateObject(side < 0 ? "TurnLeft" : "TurnRight");
        root.AddComponent(new MeshRenderer { Mesh = side < 0 ? _meshes.TurnLeft : _meshes.TurnRight });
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
        root.AddComponent(new MeshRenderer { Mesh = _meshes.Junction });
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
        root.AddComponent(new MeshRenderer { Mesh = side < 0 ? _meshes.ForkLeft : _meshes.ForkRight });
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
}
