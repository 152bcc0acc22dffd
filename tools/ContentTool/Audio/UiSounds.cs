/*
 * Synthesises the interface sounds as mono buffers at one shared sample rate. Each sound seeds its
 * own generator with a constant, so it comes out the same on every run whatever was rendered
 * before. The click and the return are built sample by sample, while the fanfare layers plucked
 * strings and bells at set times through Add. Peaks are not brought back to 1 after the last mix,
 * so scaling is left to the caller.
 */
using Shardcup.ContentTool.Audio.Music;

namespace Shardcup.ContentTool.Audio;

/// <summary>The interface sounds: a soft click, a back whoosh and the win fanfare.</summary>
static class UiSounds
{
    public const int SampleRate = 44100;

    /// <summary>A small wooden tick over a short, round tone: soft enough for every button.</summary>
    public static double[] Click()
    {
        var random = new SeededRandom(11);
        var click = Signal.Silence(0.07, SampleRate);
        var tick = Signal.Filter(Signal.NoiseBurst(random, 0.0002, 0.0015, 0.02, SampleRate), Biquad.BandPass(2800, 3, SampleRate));
        Signal.MixInto(click, Signal.Normalised(tick), 0, 0.5);
        for (var i = 0; i < click.Length; i++)
        {
            var t = (double)i / SampleRate;
            var attack = Math.Min(1, t / 0.0004);
            click[i] += attack * (Math.Sin(2 * Math.PI * 1150 * t) * Math.Exp(-t / 0.009)
                                  + 0.3 * Math.Sin(2 * Math.PI * 2300 * t) * Math.Exp(-t / 0.004));
        }
        Signal.FadeOut(click, 0.01, SampleRate);
        return click;
    }

    /// <summary>A breath of air falling in pitch, closed by a low tick: going back.</summary>
    public static double[] Return()
    {
        var random = new SeededRandom(12);
        var sound = Signal.Silence(0.32, SampleRate);
        var sweep = Biquad.BandPass(2600, 2.5, SampleRate);
        for (var i = 0; i < sound.Length; i++)
        {
            var t = (double)i / SampleRate;
            // The band glides by equal ratios from 2600 Hz to 700 Hz, passing about 1349 Hz at
            // 0.13 s, and stays there after 0.26 s. Retuning every 32 samples, under a
            // millisecond, spares recomputing the filter for each one.
            if (i % 32 == 0) sweep.SetBandPass(2600 * Math.Pow(700 / 2600.0, Math.Min(1, t / 0.26)), 2.5, SampleRate);
            // Both branches equal 1 at 0.09 s, so the rise meets the decay without a jump.
            var envelope = t < 0.09 ? Math.Pow(Math.Sin(Math.PI / 2 * t / 0.09), 2) : Math.Exp(-(t - 0.09) / 0.06);
            sound[i] = sweep.Process(random.Noise()) * envelope;
        }
        // Normalised works in place, so its result can be ignored. It has to run before the tick
        // is mixed in, or the tick's 0.5 would not be relative to the breath's peak.
        Signal.Normalised(sound);
        var tick = Signal.Silence(0.06, SampleRate);
        for (var i = 0; i < tick.Length; i++)
        {
            var t = (double)i / SampleRate;
            tick[i] = Math.Sin(2 * Math.PI * 620 * t) * Math.Min(1, t / 0.0005) * Math.Exp(-t / 0.012);
        }
        // By 0.2 s the breath's envelope is down to about 0.16, which lets the tick stand out; it
        // ends at 0.26 s, before the fade begins.
        Signal.MixInto(sound, tick, (int)(0.2 * SampleRate), 0.5);
        Signal.FadeOut(sound, 0.03, SampleRate);
        return sound;
    }

    /// <summary>A rising G pentatonic arpeggio on the zither landing on a bell chord with a sparkle on top.</summary>
    public static double[] Win()
    {
        // The plucks draw their scrape noise from this one generator in turn, so adding or
        // reordering them changes the later ones. Bells draw nothing.
        var random = new SeededRandom(13);
        var win = Signal.Silence(1.8, SampleRate);
        var bright = new PluckStyle(PluckPosition: 0.12, Sustain: 0.9, Noise: 0.08);
        int[] arpeggio = [79, 83, 86, 91];  // G5 B5 D6 G6
        for (var i = 0; i < arpeggio.Length; i++)
            Add(win, PluckedString.Render(PluckedString.Frequency(arpeggio[i]), 1.2, SampleRate, bright, random), 0.09 * i, 0.55);

        // The longest chord parts last 1.35 s and end at 1.77 s, just inside the 1.8 s buffer.
        // MixInto silently drops whatever runs past the end, so move this together with the
        // lengths.
        const double chordAt = 0.42;
        foreach (var note in new[] { 79, 83, 86 })
            Add(win, Percussion.Bell(PluckedString.Frequency(note), 1.35, SampleRate), chordAt, 0.35);
        Add(win, PluckedString.Render(PluckedString.Frequency(91), 1.35, SampleRate, bright with { Vibrato = true }, random), chordAt, 0.6);
        foreach (var note in new[] { 55, 62 })
            Add(win, PluckedString.Render(PluckedString.Frequency(note), 1.35, SampleRate, new PluckStyle(PluckPosition: 0.3), random), chordAt, 0.4);

        int[] sparkle = [98, 100, 103, 95, 98, 103];  // D7 E7 G7 B6 ...
        for (var i = 0; i < sparkle.Length; i++)
            Add(win, Percussion.Bell(PluckedString.Frequency(sparkle[i]), 0.6, SampleRate), chordAt + 0.05 + 0.06 * i, 0.12 - 0.012 * i);

        Signal.FadeOut(win, 0.3, SampleRate);
        return win;
    }

    static void Add(double[] target, double[] part, double seconds, double weight) =>
        Signal.MixInto(target, part, (int)(seconds * SampleRate), weight);
}
