using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Farlane.Engine;

/// <summary>
/// Integers and floats under case-sensitive string keys, kept in one JSON file. The runtime saves it at
/// the end of any frame in which a value really changed: a temporary file is written and renamed over
/// the old one, so a crash never leaves half a file. A file that does not parse is kept aside under
/// another name, a warning is logged, and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Log? _log;

    /// <summary>A store kept only in memory (tests, benchmarks).</summary>
    public PreferenceStore()
    {
    }

    /// <summary>A store backed by <c>prefs.json</c> in <paramref name="folder"/>, loaded now.</summary>
    public PreferenceStore(string folder, Log? log)
    {
        Folder = folder;
        _log = log;
        Load();
    }

    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    /// <summary>A value changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    public int SaveCount { get; private set; }

    public int Count => _ints.Count + _floats.Count;

    /// <summary>The default folder: $XDG_CONFIG_HOME/farlane, else ~/.config/farlane.</summary>
    public static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "farlane");
        }

        // UserProfile exists even when ~/.config does not yet (ApplicationData would read as "" then).
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        }

        return Path.Combine(home, ".config", "farlane");
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out float v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool changed = _floats.Remove(key) | !_ints.TryGetValue(key, out int old) || old != value;
        _ints[key] = value;
        IsDirty |= changed;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool changed = _ints.Remove(key) | !_floats.TryGetValue(key, out float old) || !old.Equals(value);
        _floats[key] = value;
        IsDirty |= changed;
    }

    public void DeleteKey(string key)
    {
        IsDirty |= _ints.Remove(key) | _floats.Remove(key);
    }

    /// <summary>Writes the file if anything changed. Returns false (and logs) when the write failed; the values stay in memory.</summary>
    public bool SaveIfDirty()
    {
        if (!IsDirty)
        {
            return true;
        }

        return Save();
    }

    public bool Save()
    {
        if (Folder == null)
        {
            IsDirty = false;
            return true;
        }

        string path = FilePath!;
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(Serialize());
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // On the disk before the rename, so a power cut leaves the old file or the new one.
                stream.Flush(flushToDisk: true);
            }

            File.Move(tmp, path, overwrite: true);
            IsDirty = false;
            SaveCount++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep IsDirty so the next frame tries again; say so once per failure streak.
            if (!_saveFailing)
            {
                _log?.Error($"preferences could not be saved to {path}: {e.Message}");
            }

            _saveFailing = true;
            return false;
        }
        finally
        {
            if (!IsDirty)
            {
                _saveFailing = false;
            }
        }
    }

    private bool _saveFailing;

    internal string Serialize()
    {
        var ints = new JsonObject();
        foreach (string k in _ints.Keys.Order(StringComparer.Ordinal))
        {
            ints[k] = _ints[k];
        }

        var floats = new JsonObject();
        foreach (string k in _floats.Keys.Order(StringComparer.Ordinal))
        {
            float f = _floats[k];
            // Non-finite floats have no JSON number: keep them as strings.
            floats[k] = float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture));
        }

        var root = new JsonObject { ["version"] = 1, ["ints"] = ints, ["floats"] = floats };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        string path = FilePath!;
        if (!File.Exists(path))
        {
            return;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"preferences could not be read from {path}: {e.Message}; starting from defaults");
            return;
        }

        try
        {
            ParseInto(text);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            _ints.Clear();
            _floats.Clear();
            string aside = KeepAside(path);
            _log?.Warning($"preferences file {path} is damaged ({e.Message}); kept it as {aside} and started from defaults");
        }
    }

    private void ParseInto(string text)
    {
        JsonNode root = JsonNode.Parse(text) ?? throw new FormatException("empty document");
        JsonObject obj = root as JsonObject ?? throw new FormatException("not a JSON object");
        if (obj["ints"] is JsonObject ints)
        {
            foreach (KeyValuePair<string, JsonNode?> kv in ints)
            {
                _ints[kv.Key] = kv.Value?.GetValue<int>() ?? throw new FormatException($"no value for \"{kv.Key}\"");
            }
        }
        else if (obj["ints"] != null)
        {
            throw new FormatException("\"ints\" is not an object");
        }

        if (obj["floats"] is JsonObject floats)
        {
            foreach (KeyValuePair<string, JsonNode?> kv in floats)
            {
                JsonValue v = kv.Value as JsonValue ?? throw new FormatException($"no value for \"{kv.Key}\"");
                _floats[kv.Key] = v.TryGetValue(out string? s)
                    ? float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : v.GetValue<float>();
            }
        }
        else if (obj["floats"] != null)
        {
            throw new FormatException("\"floats\" is not an object");
        }
    }

    private static string KeepAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.broken-{stamp}";
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.broken-{stamp}-{n}";
        }

        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"(could not move it: {e.Message})";
        }

        return aside;
    }
}
