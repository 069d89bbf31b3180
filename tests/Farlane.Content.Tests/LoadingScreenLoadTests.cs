using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Score;

namespace Farlane.Content.Tests;

/// <summary>
/// The game as it starts: the loading screen, behind which the game scene is prepared and built on a worker thread,
/// then a run played by the autopilot. One seed plays the same each time, and the game scene's replay, played back
/// with the scene built on the game thread, ends where the run did.
/// </summary>
public sealed class LoadingScreenLoadTests
{
    /// <summary>The loading screen's 2 s, then some forty seconds of the menu and a run.</summary>
    private const int Frames = 60 * 42;

    private const float FrameTime = 1f / 60f;

    private sealed record Outcome(string Scene, int Seed, uint X, uint Y, uint Z, uint Distance, uint Score, int Roots, int Behaviours);

    private static Outcome Read(Runtime rt)
    {
        SceneObject runner = rt.Scene.FindWithTag(Tags.Player)!;
        Vec3 p = runner.Position;
        return new Outcome(
            rt.Scene.Name,
            rt.SceneSeed,
            BitConverter.SingleToUInt32Bits(p.X),
            BitConverter.SingleToUInt32Bits(p.Y),
            BitConverter.SingleToUInt32Bits(p.Z),
            BitConverter.SingleToUInt32Bits(PlayerScoreUGUI.playerDistance(rt)),
            BitConverter.SingleToUInt32Bits(runner.GetComponent<PlayerScoreUGUI>()!.playerScore()),
            rt.Scene.Roots.Count,
            rt.Scene.BehaviourCount);
    }

    private static (Outcome Outcome, Replay Replay, bool Detached) Play(int seed)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = seed, SeedEachScene = true, RethrowBehaviourErrors = true });
        GameContent.Register(rt);
        rt.Input.Source = GameContent.Autoplay(rt, null, seed);
        rt.Recorder = new ReplayRecorder();
        rt.LoadNow(0);
        for (int i = 0; i < Frames; i++)
        {
            rt.Frame(FrameTime);
        }

        Assert.Equal(0, rt.Log.ErrorCount);
        return (Read(rt), rt.Recorder.Take(), rt.Scene.BuiltDetached);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void OneSeedPlaysTheSameThroughTheLoadingScreenEachTime(int seed)
    {
        (Outcome first, _, bool detached) = Play(seed);
        (Outcome second, _, _) = Play(seed);
        Assert.True(detached, "the game scene was built on the game thread");
        Assert.Equal("Game", first.Scene);
        Assert.True(BitConverter.UInt32BitsToSingle(first.Distance) > 50f, $"the run went {BitConverter.UInt32BitsToSingle(first.Distance)}");
        Assert.Equal(first, second);
    }

    [Fact]
    public void TheGameScenesReplayBuiltOnTheGameThreadEndsWhereTheRunDid()
    {
        (Outcome run, Replay replay, _) = Play(5);
        var rt = new Runtime(new RuntimeOptions { Seed = 999, SeedEachScene = true, RethrowBehaviourErrors = true });
        GameContent.Register(rt);
        var player = new ReplayPlayer(rt, replay);
        Assert.True(player.Begin(out string? error), error);
        Assert.False(rt.Scene.BuiltDetached);
        while (!player.Done)
        {
            rt.Frame(player.NextFrameTime);
        }

        Assert.Equal(run, Read(rt));
    }
}
