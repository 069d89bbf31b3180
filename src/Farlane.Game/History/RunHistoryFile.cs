using System.Buffers;
using System.Text.Json;

namespace Farlane.Game.History;

/// <summary>
/// The history's file, "runs.json": a version, the next run number and the runs. Reading keeps every
/// sound run and says what it dropped; a replay name is taken only in the form the game itself writes, so
/// a damaged or doctored file can never make the game open or delete another file.
/// </summary>
public static class RunHistoryFile
{
    public const int Version = 1;

    /// <summary>The name a run's replay file has beside the history.</summary>
    public static string ReplayName(long id) => $"run-{id}.replay";

    /// <summary>The run a replay file's name belongs to, or 0 when the name is not one the game writes.</summary>
    public static long ReplayId(string name)
    {
        const string Before = "run-";
        const string After = ".replay";
        if (!name.StartsWith(Before, StringComparison.Ordinal) || !name.EndsWith(After, StringComparison.Ordinal)
            || !long.TryParse(name.AsSpan(Before.Length, Math.Max(0, name.Length - Before.Length - After.Length)), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long id)
            || id <= 0 || ReplayName(id) != name)
        {
            return 0;
        }

        return id;
    }

    public static byte[] Write(RunHistory history)
    {
        var buffer = new ArrayBufferWriter<byte>(16 * 1024);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteNumber("next", history.NextId);
            json.WriteStartArray("runs");
            foreach (RunRecord r in history.Runs)
            {
                json.WriteStartObject();
                json.WriteNumber("id", r.Id);
                json.WriteString("when", r.When);
                json.WriteNumber("distance", r.Distance);
                json.WriteNumber("score", r.Score);
                json.WriteNumber("coins", r.Coins);
                json.WriteNumber("seed", r.Seed);
                json.WriteNumber("world", r.World);
                json.WriteNumber("revivals", r.Revivals);
                json.WriteNumber("rules", r.Rules);
                if (r.Daily != null)
                {
                    json.WriteString("daily", r.Daily);
                }

                if (r.Replay != null)
                {
                    json.WriteString("replay", r.Replay);
                }

                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads the file into <paramref name="into"/>. Returns null when all was sound; otherwise what was
    /// wrong (the runs that were sound are kept).
    /// </summary>
    public static string? Read(byte[] bytes, RunHistory into)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            return $"not JSON: {e.Message}";
        }

        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "not a run history";
            }

            if (!root.TryGetProperty("version", out JsonElement v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version) || version != Version)
            {
                return $"not a run history of version {Version}";
            }

            if (!root.TryGetProperty("runs", out JsonElement runs) || runs.ValueKind != JsonValueKind.Array)
            {
                return "no list of runs";
            }

            int dropped = 0;
            var ids = new HashSet<long>();
            foreach (JsonElement e in runs.EnumerateArray())
            {
                RunRecord? r = ReadRun(e);
                if (r == null || !ids.Add(r.Id))
                {
                    dropped++;
                    continue;
                }

                into.Restore(r);
            }

            if (root.TryGetProperty("next", out JsonElement next) && next.ValueKind == JsonValueKind.Number && next.TryGetInt64(out long n) && n > 0)
            {
                into.NextId = Math.Max(into.NextId, n);
            }

            return dropped == 0 ? null : $"dropped {dropped} damaged run{(dropped == 1 ? "" : "s")}";
        }
    }

    private static RunRecord? ReadRun(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object
            || !Long(e, "id", out long id) || id <= 0
            || !e.TryGetProperty("when", out JsonElement when) || when.ValueKind != JsonValueKind.String
            || !Float(e, "distance", out float distance) || !Float(e, "score", out float score) || !Float(e, "coins", out float coins)
            || !Int(e, "seed", out int seed) || !Int(e, "world", out int world) || !Int(e, "revivals", out int revivals) || revivals < 0)
        {
            return null;
        }

        string? daily = null;
        if (e.TryGetProperty("daily", out JsonElement d))
        {
            if (d.ValueKind != JsonValueKind.String || !DailyRun.IsDay(d.GetString()))
            {
                return null;
            }

            daily = d.GetString();
        }

        // A run kept before the rules were noted was played under the first.
        int rules = Engine.Replay.FirstRules;
        if (e.TryGetProperty("rules", out JsonElement _) && (!Int(e, "rules", out rules) || rules < Engine.Replay.FirstRules))
        {
            return null;
        }

        string? replay = null;
        if (e.TryGetProperty("replay", out JsonElement rp))
        {
            // Any other name is not the game's: the run is kept, its replay is not.
            replay = rp.ValueKind == JsonValueKind.String && rp.GetString() == ReplayName(id) ? ReplayName(id) : null;
        }

        return new RunRecord
        {
            Id = id,
            When = when.GetString()!,
            Distance = distance,
            Score = score,
            Coins = coins,
            Seed = seed,
            World = world,
            Revivals = revivals,
            Rules = rules,
            Daily = daily,
            Replay = replay,
        };
    }

    private static bool Long(JsonElement e, string name, out long value)
    {
        value = 0;
        return e.TryGetProperty(name, out JsonElement p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt64(out value);
    }

    private static bool Int(JsonElement e, string name, out int value)
    {
        value = 0;
        return e.TryGetProperty(name, out JsonElement p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value);
    }

    private static bool Float(JsonElement e, string name, out float value)
    {
        value = 0f;
        return e.TryGetProperty(name, out JsonElement p) && p.ValueKind == JsonValueKind.Number && p.TryGetSingle(out value) && float.IsFinite(value);
    }
}
