using Farlane.Desktop.Host;

namespace Farlane.Desktop.Tests;

public class IdleCollectionTests
{
    private const long Worth = IdleCollection.WorthBytes;

    /// <summary>
    /// Each frame: whether the rate is slowed, or a collection made elsewhere between two frames (a scene load's);
    /// the frames collected in. The collector has collected before the first frame.
    /// </summary>
    [Theory]
    [InlineData("fast fast slow slow slow", Worth, "2")]                  // once, at the first slowed frame
    [InlineData("slow fast slow", Worth, "0")]                            // nothing collected since: not again
    [InlineData("slow fast load slow fast slow", Worth, "0 2")]           // again after a load collected, once
    [InlineData("fast slow slow", Worth - 1, "")]                         // too little memory to bother
    [InlineData("fast load fast fast", 10 * Worth, "")]                   // never while a run plays
    public void CollectorMemoryIsGivenBackOnceWhenTheFrameRateDropsAfterALoad(string frames, long committed, string expected)
    {
        var collected = new List<int>();
        int frame = 0, collections = 1;
        var idle = new IdleCollection(() => collections, () => committed, () =>
        {
            collected.Add(frame);
            collections++;
        });
        foreach (string f in frames.Split(' '))
        {
            if (f == "load")
            {
                collections++;
                continue;
            }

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
        long before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        Assert.True(before >= 2 * Worth, $"the test made only {before >> 20} MiB committed");

        var idle = new IdleCollection();
        Assert.True(idle.AfterPresent(slowed: true));
        long after = GC.GetGCMemoryInfo().TotalCommittedBytes;
        Assert.True(after < before - Worth, $"{before >> 20} MiB committed before the collection, {after >> 20} MiB after");
        GC.KeepAlive(kept);
    }
}
