using System.Diagnostics;
using Farlane.Engine;

namespace Farlane.Headless;

/// <summary>
/// Plays a replay back headless, as <c>--headless --replay</c> does, and says whether it reaches the figures it
/// claims. Bounded by a time limit, so a replay made to play slowly cannot hold whoever checks it. Each call
/// builds a game of its own; calls on different threads share nothing.
/// </summary>
public static class ReplayVerifier
{
    /// <summary>Plays <paramref name="replay"/> to its end (or the time limit) and compares its figures with the ones it claims.</summary>
    public static ReplayVerdict Verify(Replay replay, TimeSpan timeLimit, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var session = new GameSession(new LaunchOptions { Headless = true, Replay = replay }, input: null, sound: null, console: null);
        if (session.Player == null || session.StartError != null)
        {
            return ReplayVerdict.Refused($"the replay cannot be played: {session.ReplayRefused}");
        }

        var clock = Stopwatch.StartNew();
        while (!session.Finished)
        {
            // The frame time is the recorded one; what is handed here is not used for a replay.
            session.Frame(0f);
            if (clock.Elapsed > timeLimit)
            {
                return ReplayVerdict.Refused($"the replay did not play to its end within {timeLimit.TotalSeconds:0.###} s", frames: session.FramesRun);
            }

            cancel.ThrowIfCancellationRequested();
        }

        // The run ends as quitting ends it, so a replay kept while its run was still going is compared too.
        session.Finish(TextWriter.Null);
        return ReplayVerdict.From(session.CheckReplay(session.Player));
    }
}
