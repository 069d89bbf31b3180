using Farlane.Server.Storage;

namespace Farlane.Server.Tests;

public class QueueClaimTests
{
    [StoreTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task AClaimedRunIsNoOtherWorkersUntilItsClaimRunsOutAndADecidedRunLeavesTheQueue(string store)
    {
        // No workers of the server's own: the test claims by hand.
        await using TestServer server = await TestServer.StartAsync(store, ("Workers", "0"));
        using var player = new TestPlayer();
        Assert.Equal(202, (await server.SubmitAsync(player, RecordedRuns.Daily)).Code);
        IRunStore runs = server.Store;
        // Migrating again finds nothing to do and keeps what is there.
        await runs.MigrateAsync(default);

        QueuedRun? a = await runs.ClaimAsync("a", now: 1000, until: 2000, default);
        Assert.NotNull(a);
        Assert.Equal(RecordedRuns.Daily, a.Replay);
        Assert.Null(await runs.ClaimAsync("b", now: 1500, until: 2500, default));
        QueuedRun? b = await runs.ClaimAsync("b", now: 2001, until: 3000, default);
        Assert.Equal(a.Id, b?.Id);

        Assert.True(await runs.CompleteAsync(a.Id, new RunOutcome(RunStatus.Refused, "test", null, null, null), 2100, default));
        // The worker whose claim ran out comes back late: the verdict stands.
        Assert.False(await runs.CompleteAsync(a.Id, new RunOutcome(RunStatus.Accepted, null, 1, 1, 1), 2200, default));
        Assert.Null(await runs.ClaimAsync("c", now: 5000, until: 6000, default));
        Assert.Equal(0, await runs.QueuedCountAsync(default));
        Assert.Equal(RunStatus.Refused, (await runs.RunAsync(a.Id, default))?.Status);
    }

    [StoreTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task WorkersClaimingAtOnceEachGetARunOfTheirOwnUntilTheQueueIsEmpty(string store)
    {
        await using TestServer server = await TestServer.StartAsync(store, ("Workers", "0"));
        IRunStore runs = server.Store;
        const int queued = 40;
        for (int i = 0; i < queued; i++)
        {
            Assert.NotNull(await runs.AddAsync(new RunSubmission
            {
                PlayerId = "player" + (i % 4), PublicKey = "k", Replay = [(byte)i], RunHash = "run" + i, Frames = 1, SubmittedAt = 1,
            }, default));
        }

        // Eight workers at once, as eight processes would.
        var claimed = new System.Collections.Concurrent.ConcurrentBag<long>();
        await Task.WhenAll(Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
        {
            while (await runs.ClaimAsync("w" + w, now: 1000, until: 999_999, default) is QueuedRun run)
            {
                claimed.Add(run.Id);
            }
        })));
        Assert.Equal(queued, claimed.Count);
        Assert.Equal(queued, claimed.Distinct().Count());
    }
}
