/*
 * Drives the game's command line around replays, from a run being kept to its being played back or
 * refused. One test goes the whole way through Program.Main: an autopiloted game leaves a replay
 * in its preferences folder, a second launch plays it, and the JSON report is compared with the
 * kept file. The refusal tests write small replay files into a new temporary folder and hand them
 * to CommandLine.TryParse, which reads the file itself and answers false with an error text. The
 * unknown scene is tested through GameProcess, since there the exit code and the printed output
 * are what matter. The last test builds game sessions from parsed options and asks DesktopHost for
 * their browser opener.
 */
using System.Text.Json;
using Farlane.Desktop.Arguments;
using Farlane.Desktop.Host;
using Farlane.Engine;
using Farlane.Game.History;
using Farlane.Game.Common;

namespace Farlane.Desktop.Tests;

public class ReplayCommandLineTests
{
    /// <summary>A headless game keeps its run with a replay; --replay --headless --report plays it and shows the figures matching.</summary>
    [Fact]
    public void AKeptRunReplaysFromItsFileAndTheReportShowsItMatching()
    {
        // A new folder means an empty history, so the run recorded below is number 1 and its file
        // has the name ReplayName(1) gives.
        string dir = Directory.CreateTempSubdirectory("farlane-replay").FullName;
        string prefs = Path.Combine(dir, "prefs");
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "900", "--seed", "4", "--autoplay", "--prefs", prefs }));
        string replay = Path.Combine(prefs, RunHistoryStore.ReplayFolderName, RunHistoryFile.ReplayName(1));
        Assert.True(File.Exists(replay));
        // Both files are read before the replay is played, so that the comparison at the end
        // covers what the second launch did and not what the first one saved.
        string prefsBefore = File.ReadAllText(Path.Combine(prefs, "prefs.json"));
        string runsBefore = File.ReadAllText(Path.Combine(prefs, RunHistoryStore.FileName));

        string report = Path.Combine(dir, "report.json");
        Assert.Equal(0, Program.Main(new[] { "--headless", "--replay", replay, "--report", report }));

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement r = doc.RootElement.GetProperty("replay");
        // The replay's JSON is passed as the failure message, so a mismatch shows its figures.
        Assert.True(r.GetProperty("matches").GetBoolean(), r.ToString());
        // The game's run is recorded from its scene's load, after the loading screen: all of its frames play.
        Replay? kept = Replay.Load(replay, out string? loadError);
        Assert.True(kept != null, loadError);
        // At 60 frames a second the two-second loading screen takes about 120 of the 900 frames,
        // leaving about 780. A count of 900 would mean that the loading screen was recorded too.
        Assert.InRange(kept.FrameCount, 600, 899);
        Assert.Equal(kept.FrameCount, r.GetProperty("framesPlayed").GetInt32());
        // Without some distance run, the equalities below could hold merely because both sides are
        // zero.
        Assert.True(r.GetProperty("recordedDistance").GetSingle() > 10f);
        // The floats are compared without a tolerance: a replay has to repeat the run exactly, not
        // come close to it.
        Assert.Equal(r.GetProperty("recordedScore").GetSingle(), r.GetProperty("replayedScore").GetSingle());
        Assert.Equal(r.GetProperty("recordedCoins").GetSingle(), r.GetProperty("replayedCoins").GetSingle());
        // Watching a run changes nothing the player has.
        Assert.Equal(prefsBefore, File.ReadAllText(Path.Combine(prefs, "prefs.json")));
        Assert.Equal(runsBefore, File.ReadAllText(Path.Combine(prefs, RunHistoryStore.FileName)));
    }

    /// <summary>
    /// Each row pairs a way of spoiling the file with a part of the error it must give. Some texts
    /// stop before their closing bracket because the check is for containment, so the rest of the
    /// message is left open.
    /// </summary>
    [Theory]
    [InlineData("missing", "cannot be read")]
    [InlineData("text", "is not a replay file")]
    [InlineData("version", "is of replay format 4; this version of the game plays formats 1 to 3 only")]
    [InlineData("rules", "was recorded under the game's rules 1; this version of the game plays rules 3 only, so it is not played")]
    [InlineData("cut", "is damaged")]
    [InlineData("frames cut", "is damaged (its frames hold 1 frames, not the 2 it says)")]
    [InlineData("frames garbled", "is damaged (a frame no recorder writes")]
    [InlineData("millions", "is damaged (it claims 67000000 frames")]
    public void AReplayTheGameCannotPlayIsRefusedWithOneLine(string kind, string expected)
    {
        string dir = Directory.CreateTempSubdirectory("farlane-replay").FullName;
        string file = Path.Combine(dir, "run.replay");
        byte[] good = new Replay { Rules = GameRules.Version, FrameCount = 1, FrameData = new byte[] { 1, 0, 0, 0, 0 } }.ToBytes();
        // "missing" has no case here: nothing is written, and the path given to the parser leads
        // to no file.
        switch (kind)
        {
            case "text":
                File.WriteAllText(file, "hello");
                break;
            case "version":
                // The format number starts at byte 4. Setting it to 4 goes one past the highest
                // format the expected message accepts, while the rest of the file stays as it was.
                good[4] = 4;
                File.WriteAllBytes(file, good);
                break;
            case "rules":
                // A sound file the engine plays, of a road this game no longer lays.
                File.WriteAllBytes(file, new Replay { Rules = 1, FrameCount = 1, FrameData = new byte[] { 1, 0, 0, 0, 0 } }.ToBytes());
                break;
            case "cut":
                // The last three bytes are dropped, so the file starts properly and ends too
                // early.
                File.WriteAllBytes(file, good[..(good.Length - 3)]);
                break;
            case "frames cut":
                // The header says 2 frames but the data holds 1, the two numbers the expected
                // message quotes.
                File.WriteAllBytes(file, new Replay { FrameCount = 2, FrameData = new byte[] { 1, 0, 0, 0, 0 } }.ToBytes());
                break;
            case "frames garbled":
                File.WriteAllBytes(file, new Replay { FrameCount = 1, FrameData = new byte[] { 0xC1, 0, 0, 0, 0 } }.ToBytes());
                break;
            case "millions":
                // A file of a few bytes claims 67,000,000 frames, so the refusal has to come from
                // the claimed count and not from the file's size.
                File.WriteAllBytes(file, new Replay { FrameCount = 67_000_000, FrameData = new byte[] { 0x80, 0xC0, 0xAD, 0xF9, 0x1F } }.ToBytes());
                break;
        }

        // The refusal comes from parsing the arguments, before a game session is made.
        Assert.False(CommandLine.TryParse(new[] { "--headless", "--replay", file }, out _, out string? error));
        Assert.Contains(expected, error);
        Assert.Contains(file, error);
        Assert.DoesNotContain("\n", error!);
    }

    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--seed 3")]
    [InlineData("--prefs /tmp")]
    public void AReplayPlaysItsOwnInputAndSeed(string other)
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("farlane-replay").FullName, "run.replay");
        // The replay has no frames but carries the current rules, and such a file is accepted on
        // its own, so the refusal below is down to the other option.
        File.WriteAllBytes(file, new Replay { Rules = GameRules.Version }.ToBytes());
        // Splitting at the space turns "--seed 3" into two arguments, as a shell would pass them,
        // and leaves "--autoplay" as one.
        string[] args = new[] { "--replay", file }.Concat(other.Split(' ')).ToArray();
        Assert.False(CommandLine.TryParse(args, out _, out string? error));
        // The message names the option without its value, for example "cannot be combined with
        // --seed".
        Assert.Contains("cannot be combined with " + other.Split(' ')[0], error);
    }

    /// <summary>A replay of a scene this game does not have is bad input like any other refused replay: one line, exit 2.</summary>
    [Fact]
    public void AReplayOfAnUnknownSceneExits2WithOneLine()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("farlane-replay").FullName, "run.replay");
        File.WriteAllBytes(file, new Replay { Rules = GameRules.Version, SceneIndex = 99 }.ToBytes());

        (int code, string output) = GameProcess.Run(null, "--headless", "--replay", file);

        // Assert.True is used instead of Assert.Equal so that a wrong exit code is reported along
        // with what the game printed.
        Assert.True(code == 2, $"exit {code}: {output}");
        // The whole trimmed output is compared, so an extra line or a stack trace fails the test
        // as well.
        Assert.Equal($"farlane: the replay '{file}' is not played: the replay is of scene 99, which this game does not have", output.Trim());
    }

    /// <summary>A replay never opens anything outside the game: its game gets no browser opener, the player's does.</summary>
    [Fact]
    public void AReplayOpensNoBrowser()
    {
        string dir = Directory.CreateTempSubdirectory("farlane-replay").FullName;
        string file = Path.Combine(dir, "run.replay");
        File.WriteAllBytes(file, new Replay { Rules = GameRules.Version }.ToBytes());
        // The two launches are both headless and differ in having a replay or not, so a difference
        // in the opener cannot come from the lack of a window.
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--replay", file }, out LaunchOptions watched, out string? error), error);
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--prefs", dir }, out LaunchOptions played, out error), error);

        Assert.Null(DesktopHost.UrlOpenerFor(new GameSession(watched, null, null, null)));
        Assert.NotNull(DesktopHost.UrlOpenerFor(new GameSession(played, null, null, null)));
    }
}
