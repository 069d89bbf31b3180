/*
 * Checks the two random sources: SeededRandom, which wraps a System.Random, and ScriptedRandom,
 * which hands out listed values. Float ranges include both bounds, while integer ranges leave out
 * the upper one. Extreme is passed in as the generator to force the ends, which ordinary draws
 * would seldom hit. The last test checks that a behaviour draws from the source its Fixture was
 * given.
 */
namespace Farlane.Engine.Tests;

public class RandomTests
{
    /// <summary>A generator stuck at one end of every range it is asked for.</summary>
    private sealed class Extreme : System.Random
    {
        public bool High { get; set; }

        /// <summary>
        /// Just this overload is overridden, so an end is forced only for draws that SeededRandom
        /// makes through it. The upper bound is exclusive, hence maxValue - 1 as the highest
        /// result.
        /// </summary>
        public override int Next(int minValue, int maxValue) => High ? maxValue - 1 : minValue;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 7.25f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(5f, 5f)]
    public void FloatRangesReachBothEndsExactly(float min, float max)
    {
        var gen = new Extreme();
        var r = new SeededRandom(gen);
        Assert.Equal(0f, r.Value());
        Assert.Equal(min, r.Range(min, max));
        gen.High = true;
        Assert.Equal(1f, r.Value());
        Assert.Equal(max, r.Range(min, max));

        // A scripted float is a fraction of the range, so 0 gives min and 1 gives max.
        var scripted = new ScriptedRandom().Floats(0f, 1f);
        Assert.Equal(min, scripted.Range(min, max));
        Assert.Equal(max, scripted.Range(min, max));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(4, 5)]
    public void IntegerRangesLeaveOutTheUpperBound(int min, int max)
    {
        var r = new SeededRandom(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // For -2 and 2 the four values are -2, -1, 0 and 1. The fixed seed makes the outcome of
        // the 5000 draws repeatable.
        Assert.Equal(max - min, seen.Count);

        var gen = new Extreme { High = true };
        Assert.Equal(max - 1, new SeededRandom(gen).Range(min, max));
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(9, 2)]
    public void IntegerRangeWithNoRoomGivesTheLowerBound(int min, int max)
    {
        // An upper bound below the lower one is no error: 9 and 2 give 9.
        Assert.Equal(min, new SeededRandom(1).Range(min, max));
    }

    [Fact]
    public void FloatDrawsStayInsideTheirBounds()
    {
        var r = new SeededRandom(11);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(r.Value(), 0f, 1f);
            Assert.InRange(r.Range(-2f, 3f), -2f, 3f);
        }
    }

    [Fact]
    public void SameSeedSameDraws()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.Value(), b.Value());
            Assert.Equal(a.Range(0, 100), b.Range(0, 100));
        }
    }

    [Fact]
    public void ScriptedDrawsComeInOrderThenFromTheFallbackOrFail()
    {
        var r = new ScriptedRandom().Floats(0.5f).Ints(7, 2);
        // Halfway from 10 to 20 is 15.
        Assert.Equal(15f, r.Range(10f, 20f));
        Assert.Equal(7, r.Range(0, 3)); // scripted integers are taken as they are
        Assert.Equal(2, r.Range(0, 3));
        Assert.InRange(r.Value(), 0f, 1f);
        // The draw that fell back after the script ran out is counted too.
        Assert.Equal(2, r.FloatDraws);
        Assert.Equal(2, r.IntDraws);
        r.Strict = true;
        Assert.Throws<InvalidOperationException>(() => r.Value());
        Assert.Throws<InvalidOperationException>(() => r.Range(0, 1));
    }

    [Fact]
    public void BehavioursDrawFromTheirRuntime()
    {
        var f = new Fixture(random: new ScriptedRandom().Floats(0.25f));
        Probe p = f.Probe(f.Object("o"));
        Assert.Equal(1f, p.Random.Range(0f, 4f));
    }
}
