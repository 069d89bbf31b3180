using System.Globalization;

namespace Farlane.Engine;

/// <summary>
/// Integers and floats under case-sensitive string keys, kept in one JSON file. Reads and writes act on the
/// values in memory at once. At the end of any frame in which a value really changed, the runtime hands a
/// snapshot to a writer off the game thread, which writes a temporary file and renames it over the old one,
/// so a crash never leaves half a file and a slow disk never stalls a frame. A file that cannot be read is
/// kept aside under another name with a warning, and the store keeps what was sound in it.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>How long the last save before the game ends may take before the game gives up on the disk.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(10);

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Log? _log;

    // Keys whose value of the wrong type was already reported.
    private HashSet<string>? _wrongTypeSaid;
    private readonly PreferenceWriter? _writer;

    // Counts real changes; the writer reports which count is on the disk.
    private long _version;
    private long _handedVersion;
    private bool _failureLogged;

    // Real seconds since the values were last handed to the writer (none yet: the first change goes at once).
    private float _sinceHand = float.PositiveInfinity;
    private bool _saveSoon;

    /// <summary>A store kept only in memory (tests, benchmarks).</summary>
    public PreferenceStore()
    {
    }

    /// <summary>A store backed by <c>prefs.json</c> in <paramref name="folder"/>, loaded now.</summary>
    public PreferenceStore(string folder, Log? log)
    {
        Folder = folder;
        _log = log;
        _writer = new PreferenceWriter(folder, FilePath!);
        Load();
    }

    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    /// <summary>Values changed that are not on the disk yet (for a store in memory only: not handed to a save yet).</summary>
    public bool IsDirty => _version != (_writer?.SavedVersion ?? _handedVersion);

    /// <summary>Files written so far.</summary>
    public int SaveCount => _writer?.SaveCount ?? 0;

    /// <summary>
    /// Least time between two hand-offs to the writer at the ends of frames, in the runtime's real seconds; 0 (the
    /// default) hands the values at the end of every frame in which they changed. Values changed in between wait
    /// until the time is up, then go in one write. <see cref="SaveSoon"/>, a scene change and the save at the end
    /// of the game do not wait.
    /// </summary>
    public float SaveSpacing { get; set; }

    /// <summary>Snapshots handed to the writer so far (each becomes a write unless newer ones overtake it).</summary>
    public int HandCount { get; private set; }

    /// <summary>Why the latest write failed, or null when it succeeded (or none was needed).</summary>
    public string? LastSaveError => _writer is { LastFailed: true } w ? w.Error : null;

    public int Count => _ints.Count + _floats.Count;

    /// <summary>
    /// Runs on the writer's thread before each write: tests stand in a slow, stuck or failing disk with it
    /// (an exception it throws fails that write). Null for a store kept in memory only.
    /// </summary>
    public Action? BeforeWrite
    {
        get => _writer?.BeforeWrite;
        set
        {
            if (_writer != null)
            {
                _writer.BeforeWrite = value;
            }
        }
    }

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

    /// <summary>
    /// <see cref="GetInt"/> for a key the game keeps as a whole number: a value saved under it as a float (a
    /// hand-edited file) is ignored as there, and said once in the log.
    /// </summary>
    public int ReadInt(string key, int defaultValue = 0)
    {
        if (_ints.TryGetValue(key, out int v))
        {
            return v;
        }

        if (_log != null && _floats.TryGetValue(key, out float f))
        {
            WrongType(key, f.ToString(CultureInfo.InvariantCulture), "a number with a fraction where the game keeps a whole number");
        }

        return defaultValue;
    }

    /// <summary><see cref="GetFloat"/> for a key the game keeps as a float: a value saved under it as a whole number is ignored as there, and said once.</summary>
    public float ReadFloat(string key, float defaultValue = 0f)
    {
        if (_floats.TryGetValue(key, out float v))
        {
            return v;
        }

        if (_log != null && _ints.TryGetValue(key, out int i))
        {
            WrongType(key, i.ToString(CultureInfo.InvariantCulture), "among the whole numbers (\"ints\") where the game keeps it among the \"floats\"");
        }

        return defaultValue;
    }

    /// <summary>
    /// A value saved under a key in the type the game does not read it as (a hand-edited file): said once a key, and
    /// left as it is, never turned into the other type on a guess.
    /// </summary>
    private void WrongType(string key, string value, string how)
    {
        _wrongTypeSaid ??= new HashSet<string>(StringComparer.Ordinal);
        if (_wrongTypeSaid.Add(key))
        {
            _log!.Warning($"{FileName}: \"{key}\" holds {value}, {how}; it is ignored (the game reads its default), and the file keeps it until the game saves a value of its own there");
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool changed = _floats.Remove(key) | !_ints.TryGetValue(key, out int old) || old != value;
        _ints[key] = value;
        Changed(changed);
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool changed = _ints.Remove(key) | !_floats.TryGetValue(key, out float old) || !old.Equals(value);
        _floats[key] = value;
        Changed(changed);
    }

    public void DeleteKey(string key)
    {
        Changed(_ints.Remove(key) | _floats.Remove(key));
    }

    /// <summary>
    /// End of a frame: hands the values to the writer if they changed, or again if its last write failed
    /// and it is idle, and never waits for the disk. A failure is logged once per streak. Returns false
    /// while the latest write failed; the values stay in memory.
    /// </summary>
    public bool SaveIfDirty()
    {
        if (_writer == null)
        {
            _handedVersion = _version;
            return true;
        }

        bool failed = _writer.LastFailed;
        if (failed && !_failureLogged)
        {
            _log?.Error($"preferences could not be saved to {FilePath}: {_writer.Error}");
        }

        _failureLogged = failed;
        if (_version != _handedVersion || (failed && _version != _writer.SavedVersion && !_writer.Busy))
        {
            Hand();
        }

        return !failed;
    }

    /// <summary>The end of this frame hands the values to the writer, whatever the <see cref="SaveSpacing"/>.</summary>
    public void SaveSoon() => _saveSoon = true;

    /// <summary>
    /// The runtime's end of a frame that took <paramref name="realSeconds"/>: as <see cref="SaveIfDirty"/>, except
    /// that values changed within <see cref="SaveSpacing"/> of the last hand-off wait for a later frame.
    /// </summary>
    internal bool EndOfFrame(float realSeconds)
    {
        _sinceHand += realSeconds;
        if (_writer != null && _version != _handedVersion && !_saveSoon && _sinceHand < SaveSpacing)
        {
            return !_writer.LastFailed;
        }

        _saveSoon = false;
        return SaveIfDirty();
    }

    /// <summary>Writes the values now and waits for the disk (at most <see cref="ExitWait"/>). Returns whether they were saved.</summary>
    public bool Save()
    {
        if (_writer == null)
        {
            _handedVersion = _version;
            return true;
        }

        Hand();
        return _writer.WaitFor(_version, ExitWait) == FlushResult.Saved;
    }

    /// <summary>
    /// Waits until the newest values are on the disk: they are handed to the writer first if they are not
    /// yet, and written again if its last write failed. Used when the game ends, with a bounded wait.
    /// </summary>
    public FlushResult Flush(TimeSpan? timeout = null)
    {
        if (_writer == null || !IsDirty)
        {
            _handedVersion = _version;
            return FlushResult.Saved;
        }

        TimeSpan wait = timeout ?? ExitWait;
        long started = Environment.TickCount64;
        bool handed = _version != _handedVersion || !_writer.Busy;
        if (handed)
        {
            Hand();
        }

        FlushResult result = _writer.WaitFor(_version, wait);
        if (result == FlushResult.Failed && !handed)
        {
            // The write that was under way was an earlier try, begun before the disk may have come back: this
            // flush owes the values a try of its own.
            Hand();
            TimeSpan left = wait - TimeSpan.FromMilliseconds(Environment.TickCount64 - started);
            result = _writer.WaitFor(_version, left > TimeSpan.Zero ? left : TimeSpan.Zero);
        }

        return result;
    }

    /// <summary>Copies every value into <paramref name="into"/> (a replay keeps the values its run started from).</summary>
    internal void CopyTo(PreferenceSnapshot into) => into.Fill(_ints, _floats, _version);

    private void Changed(bool changed)
    {
        if (changed)
        {
            _version++;
        }
    }

    private void Hand()
    {
        _writer!.Hand(_ints, _floats, _version);
        _handedVersion = _version;
        _sinceHand = 0f;
        HandCount++;
    }

    /// <summary>
    /// Loads the file. Whatever is wrong with it (not a plain file, too large, unreadable, damaged in any
    /// way), the file is kept aside and the sound values are kept; if any were, the next frame writes them
    /// to a fresh file.
    /// </summary>
    private void Load()
    {
        string path = FilePath!;
        // What a killed save of this folder's files left; the game owns the folder from its start, so no
        // other copy's write is under way.
        SafeFile.RemoveTemporaryFiles(Folder!);
        if (!SafeFile.Exists(path))
        {
            return;
        }

        string? problem;
        var parser = new PreferenceParser(_ints, _floats);
        try
        {
            byte[]? bytes = SafeFile.Read(path, out problem);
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

        string aside = SafeFile.KeepAside(path);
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
        Changed(Count > 0);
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
