namespace Farlane.Content.Track;

/// <summary>
/// What coins and power-ups are worth and how long power-ups last: the coin's value and score, the magnet's
/// reach, each power-up's duration and score bonus, and how often a pickup takes the place of an obstacle.
/// </summary>
public static class PickupTuning
{
    /// <summary>Coins one coin adds to the run.</summary>
    public const float CoinValue = 1f;

    /// <summary>Score one coin adds.</summary>
    public const float CoinScore = 10f;

    /// <summary>
    /// Reach of the coin magnet: from the centre lane it takes the outer lanes' coins (2.5 aside) some
    /// rows ahead, so the coins are seen flying in.
    /// </summary>
    public const float CoinMagnetRadius = 9f;

    public const float InvincibleDuration = 8f;
    public const float InvincibleScore = 100f;

    public const float CoinMagnetDuration = 10f;
    public const float CoinMagnetScore = 100f;

    public const float FastRunDuration = 6f;
    public const float FastRunScore = 250f;

    /// <summary>The fast run's goal speed: the highest the road is spaced for.</summary>
    public const float FastRunSpeed = TrackMetrics.FastRunSpeed;

    /// <summary>
    /// How far ahead the invincibility shield clears obstacles: past the forward probe's reach with a margin
    /// (the shield adds one physics step's run at the runner's speed itself).
    /// </summary>
    public const float ShieldReach = TrackMetrics.ProbeReach + 4f;

    /// <summary>Half the width of the band the shield clears: all three lanes and a little more.</summary>
    public const float ShieldHalfWidth = TrackMetrics.LaneWidth * 1.5f + 0.25f;

    /// <summary>
    /// Weight of each power-up kind in the obstacle seeders, against the obstacles' weights (3.3 together):
    /// about one obstacle cell in fifteen holds a pickup instead, a pickup every few hundred units (the rows stand
    /// as far apart as the fast run needs, so there are fewer cells to the unit than there were).
    /// </summary>
    public const float PickupWeight = 0.08f;

    /// <summary>Least distance between two pickups laid by one seeder: at most one on a straight.</summary>
    public const float PickupSeparation = TrackMetrics.StraightLength;

    /// <summary>Copies of each pickup made before the first frame.</summary>
    public const int PickupsPooled = 3;
}
