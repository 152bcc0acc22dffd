namespace Shardcup.ContentTool.Audio;

/// <summary>
/// A bowl breaking on the table: a thud of the bowl's body against the wood, the shell's modes rung by the strike
/// and cut short by the crack, a crackle of the crack running, and small shards tinkling as they land and bounce.
/// Each skin is its own material; within a skin, hardness 0 is a soft, dull, short break and 1 the hardest: a
/// heavier thud with more low end, a brighter strike, more shards and a longer tail. How loud each one plays is
/// the game's gain table, not this file: every clip leaves here at the same peak.
/// </summary>
static class BowlBreak
{
    public const int SampleRate = 44100;
    /// <summary>How far a break's peak may stand above its loudest quarter second.</summary>
    const double CrestDb = 12;

    /// <summary>What a skin's bowl is made of, as far as its sound goes.</summary>
    public sealed record Material(string Name, double Fundamental, double Ring, double Brightness, double ThudPitch, double ShardPitch);

    /// <summary>
    /// The skins' breaking clips, softest first: the game picks them by throw speed in this order
    /// (clay "Bowl1".."Bowl3", red glaze "Bowl4".."Bowl6", gold "Bowl7".."Bowl10").
    /// </summary>
    public static readonly (Material Material, int[] Clips)[] Skins =
    [
        (new Material("clay", Fundamental: 760, Ring: 0.6, Brightness: 0.55, ThudPitch: 105, ShardPitch: 0.8), [1, 2, 3]),
        (new Material("red glaze", Fundamental: 1150, Ring: 1.0, Brightness: 0.8, ThudPitch: 120, ShardPitch: 1.0), [4, 5, 6]),
        (new Material("gold", Fundamental: 1500, Ring: 1.5, Brightness: 1.0, ThudPitch: 135, ShardPitch: 1.2), [7, 8, 9, 10]),
    ];

    // Inharmonic ratios of a thin shell's lowest bending modes.
    static readonly double[] ShellRatios = [1, 1.58, 2.31, 3.12, 4.05, 5.2, 6.6];

    public static double[] Render(Material material, double hardness, ulong seed)
    {
        var t = Math.Clamp(hardness, 0, 1);
        var random = new SeededRandom(seed);
        var duration = 0.35 + 0.75 * t;
        var output = Signal.Silence(duration, SampleRate);

        Signal.MixInto(output, Thud(random, material, t), 0, 0.35 + 0.55 * t);
        Signal.MixInto(output, Shell(random, material, t), 0, 1.0);
        Signal.MixInto(output, Crackle(random, material, t), (int)(0.002 * SampleRate), 0.25 + 0.3 * t);
        Signal.MixInto(output, Fragments(random, material, t, duration), (int)(0.01 * SampleRate), 0.4 + 0.35 * t);
        Signal.FadeOut(output, 0.05, SampleRate);
        // the strike's first spike says nothing of how hard the break was: peaks stay within a fixed height of the
        // loudest quarter second, so the table's gains move loudness and peak together
        return Signal.Normalised(Signal.Tame(output, CrestDb, SampleRate));
    }

    /// <summary>The body hitting the wood: a low, falling knock; a harder throw knocks lower and longer.</summary>
    static double[] Thud(SeededRandom random, Material material, double t)
    {
        var length = 0.12 + 0.18 * t;
        var noise = Signal.NoiseBurst(random, 0.0005, 0.006 + 0.01 * t, length, SampleRate);
        var thud = Signal.Filter(noise, Biquad.LowPass(300 + 150 * t, 0.7, SampleRate), Biquad.LowPass(300 + 150 * t, 0.7, SampleRate));
        Signal.Normalised(thud);
        var pitch = material.ThudPitch * (1 - 0.25 * t);
        var decay = 0.03 + 0.06 * t;
        var phase = 0.0;
        for (var i = 0; i < thud.Length; i++)
        {
            var time = (double)i / SampleRate;
            // the knock falls a little in pitch as the table's boards give
            phase += 2 * Math.PI * pitch * (1 + 0.4 * Math.Exp(-time / 0.02)) / SampleRate;
            var envelope = Math.Min(1, time / 0.001) * Math.Exp(-time / decay);
            thud[i] += (0.8 + 0.5 * t) * Math.Sin(phase) * envelope
                       + 0.35 * t * Math.Sin(phase * 0.5) * Math.Min(1, time / 0.003) * Math.Exp(-time / (1.5 * decay));
        }
        Signal.FadeOut(thud, 0.04, SampleRate);
        return Signal.Normalised(thud);
    }

    static double[] Shell(SeededRandom random, Material material, double t)
    {
        var longestRing = (0.025 + 0.05 * t) * material.Ring;
        var length = 8 * longestRing;
        var strike = Signal.NoiseBurst(random, 0.0003, 0.003 + 0.004 * t, length, SampleRate);
        strike = Signal.Filter(strike, Biquad.LowPass((2000 + 11000 * t) * material.Brightness + 1000, 0.7, SampleRate));
        var shell = new double[strike.Length];
        var fundamental = material.Fundamental * random.Range(0.92, 1.08);
        for (var k = 0; k < ShellRatios.Length; k++)
        {
            var frequency = fundamental * ShellRatios[k] * (1 + random.Range(-0.02, 0.02));
            var ring = longestRing / (1 + 0.35 * k);
            var mode = Signal.Normalised(Signal.Filter(strike, Biquad.BandPass(frequency, Math.PI * frequency * ring, SampleRate)));
            // a soft throw rings only the lowest modes; a hard one brings out the upper ones
            Signal.MixInto(shell, mode, 0, Math.Exp(-k * (1.1 - 0.8 * t * material.Brightness)));
        }
        Signal.Normalised(shell);
        Signal.MixInto(shell, Signal.Normalised(strike), 0, 0.25 + 0.1 * t);
        Signal.FadeOut(shell, length / 4, SampleRate);
        return Signal.Normalised(shell);
    }

    static double[] Crackle(SeededRandom random, Material material, double t)
    {
        var crackle = Signal.Silence(0.12, SampleRate);
        var count = 3 + (int)Math.Round(16 * t);
        var span = 0.015 + 0.06 * t;
        for (var i = 0; i < count; i++)
        {
            var at = (int)(random.Next() * span * SampleRate);
            crackle[at] += (random.Next() < 0.5 ? -1 : 1) * random.Range(0.3, 1);
        }
        crackle = Signal.Filter(crackle, Biquad.HighPass(1600, 0.7, SampleRate),
            Biquad.LowPass((3500 + 8000 * t) * material.Brightness + 800, 0.7, SampleRate));
        Signal.FadeOut(crackle, 0.02, SampleRate);
        return Signal.Normalised(crackle);
    }

    /// <summary>Shards landing and bouncing: a few close by for a soft break, a long scatter for a hard one.</summary>
    static double[] Fragments(SeededRandom random, Material material, double t, double duration)
    {
        var fragments = Signal.Silence(duration, SampleRate);
        var count = 2 + (int)Math.Round(30 * Math.Pow(t, 1.1));
        for (var f = 0; f < count; f++)
        {
            var start = Math.Min(0.01 + random.Exponential(0.04 + 0.16 * t), duration - 0.12);
            var pitch = material.ShardPitch * random.Range(1700 + 600 * t, 3800 + 4500 * t);
            var amplitude = random.Range(0.3, 1) * Math.Exp(-start / (0.2 + 0.45 * t));
            var bounces = 1 + (int)(random.Next() * (1 + 2.5 * t));
            var at = start;
            for (var b = 0; b < bounces && at < duration - 0.1; b++)
            {
                Signal.MixInto(fragments, Tinkle(random, pitch), (int)(at * SampleRate), amplitude * Math.Pow(0.45, b));
                at += random.Range(0.03, 0.08) * Math.Pow(0.6, b);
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
