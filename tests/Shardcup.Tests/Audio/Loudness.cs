using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Audio;

/// <summary>Meters for clips as the game ships them.</summary>
internal static class Loudness
{
    public static AudioClip Shipped(string name) =>
        Wav.Decode(name, File.ReadAllBytes(Path.Combine(GameRun.ContentDir, "audio", name + ".wav")));

    public static IEnumerable<string> ShippedNames =>
        Directory.GetFiles(Path.Combine(GameRun.ContentDir, "audio"), "*.wav").Select(Path.GetFileNameWithoutExtension).Order()!;

    public static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-9));

    /// <summary>RMS of one channel over the whole clip.</summary>
    public static double Rms(AudioClip clip, int channel = 0)
    {
        double sum = 0;
        var n = 0;
        for (var i = channel; i < clip.Samples.Length; i += clip.Channels, n++) sum += Sq(clip.Samples[i] / 32768.0);
        return Math.Sqrt(sum / Math.Max(1, n));
    }

    /// <summary>The RMS of the loudest quarter second, as a meter shows a short sound at its height (channels averaged).</summary>
    public static double LoudestRms(AudioClip clip, double seconds = 0.25)
    {
        var mono = Mono(clip);
        var window = Math.Min(mono.Length, (int)(seconds * clip.SampleRate));
        double sum = 0, best = 0;
        for (var i = 0; i < mono.Length; i++)
        {
            sum += Sq(mono[i]);
            if (i >= window) sum -= Sq(mono[i - window]);
            best = Math.Max(best, sum);
        }
        return Math.Sqrt(best / Math.Max(1, window));
    }

    /// <summary>How much of the clip's energy lies below 300 Hz, in dB of the whole.</summary>
    public static double LowEnd(AudioClip clip)
    {
        var mono = Mono(clip);
        var a = Math.Exp(-2 * Math.PI * 300 / clip.SampleRate);
        double y = 0, low = 0, all = 0;
        foreach (var x in mono)
        {
            y = (1 - a) * x + a * y;
            low += y * y;
            all += x * x;
        }
        return 10 * Math.Log10(low / all);
    }

    /// <summary>When the clip last rises above 30 dB under its peak: how long it is heard.</summary>
    public static double Tail(AudioClip clip)
    {
        var mono = Mono(clip);
        var peak = mono.Max(Math.Abs);
        var last = Array.FindLastIndex(mono, x => Math.Abs(x) > peak * Math.Pow(10, -30 / 20.0));
        return (double)last / clip.SampleRate;
    }

    private static double[] Mono(AudioClip clip)
    {
        var frames = clip.Samples.Length / clip.Channels;
        var mono = new double[frames];
        for (var f = 0; f < frames; f++)
        {
            double sum = 0;
            for (var c = 0; c < clip.Channels; c++) sum += clip.Samples[f * clip.Channels + c];
            mono[f] = sum / clip.Channels / 32768;
        }
        return mono;
    }

    private static double Sq(double x) => x * x;
}
