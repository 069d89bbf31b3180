namespace Farlane.Server;

/// <summary>
/// <c>dotnet run --project src/Farlane.Server</c>: serves at once on http://127.0.0.1:5080 with SQLite in
/// ./data; <c>--urls</c> to listen elsewhere, <c>ConnectionStrings__Postgres</c> for PostgreSQL.
/// </summary>
public static class Program
{
    public static async Task Main(string[] args)
    {
        await using WebApplication app = await ServerApp.CreateAsync(args).ConfigureAwait(false);
        await app.RunAsync().ConfigureAwait(false);
    }
}
