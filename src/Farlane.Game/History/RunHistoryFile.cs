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
    /// <summary>
    /// Read accepts this number only, so raising it makes files already on players' disks
    /// unreadable unless Read learns the old form too.
    /// </summary>
    public const int Version = 1;

    /// <summary>The name a run's replay file has beside the history.</summary>
    public static string ReplayName(long id) => $"run-{id}.replay";

    /// <summary>The run a replay file's name belongs to, or 0 when the name is not one the game writes.</summary>
    public static long ReplayId(string name)
    {
        const string Before = "run-";
        const string After = ".replay";
        // The round trip through ReplayName refuses other spellings of a number: "run-007.replay"
        // parses as 7, but 7 is written "run-7.replay", so the result is 0.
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
    /// wrong. As far as the file is sound it is kept: every whole run before a cut or a syntax error, each
    /// run whose fields are sound though another's are not, both lists of a repeated "runs"; a repeated
    /// field of a run keeps its last value, as a repeated preference does. Nothing in the file can make the
    /// reading throw.
    /// </summary>
    public static string? Read(byte[] bytes, RunHistory into)
    {
        ReadOnlySpan<byte> json = bytes;
        // Some editors start a saved file with a byte order mark; it says nothing about the history.
        if (json.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        var runs = new List<RunRecord>();
        var problems = new List<string>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        int dropped = 0;
        int? version = null;
        long next = 0;
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 8 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return "not a run history";
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = KeyName(ref reader);
                bool repeated = !keys.Add(key);
                reader.Read();
                switch (key)
                {
                    case "version":
                        int v = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int n) ? n : -1;
                        if (version != null && version != v)
                        {
                            return "two different versions";
                        }

                        version = v;
                        if (v != Version)
                        {
                            return $"not a run history of version {Version}";
                        }

                        break;
                    case "next":
                        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long nx) && nx > 0)
                        {
                            next = Math.Max(next, nx);
                        }
                        else
                        {
                            problems.Add("a \"next\" that is no run number");
                            reader.Skip();
                        }

                        break;
                    case "runs":
                        if (repeated)
                        {
                            problems.Add("\"runs\" given twice (the runs of both kept)");
                        }

                        if (reader.TokenType != JsonTokenType.StartArray)
                        {
                            problems.Add("a \"runs\" that is no list");
                            reader.Skip();
                            break;
                        }

                        ReadRuns(ref reader, json, runs, problems, ref dropped);
                        break;
                    default:
                        // Anything this game does not know: the copy kept aside holds it if the file is set aside.
                        reader.Skip();
                        break;
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                problems.Add("more after the history's end");
            }
        }
        catch (JsonException e)
        {
            problems.Add($"cut off or not JSON after byte {reader.BytesConsumed} ({e.Message})");
        }
        catch (InvalidOperationException e)
        {
            problems.Add($"unreadable after byte {reader.BytesConsumed} ({e.Message})");
        }

        if (version == null)
        {
            return problems.Count > 0 ? string.Join("; ", problems) : $"not a run history of version {Version}";
        }

        var ids = new HashSet<long>();
        foreach (RunRecord r in runs)
        {
            if (!ids.Add(r.Id))
            {
                dropped++;
                continue;
            }

            into.Restore(r);
        }

        into.NextId = Math.Max(into.NextId, next);
        if (dropped > 0)
        {
            problems.Insert(0, $"dropped {dropped} damaged run{(dropped == 1 ? "" : "s")}");
        }

        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    /// <summary>The runs of one list; each run is read whole or not at all, a cut in the middle of one ends the list.</summary>
    private static void ReadRuns(ref Utf8JsonReader reader, ReadOnlySpan<byte> json, List<RunRecord> runs, List<string> problems, ref int dropped)
    {
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                dropped++;
                reader.Skip();
                continue;
            }

            int start = (int)reader.TokenStartIndex;
            // Throws when the run is cut off: the runs before it are already taken.
            reader.Skip();
            int end = (int)reader.BytesConsumed;
            RunRecord? run = null;
            try
            {
                using JsonDocument one = JsonDocument.Parse(json[start..end].ToArray());
                run = ReadRun(one.RootElement, problems);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                run = null;
            }

            if (run == null)
            {
                dropped++;
            }
            else
            {
                runs.Add(run);
            }
        }
    }

    /// <summary>A key of the file's top level; one that is not valid text is no key this game knows.</summary>
    private static string KeyName(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            return "\uFFFD";
        }
    }

    private static RunRecord? ReadRun(JsonElement run, List<string> problems)
    {
        // A repeated field keeps its last value (and is said), as the preferences do.
        var e = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        List<string>? repeated = null;
        foreach (JsonProperty p in run.EnumerateObject())
        {
            if (e.ContainsKey(p.Name))
            {
                (repeated ??= new List<string>()).Add(p.Name);
            }

            e[p.Name] = p.Value;
        }

        if (!Long(e, "id", out long id) || id <= 0
            || !e.TryGetValue("when", out JsonElement when) || when.ValueKind != JsonValueKind.String
            || !Float(e, "distance", out float distance) || !Float(e, "score", out float score) || !Float(e, "coins", out float coins)
            || !Int(e, "seed", out int seed) || !Int(e, "world", out int world) || !Int(e, "revivals", out int revivals) || revivals < 0)
        {
            return null;
        }

        string? daily = null;
        if (e.TryGetValue("daily", out JsonElement d))
        {
            if (d.ValueKind != JsonValueKind.String || !DailyRun.IsDay(d.GetString()))
            {
                return null;
            }

            daily = d.GetString();
        }

        // A run kept before the rules were noted was played under the first.
        int rules = Engine.Replay.FirstRules;
        if (e.ContainsKey("rules") && (!Int(e, "rules", out rules) || rules < Engine.Replay.FirstRules))
        {
            return null;
        }

        string? replay = null;
        if (e.TryGetValue("replay", out JsonElement rp))
        {
            // Any other name is not the game's: the run is kept, its replay is not.
            replay = rp.ValueKind == JsonValueKind.String && rp.GetString() == ReplayName(id) ? ReplayName(id) : null;
        }

        if (repeated != null)
        {
            problems.Add($"run {id} gives {string.Join(", ", repeated.Select(k => $"\"{Shown(k)}\""))} more than once (kept the last)");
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

    /// <summary>A name from the file as a warning shows it: clipped, control characters replaced.</summary>
    private static string Shown(string name)
    {
        string k = name.Length > 40 ? name[..40] + "…" : name;
        return string.Concat(k.Select(c => char.IsControl(c) ? '?' : c));
    }

    private static bool Long(Dictionary<string, JsonElement> e, string name, out long value)
    {
        value = 0;
        return e.TryGetValue(name, out JsonElement p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt64(out value);
    }

    private static bool Int(Dictionary<string, JsonElement> e, string name, out int value)
    {
        value = 0;
        return e.TryGetValue(name, out JsonElement p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value);
    }

    private static bool Float(Dictionary<string, JsonElement> e, string name, out float value)
    {
        value = 0f;
        return e.TryGetValue(name, out JsonElement p) && p.ValueKind == JsonValueKind.Number && p.TryGetSingle(out value) && float.IsFinite(value);
    }
}
