using Farlane.Desktop.Host;

namespace Farlane.Desktop.Tests;

public class IdleCollectionTests
{
    private const long Worth = IdleCollection.WorthBytes;

    /// <summary>Each frame: whether the rate is slowed, and the collector's slack then; the frames collected in.</summary>
    [Theory]
    [InlineData("fast fast slow slow slow", Worth, "2")]                  // once, at the first slowed frame
    [InlineData("slow slow fast slow", Worth, "0 3")]                     // again after the rate came back up
    [InlineData("fast slow slow", Worth - 1, "")]                         // too little to give back
    [InlineData("fast fast fast", 10 * Worth, "")]                        // never while a run plays
    public void CollectorSlackIsGivenBackOnceWhenTheFrameRateDrops(string frames, long slack, string expected)
    {
        var collected = new List<int>();
        int frame = 0;
        var idle = new IdleCollection(() => slack, () => collected.Add(frame));
        foreach (string f in frames.Split(' '))
        {
            idle.AfterPresent(f == "slow");
            frame++;
        }

        Assert.Equal(expected, string.Join(' ', collected));
        Assert.Equal(collected.Count, idle.Collections);
    }

    [Fact]
    public void RuntimeEmptyCommittedMemoryIsGivenBack()
    {
        // Survivors spread over many regions, most of them then dropped and collected without compacting: the regions stay committed.
        var kept = new List<byte[]>();
        var all = new List<byte[]>();
        for (int i = 0; i < 48 * 1024; i++)
        {
            var a = new byte[1000];
            all.Add(a);
            if (i % 64 == 0)
            {
                kept.Add(a);
            }
        }

        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        all.Clear();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        long before = IdleCollection.Slack(GC.GetGCMemoryInfo());
        Assert.True(before >= Worth, $"the test made only {before >> 20} MiB of slack");

        var idle = new IdleCollection();
        Assert.True(idle.AfterPresent(slowed: true));
        long after = IdleCollection.Slack(GC.GetGCMemoryInfo());
        Assert.True(after < before - Worth / 2, $"slack {before >> 20} MiB before the collection, {after >> 20} MiB after");
        GC.KeepAlive(kept);
    }
}
