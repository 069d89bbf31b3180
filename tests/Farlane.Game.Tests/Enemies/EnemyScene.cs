using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Runner;

namespace Farlane.Game.Tests.Enemies;

/// <summary>A runtime with an empty scene, a runner tagged "Player" and, optionally, the game flow manager.</summary>
internal sealed class EnemyScene
{
    public EnemyScene(bool withFlowManager = true, float frameTime = 1f / 60f)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = 7, RethrowBehaviourErrors = true });
        Scene = Runtime.NewEmptyScene();
        Host = new HeadlessHost(Runtime, frameTime);
        Runner = Scene.CreateObject("runner");
        Runner.Tag = "Player";

        // Only the dead flag is read here; the runner's own steps stay out of the way.
        Controls = Runner.AddComponent(new PlayerControls { Enabled = false });
        if (withFlowManager)
        {
            Gui = Scene.CreateObject("gui").AddComponent(new GUIManagerUGUI { p = Controls });
        }
    }

    public Runtime Runtime { get; }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public SceneObject Runner { get; }

    public PlayerControls Controls { get; }

    public GUIManagerUGUI? Gui { get; }

    public void Run(int frames = 1) => Host.Run(frames);

    public void Pause() => Runtime.Time.TimeScale = 0f;
}
