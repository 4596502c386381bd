/*
 * Pins down what callers may rely on in the seeded generator: a seed repeats its stream, different
 * seeds part ways, and draws stay inside their bounds.
 */
using Piper.Engine.Core;

namespace Piper.Tests.Engine;

public class GameRandomTests
{
    /// <summary>
    /// Makes a new generator per call, so two calls with one seed both start at the beginning of
    /// the stream.
    /// </summary>
    private static int[] Draws(int seed, int n = 16)
    {
        var random = new GameRandom(seed);
        return Enumerable.Range(0, n).Select(_ => random.Range(0, 1_000_000)).ToArray();
    }

    /// <summary>
    /// The pairs include opposite signs and the extremes of int. A generator that dropped the sign
    /// of its seed would give 5 and -5 the same stream.
    /// </summary>
    [Theory]
    [InlineData(5, -5)]
    [InlineData(1, -1)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(0, int.MinValue)]
    [InlineData(0, 1)]
    public void Seeds_that_differ_in_any_bit_give_different_streams(int a, int b)
    {
        Assert.NotEqual(Draws(a), Draws(b));
    }

    [Fact]
    public void A_seed_gives_the_same_stream_every_time_and_after_a_reseed()
    {
        var random = new GameRandom(42);
        var first = Enumerable.Range(0, 8).Select(_ => random.Value).ToArray();
        // Eight values have been drawn by now, so equality below shows that reseeding goes back to
        // the start.
        random.Reseed(42);
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => random.Value).ToArray());
        Assert.Equal(42, random.Seed);
        Assert.Equal(Draws(-7), Draws(-7));
    }

    [Fact]
    public void Ranges_stay_inside_their_bounds_and_reach_both_ends()
    {
        var random = new GameRandom(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var n = random.Range(-3, 4);
            Assert.InRange(n, -3, 3);
            seen.Add(n);
            Assert.InRange(random.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
            Assert.InRange(random.Value, 0f, 1f);
            Assert.InRange(random.Range(2f, 5f), 2f, 5f);
        }
        // The upper bound is excluded, so -3 to 4 has seven values, -3 to 3; 2000 draws are ample
        // to meet them all.
        Assert.Equal(7, seen.Count);
        // An empty or reversed range returns its first argument instead of throwing.
        Assert.Equal(9, random.Range(9, 9));
        Assert.Equal(9, random.Range(9, 2));
    }
}
