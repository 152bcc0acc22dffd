namespace Shardcup.ContentTool.Audio.Music;

/// <summary>
/// The looping tavern tune: a zither melody in D major pentatonic over plucked bass and, in the fuller
/// sections, a soft broken-chord accompaniment, with frame drum, woodblock and shaker coming and going.
/// 24 bars at 84 beats a minute; sections A A' B B' A'' and a sparse coda that leads back to the top.
/// Everything is mixed into a circular buffer, so tails at the end ring on into the start of the loop.
/// </summary>
static class BackgroundTune
{
    public const int SampleRate = 22050;
    const double Bpm = 84;
    const int Bars = 24;
    static double EighthSeconds => 30 / Bpm;

    static readonly string[] Tune =
    [
        "5:2 4:1 3:1 2:2 3:2", "5:3 6:1 ^7:4", "8:2 7:1 6:1 5:2 3:2", "4:6 r:2",
        "5:2 4:1 3:1 2:2 3:2", "5:3 6:1 7:2 8:2", "7:2 6:1 5:1 4:2 6:2", "5:5 g0-4:3",
        "8:1 9:1 10:3 9:1 8:2", "7:2 8:2 ^6:4", "7:1 8:1 9:2 8:1 7:1 6:2", "5:2 3:2 4:4",
        "8:1 9:1 10:2 11:2 10:2", "9:2 8:1 7:1 ^8:4", "7:1 6:1 5:2 6:1 7:1 8:2", "7:4 r:1 g3-7:3",
        "3:2 5:1 4:1 3:2 2:2", "1:2 2:2 ^3:4", "4:2 3:1 2:1 1:2 2:2", "0:6 r:2",
        "r:2 8:2 7:2 5:2", "6:4 ^5:4", "3:2 4:2 5:2 6:2", "5:4 r:2 g0-3:2",
    ];

    // Bass root of each bar (MIDI, second octave) and the chord colour tone above it.
    static readonly int[] Roots = [38, 43, 47, 45, 38, 43, 40, 38, 43, 38, 47, 45, 43, 38, 40, 45, 38, 45, 43, 38, 47, 43, 40, 45];

    static int Colour(int root) => (root % 12) switch
    {
        2 => 16,   // D: F#
        7 => 16,   // G: B
        11 => 15,  // B minor: D
        9 => 14,   // A: B
        _ => 17,   // E: A
    };

    enum Section { A, AFull, B, Coda }

    static Section SectionOf(int bar) => bar switch
    {
        < 4 => Section.A,
        < 8 => Section.AFull,
        < 16 => Section.B,
        < 20 => Section.A,
        _ => Section.Coda,
    };

    public static double[] Render()
    {
        var random = new SeededRandom(2024);
        var loop = new double[(int)Math.Round(Bars * 8 * EighthSeconds * SampleRate)];

        foreach (var note in Melody.Parse(Tune))
        {
            var velocity = note.Grace ? 0.22 : (note.Start % 8 == 0 ? 0.62 : 0.52);
            var style = new PluckStyle(PluckPosition: 0.18, Sustain: 1.1,
                Vibrato: note.Length >= 3 && !note.Grace, SlideIn: note.SlideIn);
            Pluck(loop, note.Start, note.Midi, 2.8, style, velocity, random);
        }

        for (var bar = 0; bar < Bars; bar++)
        {
            var root = Roots[bar];
            var section = SectionOf(bar);
            var at = bar * 8.0;
            var bass = new PluckStyle(PluckPosition: 0.3, Sustain: 1.4, Noise: 0.05);
            Pluck(loop, at, root, 3.2, bass, section == Section.Coda ? 0.38 : 0.46, random);
            if (section != Section.Coda) Pluck(loop, at + 4, root + 7, 2.5, bass, 0.3, random);
            if (section == Section.B) Pluck(loop, at + 3, root + 12, 1.5, bass, 0.2, random);

            if (section is Section.AFull or Section.B)
            {
                int[] pattern = [12, 19, Colour(root), 24, 19, Colour(root), 12, 19];
                var accompaniment = new PluckStyle(PluckPosition: 0.25, Sustain: 0.55, Noise: 0.03);
                for (var e = 0; e < 8; e++)
                    Pluck(loop, at + e, root + pattern[e], 1.3, accompaniment, e % 2 == 0 ? 0.15 : 0.11, random);
            }
            Drums(loop, bar, section, random);
        }

        foreach (var bar in new[] { 0, 8, 16, 20 })
            Place(loop, bar * 8.0, Percussion.Bell(PluckedString.Frequency(86), 2.5, SampleRate), 0.07, random);

        // Take the steel edge off the strings so the tune stays in the background; run twice round the loop
        // so the filter's state at the seam is the one the loop's own end leaves behind.
        var soft = Biquad.LowPass(5500, 0.7, SampleRate);
        var mellow = new double[loop.Length];
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < loop.Length; i++) mellow[i] = soft.Process(loop[i]);
        return LoopReverb.Apply(mellow, SampleRate, wet: 3.0);
    }

    static void Drums(double[] loop, int bar, Section section, SeededRandom random)
    {
        var at = bar * 8.0;
        var drum = Percussion.FrameDrum(SampleRate, random);
        var block = Percussion.WoodBlock(SampleRate, random);
        switch (section)
        {
            case Section.A when bar < 4:
                if (bar % 2 == 0) Place(loop, at, drum, 0.3, random);
                break;
            case Section.A:
            case Section.AFull:
                Place(loop, at, drum, 0.42, random);
                Place(loop, at + 2, block, 0.16, random);
                Place(loop, at + 6, block, 0.16, random);
                break;
            case Section.B:
                Place(loop, at, drum, 0.45, random);
                Place(loop, at + 4, drum, 0.26, random);
                Place(loop, at + 2, block, 0.17, random);
                Place(loop, at + 6, block, 0.17, random);
                Place(loop, at + 7, block, 0.09, random);
                for (var e = 0; e < 8; e++)
                    Place(loop, at + e, Percussion.Shaker(SampleRate, random), e % 2 == 1 ? 0.06 : 0.035, random);
                if (bar == 15)
                    for (var e = 4; e < 8; e++) Place(loop, at + e, drum, 0.18 + 0.05 * (e - 4), random);
                break;
            case Section.Coda:
                if (bar % 2 == 0) Place(loop, at, drum, 0.26, random);
                break;
        }
    }

    static void Pluck(double[] loop, double eighths, int midi, double seconds, PluckStyle style, double velocity, SeededRandom random) =>
        Place(loop, eighths, PluckedString.Render(PluckedString.Frequency(midi), seconds, SampleRate, style, random), velocity, random);

    /// <summary>Adds a sound into the circular loop, a few milliseconds early or late and a little louder or softer, as a player would.</summary>
    static void Place(double[] loop, double eighths, double[] sound, double velocity, SeededRandom random)
    {
        var start = (int)Math.Round((eighths * EighthSeconds + random.Range(-0.006, 0.006)) * SampleRate);
        var gain = velocity * random.Range(0.92, 1.08);
        for (var i = 0; i < sound.Length; i++)
        {
            var index = ((start + i) % loop.Length + loop.Length) % loop.Length;
            loop[index] += sound[i] * gain;
        }
    }
}
