using System.Diagnostics;
using Farlane.Engine;

namespace Farlane.Desktop.Tests;

/// <summary>A program killed outright (SIGKILL) while it saves leaves a preference file that loads and holds one whole state.</summary>
public class CrashSafetyTests
{
    [Fact]
    public void Killed_during_saves_the_file_always_loads_and_holds_the_last_or_an_earlier_whole_state()
    {
        string dir = Directory.CreateTempSubdirectory("farlane-crash").FullName;
        var random = new Random(7);
        int lastRound = 0;
        for (int kill = 0; kill < 8; kill++)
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
                Thread.Sleep(random.Next(0, 60));
                p.Kill();
                p.WaitForExit();
            }

            var log = new Runtime().Log;
            var store = new PreferenceStore(dir, log);
            Assert.Empty(log.Entries);
            int round = store.GetInt("Round");
            Assert.True(round >= lastRound, $"round {round} after {lastRound}: a saved state was lost");
            Assert.Equal(round * 0.5f, store.GetFloat("Half"));
            for (int k = 0; k < ChildProgram.Keys; k++)
            {
                Assert.Equal(round, store.GetInt($"Key{k}"));
            }

            lastRound = round;
        }
    }
}
