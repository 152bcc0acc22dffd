/*
 * Synthesises single percussion hits, each built in a new mono buffer from decaying sines, noise
 * bursts or both. Every hit is returned scaled to a peak of 1, so the caller sets its loudness by
 * mix weight alone. The methods share no state, but those taking a SeededRandom advance the
 * caller's generator, so the order of calls affects the noise.
 */
namespace Shardcup.ContentTool.Audio.Music;

/// <summary>The soft percussion under the tune: a frame drum, a woodblock, a shaker and a small bell.</summary>
static class Percussion
{
    public static double[] FrameDrum(int sampleRate, SeededRandom random)
    {
        var drum = Signal.Silence(0.6, sampleRate);
        var phase = 0.0;
        for (var i = 0; i < drum.Length; i++)
        {
            var t = (double)i / sampleRate;
            // The pitch falls from 120 Hz towards 70 Hz (about 88 Hz after 0.03 s), so phase is
            // summed step by step; multiplying the current frequency by t would bend the pitch
            // wrongly.
            phase += 2 * Math.PI * (70 + 50 * Math.Exp(-t / 0.03)) / sampleRate;
            drum[i] = Math.Sin(phase) * Math.Min(1, t / 0.002) * Math.Exp(-t / 0.18);
        }
        var skin = Signal.Filter(Signal.NoiseBurst(random, 0.0005, 0.012, 0.1, sampleRate), Biquad.LowPass(900, 0.7, sampleRate));
        Signal.MixInto(drum, Signal.Normalised(skin), 0, 0.25);
        return Signal.Normalised(drum);
    }

    public static double[] WoodBlock(int sampleRate, SeededRandom random)
    {
        var block = Signal.Silence(0.15, sampleRate);
        (double Frequency, double Ring, double Level)[] modes = [(1000, 0.03, 1), (1580, 0.018, 0.5), (2650, 0.01, 0.25)];
        foreach (var (frequency, ring, level) in modes)
            for (var i = 0; i < block.Length; i++)
            {
                var t = (double)i / sampleRate;
                block[i] += level * Math.Sin(2 * Math.PI * frequency * t) * Math.Min(1, t / 0.0005) * Math.Exp(-t / ring);
            }
        Signal.MixInto(block, Signal.Normalised(Signal.NoiseBurst(random, 0.0002, 0.001, 0.01, sampleRate)), 0, 0.2);
        return Signal.Normalised(block);
    }

    public static double[] Shaker(int sampleRate, SeededRandom random)
    {
        var noise = Signal.NoiseBurst(random, 0.004, 0.03, 0.15, sampleRate);
        // The cap keeps the band's centre below half the sample rate: 7000 Hz at 44100, but 5120
        // Hz at 16000.
        return Signal.Normalised(Signal.Filter(noise, Biquad.BandPass(Math.Min(7000, sampleRate * 0.32), 1.5, sampleRate)));
    }

    /// <summary>A small hand bell: a few inharmonic partials with long, falling decays.</summary>
    public static double[] Bell(double frequency, double seconds, int sampleRate)
    {
        var bell = Signal.Silence(seconds, sampleRate);
        (double Ratio, double Level)[] partials = [(1, 1), (2.0, 0.5), (3.0, 0.35), (4.16, 0.2), (5.43, 0.12), (6.8, 0.06)];
        for (var k = 0; k < partials.Length; k++)
        {
            var f = frequency * partials[k].Ratio;
            // Partials near half the sample rate would alias. At 44100 the limit is 19845 Hz, so a
            // 3136 Hz bell loses only its 6.8 partial.
            if (f > sampleRate * 0.45) continue;
            var ring = 1.2 / (1 + 0.8 * k);
            for (var i = 0; i < bell.Length; i++)
            {
                var t = (double)i / sampleRate;
                bell[i] += partials[k].Level * Math.Sin(2 * Math.PI * f * t) * Math.Min(1, t / 0.001) * Math.Exp(-t / ring);
            }
        }
        Signal.FadeOut(bell, 0.05, sampleRate);
        return Signal.Normalised(bell);
    }
}
