using Farlane.Engine;
using Farlane.Game.Obstacles;

namespace Farlane.Content.Track;

/// <summary>
/// The shared pools of the pool manager, the seeders that draw from them, and the level patterns.
/// Pattern rows put coins in lanes; follow-up rows put obstacles. No row ever blocks all three lanes,
/// and rows that ask for a lane change are at least three rows (15 units) apart.
/// </summary>
public sealed class ObstacleCatalogue
{
    public const int CoinPool = 0;
    public const int LowBarrierPool = 1;
    public const int HighBarPool = 2;
    public const int LaneBlockerPool = 3;

    /// <summary>Kind numbers in the obstacle seeders' lists.</summary>
    public const int LowBarrierKind = 0;
    public const int HighBarKind = 1;
    public const int LaneBlockerKind = 2;

    private readonly PropTemplates _props;

    public ObstacleCatalogue(PropTemplates props)
    {
        _props = props;
    }

    /// <summary>Pool manager entries, indexed by the pool numbers above.</summary>
    public List<poolObstacle> Pools() =>
    [
        new poolObstacle { obstacle = _props.Coin, pooledAmount = 60 },
        new poolObstacle { obstacle = _props.LowBarrier, pooledAmount = 10 },
        new poolObstacle { obstacle = _props.HighBar, pooledAmount = 10 },
        new poolObstacle { obstacle = _props.LaneBlocker, pooledAmount = 10 },
        .. _props.Pickups.Pools(),
    ];

    public static List<string> PoolNames() => ["Coin", "LowBarrier", "HighBar", "LaneBlocker", .. PickupTemplates.PoolNames()];

    /// <summary>The seeder of the pattern rows: a coin on each marked cell.</summary>
    public TrackObstacle CoinSeeder() => new()
    {
        useother = true,
        useCustomPoints = true,
        mainprobab = 1f,
        obstacles = { new Obstacles { Name = "Coin", otherID = CoinPool, sepdist = 0.5f } },
    };

    /// <summary>The seeder of the follow-up rows: one of the three obstacle kinds on each marked cell.</summary>
    public TrackObstacle ObstacleSeeder() => new()
    {
        useother = true,
        useCustomPoints = true,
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
        mainprobab = RowChance,
        obstacles = Kinds(RowSeparation),
    };

    /// <summary>Chance of an obstacle on each cell of a fixed row.</summary>
    public const float RowChance = 0.55f;

    /// <summary>Least distance between two obstacles of a fixed row seeder: over one lane's width, under two.</summary>
    public const float RowSeparation = TrackMetrics.LaneWidth + 0.5f;

    /// <summary>
    /// Least distance after a high bar or a low barrier before the next high bar: a slide (or a jump) that
    /// began for the first must be over, at the highest speed, before the runner has to slide again, or the
    /// slide ends with the second bar in the forward probe. Low barriers keep the same distance between
    /// themselves, so one jump either clears both or lands well before the second.
    /// </summary>
    public static float ClearDistance => TrackMetrics.MaxSpeed * (TrackMetrics.SlideTime + TrackMetrics.SlideClearance);

    /// <summary>The three kinds with the spacing rules between jump and slide obstacles, then the pickups.</summary>
    private static List<Obstacles> Kinds(float sepdist)
    {
        float clear = ClearDistance;
        return
        [
            new Obstacles
            {
                Name = "LowBarrier", otherID = LowBarrierPool, probability = 1f, sepdist = sepdist,
                SpecificSeperation = { new Specific_Seperation { index = LowBarrierKind, sepDist = clear } },
            },
            new Obstacles
            {
                Name = "HighBar", otherID = HighBarPool, probability = 1f, sepdist = sepdist,
                SpecificSeperation =
                {
                    new Specific_Seperation { index = LowBarrierKind, sepDist = clear },
                    new Specific_Seperation { index = HighBarKind, sepDist = clear },
                },
            },
            new Obstacles { Name = "LaneBlocker", otherID = LaneBlockerPool, probability = 1.3f, sepdist = sepdist },
            .. PickupTemplates.Kinds(LaneBlockerKind + 1, sepdist),
        ];
    }

    /// <summary>Three levels of growing density; each holds three pattern sets so a level change never leaves the set index behind.</summary>
    public static List<Levels> Levels() => new()
    {
        Level("Warm-up",
            Set(1f,
                P("x..", "...", ".x."),
                P("..x", "...", "x.."),
                P(".x.", "...", "..x")),
            Set(1f,
                P(".x.", "...", "x.x"),
                P("xxx", "...", ".x.")),
            Set(0.8f,
                P("x..", "...", ".xx"),
                P("..x", "...", "xx."))),
        Level("Busy",
            Set(1f,
                P("..x", "...", "xx.", "...", "...", ".xx"),
                P(".x.", "...", "x.x")),
            Set(1f,
                P("x..", "...", ".xx", "...", "...", ".x."),
                P("xxx", "...", ".x.", "...", "...", "x.x")),
            Set(1f,
                P(".x.", "...", "x..", "...", "...", "..x"),
                P("..x", "...", "xx.", "...", "xx."))),
        Level("Fast",
            Set(1f,
                P("x..", "...", ".xx", "...", "...", "xx.", "...", "...", ".xx"),
                P(".x.", "...", "x.x", "...", "x.x")),
            Set(1f,
                P("..x", "...", "xx.", "...", "...", "x.x", "...", "...", ".xx"),
                P("xxx", "...", ".x.", "...", ".x.")),
            Set(1f,
                P(".x.", "...", "x.x", "...", "...", ".xx"),
                P("x.x", "...", ".xx", "...", "...", "xx.", "...", "...", "x.x"))),
    };

    /// <summary>The order the levels come in, by run distance.</summary>
    public static List<BaseLevel> Sequence() => new()
    {
        new BaseLevel
        {
            LevelSequence =
            {
                new level { Name = "Warm-up", LevelId = 0, nextChangeDistance = 350f },
                new level { Name = "Busy", LevelId = 1, nextChangeDistance = 1000f },
                new level { Name = "Fast", LevelId = 2, nextChangeDistance = 1000f },
            },
        },
    };

    private static Levels Level(string name, params PatternSet[] sets)
    {
        var l = new Levels { Name = name };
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
    /// A pattern: the coin row, then the follow-up rows ('x' marks a cell, left lane first). The pattern
    /// lasts one to three empty rows longer than its rows, so the next pattern's first obstacle row is at
    /// least three rows after this one's last.
    /// </summary>
    private static pattern P(string coins, params string[] rows)
    {
        var p = new pattern { Data = Cells(coins), minZSep = rows.Length - 1, maxZSep = rows.Length + 2 };
        foreach (string r in rows)
        {
            p.ObstacleData.Add(new boolList { Data = Cells(r) });
        }

        return p;
    }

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
