namespace SoundSynth;

/// <summary>A small seeded generator (xorshift32), so every noise is the same on every run and every machine.</summary>
internal sealed class Rng(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [0, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / (1 << 24));
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Bipolar() => Next() * 2 - 1;

    public float Range(float min, float max) => min + (max - min) * Next();
}
