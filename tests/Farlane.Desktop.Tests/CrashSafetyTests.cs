using System.Diagnostics;
using Farlane.Engine;

namespace Farlane.Desktop.Tests;

/// <summary>
/// A program killed outright (SIGKILL) while it saves leaves a preference file that loads and holds one
/// whole state, never an older one than it held before. The game saves one file, prefs.json.
/// </summary>
public class CrashSafetyTests
{
    /// <summary>Kills in all; they run in a few folders side by side to keep the test short.</summary>
    private const int Kills = 200;

    private const int Folders = 4;

    /// <summary>The child is killed this many milliseconds after it first saved, drawn anew each time.</summary>
    private const int EarliestKill = 5;

    private const int LatestKill = 50;

    [Fact]
    public void Killed_at_random_moments_while_saving_the_file_always_loads_and_holds_the_last_or_an_earlier_whole_state()
    {
        Parallel.For(0, Folders, new ParallelOptions { MaxDegreeOfParallelism = Folders }, folder =>
        {
            string dir = Directory.CreateTempSubdirectory("farlane-crash").FullName;
            try
            {
                KillRepeatedly(dir, Kills / Folders, new Random(7 + folder));
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        });
    }

    private static void KillRepeatedly(string dir, int kills, Random random)
    {
        int lastRound = 0;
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

            var log = new Runtime().Log;
            var store = new PreferenceStore(dir, log);
            Assert.Empty(log.Entries);
            int round = store.GetInt("Round");
            Assert.True(round >= lastRound, $"kill {kill}: round {round} after {lastRound}: a saved state was lost");
            Assert.Equal(round * 0.5f, store.GetFloat("Half"));
            for (int k = 0; k < ChildProgram.Keys; k++)
            {
                Assert.Equal(round, store.GetInt($"Key{k}"));
            }

            // Nothing but the file and what the writer leaves while it works.
            Assert.All(Directory.GetFileSystemEntries(dir), e => Assert.StartsWith(PreferenceStore.FileName, Path.GetFileName(e), StringComparison.Ordinal));
            lastRound = round;
        }
    }
}
