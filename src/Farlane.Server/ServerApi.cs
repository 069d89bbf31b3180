/*
 * Maps the board server's HTTP routes and turns each request into a JSON answer, a replay download
 * or a refusal. A submission goes through a size limit, JSON parsing, key parsing, the per-key
 * limit and RunIntake.Check before the store queues it and QueueSignal wakes a worker. The reading
 * routes only query IRunStore and shape its rows. No state is kept here between requests, and the
 * two policy names must be registered with the rate limiter, as ServerApp does.
 */
using System.Globalization;
using System.Text.Json;
using System.Threading.RateLimiting;
using Farlane.Game.History;
using Farlane.Server.Storage;

namespace Farlane.Server;

/// <summary>The service's HTTP routes: submitting a run, its state, its replay, the boards and a player's runs.</summary>
public static class ServerApi
{
    /// <summary>The rate limiter policies: submissions, and reads, each per address.</summary>
    public const string SubmitPolicy = "submit";
    public const string ReadPolicy = "read";

    /// <summary>
    /// Used only to read submissions: the web defaults match property names whatever their case.
    /// Answers go through Results.Json without it, so they take the options ServerApp configures,
    /// strict encoder included.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static void Map(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.MapGet("/", () => Results.Text("Farlane board server: POST /api/runs, GET /api/boards/daily/{yyyy-MM-dd}, /api/boards/distance, /api/boards/score\n"));
        app.MapPost("/api/runs", SubmitAsync).RequireRateLimiting(SubmitPolicy);
        // The long constraint means an id that is not a whole number matches no route, so RunAsync
        // is not called for it.
        app.MapGet("/api/runs/{id:long}", RunAsync).RequireRateLimiting(ReadPolicy);
        app.MapGet("/api/runs/{id:long}/replay", ReplayAsync).RequireRateLimiting(ReadPolicy);
        // The day is checked before the store is asked. Both branches must yield a Task of
        // IResult, hence Task.FromResult around the refusal.
        app.MapGet("/api/boards/daily/{day}", (string day, IRunStore store, ServerSettings s, CancellationToken c) =>
            DailyRun.IsDay(day) ? BoardAsync(store, s, Board.Daily, day, c) : Task.FromResult(Refuse(new Refusal(400, "the day must be written yyyy-MM-dd"))))
            .RequireRateLimiting(ReadPolicy);
        app.MapGet("/api/boards/distance", (IRunStore store, ServerSettings s, CancellationToken c) => BoardAsync(store, s, Board.Distance, null, c)).RequireRateLimiting(ReadPolicy);
        app.MapGet("/api/boards/score", (IRunStore store, ServerSettings s, CancellationToken c) => BoardAsync(store, s, Board.Score, null, c)).RequireRateLimiting(ReadPolicy);
        app.MapGet("/api/players/{id}/runs", PlayerRunsAsync).RequireRateLimiting(ReadPolicy);
    }

    /// <summary>The refusal as the game reads it: <c>{"status": "refused", "reason": ...}</c>.</summary>
    public static IResult Refuse(Refusal refusal)
    {
        ArgumentNullException.ThrowIfNull(refusal);
        return Results.Json(new { status = RunStatus.Refused, reason = refusal.Reason }, statusCode: refusal.StatusCode);
    }

    /// <summary>
    /// The steps run from cheap to costly, and each failure returns at once, so nothing is stored
    /// unless all of them pass.
    /// </summary>
    private static async Task<IResult> SubmitAsync(HttpContext http, IRunStore store, RunIntake intake, KeyRateLimiter perKey, ServerSettings settings, QueueSignal signal)
    {
        // Base64 makes four bytes of three; the key, the signature and a name fit in the rest.
        long limit = (settings.MaxReplayBytes + 2L) / 3 * 4 + 4096;
        // A request without a Content-Length gives null, which compares as false and passes here;
        // the bounded read below then enforces the same limit. With the default 262144 replay
        // bytes, the limit is 87382 * 4 + 4096 = 353624.
        if (http.Request.ContentLength > limit)
        {
            return Refuse(new Refusal(413, $"the submission is larger than {limit} bytes"));
        }

        byte[]? body = await ReadBoundedAsync(http.Request.Body, limit, http.RequestAborted).ConfigureAwait(false);
        if (body == null)
        {
            return Refuse(new Refusal(413, $"the submission is larger than {limit} bytes"));
        }

        SubmissionRequest? request;
        try
        {
            request = JsonSerializer.Deserialize<SubmissionRequest>(body, Json);
        }
        catch (JsonException)
        {
            request = null;
        }

        // Reached with null both for malformed JSON and for a body that is the JSON literal null,
        // which deserializes without an exception.
        if (request == null)
        {
            return Refuse(new Refusal(400, "the submission is not a JSON object with replay, key and signature"));
        }

        PlayerKey? key = PlayerKey.Parse(request.Key, out string? keyError);
        if (key == null)
        {
            // Parse sets the error on every path that returns null, so the null-forgiving mark
            // holds.
            return Refuse(new Refusal(400, keyError!));
        }

        using RateLimitLease lease = perKey.Limiter.AttemptAcquire(key.Id);
        // Permits are counted by key fingerprint and not queued, so a request over the limit is
        // refused at once, before the intake decodes the replay or checks the signature.
        if (!lease.IsAcquired)
        {
            return Refuse(new Refusal(429, "too many runs sent with this key; try again in a minute"));
        }

        RunSubmission? run = intake.Check(request, key, out Refusal? refusal);
        if (run == null)
        {
            return Refuse(refusal!);
        }

        long? id = await store.AddAsync(run, http.RequestAborted).ConfigureAwait(false);
        if (id == null)
        {
            return Refuse(new Refusal(409, "this run was sent already"));
        }

        // Only after AddAsync has finished, so that a worker woken by this can find the run in the
        // queue.
        signal.Notify();
        // 202 because the run is only queued: the sender follows the returned path to learn the
        // outcome.
        return Results.Json(new { id, status = RunStatus.Queued, run = $"/api/runs/{id}" }, statusCode: 202);
    }

    private static async Task<IResult> RunAsync(long id, IRunStore store, CancellationToken cancel)
    {
        RunRow? run = await store.RunAsync(id, cancel).ConfigureAwait(false);
        if (run == null)
        {
            return Results.Json(new { status = "unknown", reason = $"there is no run {id}" }, statusCode: 404);
        }

        int? place = null;
        string? board = null;
        // Only an accepted run is given a place; for any other status, place and board stay null
        // in the answer.
        if (run.Status == RunStatus.Accepted)
        {
            // A daily run is placed on its own day's board and any other on the distance board; a
            // place on the score board is not reported here.
            Board on = run.Day != null ? Board.Daily : Board.Distance;
            board = on == Board.Daily ? $"daily/{run.Day}" : "distance";
            place = await store.PlaceAsync(run, on, cancel).ConfigureAwait(false);
        }

        // PlayerRunsAsync applies the same rule to its links, so change the two together.
        bool watchable = run.Status is RunStatus.Accepted or RunStatus.Verified;
        return Results.Json(new
        {
            id = run.Id,
            status = run.Status,
            reason = run.Reason,
            player = run.Player,
            playerId = run.PlayerId,
            day = run.Day,
            autoplay = run.Autoplay != 0,
            distance = run.Distance,
            score = run.Score,
            coins = run.Coins,
            claimedDistance = run.ClaimedDistance,
            claimedScore = run.ClaimedScore,
            claimedCoins = run.ClaimedCoins,
            frames = run.Frames,
            date = Date(run),
            place,
            board,
            replay = watchable ? ReplayLink(run.Id) : null,
        });
    }

    private static async Task<IResult> ReplayAsync(long id, IRunStore store, CancellationToken cancel)
    {
        byte[]? replay = await store.ReplayAsync(id, cancel).ConfigureAwait(false);
        return replay == null
            ? Results.Json(new { status = "unknown", reason = $"run {id} has no replay to watch (unknown, not verified yet, or refused)" }, statusCode: 404)
            : Results.File(replay, "application/octet-stream", $"run-{id}.replay");
    }

    private static async Task<IResult> BoardAsync(IRunStore store, ServerSettings settings, Board board, string? day, CancellationToken cancel)
    {
        IReadOnlyList<RunRow> rows = await store.BoardAsync(board, day, settings.BoardSize, cancel).ConfigureAwait(false);
        var entries = new List<BoardEntry>(rows.Count);
        foreach (RunRow r in rows)
        {
            // The place is the row's position in the store's order: the list is empty for the
            // first row, giving 1. Equal results therefore still get different places, and a
            // missing figure shows as 0.
            entries.Add(new BoardEntry(entries.Count + 1, r.Player, r.PlayerId, r.Distance ?? 0, r.Score ?? 0, r.Coins ?? 0, Date(r), r.Id, ReplayLink(r.Id)));
        }

        return Results.Json(new { board = board.ToString().ToLowerInvariant(), day, entries });
    }

    private static async Task<IResult> PlayerRunsAsync(string id, IRunStore store, ServerSettings settings, CancellationToken cancel)
    {
        // BoardSize caps this list as well as the boards.
        IReadOnlyList<RunRow> rows = await store.PlayerRunsAsync(id, settings.BoardSize, cancel).ConfigureAwait(false);
        return Results.Json(new
        {
            playerId = id,
            runs = rows.Select(r => new
            {
                run = r.Id,
                status = r.Status,
                reason = r.Reason,
                player = r.Player,
                distance = r.Distance,
                score = r.Score,
                coins = r.Coins,
                date = Date(r),
                day = r.Day,
                replay = r.Status is RunStatus.Accepted or RunStatus.Verified ? ReplayLink(r.Id) : null,
            }),
        });
    }

    private static string ReplayLink(long id) => $"/api/runs/{id}/replay";

    /// <summary>
    /// A daily run shows the day it was played for, even when sent later within the grace days; any
    /// other run shows the UTC date it was submitted.
    /// </summary>
    private static string Date(RunRow r) =>
        r.Day ?? DateTimeOffset.FromUnixTimeMilliseconds(r.SubmittedAt).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The body, or null once it grows past <paramref name="limit"/> (whatever its header said).</summary>
    private static async Task<byte[]?> ReadBoundedAsync(Stream body, long limit, CancellationToken cancel)
    {
        using var into = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int n;
        while ((n = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            // Checked before the chunk is stored, so the buffer never holds more than the limit. A
            // body of exactly the limit passes; with 353000 bytes held and a limit of 353624, a
            // chunk of 1000 ends the read.
            if (into.Length + n > limit)
            {
                return null;
            }

            // A read may fill only part of the chunk, so just the n bytes it returned are copied.
            into.Write(chunk, 0, n);
        }

        return into.ToArray();
    }
}
