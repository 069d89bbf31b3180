using System.Diagnostics;
using System.Text.Json;

namespace Farlane.Desktop.Tests;

/// <summary>How the game ends when it is told to from outside, and what it says when its files fail it.</summary>
public class ExitTests
{
    /// <summary>A signal ends a headless run like a quit: the frame finishes, the report is written, the exit code is 128 + the signal.</summary>
    [Theory]
    [InlineData(2, 130)]
    [InlineData(15, 143)]
    [InlineData(1, 129)]
    public void A_signal_writes_the_report_and_exits_with_the_conventional_code(int signal, int code)
    {
        if (GameProcess.IgnoredHere(signal))
        {
            // Started with the signal ignored (a background job and SIGINT): the game inherits that and is right not to hear it.
            return;
        }

        string dir = Directory.CreateTempSubdirectory("farlane-exit").FullName;
        string report = Path.Combine(dir, "report.json");
        using Process p = GameProcess.Start(null, "--headless", "--autoplay", "--report", report, "--prefs", Path.Combine(dir, "prefs"));
        GameProcess.WaitForSignalHandlers(p);
        GameProcess.Signal(p, signal);
        (int exit, string output) = GameProcess.Finish(p);
        Assert.True(exit == code, $"exit {exit}: {output}");
        // The signal may come before the first frame; the report is written all the same.
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("frames").GetInt32() >= 0);
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetArrayLength());
    }

    /// <summary>
    /// A damaged save file is reported on the console (the log is attached before the preferences load),
    /// and when the last save fails the game says so on stderr and exits with 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Save_trouble_reaches_the_player(bool saveFails, int code)
    {
        string dir = Directory.CreateTempSubdirectory("farlane-exit").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"ints\":{\"coins\":1,\"coins\":2}}");
        if (saveFails)
        {
            // A folder where the temporary file must go: every save fails, the old file stays whole.
            Directory.CreateDirectory(Path.Combine(dir, "prefs.json.tmp"));
        }

        (int exit, string output) = GameProcess.Run(null, "--headless", "--frames", "3", "--prefs", dir);
        Assert.True(exit == code, $"exit {exit}: {output}");
        Assert.Contains($"[warning] preferences file {Path.Combine(dir, "prefs.json")} is damaged", output);
        Assert.Equal(saveFails, output.Contains($"farlane: could not save the preferences to {Path.Combine(dir, "prefs.json")}", StringComparison.Ordinal));
    }
}
