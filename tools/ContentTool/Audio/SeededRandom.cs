namespace Shardcup.ContentTool.Audio;

/// <summary>
/// A small xorshift generator of our own, so the same seed gives the same sounds on every runtime
/// (the framework's Random makes no such promise across versions).
/// </summary>
sealed class SeededRandom(ulong seed)
{
    ulong state = seed * 0x9E3779B97F4A7C15UL + 1;

    public ulong NextBits()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    public double Range(double low, double high) => low + (high - low) * Next();

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public double Noise() => Next() * 2 - 1;

    /// <summary>Exponentially distributed with the given mean.</summary>
    public double Exponential(double mean) => -mean * Math.Log(1 - Next());
}
