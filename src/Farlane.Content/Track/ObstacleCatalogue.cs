using Farlane.Engine;
using Farlane.Game.Obstacles;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Track;

/// <summary>
/// The shared pools of the pool manager, the seeders that draw from them, and the level patterns.
/// Pattern rows put lines of coins in lanes; follow-up rows put obstacles. Obstacle rows stand
/// <see cref="TrackMetrics.ObstacleRowsApart"/> grid rows apart and always leave the centre lane or both
/// outer lanes free, so no row blocks all three lanes and no two rows in a row ask for more than one lane
/// change. The obstacle seeders keep their distances from the recent placements of every piece, so the
/// rules between kinds hold across piece boundaries too.
/// </summary>
public sealed partial class ObstacleCatalogue
{
    public const int CoinPool = 0;
    public const int LowBarrierPool = 1;
    public const int HighBarPool = 2;
    public const int LaneBlockerPool = 3;
    public const int CoinLinePool = 4;
    public const int ArcBarrierPool = 5;
    public const int WalkerPool = 6;
    public const int AttackerPool = 7;

    /// <summary>Kind numbers in the obstacle seeders' lists, shared by every seeder that keeps shared separation.</summary>
    public const int LowBarrierKind = 0;
    public const int HighBarKind = 1;
    public const int LaneBlockerKind = 2;
    public const int ArcBarrierKind = 3;

    /// <summary>Kind numbers of the later levels' kinds, after the pickups (see <see cref="LaterKinds"/>).</summary>
    public const int CartKind = ArcBarrierKind + 4;
    public const int LongBlockKind = CartKind + 1;
    public const int WorldJumpKind = CartKind + 2;
    public const int WorldSlideKind = CartKind + 3;
    public const int WorldBlockKind = CartKind + 4;

    /// <summary>Chance of an obstacle on each cell of a fixed row.</summary>
    public const float RowChance = 0.55f;

    /// <summary>Least distance between two obstacles of a fixed row seeder: over one lane's width, under two.</summary>
    public const float RowSeparation = M.LaneWidth + 0.5f;

    private readonly PropTemplates _props;

    public ObstacleCatalogue(PropTemplates props)
    {
        _props = props;
        Enemies = new EnemyTemplates();
        Later = new LaterKindTemplates(props);
    }

    public EnemyTemplates Enemies { get; }

    /// <summary>The later levels' kinds: the cart, the long block and the worlds' own.</summary>
    public LaterKindTemplates Later { get; }

    /// <summary>Pool manager entries, indexed by the pool numbers above.</summary>
    public List<poolObstacle> Pools() =>
    [
        new poolObstacle { obstacle = _props.Coin, pooledAmount = 20 },
        new poolObstacle { obstacle = _props.LowBarrier, pooledAmount = 10 },
        new poolObstacle { obstacle = _props.HighBar, pooledAmount = 10 },
        new poolObstacle { obstacle = _props.LaneBlocker, pooledAmount = 10 },
        new poolObstacle { obstacle = _props.CoinLine, pooledAmount = 24 },
        new poolObstacle { obstacle = _props.ArcBarrier, pooledAmount = 6 },
        new poolObstacle { obstacle = Enemies.Walker, pooledAmount = 2 },
        new poolObstacle { obstacle = Enemies.Attacker, pooledAmount = 2 },
        .. _props.Pickups.Pools(),
        .. LaterPools(),
    ];

    public static List<string> PoolNames() => ["Coin", "LowBarrier", "HighBar", "LaneBlocker", "CoinLine", "ArcBarrier", "Walker", "Attacker", .. PickupTemplates.PoolNames(), .. LaterPoolNames];

    /// <summary>The seeder of the pattern rows: a line of coins on each marked cell.</summary>
    public TrackObstacle CoinSeeder() => new()
    {
        useother = true,
        useCustomPoints = true,
        mainprobab = 1f,
        obstacles = { new Obstacles { Name = "CoinLine", otherID = CoinLinePool, sepdist = 0.5f } },
    };

    /// <summary>
    /// The seeder of the follow-up rows: one of the obstacle kinds on each marked cell; <paramref name="ownPool"/>
    /// is the world's own kind (−1: none), laid where a row asks for a world's jump, slide or get-out kind that
    /// its answer fits.
    /// </summary>
    public TrackObstacle ObstacleSeeder(int ownPool = -1) => new()
    {
        useother = true,
        useCustomPoints = true,
        staticSeperation = true,
        mainprobab = 1f,
        obstacles = Kinds(1f, ownPool),
    };

    /// <summary>
    /// The seeder of the fixed rows of a piece that no pattern fills (the road after a junction): each
    /// cell of each row gets an obstacle by chance. An obstacle keeps more than a lane's width from the
    /// others, so a row never holds two neighbours and never blocks all three lanes.
    /// </summary>
    public TrackObstacle RowSeeder() => new()
    {
        useother = true,
        useCustomPoints = true,
        staticSeperation = true,
        mainprobab = RowChance,
        obstacles = Kinds(RowSeparation),
    };

    /// <summary>One line of coins on each spot, in a lane chosen by weight (the spot stands on the centre lane).</summary>
    public TrackObstacle LaneCoinSeeder() => new()
    {
        useother = true,
        useCustomPoints = true,
        mainprobab = 1f,
        obstacles = InEachLane("CoinLine", CoinLinePool),
    };

    /// <summary>One walker or attacker (<paramref name="pool"/>) in a lane chosen by weight, turned to face the runner.</summary>
    public TrackObstacle EnemySeeder(int pool) => new()
    {
        useother = true,
        useCustomPoints = true,
        mainprobab = 1f,
        obstacles = InEachLane(pool == WalkerPool ? "Walker" : "Attacker", pool, facingBack: true),
    };

    /// <summary>
    /// Least distance after a high bar or a low barrier before the next high bar: a slide (or a jump) that
    /// began for the first must be over, at the highest speed, before the runner has to slide again, or the
    /// slide ends with the second bar in the forward probe. Low barriers keep the same distance between
    /// themselves, so one jump either clears both or lands well before the second.
    /// </summary>
    public static float ClearDistance => M.SlideClearDistance;

    /// <summary>Whether a pool's copies are obstacles the runner must jump, slide under or get out of the way of.</summary>
    public static bool IsObstaclePool(int pool) => pool is LowBarrierPool or HighBarPool or LaneBlockerPool or ArcBarrierPool or WalkerPool or AttackerPool
        || pool >= FirstLaterPool && pool < FirstLaterPool + LaterPoolNames.Length;

    /// <summary>Whether a pool's obstacles are jumped (the long block is run up and along: a second height, passed as a jump is).</summary>
    public static bool IsJumpPool(int pool) => pool is LowBarrierPool or ArcBarrierPool or LongBlockPool or HayBalePool or FallenLogPool;

    /// <summary>Whether a pool's obstacles are slid under.</summary>
    public static bool IsSlidePool(int pool) => pool is HighBarPool or IciclesPool or NeonSignPool;

    /// <summary>Whether a kind is jumped (a low barrier, with or without coins over it, a long block, a world's jump kind).</summary>
    public static bool IsJumpKind(int kind) => kind is LowBarrierKind or ArcBarrierKind or LongBlockKind or WorldJumpKind;

    /// <summary>Whether a kind is slid under.</summary>
    public static bool IsSlideKind(int kind) => kind is HighBarKind or WorldSlideKind;

    /// <summary>Whether a kind is an obstacle (not a pickup) of the follow-up rows' seeder.</summary>
    public static bool IsObstacleKind(int kind) => kind is >= LowBarrierKind and <= ArcBarrierKind or >= CartKind and <= WorldBlockKind;

    /// <summary>Whether a lane holding a kind can be run through (jumped, slid or run up; a pickup is taken).</summary>
    public static bool IsThroughKind(int kind) => !IsObstacleKind(kind) || IsJumpKind(kind) || IsSlideKind(kind);

    /// <summary>
    /// What a kind of the obstacle seeders asks of the runner, as the level maker's chooser reads a row: 1 jump (a
    /// barrier, with or without coins, a world's jump kind, the long block run up), 2 slide, 3 get out of the way (a
    /// blocker, a cart, a world's get-out kind), 0 nothing (a pickup); a kind it does not know is <see cref="RowChooser.Unknown"/>.
    /// </summary>
    public static int ActionOfKind(int kind) => kind switch
    {
        LowBarrierKind or ArcBarrierKind or LongBlockKind or WorldJumpKind => 1,
        HighBarKind or WorldSlideKind => 2,
        LaneBlockerKind or CartKind or WorldBlockKind => 3,
        > ArcBarrierKind and <= ArcBarrierKind + 3 => 0,
        _ => RowChooser.Unknown,
    };

    /// <summary>What a shared pool's copies ask of the runner, read as <see cref="ActionOfKind"/>; 0 for no obstacle.</summary>
    public static int ActionOfPool(int pool) =>
        IsJumpPool(pool) ? 1 : IsSlidePool(pool) ? 2 : IsObstaclePool(pool) ? 3 : 0;

    /// <summary>
    /// The obstacle kinds with the spacing rules between jump and slide obstacles, then the pickups, then the later
    /// levels' kinds: every jump kind keeps the clear distance after any jump kind, every slide kind after any
    /// jump or slide kind, whatever they look like.
    /// </summary>
    private static List<Obstacles> Kinds(float sepdist, int ownPool = -1)
    {
        float clear = ClearDistance;
        return
        [
            new Obstacles
            {
                Name = "LowBarrier", otherID = LowBarrierPool, probability = 1f, sepdist = sepdist,
                SpecificSeperation = AfterJumps(clear),
            },
            new Obstacles
            {
                Name = "HighBar", otherID = HighBarPool, probability = 1f, sepdist = sepdist,
                SpecificSeperation = AfterJumpsAndSlides(clear),
            },
            new Obstacles { Name = "LaneBlocker", otherID = LaneBlockerPool, probability = 1.3f, sepdist = sepdist },
            new Obstacles
            {
                Name = "ArcBarrier", otherID = ArcBarrierPool, probability = 0.6f, sepdist = sepdist,
                SpecificSeperation = AfterJumps(clear),
            },
            .. PickupTemplates.Kinds(ArcBarrierKind + 1, sepdist),
            .. LaterKinds(sepdist, ownPool),
        ];
    }

    private static List<Specific_Seperation> AfterJumps(float clear) =>
        new[] { LowBarrierKind, ArcBarrierKind, LongBlockKind, WorldJumpKind }
            .Select(k => new Specific_Seperation { index = k, sepDist = clear }).ToList();

    private static List<Specific_Seperation> AfterJumpsAndSlides(float clear) =>
        new[] { LowBarrierKind, ArcBarrierKind, HighBarKind, LongBlockKind, WorldJumpKind, WorldSlideKind }
            .Select(k => new Specific_Seperation { index = k, sepDist = clear }).ToList();

    /// <summary>Three kinds of the same pool, one for each lane: the weighted choice of kind picks the lane.</summary>
    private static List<Obstacles> InEachLane(string name, int pool, bool facingBack = false)
    {
        var kinds = new List<Obstacles>(3);
        for (int lane = -1; lane <= 1; lane++)
        {
            var kind = new Obstacles { Name = name, otherID = pool, sepdist = 0.5f };
            kind.procedures.Add(new Procedures { id = 2, add = new Vec3(lane * M.LaneWidth, 0f, 0f) });
            if (facingBack)
            {
                kind.procedures.Add(new Procedures { id = 1, rot = new Vec3(0f, 180f, 0f) });
            }

            kinds.Add(kind);
        }

        return kinds;
    }

    /// <summary>
    /// The levels, one after the other as the run goes on (<see cref="Sequence"/>), each denser or trickier than
    /// the one before. The first three are the run's first two minutes: single obstacles and long breaks, then
    /// pairs, then pairs with short breaks. From the third minute the rows name what each lane asks for: a
    /// barrier to jump, a bar to slide under, a blocker to go round; then two-lane walls with one way through
    /// in the middle of a pattern, rows where every lane needs a different answer, and rows that make the player
    /// change twice. Every level has the same shape (<see cref="Shape"/>: sets of one pattern each, each pattern as
    /// many rows long as the one at its place in the other levels), because a level change carries on the
    /// pattern under way from the new level's pattern at the same place. Which set comes next is the level maker's
    /// chooser's to say (<see cref="RowChooser"/>): the one whose three-row sequences were laid longest ago.
    /// </summary>
    public static List<Levels> Levels()
    {
        var levels = new List<Levels>(Recipes.Length + 3)
        {
            Level("Warm-up", 3, Repeat(
                Set(1f, P(".x.", "x.."), P("x..", "..x")),
                Set(1f, P("x..", "..x", ".x."), P("..x", ".x.")),
                Set(0.8f, P(".x.", "..x", "x.."), P("x..", ".x.", "..x")))),
            Level("Busy", 2, Repeat(
                Set(1f, P("x.x", ".x."), P(".x.", "x.x")),
                Set(1f, P("x.x", "..x", ".x."), P("x..", "x.x")),
                Set(1f, P(".x.", "x.x", "x.."), P(".x.", "x.x", ".x.")))),
            Level("Fast", 1, Repeat(
                Set(1f, P("x.x", ".x."), P("x.x", "x.x")),
                Set(1f, P("x.x", ".x.", "x.x"), P(".x.", "x.x")),
                Set(1f, P("x.x", "x.x", ".x."), P("x.x", ".x.", "x.x")))),
        };
        string[][][][] drawn = Drawn.Value;
        for (int i = 0; i < Recipes.Length; i++)
        {
            levels.Add(Recipes[i].Make(WithLaterKinds(drawn[i], 3 + i)));
        }

        return levels;
    }

    /// <summary>
    /// Rows of each pattern of a level, set by set (one pattern a set, so the chooser picks pattern by pattern): every
    /// level has this shape. The hand-made first levels repeat their patterns to fill it, in the order their three sets
    /// of two named them, each weighing what its set weighed, so they are made of the same rows as they always were.
    /// </summary>
    public static readonly int[][] Shape = Enumerable.Repeat(new[] { new[] { 2 }, new[] { 2 }, new[] { 3 }, new[] { 2 }, new[] { 3 }, new[] { 3 } }, ShapeRepeats).SelectMany(x => x).ToArray();

    /// <summary>How many times the first levels' six patterns are repeated: enough patterns a level for the chooser to find one that does not repeat the last minutes.</summary>
    private const int ShapeRepeats = 16;

    /// <summary>
    /// The levels from the third minute on, drawn from the rows the road allows (<see cref="Rows"/>): by how many
    /// of its lanes hold something (one, two or all three), weighted for each level, so each minute brings more
    /// full rows and walls and fewer breaks. Each level opens more of the layouts (what each lane asks: run, jump,
    /// slide or get out, <see cref="Layouts"/>) and walls, all of them by the seventh, and holds every one it opens at
    /// least once; the chooser hands the new ones out a few seconds apart by run distance, so every minute up to the
    /// tenth shows rows never seen before. The weights keep a share of one- and two-lane rows to the last level: a road
    /// of full rows only would bring the same three-row sequence of occupancies back within a minute.
    /// </summary>
    private static readonly LevelRecipe[] Recipes =
    {
        new("Named kinds", 1, 0f, 30, 0, 0.5f, 1f, 0.1f),
        new("Side by side", 1, 0.1f, 38, 2, 0.4f, 1f, 0.2f),
        new("Walls", 1, 0.35f, 46, 3, 0.35f, 1f, 0.3f),
        new("Decisions", 1, 0.45f, 52, 4, 0.26f, 1f, 0.55f),
        new("Twice over", 0, 0.6f, 56, 6, 0.26f, 1f, 0.6f),
        new("Mixed", 0, 0.7f, 56, 6, 0.24f, 1f, 0.78f),
        new("Crowded", 0, 0.75f, 56, 6, 0.22f, 1f, 0.86f),
        new("Gauntlet", 0, 0.85f, 56, 6, 0.2f, 1f, 0.94f),
        new("Storm", 0, 0.92f, 56, 6, 0.16f, 1f, 1.08f),
        new("Tempest", 0, 1f, 56, 6, 0.14f, 1f, 1.18f),
    };

    /// <summary>The rows of the drawn levels, drawn once per process (the same in every build and on every thread).</summary>
    private static readonly Lazy<string[][][][]> Drawn = new(() =>
        Recipes.Select((r, i) => r.Draw(3 + i, i > 0 ? Recipes[i - 1].OpenLayouts : 0, i > 0 ? Recipes[i - 1].OpenWalls : 0)).ToArray());

    /// <summary>A row's layout: what each lane asks of the runner ('.' run, 'j' jump, 's' slide, 'b' get out).</summary>
    public static string LayoutOf(string row) => new(row.Select(c => c switch { 'a' or 'l' or 'J' => 'j', 'S' => 's', 'c' or 'B' => 'b', 'j' or 's' or 'b' => c, _ => '.' }).ToArray());

    /// <summary>
    /// The layouts of <see cref="Rows"/>, in the order the levels open them: fewer lanes taken first, then fewer
    /// blockers; a level opens the first so many (its recipe says how many).
    /// </summary>
    public static readonly string[] Layouts = AllRows().Select(LayoutOf).Distinct()
        .OrderBy(l => l.Count(c => c != '.')).ThenBy(l => l.Count(c => c == 'b')).ThenBy(l => l, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Every row a level may draw, lane by lane: '.' nothing, 'j' a barrier to jump, 's' a bar to slide under, 'b'
    /// a blocker to go round, 'a' a barrier with coins over it. Each leaves the centre lane or both outer lanes
    /// to be run through (jumped or slid), so any row may follow any other with one lane change; a wall (a row
    /// that leaves one outer lane only) comes only second in a pattern, between two such rows.
    /// </summary>
    public static readonly string[] Rows = AllRows();

    /// <summary>Chance of a power-up in a free lane of a drawn row.</summary>
    public const float PickupChance = 0.15f;

    /// <summary>The walls: rows that leave one outer lane only, which never follow each other.</summary>
    public static readonly string[] Walls = { "bb.", ".bb", "bbj", "jbb", "bbs", "sbb" };

    private static string[] AllRows()
    {
        const string cells = ".jsba";
        var rows = new List<string>();
        foreach (char a in cells)
        {
            foreach (char b in cells)
            {
                foreach (char c in cells)
                {
                    string row = new(new[] { a, b, c });
                    bool through = b != 'b' || (a != 'b' && c != 'b');
                    if (row != "..." && through)
                    {
                        rows.Add(row);
                    }
                }
            }
        }

        return rows.ToArray();
    }

    /// <summary>The order the levels come in, by run distance: about a minute each from the second minute on.</summary>
    public static List<BaseLevel> Sequence()
    {
        var sequence = new BaseLevel();
        string[] names = { "Warm-up", "Busy", "Fast" };
        for (int i = 0; i < LevelEnds.Length; i++)
        {
            string name = i < names.Length ? names[i] : Recipes[i - names.Length].Name;
            sequence.LevelSequence.Add(new level { Name = name, LevelId = i, nextChangeDistance = LevelEnds[i] });
        }

        return new List<BaseLevel> { sequence };
    }

    /// <summary>
    /// Run distance at which each level gives way to the next (the last stays): 400 and 1,200 as ever, then about
    /// a minute of the speed schedule each (2,070 units at two minutes, 3,370 at three, ... 7,800 at six), and 1,100
    /// units (41 s at the top speed) each after that, the last from 13,300 (about nine minutes).
    /// </summary>
    public static readonly float[] LevelEnds = { 400f, 1200f, 2070f, 3370f, 4760f, 6250f, 7800f, 8900f, 10000f, 11100f, 12200f, 13300f, 13300f };

    /// <summary>
    /// The sets given, over and over, to fill a level's <see cref="Shape"/>; each copy weighs its share. Every other
    /// round of copies is the mirror image (left lane for right), and every other pair of rounds has each pattern's rows
    /// the other way round: as hard as the sets they come from, they give the level maker's chooser four times the
    /// orders of rows to keep the first minutes' three-row sequences apart.
    /// </summary>
    private static PatternSet[] Repeat(params PatternSet[] sets)
    {
        // Each pattern is a set of its own, weighing what its set weighed: the chooser picks pattern by pattern.
        (float Weight, pattern Pattern)[] singles = sets.SelectMany(x => x.Patterns.Select(p => (x.probability, p))).ToArray();
        var all = new PatternSet[singles.Length * ShapeRepeats];
        for (int i = 0; i < all.Length; i++)
        {
            (float weight, pattern from) = singles[i % singles.Length];
            int round = i / singles.Length;
            pattern c = round % 2 == 1 ? Mirror(from) : Copy(from);
            all[i] = new PatternSet { probability = weight / ShapeRepeats, Patterns = { round / 2 % 2 == 1 ? Reversed(c) : c } };
        }

        return all;
    }

    /// <summary>
    /// <paramref name="p"/> with its obstacle rows in the other order (the coins lead into the new first row's free
    /// lanes): the same rows after one another the other way, as hard as before.
    /// </summary>
    private static pattern Reversed(pattern p)
    {
        List<boolList> rows = p.ObstacleData.Where(r => r.Data.Contains(true)).ToList();
        rows.Reverse();
        int next = 0;
        for (int k = 0; k < p.ObstacleData.Count; k++)
        {
            if (p.ObstacleData[k].Data.Contains(true))
            {
                p.ObstacleData[k] = rows[next++];
            }
        }

        boolList first = p.ObstacleData.First(r => r.Data.Contains(true));
        for (int lane = 0; lane < p.Data.Count; lane++)
        {
            p.Data[lane] = !first.Data[lane];
        }

        return p;
    }

    /// <summary>A copy of <paramref name="p"/> with its lanes the other way round.</summary>
    private static pattern Mirror(pattern p)
    {
        pattern c = Copy(p);
        c.Data.Reverse();
        foreach (boolList r in c.ObstacleData)
        {
            r.Data.Reverse();
            r.Kinds.Reverse();
        }

        return c;
    }

    private static pattern Copy(pattern p)
    {
        var c = new pattern { Data = new List<bool>(p.Data), minZSep = p.minZSep, maxZSep = p.maxZSep };
        foreach (boolList r in p.ObstacleData)
        {
            c.ObstacleData.Add(new boolList { Data = new List<bool>(r.Data), Kinds = new List<int>(r.Kinds) });
        }

        return c;
    }

    /// <summary>
    /// A level drawn from <see cref="Rows"/>: every pattern of the <see cref="Shape"/> made of rows picked with
    /// the weights of one, two and three lanes taken (a barrier with coins weighs less; a fixed draw of the level's
    /// own, so the road is the same in every build), a wall now and then as its second row.
    /// </summary>
    private sealed record LevelRecipe(string Name, int Slack, float WallChance, int OpenLayouts, int OpenWalls, float One, float Two, float Three)
    {
        /// <summary>How much more a layout new in this level (not opened by the level before) weighs, so it comes soon.</summary>
        private const float FreshWeight = 4f;

        /// <summary>The level's patterns, made afresh for each scene from the rows drawn once (<see cref="Drawn"/>).</summary>
        public Levels Make(string[][][] drawn)
        {
            var sets = new PatternSet[drawn.Length];
            for (int s = 0; s < drawn.Length; s++)
            {
                var set = new PatternSet { probability = 1f };
                foreach (string[] rows in drawn[s])
                {
                    set.Patterns.Add(P(rows));
                }

                sets[s] = set;
            }

            return Level(Name, Slack, sets);
        }

        /// <summary>Draws the rows of every pattern of the <see cref="Shape"/>: sets, patterns, rows.</summary>
        public string[][][] Draw(int index, int openBefore, int wallsBefore)
        {
            string[] open = Rows.Where(r => Array.IndexOf(Layouts, LayoutOf(r)) < OpenLayouts).ToArray();
            float[] weights = new float[open.Length];
            for (int i = 0; i < open.Length; i++)
            {
                int taken = open[i].Count(c => c != '.');
                float w = taken switch { 1 => One, 2 => Two, _ => Three };

                // Each count of lanes is shared among its rows, so a level's mix of counts is what its weights say.
                w /= open.Count(r => r.Count(c => c != '.') == taken);
                w *= Array.IndexOf(Layouts, LayoutOf(open[i])) >= openBefore ? FreshWeight : 1f;
                weights[i] = open[i].Contains('a') ? 0.4f * w : w;
            }

            uint state = 0x9E3779B9u * (uint)(index + 1);
            int pickups = index;
            var sets = new string[Shape.Length][][];
            for (int s = 0; s < Shape.Length; s++)
            {
                sets[s] = new string[Shape[s].Length][];
                for (int k = 0; k < Shape[s].Length; k++)
                {
                    int length = Shape[s][k];
                    var rows = new string[length];
                    for (int r = 0; r < length; r++)
                    {
                        rows[r] = r == 1 && length >= 3 && OpenWalls > 0 && Next(ref state) < WallChance ? Wall(wallsBefore, ref state) : Pick(open, weights, ref state);
                        rows[r] = WithPickup(rows[r], ref state, ref pickups);
                    }

                    sets[s][k] = rows;
                }
            }

            EveryLayoutOnce(sets, open, ref state);
            return sets;
        }

        /// <summary>
        /// Every layout and wall the level has opened stands in at least <see cref="LeastCopies"/> of its rows, put in
        /// place of rows of the layouts it has most of (a wall only in a wall's place, the second row of three, and no
        /// wall ever replaced), so the level maker's chooser can hand out every layout of the level, however rare its
        /// weight made it in the draw.
        /// </summary>
        private void EveryLayoutOnce(string[][][] sets, string[] open, ref uint state)
        {
            var count = new Dictionary<string, int>();
            foreach (string row in sets.SelectMany(x => x).SelectMany(x => x))
            {
                string layout = LayoutOf(row);
                count[layout] = count.GetValueOrDefault(layout) + 1;
            }

            foreach (string layout in Layouts.Take(OpenLayouts).Concat(Walls.Take(OpenWalls)))
            {
                bool wall = Walls.Contains(layout);
                string[] rows = wall ? new[] { layout } : open.Where(r => LayoutOf(r) == layout).ToArray();
                while (count.GetValueOrDefault(layout) < LeastCopies && rows.Length > 0)
                {
                    // The place: a row of the commonest layout, found from a point of the level drawn at random.
                    var eligible = sets.SelectMany(x => x).SelectMany(pt => pt.Select((row, r) => (row, place: r == 1 && pt.Length >= 3)))
                        .Where(x => x.place == wall && !Walls.Contains(LayoutOf(x.row))).Select(x => LayoutOf(x.row)).ToHashSet();
                    string? most = count.Where(c => c.Value > LeastCopies && eligible.Contains(c.Key))
                        .OrderByDescending(c => c.Value).ThenBy(c => c.Key, StringComparer.Ordinal).Select(c => c.Key).FirstOrDefault();
                    if (most == null)
                    {
                        break;
                    }

                    int start = (int)(Next(ref state) * sets.Length) % sets.Length;
                    bool done = false;
                    for (int t = 0; t < sets.Length && !done; t++)
                    {
                        string[][] set = sets[(start + t) % sets.Length];
                        foreach (string[] pattern in set)
                        {
                            for (int r = 0; r < pattern.Length && !done; r++)
                            {
                                bool wallPlace = r == 1 && pattern.Length >= 3;
                                if (wallPlace == wall && !Walls.Contains(LayoutOf(pattern[r])) && LayoutOf(pattern[r]) == most)
                                {
                                    pattern[r] = rows[(int)(Next(ref state) * rows.Length) % rows.Length];
                                    count[most]--;
                                    count[layout] = count.GetValueOrDefault(layout) + 1;
                                    done = true;
                                }
                            }
                        }
                    }

                    if (!done)
                    {
                        break;
                    }
                }
            }
        }

        /// <summary>Least rows of each layout a level has opened: one is enough for the chooser, more would even out the level's weights.</summary>
        private const int LeastCopies = 1;

        /// <summary>One of the walls this level has opened, more often one new in it.</summary>
        private string Wall(int before, ref uint state)
        {
            bool fresh = OpenWalls > before && Next(ref state) < 0.6f;
            int from = fresh ? before : 0;
            return Walls[from + (int)(Next(ref state) * (OpenWalls - from)) % (OpenWalls - from)];
        }

        private static string Pick(string[] open, float[] weights, ref uint state)
        {
            float v = Next(ref state) * weights.Sum();
            for (int i = 0; i < open.Length; i++)
            {
                v -= weights[i];
                if (v < 0f)
                {
                    return open[i];
                }
            }

            return open[^1];
        }

        /// <summary>A small generator of its own (xorshift), so the levels never change with the platform's.</summary>
        private static float Next(ref uint state)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) / (float)(1 << 24);
        }

        /// <summary>Now and then a power-up in a lane the row leaves empty: 'i' invincibility, 'm' the magnet, 'f' the fast run, in turn.</summary>
        private static string WithPickup(string row, ref uint state, ref int turn)
        {
            if (Next(ref state) >= PickupChance || !row.Contains('.'))
            {
                return row;
            }

            char[] cells = row.ToCharArray();
            int lane = (int)(Next(ref state) * 3f) % 3;
            while (cells[lane] != '.')
            {
                lane = (lane + 1) % 3;
            }

            cells[lane] = "imf"[turn++ % 3];
            return new string(cells);
        }
    }

    /// <summary>A level; each of its patterns may last up to <paramref name="slack"/> empty rows longer than its rows.</summary>
    private static Levels Level(string name, int slack, params PatternSet[] sets)
    {
        var l = new Levels { Name = name };
        foreach (PatternSet set in sets)
        {
            foreach (pattern p in set.Patterns)
            {
                p.maxZSep = p.minZSep + 1 + slack;
            }
        }

        l.Patternset.AddRange(sets);
        return l;
    }

    private static PatternSet Set(float weight, params pattern[] patterns)
    {
        var s = new PatternSet { probability = weight };
        s.Patterns.AddRange(patterns);
        return s;
    }

    /// <summary>
    /// A pattern: its obstacle rows (see <see cref="Rows"/> for the letters, left lane first), after a coin row with a line in each lane the first leaves free. The first
    /// obstacle row comes two rows after the coins, the others <see cref="TrackMetrics.ObstacleRowsApart"/>
    /// rows after each other, and the pattern lasts long enough that the next pattern's first obstacle row
    /// is as far again after its last.
    /// </summary>
    private static pattern P(params string[] rows)
    {
        int apart = M.ObstacleRowsApart;
        int last = FirstObstacleRow + (rows.Length - 1) * apart;
        var p = new pattern { Data = CoinCells(rows[0]), minZSep = last + apart - FirstObstacleRow - 2 };
        p.maxZSep = p.minZSep + 1;
        for (int k = 0; k <= last; k++)
        {
            int r = k - FirstObstacleRow;
            bool obstacleRow = r >= 0 && r % apart == 0;
            string row = obstacleRow ? rows[r / apart] : "...";
            p.ObstacleData.Add(new boolList { Data = Cells(row), Kinds = KindsOf(row) });
        }

        return p;
    }

    /// <summary>Follow-up row of a pattern's first obstacle row: the one after the row right behind the coins.</summary>
    public const int FirstObstacleRow = 1;

    private static List<bool> Cells(string row)
    {
        if (row.Length != 3)
        {
            throw new ArgumentException($"a pattern row has three cells, not \"{row}\"");
        }

        var cells = new List<bool>(3);
        foreach (char c in row)
        {
            cells.Add(c != '.');
        }

        return cells;
    }

    /// <summary>
    /// The coin row: a line in every lane the first obstacle row leaves empty, so the coins always lead into a
    /// free lane (and the rows, as far apart as the fast run needs, keep as many coins to the unit as ever).
    /// </summary>
    private static List<bool> CoinCells(string first)
    {
        var cells = new List<bool>(3);
        foreach (char c in first)
        {
            cells.Add(c == '.');
        }

        return cells;
    }

    /// <summary>The kind each cell of a row must get (see <see cref="Recipes"/>); empty when the seeder chooses every one.</summary>
    private static List<int> KindsOf(string row)
    {
        var kinds = new List<int>(3);
        bool any = false;
        foreach (char c in row)
        {
            int k = KindOf(c);
            any |= k >= 0;
            kinds.Add(k);
        }

        return any ? kinds : new List<int>();
    }

    /// <summary>The kind a pattern's letter names: j, s, b, a, the pickups i, m, f, and the later kinds c, l, J, S, B; −1 for '.' or 'x' (the seeder's choice).</summary>
    public static int KindOf(char c) => c switch
    {
        '.' or 'x' => -1,
        'j' => LowBarrierKind,
        's' => HighBarKind,
        'b' => LaneBlockerKind,
        'a' => ArcBarrierKind,
        'i' => ArcBarrierKind + 1,
        'm' => ArcBarrierKind + 2,
        'f' => ArcBarrierKind + 3,
        'c' => CartKind,
        'l' => LongBlockKind,
        'J' => WorldJumpKind,
        'S' => WorldSlideKind,
        'B' => WorldBlockKind,
        _ => throw new ArgumentException($"a pattern cell is one of . x j s b a i m f c l J S B, not '{c}'"),
    };
}
