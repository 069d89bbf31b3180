using System.Runtime.CompilerServices;
using System.Text.Json;
using Farlane.Engine;
using Farlane.Game.History;

namespace Farlane.Desktop.Tests;

/// <summary>
/// Runs recorded by an earlier build of the game and kept in KeptReplays/: a change that alters how a recorded
/// run plays out shows here as a kept run that no longer plays to its own figures. When the game's rules change
/// on purpose, the files are recorded again with
/// <c>FARLANE_RECORD_REPLAYS=1 dotnet test tests/Farlane.Desktop.Tests --filter "FullyQualifiedName~KeptReplayTests.Record"</c>.
/// </summary>
public class KeptReplayTests
{
    /// <summary>Autopilot runs: (seed, frames, revivals held).</summary>
    private static readonly (int Seed, int Frames, int Revivals)[] AutoplayRuns =
    {
        (1, 2400, 0),
        (2, 3000, 2),
        (7, 3600, 1),
    };

    private static string Folder([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "KeptReplays");

    private static string[] Names() =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "KeptReplays"), "*.replay").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public static TheoryData<string> Files() => new(Names());

    [Theory]
    [MemberData(nameof(Files))]
    public void ARunKeptByAnEarlierBuildPlaysToItsOwnFigures(string name)
    {
        string file = Path.Combine(AppContext.BaseDirectory, "KeptReplays", name);
        string report = Path.Combine(Directory.CreateTempSubdirectory("farlane-kept").FullName, "report.json");
        Assert.Equal(0, Program.Main(new[] { "--headless", "--replay", file, "--report", report }));
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement r = doc.RootElement.GetProperty("replay");
        Assert.True(r.GetProperty("matches").GetBoolean(), r.ToString());
    }

    [Fact]
    public void TheKeptRunsCoverAutopilotRunsAndARunPlayedThroughTheMenus()
    {
        string[] files = Names();
        Assert.True(files.Length >= AutoplayRuns.Length + 1, $"{files.Length} kept replays");
        Assert.Contains(files, f => f.StartsWith("menus-", StringComparison.Ordinal));
        Assert.Contains(files, f => f.StartsWith("pauses-", StringComparison.Ordinal));
    }

    /// <summary>Records the kept runs again with this build; does nothing unless FARLANE_RECORD_REPLAYS=1.</summary>
    [Fact]
    public void Record()
    {
        if (Environment.GetEnvironmentVariable("FARLANE_RECORD_REPLAYS") != "1")
        {
            return;
        }

        string folder = Folder();
        foreach (string old in Directory.GetFiles(folder, "*.replay"))
        {
            File.Delete(old);
        }

        foreach ((int seed, int frames, int revivals) in AutoplayRuns)
        {
            string prefs = PrefsWithRevivals(revivals);
            Assert.Equal(0, Program.Main(new[] { "--headless", "--autoplay", "--seed", $"{seed}", "--frames", $"{frames}", "--prefs", prefs }));
            KeepAll(prefs, $"autoplay-seed{seed}");
        }

        PlayByKeys(11, 5400, 0, MenuPlayer.Script, "menus-seed11");
        PlayByKeys(13, 4000, 1, MenuPlayer.Pauses, "pauses-seed13");
    }

    private static void PlayByKeys(int seed, int frames, int revivals, (int Frame, Key Key)[] script, string prefix)
    {
        string prefs = PrefsWithRevivals(revivals);
        var options = new LaunchOptions { Headless = true, Seed = seed, Frames = frames, PrefsFolder = prefs };
        var session = new GameSession(options, new MenuPlayer(script), null, null);
        while (!session.Finished)
        {
            session.Frame(1f / 60f);
        }

        Assert.True(session.Finish(TextWriter.Null));
        KeepAll(prefs, prefix);
    }

    private static string PrefsWithRevivals(int revivals)
    {
        string dir = Directory.CreateTempSubdirectory("farlane-record").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            $$"""{ "version": 1, "ints": { "100isBought": 0, "100unitsBought": {{revivals}} }, "floats": { "MoneyAvailable": 5000 } }""");
        return dir;
    }

    private static void KeepAll(string prefs, string prefix)
    {
        string[] kept = Directory.GetFiles(Path.Combine(prefs, RunHistoryStore.ReplayFolderName), "run-*.replay");
        Assert.NotEmpty(kept);
        foreach (string f in kept)
        {
            File.Copy(f, Path.Combine(Folder(), $"{prefix}-{Path.GetFileName(f)}"), overwrite: true);
        }
    }

    /// <summary>A player on the keyboard, pressing each key of a script for one frame.</summary>
    private sealed class MenuPlayer : IInputSource
    {
        /// <summary>
        /// Through the settings and the store (a revival bought) and back, Play, a few lane changes, jumps and slides,
        /// then no more steering until the crash; Revive, the crash again, the main menu, and a second run from there.
        /// </summary>
        public static readonly (int Frame, Key Key)[] Script =
        {
            (400, Key.DownArrow), (430, Key.Enter), (500, Key.DownArrow), (530, Key.Enter), (580, Key.Escape),
            (640, Key.DownArrow), (670, Key.Enter), (740, Key.Enter), (800, Key.Escape), (860, Key.UpArrow),
            (890, Key.UpArrow), (920, Key.UpArrow), (950, Key.Enter),
            (1150, Key.LeftArrow), (1200, Key.UpArrow), (1260, Key.RightArrow), (1320, Key.DownArrow),
            (1380, Key.RightArrow), (1440, Key.UpArrow),
            (2200, Key.Enter), (2260, Key.Enter), (3000, Key.Enter), (3060, Key.Enter), (3400, Key.Enter),
            (3460, Key.Enter), (3900, Key.Enter), (3960, Key.Enter), (4400, Key.Enter), (4460, Key.Enter),
        };

        /// <summary>
        /// Play, then the pause key over and over: pressed and pressed again two frames or one frame later, a lane
        /// change and a jump just before a pause, the quit panel opened and closed over a paused run; a crash, and
        /// the death screen's buttons. When a key's pause or resume takes hold, to the frame, shows in the run.
        /// </summary>
        public static readonly (int Frame, Key Key)[] Pauses =
        {
            (400, Key.Enter), (700, Key.P), (702, Key.P), (760, Key.P), (761, Key.P), (900, Key.LeftArrow), (905, Key.P), (990, Key.P),
            (1100, Key.P), (1130, Key.Escape), (1160, Key.Escape), (1200, Key.P), (1400, Key.UpArrow), (1401, Key.P), (1460, Key.P),
            (2200, Key.Enter), (2260, Key.Enter), (3000, Key.Enter), (3060, Key.Enter), (3400, Key.Enter),
        };

        private readonly (int Frame, Key Key)[] _script;
        private readonly List<Key> _release = new();

        public MenuPlayer((int Frame, Key Key)[] script)
        {
            _script = script;
        }

        public void Poll(InputSnapshot into, int frame)
        {
            into.Clear();
            foreach (Key k in _release)
            {
                into.Release(k);
            }

            _release.Clear();
            foreach ((int f, Key k) in _script)
            {
                if (f == frame)
                {
                    into.Press(k);
                    into.KeyboardKeyDown = k;
                    into.LastDevice = InputDevice.Keyboard;
                    _release.Add(k);
                }
            }
        }
    }
}
