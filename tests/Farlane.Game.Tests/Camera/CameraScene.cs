using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;
using Farlane.Testing;

namespace Farlane.Game.Tests.Camera;

/// <summary>A runner tagged "Player" in an empty scene; the given draws are the only ones allowed.</summary>
internal sealed class CameraScene : TestGame
{
    public CameraScene(float frameTime = DefaultFrameTime, params float[] draws)
        : base(frameTime, new ScriptedRandom { Strict = draws.Length > 0 }.Floats(draws))
    {
        Runner = Scene.CreateObject("runner");
        Runner.Tag = Tags.Player;

        // Only the run state and the dead flag are read here; the runner's own steps stay out of the way.
        Controls = Runner.AddComponent(new PlayerControls { Enabled = false });
    }

    public SceneObject Runner { get; }

    public PlayerControls Controls { get; }

    public void Hold(Key key, bool held) => Input.At(0, s => s.SetHeld(key, held));
}
