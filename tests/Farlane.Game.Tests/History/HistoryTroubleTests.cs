using Farlane.Engine;
using Farlane.Game.History;
using Farlane.Testing;
using Farlane.Game.Common;

namespace Farlane.Game.Tests.History;

/// <summary>
/// What stands where the history keeps its files is not always what the game wrote: runs.json that is no
/// plain file, a replay that is missing, cut off or huge, a replays "folder" that is a file, what a killed
/// game left. Each time the game says so, goes on, overwrites nothing else and loses nothing earned.
/// </summary>
public sealed class HistoryTroubleTests : HistoryFolder
{
    public HistoryTroubleTests()
        : base("farlane-history-trouble")
    {
    }

    /// <summary>Only a plain file of a sane size is read: anything else is kept aside at once, and the next run makes a fresh file.</summary>
    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("device", "not a regular file")]
    [InlineData("dangling", "a link that leads to no file")]
    [InlineData("folder link", "a folder")]
    [InlineData("huge", "more than the")]
    public async Task AHistoryThatIsNoPlainFileIsKeptAsideAndAFreshOneBegins(string kind, string reason)
    {
        OddFile.Make(kind, RunsPath, RunHistoryStore.MaxFileBytes + 1L);
        Log log = new Runtime().Log;
        // Opening a pipe or reading a device would never return: the load must finish on its own.
        RunHistoryStore store = await Task.Run(() => new RunHistoryStore(Folder, log)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(0, store.History.Count);
        LogEntry warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(reason, warning.Message, StringComparison.Ordinal);
        Assert.True(warning.Message.Contains(RunHistoryStore.FileName + ".broken-", StringComparison.Ordinal), warning.Message);
        Assert.Single(Directory.GetFileSystemEntries(Folder, RunHistoryStore.FileName + ".broken-*"));
        store.RecordNow(Run(5f), null);
        // What a link led to is never written into.
        string somewhere = Path.Combine(Folder, "elsewhere");
        Assert.Equal(kind == "folder link", Directory.Exists(somewhere) && Directory.GetFileSystemEntries(somewhere).Length == 0);
        Assert.True(File.Exists(RunsPath) && new FileInfo(RunsPath).LinkTarget == null);
        Assert.Equal(5f, Assert.Single(new RunHistoryStore(Folder, null).History.Runs).Distance);
    }

    /// <summary>A runs.json that is a link to a file is read and saved through the link: one history, never two diverging copies.</summary>
    [Fact]
    public void ALinkedHistoryIsReadAndWrittenThroughTheLink()
    {
        string elsewhere = Directory.CreateDirectory(Path.Combine(Folder, "dotfiles")).FullName;
        string target = Path.Combine(elsewhere, "farlane-runs.json");
        new RunHistoryStore(elsewhere, null).RecordNow(Run(7f), null);
        File.Move(Path.Combine(elsewhere, RunHistoryStore.FileName), target);
        File.CreateSymbolicLink(RunsPath, target);
        Log log = new Runtime().Log;

        var store = new RunHistoryStore(Folder, log);
        Assert.Equal(7f, Assert.Single(store.History.Runs).Distance);
        store.RecordNow(Run(8f), null);

        Assert.NotNull(new FileInfo(RunsPath).LinkTarget);
        Assert.Equal(2, new RunHistoryStore(Folder, null).History.Count);
        Assert.Equal(new[] { target }, Directory.GetFiles(elsewhere));
        Assert.Contains("\"distance\": 8", File.ReadAllText(target), StringComparison.Ordinal);
        Assert.Empty(log.Entries);
    }

    /// <summary>A run the history names whose replay is missing, cut off, empty, huge, a folder or not a replay: it is listed still, and watching it says why it cannot be played.</summary>
    [Theory]
    [InlineData("missing", "there is no such file")]
    [InlineData("cut", "is damaged")]
    [InlineData("empty", "empty")]
    [InlineData("huge", "more than the")]
    [InlineData("folder", "a folder")]
    [InlineData("text", "is not a replay file")]
    public void ANamedReplayThatCannotBePlayedSaysWhyAndTheHistoryGoesOn(string kind, string reason)
    {
        new RunHistoryStore(Folder, null).RecordNow(Run(3f), SomeReplay(3));
        string file = Path.Combine(Replays, RunHistoryFile.ReplayName(1));
        byte[] whole = File.ReadAllBytes(file);
        File.Delete(file);
        switch (kind)
        {
            case "cut":
                File.WriteAllBytes(file, whole[..(whole.Length / 2)]);
                break;
            case "empty":
                File.WriteAllBytes(file, Array.Empty<byte>());
                break;
            case "huge":
                using (FileStream big = File.Create(file))
                {
                    big.SetLength(Replay.MaxFileBytes + 1L);
                }

                break;
            case "folder":
                Directory.CreateDirectory(file);
                break;
            case "text":
                File.WriteAllText(file, "hello");
                break;
        }

        Log log = new Runtime().Log;
        var store = new RunHistoryStore(Folder, log);
        RunRecord run = Assert.Single(store.History.Runs);

        Assert.Null(store.LoadReplay(run, out string? error, out string? told));
        // The player is told apart a file that is gone, one that cannot be read and one that is damaged.
        Assert.Equal(kind switch
        {
            "missing" => RunHistoryStore.ReplayMissing,
            "cut" or "text" => RunHistoryStore.ReplayDamaged,
            _ => RunHistoryStore.ReplayUnreadable,
        }, told);
        Assert.Contains(file, error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", error!);
        Assert.Empty(log.Entries);
        // The next run is kept, and the broken replay is left as it was.
        store.RecordNow(Run(4f), SomeReplay(4));
        Assert.Equal(4, new RunHistoryStore(Folder, null).LoadReplay(store.History.Runs[1], out _)!.Seed);
        Assert.Equal(kind == "missing" ? "none" : kind == "folder" ? "folder" : "file", Kind(file));
    }

    /// <summary>However a replay file is cut off, it never plays: every shorter piece of it is refused, or reads as the whole replay.</summary>
    [Fact]
    public void NoCutOfAReplayFilePlaysAsSomethingElse()
    {
        var frames = new byte[3000];
        new Random(5).NextBytes(frames);
        var replay = new Replay { Rules = GameRules.Version, Seed = 11, SceneArgument = "2026-12-23", FrameCount = 700, FrameData = frames };
        replay.SetFact(RunHistoryKeeper.DistanceFact, 123f);
        byte[] whole = replay.ToBytes();

        for (int cut = 0; cut < whole.Length; cut++)
        {
            Replay? read = Replay.Parse(whole[..cut], out string? error);
            if (read != null)
            {
                Assert.Equal((11, "2026-12-23", 700, 123f), (read.Seed, read.SceneArgument, read.FrameCount, read.Fact(RunHistoryKeeper.DistanceFact)));
                Assert.Equal(frames, read.FrameData);
            }
            else
            {
                Assert.False(string.IsNullOrEmpty(error));
            }
        }
    }

    /// <summary>A file where the replays folder should be: the run is kept without its replay, one error names the place, and the file is untouched.</summary>
    [Fact]
    public void AFileWhereTheReplaysBelongKeepsTheRunWithoutItsReplayAndIsLeftAlone()
    {
        File.WriteAllText(Replays, "keep me");
        Log log = new Runtime().Log;
        var store = new RunHistoryStore(Folder, log);

        store.RecordNow(Run(9f), SomeReplay(9));

        LogEntry said = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, said.Level);
        Assert.Contains(Replays, said.Message, StringComparison.Ordinal);
        Assert.Null(store.LastError);
        RunRecord kept = Assert.Single(new RunHistoryStore(Folder, null).History.Runs);
        Assert.Equal(9f, kept.Distance);
        Assert.Null(kept.Replay);
        Assert.Equal("keep me", File.ReadAllText(Replays));
    }

    /// <summary>
    /// While runs.json cannot be written, the replays of runs the cap dropped stay: the file on the disk
    /// still names them. They go with the first write that no longer names them.
    /// </summary>
    [Fact]
    public void ReplaysTheFileStillNamesStayUntilAWriteSucceeds()
    {
        // A full history, written at once; rising distances: the oldest run is neither recent nor the best, so the next run drops it.
        var full = new RunHistory();
        for (int i = 0; i < RunHistory.KeepLatest; i++)
        {
            full.Add(Run(i));
        }

        full.Runs[0].Replay = RunHistoryFile.ReplayName(1);
        Directory.CreateDirectory(Replays);
        File.WriteAllBytes(Path.Combine(Replays, full.Runs[0].Replay!), SomeReplay(1).ToBytes());
        File.WriteAllBytes(RunsPath, RunHistoryFile.Write(full));
        var store = new RunHistoryStore(Folder, null);

        string first = Path.Combine(Replays, RunHistoryFile.ReplayName(1));
        // The disk refuses runs.json (a full disk, say).
        store.BeforeWrite = path =>
        {
            if (path == RunsPath)
            {
                throw new IOException("no space left on the device");
            }
        };
        store.RecordNow(Run(1000f), null);
        Assert.NotNull(store.LastError);
        Assert.True(File.Exists(first));
        Assert.Equal(1, new RunHistoryStore(Folder, null).History.Runs[0].Id);

        store.BeforeWrite = null;
        store.RecordNow(Run(1001f), null);
        Assert.Null(store.LastError);
        Assert.False(File.Exists(first));
        Assert.Equal(3, new RunHistoryStore(Folder, null).History.Runs[0].Id);
    }

    /// <summary>
    /// A start tidies what a killed save left: the temporary files of the safe write, and replays of runs
    /// the history no longer names. The replays it names, one for a run it has not got yet, and every name
    /// the game does not write stay; so does all of it when runs.json is damaged, as it may still name them.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStartTidiesWhatAKilledSaveLeftInTheReplays(bool sound)
    {
        var store = new RunHistoryStore(Folder, null);
        store.RecordNow(Run(1f), SomeReplay(1));
        store.RecordNow(Run(2f), null);
        store.RecordNow(Run(3f), SomeReplay(3));
        string[] leftOvers = { "run-2.replay", "run-1.replay.tmp", "run-4.replay.tmp", "run-9.replay.tmp", ".farlane-0123456789abcdef0123456789abcdef.tmp" };
        string[] staying = { "run-1.replay", "run-3.replay", "run-4.replay", "run-01.replay", "run-2.replay.old", "notes.txt", "run-x.replay.tmp", ".farlane-notes.tmp" };
        foreach (string name in leftOvers.Concat(staying))
        {
            if (!File.Exists(Path.Combine(Replays, name)))
            {
                File.WriteAllText(Path.Combine(Replays, name), "left");
            }
        }

        if (!sound)
        {
            // Run 2 is dropped as damaged; the others are kept.
            File.WriteAllText(RunsPath, File.ReadAllText(RunsPath).Replace("\"distance\": 2,", "\"distance\": \"far\",", StringComparison.Ordinal));
        }

        Log log = new Runtime().Log;
        var again = new RunHistoryStore(Folder, log);

        Assert.Equal(sound ? 0 : 1, log.Count(LogLevel.Warning));
        // A damaged file's replays that no sound run names go aside with it, beside the replays folder.
        string[] aside = sound ? Array.Empty<string>() : new[] { "run-2.replay", "run-4.replay" };
        var expected = staying.Except(aside).Order(StringComparer.Ordinal);
        Assert.Equal(expected, Directory.GetFiles(Replays).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        string[] asideFolders = Directory.GetDirectories(Folder, RunHistoryStore.ReplayFolderName + ".broken-*");
        Assert.Equal(aside, asideFolders.SelectMany(Directory.GetFiles).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(3, again.LoadReplay(again.History.Runs[^1], out _)!.Seed);
    }

    /// <summary>The history and the preferences share a folder, never a fate: a damaged one is kept aside alone, and the coins and runs in the other stay.</summary>
    [Theory]
    [InlineData(RunHistoryStore.FileName)]
    [InlineData(PreferenceStore.FileName)]
    public void ADamagedHistoryOrPreferencesFileLosesNothingOfTheOther(string damaged)
    {
        var prefs = new PreferenceStore(Folder, null);
        prefs.SetInt("Coins", 1234);
        Assert.True(prefs.Save());
        new RunHistoryStore(Folder, null).RecordNow(Run(42f), SomeReplay(42));
        string sound = damaged == RunHistoryStore.FileName ? PreferenceStore.FileName : RunHistoryStore.FileName;
        byte[] soundBytes = File.ReadAllBytes(Path.Combine(Folder, sound));
        File.WriteAllText(Path.Combine(Folder, damaged), "{ cut off");

        var rt = new Runtime(new RuntimeOptions { PrefsFolder = Folder });
        rt.NewEmptyScene();
        RunHistoryStore history = RunHistoryStore.For(rt);
        rt.Frame(1f / 60f);

        LogEntry warning = Assert.Single(rt.Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(Path.Combine(Folder, damaged), warning.Message, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(Folder, damaged + ".broken-*"));
        Assert.Equal(soundBytes, File.ReadAllBytes(Path.Combine(Folder, sound)));
        if (damaged == RunHistoryStore.FileName)
        {
            Assert.Equal(1234, rt.Prefs.GetInt("Coins"));
            Assert.Equal(0, history.History.Count);
        }
        else
        {
            Assert.Equal(42, history.LoadReplay(Assert.Single(history.History.Runs), out _)!.Seed);
        }

        // The game goes on with both: the next run and the next coins are kept beside what was sound.
        rt.Prefs.SetInt("Best", 7);
        Assert.True(rt.Prefs.Save());
        history.RecordNow(Run(50f), null);
        Assert.Equal(damaged == RunHistoryStore.FileName ? 1 : 2, new RunHistoryStore(Folder, null).History.Count);
        Assert.Equal(damaged == RunHistoryStore.FileName ? 1234 : 0, new PreferenceStore(Folder, null).GetInt("Coins"));
    }

    private static string Kind(string path) =>
        new FileInfo(path).LinkTarget != null ? "link" : File.Exists(path) ? "file" : Directory.Exists(path) ? "folder" : "none";
}
