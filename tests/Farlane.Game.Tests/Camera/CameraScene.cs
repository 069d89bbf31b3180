using Farlane.Engine;
using Farlane.Game.Runner;

namespace Farlane.Game.Tests.Camera;

/// <summary>A runtime with an empty scene, a runner tagged "Player" and scripted input and random draws.</summary>
internal sealed class CameraScene
{
    public CameraScene(float frameTime = 1f / 60f, params float[] draws)
    {
        Random = new ScriptedRandom { Strict = draws.Length > 0 }.Floats(draws);
        Runtime = new Runtime(new RuntimeOptions { Input = Input, Random = Random, RethrowBehaviourErrors = true });
        Scene = Runtime.NewEmptyScene();
        Host = new HeadlessHost(Runtime, frameTime);
        Runner = Scene.CreateObject("runner");
        Runner.Tag = "Player";

        // Only the run state and the dead flag are read here; the runner's own steps stay out of the way.
        Controls = Runner.AddComponent(new PlayerControls { Enabled = false });
    }

    public ScriptedInput Input { get; } = new();

    public ScriptedRandom Random { get; }

    public Runtime Runtime { get; }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public SceneObject Runner { get; }

    public PlayerControls Controls { get; }

    public void Hold(Key key, bool held) => Input.At(0, s => s.SetHeld(key, held));

    public void Run(int frames = 1) => Host.Run(frames);
}
