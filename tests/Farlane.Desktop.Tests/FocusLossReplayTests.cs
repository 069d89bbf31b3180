/*
 * Plays an autopiloted session through a ReplayWatch, takes the window's focus away in mid-run,
 * and then feeds the kept replay to a fresh runtime. The distance at the first pause is noted on
 * both sides, and the final distance, score and coins are compared as well. The focus loss reaches
 * the game through the polled input, so the playback can only pause in the same place if the
 * recording carries it. The session must be finished before its history is read.
 */
using Farlane.Content.Scenes;
using Farlane.Desktop.Input;
using Farlane.Desktop.Replays;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.History;
using Farlane.Game.Runner;

namespace Farlane.Desktop.Tests;

/// <summary>A run paused by the window losing the focus, recorded as the window records it, plays back to the same run.</summary>
public class FocusLossReplayTests
{
    private const float Step = 1f / 60f;

    /// <summary>The devices as the window maps them, with no device touched: only the window's focus changes.</summary>
    private sealed class Devices : IInputSource
    {
        private readonly InputMapper _mapper = new();
        private readonly RawInput _raw = new();

        public bool LoseFocus { get; set; }

        /// <summary>
        /// LoseFocus lasts for one poll: it is copied into the raw input and cleared at once, so
        /// the mapper sees the loss in a single frame and not as a lasting state.
        /// </summary>
        public void Poll(InputSnapshot into, int frame)
        {
            _raw.FocusLost = LoseFocus;
            LoseFocus = false;
            _mapper.Map(_raw, into);
        }
    }

    [Fact]
    public void ARunPausedByALostFocusPlaysBackToTheSameRunPausedAtTheSameDistance()
    {
        string dir = Directory.CreateTempSubdirectory("farlane-focus").FullName;
        var devices = new Devices();
        var player = new GameSession(new LaunchOptions { Headless = true, PrefsFolder = dir, Autoplay = true, Seed = 7 }, devices, null, null);
        var watch = new ReplayWatch(player, null, null, null);
        PlayerControls Runner(Runtime rt) => rt.Scene.FindWithTag(Tags.Player)!.GetComponent<PlayerControls>()!;

        int frame = 0;
        int playingFrom = -1;
        // As float bits, -1 is a NaN, so no real distance can be mistaken for "not paused yet".
        int pausedAt = -1; // the distance run when it paused, as bits
        for (; frame < 2400; frame++)
        {
            if (player.Runtime.Scene.Name == GameScene.Name && Runner(player.Runtime).CurrentGameState == PlayerControls.GameState.Playing)
            {
                playingFrom = playingFrom < 0 ? frame : playingFrom;
                // 300 frames of 1/60 s put the loss five seconds into play. The runner must still
                // be playing in exactly that frame, or the loss is never sent.
                if (frame == playingFrom + 300)
                {
                    // As the window's frame does it: the host tells the watch, and the devices tell the game.
                    watch.FocusLost();
                    // Set before the watch runs the frame, so that this frame's poll can pick it
                    // up.
                    devices.LoseFocus = true;
                }
            }

            watch.Frame(Step, WatchKeys.None);
            if (pausedAt < 0 && playingFrom >= 0 && Runner(player.Runtime).CurrentGameState == PlayerControls.GameState.Pause)
            {
                pausedAt = BitConverter.SingleToInt32Bits(Game.Score.PlayerScoreUGUI.playerDistance(player.Runtime));
            }
        }

        Assert.True(pausedAt != -1, "the lost focus paused the run");
        Assert.True(player.Finish(TextWriter.Null));

        RunHistoryStore history = RunHistoryStore.For(player.Runtime);
        RunRecord run = history.History.Runs[^1];
        Replay replay = history.LoadReplay(run, out string? error)!;
        Assert.Null(error);
        // Seed 999 differs from the session's 7, so the same run can only come from what the
        // replay holds.
        var again = new Runtime(new RuntimeOptions { Seed = 999, SeedEachScene = true, RethrowBehaviourErrors = true });
        Content.GameContent.Register(again);
        // Going through bytes and back tests the written form of the replay, not just the object
        // in memory.
        var back = new ReplayPlayer(again, Replay.Parse(replay.ToBytes(), out error)!);
        Assert.True(back.Begin(out error), error);
        int replayPausedAt = -1;
        while (!back.Done)
        {
            // The replay gives each frame's time; a fixed step here could drift from the
            // recording.
            again.Frame(back.NextFrameTime);
            if (replayPausedAt < 0 && again.Scene.Name == GameScene.Name
                && Runner(again).CurrentGameState == PlayerControls.GameState.Pause)
            {
                replayPausedAt = BitConverter.SingleToInt32Bits(Game.Score.PlayerScoreUGUI.playerDistance(again));
            }
        }

        Assert.False(back.Damaged);
        // The run is ended by hand so that the history has a record of the playback to compare.
        RunHistoryKeeper.EndRun(again);
        RunRecord replayed = RunHistoryStore.For(again).Last!;
        Assert.Equal(pausedAt, replayPausedAt);
        // Comparing bits allows no tolerance: a difference in the last binary place already fails.
        Assert.Equal(BitConverter.SingleToInt32Bits(run.Distance), BitConverter.SingleToInt32Bits(replayed.Distance));
        Assert.Equal(BitConverter.SingleToInt32Bits(run.Score), BitConverter.SingleToInt32Bits(replayed.Score));
        Assert.Equal(BitConverter.SingleToInt32Bits(run.Coins), BitConverter.SingleToInt32Bits(replayed.Coins));
    }
}
