namespace Shardcup.RaylibBackend;

/// <summary>
/// Reads a clip's samples out in buffers of a fixed number of frames, as a stream consumes them: a looping
/// feed wraps to the clip's start within a buffer, so its loop has no gap; a one-shot feed ends in silence.
/// </summary>
internal sealed class SampleFeed(Platform.AudioClip clip, bool loop)
{
    private int nextFrame;
    private bool ended;

    /// <summary>Whether the feed wraps to the start; switched off, it finishes the pass it is in.</summary>
    public bool Loop { get; set; } = loop;

    /// <summary>Fills <paramref name="buffer"/> (whole frames of the clip's channels) with what plays next.</summary>
    public void Fill(Span<short> buffer)
    {
        var channels = clip.Channels;
        var total = clip.Samples.Length / channels;
        var frames = buffer.Length / channels;
        var written = 0;
        while (written < frames && !ended && total > 0)
        {
            var n = Math.Min(frames - written, total - nextFrame);
            clip.Samples.AsSpan(nextFrame * channels, n * channels).CopyTo(buffer[(written * channels)..]);
            written += n;
            nextFrame += n;
            if (nextFrame < total) continue;
            if (Loop) nextFrame = 0;
            else ended = true;
        }
        buffer[(written * channels)..].Clear();
    }
}
