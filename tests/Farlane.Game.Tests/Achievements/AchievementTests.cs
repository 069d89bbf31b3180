/*
 * Checks when achievements are earned, how they are saved and when their check marks show. Most
 * tests build the road with AchievementSet.OnRoad, which has already run the first frame, then set
 * distance and coins and advance frames so that the conditions are tested against them. Results
 * are read back from the runtime's preferences, where a key is the title followed by its index in
 * the list and 1 means completed. NextStart builds a new list on the same runtime, so those
 * preferences are what carries a completion from one start to the next.
 */
using Farlane.Engine;
using Farlane.Game.Runner;

namespace Farlane.Game.Tests.Achievements;

public class AchievementTests
{
    /// <summary>
    /// Ids 0 and 1 need a distance above 500 and 3000, ids 2 and 3 need coins above 200 and 1000.
    /// Rows sit on a threshold and just past it, so changing a comparison to "at least" fails the
    /// rows at 500, 3000, 200 and 1000.
    /// </summary>
    [Theory]
    [InlineData(500f, 0f, new int[0])]
    [InlineData(500.01f, 0f, new[] { 0 })]
    [InlineData(3000f, 0f, new[] { 0 })]
    [InlineData(3000.5f, 0f, new[] { 0, 1 })]
    [InlineData(3500f, 150f, new[] { 0, 1 })]
    [InlineData(0f, 200f, new int[0])]
    [InlineData(0f, 201f, new[] { 2 })]
    [InlineData(0f, 1000f, new[] { 2 })]
    [InlineData(0f, 1001f, new[] { 2, 3 })]
    public void ConditionsAreStrictlyBeyondTheirThresholds(float distance, float coins, int[] completed)
    {
        AchievementSet a = AchievementSet.OnRoad();
        a.SetRun(distance, coins);

        a.Road!.Frames(1);

        Assert.Equal(completed, a.Completed(a.Road.Runtime.Prefs));
    }

    [Theory]
    [InlineData(PlayerControls.GameState.Stopped)]
    [InlineData(PlayerControls.GameState.Playing)]
    [InlineData(PlayerControls.GameState.Pause)]
    [InlineData(PlayerControls.GameState.Dead)]
    public void ConditionsAreTestedInEveryState(PlayerControls.GameState state)
    {
        AchievementSet a = AchievementSet.OnRoad();
        a.Road!.Controls.CurrentGameState = state;
        // 4000 and 1500 are past all four thresholds, so a missing id could only come from the
        // game state.
        a.SetRun(4000f, 1500f);

        a.Road.Frames(1);

        Assert.Equal(new[] { 0, 1, 2, 3 }, a.Completed(a.Road.Runtime.Prefs));
    }

    /// <summary>
    /// Distance and coins are set once and left alone when CreditsRun is switched back on, so the
    /// flag alone holds the achievements back.
    /// </summary>
    [Fact]
    public void ADemoRunEarnsNoAchievement()
    {
        AchievementSet a = AchievementSet.OnRoad();
        a.Road!.Score.CreditsRun = false;
        a.SetRun(4000f, 1500f);

        a.Road.Frames(3);

        Assert.Empty(a.Completed(a.Road.Runtime.Prefs));

        // The player's own run, from the next frame on, earns them.
        a.Road.Score.CreditsRun = true;
        a.Road.Frames(1);
        Assert.Equal(new[] { 0, 1, 2, 3 }, a.Completed(a.Road.Runtime.Prefs));
    }

    /// <summary>
    /// 1001 coins meet the conditions of ids 2 and 3, but a list of three ends at id 2. Id 2 is
    /// stored under one new key, while id 3 has nowhere to be stored and so is reported again in
    /// each of the five frames.
    /// </summary>
    [Fact]
    public void ListOfThreeLogsTheMissingIdEveryFrameAndStoresNothingForIt()
    {
        AchievementSet a = AchievementSet.OnRoad("Runner", "Marathon", "Collector");
        a.SetRun(0f, 1001f);
        Log log = a.Road!.Log;
        int before = CountUnavailable(log);
        int keys = a.Road.Runtime.Prefs.Count;

        a.Road.Frames(5);

        Assert.Equal(5, CountUnavailable(log) - before);
        Assert.Equal(new[] { 2 }, a.Completed(a.Road.Runtime.Prefs));
        Assert.Equal(keys + 1, a.Road.Runtime.Prefs.Count);
    }

    /// <summary>
    /// The list holds ids 0 to 3, so -1 and 4 are the nearest ids outside it on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void AnIdOutsideTheListIsLoggedAndIgnored(int id)
    {
        AchievementSet a = AchievementSet.OnRoad();
        int keys = a.Road!.Runtime.Prefs.Count;

        a.List.CompleteAnAchivement(id);

        Assert.Equal(1, CountUnavailable(a.Road.Log));
        Assert.Equal(keys, a.Road.Runtime.Prefs.Count);
    }

    /// <summary>
    /// Sums the Count of matching entries instead of counting the entries, because one entry can
    /// stand for several repeats of a message. The text is compared whole, so its spelling must
    /// match what the list logs.
    /// </summary>
    private static int CountUnavailable(Log log)
    {
        int n = 0;
        foreach (LogEntry e in log.Entries)
        {
            if (e.Level == LogLevel.Info && e.Message == "unavailable Achivement")
            {
                n += e.Count;
            }
        }

        return n;
    }

    [Fact]
    public void CheckMarkAppearsOnlyFromTheNextStart()
    {
        AchievementSet a = AchievementSet.OnRoad();
        Assert.Equal(new[] { false, false, false, false }, a.Shown());
        // 600 is past the first distance threshold only, so id 0 is saved while its mark stays
        // hidden for all 30 frames.
        a.SetRun(600f, 0f);
        a.Road!.Frames(30);
        Assert.Equal(new[] { 0 }, a.Completed(a.Road.Runtime.Prefs));
        Assert.Equal(new[] { false, false, false, false }, a.Shown());

        AchievementSet next = AchievementSet.NextStart(a.Road.Runtime);

        Assert.Equal(new[] { true, false, false, false }, next.Shown());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void CheckMarkShowsExactlyForAStoredOne(int stored, bool shown)
    {
        AchievementSet a = AchievementSet.OnRoad();
        // "Marathon1" is the title at index 1 plus that index. Writing it directly tests the
        // reading side alone; the rows with 2 and -1 show that a nonzero value is not enough.
        a.Road!.Runtime.Prefs.SetInt("Marathon1", stored);

        AchievementSet next = AchievementSet.NextStart(a.Road.Runtime);

        Assert.Equal(new[] { false, shown, false, false }, next.Shown());
    }

    [Fact]
    public void RenamedTitleForgetsItsCompletion()
    {
        AchievementSet a = AchievementSet.OnRoad();
        a.List.CompleteAnAchivement(0);

        // Completion was saved under "Runner0", but the renamed entry looks up "Sprinter0" and
        // finds nothing.
        AchievementSet next = AchievementSet.NextStart(a.Road!.Runtime, "Sprinter", "Marathon", "Collector", "Hoarder");

        Assert.Equal(new[] { false, false, false, false }, next.Shown());
        Assert.Empty(next.Completed(a.Road.Runtime.Prefs));
    }

    [Fact]
    public void CollidingKeysKeepTheirFormatAndAreNamedOnceAtTheStart()
    {
        // "Dash1" at 1 and "Dash" at 11 both save under "Dash11".
        string[] titles = new string[12];
        // Fillers end in a letter, giving keys such as "Othera0" and "Otherk10" that cannot run
        // into one another. Twelve entries are needed for index 11 to exist.
        for (int i = 0; i < titles.Length; i++)
        {
            titles[i] = "Other" + (char)('a' + i);
        }

        titles[1] = "Dash1";
        titles[11] = "Dash";
        AchievementSet a = AchievementSet.OnRoad(titles);
        LogEntry warning = Assert.Single(SharedKeyWarnings(a.Road!.Log));
        // The quotes are part of the match: without them "Dash" would also be found inside
        // "Dash1".
        Assert.Contains("\"Dash1\"", warning.Message);
        Assert.Contains("\"Dash\"", warning.Message);
        Assert.Contains("\"Dash11\"", warning.Message);

        int keys = a.Road.Runtime.Prefs.Count;
        a.List.CompleteAnAchivement(1);
        Assert.Equal(1, a.Road.Runtime.Prefs.GetInt("Dash11"));
        Assert.Equal(keys + 1, a.Road.Runtime.Prefs.Count);
        a.Road.Frames(60);
        Assert.Single(SharedKeyWarnings(a.Road.Log));
    }

    [Fact]
    public void ListWithoutCollisionsStartsQuietly()
    {
        AchievementSet a = AchievementSet.OnRoad();
        Assert.Empty(SharedKeyWarnings(a.Road!.Log));
    }

    /// <summary>
    /// Finds collision warnings by level and a fragment of their text, so that fragment has to stay
    /// in step with the wording the list uses.
    /// </summary>
    private static List<LogEntry> SharedKeyWarnings(Log log)
    {
        var found = new List<LogEntry>();
        foreach (LogEntry e in log.Entries)
        {
            if (e.Level == LogLevel.Warning && e.Message.Contains("share the saved key"))
            {
                found.Add(e);
            }
        }

        return found;
    }
}
