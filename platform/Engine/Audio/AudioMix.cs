namespace Shardcup.Platform;

/// <summary>
/// The mix's levels, set by the game: how loud each clip plays against its source's volume, and the ceiling that
/// no speaker's sum of voices may pass (1 is full scale). A voice that, with what already sounds on a speaker,
/// would take it past the ceiling starts only as loud as still fits; the voices already sounding keep their level.
/// </summary>
public sealed class AudioMix
{
    /// <summary>Voices started within this long of each other may sound their beginnings together on the speakers.</summary>
    public const double Latency = 0.05;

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
    /// How much of <paramref name="level"/> a new voice of the clip may have (0 to 1): at every hundredth of a second
    /// of the clip, its peak there and the loudest the others may still get must stay under the ceiling on both speakers.
    /// </summary>
    internal float Fit(AudioClip clip, float level, float pan, List<Sounding> others)
    {
        if (float.IsPositiveInfinity(Ceiling) || level <= 0) return 1;
        var envelope = ClipEnvelope.Of(clip);
        var left = level * PanLaw.Left(pan);
        var right = level * PanLaw.Right(pan);
        var fit = 1f;
        for (var b = 0; b < envelope.Count; b++)
        {
            var peak = envelope.Block(b);
            if (peak <= 0) continue;
            var at = b * (double)ClipEnvelope.BlockSeconds;
            float onLeft = 0, onRight = 0;
            foreach (var o in others)
            {
                var rest = o.Envelope.LoudestFrom(o.Position + at - Latency, o.Loop);
                onLeft += rest * o.Left;
                onRight += rest * o.Right;
            }
            if (left > 0) fit = MathF.Min(fit, (Ceiling - onLeft) / (peak * left));
            if (right > 0) fit = MathF.Min(fit, (Ceiling - onRight) / (peak * right));
        }
        return Math.Clamp(fit, 0, 1);
    }
}
