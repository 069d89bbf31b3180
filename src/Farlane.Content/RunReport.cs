namespace Farlane.Content;

/// <summary>The summary of a session written by --report: what ran and how the run went.</summary>
public sealed class RunReport
{
    public string Scene { get; set; } = "";

    public int Frames { get; set; }

    public string? RunState { get; set; }

    public float? RunDistance { get; set; }

    public int? Score { get; set; }

    public int? Coins { get; set; }

    public int? LiveTrackPieces { get; set; }

    /// <summary>The largest absolute coordinate of the runner seen in any frame (the origin shift keeps it under 9000 plus a frame's run).</summary>
    public float? LargestRunnerCoordinate { get; set; }

    /// <summary>With --replay: the recorded figures against the replayed ones; null otherwise.</summary>
    public ReplayCheck? Replay { get; set; }

    /// <summary>The runner's deaths since the program started, over every run.</summary>
    public int Deaths { get; set; }

    /// <summary>Every run since the program started, the one still going last.</summary>
    public List<RunSummary> Runs { get; } = new();

    public List<string> Errors { get; } = new();

    public List<string> Warnings { get; } = new();
}
