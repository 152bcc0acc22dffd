using Raylib_cs;

namespace Shardcup.RaylibBackend;

/// <summary>
/// One voice of a long clip (the music, a room's ambience), played from the clip's own 16-bit samples a
/// quarter of a second at a time instead of as a sound, which raylib would hold whole in 32-bit float stereo
/// at the device's rate (about 26 MiB for a minute of music). Two buffers take turns: the mixer plays one
/// while <see cref="Feed"/>, once a frame, refills the other; a looping voice wraps to the clip's start inside
/// a buffer, so the loop has no gap. A frame loop that stalls for longer than a buffer plays silence until it
/// runs again, never stale sound.
/// </summary>
internal sealed unsafe class StreamedVoice : IDisposable
{
    /// <summary>Clips at least this long are streamed; shorter ones are cheap enough as sounds.</summary>
    public const float FromSeconds = 5f;
    private const float BufferSeconds = 0.25f;
    // well above any mixer period, which a buffer may not be shorter than
    private const int LeastBufferFrames = 8192;

    private readonly SampleFeed feed;
    private readonly AudioStream stream;
    private readonly short[] buffer;
    private readonly int bufferFrames;

    public StreamedVoice(Platform.AudioClip clip, bool loop)
    {
        feed = new SampleFeed(clip, loop);
        bufferFrames = Math.Max(LeastBufferFrames, (int)(clip.SampleRate * BufferSeconds));
        buffer = new short[bufferFrames * clip.Channels];
        Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
        stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
    }

    public static bool Suits(Platform.AudioClip clip) => clip.Length >= FromSeconds && clip.Samples.Length > 0;

    public bool IsValid => Raylib.IsAudioStreamValid(stream);

    /// <summary>Whether the voice wraps to the start; switched off, it finishes the pass it is in.</summary>
    public bool Loop
    {
        get => feed.Loop;
        set => feed.Loop = value;
    }

    /// <summary>Fills both buffers from the clip's start and starts the mixer on them.</summary>
    public void Play(float volume)
    {
        Raylib.SetAudioStreamVolume(stream, volume);
        Feed();
        Raylib.PlayAudioStream(stream);
    }

    public void Pause() => Raylib.PauseAudioStream(stream);

    public void Resume() => Raylib.ResumeAudioStream(stream);

    public void SetVolume(float volume) => Raylib.SetAudioStreamVolume(stream, volume);

    /// <param name="raylibPan">raylib's pan: the left speaker's share, 0 to 1.</param>
    public void SetPan(float raylibPan) => Raylib.SetAudioStreamPan(stream, raylibPan);

    /// <summary>Refills every buffer the mixer has finished with.</summary>
    public void Feed()
    {
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            feed.Fill(buffer);
            fixed (short* samples = buffer) Raylib.UpdateAudioStream(stream, samples, bufferFrames);
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
