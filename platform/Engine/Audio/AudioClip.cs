/*
 * Keeps the caller's sample array itself, uncopied, with the rate and channel count that time it.
 */
namespace Shardcup.Platform;

/// <summary>Decoded PCM sound: 16-bit samples, interleaved by channel.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public short[] Samples { get; }
    /// <summary>
    /// 88200 stereo samples at 44100 Hz last 1 second; a zero rate or channel count gives 0.
    /// </summary>
    public float Length => SampleRate == 0 || Channels == 0 ? 0 : Samples.Length / (float)(SampleRate * Channels);
    /// <summary>
    /// Once true, AudioSource.Play starts no new voice.
    /// </summary>
    public bool IsReleased { get; internal set; }
}
