using System.Net.Http.Json;
using System.Text.Json;
using Dapper;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Farlane.Server.Tests;

/// <summary>
/// A real server on 127.0.0.1 (a free port), on a fresh SQLite folder or a fresh PostgreSQL schema, whose
/// clock stands at noon of <see cref="RecordedRuns.Today"/>. Settings may be given as configuration pairs.
/// </summary>
internal sealed class TestServer : IAsyncDisposable
{
    /// <summary>The environment variable with a PostgreSQL connection string; the PostgreSQL rows are skipped without it.</summary>
    public const string PostgresVariable = "FARLANE_TEST_POSTGRES";

    private readonly WebApplication _app;
    private readonly string? _folder;
    private readonly string? _schema;

    private TestServer(WebApplication app, string? folder, string? schema)
    {
        _app = app;
        _folder = folder;
        _schema = schema;
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Client = new HttpClient { BaseAddress = new Uri(address) };
    }

    public HttpClient Client { get; }

    public Storage.IRunStore Store => _app.Services.GetRequiredService<Storage.IRunStore>();

    public static string? Postgres => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    public static Task<TestServer> StartAsync(string store, params (string Key, string Value)[] settings) => StartAsync(store, 0, settings);

    /// <summary>A server on the given port of 127.0.0.1 (0: any free one).</summary>
    public static async Task<TestServer> StartAsync(string store, int port, params (string Key, string Value)[] settings)
    {
        var args = new List<string> { "--urls", $"http://127.0.0.1:{port}", "--Logging:LogLevel:Default", "Warning", "--Farlane:Workers", "2", "--Farlane:IdlePollSeconds", "0.1" };
        string? folder = null;
        string? schema = null;
        string? postgres = null;
        if (store == "postgres")
        {
            // A schema of its own, so tests on one database never see each other's runs.
            schema = "t" + Guid.NewGuid().ToString("N");
            await using (var db = new NpgsqlConnection(Postgres))
            {
                await db.ExecuteAsync($"CREATE SCHEMA {schema}");
            }

            postgres = new NpgsqlConnectionStringBuilder(Postgres) { SearchPath = schema }.ToString();
            args.AddRange(["--ConnectionStrings:Postgres", postgres]);
        }
        else
        {
            folder = Directory.CreateTempSubdirectory("farlane-server-").FullName;
            args.AddRange(["--Farlane:DataFolder", folder, "--ConnectionStrings:Postgres", ""]);
        }

        foreach ((string key, string value) in settings)
        {
            args.AddRange([$"--Farlane:{key}", value]);
        }

        WebApplication app = await ServerApp.CreateAsync(args.ToArray(), b => b.Services.AddSingleton<TimeProvider>(new FixedTime(RecordedRuns.Noon)));
        await app.StartAsync();
        return new TestServer(app, folder, schema);
    }

    /// <summary>Submits the replay signed by <paramref name="player"/> (or with <paramref name="signer"/>'s signature): the status code and the answer.</summary>
    public async Task<(int Code, JsonElement Body)> SubmitAsync(TestPlayer player, byte[] replay, string? name = null, TestPlayer? signer = null)
    {
        using HttpResponseMessage response = await Client.PostAsJsonAsync("/api/runs", player.Submission(replay, name, signer));
        return ((int)response.StatusCode, await response.Content.ReadFromJsonAsync<JsonElement>());
    }

    /// <summary>The run's state once a worker has decided it (waits for the state, however busy the machine).</summary>
    public async Task<JsonElement> DecidedAsync(long id)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            JsonElement run = await GetAsync($"/api/runs/{id}");
            if (run.GetProperty("status").GetString() != "queued")
            {
                return run;
            }

            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(5), $"run {id} was still queued after 5 minutes");
            await Task.Delay(50);
        }
    }

    /// <summary>Submits and waits for the verdict: "refused" with its reason at once, or what the worker decided.</summary>
    public async Task<(string Status, string? Reason, int Code, JsonElement Body)> SendAsync(TestPlayer player, byte[] replay, string? name = null, TestPlayer? signer = null)
    {
        (int code, JsonElement body) = await SubmitAsync(player, replay, name, signer);
        if (code != 202)
        {
            return (body.GetProperty("status").GetString()!, body.GetProperty("reason").GetString(), code, body);
        }

        JsonElement run = await DecidedAsync(body.GetProperty("id").GetInt64());
        return (run.GetProperty("status").GetString()!, run.GetProperty("reason").GetString(), code, run);
    }

    public async Task<JsonElement> GetAsync(string path) => await Client.GetFromJsonAsync<JsonElement>(path);

    /// <summary>The player ids on the day's daily board and the two all-time boards.</summary>
    public async Task<List<string>> RankedAsync()
    {
        var ids = new List<string>();
        foreach (string board in new[] { $"/api/boards/daily/{RecordedRuns.Today}", $"/api/boards/daily/{RecordedRuns.Yesterday}", "/api/boards/distance", "/api/boards/score" })
        {
            foreach (JsonElement e in (await GetAsync(board)).GetProperty("entries").EnumerateArray())
            {
                ids.Add(e.GetProperty("playerId").GetString()!);
            }
        }

        return ids;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_folder != null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(_folder, true);
        }

        if (_schema != null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var db = new NpgsqlConnection(Postgres);
            await db.ExecuteAsync($"DROP SCHEMA {_schema} CASCADE");
        }

    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
