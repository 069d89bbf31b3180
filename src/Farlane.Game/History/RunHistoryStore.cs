using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Game.History;

/// <summary>
/// The run history of the game, kept beside the preferences: "runs.json" and, in "replays", one replay
/// file per kept run. When a run ends (the scene is left or the game quits) its files are handed to a
/// writer off the game thread, which writes them in order with the safe write (temporary file, flush,
/// rename), so a slow disk never stalls a frame; the game's end waits for it with a bounded wait. A kill
/// at any moment leaves every run the file names with its whole replay, and what the killed write left is
/// tidied at the next start. Replays are written only into a "replays" folder that is no link, and a link
/// standing at a replay's name is replaced, never written through. A history file that cannot be read or
/// is damaged is kept aside with a warning, the replays it alone named are kept aside beside it, its sound
/// runs are kept and the game goes on, numbering on past every replay there. A store with no folder
/// (tests, replays being watched) keeps everything in memory only.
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

    // The writer's side: touched only by the jobs of the queue, which run one at a time.
    private readonly FileWriter _writes = new();

    /// <summary>Runs the caps dropped whose replays wait for the history file to stop naming them.</summary>
    private readonly List<RunRecord> _unnamed = new();

    /// <summary>Runs whose replay could not be written: no later file names it.</summary>
    private readonly HashSet<long> _lostReplays = new();

    // From the writer to the game thread: runs whose replay was not written, and the lines to log.
    private readonly System.Collections.Concurrent.ConcurrentQueue<long> _replaysNotWritten = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _errors = new();
    private string? _lastError;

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
    public string? LastError => Volatile.Read(ref _lastError);

    /// <summary>Whether history files are being written or wait to be.</summary>
    public bool Busy => _writes.Busy;

    /// <summary>
    /// Runs on the writer's thread before each file is written, with its path: tests stand in a slow, stuck
    /// or failing disk with it (an <see cref="IOException"/> it throws fails that write).
    /// </summary>
    public Action<string>? BeforeWrite { get; set; }

    /// <summary>
    /// Takes in what the writer found (on the game thread): a run whose replay could not be written loses
    /// its Watch, and each failed write is logged once. Allocates nothing when there is nothing new.
    /// </summary>
    public void Poll()
    {
        while (_replaysNotWritten.TryDequeue(out long id))
        {
            if (History.Find(id) is { } run)
            {
                run.Replay = null;
            }
        }

        while (_errors.TryDequeue(out string? line))
        {
            _log?.Error(line);
        }
    }

    /// <summary>
    /// Waits, on any thread, until the files of every run handed so far are written or failed (at most
    /// <paramref name="timeout"/>), touching nothing else: whoever reads a kept replay's file right after
    /// its run ended (sending it to a board) waits for it so. Returns whether they were all done.
    /// </summary>
    public bool WaitWritten(TimeSpan timeout) => _writes.WaitIdle(timeout);

    /// <summary>
    /// Waits (at most <paramref name="timeout"/>) until every run handed so far is on the disk or its write
    /// failed. Used when the game ends, before the preferences' last save.
    /// </summary>
    public FlushResult Flush(TimeSpan timeout)
    {
        bool done = _writes.WaitIdle(timeout);
        Poll();
        return !done ? FlushResult.TimedOut : LastError != null ? FlushResult.Failed : FlushResult.Saved;
    }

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
    /// Keeps a finished run and its replay (when there is one): in memory at once, and on the disk by the
    /// writer (the replay first, then the history, and the replays of runs the caps dropped go). A failed
    /// write is logged; the run stays in memory.
    /// </summary>
    public void Record(RunRecord run, Replay? replay)
    {
        Poll();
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
        }

        if (Folder == null)
        {
            foreach (RunRecord gone in dropped)
            {
                _inMemory.Remove(gone.Id);
            }

            return;
        }

        // The writer gets a copy: the game thread goes on changing its own history while the disk works.
        RunHistory copy = History.Copy();
        // The replay is the recorder's copy, which nothing changes any more: it is packed on the writer's thread too.
        long id = run.Id;
        _writes.Enqueue(() => WriteRun(id, replay, copy, dropped));
    }

    /// <summary>One run's writes, on the writer's thread.</summary>
    private void WriteRun(long id, Replay? replay, RunHistory copy, List<RunRecord> dropped)
    {
        if (replay != null && !TryWrite(ReplayFile(id), replay.ToBytes(), "replay"))
        {
            _lostReplays.Add(id);
            _replaysNotWritten.Enqueue(id);
        }

        foreach (long lost in _lostReplays)
        {
            if (copy.Find(lost) is { } r)
            {
                r.Replay = null;
            }
        }

        // The replays of dropped runs go only once the file on the disk no longer names them: a crash in
        // between leaves a replay that no run names (tidied at the next start), never a run whose replay is gone.
        _unnamed.AddRange(dropped);
        if (TryWrite(FilePath!, RunHistoryFile.Write(copy), "run history"))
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
        try
        {
            if (bytes == null || RunHistoryFile.Read(bytes, store.History) != null)
            {
                return null;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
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
    public bool HasReplay(RunRecord run)
    {
        Poll();
        return Folder == null ? _inMemory.ContainsKey(run.Id) || _keptElsewhere.Contains(run.Id) : ReplayPath(run) != null;
    }

    private string ReplayFolder => Path.Combine(Folder!, ReplayFolderName);

    private string ReplayFile(long id) => Path.Combine(ReplayFolder, RunHistoryFile.ReplayName(id));

    /// <summary>A kept run's replay, read back; null, with what is wrong naming the file, when it cannot be played.</summary>
    public Replay? LoadReplay(RunRecord run, out string? error) => LoadReplay(run, out error, out _);

    /// <summary>
    /// A kept run's replay, read back (the Watch button); null when it cannot be played, with what is wrong
    /// naming the file in <paramref name="error"/> (for the log) and in a few words for the player in
    /// <paramref name="reason"/> (the file missing, damaged, or of another format version).
    /// </summary>
    public Replay? LoadReplay(RunRecord run, out string? error, out string? reason)
    {
        Poll();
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
        // A replays "folder" that is a link was never written into, so nothing in it is the game's to remove.
        if (path == null || SafeFile.IsLink(ReplayFolder))
        {
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _errors.Enqueue($"could not remove the old replay {path}: {e.Message}");
        }
    }

    /// <summary>A safe write of one of the history's files; a failure is kept for the game thread to log.</summary>
    private bool TryWrite(string path, byte[] bytes, string what)
    {
        string? error = Write(path, bytes, what);
        Volatile.Write(ref _lastError, error);
        if (error != null)
        {
            _errors.Enqueue($"the {what} could not be saved to {path}: {error}");
        }

        return error == null;
    }

    /// <summary>Writes one file; returns why it could not be written, or null.</summary>
    private string? Write(string path, byte[] bytes, string what)
    {
        try
        {
            string folder = Path.GetDirectoryName(path)!;
            bool replay = what == "replay";
            if (replay && SafeFile.IsLink(folder))
            {
                // Written through, it would put files (and later remove them) wherever the link leads.
                return $"'{folder}' is a symbolic link, and replays are kept only in a folder of the game's own";
            }

            BeforeWrite?.Invoke(path);
            Directory.CreateDirectory(folder);
            // runs.json may be a link to a file the player keeps elsewhere; a replay's name never is.
            SafeFile.WriteSafely(path, bytes, throughLink: !replay);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Removes what a game killed while it saved left in the replay folder, so that it never piles up: the
    /// temporary files of the safe write and, when the history was read whole, the replays of runs it does
    /// not name that are older than its next run (a dropped run's replay not yet removed, or one written
    /// for a run the history never got). Only names the game writes are touched, and nothing in a replays
    /// "folder" that is a link.
    /// </summary>
    private void Tidy(bool removeUnnamed)
    {
        string folder = ReplayFolder;
        if (!Directory.Exists(folder) || SafeFile.IsLink(folder))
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

        SafeFile.RemoveTemporaryFiles(folder);
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, "run-*"))
            {
                string name = Path.GetFileName(file);
                // "run-N.replay.tmp" is what earlier versions of the game called their temporary files.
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

    /// <summary>The numbers of the replay files in the replay folder (none when it is a link).</summary>
    private List<long> ReplayIds()
    {
        var ids = new List<long>();
        string folder = ReplayFolder;
        if (!Directory.Exists(folder) || SafeFile.IsLink(folder))
        {
            return ids;
        }

        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, "run-*.replay"))
            {
                long id = RunHistoryFile.ReplayId(Path.GetFileName(file));
                if (id > 0)
                {
                    ids.Add(id);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unlisted replays are only not moved aside; the numbering still goes on from the file's.
        }

        return ids;
    }

    /// <summary>
    /// The replays a damaged history file named but whose runs were not sound go aside with the file, into
    /// "replays" with the same ending as the file kept aside: the two stay together, and no new run's
    /// replay replaces one of them. Returns the folder, or null when none had to go.
    /// </summary>
    private string? KeepReplaysAside(List<long> present, string ending)
    {
        var named = new HashSet<long>();
        foreach (RunRecord r in History.Runs)
        {
            if (r.Replay != null)
            {
                named.Add(r.Id);
            }
        }

        string aside = ReplayFolder + ending;
        bool moved = false;
        foreach (long id in present)
        {
            if (named.Contains(id))
            {
                continue;
            }

            try
            {
                Directory.CreateDirectory(aside);
                File.Move(ReplayFile(id), Path.Combine(aside, RunHistoryFile.ReplayName(id)));
                moved = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Warning($"could not keep the replay {ReplayFile(id)} aside: {e.Message}");
            }
        }

        return moved ? aside : null;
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
        try
        {
            byte[]? bytes = SafeFile.Read(path, out problem, MaxFileBytes);
            if (bytes != null)
            {
                problem = RunHistoryFile.Read(bytes, History);
            }
        }
        catch (Exception e)
        {
            // Whatever else goes wrong in reading, the file takes the same path as a damaged one.
            problem = $"{e.GetType().Name}: {e.Message}";
        }

        // A damaged file may still name replays its sound runs lost: those stay.
        Tidy(removeUnnamed: problem == null);
        if (problem == null)
        {
            return;
        }

        string aside = SafeFile.KeepAside(path);
        List<long> present = ReplayIds();
        // Numbered on past every replay there, the next runs never take a number the old file gave.
        foreach (long id in present)
        {
            History.NextId = Math.Max(History.NextId, id + 1);
        }

        string? replaysAside = aside.StartsWith(path, StringComparison.Ordinal) ? KeepReplaysAside(present, aside[path.Length..]) : null;
        int kept = History.Count;
        _log?.Warning($"run history {path} is damaged ({problem}); kept it as {aside}" +
            (replaysAside == null ? "" : $" and the replays it alone named in {replaysAside}") + "; " +
            (kept == 0 ? "started a new history" : $"kept {kept} sound run{(kept == 1 ? "" : "s")}"));
        if (kept > 0 || History.NextId > 1)
        {
            // At once, so the numbering holds even if the game is killed before its first run ends.
            string? error = Write(path, RunHistoryFile.Write(History), "run history");
            if (error != null)
            {
                _lastError = error;
                _log?.Error($"the run history could not be saved to {path}: {error}");
            }
        }
    }
}
