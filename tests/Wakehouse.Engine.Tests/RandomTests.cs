/*
 * Pins down the ranges and the repeatability of GameRandom. Integer ranges exclude their upper
 * bound, float ranges are checked against both ends, and equal seeds must give equal sequences.
 * The seeds are fixed, so the statistical checks give the same result on each run.
 */
namespace Wakehouse.Engine.Tests;

public sealed class RandomTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(0, 4)]
    public void Integer_ranges_cover_every_value_below_the_upper_bound_and_never_reach_it(int min, int maxExclusive)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int v = random.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            seen.Add(v);
        }
        // With six values in -3 to 2, 10,000 draws make a missing one practically impossible
        // unless the range is wrong.
        Assert.Equal(maxExclusive - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 6)]
    [InlineData(5, 4)]
    public void An_empty_or_single_integer_range_gives_its_lower_bound(int min, int maxExclusive)
    {
        var random = new GameRandom(1);
        for (int i = 0; i < 100; i++) Assert.Equal(min, random.Range(min, maxExclusive));
    }

    [Fact]
    public void Float_ranges_stay_within_both_ends_and_reach_close_to_each()
    {
        var random = new GameRandom(11);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 100_000; i++)
        {
            float v = random.Range(-2f, 3f);
            Assert.InRange(v, -2f, 3f);
            lowest = Math.Min(lowest, v);
            highest = Math.Max(highest, v);
        }
        // A margin of 0.01 is 1/500 of the width of 5, so about 200 of the 100,000 draws should
        // fall in each.
        Assert.True(lowest < -1.99f, $"lowest {lowest}");
        Assert.True(highest > 2.99f, $"highest {highest}");
        Assert.Equal(1.5f, random.Range(1.5f, 1.5f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_and_a_host_takes_its_seed_from_the_options()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 50; i++)
        {
            // Integer and float draws alternate, so the two generators must also stay in step
            // across both kinds.
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
        }

        using var host = Hosts.Create(seed: 42);
        var fresh = new GameRandom(42);
        Assert.Equal(42, host.Random.Seed);
        // This is the host's first draw here, so building a host must not use up numbers from its
        // generator.
        Assert.Equal(fresh.Range(0, 1_000_000), host.Random.Range(0, 1_000_000));

        host.Random.Reseed(42);
        fresh.Reseed(42);
        Assert.Equal(fresh.Value, host.Random.Value);
    }
}
