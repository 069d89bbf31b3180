using Farlane.Engine;

namespace Farlane.Testing;

/// <summary>Copies of a recorded run with one thing changed, for the tests of what a changed or forged replay does.</summary>
public static class ReplayEdits
{
    /// <summary>
    /// A copy of <paramref name="r"/>, every field and fact kept but those given: the game's rules it was recorded
    /// under, its scene argument, its seed or its frame count.
    /// </summary>
    public static Replay Edited(Replay r, int? rules = null, string? argument = null, int? seed = null, int? frames = null)
    {
        var copy = new Replay
        {
            SceneIndex = r.SceneIndex,
            Seed = seed ?? r.Seed,
            SceneArgument = argument ?? r.SceneArgument,
            StartFrame = r.StartFrame,
            StartTime = r.StartTime,
            StartUnscaledTime = r.StartUnscaledTime,
            TimeScale = r.TimeScale,
            FixedDeltaTime = r.FixedDeltaTime,
            Gravity = r.Gravity,
            KeyboardNavigation = r.KeyboardNavigation,
            NavigationRules = r.NavigationRules,
            Rules = rules ?? r.Rules,
            FrameCount = frames ?? r.FrameCount,
            FrameData = r.FrameData,
        };
        copy.Ints.AddRange(r.Ints);
        copy.Floats.AddRange(r.Floats);
        copy.Facts.AddRange(r.Facts);
        return copy;
    }
}
