namespace Shardcup.Platform;

/// <summary>
/// A clip's peaks, hundredth of a second by hundredth: what the mix needs to know of a clip to keep the sum of
/// voices under its ceiling. Made once per clip, the first time the mix asks.
/// </summary>
public sealed class ClipEnvelope
{
    public const float BlockSeconds = 0.01f;
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AudioClip, ClipEnvelope> made = new();

    private readonly float[] blocks;
    // the loudest block from each one to the end
    private readonly float[] loudestFrom;

    private ClipEnvelope(AudioClip clip)
    {
        var frames = clip.Channels == 0 ? 0 : clip.Samples.Length / clip.Channels;
        var perBlock = Math.Max(1, (int)MathF.Round(clip.SampleRate * BlockSeconds));
        blocks = new float[(frames + perBlock - 1) / perBlock];
        var samples = clip.Samples;
        var width = perBlock * Math.Max(1, clip.Channels);
        for (var b = 0; b < blocks.Length; b++)
        {
            var peak = 0;
            var end = Math.Min(samples.Length, (b + 1) * width);
            for (var i = b * width; i < end; i++)
            {
                var s = samples[i];
                var magnitude = s < 0 ? -s : s;
                if (magnitude > peak) peak = magnitude;
            }
            blocks[b] = peak / 32768f;
        }
        loudestFrom = new float[blocks.Length];
        var loudest = 0f;
        for (var b = blocks.Length - 1; b >= 0; b--) loudestFrom[b] = loudest = MathF.Max(loudest, blocks[b]);
        Peak = loudest;
    }

    public static ClipEnvelope Of(AudioClip clip) => made.GetValue(clip, c => new ClipEnvelope(c));

    /// <summary>The clip's highest sample, 1 being full scale.</summary>
    public float Peak { get; }

    public int Count => blocks.Length;

    public float Block(int index) => blocks[index];

    /// <summary>The loudest the clip gets from <paramref name="seconds"/> in to its end; a loop gets as loud as its peak.</summary>
    public float LoudestFrom(double seconds, bool loop)
    {
        if (loop) return Peak;
        var block = (int)(Math.Max(0, seconds) / BlockSeconds);
        return block < loudestFrom.Length ? loudestFrom[block] : 0;
    }
}
