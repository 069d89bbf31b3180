using System.Text;
using Farlane.Engine;
using Farlane.Game.History;
using Farlane.Testing;

namespace Farlane.Game.Tests.History;

/// <summary>
/// runs.json as others leave it: cut off, edited by hand (repeated keys, a byte order mark, values of the
/// wrong type), set aside; and links planted where the history writes. Every whole run is kept, nothing is
/// thrown, no file the game did not make is written or removed, and no new run takes an old run's replay.
/// </summary>
public sealed class HistoryFileTests : HistoryFolder
{
    public HistoryFileTests()
        : base("farlane-history-file")
    {
    }

    /// <summary>Three runs with their replays, as the game writes them.</summary>
    private string ThreeRuns()
    {
        var store = new RunHistoryStore(Folder, null);
        for (int i = 1; i <= 3; i++)
        {
            store.RecordNow(Run(i * 10f), SomeReplay(i));
        }

        return File.ReadAllText(RunsPath);
    }

    private static string Good(int id, string extra = "") =>
        $"{{\"id\":{id},\"when\":\"t\",\"distance\":{id}5,\"score\":6,\"coins\":0,\"seed\":1,\"world\":0,\"revivals\":0{extra}}}";

    /// <summary>A file cut off anywhere keeps every run written whole before the cut, and their replays.</summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    public void ACutOffHistoryKeepsEveryWholeRunBeforeTheCut(int cutInRun, int kept)
    {
        string text = ThreeRuns();
        // Cut in the middle of the run's "score".
        int at = IndexOfNth(text, "\"score\"", cutInRun) + 5;
        File.WriteAllText(RunsPath, text[..at]);
        Log log = new Runtime().Log;

        var store = new RunHistoryStore(Folder, log);

        Assert.Equal(Enumerable.Range(1, kept).Select(i => i * 10f), store.History.Runs.Select(r => r.Distance));
        LogEntry warning = Assert.Single(log.Entries);
        Assert.Contains("cut off", warning.Message, StringComparison.Ordinal);
        Assert.Contains(kept == 0 ? "started a new history" : $"kept {kept} sound run", warning.Message, StringComparison.Ordinal);
        foreach (RunRecord r in store.History.Runs)
        {
            Assert.Equal((int)r.Id, store.LoadReplay(r, out _)!.Seed);
        }

        // The sound runs went to a fresh file at once.
        Assert.Equal(kept, new RunHistoryStore(Folder, null).History.Count);
    }

    /// <summary>
    /// A run's files are written off the game thread: with the disk held still, recording returns at once and
    /// the run is in the history in memory; the files follow once the disk answers, the replay before the
    /// list that names it, and a wait for them is bounded.
    /// </summary>
    [Fact]
    public void ARunIsRecordedWithoutWaitingForTheDisk()
    {
        var store = new RunHistoryStore(Folder, null);
        using var disk = new ManualResetEventSlim(false);
        var written = new System.Collections.Concurrent.ConcurrentQueue<string>();
        bool stuck = false;
        store.BeforeWrite = path =>
        {
            // The disk answers only once the game thread is done: a game thread that waited would hold here.
            if (!disk.Wait(TimeSpan.FromSeconds(10)))
            {
                Volatile.Write(ref stuck, true);
            }

            written.Enqueue(Path.GetFileName(path));
        };

        for (int i = 1; i <= 3; i++)
        {
            store.Record(Run(i), SomeReplay(i));
        }

        Assert.Equal(3, store.History.Count);
        Assert.False(File.Exists(RunsPath));
        Assert.Equal(FlushResult.TimedOut, store.Flush(TimeSpan.FromMilliseconds(20)));

        disk.Set();
        Assert.Equal(FlushResult.Saved, store.Flush(TimeSpan.FromMinutes(1)));
        Assert.False(Volatile.Read(ref stuck));
        Assert.Equal(new[] { "run-1.replay", "runs.json", "run-2.replay", "runs.json", "run-3.replay", "runs.json" }, written);
        var again = new RunHistoryStore(Folder, null);
        Assert.Equal(3, again.History.Count);
        Assert.Equal(3, again.LoadReplay(again.History.Runs[2], out _)!.Seed);
    }

    /// <summary>A replay that could not be written loses its Watch in memory too, and the list on the disk never names it.</summary>
    [Fact]
    public void AReplayThatCouldNotBeWrittenIsNamedNowhere()
    {
        Log log = new Runtime().Log;
        var store = new RunHistoryStore(Folder, log);
        store.BeforeWrite = path =>
        {
            if (path.EndsWith(RunHistoryFile.ReplayName(1), StringComparison.Ordinal))
            {
                throw new IOException("no space left on the device");
            }
        };

        store.RecordNow(Run(1f), SomeReplay(1));
        store.RecordNow(Run(2f), SomeReplay(2));

        Assert.False(store.HasReplay(store.History.Runs[0]));
        Assert.True(store.HasReplay(store.History.Runs[1]));
        Assert.Contains("no space left", Assert.Single(log.Entries).Message, StringComparison.Ordinal);
        var again = new RunHistoryStore(Folder, null);
        Assert.Equal(new string?[] { null, RunHistoryFile.ReplayName(2) }, again.History.Runs.Select(r => r.Replay));
    }

    /// <summary>Edited by hand: repeated keys are said and lose nothing; a byte order mark is no damage.</summary>
    [Theory]
    [InlineData("twice", 2, "\"runs\" given twice")]
    [InlineData("field twice", 1, "run 1 gives \"score\" more than once")]
    [InlineData("bom", 1, null)]
    public void AHandEditedHistoryKeepsItsRuns(string kind, int runs, string? said)
    {
        string text = kind switch
        {
            "twice" => $"{{\"version\":1,\"next\":3,\"runs\":[{Good(1)}],\"runs\":[{Good(2)}]}}",
            "field twice" => $"{{\"version\":1,\"runs\":[{Good(1, ",\"score\":7")}]}}",
            _ => $"\uFEFF{{\"version\":1,\"runs\":[{Good(1)}]}}",
        };
        File.WriteAllText(RunsPath, text, new UTF8Encoding(false));
        Log log = new Runtime().Log;

        var store = new RunHistoryStore(Folder, log);

        Assert.Equal(runs, store.History.Count);
        if (said == null)
        {
            Assert.Empty(log.Entries);
            Assert.Empty(Directory.GetFiles(Folder, RunHistoryStore.FileName + ".broken-*"));
            return;
        }

        Assert.Contains(said, Assert.Single(log.Entries).Message, StringComparison.Ordinal);
        if (kind == "field twice")
        {
            // The last value is kept, as a repeated preference's is.
            Assert.Equal(7f, store.History.Runs[0].Score);
        }
    }

    /// <summary>The file's "next" number is honoured past its runs' own: a run removed from the list never gives its number away again.</summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(2, 3)]
    public void TheNextNumberOfTheFileIsKept(int next, long expected)
    {
        File.WriteAllText(RunsPath, $"{{\"version\":1,\"next\":{next},\"runs\":[{Good(1)},{Good(2)}]}}");
        var store = new RunHistoryStore(Folder, null);

        store.RecordNow(Run(5f), null);

        Assert.Equal(expected, store.History.Runs[^1].Id);
        Assert.Contains($"\"next\": {expected + 1}", File.ReadAllText(RunsPath), StringComparison.Ordinal);
    }

    /// <summary>Fields of the wrong JSON type, wherever they are, never throw: the file is kept aside like any damaged one.</summary>
    [Theory]
    [InlineData("{\"version\":1,\"runs\":5}", 0)]
    [InlineData("{\"version\":1,\"runs\":\"GOOD\"}", 0)]
    [InlineData("{\"version\":1,\"runs\":{\"a\":GOOD}}", 0)]
    [InlineData("{\"version\":\"1\",\"runs\":[GOOD]}", 0)]
    [InlineData("{\"version\":1,\"next\":\"7\",\"runs\":[GOOD]}", 1)]
    [InlineData("{\"version\":1,\"next\":[],\"runs\":[GOOD]}", 1)]
    [InlineData("{\"version\":1,\"runs\":[{\"id\":\"2\",\"when\":\"t\",\"distance\":1,\"score\":1,\"coins\":0,\"seed\":1,\"world\":0,\"revivals\":0},GOOD]}", 1)]
    [InlineData("{\"version\":1,\"runs\":[{\"id\":2,\"when\":5,\"distance\":1,\"score\":1,\"coins\":0,\"seed\":1,\"world\":0,\"revivals\":0},GOOD]}", 1)]
    [InlineData("{\"version\":1,\"runs\":[{\"id\":2,\"when\":\"t\",\"distance\":1,\"score\":1,\"coins\":0,\"seed\":1,\"world\":0,\"revivals\":0,\"daily\":{}},GOOD]}", 1)]
    [InlineData("{\"version\":1,\"runs\":[[1],null,GOOD]}", 1)]
    [InlineData("{\"version\":1,\"runs\":[GOOD]}junk", 1)]
    public void FieldsOfTheWrongTypeKeepTheFileAsideAndNeverThrow(string content, int kept)
    {
        File.WriteAllText(RunsPath, content.Replace("GOOD", Good(1), StringComparison.Ordinal));
        Log log = new Runtime().Log;
        // The read-only view (a replay played from this folder) takes it as no history, without a throw either.
        Assert.Null(RunHistoryStore.ReadOnly(Folder));

        var store = new RunHistoryStore(Folder, log);

        Assert.Equal(kept, store.History.Count);
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Entries).Level);
        Assert.Single(Directory.GetFiles(Folder, RunHistoryStore.FileName + ".broken-*"));
    }

    /// <summary>
    /// A damaged file set aside takes the replays only it named along, and the new history numbers on past
    /// them: no new run's replay replaces an old one, and no later start removes them.
    /// </summary>
    [Fact]
    public void ADamagedHistoryKeepsItsReplaysAsideAndNumberingGoesOn()
    {
        ThreeRuns();
        byte[] second = File.ReadAllBytes(Path.Combine(Replays, RunHistoryFile.ReplayName(2)));
        File.WriteAllText(RunsPath, "{ damaged");
        Log log = new Runtime().Log;

        var store = new RunHistoryStore(Folder, log);
        store.RecordNow(Run(99f), SomeReplay(99));
        new RunHistoryStore(Folder, null).RecordNow(Run(98f), SomeReplay(98));

        Assert.Equal(new long[] { 4, 5 }, new RunHistoryStore(Folder, null).History.Runs.Select(r => r.Id));
        string aside = Assert.Single(Directory.GetDirectories(Folder, RunHistoryStore.ReplayFolderName + ".broken-*"));
        string keptFile = Assert.Single(Directory.GetFiles(Folder, RunHistoryStore.FileName + ".broken-*"));
        // The two kept aside belong together: the same ending.
        Assert.Equal(Path.GetFileName(keptFile)[RunHistoryStore.FileName.Length..], Path.GetFileName(aside)[RunHistoryStore.ReplayFolderName.Length..]);
        Assert.Contains(aside, Assert.Single(log.Entries).Message, StringComparison.Ordinal);
        Assert.Equal(second, File.ReadAllBytes(Path.Combine(aside, RunHistoryFile.ReplayName(2))));
        Assert.Equal(new[] { "run-4.replay", "run-5.replay" }, Directory.GetFiles(Replays).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Links planted where the history writes: at the next replay's name (to a file, a device), as the
    /// replays folder, at a linked runs.json's temporary name. None is written through, nothing it leads to
    /// is made, changed or removed.
    /// </summary>
    [Theory]
    [InlineData("replay link")]
    [InlineData("replay link to a pipe")]
    [InlineData("replays folder link")]
    public void APlantedLinkIsNeverWrittenThrough(string kind)
    {
        string outside = Directory.CreateDirectory(Path.Combine(Folder, "outside")).FullName;
        string victim = Path.Combine(outside, "victim");
        File.WriteAllText(victim, "untouched");
        File.WriteAllText(Path.Combine(outside, "run-1.replay.tmp"), "someone's");
        File.WriteAllText(Path.Combine(outside, "run-7.replay"), "someone's");
        string? pipe = null;
        switch (kind)
        {
            case "replay link":
                Directory.CreateDirectory(Replays);
                File.CreateSymbolicLink(Path.Combine(Replays, RunHistoryFile.ReplayName(1)), victim);
                break;
            case "replay link to a pipe":
                pipe = Path.Combine(outside, "pipe");
                OddFile.Make("fifo", pipe, 0);
                Directory.CreateDirectory(Replays);
                File.CreateSymbolicLink(Path.Combine(Replays, RunHistoryFile.ReplayName(1)), pipe);
                break;
            default:
                Directory.CreateSymbolicLink(Replays, outside);
                break;
        }

        var before = Listing(outside);
        Log log = new Runtime().Log;
        var store = new RunHistoryStore(Folder, log);
        store.RecordNow(Run(1f), SomeReplay(1));

        Assert.Equal(before, Listing(outside));

        RunRecord run = Assert.Single(new RunHistoryStore(Folder, null).History.Runs);
        if (kind == "replays folder link")
        {
            // The run is kept without its replay, and the log says where it could not go.
            Assert.Null(run.Replay);
            Assert.Contains("symbolic link", Assert.Single(log.Entries).Message, StringComparison.Ordinal);
        }
        else
        {
            // The link is replaced by the game's own file.
            Assert.Equal("file", Kind(Path.Combine(Replays, RunHistoryFile.ReplayName(1))));
            Assert.Equal(1, store.LoadReplay(run, out _)!.Seed);
            Assert.Empty(log.Entries);
        }
    }

    /// <summary>Saving through a linked runs.json leaves whatever stands at the target's old temporary name alone.</summary>
    [Fact]
    public void ALinkedHistoryLeavesFilesBesideItsTargetAlone()
    {
        string elsewhere = Directory.CreateDirectory(Path.Combine(Folder, "dotfiles")).FullName;
        string target = Path.Combine(elsewhere, "runs.json");
        File.WriteAllText(target, $"{{\"version\":1,\"runs\":[{Good(1)}]}}");
        File.WriteAllText(target + ".tmp", "someone's");
        File.CreateSymbolicLink(RunsPath, target);

        new RunHistoryStore(Folder, null).RecordNow(Run(5f), null);

        Assert.Equal("someone's", File.ReadAllText(target + ".tmp"));
        Assert.Equal(2, new RunHistoryStore(Folder, null).History.Count);
        Assert.Equal(new[] { "runs.json", "runs.json.tmp" }, Directory.GetFiles(elsewhere).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>Each entry's name, type (as the system says it: a pipe stays a pipe) and, for a regular file, its text.</summary>
    private static List<string> Listing(string folder)
    {
        var list = new List<string>();
        foreach (string f in Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal))
        {
            using var stat = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("stat", $"-c %F {f}") { RedirectStandardOutput = true })!;
            string type = stat.StandardOutput.ReadToEnd().Trim();
            stat.WaitForExit();
            list.Add($"{Path.GetFileName(f)} {type} {(type == "regular file" ? File.ReadAllText(f) : "")}");
        }

        return list;
    }

    private static int IndexOfNth(string text, string what, int n)
    {
        int at = -1;
        for (int i = 0; i < n; i++)
        {
            at = text.IndexOf(what, at + 1, StringComparison.Ordinal);
        }

        return at;
    }

    private static string Kind(string path) =>
        new FileInfo(path).LinkTarget != null ? "link" : File.Exists(path) ? "file" : Directory.Exists(path) ? "folder" : "none";
}
