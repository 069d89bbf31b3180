/*
 * Plays real runs in the game scene and reads whether the HUD's "Controls" text is active while
 * the runner is in the Playing state. One test goes from the demo through the menu to the player's
 * own run in a single runtime. The other records an autopilot run in one runtime, then plays the
 * recording in a second one. Both use a run where the hint is shown as the counterpart to the run
 * where it is hidden, so a hint that is missing everywhere would fail too.
 */
using Farlane.Content.Scenes;
using Farlane.Engine;
using Farlane.Game.Autoplay;
using Farlane.Game.Common;
using Farlane.Game.Runner;
using Farlane.Testing;

namespace Farlane.Content.Tests;

/// <summary>
/// The run's controls hint ("P: pause") names the player's keys: it is not shown where those keys do not do that,
/// in the demo (any key ends it) and in a replay (the recorded input plays it).
/// </summary>
public sealed class RunHintTests
{
    private const float FrameTime = 1f / 60f;

    /// <summary>
    /// Looks the text up in the current scene at each call, because a reference kept over a scene
    /// reload would point at the old HUD.
    /// </summary>
    private static Text Hint(Runtime rt) => rt.Scene.Find("HUD")!.FindDescendant("Controls")!.GetComponent<Text>()!;

    /// <summary>
    /// A scene with no tagged player, or a player without PlayerControls, gives null here and so
    /// counts as not running.
    /// </summary>
    private static bool Running(Runtime rt) =>
        rt.Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerControls>()?.CurrentGameState == PlayerControls.GameState.Playing;

    [Fact]
    public void TheDemoRunShowsNoPauseHintAndThePlayersRunDoes()
    {
        var game = new TestGame(randomSource: new SeededRandom(6));
        game.Runtime.Scenes.Add(GameScene.Definition());
        game.Runtime.LoadNow(GameScene.Name);
        AttractMode attract = game.Scene.FindComponent<AttractMode>()!;
        game.Until(() => attract.Demo && Running(game.Runtime), 40f, "the demo run");
        game.Seconds(2f);
        Assert.True(attract.DemoLabel!.ActiveSelf);
        Assert.False(Hint(game.Runtime).IsActiveAndEnabled, "the demo shows the run's pause hint");

        // Keeps the demo's runner from before the key press: its destruction shows that the old
        // scene is gone. The wait below finds AttractMode anew for the same reason, as the one
        // held in attract belongs to the demo's scene.
        SceneObject demoRunner = game.Scene.FindWithTag(Tags.Player)!;
        game.Input.Press(Key.Space);
        game.Until(() => demoRunner.IsDestroyed && !game.Scene.FindComponent<AttractMode>()!.Demo, 10f, "back on the menu");
        game.Seconds(1f);
        game.Input.Press(Key.Enter);
        game.Until(() => Running(game.Runtime), 10f, "the player's run");
        game.Seconds(1f);
        Assert.True(Hint(game.Runtime).IsActiveAndEnabled, "the player's run shows its controls");
    }

    [Fact]
    public void AReplayedRunShowsNoPauseHint()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 4, SeedEachScene = true, RethrowBehaviourErrors = true });
        GameContent.Register(rt);
        rt.Input.Source = GameContent.Autoplay(rt, null, 4);
        rt.Recorder = new ReplayRecorder();
        rt.LoadNow(0);
        int played = 0;
        // Gives up after 3600 frames, 60 seconds at this frame time, and stops early once 120 of
        // them were spent running, which is two seconds of play.
        for (int i = 0; i < 60 * 60 && played < 120; i++)
        {
            rt.Frame(FrameTime);
            played += Running(rt) ? 1 : 0;
        }

        Assert.True(played >= 120, "the autopilot's run did not start");
        Assert.True(Hint(rt).IsActiveAndEnabled, "the recorded run shows its controls");

        // Seeded differently from the recording's 4, so the two runtimes do not agree merely by
        // being set up alike.
        var replayed = new Runtime(new RuntimeOptions { Seed = 999, SeedEachScene = true, RethrowBehaviourErrors = true });
        GameContent.Register(replayed);
        var player = new ReplayPlayer(replayed, rt.Recorder.Take());
        Assert.True(player.Begin(out string? error), error);
        int runFrames = 0;
        while (!player.Done)
        {
            replayed.Frame(player.NextFrameTime);
            if (replayed.Scene.Name == GameScene.Name && Running(replayed))
            {
                runFrames++;
                Assert.False(Hint(replayed).IsActiveAndEnabled, $"the replay shows the run's pause hint at frame {replayed.Time.FrameCount}");
            }
        }

        // The hint is checked only in running frames, so a replay that never left the menu would
        // pass without this count. The recording holds at least 120 such frames.
        Assert.True(runFrames > 60, "the replayed run did not play");
    }
}
