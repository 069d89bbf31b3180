/*
 * Checks that a recorded session plays back frame for frame, and that unsuitable replays are
 * refused before they start. Game builds a runtime whose one scene holds an InputProbe, which
 * writes all it sees in a frame as one line of text. The main test records a scripted session,
 * sends it through bytes, plays it in a second runtime and compares the two lists of lines. The
 * recorder has to be set before the scene loads, and the player's Begin has to succeed before its
 * frame times are used.
 */
using Farlane.Engine;

namespace Farlane.Game.Tests.History;

public class ReplayInputTests
{
    /// <summary>Writes what the game saw each frame: frame time, keys, touches, tilt, pointer and screen.</summary>
    private sealed class InputProbe : Behaviour
    {
        public List<string> Seen = new();

        protected override void Update()
        {
            var s = new System.Text.StringBuilder();
            // The frame time goes in as raw bits, so two times that differ in the last bit give
            // different lines.
            s.Append(BitConverter.SingleToInt32Bits(Time.UnscaledDeltaTime)).Append('|');
            foreach (Key k in Enum.GetValues<Key>())
            {
                if (Input.GetKeyDown(k) || Input.GetKey(k) || Input.GetKeyUp(k))
                {
                    s.Append(k).Append(Input.GetKeyDown(k) ? "v" : "").Append(Input.GetKey(k) ? "h" : "").Append(Input.GetKeyUp(k) ? "^" : "").Append(',');
                }
            }

            foreach (Touch t in Input.Touches)
            {
                s.Append(t).Append(';');
            }

            s.Append(Input.Acceleration).Append(Input.Pointer).Append(Input.PointerDown).Append(Input.PointerPressed).Append(Input.PointerReleased);
            // One random number is drawn per frame, so the lists also part if the second runtime's
            // random sequence runs differently.
            s.Append(Runtime.Ui.ScreenSize).Append(Random.Value());
            Seen.Add(s.ToString());
        }
    }

    /// <summary>
    /// The probe comes back as a function because the component does not exist until the scene has
    /// loaded; asked earlier, it would give null.
    /// </summary>
    private static Runtime Game(IInputSource? input, out Func<InputProbe> probe)
    {
        var rt = new Runtime(new RuntimeOptions { Input = input, Seed = 3, SeedEachScene = true, RethrowBehaviourErrors = true });
        InputProbe? p = null;
        rt.Scenes.Add(new SceneDefinition("probe", scene => p = scene.CreateObject("Probe").AddComponent<InputProbe>()));
        probe = () => p!;
        return rt;
    }

    [Fact]
    public void AReplayHandsTheGameEveryFrameExactlyAsRecorded()
    {
        var input = new ScriptedInput();
        Runtime rt = Game(input, out Func<InputProbe> probe);
        rt.Recorder = new ReplayRecorder();
        // These are set on the recorded runtime alone, so finding them in the second one shows
        // that the replay carries them.
        rt.Prefs.SetInt("Coins", 12);
        rt.Prefs.SetFloat("Graphics", 0.25f);
        rt.LoadNow(0);
        input.Press(Key.UpArrow, 3).Press(Key.LeftArrow, 3).Swipe(new Vec2(10, 10), new Vec2(200, 12), 8).Click(new Vec2(640, 360), 20)
            .At(30, s => s.SetHeld(Key.W, true)).At(45, s => s.Release(Key.W)).At(50, s => input.Acceleration = new Vec3(0.4f, -1f, 0f));
        for (int i = 0; i < 300; i++)
        {
            rt.Ui.ScreenSize = i < 100 ? new Vec2(1280, 720) : new Vec2(800, 600);
            // Frame times as a window has them, and a long idle stretch that packs into one repeat.
            rt.Frame(i < 200 ? 0.016f + (i % 7) * 0.0005f : 1f / 60f);
        }

        Replay recorded = rt.Recorder.Take();
        // 300 frames in under 2000 bytes is less than 7 bytes a frame, which holds only if frames
        // are packed.
        Assert.True(recorded.FrameData.Length < 2000, $"{recorded.FrameData.Length} bytes");
        List<string> seen = probe().Seen;

        Runtime again = Game(null, out Func<InputProbe> probe2);
        var player = new ReplayPlayer(again, Replay.Parse(recorded.ToBytes(), out _)!);
        Assert.True(player.Begin(out string? error), error);
        while (!player.Done)
        {
            // The frame time must come from the player, since the probe's line begins with it.
            again.Frame(player.NextFrameTime);
        }

        Assert.Equal(seen, probe2().Seen);
        Assert.Equal(12, again.Prefs.GetInt("Coins"));
        Assert.Equal(0.25f, again.Prefs.GetFloat("Graphics"));
    }

    [Fact]
    public void AReplayNeverPlaysOnThePlayersOwnPreferences()
    {
        string dir = Directory.CreateTempSubdirectory("farlane-replay").FullName;
        Runtime rt = new(new RuntimeOptions { PrefsFolder = dir });
        // This runtime keeps its preferences in a folder, so Begin refuses and the error speaks of
        // memory.
        Assert.False(new ReplayPlayer(rt, new Replay()).Begin(out string? error));
        Assert.Contains("memory", error);
    }

    /// <summary>Frames cut off before their count are found before anything plays: the replay is refused whole, never played partly.</summary>
    [Fact]
    public void FramesCutOffBeforeTheirCountAreRefusedBeforeTheyPlay()
    {
        Runtime rt = Game(null, out _);
        // Five frames are claimed, but the data is just three bytes long.
        var player = new ReplayPlayer(rt, new Replay { FrameCount = 5, FrameData = new byte[] { 1, 0, 0 } });

        Assert.False(player.Begin(out string? error));
        Assert.Contains("the replay is damaged", error, StringComparison.Ordinal);
        Assert.Equal(0, player.FramesPlayed);
    }
}
