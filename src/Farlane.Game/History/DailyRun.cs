using System.Globalization;
using Farlane.Engine;
using Farlane.Game.Flow;

namespace Farlane.Game.History;

/// <summary>
/// The daily run: a run whose seed comes from the day (UTC), the same for every player that day. The
/// menu's Daily button calls <see cref="Start"/>, which loads the scene again with that seed and the day;
/// this behaviour, in the scene, then starts the run at once, as the Play button would. The day travels
/// with the scene load (and so with the run's replay), never read from the clock during the run.
/// </summary>
public sealed class DailyRun : Behaviour
{
    /// <summary>What the scene load is handed: this, then the day.</summary>
    public const string ArgumentPrefix = "daily:";

    private const string DayFormat = "yyyy-MM-dd";

    private bool _started;

    /// <summary>The day of a moment, as the history keeps it ("2025-03-01").</summary>
    public static string Day(DateTime utc) => utc.ToUniversalTime().ToString(DayFormat, CultureInfo.InvariantCulture);

    public static bool IsDay(string? text) =>
        text != null && DateTime.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    /// <summary>The day's seed: a fixed hash of the day (FNV-1a), the same on every machine and every start.</summary>
    public static int Seed(string day)
    {
        uint h = 2166136261;
        foreach (char c in "farlane-daily-" + day)
        {
            h = (h ^ c) * 16777619;
        }

        return unchecked((int)h);
    }

    /// <summary>The day of a daily run's scene, from what its load was handed; null for an ordinary run.</summary>
    public static string? DayOf(string? sceneArgument)
    {
        if (sceneArgument == null || !sceneArgument.StartsWith(ArgumentPrefix, StringComparison.Ordinal))
        {
            return null;
        }

        string day = sceneArgument[ArgumentPrefix.Length..];
        return IsDay(day) ? day : null;
    }

    /// <summary>
    /// The Daily button: loads the current scene again (at the end of this frame) with the day's seed, and
    /// the run starts in it by itself. Returns the day played.
    /// </summary>
    public static string Start(Runtime runtime, DateTime utcNow)
    {
        string day = Day(utcNow);
        Play(runtime, day);
        return day;
    }

    /// <summary>
    /// Loads the current scene again for the run of <paramref name="day"/>, which starts by itself: the Daily
    /// button's today, and the death screen's "Play again" after a daily run, that run's day.
    /// </summary>
    public static void Play(Runtime runtime, string day)
    {
        runtime.NextSceneSeed = Seed(day);
        runtime.NextSceneArgument = ArgumentPrefix + day;
        runtime.Time.TimeScale = 1f;
        runtime.Scenes.LoadScene(runtime.Scene.Index >= 0 ? runtime.Scene.Index : 0);
    }

    /// <summary>The best daily run of the day of <paramref name="utcNow"/> kept in the history, for the menu; null before it is played.</summary>
    public static RunRecord? BestOfDay(Runtime runtime, DateTime utcNow) => RunHistoryStore.For(runtime).History.BestDaily(Day(utcNow));

    protected override void Update()
    {
        // In the first frame every behaviour has started, the flow manager included.
        if (_started)
        {
            return;
        }

        _started = true;
        if (DayOf(Runtime.SceneArgument) != null)
        {
            GUIManagerUGUI._Instance(Runtime)?.hitMainMenuPlay();
        }
    }
}
