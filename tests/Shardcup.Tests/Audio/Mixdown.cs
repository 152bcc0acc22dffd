using Shardcup.Platform;

namespace Shardcup.Tests.Audio;

/// <summary>
/// What the two speakers would get from recorded voices: each clip at the volume it had at each moment, shared out
/// by its pan, from when it started to when it stopped, added up sample by sample at 44.1 kHz.
/// </summary>
internal sealed class Mixdown
{
    public const int Rate = 44100;

    private Mixdown(float[] left, float[] right, double from)
    {
        Left = left;
        Right = right;
        From = from;
    }

    public float[] Left { get; }
    public float[] Right { get; }
    public double From { get; }

    public static Mixdown Of(IEnumerable<VoiceRecord> voices, double from, double to)
    {
        var frames = (int)Math.Ceiling((to - from) * Rate);
        var left = new float[frames];
        var right = new float[frames];
        foreach (var v in voices)
        {
            var clip = v.Clip;
            var clipFrames = clip.Samples.Length / clip.Channels;
            var end = Math.Min(to, v.Stopped ?? to);
            var (l, r) = (PanLaw.Left(v.Pan), PanLaw.Right(v.Pan));
            var change = 0;
            for (var f = Math.Max(0, (int)Math.Ceiling((v.Started - from) * Rate)); f < frames; f++)
            {
                var t = from + (double)f / Rate;
                if (t >= end) break;
                while (change + 1 < v.Volumes.Count && v.Volumes[change + 1].At <= t) change++;
                var volume = v.Volumes[change].Volume;
                var at = (long)((t - v.Started) * clip.SampleRate);
                if (at >= clipFrames)
                {
                    if (!v.Loop) break;
                    at %= clipFrames;
                }
                var first = clip.Samples[at * clip.Channels] / 32768f;
                var second = clip.Channels > 1 ? clip.Samples[at * clip.Channels + 1] / 32768f : first;
                left[f] += first * l * volume;
                right[f] += second * r * volume;
            }
        }
        return new Mixdown(left, right, from);
    }

    /// <summary>The highest either speaker gets.</summary>
    public float Peak => Math.Max(Left.Max(MathF.Abs), Right.Max(MathF.Abs));

    /// <summary>Both speakers' RMS from <paramref name="from"/> for <paramref name="seconds"/>, in dBFS.</summary>
    public double RmsDb(double from, double seconds)
    {
        var start = Math.Max(0, (int)((from - From) * Rate));
        var end = Math.Min(Left.Length, start + (int)(seconds * Rate));
        double sum = 0;
        for (var i = start; i < end; i++) sum += Left[i] * Left[i] + Right[i] * Right[i];
        return Loudness.Db(Math.Sqrt(sum / Math.Max(1, 2 * (end - start))));
    }
}
