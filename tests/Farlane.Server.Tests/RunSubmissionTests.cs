/*
 * Sends recorded and altered replays to a server started anew for each test, and checks its HTTP
 * answers, boards and run lists. SendAsync returns a direct refusal at once; after a 202 it polls
 * until the run is no longer queued and returns the worker's verdict. A run can therefore have
 * code 202 and status "refused" together. Refusals lists the altered submissions by name, and Case
 * turns each name into a file, a signer and the expected answer. Which daily runs are open depends
 * on the server's clock, which TestServer fixes at noon of RecordedRuns.Today.
 */
using System.IO.Compression;
using System.Text.Json;
using Farlane.Engine;
using Farlane.Game.History;
using Farlane.Headless;
using Farlane.Headless.Online;
using Farlane.Testing;

namespace Farlane.Server.Tests;

public class RunSubmissionTests
{
    [StoreTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task AnHonestRunIsAcceptedRankedAndItsReplayCanBeWatched(string store)
    {
        await using TestServer server = await TestServer.StartAsync(store);
        using var ada = new TestPlayer();
        using var bea = new TestPlayer();
        using var cai = new TestPlayer();

        (string status, string? reason, int code, JsonElement run) = await server.SendAsync(ada, RecordedRuns.Daily, "Ada");
        // The server's reason is passed as the failure message, so an unexpected refusal says why.
        Assert.True(status == "accepted", reason);
        // This is the code of the POST itself, given before the verdict; the status above comes
        // from polling afterwards.
        Assert.Equal(202, code);
        Assert.Equal(1, run.GetProperty("place").GetInt32());
        Assert.Equal($"daily/{RecordedRuns.Today}", run.GetProperty("board").GetString());

        Replay claimed = RecordedRuns.Parse(RecordedRuns.Daily);
        JsonElement entry = Assert.Single((await server.GetAsync($"/api/boards/daily/{RecordedRuns.Today}")).GetProperty("entries").EnumerateArray());
        Assert.Equal("Ada", entry.GetProperty("player").GetString());
        Assert.Equal(ada.Id, entry.GetProperty("playerId").GetString());
        // The claims are floats and JSON gives a double, so the value is narrowed back to float
        // before the exact comparison. A missing claim would be null and fail here.
        Assert.Equal(claimed.Fact(RunHistoryKeeper.DistanceFact), (float)entry.GetProperty("distance").GetDouble());
        Assert.Equal(claimed.Fact(RunHistoryKeeper.ScoreFact), (float)entry.GetProperty("score").GetDouble());
        Assert.Equal(claimed.Fact(RunHistoryKeeper.CoinsFact), (float)entry.GetProperty("coins").GetDouble());
        Assert.Equal(RecordedRuns.Today, entry.GetProperty("date").GetString());
        // Anyone may watch it: the link gives back the very file that was sent.
        Assert.Equal(RecordedRuns.Daily, await server.Client.GetByteArrayAsync(entry.GetProperty("replay").GetString()));

        // Yesterday's daily, sent today, still counts, on yesterday's board.
        (status, reason, _, run) = await server.SendAsync(cai, RecordedRuns.DailyOfYesterday, "Cai");
        Assert.True(status == "accepted", reason);
        Assert.Equal($"daily/{RecordedRuns.Yesterday}", run.GetProperty("board").GetString());
        Assert.Equal(cai.Id, Assert.Single((await server.GetAsync($"/api/boards/daily/{RecordedRuns.Yesterday}")).GetProperty("entries").EnumerateArray()).GetProperty("playerId").GetString());
        // Still one entry, so Cai's run went to yesterday's board and not to the day it was sent.
        Assert.Single((await server.GetAsync($"/api/boards/daily/{RecordedRuns.Today}")).GetProperty("entries").EnumerateArray());

        // An ordinary run (the autopilot's with its mark taken off: the server cannot tell it from a person's) ranks on the all-time boards.
        Replay ordinary = RecordedRuns.Parse(RecordedRuns.Autoplay);
        // With this fact left in, the run would end as "verified" and without a place, as the
        // autopilot test below shows.
        ordinary.Facts.RemoveAll(f => f.Key == GameSession.AutoplayFact);
        (status, reason, _, _) = await server.SendAsync(bea, ordinary.ToBytes(), "Bea");
        Assert.True(status == "accepted", reason);

        foreach ((string board, string by) in new[] { ("distance", "distance"), ("score", "score") })
        {
            JsonElement[] entries = (await server.GetAsync($"/api/boards/{board}")).GetProperty("entries").EnumerateArray().ToArray();
            // Three, because the daily runs of Ada and Cai count on the all-time boards beside
            // Bea's ordinary run.
            Assert.Equal(3, entries.Length);
            Assert.Equal([1, 2, 3], entries.Select(e => e.GetProperty("place").GetInt32()));
            double[] values = entries.Select(e => e.GetProperty(by).GetDouble()).ToArray();
            // Compares the values with their own descending sort, so equal neighbours pass in
            // either order.
            Assert.Equal(values.OrderByDescending(v => v), values);
        }

        JsonElement own = Assert.Single((await server.GetAsync($"/api/players/{ada.Id}/runs")).GetProperty("runs").EnumerateArray());
        Assert.Equal("accepted", own.GetProperty("status").GetString());
    }

    /// <summary>
    /// Crosses 17 kinds with 2 stores into 34 rows. The store comes first because
    /// StoreTheoryDiscoverer looks at the first argument to skip PostgreSQL rows. Each kind must
    /// match a label in Case exactly.
    /// </summary>
    public static TheoryData<string, string> Refusals()
    {
        string[] kinds =
        [
            "edited score", "edited coins", "another day's seed as today's daily", "closed day", "a day to come", "newer format", "truncated",
            "frames cut short", "oversized", "compressed bomb", "another key's signature", "not a replay", "too many frames", "no claims",
            "markup in the name", "SQL in the name", "name too long",
        ];
        var rows = new TheoryData<string, string>();
        foreach (string store in new[] { "sqlite", "postgres" })
        {
            foreach (string kind in kinds)
            {
                rows.Add(store, kind);
            }
        }

        return rows;
    }

    [StoreTheory]
    [MemberData(nameof(Refusals))]
    public async Task ARunThatIsNotWhatItClaimsIsRefusedWithTheReasonAndNeverCounted(string store, string kind)
    {
        await using TestServer server = await TestServer.StartAsync(store);
        using var player = new TestPlayer();
        // Its key is used only for the wrong signature; in the other cases the signer is null and
        // the player signs.
        using var other = new TestPlayer();
        (byte[] file, string? name, TestPlayer? signer, int code, string reason) = Case(kind, other);

        (string status, string? said, int answered, _) = await server.SendAsync(player, file, name, signer);
        Assert.Equal("refused", status);
        // Tells the two ways of refusal apart: 202 means that the run was queued and a worker
        // refused it, any other code that the POST was refused outright.
        Assert.Equal(code, answered);
        Assert.Contains(reason, said);
        Assert.DoesNotContain(player.Id, await server.RankedAsync());
        // Holds both when the refused run is listed as refused and when the list is empty, so a
        // refusal need not leave a record.
        Assert.DoesNotContain((await server.GetAsync($"/api/players/{player.Id}/runs")).GetProperty("runs").EnumerateArray(), r => r.GetProperty("status").GetString() != "refused");
    }

    [StoreTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task TheSameRunSentAgainIsRefusedFromAnyKeyHoweverItsFileWasRedone(string store)
    {
        await using TestServer server = await TestServer.StartAsync(store);
        using var ada = new TestPlayer();
        using var thief = new TestPlayer();
        Assert.Equal("accepted", (await server.SendAsync(ada, RecordedRuns.Daily)).Status);

        Replay copy = RecordedRuns.Parse(RecordedRuns.Daily);
        // An extra fact changes the file's bytes but not the run played, so a comparison of whole
        // files would miss this copy.
        copy.SetFact("note", 1f);
        // Three resends: the same file with the same key, the same file with another key, and the
        // redone file with another key. Each must get 409 straight from the POST.
        foreach ((TestPlayer who, byte[] file) in new[] { (ada, RecordedRuns.Daily), (thief, RecordedRuns.Daily), (thief, copy.ToBytes()) })
        {
            (string status, string? reason, int code, _) = await server.SendAsync(who, file);
            Assert.Equal(("refused", 409), (status, code));
            Assert.Contains("sent already", reason);
        }

        // Comparing the whole list proves both that Ada's entry stayed and that her second sending
        // added none.
        Assert.Equal([ada.Id], (await server.GetAsync($"/api/boards/daily/{RecordedRuns.Today}")).GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("playerId").GetString()));
        Assert.DoesNotContain(thief.Id, await server.RankedAsync());
    }

    [StoreTheory]
    [InlineData("sqlite", "Ada' OR 1 --")]
    [InlineData("postgres", "Ada' OR 1 --")]
    [InlineData("sqlite", "Zoë_the-3rd")]
    public async Task ANameThatPassesTheCheckIsKeptAndShownAsTheVeryTextItIs(string store, string name)
    {
        await using TestServer server = await TestServer.StartAsync(store);
        using var player = new TestPlayer();
        Assert.Equal("accepted", (await server.SendAsync(player, RecordedRuns.Daily, name)).Status);

        // Read as raw text because parsing would undo the escapes that the last check is about.
        string raw = await server.Client.GetStringAsync($"/api/boards/daily/{RecordedRuns.Today}");
        JsonElement entry = Assert.Single(JsonDocument.Parse(raw).RootElement.GetProperty("entries").EnumerateArray());
        Assert.Equal(name, entry.GetProperty("player").GetString());
        // A quote goes out escaped, so a page that puts the JSON into its markup shows it as text.
        Assert.DoesNotContain("'", raw);
    }

    [StoreTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task ARunTheAutopilotPlayedIsVerifiedAndCanBeWatchedButNeverRanks(string store)
    {
        await using TestServer server = await TestServer.StartAsync(store);
        using var bot = new TestPlayer();
        (string status, _, _, JsonElement run) = await server.SendAsync(bot, RecordedRuns.Autoplay);
        Assert.Equal("verified", status);
        // The property must be there and hold null; GetProperty throws if it is missing.
        Assert.Equal(JsonValueKind.Null, run.GetProperty("place").ValueKind);
        Assert.True(run.GetProperty("autoplay").GetBoolean());
        Assert.DoesNotContain(bot.Id, await server.RankedAsync());
        Assert.Equal(RecordedRuns.Autoplay, await server.Client.GetByteArrayAsync(run.GetProperty("replay").GetString()));
    }

    [Fact]
    public async Task AReplayThatDoesNotPlayToItsEndWithinTheTimeLimitIsRefused()
    {
        // One microsecond, far too short to play a whole replay, so the outcome does not hang on
        // the machine's speed.
        await using TestServer server = await TestServer.StartAsync("sqlite", ("VerifyTimeLimitSeconds", "0.000001"));
        using var player = new TestPlayer();
        (string status, string? reason, _, _) = await server.SendAsync(player, RecordedRuns.Daily);
        Assert.Equal("refused", status);
        Assert.Contains("did not play to its end within", reason);
        Assert.Empty(await server.RankedAsync());
    }

    [Theory]
    [InlineData("SubmissionsPerMinutePerKey", "with this key")]
    [InlineData("SubmissionsPerMinutePerAddress", "from this address")]
    public async Task SubmissionsPastTheRateLimitAreRefused(string setting, string reason)
    {
        // Only the limit under test is lowered to 2. The other keeps its default, which must allow
        // the four submissions made here, or the wrong reason would come back.
        await using TestServer server = await TestServer.StartAsync("sqlite", (setting, "2"));
        using var player = new TestPlayer();
        using var other = new TestPlayer();
        // No valid replay is needed: submissions refused with 400 count towards the limit too, so
        // the third one gets 429.
        byte[] junk = [1, 2, 3];
        Assert.Equal(400, (await server.SubmitAsync(player, junk)).Code);
        Assert.Equal(400, (await server.SubmitAsync(player, junk)).Code);
        (int code, JsonElement body) = await server.SubmitAsync(player, junk);
        Assert.Equal(429, code);
        Assert.Contains(reason, body.GetProperty("reason").GetString());
        // Another key from the same address is held back only by the address's limit.
        Assert.Equal(setting.EndsWith("Key", StringComparison.Ordinal) ? 400 : 429, (await server.SubmitAsync(other, junk)).Code);
    }

    /// <summary>
    /// Builds the submission for one kind, with the POST's expected code and a fragment of the
    /// expected reason. A null signer means the sending player. The claims edited below are found
    /// false only by a worker, hence their 202.
    /// </summary>
    private static (byte[] File, string? Name, TestPlayer? Signer, int Code, string Reason) Case(string kind, TestPlayer other)
    {
        byte[] daily = RecordedRuns.Daily;
        Replay r = RecordedRuns.Parse(daily);
        switch (kind)
        {
            case "edited score":
                r.SetFact(RunHistoryKeeper.ScoreFact, r.Fact(RunHistoryKeeper.ScoreFact)!.Value + 1000f);
                return (r.ToBytes(), null, null, 202, "it claims");
            case "edited coins":
                r.SetFact(RunHistoryKeeper.CoinsFact, r.Fact(RunHistoryKeeper.CoinsFact)!.Value + 1f);
                return (r.ToBytes(), null, null, 202, "it claims");
            // Yesterday's replay keeps its own seed and only its argument is changed to name
            // today, so the seed and the date disagree.
            case "another day's seed as today's daily":
                return (ReplayEdits.Edited(RecordedRuns.Parse(RecordedRuns.DailyOfYesterday), argument: DailyRun.ArgumentPrefix + RecordedRuns.Today).ToBytes(), null, null, 400,
                    $"seed is not the daily run's seed of {RecordedRuns.Today}");
            // Argument and seed are changed together, so the seed fits the named day and only the
            // date can be the cause of refusal. The next case does the same.
            case "closed day":
                return (ReplayEdits.Edited(r, argument: DailyRun.ArgumentPrefix + "2025-02-20", seed: DailyRun.Seed("2025-02-20")).ToBytes(), null, null, 400, "the daily run of 2025-02-20 is closed");
            case "a day to come":
                return (ReplayEdits.Edited(r, argument: DailyRun.ArgumentPrefix + "2025-03-02", seed: DailyRun.Seed("2025-03-02")).ToBytes(), null, null, 400, "has not come yet");
            case "newer format":
                // Patches a clone, so the array got from RecordedRuns.Daily stays unchanged.
                byte[] newer = (byte[])daily.Clone();
                // The version starts at offset 4, right after the four bytes of the FLRP mark, in
                // the order Bomb writes them.
                BitConverter.GetBytes(Replay.FormatVersion + 1).CopyTo(newer, 4);
                return (newer, null, null, 400, $"is of replay format {Replay.FormatVersion + 1}");
            case "truncated":
                return (daily[..(daily.Length / 2)], null, null, 400, "damaged");
            // Only the stated count grows by 10; the frames held stay the same, so the reason
            // names both numbers.
            case "frames cut short":
                // Read through before it plays: refused whole, never played partly.
                return (ReplayEdits.Edited(r, frames: r.FrameCount + 10).ToBytes(), null, null, 202, $"the replay is damaged (its frames hold {r.FrameCount} frames, not the {r.FrameCount + 10} it says)");
            case "oversized":
                // One byte past the limit, the smallest size that must be refused; the bytes after
                // the copied replay stay zero.
                byte[] big = new byte[new ServerSettings().MaxReplayBytes + 1];
                daily.CopyTo(big, 0);
                return (big, null, null, 413, $"more than the {new ServerSettings().MaxReplayBytes}");
            case "compressed bomb":
                return (Bomb(64 * 1024 * 1024), null, null, 400, "unpacks to more than");
            case "another key's signature":
                // The request carries the player's key but the other player's signature over the
                // same bytes.
                return (daily, null, other, 403, "signature");
            case "not a replay":
                return ("not a replay at all"u8.ToArray(), null, null, 400, "is not a replay file");
            case "too many frames":
                // Refused by the POST for the stated count alone, unlike the count that is 10 too
                // high, which is queued first.
                return (ReplayEdits.Edited(r, frames: 10_000_000).ToBytes(), null, null, 400, "frames, more than");
            case "no claims":
                r.Facts.Clear();
                return (r.ToBytes(), null, null, 400, "claims no distance");
            case "markup in the name":
                return (daily, "<b>Ada</b>", null, 400, "display name may hold");
            case "SQL in the name":
                return (daily, "x'); DROP TABLE runs;--", null, 400, "display name may hold");
            case "name too long":
                // One character too many. The expected text spells out 24, so a change to
                // DisplayName.MaxLength may need a change here.
                return (daily, new string('a', DisplayName.MaxLength + 1), null, 400, "1 to 24 characters");
            default:
                // A kind added to Refusals without a case here fails its test instead of passing
                // unchecked.
                throw new ArgumentException(kind);
        }
    }

    /// <summary>A replay's header with a compressed part that unpacks to <paramref name="zeros"/> zero bytes (a few tens of kilobytes sent).</summary>
    private static byte[] Bomb(int zeros)
    {
        var file = new MemoryStream();
        file.Write("FLRP"u8);
        file.Write(BitConverter.GetBytes(Replay.FormatVersion));
        // Mark and version stay uncompressed in front. Disposing the deflate stream writes its
        // last data, so ToArray has to come after this block; leaveOpen keeps the memory stream
        // usable.
        using (var deflate = new DeflateStream(file, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            byte[] chunk = new byte[1024 * 1024];
            // Whole chunks of 1 MiB only: 64 MiB gives 64 writes, and a remainder would be
            // dropped.
            for (int i = 0; i < zeros / chunk.Length; i++)
            {
                deflate.Write(chunk);
            }
        }

        return file.ToArray();
    }
}
