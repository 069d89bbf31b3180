/*
 * Checks that the log folds repeated reports into one counted entry and drops its oldest entries
 * when full. A Nagger component produces one warning per frame, while direct calls on the
 * runtime's log supply messages without a source. The tests then read the entries, the totals per
 * level and the sink callback.
 */
namespace Farlane.Engine.Tests;

public class LogTests
{
    private sealed class Nagger : Behaviour
    {
        public string Message { get; set; } = "no target";

        protected override void Update() => Log.Warning(Message);
    }

    [Fact]
    public void AFaultReportedEveryFrameIsOneEntryWithACount()
    {
        var f = new Fixture();
        var heard = new List<int>();
        // Copies the count at the moment of each call, because the same entry goes on counting
        // afterwards.
        f.Runtime.Log.Sink = e => heard.Add(e.Count);
        f.Object("a").AddComponent<Nagger>();
        f.Frames(50);

        LogEntry e = Assert.Single(f.Runtime.Log.Entries);
        Assert.Equal((LogLevel.Warning, "no target", "Nagger on 'a'"), (e.Level, e.Message, e.Source));
        // Frames are numbered from 0, so 50 reports run from frame 0 to frame 49.
        Assert.Equal((50, 0, 49), (e.Count, e.Frame, e.LastFrame));
        Assert.Equal(50, f.Runtime.Log.WarningCount);
        Assert.Equal(50, f.Runtime.Log.Count(LogLevel.Warning));
        Assert.Equal(Enumerable.Range(1, 50), heard); // every report still reaches the console
    }

    [Fact]
    public void OnlyTheSameMessageFromTheSameSourceAtTheSameLevelCollapses()
    {
        var f = new Fixture();
        f.Object("a").AddComponent<Nagger>();
        f.Object("b").AddComponent<Nagger>();
        f.Object("c").AddComponent<Nagger>().Message = "something else";
        f.Frames(3);
        Log log = f.Runtime.Log;
        log.Error("no target");
        log.Warning("no target");
        log.Warning("no target");

        // Direct calls have an empty source, hence the two spaces in the last two strings.
        Assert.Equal(
            new[] { "Warning Nagger on 'a' 3", "Warning Nagger on 'b' 3", "Warning Nagger on 'c' 3", "Error  1", "Warning  2" },
            log.Entries.Select(e => $"{e.Level} {e.Source} {e.Count}"));
        // Totals count reports, not entries: three naggers over three frames give 9, and the two
        // direct warnings make 11.
        Assert.Equal(11, log.Count(LogLevel.Warning));
        Assert.Equal((11, 1), (log.WarningCount, log.ErrorCount));
    }

    [Fact]
    public void AFullLogKeepsTheNewestEntries()
    {
        var f = new Fixture();
        Log log = f.Runtime.Log;
        log.Capacity = 3;
        for (int i = 0; i < 5; i++)
        {
            log.Info("message " + i);
        }

        Assert.Equal(new[] { "message 2", "message 3", "message 4" }, log.Entries.Select(e => e.Message));

        // A kept message counts up in place; one that was dropped comes back as the newest entry.
        log.Info("message 3");
        log.Info("message 0");
        // Message 3 stays in front with a count of 2. Message 0 had been dropped, so it starts
        // again at 1 and pushes out message 2.
        Assert.Equal(new[] { "message 3 2", "message 4 1", "message 0 1" }, log.Entries.Select(e => $"{e.Message} {e.Count}"));
        Assert.Equal("message 0", log.Entries[^1].Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => log.Entries[3]);

        // Shrinking keeps the newest; growing again goes on in order.
        log.Capacity = 2;
        // Only messages 4 and 0 survived the shrink, so two more fit before anything is dropped.
        log.Capacity = 4;
        log.Info("message 5");
        log.Info("message 6");
        Assert.Equal(new[] { "message 4", "message 0", "message 5", "message 6" }, log.Entries.Select(e => e.Message));
        log.Info("message 7");
        Assert.Equal(new[] { "message 0", "message 5", "message 6", "message 7" }, log.Entries.Select(e => e.Message));
        Assert.True(log.Contains(LogLevel.Info, "message 7"));
        Assert.False(log.Contains(LogLevel.Info, "message 4"));
    }

    [Fact]
    public void ARepeatingFaultDoesNotHideWhatComesAfterIt()
    {
        var f = new Fixture();
        f.Runtime.Log.Capacity = 100;
        f.Object("a").AddComponent<Nagger>();
        f.Frames(1000);
        f.Runtime.Log.Error("the later fault");
        Assert.True(f.Runtime.Log.Contains(LogLevel.Error, "the later fault"));
        // The 1000 warnings fill one of the 100 places, leaving room for the error.
        Assert.Equal(2, f.Runtime.Log.Entries.Count);
    }
}
