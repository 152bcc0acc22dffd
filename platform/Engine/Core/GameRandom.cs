namespace Shardcup.Platform;

/// <summary>The engine's one source of uniform random numbers; seeded so that headless runs repeat exactly.</summary>
public sealed class GameRandom
{
    private ulong s0, s1;

    public GameRandom(int seed) { InitState(seed); }

    public void InitState(int seed)
    {
        // splitmix64 spreads a small seed over the whole state
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = Mix(ref z);
        s1 = Mix(ref z);
        if (s0 == 0 && s1 == 0) s1 = 1;
    }

    private static ulong Mix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        var x = z;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    private ulong Next()
    {
        // xorshift128+
        var a = s0; var b = s1;
        s0 = b;
        a ^= a << 23;
        s1 = a ^ b ^ (a >> 17) ^ (b >> 26);
        return s1 + b;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (float)((Next() >> 40) / (double)((1UL << 24) - 1));

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform int in [min, max), max excluded (min when the range is empty).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min));
}

/// <summary>Static view of the engine's random source.</summary>
public static class Rand
{
    public static float Value => Engine.Current.Random.Value;
    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);
    public static int Range(int min, int max) => Engine.Current.Random.Range(min, max);
    public static void InitState(int seed) => Engine.Current.Random.InitState(seed);
}
