using System.Globalization;

namespace Farlane.Headless.Online;

/// <summary>The answer to a run sent: the outcome, its place and board when ranked, the reason otherwise.</summary>
public sealed record SubmitResult(SubmitOutcome Outcome, string? Reason = null, int? Place = null, string? Board = null, long? Run = null)
{
    /// <summary>The line --submit prints: "accepted: place 3 on the daily/2025-03-01 board", "verified: ...", "refused: ...".</summary>
    public string Line => Outcome switch
    {
        SubmitOutcome.Accepted => string.Create(CultureInfo.InvariantCulture, $"accepted: place {Place} on the {Board} board (run {Run})"),
        SubmitOutcome.Verified => $"verified: {Reason ?? "the run does not rank"}",
        SubmitOutcome.Refused => $"refused: {Reason}",
        SubmitOutcome.Queued => string.Create(CultureInfo.InvariantCulture, $"queued: run {Run} is taken but not checked yet; see /api/runs/{Run}"),
        _ => $"unreachable: {Reason}",
    };

}
