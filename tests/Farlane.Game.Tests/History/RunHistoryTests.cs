/*
 * Checks the in-memory RunHistory by itself, without files: the order of its boards, which runs
 * its cap lets go, and the best run of a day. Runs get their ids as they are added, so the order
 * of the Add calls decides both ties and age. The tests therefore add runs in a chosen order and
 * compare what the history hands back.
 */
using Farlane.Game.History;

namespace Farlane.Game.Tests.History;

public class RunHistoryTests
{
    private static RunRecord Run(float distance, float score = 0f, string? daily = null) =>
        new() { Distance = distance, Score = score, Daily = daily, When = "2025-03-01T10:00:00Z" };

    [Fact]
    public void BoardsSortBestFirstWithEarlierRunsFirstAmongEqualsAndMarkThePlayersBest()
    {
        var h = new RunHistory();
        // b and c tie at 300, and b leads because it was added first. By score the order is 950,
        // 900, 500, 200, so d, a, c, b.
        RunRecord a = Run(100f, score: 900f), b = Run(300f, score: 200f), c = Run(300f, score: 500f), d = Run(50f, score: 950f);
        foreach (RunRecord r in new[] { a, b, c, d })
        {
            h.Add(r);
        }

        Assert.Equal(new[] { b, c, a, d }, h.Best(RunBoard.Distance));
        Assert.Equal(new[] { d, a, c, b }, h.Best(RunBoard.Score));
        Assert.Equal(new[] { b, c }, h.Best(RunBoard.Distance, 2));
        Assert.Equal(new[] { d, c, b, a }, h.Latest());
        Assert.Equal(new[] { d, c }, h.Latest(2));
        Assert.Empty(h.Latest(0));
        Assert.Same(b, h.PlayersBest(RunBoard.Distance));
        Assert.True(h.IsPlayersBest(d, RunBoard.Score));
        // c ran as far as b, but the earlier run holds the best, so c is not marked.
        Assert.False(h.IsPlayersBest(c, RunBoard.Distance));
        Assert.Equal(new long[] { 1, 2, 3, 4 }, h.Runs.Select(r => r.Id));
        Assert.Null(new RunHistory().PlayersBest(RunBoard.Score));
    }

    [Fact]
    public void TheHistoryKeepsTheLatestRunsAndTheBestOfEachBoardHoweverOld()
    {
        var h = new RunHistory();
        var dropped = new List<RunRecord>();
        for (int i = 0; i < RunHistory.KeepLatest + 40; i++)
        {
            // The first runs are the best by distance (the first ten) and by score (the next ten).
            float distance = i < 10 ? 10_000f - i : i;
            float score = i is >= 10 and < 20 ? 50_000f - i : i;
            h.Add(Run(distance, score), dropped);
        }

        // Of the runs added, the latest KeepLatest stay along with ids 1 to 20, the best of the
        // two boards. That leaves ids 21 to 40, the 20 dropped.
        Assert.Equal(RunHistory.KeepLatest + 2 * RunHistory.KeepBest, h.Count);
        Assert.Equal(Enumerable.Range(1, 20).Select(i => (long)i), h.Runs.Take(20).Select(r => r.Id));
        Assert.Equal(20, dropped.Count);
        Assert.All(dropped, r => Assert.InRange(r.Id, 21, 40));
        Assert.Equal(RunHistory.KeepLatest + 40, h.Latest(1)[0].Id);
    }

    [Fact]
    public void TheBestDailyRunIsTheFarthestOfThatDayOnly()
    {
        var h = new RunHistory();
        h.Add(Run(500f, daily: "2025-03-01"));
        // This run and the 999 of the next day went farther than 700, but neither belongs to the
        // day asked for.
        h.Add(Run(900f));
        RunRecord best = Run(700f, daily: "2025-03-01");
        h.Add(best);
        h.Add(Run(999f, daily: "2025-03-02"));

        Assert.Same(best, h.BestDaily("2025-03-01"));
        Assert.Null(h.BestDaily("2025-03-03"));
    }
}
