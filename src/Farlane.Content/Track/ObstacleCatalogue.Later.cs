using Farlane.Engine;
using Farlane.Game.Obstacles;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Track;

// The later levels' kinds: their pools, their kinds in the follow-up rows' seeder, the letters that name them in
// the rows, and where in the levels they take the place of the plain kinds.
public sealed partial class ObstacleCatalogue
{
    /// <summary>Pool numbers of the later kinds, after the pickups: the cart, the long block, then the worlds' own in the worlds' order.</summary>
    public const int FirstLaterPool = PickupTemplates.FastRunPool + 1;
    public const int CartPool = FirstLaterPool;
    public const int LongBlockPool = FirstLaterPool + 1;
    public const int HayBalePool = FirstLaterPool + 2;
    public const int BoulderPool = FirstLaterPool + 3;
    public const int IciclesPool = FirstLaterPool + 4;
    public const int CrateStackPool = FirstLaterPool + 5;
    public const int NeonSignPool = FirstLaterPool + 6;
    public const int FallenLogPool = FirstLaterPool + 7;

    public static readonly string[] LaterPoolNames = { "Cart", "LongBlock", "HayBale", "Boulder", "Icicles", "CrateStack", "NeonSign", "FallenLog" };

    /// <summary>Each world's own kind, in the worlds' order (meadow, canyon, snowfield, harbour, city, forest).</summary>
    public static readonly int[] WorldOwnPools = { HayBalePool, BoulderPool, IciclesPool, CrateStackPool, NeonSignPool, FallenLogPool };

    /// <summary>
    /// The level (counted from the run's first, see <see cref="Sequence"/>) from which each later kind may take the
    /// place of a plain one: the worlds' own and the cart from the fourth (past the second minute), the long block
    /// from the fifth (about three minutes). The first two minutes are as they were.
    /// </summary>
    public const int WorldKindsFrom = 3;
    public const int CartsFrom = 3;
    public const int LongBlocksFrom = 4;

    /// <summary>Share of the blockers that become carts, of the barriers that become long blocks, and of every kind that becomes the world's own where its answer fits.</summary>
    public const float CartShare = 0.25f;
    public const float LongBlockShare = 0.2f;
    public const float WorldShare = 0.3f;

    private List<poolObstacle> LaterPools() =>
    [
        new poolObstacle { obstacle = Later.Cart, pooledAmount = 6 },
        new poolObstacle { obstacle = Later.LongBlock, pooledAmount = 6 },
        new poolObstacle { obstacle = Later.HayBale, pooledAmount = 6 },
        new poolObstacle { obstacle = Later.Boulder, pooledAmount = 6 },
        new poolObstacle { obstacle = Later.Icicles, pooledAmount = 6 },
        new poolObstacle { obstacle = Later.CrateStack, pooledAmount = 6 },
        new poolObstacle { obstacle = Later.NeonSign, pooledAmount = 6 },
        new poolObstacle { obstacle = Later.FallenLog, pooledAmount = 6 },
    ];

    /// <summary>
    /// The later kinds as kinds of the follow-up rows' seeder, never chosen by weight (a row names them): the cart,
    /// turned to face the runner and laid as far ahead of its row's place as it rolls before the meeting; the long
    /// block; and the world's jump, slide and get-out kinds, each the world's own (<paramref name="ownPool"/>) where
    /// its answer is that one, else the plain kind of that answer.
    /// </summary>
    private static List<Obstacles> LaterKinds(float sepdist, int ownPool)
    {
        float clear = ClearDistance;
        var cart = new Obstacles { Name = "Cart", otherID = CartPool, probability = 0f, sepdist = sepdist };
        cart.procedures.Add(new Procedures { id = (int)PlacementProcedure.Rotate, rot = new Vec3(0f, 180f, 0f) });
        cart.procedures.Add(new Procedures { id = (int)PlacementProcedure.Offset, add = new Vec3(0f, 0f, LaterKindTemplates.CartTravel) });
        int jump = ownPool >= 0 && IsJumpPool(ownPool) ? ownPool : LowBarrierPool;
        int slide = ownPool >= 0 && IsSlidePool(ownPool) ? ownPool : HighBarPool;
        int block = ownPool >= 0 && !IsJumpPool(ownPool) && !IsSlidePool(ownPool) ? ownPool : LaneBlockerPool;
        return
        [
            cart,
            new Obstacles { Name = "LongBlock", otherID = LongBlockPool, probability = 0f, sepdist = sepdist, SpecificSeperation = AfterJumps(clear) },
            new Obstacles { Name = "WorldJump", otherID = jump, probability = 0f, sepdist = sepdist, SpecificSeperation = AfterJumps(clear) },
            new Obstacles { Name = "WorldSlide", otherID = slide, probability = 0f, sepdist = sepdist, SpecificSeperation = AfterJumpsAndSlides(clear) },
            new Obstacles { Name = "WorldBlock", otherID = block, probability = 0f, sepdist = sepdist },
        ];
    }

    /// <summary>
    /// The drawn rows of level <paramref name="level"/> with some of their plain kinds given to the later ones: a
    /// blocker ('b') may become a cart ('c') or the world's get-out kind ('B'), a barrier ('j') a long block ('l')
    /// or the world's jump kind ('J'), a bar ('s') the world's slide kind ('S'). What each lane asks stays what it
    /// was (a cart is gone round, a long block run up as a barrier is jumped), so the rows keep their ways through
    /// and their spacing; only the kinds change. A fixed draw of the level's own, the same in every build.
    /// </summary>
    public static string[][][] WithLaterKinds(string[][][] drawn, int level)
    {
        if (level < WorldKindsFrom)
        {
            return drawn;
        }

        uint state = 0x85EBCA6Bu * (uint)(level + 1);
        var sets = new string[drawn.Length][][];
        for (int s = 0; s < drawn.Length; s++)
        {
            sets[s] = new string[drawn[s].Length][];
            for (int k = 0; k < drawn[s].Length; k++)
            {
                sets[s][k] = drawn[s][k].Select(row => LaterRow(row, level, ref state)).ToArray();
            }
        }

        return sets;
    }

    private static string LaterRow(string row, int level, ref uint state)
    {
        char[] cells = row.ToCharArray();
        for (int i = 0; i < cells.Length; i++)
        {
            float u = NextLater(ref state);
            cells[i] = cells[i] switch
            {
                'b' when level >= CartsFrom && u < CartShare => 'c',
                'b' when u >= 1f - WorldShare => 'B',
                'j' when level >= LongBlocksFrom && u < LongBlockShare => 'l',
                'j' when u >= 1f - WorldShare => 'J',
                's' when u >= 1f - WorldShare => 'S',
                char c => c,
            };
        }

        return new string(cells);
    }

    private static float NextLater(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / (float)(1 << 24);
    }

    /// <summary>Whether the long block's faces leave a lane change at the highest speed to the rows before and after it, another long block among them.</summary>
    public static bool LongBlockFitsBetweenRows =>
        M.ObstacleRowsApart * M.RowSpacing - MathF.Max(LaterKindTemplates.LongBlockLength, LaterKindTemplates.LongBlockLength / 2 + M.DeepestObstacle / 2) >= M.LeastGap(1);
}
