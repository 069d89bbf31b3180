using System.Text.Json;
using Farlane.Engine;

namespace Farlane.Headless.Online;

/// <summary>
/// <c>online.json</c> in the save folder: the board server the game goes online with (<c>"server"</c>), and
/// the display name its runs are sent with (<c>"name"</c>, optional). <c>--server URL</c> writes the address.
/// A damaged file is kept aside and the game goes on offline.
/// </summary>
public sealed class OnlineConfig
{
    public const string FileName = "online.json";

    public Uri? Server { get; init; }

    public string? Name { get; init; }

    /// <summary>The save folder's file; an empty config when there is none, or (with the reason) when it is damaged.</summary>
    public static OnlineConfig Load(string folder, out string? warning)
    {
        warning = null;
        string path = Path.Combine(folder, FileName);
        if (!SafeFile.Exists(path))
        {
            return new OnlineConfig();
        }

        byte[]? bytes = SafeFile.Read(path, out string? problem, 64 * 1024);
        string? bad = bytes == null ? problem : null;
        OnlineConfig? config = null;
        if (bytes != null)
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(bytes);
                JsonElement root = doc.RootElement;
                string? server = root.TryGetProperty("server", out JsonElement s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
                string? name = root.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                Uri? uri = server == null ? null : BoardClient.ParseServer(server, out bad);
                if (bad == null && !string.IsNullOrEmpty(name) && DisplayName.Check(name) is string badName)
                {
                    // The file is the player's own: it stays, and the runs go without the name the boards would refuse.
                    warning = $"the online settings '{path}' name the player '{name}', which the boards do not take ({badName}); runs are sent without a name";
                    return new OnlineConfig { Server = uri };
                }

                config = bad == null ? new OnlineConfig { Server = uri, Name = string.IsNullOrEmpty(name) ? null : name } : null;
            }
            catch (JsonException e)
            {
                bad = $"is not JSON ({e.Message})";
            }
            catch (InvalidOperationException e)
            {
                bad = $"is not a JSON object ({e.Message})";
            }
        }

        if (config != null)
        {
            return config;
        }

        string aside = SafeFile.KeepAside(path);
        warning = $"the online settings '{path}' {bad}; kept as '{aside}', and the game stays offline";
        return new OnlineConfig();
    }

    /// <summary>Writes the file whole (the safe write), keeping the name.</summary>
    public void Save(string folder)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            if (Server != null)
            {
                w.WriteString("server", Server.ToString());
            }

            if (Name != null)
            {
                w.WriteString("name", Name);
            }

            w.WriteEndObject();
        }

        SafeFile.WriteSafely(Path.Combine(folder, FileName), stream.ToArray());
    }
}
