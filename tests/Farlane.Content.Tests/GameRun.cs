using Farlane.Content.Scenes;
using Farlane.Engine;
using Farlane.Game.Runner;
using Farlane.Game.Score;

namespace Farlane.Content.Tests;

/// <summary>A headless game on the "Game" scene, played by the autopilot.</summary>
internal sealed class GameRun
{
    public GameRun(int seed, bool rethrow = true)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, RethrowBehaviourErrors = rethrow });
        Autopilot = new Autopilot(Runtime, null, seed);
        Runtime.Input.Source = Autopilot;
        Runtime.Scenes.Add(GameScene.Definition(Runtime));
        Runtime.LoadNow(GameScene.Name);
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }

    public Autopilot Autopilot { get; }

    public HeadlessHost Host { get; }

    public PlayerControls Runner => Runtime.Scene.FindWithTag("Player")!.GetComponent<PlayerControls>()!;

    public float Distance => PlayerScoreUGUI.playerDistance(Runtime);
}
