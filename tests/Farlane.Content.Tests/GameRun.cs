using Farlane.Content.Scenes;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using Farlane.Game.Score;
using Farlane.Testing;

namespace Farlane.Content.Tests;

/// <summary>A headless game on the "Game" scene, played by the autopilot.</summary>
internal sealed class GameRun : TestGame
{
    public GameRun(int seed, bool rethrow = true, string? prefsFolder = null)
        : base(randomSource: new SeededRandom(seed), prefsFolder: prefsFolder, rethrow: rethrow)
    {
        Autopilot = new Autopilot(Runtime, null, seed);
        Runtime.Input.Source = Autopilot;
        Runtime.Scenes.Add(GameScene.Definition());
        Runtime.LoadNow(GameScene.Name);
    }

    public Autopilot Autopilot { get; }

    public PlayerControls Runner => Runtime.Scene.FindWithTag(Tags.Player)!.GetComponent<PlayerControls>()!;

    public float Distance => PlayerScoreUGUI.playerDistance(Runtime);

    public PlayerScoreUGUI Keeper => Runtime.Scene.FindWithTag(Tags.Player)!.GetComponent<PlayerScoreUGUI>()!;

    public PlayerPoweUpsUGUI PowerUps => Runtime.Scene.FindWithTag(Tags.Player)!.GetComponent<PlayerPoweUpsUGUI>()!;

    /// <summary>Nobody steers from now on: the runner keeps its lane until it meets something.</summary>
    public void StopSteering() => Runtime.Input.Source = Input;
}
