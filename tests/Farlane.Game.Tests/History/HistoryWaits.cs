using Farlane.Engine;
using Farlane.Game.History;

namespace Farlane.Game.Tests.History;

/// <summary>The history writes off the game thread; a test that reads the disk back waits for it first.</summary>
public static class HistoryWaits
{
    /// <summary>Records the run and waits until its files are written (or failed).</summary>
    public static void RecordNow(this RunHistoryStore store, RunRecord run, Replay? replay)
    {
        store.Record(run, replay);
        Assert.NotEqual(FlushResult.TimedOut, store.Flush(TimeSpan.FromMinutes(1)));
    }
}
