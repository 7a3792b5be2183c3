namespace Wakehouse.Engine.Audio;

/// <summary>
/// A tiny seeded noise source for synthesis, apart from the game's random numbers: the same seed always
/// makes the same clip, and building sounds never shifts the game's own draws.
/// </summary>
public struct SynthRandom
{
    private uint state;

    public SynthRandom(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>0 (included) to 1 (excluded).</summary>
    public float Next()
    {
        if (state == 0) state = 0x9E3779B9u;
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }

    /// <summary>-1 to 1.</summary>
    public float NextSigned() => Next() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next();
}
