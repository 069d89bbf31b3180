using Farlane.Engine;
using Farlane.Game.History;

namespace Farlane.Desktop.Tests;

public class ReplayTests
{
    /// <summary>
    /// Six minutes of play with crashes, revivals and scene reloads: every run kept replays to the same
    /// distance, score, coins, revivals and world, and leaves the random numbers where the recording left
    /// them (the next scene's seed is drawn from them) or the runner where it stood.
    /// </summary>
    [Fact]
    public void EveryRunOfALongSessionReplaysExactly()
    {
        var game = new ReplayRoad(seed: 5);
        game.Record(6 * 60 * 60);
        Vec3 lastPosition = game.RunnerPosition;
        IReadOnlyList<RunRecord> runs = game.History.History.Runs;
        Assert.True(runs.Count >= 3, $"{runs.Count} runs");
        Assert.Contains(runs, r => r.Revivals > 0);

        for (int i = 0; i < runs.Count; i++)
        {
            RunRecord run = runs[i];
            Replay replay = game.History.LoadReplay(run, out string? error)!;
            Assert.Null(error);
            // Through the file's bytes, as a kept replay is read back.
            var again = new ReplayRoad(seed: 999, Replay.Parse(replay.ToBytes(), out error)!);
            again.Play();
            RunRecord replayed = again.History.Last!;
            Assert.Equal(run.Seed, replayed.Seed);
            Assert.Equal(Bits(run.Distance), Bits(replayed.Distance));
            Assert.Equal(Bits(run.Score), Bits(replayed.Score));
            Assert.Equal(Bits(run.Coins), Bits(replayed.Coins));
            Assert.Equal(run.Revivals, replayed.Revivals);
            Assert.Equal(run.World, replayed.World);
            if (i + 1 < runs.Count)
            {
                Assert.Equal(runs[i + 1].Seed, again.Runtime.SceneSeed);
            }
            else
            {
                Assert.Equal(lastPosition, again.RunnerPosition);
            }
        }
    }

    [Fact]
    public void AReplayTakesAFewKilobytesAMinute()
    {
        var game = new ReplayRoad(seed: 8);
        game.Record(3 * 60 * 60);
        long bytes = 0;
        int frames = 0;
        foreach (RunRecord run in game.History.History.Runs)
        {
            Replay r = game.History.LoadReplay(run, out _)!;
            bytes += r.ToBytes().Length;
            frames += r.FrameCount;
        }

        double perMinute = bytes / (frames / 3600.0);
        Assert.InRange(perMinute, 1, 8 * 1024);
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
