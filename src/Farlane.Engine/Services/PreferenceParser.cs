using System.Globalization;
using System.Text.Json;

namespace Farlane.Engine;

/// <summary>
/// Reads the preference file's JSON as far as it is sound. A value that is not what its section holds is
/// dropped on its own; a syntax error ends the reading but keeps every value read completely before it.
/// A repeated key keeps its last value. Whatever is wrong is listed, so the store can say what it dropped.
/// </summary>
internal sealed class PreferenceParser
{
    private readonly Dictionary<string, int> _ints;
    private readonly Dictionary<string, float> _floats;

    public PreferenceParser(Dictionary<string, int> ints, Dictionary<string, float> floats)
    {
        _ints = ints;
        _floats = floats;
    }

    /// <summary>What made the whole file unreadable from some point on (not JSON, not an object, a syntax error), or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Keys whose value was dropped.</summary>
    public List<string> Dropped { get; } = new();

    /// <summary>Keys that appear more than once; the last value is kept.</summary>
    public List<string> Repeated { get; } = new();

    /// <summary>Sections ("ints", "floats") that appear more than once; their values are merged.</summary>
    public List<string> RepeatedSections { get; } = new();

    public bool Clean => Problem == null && Dropped.Count == 0 && Repeated.Count == 0 && RepeatedSections.Count == 0;

    public void Parse(ReadOnlySpan<byte> json)
    {
        // Some editors start a saved file with a byte order mark; it says nothing about the values.
        if (json.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                Problem = "not a JSON object";
                return;
            }

            var seen = new List<string>(2);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string section = Name(ref reader, out _);
                reader.Read();
                bool ints = section == "ints";
                if (!ints && section != "floats")
                {
                    // "version" and anything this game does not know: the copy kept aside holds it.
                    reader.Skip();
                    continue;
                }

                if (seen.Contains(section) && !RepeatedSections.Contains(section))
                {
                    RepeatedSections.Add(section);
                }

                seen.Add(section);
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    Dropped.Add(section);
                    reader.Skip();
                    continue;
                }

                ReadSection(ref reader, ints);
            }

            // Anything after the closing brace is an error too.
            reader.Read();
        }
        catch (JsonException e)
        {
            Problem = $"not valid JSON after byte {reader.BytesConsumed}: {e.Message}";
        }
    }

    /// <summary>
    /// Reads one section. A value is taken only once the token after it was read, so a file cut off in
    /// the middle of a number ("1234" cut to "12") never gives a wrong value.
    /// </summary>
    private void ReadSection(ref Utf8JsonReader reader, bool ints)
    {
        // The key whose value is read but not yet taken, or whose value is being read.
        string? pendingKey = null;
        bool pendingRead = false;
        int pendingInt = 0;
        float pendingFloat = 0f;
        try
        {
            while (reader.Read())
            {
                if (pendingRead)
                {
                    Commit(pendingKey!, ints, pendingInt, pendingFloat);
                    pendingKey = null;
                    pendingRead = false;
                }

                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    return;
                }

                pendingKey = Name(ref reader, out bool sound);
                reader.Read();
                if (sound && (ints ? TryInt(ref reader, out pendingInt) : TryFloat(ref reader, out pendingFloat)))
                {
                    pendingRead = true;
                }
                else
                {
                    Dropped.Add(pendingKey);
                    pendingKey = null;
                    reader.Skip();
                }
            }
        }
        catch (JsonException)
        {
            if (pendingKey != null)
            {
                Dropped.Add(pendingKey);
            }

            throw;
        }
    }

    /// <summary>
    /// A key as text. One that is no valid text (a byte that is no UTF-8, half of a surrogate pair) can be
    /// neither kept nor written back: <paramref name="sound"/> is false and the name is what can be shown of it.
    /// </summary>
    private static string Name(ref Utf8JsonReader reader, out bool sound)
    {
        try
        {
            sound = true;
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            sound = false;
            // The file is read from one span, so the key's bytes are all in it.
            return System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
        }
    }

    private void Commit(string key, bool ints, int i, float f)
    {
        if (_ints.Remove(key) | _floats.Remove(key))
        {
            Repeated.Add(key);
        }

        if (ints)
        {
            _ints[key] = i;
        }
        else
        {
            _floats[key] = f;
        }
    }

    private static bool TryInt(ref Utf8JsonReader reader, out int value)
    {
        value = 0;
        return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out value);
    }

    private static bool TryFloat(ref Utf8JsonReader reader, out float value)
    {
        value = 0f;
        if (reader.TokenType == JsonTokenType.Number)
        {
            return reader.TryGetSingle(out value) && float.IsFinite(value);
        }

        // Non-finite floats are kept as strings ("NaN", "Infinity"), since JSON has no number for them.
        return reader.TokenType == JsonTokenType.String
            && float.TryParse(reader.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }
}
