namespace Shardcup.ContentTool.Audio;

/// <summary>
/// The air a thrown bowl pushes aside: a short breath of noise whose band rises as the bowl leaves the hand and
/// falls away as it goes, so the throw is heard before the break. The game scales it by the flick's speed.
/// </summary>
static class Whoosh
{
    public const int SampleRate = 44100;

    public static double[] Render()
    {
        var random = new SeededRandom(15);
        const double length = 0.34, rise = 0.09;
        var sound = Signal.Silence(length, SampleRate);
        var band = Biquad.BandPass(700, 1.6, SampleRate);
        var body = Biquad.LowPass(2600, 0.7, SampleRate);
        for (var i = 0; i < sound.Length; i++)
        {
            var t = (double)i / SampleRate;
            if (i % 32 == 0)
            {
                // up from 600 Hz to 1.9 kHz as the bowl passes, then down to 800 Hz as it goes
                var centre = t < rise ? 600 * Math.Pow(1900 / 600.0, t / rise) : 1900 * Math.Pow(800 / 1900.0, Math.Min(1, (t - rise) / (length - rise)));
                band.SetBandPass(centre, 1.6, SampleRate);
            }
            var envelope = t < rise ? Math.Pow(Math.Sin(Math.PI / 2 * t / rise), 2) : Math.Exp(-(t - rise) / 0.07);
            sound[i] = body.Process(band.Process(random.Noise())) * envelope;
        }
        Signal.FadeOut(sound, 0.04, SampleRate);
        return Signal.Normalised(sound);
    }
}
