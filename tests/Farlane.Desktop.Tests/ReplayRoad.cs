using Farlane.Content.Scenes;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.History;
using Farlane.Game.Runner;
using Farlane.Game.Saves;
using Farlane.Game.Store;

namespace Farlane.Desktop.Tests;

/// <summary>
/// The game scene with revivals in the store. The game is played by the autopilot through the menus (it
/// revives while it holds a revival), with spells in which its keys are swallowed so that the runner
/// crashes now and then. Every scene is seeded afresh and recorded, the preferences and the history kept
/// in memory. Not a <c>TestGame</c>: its runtime runs as the game's own session does (each scene seeded afresh, the
/// played frames as long as the replay says), since a run recorded on scripted draws would be one the game never
/// records.
/// </summary>
internal sealed class ReplayRoad
{
    public const int Revivals = 3;

    public ReplayRoad(int seed, Replay? replay = null, bool autopilot = true)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, SeedEachScene = true, RethrowBehaviourErrors = true });
        Runtime.Scenes.Add(GameScene.Definition());
        if (replay != null)
        {
            Player = new ReplayPlayer(Runtime, replay);
            Assert.True(Player.Begin(out string? error), error);
            return;
        }

        Runtime.Recorder = new ReplayRecorder();
        Runtime.Prefs.SetInt(PrefKeys.IsBought(StoreManager.RevivalId).Key, 0);
        Runtime.Prefs.SetInt(PrefKeys.UnitsBought(StoreManager.RevivalId).Key, Revivals);
        Runtime.Input.Source = autopilot ? new Saboteur(Runtime, new Autopilot(Runtime, null, seed)) : null;
        Runtime.LoadNow(0);
    }

    public Runtime Runtime { get; }

    public ReplayPlayer? Player { get; }

    public RunHistoryStore History => RunHistoryStore.For(Runtime);

    public Vec3 RunnerPosition => Runtime.Scene.FindWithTag(Tags.Player)!.Position;

    /// <summary>Records for this many frames of 1/60 s, then quits (which ends and keeps the last run).</summary>
    public void Record(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(1f / 60f);
        }

        RunHistoryKeeper.EndRun(Runtime);
    }

    /// <summary>Plays the whole replay; a run that ended by quitting is ended the same way.</summary>
    public void Play()
    {
        while (!Player!.Done)
        {
            Runtime.Frame(Player.NextFrameTime);
        }

        Assert.False(Player.Damaged);
        RunHistoryKeeper.EndRun(Runtime);
    }

    /// <summary>The autopilot, whose keys are swallowed in spells so that the runner crashes.</summary>
    private sealed class Saboteur : IInputSource
    {
        private const int Period = 1500;
        private const int Blackout = 400;
        private readonly Runtime _runtime;
        private readonly IInputSource _inner;

        public Saboteur(Runtime runtime, IInputSource inner)
        {
            _runtime = runtime;
            _inner = inner;
        }

        public void Poll(InputSnapshot into, int frame)
        {
            _inner.Poll(into, frame);
            if (frame % Period > Period - Blackout)
            {
                into.Clear();
            }
        }
    }
}
