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
}
