namespace Shardcup.ContentTool.Audio;

static class Signal
{
    public static double[] Silence(double seconds, int sampleRate) => new double[(int)Math.Ceiling(seconds * sampleRate)];

    /// <summary>Scales a part to a peak of 1 so parts can be mixed by plain weights.</summary>
    public static double[] Normalised(double[] part)
    {
        var peak = part.Max(Math.Abs);
        if (peak > 0)
            for (var i = 0; i < part.Length; i++) part[i] /= peak;
        return part;
    }

    public static void MixInto(double[] target, double[] part, int offset, double weight)
    {
        for (var i = 0; i < part.Length && offset + i < target.Length; i++)
            if (offset + i >= 0) target[offset + i] += part[i] * weight;
    }

    /// <summary>Ends the sound on silence so it never stops with a click.</summary>
    public static void FadeOut(double[] samples, double seconds, int sampleRate)
    {
        var n = Math.Min(samples.Length, (int)(seconds * sampleRate));
        for (var i = 0; i < n; i++)
            samples[samples.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / n);
    }

    /// <summary>A noise burst with a fast attack and an exponential decay, the strike of most of our sounds.</summary>
    public static double[] NoiseBurst(SeededRandom random, double attack, double decay, double seconds, int sampleRate)
    {
        var burst = Silence(seconds, sampleRate);
        for (var i = 0; i < burst.Length; i++)
        {
            var t = (double)i / sampleRate;
            var envelope = Math.Min(1, t / attack) * Math.Exp(-t / decay);
            burst[i] = random.Noise() * envelope;
        }
        return burst;
    }

    public static double[] Filter(double[] input, params Biquad[] chain)
    {
        var output = new double[input.Length];
        for (var i = 0; i < input.Length; i++)
        {
            var x = input[i];
            foreach (var stage in chain) x = stage.Process(x);
            output[i] = x;
        }
        return output;
    }

    /// <summary>The loudest stretch of the given length: the RMS a meter shows at the sound's height.</summary>
    public static double LoudestRms(double[] samples, double seconds, int sampleRate)
    {
        var window = Math.Min(samples.Length, Math.Max(1, (int)(seconds * sampleRate)));
        double sum = 0, best = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * samples[i];
            if (i >= window) sum -= samples[i - window] * samples[i - window];
            if (i >= window - 1) best = Math.Max(best, sum);
        }
        return Math.Sqrt(Math.Max(best, 0) / window);
    }

    /// <summary>
    /// A look-ahead limiter: every peak above <paramref name="ceiling"/> comes down to it, the gain dipping over
    /// <paramref name="attack"/> seconds before the peak and recovering over <paramref name="release"/> after,
    /// so a strike loses its spike and keeps its body. Channels share one gain, so their balance stays.
    /// </summary>
    public static void Limit(double[][] channels, double ceiling, int sampleRate, double attack = 0.002, double release = 0.05)
    {
        var n = channels[0].Length;
        var gain = new double[n];
        for (var i = 0; i < n; i++)
        {
            var level = 0.0;
            foreach (var c in channels) level = Math.Max(level, Math.Abs(c[i]));
            gain[i] = level > ceiling ? ceiling / level : 1;
        }
        // never above what any later sample within the attack needs, rising at most 1 over the attack ...
        var rise = 1.0 / Math.Max(1, attack * sampleRate);
        for (var i = n - 2; i >= 0; i--) gain[i] = Math.Min(gain[i], gain[i + 1] + rise);
        // ... and recovering at most 1 over the release
        var recover = 1.0 / Math.Max(1, release * sampleRate);
        for (var i = 1; i < n; i++) gain[i] = Math.Min(gain[i], gain[i - 1] + recover);
        foreach (var c in channels)
            for (var i = 0; i < n; i++) c[i] *= gain[i];
    }

    /// <summary>Limits peaks to <paramref name="crestDb"/> above the loudest quarter second, so loudness and peak keep step.</summary>
    public static double[] Tame(double[] samples, double crestDb, int sampleRate)
    {
        for (var pass = 0; pass < 2; pass++)
            Limit([samples], LoudestRms(samples, 0.25, sampleRate) * Math.Pow(10, crestDb / 20), sampleRate);
        return samples;
    }
}
