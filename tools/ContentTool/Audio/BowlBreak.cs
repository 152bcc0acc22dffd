namespace Shardcup.ContentTool.Audio;

/// <summary>
/// A ceramic bowl breaking: a dull thud, the shell's modes rung by a noise strike and cut short by the break,
/// a crackle of the crack running, and a scatter of small shards tinkling as they land and bounce.
/// Hardness 1 is a soft, dull, short break; 10 the hardest and brightest, with the most fragments.
/// </summary>
static class BowlBreak
{
    public const int SampleRate = 44100;

    // Inharmonic ratios of a thin shell's lowest bending modes.
    static readonly double[] ShellRatios = [1, 1.58, 2.31, 3.12, 4.05, 5.2, 6.6];

    public static double[] Render(int hardness)
    {
        var t = (hardness - 1) / 9.0;
        var random = new SeededRandom(7000 + (ulong)hardness);
        var duration = 0.3 + 0.6 * t;
        var output = Signal.Silence(duration, SampleRate);

        Signal.MixInto(output, Thud(random, t), 0, 0.6 - 0.3 * t);
        Signal.MixInto(output, Shell(random, t), 0, 1.0);
        Signal.MixInto(output, Crackle(random, t), (int)(0.002 * SampleRate), 0.3 + 0.25 * t);
        Signal.MixInto(output, Fragments(random, t, duration), 0, 0.45 + 0.3 * t);
        Signal.FadeOut(output, 0.04, SampleRate);
        return output;
    }

    static double[] Thud(SeededRandom random, double t)
    {
        var noise = Signal.NoiseBurst(random, 0.0005, 0.006, 0.25, SampleRate);
        var thud = Signal.Filter(noise, Biquad.LowPass(350, 0.7, SampleRate), Biquad.LowPass(350, 0.7, SampleRate));
        Signal.Normalised(thud);
        var pitch = 140 + 40 * t;
        for (var i = 0; i < thud.Length; i++)
        {
            var time = (double)i / SampleRate;
            thud[i] += 0.8 * Math.Sin(2 * Math.PI * pitch * time) * Math.Min(1, time / 0.001) * Math.Exp(-time / 0.035);
        }
        Signal.FadeOut(thud, 0.03, SampleRate);
        return Signal.Normalised(thud);
    }

    static double[] Shell(SeededRandom random, double t)
    {
        var longestRing = 0.03 + 0.05 * t;
        var length = 8 * longestRing;
        var strike = Signal.NoiseBurst(random, 0.0003, 0.003 + 0.004 * t, length, SampleRate);
        strike = Signal.Filter(strike, Biquad.LowPass(2500 + 11000 * t, 0.7, SampleRate));
        var shell = new double[strike.Length];
        var fundamental = random.Range(1050, 1250);
        for (var k = 0; k < ShellRatios.Length; k++)
        {
            var frequency = fundamental * ShellRatios[k] * (1 + random.Range(-0.02, 0.02));
            var ring = longestRing / (1 + 0.35 * k);
            var mode = Signal.Normalised(Signal.Filter(strike, Biquad.BandPass(frequency, Math.PI * frequency * ring, SampleRate)));
            Signal.MixInto(shell, mode, 0, Math.Exp(-k * (1.0 - 0.75 * t)));
        }
        Signal.Normalised(shell);
        Signal.MixInto(shell, Signal.Normalised(strike), 0, 0.3);
        Signal.FadeOut(shell, length / 4, SampleRate);
        return Signal.Normalised(shell);
    }

    static double[] Crackle(SeededRandom random, double t)
    {
        var crackle = Signal.Silence(0.1, SampleRate);
        var count = 3 + (int)Math.Round(14 * t);
        var span = 0.015 + 0.05 * t;
        for (var i = 0; i < count; i++)
        {
            var at = (int)(random.Next() * span * SampleRate);
            crackle[at] += (random.Next() < 0.5 ? -1 : 1) * random.Range(0.3, 1);
        }
        crackle = Signal.Filter(crackle, Biquad.HighPass(1800, 0.7, SampleRate), Biquad.LowPass(4000 + 8000 * t, 0.7, SampleRate));
        Signal.FadeOut(crackle, 0.02, SampleRate);
        return Signal.Normalised(crackle);
    }

    static double[] Fragments(SeededRandom random, double t, double duration)
    {
        var fragments = Signal.Silence(duration, SampleRate);
        var count = 2 + (int)Math.Round(26 * Math.Pow(t, 1.1));
        for (var f = 0; f < count; f++)
        {
            var start = Math.Min(0.015 + random.Exponential(0.05 + 0.12 * t), duration - 0.12);
            var pitch = random.Range(1800 + 600 * t, 4000 + 5000 * t);
            var amplitude = random.Range(0.3, 1) * Math.Exp(-start / (0.25 + 0.35 * t));
            var bounces = 1 + (int)(random.Next() * (1 + 2 * t));
            var at = start;
            for (var b = 0; b < bounces && at < duration - 0.1; b++)
            {
                Signal.MixInto(fragments, Tinkle(random, pitch), (int)(at * SampleRate), amplitude * Math.Pow(0.45, b));
                at += random.Range(0.03, 0.07) * Math.Pow(0.6, b);
            }
        }
        return Signal.Normalised(fragments);
    }

    /// <summary>One small shard striking the table: two or three short, high, slightly inharmonic partials.</summary>
    static double[] Tinkle(SeededRandom random, double pitch)
    {
        var tinkle = Signal.Silence(0.22, SampleRate);
        double[] ratios = [1, 1.73 + random.Range(-0.05, 0.05), 2.69 + random.Range(-0.08, 0.08)];
        double[] levels = [1, 0.6, 0.35];
        for (var m = 0; m < ratios.Length; m++)
        {
            var frequency = pitch * ratios[m];
            if (frequency > SampleRate * 0.45) continue;
            var ring = random.Range(0.006, 0.025) / (1 + 0.5 * m);
            var phase = random.Range(0, 2 * Math.PI);
            for (var i = 0; i < tinkle.Length; i++)
            {
                var time = (double)i / SampleRate;
                tinkle[i] += levels[m] * Math.Sin(2 * Math.PI * frequency * time + phase)
                    * Math.Min(1, time / 0.0005) * Math.Exp(-time / ring);
            }
        }
        Signal.FadeOut(tinkle, 0.02, SampleRate);
        return tinkle;
    }
}
