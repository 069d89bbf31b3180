using System.Diagnostics;
using System.Text.Json;
using Farlane.Desktop.Arguments;

namespace Farlane.Desktop.Tests;

/// <summary>How the game ends when it is told to from outside, and what it says when its files fail it.</summary>
public class ExitTests
{
    /// <summary>A signal ends a headless run like a quit: the frame finishes, the report is written, the exit code is 128 + the signal.</summary>
    [Theory]
    [InlineData(2, 130)]
    [InlineData(15, 143)]
    [InlineData(1, 129)]
    public void ASignalWritesTheReportAndExitsWithTheConventionalCode(int signal, int code)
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
    /// and the game goes on and saves the sound values.
    /// </summary>
    [Fact]
    public void SaveTroubleReachesThePlayer()
    {
        string dir = Directory.CreateTempSubdirectory("farlane-exit").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"ints\":{\"coins\":1,\"coins\":2}}");

        (int exit, string output) = GameProcess.Run(null, "--headless", "--frames", "3", "--prefs", dir);
        Assert.True(exit == 0, $"exit {exit}: {output}");
        Assert.Contains($"[warning] preferences file {Path.Combine(dir, "prefs.json")} is damaged", output);
    }

    /// <summary>When the last save fails the game says so on stderr, naming the file, and the exit code is 1 however the game was ended.</summary>
    [Fact]
    public void AFailedLastSaveIsSaidAndExits1()
    {
        string dir = Directory.CreateTempSubdirectory("farlane-exit").FullName;
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--frames", "3", "--prefs", dir }, out LaunchOptions options, out string? error), error);
        var session = new GameSession(options, null, null, null);
        // The disk refuses every write (full, say).
        session.Runtime.Prefs.BeforeWrite = () => throw new IOException("no space left on the device");
        while (!session.Finished)
        {
            session.Frame(1f / 60f);
        }

        session.Runtime.Prefs.SetInt("Coins", 5);
        var errors = new StringWriter();
        bool saved = session.Finish(errors);

        Assert.False(saved);
        Assert.Contains($"farlane: could not save the preferences to {Path.Combine(dir, "prefs.json")}: no space left on the device", errors.ToString(), StringComparison.Ordinal);
        using var signals = new ExitSignals();
        Assert.Equal(1, signals.ExitCode(saved));
    }
}
