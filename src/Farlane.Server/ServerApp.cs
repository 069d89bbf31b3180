using System.Text.Encodings.Web;
using System.Threading.RateLimiting;
using Farlane.Server.Storage;

namespace Farlane.Server;

/// <summary>Puts the service together: settings, the store (PostgreSQL when a connection string is given, else SQLite), the rate limits, the workers, the routes.</summary>
public static class ServerApp
{
    /// <summary>Builds the service and brings its database up to date; <paramref name="configure"/> may replace services (the tests' clock).</summary>
    public static async Task<WebApplication> CreateAsync(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);
        var settings = new ServerSettings();
        builder.Configuration.GetSection(ServerSettings.Section).Bind(settings);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<QueueSignal>();
        builder.Services.AddSingleton<KeyRateLimiter>();
        builder.Services.AddSingleton<RunIntake>();
        // Names are shown as the text they are: the strict encoder writes quotes, <, > and & as escapes, so a page that
        // puts the JSON into its markup can never read a name as markup.
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.Encoder = JavaScriptEncoder.Default);

        string? postgres = builder.Configuration.GetConnectionString("Postgres");
        if (!string.IsNullOrWhiteSpace(postgres))
        {
            builder.Services.AddSingleton<IRunStore>(new PostgresRunStore(postgres));
        }
        else
        {
            string folder = Path.GetFullPath(settings.DataFolder, builder.Environment.ContentRootPath);
            Directory.CreateDirectory(folder);
            builder.Services.AddSingleton<IRunStore>(new SqliteRunStore(Path.Combine(folder, "farlane.db")));
        }

        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (context, cancel) => new ValueTask(context.HttpContext.Response.WriteAsJsonAsync(
                new { status = RunStatus.Refused, reason = "too many requests from this address; try again in a minute" }, cancel));
            o.AddPolicy(ServerApi.SubmitPolicy, http => PerAddress(http, settings.SubmissionsPerMinutePerAddress));
            o.AddPolicy(ServerApi.ReadPolicy, http => PerAddress(http, settings.ReadsPerMinutePerAddress));
        });
        builder.Services.AddHostedService<VerificationWorker>();
        configure?.Invoke(builder);

        WebApplication app = builder.Build();
        IRunStore store = app.Services.GetRequiredService<IRunStore>();
        if (store is SqliteRunStore sqlite)
        {
            await sqlite.UseWriteAheadLogAsync().ConfigureAwait(false);
        }

        await store.MigrateAsync(CancellationToken.None).ConfigureAwait(false);
        app.UseRateLimiter();
        ServerApi.Map(app);
        return app;
    }

    private static RateLimitPartition<string> PerAddress(HttpContext http, int perMinute) =>
        RateLimitPartition.GetFixedWindowLimiter(http.Connection.RemoteIpAddress?.ToString() ?? "", _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, perMinute),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        });
}
