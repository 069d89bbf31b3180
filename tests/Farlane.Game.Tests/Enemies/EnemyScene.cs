using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.Runner;
using Farlane.Testing;

namespace Farlane.Game.Tests.Enemies;

/// <summary>A runner tagged "Player" in an empty scene and, optionally, the game flow manager.</summary>
internal sealed class EnemyScene : TestGame
{
    public EnemyScene(bool withFlowManager = true, float frameTime = DefaultFrameTime)
        : base(frameTime, randomSource: new SeededRandom(7))
    {
        Runner = Scene.CreateObject("runner");
        Runner.Tag = Tags.Player;

        // Only the dead flag is read here; the runner's own steps stay out of the way.
        Controls = Runner.AddComponent(new PlayerControls { Enabled = false });
        if (withFlowManager)
        {
            Gui = Scene.CreateObject("gui").AddComponent(new GUIManagerUGUI { p = Controls });
        }
    }

    public SceneObject Runner { get; }

    public PlayerControls Controls { get; }

    public GUIManagerUGUI? Gui { get; }

    public void Pause() => Runtime.Time.TimeScale = 0f;
}
