namespace Farlane.Game.Score;

/// <summary>One goal for a run: what it asks for, how much of it, and the coins it pays when it is met.</summary>
public readonly record struct Mission(int Number, MissionKind Kind, int Target, int Reward)
{
    /// <summary>How many kinds of mission there are; the endless list goes through them in turn.</summary>
    public const int Kinds = 5;

    /// <summary>
    /// Mission <paramref name="number"/> of the endless list: the kinds in turn, each round of them asking more
    /// and paying more (the first round: 40 coins, 5 barriers, 5 bars, 150 units straight, the canyon).
    /// </summary>
    public static Mission Nth(int number, int worlds)
    {
        int n = Math.Max(0, number);
        var kind = (MissionKind)(n % Kinds);
        int round = n / Kinds;
        int target = kind switch
        {
            MissionKind.Coins => 40 + 40 * round,
            MissionKind.Jumps => 5 + 5 * round,
            MissionKind.Slides => 5 + 4 * round,
            MissionKind.Straight => 150 + 100 * round,
            _ => Math.Min(1 + round, Math.Max(1, worlds - 1)),
        };
        int reward = 50 + 25 * Math.Min(round, 20);
        return new Mission(n, kind, target, reward);
    }
}
