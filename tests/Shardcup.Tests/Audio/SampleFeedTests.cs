using Shardcup.Platform;
using Shardcup.RaylibBackend;
using Xunit;

namespace Shardcup.Tests.Audio;

/// <summary>What a streamed voice hands the mixer, buffer after buffer: the clip's samples in order, wrapping without a gap when it loops.</summary>
public class SampleFeedTests
{
    /// <summary>A stereo clip whose frame n holds n + 1 on the left and -(n + 1) on the right, so any gap, repeat or swap shows.</summary>
    private static AudioClip Ramp(int frames)
    {
        var samples = new short[frames * 2];
        for (var i = 0; i < frames; i++) (samples[2 * i], samples[2 * i + 1]) = ((short)(i + 1), (short)-(i + 1));
        return new AudioClip("Ramp", 8000, 2, samples);
    }

    private static short[] Expected(int clipFrames, int passes, int totalFrames)
    {
        var expected = new short[totalFrames * 2];
        for (var f = 0; f < Math.Min(totalFrames, clipFrames * passes); f++)
            (expected[2 * f], expected[2 * f + 1]) = ((short)(f % clipFrames + 1), (short)-(f % clipFrames + 1));
        return expected;
    }

    [Theory]
    // clip frames, buffer frames, buffers, loop, passes heard
    [InlineData(10, 3, 9, true, 3)]     // buffers that never meet the loop point
    [InlineData(10, 10, 3, true, 3)]    // the loop point exactly at a buffer's end
    [InlineData(10, 25, 2, true, 5)]    // a buffer longer than the clip holds it several times
    [InlineData(10, 4, 5, false, 1)]    // a one-shot: once, then silence
    public void The_buffers_join_into_the_clip_repeated_or_once(int clipFrames, int bufferFrames, int buffers, bool loop, int passes)
    {
        var feed = new SampleFeed(Ramp(clipFrames), loop);
        var heard = new List<short>();
        var buffer = new short[bufferFrames * 2];
        for (var i = 0; i < buffers; i++)
        {
            Array.Fill(buffer, (short)999);
            feed.Fill(buffer);
            heard.AddRange(buffer);
        }
        Assert.Equal(Expected(clipFrames, passes, bufferFrames * buffers), heard.ToArray());
    }

    [Fact]
    public void A_loop_switched_off_finishes_the_pass_it_is_in()
    {
        var feed = new SampleFeed(Ramp(10), loop: true);
        var buffer = new short[8];
        var heard = new List<short>();
        feed.Fill(buffer);              // frames 1-4 of the first pass
        heard.AddRange(buffer);
        feed.Fill(buffer);              // 5-8
        heard.AddRange(buffer);
        feed.Fill(buffer);              // 9, 10, then 1, 2 of the second pass
        heard.AddRange(buffer);
        feed.Loop = false;
        for (var i = 0; i < 3; i++)
        {
            feed.Fill(buffer);
            heard.AddRange(buffer);
        }
        // two whole passes: the second started before the switch and runs to its end
        Assert.Equal(Expected(10, 2, 24), heard.ToArray());
    }
}
