namespace Shardcup.ContentTool.Audio.Music;

/// <summary>How a string is plucked and held.</summary>
sealed record PluckStyle(
    double PluckPosition = 0.2,   // nearer the bridge (smaller) sounds brighter and thinner
    double Sustain = 1,           // scales how long the string rings
    bool Vibrato = false,         // the left hand presses the string behind the bridge once the note has sounded
    bool SlideIn = false,         // the note is bent up from a whole tone below
    double Noise = 0.12);         // level of the nail's scrape at the attack

/// <summary>
/// A zither string by additive synthesis: harmonics shaped by the pluck position, the higher ones dying faster,
/// slightly stretched as in a stiff steel string.
/// </summary>
static class PluckedString
{
    const double Stiffness = 0.00015;

    public static double Frequency(int midiNote) => 440 * Math.Pow(2, (midiNote - 69) / 12.0);

    public static double[] Render(double frequency, double seconds, int sampleRate, PluckStyle style, SeededRandom random)
    {
        var n = (int)(seconds * sampleRate);
        var output = new double[n];
        var pitch = PitchCurve(n, sampleRate, style);
        var ring = Math.Clamp(1.5 * Math.Sqrt(220 / frequency), 0.3, 2.4) * style.Sustain;
        var harmonics = Math.Min(14, (int)(0.45 * sampleRate / frequency));

        for (var k = 1; k <= harmonics; k++)
        {
            var amplitude = Math.Abs(Math.Sin(Math.PI * k * style.PluckPosition)) / k;
            if (amplitude < 1e-3) continue;
            var decay = ring / (1 + 0.45 * (k - 1));
            var step = 2 * Math.PI * k * frequency * Math.Sqrt(1 + Stiffness * k * k) / sampleRate;
            var phase = 0.0;
            var last = Math.Min(n, (int)(decay * 9.2 * sampleRate));  // stop once below -80 dB
            for (var i = 0; i < last; i++)
            {
                var t = (double)i / sampleRate;
                phase += step * pitch[i];
                output[i] += amplitude * Math.Exp(-t / decay) * Math.Min(1, t / 0.0015) * Math.Sin(phase);
            }
        }

        if (style.Noise > 0)
        {
            var scrape = Signal.Filter(Signal.NoiseBurst(random, 0.0003, 0.003, 0.02, sampleRate),
                Biquad.BandPass(Math.Min(3000, sampleRate * 0.3), 1.5, sampleRate));
            Signal.MixInto(output, Signal.Normalised(scrape), 0, style.Noise);
        }
        Signal.FadeOut(output, 0.05, sampleRate);
        return output;
    }

    static double[] PitchCurve(int n, int sampleRate, PluckStyle style)
    {
        var pitch = new double[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / sampleRate;
            var ratio = 1.0;
            if (style.SlideIn && t < 0.1) ratio *= Math.Pow(2, -2 / 12.0 * Math.Pow(1 - t / 0.1, 2));
            if (style.Vibrato && t > 0.25)
                ratio *= 1 + 0.01 * Math.Min(1, (t - 0.25) / 0.3) * Math.Sin(2 * Math.PI * 5.2 * (t - 0.25));
            pitch[i] = ratio;
        }
        return pitch;
    }
}
