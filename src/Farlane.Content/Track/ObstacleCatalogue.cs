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
public sealed class ObstacleCatalogue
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

    /// <summary>Chance of an obstacle on each cell of a fixed row.</summary>
    public const float RowChance = 0.55f;

    /// <summary>Least distance between two obstacles of a fixed row seeder: over one lane's width, under two.</summary>
    public const float RowSeparation = M.LaneWidth + 0.5f;

    private readonly PropTemplates _props;

    public ObstacleCatalogue(PropTemplates props)
    {
        _props = props;
        Enemies = new EnemyTemplates();
    }

    public EnemyTemplates Enemies { get; }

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
    ];

    public static List<string> PoolNames() => ["Coin", "LowBarrier", "HighBar", "LaneBlocker", "CoinLine", "ArcBarrier", "Walker", "Attacker", .. PickupTemplates.PoolNames()];

    /// <summary>The seeder of the pattern rows: a line of coins on each marked cell.</summary>
    public TrackObstacle CoinSeeder() => new()
    {
        useother = true,
        useCustomPoints = true,
        mainprobab = 1f,
        obstacles = { new Obstacles { Name = "CoinLine", otherID = CoinLinePool, sepdist = 0.5f } },
    };

    /// <summary>The seeder of the follow-up rows: one of the obstacle kinds on each marked cell.</summary>
    public TrackObstacle ObstacleSeeder() => new()
    {
        useother = true,
        useCustomPoints = true,
        staticSeperation = true,
        mainprobab = 1f,
        obstacles = Kinds(1f),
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
    public static float ClearDistance => M.MaxSpeed * (M.SlideTime + M.SlideClearance);

    /// <summary>Whether a pool's copies are obstacles the runner must jump, slide under or get out of the way of.</summary>
    public static bool IsObstaclePool(int pool) => pool is LowBarrierPool or HighBarPool or LaneBlockerPool or ArcBarrierPool or WalkerPool or AttackerPool;

    /// <summary>Whether a pool's obstacles are jumped.</summary>
    public static bool IsJumpPool(int pool) => pool is LowBarrierPool or ArcBarrierPool;

    /// <summary>Whether a pool's obstacles are slid under.</summary>
    public static bool IsSlidePool(int pool) => pool is HighBarPool;

    /// <summary>Whether a kind is jumped (a low barrier, with or without coins over it).</summary>
    public static bool IsJumpKind(int kind) => kind == LowBarrierKind || kind == ArcBarrierKind;

    /// <summary>The obstacle kinds with the spacing rules between jump and slide obstacles, then the pickups.</summary>
    private static List<Obstacles> Kinds(float sepdist)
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
                SpecificSeperation =
                {
                    new Specific_Seperation { index = LowBarrierKind, sepDist = clear },
                    new Specific_Seperation { index = ArcBarrierKind, sepDist = clear },
                    new Specific_Seperation { index = HighBarKind, sepDist = clear },
                },
            },
            new Obstacles { Name = "LaneBlocker", otherID = LaneBlockerPool, probability = 1.3f, sepdist = sepdist },
            new Obstacles
            {
                Name = "ArcBarrier", otherID = ArcBarrierPool, probability = 0.6f, sepdist = sepdist,
                SpecificSeperation = AfterJumps(clear),
            },
            .. PickupTemplates.Kinds(ArcBarrierKind + 1, sepdist),
        ];
    }

    private static List<Specific_Seperation> AfterJumps(float clear) => new()
    {
        new Specific_Seperation { index = LowBarrierKind, sepDist = clear },
        new Specific_Seperation { index = ArcBarrierKind, sepDist = clear },
    };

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
    /// Three levels of growing density: single obstacles and long breaks first, then pairs, then pairs with
    /// short breaks. Every level has the same shape (three sets of two patterns, each pattern as many rows
    /// long as the one at its place in the other levels), because a level change carries on the pattern
    /// under way from the new level's pattern at the same place.
    /// </summary>
    public static List<Levels> Levels() => new()
    {
        Level("Warm-up", 3,
            Set(1f, P("x..", ".x.", "x.."), P("..x", "x..", "..x")),
            Set(1f, P("..x", "x..", "..x", ".x."), P("x..", "..x", ".x.")),
            Set(0.8f, P("x..", ".x.", "..x", "x.."), P("..x", "x..", ".x.", "..x"))),
        Level("Busy", 2,
            Set(1f, P(".x.", "x.x", ".x."), P("x..", ".x.", "x.x")),
            Set(1f, P(".x.", "x.x", "..x", ".x."), P("..x", "x..", "x.x")),
            Set(1f, P("x..", ".x.", "x.x", "x.."), P("x.x", ".x.", "x.x", ".x."))),
        Level("Fast", 1,
            Set(1f, P(".x.", "x.x", ".x."), P(".x.", "x.x", "x.x")),
            Set(1f, P(".x.", "x.x", ".x.", "x.x"), P("x..", ".x.", "x.x")),
            Set(1f, P(".x.", "x.x", "x.x", ".x."), P(".x.", "x.x", ".x.", "x.x"))),
    };

    /// <summary>The order the levels come in, by run distance.</summary>
    public static List<BaseLevel> Sequence() => new()
    {
        new BaseLevel
        {
            LevelSequence =
            {
                new level { Name = "Warm-up", LevelId = 0, nextChangeDistance = 400f },
                new level { Name = "Busy", LevelId = 1, nextChangeDistance = 1200f },
                new level { Name = "Fast", LevelId = 2, nextChangeDistance = 1200f },
            },
        },
    };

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
    /// A pattern: the coin row, then its obstacle rows ('x' marks a cell, left lane first). The first
    /// obstacle row comes two rows after the coins, the others <see cref="TrackMetrics.ObstacleRowsApart"/>
    /// rows after each other, and the pattern lasts long enough that the next pattern's first obstacle row
    /// is as far again after its last.
    /// </summary>
    private static pattern P(string coins, params string[] rows)
    {
        int apart = M.ObstacleRowsApart;
        int last = FirstObstacleRow + (rows.Length - 1) * apart;
        var p = new pattern { Data = Cells(coins), minZSep = last + apart - FirstObstacleRow - 2 };
        p.maxZSep = p.minZSep + 1;
        for (int k = 0; k <= last; k++)
        {
            int r = k - FirstObstacleRow;
            bool obstacleRow = r >= 0 && r % apart == 0;
            p.ObstacleData.Add(new boolList { Data = Cells(obstacleRow ? rows[r / apart] : "...") });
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
            cells.Add(c == 'x');
        }

        return cells;
    }
}
