using System.Globalization;
using Farlane.Content;

namespace Farlane.Headless;

/// <summary>What playing a replay back found: whether the run it claims is the run its input makes, and why not.</summary>
public sealed class ReplayVerdict
{
    /// <summary>The run played to its end and reached exactly the distance, score and coins it claims.</summary>
    public bool Matches { get; init; }

    /// <summary>Why it does not match, in a line a player can read; null when it matches.</summary>
    public string? Reason { get; init; }

    /// <summary>The figures the replay reached; null where the run never got going or was not played.</summary>
    public ReplayCheck? Check { get; init; }

    /// <summary>Frames played back before the verdict.</summary>
    public int FramesPlayed { get; init; }

    internal static ReplayVerdict Refused(string reason, ReplayCheck? check = null, int frames = 0) =>
        new() { Reason = reason, Check = check, FramesPlayed = frames };

    internal static ReplayVerdict From(ReplayCheck c)
    {
        if (c.Matches)
        {
            return new ReplayVerdict { Matches = true, Check = c, FramesPlayed = c.FramesPlayed };
        }

        string reason;
        if (c.RecordedDistance == null || c.RecordedScore == null || c.RecordedCoins == null)
        {
            reason = "the replay claims no distance, score and coins (it was not kept at the end of a run)";
        }
        else if (c.Damaged || c.FramesPlayed != c.FramesRecorded)
        {
            reason = $"the replay's frames are damaged ({c.FramesPlayed} of {c.FramesRecorded} played)";
        }
        else if (c.ReplayedDistance == null)
        {
            reason = "playing the replay back makes no run";
        }
        else
        {
            reason = $"playing the replay back makes distance {F(c.ReplayedDistance)}, score {F(c.ReplayedScore)}, coins {F(c.ReplayedCoins)}, "
                + $"not the distance {F(c.RecordedDistance)}, score {F(c.RecordedScore)}, coins {F(c.RecordedCoins)} it claims";
        }

        return new ReplayVerdict { Reason = reason, Check = c, FramesPlayed = c.FramesPlayed };
    }

    private static string F(float? v) => v is float f ? f.ToString("0.###", CultureInfo.InvariantCulture) : "none";
}
