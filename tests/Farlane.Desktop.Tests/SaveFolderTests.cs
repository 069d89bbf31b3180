using System.Diagnostics;
using Farlane.Desktop.Checks;
using Farlane.Engine;
using Farlane.Game.History;

namespace Farlane.Desktop.Tests;

/// <summary>
/// Two copies of the game started on one save folder (a double click): the first owns it until it ends,
/// however it ends; the second says so in one line and leaves with 2, touching nothing. A replay needs no
/// folder of its own and plays beside a running game.
/// </summary>
public sealed class SaveFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("farlane-two-copies").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ASecondCopyOnASaveFolderIsRefusedAndTheFirstKeepsAllItEarned()
    {
        string report = Path.Combine(Directory.CreateTempSubdirectory("farlane-two-copies-report").FullName, "report.json");
        using Process first = GameProcess.Start(null, "--headless", "--autoplay", "--seed", "5", "--frames", "100000000", "--prefs", _dir, "--report", report);
        try
        {
            WaitUntilOwned(first);

            (int code, string output) = GameProcess.Run(null, "--headless", "--frames", "3", "--prefs", _dir);

            Assert.True(code == 2, $"exit {code}: {output}");
            Assert.Equal($"farlane: another copy of the game is using the save folder '{_dir}'; close it first, or give this one another folder with --prefs DIR", output.Trim());
            // The second copy set nothing aside and started no history of its own.
            Assert.Empty(Directory.GetFileSystemEntries(_dir, "*.broken-*"));

            // A second copy killed at once, wherever its start got to, takes nothing from the first either.
            using (Process killed = GameProcess.Start(null, "--headless", "--frames", "3", "--prefs", _dir))
            {
                killed.Kill();
                killed.WaitForExit();
            }

            Assert.False(first.HasExited);
            Assert.Null(TryOwn());
        }
        finally
        {
            if (!first.HasExited)
            {
                GameProcess.WaitForSignalHandlers(first);
                GameProcess.Signal(first, 15);
            }
        }

        (int firstCode, string firstOutput) = GameProcess.Finish(first);
        Assert.True(firstCode == 143, $"exit {firstCode}: {firstOutput}");
        // Everything the first copy earned is in the folder: every coin of its runs, every run.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        var runs = doc.RootElement.GetProperty("runs").EnumerateArray().ToList();
        var prefs = new PreferenceStore(_dir, null);
        Assert.Equal(runs.Sum(r => (int)r.GetProperty("coins").GetSingle()), prefs.GetInt("TotalCoins"));
        Assert.Equal(runs.Count, new RunHistoryStore(_dir, null).History.Count);
    }

    /// <summary>A second copy started in the window says it there too (started from the desktop's menu, no terminal shows the line).</summary>
    [WindowFact]
    public void ASecondCopyInTheWindowShowsWhyItDoesNotStart()
    {
        string display = Xvfb.DisplayName ?? throw new InvalidOperationException("Xvfb did not start");
        using Process first = GameProcess.Start(null, "--headless", "--frames", "100000000", "--prefs", _dir);
        string shot = Path.Combine(Directory.CreateTempSubdirectory("farlane-notice").FullName, "notice.png");
        try
        {
            WaitUntilOwned(first);
            (int code, string output) = GameProcess.Run(display, "--frames", "5", "--prefs", _dir, "--screenshot", shot);
            Assert.True(code == 2, $"exit {code}: {output}");
            Assert.Contains("another copy of the game is using the save folder", output, StringComparison.Ordinal);
            // The notice's text, light on the dark window: a good share of its pixels.
            Assert.InRange(LightPixels(shot), 2000, NoticeWindow.Width * NoticeWindow.Height / 4);
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
    }

    /// <summary>The lock goes with the process however it ends: after a SIGKILL the next start owns the folder.</summary>
    [Fact]
    public void AKilledCopyLeavesTheFolderToTheNext()
    {
        using (Process first = GameProcess.Start(null, "--headless", "--frames", "100000000", "--prefs", _dir))
        {
            WaitUntilOwned(first);
            first.Kill();
            first.WaitForExit();
        }

        (int code, string output) = GameProcess.Run(null, "--headless", "--frames", "3", "--prefs", _dir);
        Assert.True(code == 0, $"exit {code}: {output}");
    }

    private static unsafe int LightPixels(string png)
    {
        Raylib_cs.Image img = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            Assert.Equal((NoticeWindow.Width, NoticeWindow.Height), (img.Width, img.Height));
            Raylib_cs.Color* px = Raylib_cs.Raylib.LoadImageColors(img);
            int light = 0;
            for (int i = 0; i < img.Width * img.Height; i++)
            {
                light += px[i].R > 200 && px[i].G > 200 ? 1 : 0;
            }

            Raylib_cs.Raylib.UnloadImageColors(px);
            return light;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Waits until the game holds the folder (this process cannot take it any more). The game takes its lock before
    /// it writes its first preferences, so their file says the lock is held; trying the lock while the game starts
    /// could take it from under the game's own start, so it is tried only once the file is there.
    /// </summary>
    private void WaitUntilOwned(Process game)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromMinutes(2) && !game.HasExited)
        {
            if (File.Exists(Path.Combine(_dir, PreferenceStore.FileName)))
            {
                Assert.True(TryOwn() == null, "the game wrote its preferences without holding its save folder");
                return;
            }

            Thread.Sleep(20);
        }

        throw new TimeoutException($"the game never took its save folder: {(game.HasExited ? GameProcess.Finish(game).Output : "still running")}");
    }

    /// <summary>Null when another process owns the folder; else this one took it for a moment and let it go.</summary>
    private string? TryOwn()
    {
        using SaveFolderLock? own = SaveFolderLock.Take(_dir, out _);
        return own == null ? null : "free";
    }
}
