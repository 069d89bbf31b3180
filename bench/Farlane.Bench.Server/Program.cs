/*
 * Measures how many submitted replays per second a group of server processes can decide, and how
 * fast they answer board reads, when all share one PostgreSQL schema. The statements run once from
 * top to bottom, with the static functions below as their helpers and Options reading the command
 * line. Good runs fill the front of one array and the runs kept for editing its tail; accepted ids
 * and counts of refusal reasons gather in concurrent collections that the later polling and
 * printing use. The servers and the schema live only as long as the try block, whose finally
 * removes both even when a step throws.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Farlane.Engine;
using Farlane.Game.History;
using Farlane.Headless;
using Farlane.Headless.Online;

// dotnet run -c Release --project bench/Farlane.Bench.Server -- --postgres "Host=127.0.0.1;..." [--servers 3] [--workers 1]
//   [--runs 60] [--frames 7200] [--reads 2000] [--readers 8] [--bad 10]
// Records the runs first (the autopilot's two-minute runs, its mark taken off so that they rank), starts the
// server processes on loopback, sends every run once plus the bad ones, waits for the queue to empty, then reads
// the boards. Every loop has a fixed count, and the whole test stops after --limit seconds (600).
var options = Options.Parse(args);
string? postgres = options.Get("postgres") ?? Environment.GetEnvironmentVariable("FARLANE_TEST_POSTGRES");
if (string.IsNullOrEmpty(postgres))
{
    Console.Error.WriteLine("farlane-bench-server: give --postgres CONNECTION (or FARLANE_TEST_POSTGRES); the servers share one PostgreSQL database");
    return 2;
}

int servers = options.Int("servers", 3);
int workers = options.Int("workers", 1);
int runs = options.Int("runs", 60);
int frames = options.Int("frames", 7200);
int reads = options.Int("reads", 2000);
int readers = options.Int("readers", 8);
int bad = options.Int("bad", 10);
// One budget for the whole test, counted from the stopwatch started next, so time spent recording
// leaves less for the waits, which are each given limit - wall.Elapsed.
var limit = TimeSpan.FromSeconds(options.Int("limit", 600));
var wall = Stopwatch.StartNew();

Console.WriteLine($"recording {runs} runs of {frames} frames ...");
// The bad ones edit runs of their own: an edited copy of a run sent already is refused as a repeat before it is played.
int extra = (bad + 2) / 3;
// Slots 0 to runs - 1 are sent as they are; the tail holds one spare for each edited submission.
// With bad = 10, extra is 12 / 3 = 4, enough for the edits at i = 1, 4 and 7.
var files = new byte[runs + extra][];
// A quarter of the processors record at once, but at least one: 16 give 4, 2 give 1. Each pass
// writes only its own slot, so the array needs no lock, and the seed 1000 + i gives each run its
// own.
Parallel.For(0, runs + extra, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) }, i => files[i] = Record(1000 + i, frames));
long totalFrames = files[..runs].Sum(f => (long)Replay.Parse(f, out _)!.FrameCount);
Console.WriteLine($"recorded in {wall.Elapsed.TotalSeconds:0.0} s; replays of {files.Min(f => f.Length)} to {files.Max(f => f.Length)} bytes");

// A schema of its own for this test, dropped at the end.
string schema = "load" + Guid.NewGuid().ToString("N")[..12];
// A schema name cannot be a query parameter, so it goes into the SQL as text; letters and hex
// digits need no quoting. It is created before the try, so the finally has a schema to drop.
await Sql(postgres, $"CREATE SCHEMA {schema}");
// The search path makes unqualified table names resolve to the new schema, so the servers work on
// the same tables there. Creating and dropping the schema use the plain connection string.
string connection = new Npgsql.NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ToString();
string serverDll = Path.Combine(AppContext.BaseDirectory, "farlane-server.dll");
var processes = new List<Process>();
var urls = new List<Uri>();
try
{
    for (int s = 0; s < servers; s++)
    {
        int port = FreePort();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Each argument is added on its own, so the spaces and semicolons of a connection string
        // need no quoting. All the load comes from loopback, hence the very high per-minute
        // limits.
        foreach (string a in new[]
        {
            serverDll, "--urls", $"http://127.0.0.1:{port}", "--ConnectionStrings:Postgres", connection, "--Farlane:Workers", workers.ToString(CultureInfo.InvariantCulture),
            "--Farlane:IdlePollSeconds", "0.05", "--Farlane:SubmissionsPerMinutePerAddress", "1000000", "--Farlane:SubmissionsPerMinutePerKey", "1000000",
            "--Farlane:ReadsPerMinutePerAddress", "1000000", "--Logging:LogLevel:Default", "Warning",
        })
        {
            start.ArgumentList.Add(a);
        }

        Process p = Process.Start(start)!;
        // Both redirected streams have to be drained, or a server that filled a pipe would block
        // on its next write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) { Console.Error.WriteLine($"[server {port}] {e.Data}"); } };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        processes.Add(p);
        urls.Add(new Uri($"http://127.0.0.1:{port}/"));
    }

    using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
    foreach (Uri u in urls)
    {
        // A refused connection only means the server is not listening yet, so it counts as "not
        // ready" and is tried again.
        await Until(async () => { try { return (await http.GetAsync(new Uri(u, "api/boards/distance"))).IsSuccessStatusCode; } catch (HttpRequestException) { return false; } }, limit - wall.Elapsed);
    }

    // The runs, spread over the servers, each from a player of its own; then the bad ones.
    var refusals = new ConcurrentDictionary<string, int>();
    var ids = new ConcurrentBag<long>();
    // Read once the servers answer, so their start-up cost stays out of the CPU figure.
    TimeSpan cpuBefore = Cpu(processes);
    var verifying = Stopwatch.StartNew();
    await Parallel.ForAsync(0, runs, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (i, c) =>
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        (int code, JsonElement body) = await Submit(http, urls[i % urls.Count], key, files[i]);
        // Only an accepted run has an id to wait for; a run turned down at once is counted here by
        // its reason.
        if (code == 202)
        {
            ids.Add(body.GetProperty("id").GetInt64());
        }
        else
        {
            refusals.AddOrUpdate(body.GetProperty("reason").GetString() ?? "?", 1, (_, n) => n + 1);
        }
    });
    using (var cheat = ECDsa.Create(ECCurve.NamedCurves.nistP256))
    {
        for (int i = 0; i < bad; i++)
        {
            byte[] file = files[i % runs];
            byte[] sent = (i % 3) switch
            {
                0 => file, // a repeat of a run sent already
                1 => Edited(files[runs + (i / 3)]), // a run not sent yet, its score raised
                _ => file[..(file.Length / 2)], // cut off
            };
            (int code, JsonElement body) = await Submit(http, urls[i % urls.Count], cheat, sent);
            // A bad run may be accepted into the queue and refused later. It then joins the ids
            // and is counted from its final status below, so a refusal is counted once either way.
            if (code == 202)
            {
                ids.Add(body.GetProperty("id").GetInt64());
            }
            else
            {
                refusals.AddOrUpdate(Short(body.GetProperty("reason").GetString()), 1, (_, n) => n + 1);
            }
        }
    }

    var statuses = new ConcurrentDictionary<string, int>();
    // Waiting for the ids one after another costs nothing extra, since the stopwatch stops only
    // when the slowest is decided. Any server can be asked about any run because they share the
    // database.
    foreach (long id in ids)
    {
        JsonElement run = default;
        await Until(async () =>
        {
            run = await http.GetFromJsonAsync<JsonElement>(new Uri(urls[0], $"api/runs/{id}"));
            return run.GetProperty("status").GetString() != "queued";
        }, limit - wall.Elapsed);
        string status = run.GetProperty("status").GetString()!;
        statuses.AddOrUpdate(status, 1, (_, n) => n + 1);
        if (status == "refused")
        {
            refusals.AddOrUpdate(Short(run.GetProperty("reason").GetString()), 1, (_, n) => n + 1);
        }
    }

    verifying.Stop();
    TimeSpan cpu = Cpu(processes) - cpuBefore;
    // Counts every queued run that reached a decision, whether or not it was refused.
    int verified = ids.Count;

    // Board reads, spread over the servers and the three boards, a fixed number from a few readers at once.
    string[] boards = ["api/boards/distance", "api/boards/score", $"api/boards/daily/{DailyRun.Day(DateTime.UtcNow)}"];
    var latencies = new ConcurrentBag<double>();
    await Parallel.ForAsync(0, reads, new ParallelOptions { MaxDegreeOfParallelism = readers }, async (i, c) =>
    {
        // The time covers the whole body, not just the headers. A failed status throws and ends
        // the test, so the figures are printed only if every read succeeded.
        var t = Stopwatch.StartNew();
        using HttpResponseMessage r = await http.GetAsync(new Uri(urls[i % urls.Count], boards[i % boards.Length]), c);
        await r.Content.ReadAsByteArrayAsync(c);
        latencies.Add(t.Elapsed.TotalMilliseconds);
        r.EnsureSuccessStatusCode();
    });
    double[] sorted = latencies.Order().ToArray();

    int cores = servers * workers;
    Console.WriteLine();
    Console.WriteLine($"servers {servers} x workers {workers}, {runs} runs of {frames} frames ({totalFrames} frames in all), {bad} bad submissions");
    Console.WriteLine($"decided {verified} queued runs in {verifying.Elapsed.TotalSeconds:0.00} s: {string.Join(", ", statuses.OrderBy(k => k.Key).Select(k => $"{k.Value} {k.Key}"))}");
    Console.WriteLine($"runs verified per second: {verified / verifying.Elapsed.TotalSeconds:0.00} ({verified / verifying.Elapsed.TotalSeconds / cores:0.00} per worker core)");
    Console.WriteLine($"servers' CPU time: {cpu.TotalSeconds:0.0} s, {verified / cpu.TotalSeconds:0.00} runs per CPU second (all of the servers' threads)");
    Console.WriteLine($"board reads: {reads} from {readers} readers, p50 {Percentile(sorted, 0.50):0.00} ms, p99 {Percentile(sorted, 0.99):0.00} ms, max {sorted[^1]:0.00} ms");
    Console.WriteLine("refused:");
    foreach ((string reason, int n) in refusals.OrderByDescending(k => k.Value))
    {
        Console.WriteLine($"  {n} x {reason}");
    }
}
finally
{
    // The servers go first, so that none still holds connections or locks on the tables when the
    // schema is dropped.
    foreach (Process p in processes)
    {
        if (!p.HasExited)
        {
            p.Kill();
            p.WaitForExit();
        }
    }

    Npgsql.NpgsqlConnection.ClearAllPools();
    await Sql(postgres, $"DROP SCHEMA {schema} CASCADE");
}

return 0;

// Plays a whole game without a window and returns its replay. Finish has to run before the file is
// read, and the fresh folder keeps parallel recordings apart and makes this run the first,
// "run-1".
static byte[] Record(int seed, int frames)
{
    string folder = Directory.CreateTempSubdirectory("farlane-load-").FullName;
    try
    {
        var session = new GameSession(new LaunchOptions { Headless = true, PrefsFolder = folder, Seed = seed, Autoplay = true, Frames = frames }, null, null, null);
        while (!session.Finished)
        {
            session.Frame(1f / 60f);
        }

        session.Finish(TextWriter.Null);
        Replay r = Replay.Parse(File.ReadAllBytes(Path.Combine(folder, RunHistoryStore.ReplayFolderName, "run-1.replay")), out _)!;
        // Ranked as a person's run would be: the load is the same, and the boards fill.
        r.Facts.RemoveAll(f => f.Key == GameSession.AutoplayFact);
        return r.ToBytes();
    }
    finally
    {
        Directory.Delete(folder, true);
    }
}

// Changes the claimed score but not the recorded play, so the two disagree. Doubling and adding
// one changes a zero too: 500 becomes 1001, 0 becomes 1.
static byte[] Edited(byte[] file)
{
    Replay r = Replay.Parse(file, out _)!;
    r.SetFact(RunHistoryKeeper.ScoreFact, r.Fact(RunHistoryKeeper.ScoreFact)!.Value * 2f + 1f);
    return r.ToBytes();
}

// Signs the bytes BoardClient lays out for the file, with the signature as two fixed-length
// numbers joined together rather than DER. The status is returned, not enforced, because a refusal
// is a result here.
static async Task<(int, JsonElement)> Submit(HttpClient http, Uri server, ECDsa key, byte[] file)
{
    var body = new
    {
        replay = Convert.ToBase64String(file),
        key = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()),
        signature = Convert.ToBase64String(key.SignData(BoardClient.SignedBytes(file, null), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)),
    };
    using HttpResponseMessage r = await http.PostAsJsonAsync(new Uri(server, "api/runs"), body);
    return ((int)r.StatusCode, await r.Content.ReadFromJsonAsync<JsonElement>());
}

// Also groups the refusals: reasons that agree in their first 90 characters and are longer than
// that share one count.
static string Short(string? reason) => reason == null ? "?" : reason.Length > 90 ? reason[..90] + "..." : reason;

// Checks at once, then every 50 ms. The time is looked at only after a failed check, so a
// condition already met passes even when the budget left is negative.
static async Task Until(Func<Task<bool>> done, TimeSpan within)
{
    var t = Stopwatch.StartNew();
    while (!await done())
    {
        if (t.Elapsed > within)
        {
            throw new TimeoutException("the load test ran past its time limit");
        }

        await Task.Delay(50);
    }
}

static TimeSpan Cpu(List<Process> processes)
{
    var sum = TimeSpan.Zero;
    foreach (Process p in processes)
    {
        // Process caches its figures; without the refresh a second reading could repeat the first.
        p.Refresh();
        sum += p.TotalProcessorTime;
    }

    return sum;
}

// Nearest rank over an ascending, non-empty array: for 50 values and q = 0.99, 49.5 rounds up to
// 50, which is index 49, the last.
static double Percentile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

// Port 0 lets the system pick a free one; the listener is closed again so that the server can bind
// to it.
static int FreePort()
{
    var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
    l.Start();
    int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
    l.Stop();
    return port;
}

static async Task Sql(string connection, string sql)
{
    await using var db = new Npgsql.NpgsqlConnection(connection);
    await db.OpenAsync();
    await using var cmd = new Npgsql.NpgsqlCommand(sql, db);
    await cmd.ExecuteNonQueryAsync();
}

/// <summary>The load test's options: --name value pairs.</summary>
internal sealed class Options
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public static Options Parse(string[] args)
    {
        var o = new Options();
        // Steps by pairs, so "--runs 10" is stored as runs = 10. A last name without a value is
        // ignored, and a repeated name keeps its last value.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            o._values[args[i].TrimStart('-')] = args[i + 1];
        }

        return o;
    }

    public string? Get(string name) => _values.TryGetValue(name, out string? v) ? v : null;

    /// <summary>
    /// The fallback is for a missing option only; a value that is not a whole number throws.
    /// </summary>
    public int Int(string name, int fallback) => Get(name) is string v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
}
