using Farlane.Content.Scenes;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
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

    /// <summary>
    /// A free copy of the pool laid on the road <paramref name="ahead"/> units before the runner, <paramref name="lanes"/>
    /// lanes to its side, turned as the runner runs (or to face it, when <paramref name="facing"/>).
    /// </summary>
    public SceneObject Lay(int pool, float ahead, int lanes = 0, bool facing = false)
    {
        PropPoolManager pools = Runtime.Scene.FindWithTag(Tags.PoolManager)!.GetComponent<PropPoolManager>()!;
        SceneObject copy = pools.pObstacle[pool].pools.First(p => !p.ActiveInHierarchy);
        SceneObject runner = Runner.Owner;
        copy.Position = runner.Position - new Vec3(0f, TrackMetrics.RunnerOriginHeight, 0f) + runner.Forward * ahead + runner.Right * (lanes * TrackMetrics.LaneWidth);
        copy.Rotation = facing ? runner.Rotation * Mathx.Euler(0f, 180f, 0f) : runner.Rotation;
        copy.SetActive(true);
        return copy;
    }
}
