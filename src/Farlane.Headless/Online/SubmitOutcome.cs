namespace Farlane.Headless.Online;

/// <summary>What became of a run sent to the board server.</summary>
public enum SubmitOutcome
{
    /// <summary>Verified and ranked: <see cref="SubmitResult.Place"/> is its place.</summary>
    Accepted,

    /// <summary>Verified, but it does not rank (the autopilot played it).</summary>
    Verified,

    /// <summary>Not counted, with the server's reason.</summary>
    Refused,

    /// <summary>Taken, but not checked yet within the wait.</summary>
    Queued,

    /// <summary>The server did not answer; the run can be sent again later.</summary>
    Unreachable,
}
