using Farlane.Bench.Quality;
using Farlane.Content.Scenes;
using Farlane.Engine;
using Farlane.Game.Runner;
using GameState = Farlane.Game.Runner.PlayerControls.GameState;

namespace Farlane.Content.Tests;

/// <summary>Random input on every screen, and the checks the fuzz and the soak make after each frame.</summary>
public class FuzzTests
{
    /// <summary>Seeds run by the suite; "fuzz" in the bench runs 200 with the same code.</summary>
    private const int Seeds = 24;

    private const int FramesPerSeed = 5000;

    /// <summary>
    /// A death is rare (the autopilot plays well: about one seed in fifteen crashes), so further batches of
    /// seeds run, up to this many seeds in all, until every state has been seen.
    /// </summary>
    private const int MostSeeds = 120;

    [Fact]
    public void RandomInputOnEveryScreenKeepsEveryCheckAndReachesEveryState()
    {
        int every = Enum.GetValues<GameState>().Aggregate(0, (m, s) => m | (1 << (int)s));
        int states = 0;
        var failures = new List<string>();
        for (int first = 1; first <= MostSeeds && states != every; first += Seeds)
        {
            // Half the processors, so the other test projects running beside this one keep theirs.
            failures.AddRange(Fuzz.Run(Seeds, FramesPerSeed, out int seen, threads: Math.Max(2, Environment.ProcessorCount / 2), firstSeed: first));
            states |= seen;
        }

        Assert.Empty(failures);
        foreach (GameState s in Enum.GetValues<GameState>())
        {
            Assert.True((states & (1 << (int)s)) != 0, $"no seed reached {s}");
        }
    }

    [Theory]
    [InlineData("1234", true)]
    [InlineData("12.5", true)]
    [InlineData("Play", true)]
    [InlineData("", true)]
    [InlineData("x2", true)]
    [InlineData("NaN", false)]
    [InlineData("Score NaN", false)]
    [InlineData("-Infinity", false)]
    [InlineData("∞", false)]
    [InlineData("1e999", false)]
    public void AShownFigureMustBeFinite(string text, bool finite) =>
        Assert.Equal(finite, PlayChecks.FiniteFigure(text));

    [Theory]
    [InlineData("speed")]
    [InlineData("position")]
    [InlineData("far")]
    [InlineData("state")]
    [InlineData("text")]
    public void TheChecksCatchABrokenRunnerOrFigure(string broken)
    {
        var g = new GameRun(3);
        g.Until(() => g.Runner.CurrentGameState == GameState.Playing, 8f, "the run");
        Assert.Null(PlayChecks.Check(g.Runtime));

        PlayerControls p = g.Runner;
        switch (broken)
        {
            case "speed": p.speed = float.NaN; break;
            case "position": p.Owner.Position = new Vec3(0f, float.NaN, 0f); break;
            case "far": p.Owner.Position = new Vec3(0f, 0f, PlayChecks.MaxCoordinate + 1f); break;
            case "state": p.CurrentGameState = (GameState)7; break;
            default: g.Keeper.PlayerScoreGUI!.Value = "NaN"; break;
        }

        Assert.NotNull(PlayChecks.Check(g.Runtime));
    }
}
