/*
 * Runs MissionRandom beside System.Random with equal seeds and expects equal values at each step.
 * Both sides must make matching calls in the same order, because one extra or missing draw shifts
 * everything after it. MissionRandom is static, so Dispose resets it after each test.
 */
using Qorvanguard.Game.Rules.Random;

namespace Qorvanguard.Game.Tests.Missions;

/// <summary>The seeded source against .NET's seeded generator, which follows the same subtractive algorithm.</summary>
public class MissionRandomTests : IDisposable
{
    public void Dispose() => MissionRandom.ResetForTests();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7391)]
    [InlineData(-7391)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(161803398)]
    [InlineData(-2000000000)]
    public void Draws_match_the_reference_draw_for_draw(int seed)
    {
        var oracle = new System.Random(seed);
        MissionRandom.Initialize(seed);
        for (int i = 0; i < 2000; i++)
        {
            // The four cases rotate through bounds of 1 to 17, a range with a negative start,
            // swapped bounds, and a very wide range. Range(5, 3) must behave like 3 to 5. The wide
            // span is exactly int.MaxValue, the largest that System.Random covers with a single
            // draw.
            switch (i % 4)
            {
                case 0: Assert.Equal(oracle.Next(1 + i % 17), MissionRandom.Next(1 + i % 17)); break;
                case 1: Assert.Equal(oracle.Next(-5, 9), MissionRandom.Range(-5, 9)); break;
                case 2: Assert.Equal(oracle.Next(3, 5), MissionRandom.Range(5, 3)); break;
                default: Assert.Equal(oracle.Next(int.MinValue / 2, int.MaxValue / 2), MissionRandom.Range(int.MinValue / 2, int.MaxValue / 2)); break;
            }
        }
    }

    [Fact]
    public void Negative_seeds_and_the_smallest_integer_fold_onto_their_positive_partners()
    {
        int[] Draws(int seed) { MissionRandom.Initialize(seed); return Enumerable.Range(0, 50).Select(_ => MissionRandom.Next(1000)).ToArray(); }
        Assert.Equal(Draws(12345), Draws(-12345));
        // int.MinValue has no positive counterpart in an int, so it shares the sequence of
        // int.MaxValue.
        Assert.Equal(Draws(int.MaxValue), Draws(int.MinValue));
        Assert.NotEqual(Draws(1), Draws(2));
    }

    [Fact]
    public void A_span_of_one_returns_the_bound_and_still_spends_a_draw()
    {
        var oracle = new System.Random(99);
        MissionRandom.Initialize(99);
        Assert.Equal(4, MissionRandom.Range(4, 4));
        Assert.Equal(2, MissionRandom.Range(2, 3));
        // The two Range calls above had one possible result each but still advanced the sequence,
        // so the oracle skips two draws to stay level.
        oracle.Next(); oracle.Next();
        Assert.Equal(oracle.Next(100), MissionRandom.Next(100));
    }

    [Fact]
    public void Reset_restarts_the_sequence_and_Initialize_remembers_the_seed()
    {
        MissionRandom.Initialize(-42);
        var first = Enumerable.Range(0, 20).Select(_ => MissionRandom.Range(0, 1000)).ToArray();
        MissionRandom.Reset();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => MissionRandom.Range(0, 1000)).ToArray());
        Assert.Equal(-42, MissionRandom.StartSeed);
    }

    [Fact]
    public void Before_any_seed_draws_stay_in_range()
    {
        for (int i = 0; i < 100; i++)
        {
            Assert.InRange(MissionRandom.Next(3), 0, 2);
            // The bounds are swapped to 2 and 7 with the upper one excluded, hence 2 to 6.
            Assert.InRange(MissionRandom.Range(7, 2), 2, 6);
        }
    }
}
