/*
 * Checks how RunHistoryStore keeps runs and replays on disk, and how it copes with files it cannot
 * take as they are. Tests write through one store, using RecordNow to wait for the files, then
 * open a second store on the same folder to play the part of the next start. Others put a damaged
 * or altered history in place before the first store opens. The rest cover replay names, the cap
 * on kept runs and the copy held in memory.
 */
using Farlane.Engine;
using Farlane.Game.History;
using Farlane.Game.Common;

namespace Farlane.Game.Tests.History;

public class RunHistoryStoreTests
{
    /// <summary>
    /// A new folder per call, so no test reads a history that another one wrote.
    /// </summary>
    private static string Folder() => Directory.CreateTempSubdirectory("farlane-history").FullName;

    /// <summary>
    /// The score is twice the distance, so 123.5 must read back with 247. The negative seed shows
    /// that the sign survives the file.
    /// </summary>
    private static RunRecord Run(float distance) => new() { Distance = distance, Score = distance * 2, Coins = 3, Seed = -5, World = 1, Revivals = 2, When = "2025-03-01T10:00:00Z", Daily = "2025-03-01" };

    /// <summary>
    /// Seed 9 is the mark the tests look for to know that this replay came back.
    /// </summary>
    private static Replay SomeReplay() => new() { Rules = GameRules.Version, Seed = 9, FrameCount = 1, FrameData = new byte[] { ReplayFramesFlagTime, 0, 0, 0x80, 0x3c } };

    private const byte ReplayFramesFlagTime = 1;

    [Fact]
    public void RunsAndTheirReplaysAreKeptBesideThePreferencesAndReadBackAtTheNextStart()
    {
        string dir = Folder();
        var store = new RunHistoryStore(dir, null);
        store.RecordNow(Run(123.5f), SomeReplay());
        store.RecordNow(Run(50f), null);

        var again = new RunHistoryStore(dir, null);
        Assert.Equal(2, again.History.Count);
        RunRecord first = again.History.Runs[0];
        Assert.Equal((123.5f, 247f, 3f, -5, 1, 2, "2025-03-01"), (first.Distance, first.Score, first.Coins, first.Seed, first.World, first.Revivals, first.Daily));
        Assert.Equal(9, again.LoadReplay(first, out string? error)!.Seed);
        Assert.Null(error);
        // The second run was recorded without a replay, so loading gives null and a reason.
        Assert.Null(again.LoadReplay(again.History.Runs[1], out error));
        Assert.NotNull(error);
        // The two runs took numbers 1 and 2, and the numbering goes on from there after a restart.
        Assert.Equal(3, again.History.NextId);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The number is how many runs must survive. One unreadable record costs just itself, so two of
    /// three stay; a repeated id keeps one of the pair; broken JSON, version 7 or an empty file
    /// leaves none.
    /// </summary>
    [Theory]
    [InlineData("{ not json", 0)]
    [InlineData("{\"version\":7,\"runs\":[]}", 0)]
    [InlineData("{\"version\":1,\"runs\":[GOOD,{\"id\":2,\"when\":\"x\",\"distance\":\"far\"},GOOD2]}", 2)]
    [InlineData("{\"version\":1,\"runs\":[GOOD,GOOD]}", 1)]
    [InlineData("", 0)]
    public void ADamagedHistoryIsKeptAsideWithAWarningAndItsSoundRunsStay(string content, int kept)
    {
        string dir = Folder();
        string good = "{\"id\":1,\"when\":\"t\",\"distance\":5,\"score\":6,\"coins\":0,\"seed\":1,\"world\":0,\"revivals\":0}";
        // GOOD2 has to be replaced first: GOOD is the start of it, so the other order would leave
        // a stray 2 after the record and break the JSON.
        File.WriteAllText(Path.Combine(dir, RunHistoryStore.FileName), content.Replace("GOOD2", good.Replace("\"id\":1", "\"id\":3")).Replace("GOOD", good));
        Log log = new Runtime().Log;

        var store = new RunHistoryStore(dir, log);

        Assert.Equal(kept, store.History.Count);
        LogEntry warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("run history", warning.Message);
        Assert.Single(Directory.GetFiles(dir, RunHistoryStore.FileName + ".broken-*"));
        // The game goes on: the next run is kept, after the sound ones.
        store.RecordNow(Run(1f), null);
        // A third store reads the file again, which shows that the sound runs were written back
        // along with the new one.
        Assert.Equal(kept + 1, new RunHistoryStore(dir, null).History.Count);
    }

    [Fact]
    public void AFolderWhereTheHistoryShouldBeIsKeptAsideAndTheHistoryStartsAfresh()
    {
        string dir = Folder();
        // A folder under the history's own file name cannot be read or written as a file.
        Directory.CreateDirectory(Path.Combine(dir, RunHistoryStore.FileName));
        Log log = new Runtime().Log;
        var store = new RunHistoryStore(dir, log);
        Assert.Equal(0, store.History.Count);
        Assert.Equal(1, log.Count(LogLevel.Warning));
        store.RecordNow(Run(1f), null);
        // File.Exists is false for a folder, so this holds only once the folder has moved away and
        // a real file took its place.
        Assert.True(File.Exists(Path.Combine(dir, RunHistoryStore.FileName)));
    }

    /// <summary>A doctored history cannot name another file as a run's replay: the cap would delete it.</summary>
    [Theory]
    [InlineData("../prefs.json")]
    [InlineData("/etc/passwd")]
    [InlineData("run-2.replay")]
    public void AReplayNameTheGameDidNotWriteIsNotTaken(string name)
    {
        string dir = Folder();
        File.WriteAllText(Path.Combine(dir, RunHistoryStore.FileName),
            "{\"version\":1,\"runs\":[{\"id\":1,\"when\":\"t\",\"distance\":5,\"score\":6,\"coins\":0,\"seed\":1,\"world\":0,\"revivals\":0,\"replay\":" +
            System.Text.Json.JsonSerializer.Serialize(name) + "}]}");
        // The run itself stays and loses just its replay name. Even run-2.replay is turned down,
        // as the run's id is 1.
        var store = new RunHistoryStore(dir, null);
        Assert.Null(Assert.Single(store.History.Runs).Replay);
    }

    [Fact]
    public void TheReplaysOfRunsTheCapDropsAreRemoved()
    {
        string dir = Folder();
        var store = new RunHistoryStore(dir, null);
        // Twelve runs more than the cap are added. The first twelve are the ones to go, and the
        // three with replays are among them.
        for (int i = 0; i < RunHistory.KeepLatest + 12; i++)
        {
            // Rising distances: the oldest runs are neither recent nor the best.
            store.RecordNow(new RunRecord { Distance = i, Score = i, When = "t" }, i < 3 ? SomeReplay() : null);
        }

        string replays = Path.Combine(dir, RunHistoryStore.ReplayFolderName);
        // GetFiles throws if the folder does not exist, so this also shows that the replay folder
        // was made.
        Assert.Empty(Directory.GetFiles(replays));
        Assert.Equal(RunHistory.KeepLatest, new RunHistoryStore(dir, null).History.Count);
    }

    /// <summary>
    /// The Watch button reads a replay from its record: whatever name a record was given in memory, only the
    /// file of the run's own number in the replay folder is ever opened or removed.
    /// </summary>
    [Theory]
    [InlineData("../prefs.json")]
    [InlineData("/etc/passwd")]
    [InlineData("run-2.replay")]
    [InlineData("")]
    public void AReplayIsReadOnlyFromTheRunsOwnFileInTheReplayFolder(string name)
    {
        string dir = Folder();
        var store = new RunHistoryStore(dir, null);
        store.RecordNow(Run(10f), SomeReplay());
        RunRecord run = store.History.Runs[0];
        Assert.Equal(Path.Combine(dir, RunHistoryStore.ReplayFolderName, "run-1.replay"), store.ReplayPath(run));
        Assert.Equal(9, store.LoadReplay(run, out _)!.Seed);

        // The name is changed after a good load, with the file still on disk, so the refusals
        // below come from the name and not from an absent file.
        run.Replay = name;
        Assert.Null(store.ReplayPath(run));
        Assert.False(store.HasReplay(run));
        Assert.Null(store.LoadReplay(run, out string? error));
        Assert.Equal(RunHistoryStore.NoReplay, error);
    }

    [Fact]
    public void AKeptReplayNotesItsRunAndTheHistoryAsItWasBeforeTheRunCanBeHadInMemory()
    {
        string dir = Folder();
        var store = new RunHistoryStore(dir, null);
        store.RecordNow(Run(10f), SomeReplay());
        store.RecordNow(Run(20f), null);
        var third = SomeReplay();
        store.RecordNow(Run(30f), third);
        // Recording writes the run's number into the replay object it was given: this is the third
        // run, so 3.
        Assert.Equal(3f, third.Fact(RunHistoryKeeper.RunFact));

        // Run 3 and later are left out, so runs 1 and 2 remain and the next number is 3 again.
        // Without a folder the copy has no place on disk.
        RunHistoryStore before = store.AsItWasBefore(3);
        Assert.Null(before.Folder);
        Assert.Equal(new[] { 10f, 20f }, before.History.Runs.Select(r => r.Distance));
        Assert.Equal(new[] { true, false }, before.History.Runs.Select(before.HasReplay));
        Assert.Equal(3, before.History.NextId);
        // A copy: what happens to it leaves the history it came from alone.
        before.RecordNow(Run(99f), null);
        // Changing a record, and not just the list, shows that the records themselves were copied.
        before.History.Runs[0].Distance = 1f;
        Assert.Equal(new[] { 10f, 20f, 30f }, store.History.Runs.Select(r => r.Distance));
        Assert.Equal(3, new RunHistoryStore(dir, null).History.Count);
    }
}
