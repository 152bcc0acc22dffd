namespace Shardcup.Platform;

/// <summary>
/// The mix's levels, set by the game: how loud each clip plays against its source's volume, and the ceiling that
/// no speaker's sum of voices may pass (1 is full scale). A voice that, with what already sounds on a speaker,
/// would take it past the ceiling starts only as loud as still fits, and comes back up to its level as what it
/// shares the speakers with dies away; the voices already sounding keep theirs. Every voice reckons with the others
/// at their own full level, so a voice coming back up never takes a later one past the ceiling.
/// </summary>
public sealed class AudioMix
{
    /// <summary>Voices started within this long of each other may sound their beginnings together on the speakers.</summary>
    public const double Latency = 0.05;
    /// <summary>How fast a voice held under the ceiling comes back up: the whole of its level in half a second.</summary>
    public const float RecoveryPerSecond = 2f;

    private readonly List<Sounding> sounding = new();

    /// <summary>A clip's gain in the mix, multiplied into every source's volume; 1 unless the game says otherwise.</summary>
    public Func<AudioClip, float> Gain { get; set; } = _ => 1f;

    /// <summary>The highest a speaker's sum of voices may reach; no limit unless the game sets one.</summary>
    public float Ceiling { get; set; } = float.PositiveInfinity;

    internal float GainOf(AudioClip clip)
    {
        var gain = Gain(clip);
        return float.IsFinite(gain) ? MathF.Max(0, gain) : 0;
    }

    /// <summary>One voice already sounding: its clip, how far in it is, and how loud it is on each speaker.</summary>
    internal readonly record struct Sounding(ClipEnvelope Envelope, double Position, bool Loop, float Left, float Right);

    internal List<Sounding> Others()
    {
        sounding.Clear();
        return sounding;
    }

    /// <summary>
    /// How much of <paramref name="level"/> a voice of the clip may have (0 to 1) from <paramref name="from"/> seconds
    /// into it: at every hundredth of a second of it, its peak there and the loudest the others may still get must
    /// stay under the ceiling on both speakers. Once the others can no longer sound, only its own peak is left to fit.
    /// </summary>
    internal float Fit(AudioClip clip, bool loop, double from, float level, float pan, List<Sounding> others)
    {
        if (float.IsPositiveInfinity(Ceiling) || level <= 0) return 1;
        var envelope = ClipEnvelope.Of(clip);
        if (envelope.Count == 0) return 1;
        var left = level * PanLaw.Left(pan);
        var right = level * PanLaw.Right(pan);
        var first = Math.Min((int)(Math.Max(0, from - Latency) / ClipEnvelope.BlockSeconds), envelope.Count - 1);
        var blocks = loop ? envelope.Count : envelope.Count - first;
        var fit = 1f;
        for (var k = 0; k < blocks; k++)
        {
            var block = (first + k) % envelope.Count;
            var at = k * (double)ClipEnvelope.BlockSeconds;
            float onLeft = 0, onRight = 0;
            foreach (var o in others)
            {
                var rest = o.Envelope.LoudestFrom(o.Position + at - Latency, o.Loop);
                onLeft += rest * o.Left;
                onRight += rest * o.Right;
            }
            // nothing else left to share the speakers with: the voice's own loudest from here on
            var alone = onLeft <= 0 && onRight <= 0;
            var peak = alone ? (loop ? envelope.Peak : envelope.LoudestFrom(block * (double)ClipEnvelope.BlockSeconds, false)) : envelope.Block(block);
            if (peak > 0)
            {
                if (left > 0) fit = MathF.Min(fit, (Ceiling - onLeft) / (peak * left));
                if (right > 0) fit = MathF.Min(fit, (Ceiling - onRight) / (peak * right));
            }
            if (alone) break;
        }
        return Math.Clamp(fit, 0, 1);
    }
}
