using Farlane.Engine;

namespace Farlane.Headless.Online;

/// <summary>
/// <c>farlane --submit FILE --server URL [--prefs DIR]</c>: signs one kept replay with the save folder's key
/// (made at first need) and sends it; prints "accepted: place N ...", "verified: ..." or "refused: reason".
/// Exit 0 when the server verified it, 1 otherwise.
/// </summary>
public static class SubmitCommand
{
    /// <summary>How long to wait for the server to check the run before saying it is queued.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromMinutes(2);

    public static int Run(string file, Uri server, string prefsFolder, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        byte[]? replay = SafeFile.Read(file, out string? problem, Replay.MaxFileBytes);
        if (replay == null)
        {
            errors.WriteLine($"farlane: the replay '{file}' cannot be read: {problem}");
            return 1;
        }

        Directory.CreateDirectory(prefsFolder);
        using PlayerIdentity identity = PlayerIdentity.LoadOrCreate(prefsFolder, out string? warning);
        if (warning != null)
        {
            errors.WriteLine($"farlane: {warning}");
        }

        using var client = new BoardClient(server);
        SubmitResult result = client.SubmitAsync(replay, identity, name: null, Wait).GetAwaiter().GetResult();
        output.WriteLine(result.Line);
        return result.Outcome is SubmitOutcome.Accepted or SubmitOutcome.Verified ? 0 : 1;
    }
}
