using System.Text.Json;
using Farlane.Game.Menus;

namespace Farlane.Headless.Online;

/// <summary>
/// The game's side of the board server: sends a kept replay signed with the player's key and waits (bounded)
/// for the verdict, reads a board, fetches a board entry's replay. Never called on the game thread: every call
/// is a task, and a server that does not answer is an outcome, never an exception.
/// </summary>
public sealed class BoardClient : IDisposable
{
    /// <summary>The most a replay fetched from a board may be; a replay file has the same cap.</summary>
    public const int MaxReplayBytes = Engine.Replay.MaxFileBytes;

    private readonly HttpClient _http;

    public BoardClient(Uri server, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        Server = server;
        _http = new HttpClient { BaseAddress = server, Timeout = timeout ?? TimeSpan.FromSeconds(15), MaxResponseContentBufferSize = MaxReplayBytes };
    }

    public Uri Server { get; }

    /// <summary>An address --server or the settings may name: absolute http or https, else null with the reason.</summary>
    public static Uri? ParseServer(string text, out string? error)
    {
        error = null;
        if (Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Query.Length == 0)
        {
            return uri;
        }

        error = $"'{text}' is not a server address (http://host:port or https://host)";
        return null;
    }

    /// <summary>What a submission's signature covers: the replay file, then a newline and the display name when one is sent, so neither can be changed on the way.</summary>
    public static byte[] SignedBytes(byte[] replay, string? name)
    {
        ArgumentNullException.ThrowIfNull(replay);
        return string.IsNullOrEmpty(name) ? replay : [.. replay, .. System.Text.Encoding.UTF8.GetBytes("\n" + name)];
    }

    /// <summary>Sends the replay and waits up to <paramref name="wait"/> for the server to check it.</summary>
    public async Task<SubmitResult> SubmitAsync(byte[] replay, PlayerIdentity identity, string? name, TimeSpan wait, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(identity);
        byte[] signed = SignedBytes(replay, name);
        try
        {
            using var content = new ByteArrayContent(Body(replay, identity.PublicKey, identity.Sign(signed), name));
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            using HttpResponseMessage sent = await _http.PostAsync("api/runs", content, cancel).ConfigureAwait(false);
            JsonElement answer = await ReadJsonAsync(sent, cancel).ConfigureAwait(false);
            if ((int)sent.StatusCode == 429 || (int)sent.StatusCode >= 500)
            {
                // Not a verdict on the run: it is sent again later.
                return new SubmitResult(SubmitOutcome.Unreachable, $"the server at {Server} cannot take it now ({Text(answer, "reason") ?? ((int)sent.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture)})");
            }

            if (sent.StatusCode != System.Net.HttpStatusCode.Accepted)
            {
                return new SubmitResult(SubmitOutcome.Refused, Text(answer, "reason") ?? $"the server answered {(int)sent.StatusCode}");
            }

            long id = answer.GetProperty("id").GetInt64();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (true)
            {
                JsonElement run = await GetJsonAsync($"api/runs/{id}", cancel).ConfigureAwait(false);
                switch (Text(run, "status"))
                {
                    case "accepted":
                        return new SubmitResult(SubmitOutcome.Accepted, null, run.GetProperty("place").GetInt32(), Text(run, "board"), id);
                    case "verified":
                        return new SubmitResult(SubmitOutcome.Verified, Text(run, "reason"), null, null, id);
                    case "refused":
                        return new SubmitResult(SubmitOutcome.Refused, Text(run, "reason"), null, null, id);
                }

                if (clock.Elapsed > wait)
                {
                    return new SubmitResult(SubmitOutcome.Queued, null, null, null, id);
                }

                await Task.Delay(250, cancel).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
            return new SubmitResult(SubmitOutcome.Unreachable, $"the server at {Server} does not answer ({e.Message})");
        }
    }

    /// <summary>The day's daily board, or null with the reason in one line when the server cannot be reached.</summary>
    public async Task<(IReadOnlyList<WorldRow>? Entries, string? Problem)> DailyBoardAsync(string day, CancellationToken cancel = default)
    {
        try
        {
            JsonElement board = await GetJsonAsync($"api/boards/daily/{Uri.EscapeDataString(day)}", cancel).ConfigureAwait(false);
            var entries = new List<WorldRow>();
            foreach (JsonElement e in board.GetProperty("entries").EnumerateArray())
            {
                entries.Add(new WorldRow(e.GetProperty("place").GetInt32(), Text(e, "player") ?? "", e.GetProperty("distance").GetSingle(),
                    e.GetProperty("score").GetSingle(), e.GetProperty("coins").GetSingle(), Text(e, "date") ?? day, Text(e, "replay") ?? ""));
            }

            return (entries, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
            return (null, $"the board server at {Server.Authority} cannot be reached");
        }
    }

    /// <summary>A board entry's replay file, or null when it cannot be had.</summary>
    public async Task<byte[]?> ReplayAsync(string link, CancellationToken cancel = default)
    {
        // Only a path on this server: a board's link can never send the game elsewhere.
        if (!link.StartsWith("/api/runs/", StringComparison.Ordinal))
        {
            return null;
        }

        try
        {
            using HttpResponseMessage r = await _http.GetAsync(link.TrimStart('/'), cancel).ConfigureAwait(false);
            return r.IsSuccessStatusCode ? await r.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false) : null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return null;
        }
    }

    public void Dispose() => _http.Dispose();

    private async Task<JsonElement> GetJsonAsync(string path, CancellationToken cancel)
    {
        using HttpResponseMessage r = await _http.GetAsync(path, cancel).ConfigureAwait(false);
        r.EnsureSuccessStatusCode();
        return await ReadJsonAsync(r, cancel).ConfigureAwait(false);
    }

    // Read and written by hand, not by the serializer's reflection: the published build is trimmed.
    private static async Task<JsonElement> ReadJsonAsync(HttpResponseMessage r, CancellationToken cancel)
    {
        byte[] bytes = await r.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        using JsonDocument doc = JsonDocument.Parse(bytes);
        return doc.RootElement.Clone();
    }

    private static byte[] Body(byte[] replay, string key, byte[] signature, string? name)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteBase64String("replay", replay);
            w.WriteString("key", key);
            w.WriteBase64String("signature", signature);
            if (!string.IsNullOrEmpty(name))
            {
                w.WriteString("name", name);
            }

            w.WriteEndObject();
        }

        return stream.ToArray();
    }

    private static string? Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
