namespace Farlane.Game.History;

/// <summary>One finished run as the history keeps it.</summary>
public sealed class RunRecord
{
    /// <summary>The history's own number for the run, counting up; it names the run's replay file.</summary>
    public long Id { get; set; }

    /// <summary>When the run ended: UTC, ISO 8601 to the second ("2025-03-01T18:04:05Z").</summary>
    public string When { get; set; } = "";

    public float Distance { get; set; }

    public float Score { get; set; }

    public float Coins { get; set; }

    /// <summary>The seed the run's scene started its random numbers from.</summary>
    public int Seed { get; set; }

    /// <summary>The world the road was laying when the run ended.</summary>
    public int World { get; set; }

    public int Revivals { get; set; }

    /// <summary>The day (UTC, "2025-03-01") when this was that day's daily run; null for an ordinary run.</summary>
    public string? Daily { get; set; }

    /// <summary>The version of the game's rules the run was played under (a record read from before they were noted: 1).</summary>
    public int Rules { get; set; } = Common.GameRules.Version;

    /// <summary>The file name of the run's replay beside the history, or null when none was kept.</summary>
    public string? Replay { get; set; }

    public RunRecord Copy() => new()
    {
        Id = Id, When = When, Distance = Distance, Score = Score, Coins = Coins, Seed = Seed,
        World = World, Revivals = Revivals, Daily = Daily, Replay = Replay,
    };
}
