using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Game.History;

/// <summary>
/// The run history of the game, kept beside the preferences: "runs.json" and, in "replays", one replay
/// file per kept run. Files are written with the safe write (temporary file, flush, rename) when a run
/// ends, which is when the scene is left or the game quits; a kill at any moment leaves every run the
/// file names with its whole replay, and what the killed write left is tidied at the next start. A
/// history file that cannot be read or is damaged is kept aside with a warning; its sound runs are kept
/// and the game goes on. A store with no
/// folder (tests, replays being watched) keeps everything in memory only.
/// </summary>
public sealed class RunHistoryStore
{
    public const string FileName = "runs.json";
    public const string ReplayFolderName = "replays";

    /// <summary>Far above 510 runs of a few hundred bytes each.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private readonly Log? _log;
    private readonly Dictionary<long, Replay> _inMemory = new();

    // Runs of a copy (see AsItWasBefore) whose replays the history it was copied from keeps.
    private readonly HashSet<long> _keptElsewhere = new();

    /// <summary>Runs the caps dropped whose replays wait for the history file to stop naming them.</summary>
    private readonly List<RunRecord> _unnamed = new();

    /// <summary>A history in memory only.</summary>
    public RunHistoryStore()
    {
    }

    /// <summary>The history in <paramref name="folder"/>, loaded now.</summary>
    public RunHistoryStore(string folder, Log? log)
    {
        Folder = folder;
        _log = log;
        Load();
    }

    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    public RunHistory History { get; } = new();

    /// <summary>The run recorded last in this game, or null.</summary>
    public RunRecord? Last { get; private set; }

    /// <summary>Why the last write failed, or null.</summary>
    public string? LastError { get; private set; }

    /// <summary>The game's history: the one kept in the runtime's services, made beside the preferences the first time it is asked for.</summary>
    public static RunHistoryStore For(Runtime runtime)
    {
        RunHistoryStore? store = runtime.Services.Get<RunHistoryStore>();
        if (store == null)
        {
            string? folder = runtime.Prefs.Folder;
            store = folder == null ? new RunHistoryStore() : new RunHistoryStore(folder, runtime.Log);
            runtime.Services.Set(store);
        }

        return store;
    }

    /// <summary>
    /// Keeps a finished run and its replay (when there is one): the replay first, then the history, and the
    /// replays of runs the caps dropped go. A failed write is logged; the run stays in memory.
    /// </summary>
    public void Record(RunRecord run, Replay? replay)
    {
        var dropped = new List<RunRecord>();
        History.Add(run, dropped);
        Last = run;
        if (replay != null)
        {
            replay.SetFact(RunHistoryKeeper.RunFact, run.Id);
            run.Replay = RunHistoryFile.ReplayName(run.Id);
            if (Folder == null)
            {
                _inMemory[run.Id] = replay;
            }
            else if (!TryWrite(ReplayPath(run)!, replay.ToBytes(), "replay"))
            {
                run.Replay = null;
            }
        }

        if (Folder == null)
        {
            foreach (RunRecord gone in dropped)
            {
                _inMemory.Remove(gone.Id);
            }

            return;
        }

        // The replays of dropped runs go only once the file on the disk no longer names them: a crash in
        // between leaves a replay that no run names (tidied at the next start), never a run whose replay is gone.
        _unnamed.AddRange(dropped);
        if (TryWrite(FilePath!, RunHistoryFile.Write(History), "run history"))
        {
            foreach (RunRecord gone in _unnamed)
            {
                Forget(gone);
            }

            _unnamed.Clear();
        }
    }

    /// <summary>
    /// A history in memory only with the runs this one kept before run <paramref name="id"/>, as they stood
    /// when that run's scene began: a replay of the run is watched with it, so the Runs panel lays out its
    /// rows and Watch buttons (and the keys move the focus over them) as the recorded player saw them.
    /// </summary>
    public RunHistoryStore AsItWasBefore(long id)
    {
        var copy = new RunHistoryStore();
        foreach (RunRecord r in History.Runs)
        {
            if (r.Id >= id)
            {
                continue;
            }

            copy.History.Restore(new RunRecord
            {
                Id = r.Id, When = r.When, Distance = r.Distance, Score = r.Score, Coins = r.Coins, Seed = r.Seed,
                World = r.World, Revivals = r.Revivals, Daily = r.Daily, Replay = r.Replay,
            });
            if (HasReplay(r))
            {
                copy._keptElsewhere.Add(r.Id);
            }
        }

        copy.History.NextId = Math.Max(copy.History.NextId, id);
        return copy;
    }

    /// <summary>
    /// The history kept in <paramref name="folder"/>, read into memory without touching anything there (nothing
    /// tidied, set aside or written), or null when there is none or it cannot be read: a replay played from that
    /// folder's replays starts from it (see <see cref="AsItWasBefore"/>).
    /// </summary>
    public static RunHistoryStore? ReadOnly(string folder)
    {
        byte[]? bytes = SafeFile.Read(Path.Combine(folder, FileName), out _, MaxFileBytes);
        var store = new RunHistoryStore();
        if (bytes == null || RunHistoryFile.Read(bytes, store.History) != null)
        {
            return null;
        }

        foreach (RunRecord r in store.History.Runs)
        {
            if (r.Replay == RunHistoryFile.ReplayName(r.Id))
            {
                store._keptElsewhere.Add(r.Id);
            }
        }

        return store;
    }

    /// <summary>Why a kept run's replay is not played, as the Runs panel says it.</summary>
    public const string NoReplay = "this run kept no replay";
    public const string ReplayMissing = "its file is missing";
    public const string ReplayUnreadable = "its file cannot be read";
    public const string ReplayDamaged = "its file is damaged";

    /// <summary>
    /// Where a run's replay file is, or null when it has none on disk. The path is made from the run's own
    /// number only, so it is always a file of the history's replay folder, whatever the record was given.
    /// </summary>
    public string? ReplayPath(RunRecord run) =>
        Folder == null || run.Replay == null || run.Replay != RunHistoryFile.ReplayName(run.Id)
            ? null
            : Path.Combine(Folder, ReplayFolderName, RunHistoryFile.ReplayName(run.Id));

    /// <summary>Whether the run was kept with a replay (its file may still have gone since).</summary>
    public bool HasReplay(RunRecord run) =>
        Folder == null ? _inMemory.ContainsKey(run.Id) || _keptElsewhere.Contains(run.Id) : ReplayPath(run) != null;

    /// <summary>A kept run's replay, read back; null, with what is wrong naming the file, when it cannot be played.</summary>
    public Replay? LoadReplay(RunRecord run, out string? error) => LoadReplay(run, out error, out _);

    /// <summary>
    /// A kept run's replay, read back (the Watch button); null when it cannot be played, with what is wrong
    /// naming the file in <paramref name="error"/> (for the log) and in a few words for the player in
    /// <paramref name="reason"/> (the file missing, damaged, or of another format version).
    /// </summary>
    public Replay? LoadReplay(RunRecord run, out string? error, out string? reason)
    {
        error = null;
        reason = null;
        string? path = ReplayPath(run);
        if (Folder == null ? !_inMemory.ContainsKey(run.Id) : path == null)
        {
            error = reason = NoReplay;
            return null;
        }

        if (path == null)
        {
            return _inMemory[run.Id];
        }

        // Read as Replay.Load reads it, with the file's format at hand to tell the player what is wrong.
        byte[]? bytes = SafeFile.Read(path, out string? problem, Replay.MaxFileBytes);
        if (bytes == null)
        {
            error = $"the replay '{path}' cannot be read: {problem}";
            reason = SafeFile.Exists(path) ? ReplayUnreadable : ReplayMissing;
            return null;
        }

        Replay? replay = Replay.Parse(bytes, out problem);
        if (replay == null)
        {
            error = $"the replay '{path}' {problem}";
            reason = Replay.FormatOf(bytes) is int f && !Replay.Plays(f) ? $"it is from another version of the game (replay format {f})" : ReplayDamaged;
            return null;
        }

        // The engine plays any rules; this game plays its own only, so an older road never plays to a different run.
        if (GameRules.Refusal(replay) is string refused)
        {
            error = $"the replay '{path}' {refused}";
            reason = GameRules.WatchRefusal(replay.Rules);
            return null;
        }

        return replay;
    }

    private void Forget(RunRecord run)
    {
        string? path = ReplayPath(run);
        if (path == null)
        {
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"could not remove the old replay {path}: {e.Message}");
        }
    }

    private bool TryWrite(string path, byte[] bytes, string what)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            SafeFile.WriteSafely(path, bytes);
            LastError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastError = e.Message;
            _log?.Error($"the {what} could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Removes what a game killed while it saved left in the replay folder, so that it never piles up: the
    /// temporary files of the safe write and, when the history was read whole, the replays of runs it does
    /// not name that are older than its next run (a dropped run's replay not yet removed, or one written
    /// for a run the history never got). Only names the game writes are touched.
    /// </summary>
    private void Tidy(bool removeUnnamed)
    {
        string folder = Path.Combine(Folder!, ReplayFolderName);
        if (!Directory.Exists(folder))
        {
            return;
        }

        var named = new HashSet<long>();
        foreach (RunRecord r in History.Runs)
        {
            if (r.Replay != null)
            {
                named.Add(r.Id);
            }
        }

        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, "run-*"))
            {
                string name = Path.GetFileName(file);
                long temporary = name.EndsWith(SafeFile.TemporarySuffix, StringComparison.Ordinal) ? RunHistoryFile.ReplayId(name[..^SafeFile.TemporarySuffix.Length]) : 0;
                long id = RunHistoryFile.ReplayId(name);
                if (temporary > 0 || (removeUnnamed && id > 0 && id < History.NextId && !named.Contains(id)))
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"could not tidy the replays in {folder}: {e.Message}");
        }
    }

    private void Load()
    {
        string path = FilePath!;
        if (!SafeFile.Exists(path))
        {
            Tidy(removeUnnamed: false);
            return;
        }

        string? problem;
        byte[]? bytes = SafeFile.Read(path, out problem, MaxFileBytes);
        if (bytes != null)
        {
            problem = RunHistoryFile.Read(bytes, History);
        }

        // A damaged file may still name replays its sound runs lost: those stay.
        Tidy(removeUnnamed: problem == null);
        if (problem == null)
        {
            return;
        }

        string aside = SafeFile.KeepAside(path);
        int kept = History.Count;
        _log?.Warning($"run history {path} is damaged ({problem}); kept it as {aside}; " +
            (kept == 0 ? "started a new history" : $"kept {kept} sound run{(kept == 1 ? "" : "s")}"));
        if (kept > 0)
        {
            TryWrite(path, RunHistoryFile.Write(History), "run history");
        }
    }
}
