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
        try
        {
            Directory.CreateDirectory(Folder);
            PreferenceFile.WriteSafely(path, System.Text.Encoding.UTF8.GetBytes(Serialize()));
            IsDirty = false;
            SaveCount++;
            LastSaveError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep IsDirty so the next frame tries again; say so once per failure streak.
            if (LastSaveError == null)
            {
                _log?.Error($"preferences could not be saved to {path}: {e.Message}");
            }

            LastSaveError = e.Message;
            return false;
        }
    }

    /// <summary>Why the latest save failed, or null when it succeeded (or none was needed).</summary>
    public string? LastSaveError { get; private set; }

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

    /// <summary>
    /// Loads the file. Whatever is wrong with it (not a plain file, too large, unreadable, damaged in any
    /// way), the file is kept aside and the sound values are kept; if any were, the next frame writes them
    /// to a fresh file.
    /// </summary>
    private void Load()
    {
        string path = FilePath!;
        if (!PreferenceFile.Exists(path))
        {
            return;
        }

        string? problem;
        var parser = new PreferenceParser(_ints, _floats);
        try
        {
            byte[]? bytes = PreferenceFile.Read(path, out problem);
            if (bytes != null)
            {
                parser.Parse(bytes);
                problem = parser.Problem;
            }
        }
        catch (Exception e)
        {
            // Whatever else goes wrong in reading, the file takes the same path as a damaged one.
            problem = $"{e.GetType().Name}: {e.Message}";
            _ints.Clear();
            _floats.Clear();
        }

        if (problem == null && parser.Clean)
        {
            return;
        }

        string aside = PreferenceFile.KeepAside(path);
        var text = new System.Text.StringBuilder($"preferences file {path} is damaged");
        if (problem != null)
        {
            text.Append(" (").Append(problem).Append(')');
        }

        text.Append("; kept it as ").Append(aside);
        AppendKeys(text, "; dropped ", parser.Dropped, "");
        AppendKeys(text, "; repeated ", parser.Repeated, " (kept the last value)");
        AppendKeys(text, "; repeated sections ", parser.RepeatedSections, " (merged)");
        text.Append(Count == 0 ? "; started from defaults" : $"; kept {Count} sound value{(Count == 1 ? "" : "s")}");
        _log?.Warning(text.ToString());
        // The sound values go to a fresh file at once, not only after the next change.
        IsDirty = Count > 0;
    }

    /// <summary>Names keys from a file someone else may have written: quoted, clipped, control characters replaced, at most a few.</summary>
    private static void AppendKeys(System.Text.StringBuilder text, string before, List<string> keys, string after)
    {
        const int MaxNamed = 10;
        const int MaxKeyLength = 40;
        if (keys.Count == 0)
        {
            return;
        }

        text.Append(before);
        for (int i = 0; i < keys.Count && i < MaxNamed; i++)
        {
            string k = keys[i].Length > MaxKeyLength ? keys[i][..MaxKeyLength] + "…" : keys[i];
            text.Append(i == 0 ? "\"" : ", \"");
            foreach (char c in k)
            {
                text.Append(char.IsControl(c) ? '?' : c);
            }

            text.Append('"');
        }

        if (keys.Count > MaxNamed)
        {
            text.Append($" and {keys.Count - MaxNamed} more");
        }

        text.Append(after);
    }
}
