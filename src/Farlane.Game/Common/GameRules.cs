using Farlane.Engine;

namespace Farlane.Game.Common;

/// <summary>
/// The version of the game's rules and road that a kept run's replay is recorded under. A replay is the
/// player's input frame by frame, so it plays to the same run only on the same rules and the same road: a
/// replay of other rules is refused, never played to a different run.
/// </summary>
public static class GameRules
{
    /// <summary>
    /// The rules and road this build plays. Every change to how a run plays out must raise it: the runner's
    /// rules, the speed schedule, the levels and patterns, the worlds and their pieces, the seeding, the
    /// power-ups' durations, anything that draws from the scene's random numbers in another order.
    /// 1: the road up to the canyon, with a flat top speed of 22 (every replay of formats 1 and 2).
    /// 2: levels every minute, top speed 27, six worlds coming round, missions and power-up upgrades.
    /// 3: the next pattern set chosen from the rows already laid, so three-row sequences and new layouts are spread over the run;
    /// the runner's lane, jump and slide keys act in the physics steps of the frame that read them, a frame sooner.
    /// </summary>
    public const int Version = 3;

    /// <summary>Null when the replay plays here; else why not, to follow the file's name ("the replay 'x' was recorded ...").</summary>
    public static string? Refusal(Replay replay) =>
        replay.Rules == Version ? null : $"was recorded under the game's rules {replay.Rules}; this version of the game plays rules {Version} only, so it is not played";

    /// <summary>Why a kept run cannot be watched, in a few words for the Runs panel; null when it can be.</summary>
    public static string? WatchRefusal(int rules) =>
        rules == Version ? null : $"it was recorded under the game's rules {rules}; this version plays rules {Version} only";
}
