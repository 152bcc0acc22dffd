namespace Shardcup.ContentTool.Audio;

/// <summary>
/// The tavern room behind the table, in stereo: guests talking at the other tables (voices too far off to make
/// out), the fire crackling on the right, the low hum of the room, and now and then a creak of the boards.
/// The clip starts and ends with an equal-power fade of <see cref="Overlap"/> seconds: the game plays the next
/// copy over the fading end of the last, so the room never stops and never repeats a seam.
/// </summary>
static class Tavern
{
    public const int SampleRate = 22050;
    public const double Seconds = 24;
    /// <summary>The fade at each end, which is the game's overlap between copies (the ambience's Overlap field).</summary>
    public const double Overlap = 2;
    /// <summary>How far the room's peaks may stand above its level.</summary>
    const double CrestDb = 10;

    // vowel formants (first, second) a distant voice moves between
    static readonly (double F1, double F2)[] Vowels = [(730, 1090), (530, 1840), (570, 840), (440, 1020), (660, 1700), (400, 1900)];

    public static (double[] Left, double[] Right) Render()
    {
        var random = new SeededRandom(4242);
        var length = (int)(Seconds * SampleRate);
        var left = new double[length];
        var right = new double[length];

        for (var v = 0; v < 9; v++)
        {
            var voice = Voice(random, length, v);
            Place(left, right, voice, random.Range(-0.8, 0.8), 0.9);
        }
        Place(left, right, Murmur(random, length), 0, 0.35);
        var hum = RoomHum(random, length);
        Place(left, right, hum.Left, -1, 0.3);
        Place(left, right, hum.Right, 1, 0.3);
        Place(left, right, FireCrackle(random, length), 0.55, 0.5);
        Place(left, right, FireRoar(random, length), 0.45, 0.35);
        foreach (var (at, pan) in new[] { (6.3, -0.5), (15.1, 0.2) })
            Place(left, right, Creak(random, length, at), pan, 0.45);

        // warm and a little distant: nothing of the room is brighter than the table's own sounds
        foreach (var channel in new[] { left, right })
        {
            var warm = Signal.Filter(channel, Biquad.LowPass(3200, 0.7, SampleRate), Biquad.HighPass(60, 0.7, SampleRate));
            Array.Copy(warm, channel, length);
        }
        // a pop of the fire or a creak stands out of the room, but never far: the room's peak stays near its level
        var rms = Math.Sqrt((left.Sum(x => x * x) + right.Sum(x => x * x)) / (2.0 * length));
        Signal.Limit([left, right], rms * Math.Pow(10, CrestDb / 20), SampleRate);
        FadeEnds(left);
        FadeEnds(right);
        return (left, right);
    }

    /// <summary>One guest talking: phrases of syllables on a buzzing voice through two moving formants.</summary>
    static double[] Voice(SeededRandom random, int length, int index)
    {
        var output = new double[length];
        var pitch = random.Range(95, 210);
        var f1 = Biquad.BandPass(600, 6, SampleRate);
        var f2 = Biquad.BandPass(1400, 8, SampleRate);
        var phase = random.Next();
        var (targetF1, targetF2) = Vowels[index % Vowels.Length];
        double curF1 = targetF1, curF2 = targetF2;
        // the first phrase starts somewhere in its first pause, so the voices do not all start together
        var t = random.Range(0, 2.5);
        var envelope = new double[length];
        while (t < Seconds)
        {
            var phraseEnd = t + random.Range(0.9, 3.2);
            while (t < phraseEnd && t < Seconds)
            {
                var syllable = random.Range(0.11, 0.26);
                var level = random.Range(0.5, 1);
                var start = (int)(t * SampleRate);
                var count = (int)(syllable * SampleRate);
                for (var i = 0; i < count && start + i < length; i++)
                    envelope[start + i] = Math.Max(envelope[start + i], level * Math.Pow(Math.Sin(Math.PI * i / count), 1.5));
                t += syllable * random.Range(0.85, 1.15);
            }
            t += random.Range(0.35, 1.6);
        }

        var nextVowel = 0;
        for (var i = 0; i < length; i++)
        {
            if (i >= nextVowel)
            {
                (targetF1, targetF2) = Vowels[(int)(random.Next() * Vowels.Length)];
                nextVowel = i + (int)(random.Range(0.12, 0.3) * SampleRate);
            }
            if (i % 32 == 0)
            {
                curF1 += (targetF1 - curF1) * 0.15;
                curF2 += (targetF2 - curF2) * 0.15;
                f1.SetBandPass(curF1, 6, SampleRate);
                f2.SetBandPass(curF2, 8, SampleRate);
            }
            var time = (double)i / SampleRate;
            // speech wanders in pitch; a sawtooth buzz with a little breath on it
            var f0 = pitch * (1 + 0.08 * Math.Sin(2 * Math.PI * 0.7 * time + index) + 0.04 * Math.Sin(2 * Math.PI * 2.3 * time));
            phase += f0 / SampleRate;
            phase -= Math.Floor(phase);
            var source = (2 * phase - 1) + 0.35 * random.Noise();
            output[i] = (f1.Process(source) + 0.6 * f2.Process(source)) * envelope[i];
        }
        return Signal.Normalised(output);
    }

    /// <summary>The crowd beyond the nearest voices: noise shaped like speech, never quite still.</summary>
    static double[] Murmur(SeededRandom random, int length)
    {
        var murmur = Signal.Filter(Noise(random, length), Biquad.BandPass(550, 1.2, SampleRate), Biquad.LowPass(1600, 0.7, SampleRate));
        var swell = Swell(random, length, 0.4, 0.35);
        for (var i = 0; i < length; i++) murmur[i] *= swell[i];
        return Signal.Normalised(murmur);
    }

    /// <summary>The room's low hum, a little different on each side.</summary>
    static (double[] Left, double[] Right) RoomHum(SeededRandom random, int length)
    {
        double[] Side() =>
            Signal.Normalised(Signal.Filter(Noise(random, length), Biquad.LowPass(180, 0.7, SampleRate), Biquad.LowPass(180, 0.7, SampleRate)));
        return (Side(), Side());
    }

    /// <summary>Sap and embers popping: clusters of small, dry clicks.</summary>
    static double[] FireCrackle(SeededRandom random, int length)
    {
        var pops = new double[length];
        var t = random.Exponential(0.2);
        while (t < Seconds)
        {
            var cluster = 1 + (int)(random.Next() * 4);
            var at = t;
            for (var c = 0; c < cluster; c++)
            {
                var i = (int)(at * SampleRate);
                if (i < length) pops[i] += (random.Next() < 0.5 ? -1 : 1) * random.Range(0.2, 1);
                at += random.Range(0.004, 0.03);
            }
            t += random.Exponential(0.16);
        }
        return Signal.Normalised(Signal.Filter(pops, Biquad.HighPass(1200, 0.7, SampleRate), Biquad.BandPass(2600, 1.4, SampleRate)));
    }

    /// <summary>The fire's breath: low noise that swells and settles.</summary>
    static double[] FireRoar(SeededRandom random, int length)
    {
        var roar = Signal.Filter(Noise(random, length), Biquad.LowPass(320, 0.7, SampleRate), Biquad.HighPass(70, 0.7, SampleRate));
        var swell = Swell(random, length, 0.6, 0.5);
        for (var i = 0; i < length; i++) roar[i] *= swell[i];
        return Signal.Normalised(roar);
    }

    /// <summary>A board giving under a guest's weight: stick-slip pulses ringing the wood's few resonances.</summary>
    static double[] Creak(SeededRandom random, int length, double at)
    {
        var creak = new double[length];
        var seconds = random.Range(0.5, 0.8);
        var start = (int)(at * SampleRate);
        var next = 0.0;
        for (var i = 0; i < (int)(seconds * SampleRate) && start + i < length; i++)
        {
            var time = (double)i / SampleRate;
            var progress = time / seconds;
            // slow, quick, then slowing again as the board settles
            var rate = 35 + 70 * Math.Sin(Math.PI * progress) + random.Range(-6, 6);
            if (time >= next)
            {
                creak[start + i] += random.Range(0.6, 1) * Math.Sin(Math.PI * progress);
                next = time + 1 / rate;
            }
        }
        var wood = Signal.Filter(creak, Biquad.BandPass(330, 9, SampleRate));
        var grain = Signal.Filter(creak, Biquad.BandPass(760, 10, SampleRate));
        var edge = Signal.Filter(creak, Biquad.BandPass(1380, 12, SampleRate));
        for (var i = 0; i < length; i++) creak[i] = wood[i] + 0.7 * grain[i] + 0.4 * edge[i];
        return Signal.Normalised(creak);
    }

    static double[] Noise(SeededRandom random, int length)
    {
        var noise = new double[length];
        for (var i = 0; i < length; i++) noise[i] = random.Noise();
        return noise;
    }

    /// <summary>A slow random rise and fall between <c>1 - depth</c> and 1.</summary>
    static double[] Swell(SeededRandom random, int length, double hertz, double depth)
    {
        var swell = new double[length];
        double a = random.Range(0, 6.3), b = random.Range(0, 6.3);
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / SampleRate;
            var wave = 0.5 + 0.25 * Math.Sin(2 * Math.PI * hertz * t + a) + 0.25 * Math.Sin(2 * Math.PI * hertz * 2.7 * t + b);
            swell[i] = 1 - depth * wave;
        }
        return swell;
    }

    /// <summary>Adds a mono part at a place between the speakers (−1 left, 1 right) with equal power.</summary>
    static void Place(double[] left, double[] right, double[] part, double pan, double weight)
    {
        var angle = (pan + 1) * Math.PI / 4;
        double l = Math.Cos(angle) * weight, r = Math.Sin(angle) * weight;
        for (var i = 0; i < part.Length; i++)
        {
            left[i] += part[i] * l;
            right[i] += part[i] * r;
        }
    }

    /// <summary>Equal-power ends: a copy fading out under the next fading in keeps the room's loudness.</summary>
    static void FadeEnds(double[] channel)
    {
        var n = (int)(Overlap * SampleRate);
        for (var i = 0; i < n; i++)
        {
            var gain = Math.Sin(Math.PI / 2 * i / n);
            channel[i] *= gain;
            channel[channel.Length - 1 - i] *= gain;
        }
    }
}
