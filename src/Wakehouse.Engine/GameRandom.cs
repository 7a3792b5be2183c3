namespace Wakehouse.Engine;

/// <summary>The engine's one random source. Integer ranges exclude the upper bound; float ranges include both ends.</summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int? seed = null)
    {
        Seed = seed ?? Environment.TickCount;
        random = new Random(Seed);
    }

    public int Seed { get; private set; }

    /// <summary>Numbers drawn since the last seed: 0 means the next number is the seed's first.</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
        Draws = 0;
    }

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        Draws++;
        return random.Next(min, maxExclusive);
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="maxInclusive"/>, both ends included.</summary>
    public float Range(float min, float maxInclusive)
    {
        if (maxInclusive <= min) return min;
        Draws++;
        float t = (float)((uint)random.Next(int.MinValue, int.MaxValue) + 2147483648u) / uint.MaxValue;
        return Math.Min(maxInclusive, min + (maxInclusive - min) * t);
    }

    /// <summary>A float from 0 to 1, both ends included.</summary>
    public float Value => Range(0f, 1f);
}
