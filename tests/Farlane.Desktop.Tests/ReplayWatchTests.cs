using Farlane.Desktop.Replays;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.History;
using Farlane.Game.Menus;
using Farlane.Testing;

namespace Farlane.Desktop.Tests;

/// <summary>Watch on the Runs panel, as the window runs it: the swap to the replay, its keys, and the way back.</summary>
public class ReplayWatchTests
{
    // One autopiloted run, recorded once; each test plays on a copy of its folder.
    private static readonly Lazy<string> Recorded = new(() => WatchRoom.WithOneRun(seed: 3, frames: 1500));

    private static string CopyOfRecorded()
    {
        string dir = Directory.CreateTempSubdirectory("farlane-watch-copy").FullName;
        foreach (string file in Directory.GetFiles(Recorded.Value, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(dir, Path.GetRelativePath(Recorded.Value, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return dir;
    }

    private static string ReplayFile(string dir) => Path.Combine(dir, RunHistoryStore.ReplayFolderName, RunHistoryFile.ReplayName(1));

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>A run the history kept under the first road (runs.json from before the rules were noted) shows Watch greyed and says why.</summary>
    [Fact]
    public void ARunOfEarlierRulesShowsItsWatchGreyedWithTheReason()
    {
        string dir = CopyOfRecorded();
        string runs = Path.Combine(dir, RunHistoryStore.FileName);
        string text = File.ReadAllText(runs);
        Assert.Contains($"\"rules\": {GameRules.Version}", text);
        File.WriteAllText(runs, text.Replace($"\"rules\": {GameRules.Version},", "", StringComparison.Ordinal));

        var room = new WatchRoom(dir);
        room.OpenRuns();
        Assert.False(room.Board.WatchButtons[0].Interactable);
        Assert.Equal(RunsBoard.NoticeFor("it was recorded under the game's rules 1; this version plays rules 3 only"), room.Board.Notice!.Value);
        room.PressWatch(0);
        room.Frames(3);
        Assert.False(room.Watch.Watching);
    }

    [Fact]
    public void WatchShowsTheReplayWhichPausesDoublesAndHoldsAtItsEndAndLeavingGivesBackThePlayersGameAsItWas()
    {
        string dir = CopyOfRecorded();
        var room = new WatchRoom(dir);
        room.OpenRuns();
        RunHistoryStore history = RunHistoryStore.For(room.Runtime);
        RunRecord recorded = Assert.Single(history.History.Runs);
        Assert.True(room.Board.WatchButtons[0].Interactable);
        room.Runtime.Prefs.Flush(PreferenceStore.ExitWait);
        byte[] prefsBefore = File.ReadAllBytes(room.Runtime.Prefs.FilePath!);
        byte[] runsBefore = File.ReadAllBytes(history.FilePath!);
        Dictionary<int, float> playerVoices = room.Device.Live.ToDictionary(v => v.Key, v => v.Value.Volume);
        Assert.NotEmpty(playerVoices);

        // The press is the player's last frame; the replay comes on in the next.
        room.PressWatch(0);
        Selectable? focused = room.Runtime.Ui.Focused;
        (int frames, int frameCount) player = (room.Player.FramesRun, room.Runtime.Time.FrameCount);
        Assert.False(room.Watch.Watching);
        room.Frames(1);
        GameSession replay = room.Watch.Replay!;
        Assert.Same(replay, room.Watch.Current);
        Assert.Null(replay.Runtime.Prefs.Folder);
        ReplayPlayer played = replay.Player!;
        Assert.All(playerVoices, v => Assert.Equal(0f, room.Device.Live[v.Key].Volume));

        // The menu before Play goes by at the skipping speed, up to the frame Play was pressed in (the autopilot
        // pressed it within the first host frame's steps), then the run plays at its own.
        Assert.InRange(played.FramesPlayed, 1, ReplayWatch.MenuSkipSpeed);
        int skipped = 1;
        while (room.Watch.SkippingMenu && skipped < 100)
        {
            room.Frames(1);
            skipped++;
        }

        Assert.False(room.Watch.SkippingMenu);
        Assert.InRange(played.FramesPlayed, skipped, skipped * ReplayWatch.MenuSkipSpeed);
        Assert.Equal(string.Format(ReplayWatch.Playing, "1×", "2×"), room.Watch.BandText);
        int at = played.FramesPlayed;

        room.Frames(10);
        Assert.Equal(at + 10, played.FramesPlayed);
        room.Frames(20, WatchKeys.Pause);
        Assert.Equal(at + 10, played.FramesPlayed);
        Assert.True(room.Watch.Paused);
        Assert.StartsWith("REPLAY   PAUSED", room.Watch.BandText);
        room.Frames(1, WatchKeys.Pause);
        Assert.Equal(at + 11, played.FramesPlayed);
        room.Frames(10, WatchKeys.Speed);
        Assert.Equal(at + 31, played.FramesPlayed);
        Assert.Equal(string.Format(ReplayWatch.Playing, "2×", "1×"), room.Watch.BandText);

        // To its end, where it holds; the keys that pause it do nothing more there.
        for (int i = 0; i <= played.Replay.FrameCount && !room.Watch.Ended; i++)
        {
            room.Frames(1);
        }

        room.Frames(30, WatchKeys.Pause);
        Assert.Equal(played.Replay.FrameCount, played.FramesPlayed);
        Assert.Equal(ReplayWatch.EndedBand, room.Watch.BandText);
        Assert.Equal(player, (room.Player.FramesRun, room.Runtime.Time.FrameCount));

        // The watched run reaches the recorded figures, and is kept by the replay's own history only.
        RunHistoryKeeper.EndRun(replay.Runtime);
        RunRecord watched = RunHistoryStore.For(replay.Runtime).Last!;
        Assert.Equal((Bits(recorded.Distance), Bits(recorded.Score), Bits(recorded.Coins)), (Bits(watched.Distance), Bits(watched.Score), Bits(watched.Coins)));
        Assert.True(recorded.Distance > 0f);
        Assert.Single(history.History.Runs);

        // Leaving: the replay's sound stops, the player's sounds as before, the leaving frame is nobody's.
        room.Frames(1, WatchKeys.Leave);
        Assert.False(room.Watch.Watching);
        Assert.Same(room.Player, room.Watch.Current);
        Assert.Equal(playerVoices, room.Device.Live.ToDictionary(v => v.Key, v => v.Value.Volume));
        Assert.Equal(player, (room.Player.FramesRun, room.Runtime.Time.FrameCount));
        room.Frames(1);
        Assert.Equal(player.frames + 1, room.Player.FramesRun);
        Assert.True(room.Runtime.Scene.Find("Runs")!.ActiveInHierarchy);
        Assert.Same(focused, room.Runtime.Ui.Focused);
        Assert.Equal("", room.Board.Notice!.Value);

        room.Runtime.Prefs.Flush(PreferenceStore.ExitWait);
        Assert.Equal(prefsBefore, File.ReadAllBytes(room.Runtime.Prefs.FilePath!));
        Assert.Equal(runsBefore, File.ReadAllBytes(history.FilePath!));
        Assert.Equal(0, room.Runtime.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The keys move the focus over the Runs panel's Watch buttons, which stand where the runs kept then
    /// were: a replay of a scene in which the player browsed them is watched with the history as it was,
    /// so every key lands where it did and the run plays out the same.
    /// </summary>
    [Fact]
    public void ARunWhoseSceneBeganWithTheKeysOnTheRunsPanelAndAWatchPlaysBackToItsFigures()
    {
        string dir = CopyOfRecorded();
        var room = new WatchRoom(dir);
        room.ReachMainMenu();
        // Play, Store, Settings, Achievements, Runs; then the Latest tab and down to the row's Watch.
        for (int i = 0; i < 4; i++)
        {
            room.Press(Key.DownArrow);
        }

        room.Press(Key.Enter, 30);
        room.Press(Key.RightArrow);
        room.Press(Key.RightArrow);
        room.Press(Key.DownArrow);
        Assert.Same(room.Board.WatchButtons[0], room.Runtime.Ui.Focused);
        room.Press(Key.Enter, 20);
        Assert.True(room.Watch.Watching);
        room.Frames(1, WatchKeys.Leave);
        room.Press(Key.Escape, 30);
        Assert.Equal("RunsButton", room.Runtime.Ui.Focused?.Owner.Name);
        for (int i = 0; i < 4; i++)
        {
            room.Press(Key.UpArrow);
        }

        room.Press(Key.Enter, 900);
        Assert.True(Farlane.Game.Score.PlayerScoreUGUI.playerDistance(room.Runtime) > 0f);
        Assert.True(room.Player.Finish(TextWriter.Null));
        RunRecord second = RunHistoryStore.For(room.Runtime).History.Find(2)!;

        var again = new WatchRoom(dir);
        again.OpenRuns();
        int row = again.Board.Shown.ToList().FindIndex(r => r.Id == 2);
        again.PressWatch(row);
        again.Frames(1);
        ReplayPlayer played = again.Watch.Replay!.Player!;
        for (int i = 0; i <= played.Replay.FrameCount && !again.Watch.Ended; i++)
        {
            again.Frames(1);
        }

        RunHistoryKeeper.EndRun(again.Watch.Replay!.Runtime);
        RunRecord watched = RunHistoryStore.For(again.Watch.Replay!.Runtime).Last!;
        Assert.Equal(2, watched.Id);
        Assert.Equal((Bits(second.Distance), Bits(second.Score), Bits(second.Coins)), (Bits(watched.Distance), Bits(watched.Score), Bits(watched.Coins)));

        // --replay of the same file starts from the history beside it, read only, and reaches the same figures.
        byte[] runsFile = File.ReadAllBytes(RunHistoryStore.For(again.Runtime).FilePath!);
        string file = Path.Combine(dir, RunHistoryStore.ReplayFolderName, RunHistoryFile.ReplayName(2));
        var command = new GameSession(new LaunchOptions { Headless = true, ReplayFile = file, Replay = Replay.Load(file, out _) }, null, null, null);
        while (!command.Finished)
        {
            command.Frame(1f / 60f);
        }

        RunHistoryKeeper.EndRun(command.Runtime);
        RunRecord replayed = RunHistoryStore.For(command.Runtime).Last!;
        Assert.Equal((Bits(second.Distance), Bits(second.Score), Bits(second.Coins)), (Bits(replayed.Distance), Bits(replayed.Score), Bits(replayed.Coins)));
        Assert.Equal(runsFile, File.ReadAllBytes(RunHistoryStore.For(again.Runtime).FilePath!));
    }

    /// <summary>The time a run stood paused goes by at the skipping speed, as the menus before it do, and the run after it at its own.</summary>
    [Fact]
    public void AWatchedRunGoesPastItsPauseQuicklyAndStillPlaysBackToItsFigures()
    {
        string dir = Directory.CreateTempSubdirectory("farlane-pause").FullName;
        const int pausedFrames = 300;
        var room = new WatchRoom(dir);
        room.ReachMainMenu();
        room.Press(Key.Enter, 200);
        room.Press(Key.P, pausedFrames);
        Assert.True(Farlane.Content.GameContent.RunPaused(room.Runtime));
        room.Press(Key.P, 60);
        Assert.False(Farlane.Content.GameContent.RunPaused(room.Runtime));
        Assert.True(room.Player.Finish(TextWriter.Null));
        RunRecord recorded = Assert.Single(RunHistoryStore.For(room.Runtime).History.Runs);

        var again = new WatchRoom(dir);
        again.OpenRuns();
        again.PressWatch(0);
        again.Frames(1);
        ReplayPlayer played = again.Watch.Replay!.Player!;
        int pausedHostFrames = 0;
        for (int i = 0; i <= played.Replay.FrameCount && !again.Watch.Ended; i++)
        {
            if (again.Watch.SkippingPause)
            {
                pausedHostFrames++;
                Assert.Equal(ReplayWatch.PauseSkipBand, again.Watch.BandText);
            }

            again.Frames(1);
        }

        Assert.InRange(pausedHostFrames, 1, pausedFrames / ReplayWatch.MenuSkipSpeed + 2);
        RunHistoryKeeper.EndRun(again.Watch.Replay!.Runtime);
        RunRecord watched = RunHistoryStore.For(again.Watch.Replay!.Runtime).Last!;
        Assert.Equal((Bits(recorded.Distance), Bits(recorded.Score), Bits(recorded.Coins)), (Bits(watched.Distance), Bits(watched.Score), Bits(watched.Coins)));
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "missing", RunHistoryStore.ReplayMissing },
        { "damaged", RunHistoryStore.ReplayDamaged },
        { "not a replay", RunHistoryStore.ReplayDamaged },
        { "format 4", "it is from another version of the game (replay format 4)" },
        { "rules 1", "it was recorded under the game's rules 1; this version plays rules 3 only" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AReplayFileThatCannotBePlayedIsNamedOnThePanelAndTheGameGoesOn(string trouble, string reason)
    {
        string dir = CopyOfRecorded();
        string file = ReplayFile(dir);
        byte[] bytes = File.ReadAllBytes(file);
        switch (trouble)
        {
            case "missing":
                File.Delete(file);
                break;
            case "damaged":
                Array.Fill(bytes, (byte)0x5A, 8, bytes.Length - 8);
                File.WriteAllBytes(file, bytes);
                break;
            case "not a replay":
                File.WriteAllText(file, "{ \"just\": \"text\" }");
                break;
            case "rules 1":
                // The same run, its file saying it was recorded under the first road (the history's record says today's).
                File.WriteAllBytes(file, ReplayEdits.Edited(Replay.Parse(bytes, out _)!, rules: 1).ToBytes());
                break;
            default:
                BitConverter.GetBytes(4).CopyTo(bytes, 4);
                File.WriteAllBytes(file, bytes);
                break;
        }

        var room = new WatchRoom(dir);
        room.OpenRuns();
        int frames = room.Player.FramesRun;
        room.PressWatch(0);
        room.Frames(3);
        Assert.False(room.Watch.Watching);
        Assert.Equal(frames + 4, room.Player.FramesRun);
        Assert.Equal(RunsBoard.NoticeFor(reason), room.Board.Notice!.Value);
        Assert.Single(RunHistoryStore.For(room.Runtime).History.Runs);
        Assert.False(room.PlayerSound.Muted);
        Assert.Single(room.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("is not shown", StringComparison.Ordinal));
    }
}
