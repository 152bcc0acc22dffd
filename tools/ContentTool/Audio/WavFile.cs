/*
 * Packs samples into a complete WAV file in memory and reads a file's duration back. Both public
 * encoders hand their channels to the private Encode, which finds one gain for them all, writes a
 * 44-byte header and then the interleaved samples. Seconds relies on that exact layout, so the two
 * must change together.
 */
using System.Buffers.Binary;

namespace Shardcup.ContentTool.Audio;

/// <summary>16-bit PCM RIFF/WAVE, mono or stereo.</summary>
static class WavFile
{
    /// <summary>Scales the signal so its highest peak sits at <paramref name="peakDbfs"/>, then quantises.</summary>
    public static byte[] Encode(double[] samples, int sampleRate, double peakDbfs) => Encode([samples], sampleRate, peakDbfs);

    /// <summary>Two channels scaled together, so their balance stays as made.</summary>
    public static byte[] EncodeStereo(double[] left, double[] right, int sampleRate, double peakDbfs) =>
        Encode([left, right], sampleRate, peakDbfs);

    /// <summary>
    /// The first channel sets the frame count, so channels must be equally long, and an empty one
    /// makes Max throw.
    /// </summary>
    static byte[] Encode(double[][] channels, int sampleRate, double peakDbfs)
    {
        var frames = channels[0].Length;
        var count = channels.Length;
        var peak = channels.Max(c => c.Max(Math.Abs));
        // Silence gets a gain of 0 instead of a division by zero. With a peak of 0.5 and -6 dBFS
        // the gain is about 1.002.
        var gain = peak > 0 ? Math.Pow(10, peakDbfs / 20) / peak : 0;
        var bytes = new byte[44 + frames * count * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);                       // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)count);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * count * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(count * 2));      // block align
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);                      // bits
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], frames * count * 2);
        for (var i = 0; i < frames; i++)
            for (var c = 0; c < count; c++)
            {
                var value = (int)Math.Round(channels[c][i] * gain * 32767);
                // Channels alternate within a frame: the right sample of stereo frame 1 lands at
                // byte 44 + 3 * 2 = 50.
                BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * count + c) * 2)..], (short)Math.Clamp(value, -32767, 32767));
            }
        return bytes;
    }

    /// <summary>
    /// For example, 88244 bytes of mono at 44100 Hz give 88200 / 2 / 1 / 44100 = 1 second.
    /// </summary>
    public static double Seconds(byte[] wav) =>
        (wav.Length - 44) / 2.0 / BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)) / BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24));
}
