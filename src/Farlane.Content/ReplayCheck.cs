namespace Farlane.Content;

/// <summary>What --replay found: the run's figures as recorded next to the ones the replay reached.</summary>
public sealed class ReplayCheck
{
    public int FramesRecorded { get; init; }

    public int FramesPlayed { get; init; }

    /// <summary>The frames ended early or held something no recorder writes.</summary>
    public bool Damaged { get; init; }

    public float? RecordedDistance { get; init; }

    public float? RecordedScore { get; init; }

    public float? RecordedCoins { get; init; }

    /// <summary>Null when the replayed run never got going (no run was recorded by the replay).</summary>
    public float? ReplayedDistance { get; init; }

    public float? ReplayedScore { get; init; }

    public float? ReplayedCoins { get; init; }

    /// <summary>Every frame played and the three figures exactly as recorded.</summary>
    public bool Matches =>
        !Damaged && FramesPlayed == FramesRecorded && RecordedDistance != null
        && Same(RecordedDistance, ReplayedDistance) && Same(RecordedScore, ReplayedScore) && Same(RecordedCoins, ReplayedCoins);

    private static bool Same(float? a, float? b) => a is float x && b is float y && BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y);
}
