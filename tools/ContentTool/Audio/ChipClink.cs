namespace Shardcup.ContentTool.Audio;

/// <summary>
/// Two chips of glazed ceramic knocking together: a click, then a few high, quickly damped, inharmonic partials.
/// Each variant has its own pitch and ring so a run of clinks never sounds like one sample repeated.
/// </summary>
static class ChipClink
{
    public const int SampleRate = 44100;
    public const int Variants = 4;

    static readonly double[] Ratios = [1, 1.61, 2.47, 3.36];

    public static double[] Render(int variant)
    {
        var random = new SeededRandom(9100 + (ulong)variant);
        var duration = 0.09 + 0.025 * variant;
        var output = Signal.Silence(duration, SampleRate);
        var pitch = 2300 + 520 * variant + random.Range(-80, 80);
        for (var m = 0; m < Ratios.Length; m++)
        {
            var frequency = pitch * Ratios[m] * (1 + random.Range(-0.015, 0.015));
            if (frequency > SampleRate * 0.45) continue;
            var ring = (0.018 + 0.006 * variant) / (1 + 0.6 * m);
            var level = Math.Pow(0.55, m);
            var phase = random.Range(0, 2 * Math.PI);
            for (var i = 0; i < output.Length; i++)
            {
                var t = (double)i / SampleRate;
                output[i] += level * Math.Sin(2 * Math.PI * frequency * t + phase) * Math.Min(1, t / 0.0004) * Math.Exp(-t / ring);
            }
        }
        var click = Signal.Filter(Signal.NoiseBurst(random, 0.0002, 0.0015, 0.01, SampleRate), Biquad.HighPass(3000, 0.7, SampleRate));
        Signal.MixInto(output, Signal.Normalised(click), 0, 0.35);
        Signal.FadeOut(output, 0.015, SampleRate);
        return Signal.Normalised(output);
    }
}
