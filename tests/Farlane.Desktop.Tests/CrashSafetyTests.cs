using System.Diagnostics;
using Farlane.Engine;
using Farlane.Game.History;

namespace Farlane.Desktop.Tests;

/// <summary>
/// A program killed outright (SIGKILL) while it saves leaves every file the game keeps whole: prefs.json
/// and runs.json load and hold one whole state, never an older one than they held before; every replay
/// file loads and is the replay of its run; a replay the history names is always there; and what the
/// killed writes left behind is tidied at the next start, so it never piles up.
/// </summary>
public class CrashSafetyTests
{
    /// <summary>Kills in all; they run in a few folders side by side to keep the test short.</summary>
    private const int Kills = 200;

    private const int Folders = 8;

    /// <summary>The child is killed this many milliseconds after it first saved, drawn anew each time.</summary>
    private const int EarliestKill = 5;

    private const int LatestKill = 50;

    /// <summary>Runs the history starts with: close to its cap, so the child's runs soon drop old ones and remove their replays.</summary>
    private const int RunsBefore = RunHistory.KeepLatest - 10;

    [Fact]
    public void KilledAtRandomMomentsWhileSavingEveryFileLoadsAndHoldsTheLastOrAnEarlierWholeState()
    {
        var reached = new long[Folders];
        Parallel.For(0, Folders, new ParallelOptions { MaxDegreeOfParallelism = Folders }, folder =>
        {
            string dir = Directory.CreateTempSubdirectory("farlane-crash").FullName;
            try
            {
                StartHistory(dir);
                reached[folder] = KillRepeatedly(dir, Kills / Folders, new Random(7 + folder));
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        });

        // The children went past the history's cap, so kills also fell while old replays were removed.
        Assert.All(reached, runs => Assert.True(runs > RunHistory.KeepLatest + 10, $"only {runs} runs were kept"));
    }

    /// <summary>A history as the game leaves it: <see cref="RunsBefore"/> runs, each with its replay.</summary>
    private static void StartHistory(string dir)
    {
        var history = new RunHistory();
        string replays = Directory.CreateDirectory(Path.Combine(dir, RunHistoryStore.ReplayFolderName)).FullName;
        for (int i = 0; i < RunsBefore; i++)
        {
            RunRecord run = ChildProgram.RunFor(history.NextId);
            history.Add(run);
            run.Replay = RunHistoryFile.ReplayName(run.Id);
            File.WriteAllBytes(Path.Combine(replays, run.Replay), ChildProgram.ReplayFor(run.Id).ToBytes());
        }

        File.WriteAllBytes(Path.Combine(dir, RunHistoryStore.FileName), RunHistoryFile.Write(history));
    }

    /// <summary>Starts and kills the child <paramref name="kills"/> times, checking every file after each kill; returns the runs kept in the end.</summary>
    private static long KillRepeatedly(string dir, int kills, Random random)
    {
        int lastRound = 0;
        long lastRun = RunsBefore;
        for (int kill = 0; kill < kills; kill++)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
            foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Farlane.Desktop.Tests.dll"), "save-forever", dir })
            {
                psi.ArgumentList.Add(a);
            }

            using (Process p = Process.Start(psi)!)
            {
                Assert.Equal("saving", p.StandardOutput.ReadLine());
                // The moment of the kill varies; the outcome may not.
                Thread.Sleep(random.Next(EarliestKill, LatestKill + 1));
                p.Kill();
                p.WaitForExit();
            }

            string at = $"kill {kill}";
            CheckReplayFiles(dir, lastRun, at);
            lastRound = CheckPreferences(dir, lastRound, at);
            lastRun = CheckHistory(dir, lastRun, at);
        }

        return lastRun;
    }

    /// <summary>
    /// Every replay file that stands under its own name is whole and is its run's, before the next start
    /// tidies anything. Only the files of runs after <paramref name="lastRun"/> can be new since the last
    /// check (a run's number is never given twice once the history has it), so only those are read.
    /// </summary>
    private static void CheckReplayFiles(string dir, long lastRun, string at)
    {
        foreach (string file in Directory.GetFiles(Path.Combine(dir, RunHistoryStore.ReplayFolderName), "*.replay"))
        {
            long id = RunHistoryFile.ReplayId(Path.GetFileName(file));
            Assert.True(id > 0, $"{at}: {file} is no name the game writes");
            if (id > lastRun)
            {
                CheckReplay(Replay.Load(file, out string? error), id, $"{at}: {error}");
            }
        }
    }

    private static int CheckPreferences(string dir, int lastRound, string at)
    {
        var log = new Runtime().Log;
        var store = new PreferenceStore(dir, log);
        Assert.Empty(log.Entries);
        int round = store.GetInt("Round");
        Assert.True(round >= lastRound, $"{at}: round {round} after {lastRound}: a saved state was lost");
        Assert.Equal(round * 0.5f, store.GetFloat("Half"));
        for (int k = 0; k < ChildProgram.Keys; k++)
        {
            Assert.Equal(round, store.GetInt($"Key{k}"));
        }

        return round;
    }

    /// <summary>
    /// The history holds the latest runs up to one, each whole and with its replay there and playable; after
    /// this start, the folders hold nothing but the files and at most the replay of the run the file did
    /// not get yet.
    /// </summary>
    private static long CheckHistory(string dir, long lastRun, string at)
    {
        var log = new Runtime().Log;
        var store = new RunHistoryStore(dir, log);
        Assert.Empty(log.Entries);
        long last = store.History.NextId - 1;
        Assert.True(last >= lastRun, $"{at}: run {last} after {lastRun}: a kept run was lost");
        Assert.Equal(Math.Min(last, RunHistory.KeepLatest), store.History.Count);
        var expected = new HashSet<string> { RunHistoryFile.ReplayName(last + 1) };
        for (int i = 0; i < store.History.Count; i++)
        {
            RunRecord run = store.History.Runs[i];
            Assert.Equal(last - store.History.Count + 1 + i, run.Id);
            RunRecord made = ChildProgram.RunFor(run.Id);
            Assert.Equal((made.Distance, made.Score, made.Coins, made.Seed, made.World, made.Revivals), (run.Distance, run.Score, run.Coins, run.Seed, run.World, run.Revivals));
            Assert.True(run.Replay != null && File.Exists(store.ReplayPath(run)), $"{at}: run {run.Id} lost its replay");
            if (run.Id > lastRun)
            {
                CheckReplay(store.LoadReplay(run, out string? error), run.Id, $"{at}: run {run.Id}: {error}");
            }

            expected.Add(run.Replay);
        }

        string replays = Path.Combine(dir, RunHistoryStore.ReplayFolderName);
        Assert.All(Directory.GetFileSystemEntries(replays), e => Assert.Contains(Path.GetFileName(e), expected));
        Assert.All(Directory.GetFileSystemEntries(dir), e => Assert.Contains(Path.GetFileName(e), new[]
        {
            PreferenceStore.FileName, PreferenceStore.FileName + SafeFile.TemporarySuffix,
            RunHistoryStore.FileName, RunHistoryStore.FileName + SafeFile.TemporarySuffix,
            RunHistoryStore.ReplayFolderName,
        }));
        return last;
    }

    private static void CheckReplay(Replay? replay, long id, string because)
    {
        Replay made = ChildProgram.ReplayFor(id);
        Assert.True(replay != null, because);
        Assert.Equal(made.Seed, replay.Seed);
        Assert.Equal(made.FrameCount, replay.FrameCount);
        Assert.Equal(made.FrameData, replay.FrameData);
        Assert.Equal(id, replay.Fact(RunHistoryKeeper.DistanceFact));
    }
}
