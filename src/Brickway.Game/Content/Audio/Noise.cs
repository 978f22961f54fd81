namespace Brickway.Game.Content.Audio;

/// <summary>White noise from a fixed seed (xorshift), so a synthesised sound is the same on every run.</summary>
internal struct Noise
{
    private uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next sample, uniform in −1…1.</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }

    /// <summary>The next number, uniform in 0…1.</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}
