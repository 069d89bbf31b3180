namespace Farlane.Engine.Tests;

/// <summary>
/// A key or a click pressed and released between two frames is one press of the frame that reads it, and a
/// replay records and plays it so.
/// </summary>
public class ReplayTapTests
{
    private sealed class Counter : Behaviour
    {
        public int Enters;

        public List<string> Seen { get; } = new();

        protected override void Update()
        {
            Enters += Input.GetKeyDown(Key.Enter) ? 1 : 0;
            Seen.Add($"{(Input.GetKeyDown(Key.Enter) ? "D" : "")}{(Input.GetKey(Key.Enter) ? "H" : "")}{(Input.GetKeyUp(Key.Enter) ? "U" : "")}{(Input.PointerPressed ? "P" : "")}{(Input.PointerReleased ? "R" : "")}");
        }
    }

    private static void Scene(Scene scene)
    {
        SceneObject canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<Counter>();
        scene.CreateObject("button", canvas).AddComponent(new Button { Size = new Vec2(200, 60) });
    }

    private static Runtime Game(IInputSource? input)
    {
        var rt = new Runtime(new RuntimeOptions { Input = input, Seed = 3, RethrowBehaviourErrors = true });
        rt.Scenes.Add(new SceneDefinition("taps", Scene));
        return rt;
    }

    private static (Counter Counter, Button Button) Parts(Runtime rt) => (rt.Scene.FindComponent<Counter>()!, rt.Scene.FindComponent<Button>()!);

    [Fact]
    public void TapsShorterThanAFramePressOnceAndPlayBackTheSame()
    {
        var input = new ScriptedInput();
        Runtime rt = Game(input);
        rt.Recorder = new ReplayRecorder();
        rt.LoadNow(0);
        int read = (int)MathF.Ceiling(UiSystem.ArmingSeconds * 60f) + 2;
        Vec2 centre = new(640, 360);

        // Enter down and up again before frame `read`, and a click the same, two frames later.
        input.At(read, s =>
        {
            s.Press(Key.Enter);
            s.Release(Key.Enter);
        });
        input.At(read + 2, s =>
        {
            s.Pointer = centre;
            s.PointerPressed = true;
            s.PointerReleased = true;
        });
        for (int i = 0; i < read + 5; i++)
        {
            rt.Frame(1f / 60f);
        }

        (Counter counter, Button button) = Parts(rt);
        Assert.Equal(1, counter.Enters);
        Assert.Equal(new[] { "DU", "", "PR", "" }, counter.Seen.Skip(read).Take(4));
        // The button had no focus for Enter; the click pressed it.
        Assert.Equal(1, button.ClickCount);

        Replay replay = Replay.Parse(rt.Recorder.Take().ToBytes(), out string? error)!;
        Assert.True(replay != null, error);
        Runtime again = Game(null);
        var player = new ReplayPlayer(again, replay);
        Assert.True(player.Begin(out error), error);
        while (!player.Done)
        {
            again.Frame(player.NextFrameTime);
        }

        (Counter played, Button playedButton) = Parts(again);
        Assert.Equal(counter.Seen, played.Seen);
        Assert.Equal(1, playedButton.ClickCount);
    }
}
