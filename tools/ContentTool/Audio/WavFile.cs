using System.Buffers.Binary;

namespace Shardcup.ContentTool.Audio;

/// <summary>16-bit PCM mono RIFF/WAVE.</summary>
static class WavFile
{
    /// <summary>Scales the signal so its highest peak sits at <paramref name="peakDbfs"/>, then quantises.</summary>
    public static byte[] Encode(double[] samples, int sampleRate, double peakDbfs)
    {
        var peak = samples.Max(Math.Abs);
        var gain = peak > 0 ? Math.Pow(10, peakDbfs / 20) / peak : 0;
        var bytes = new byte[44 + samples.Length * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);           // block align
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);          // bits
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            var value = (int)Math.Round(samples[i] * gain * 32767);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Clamp(value, -32767, 32767));
        }
        return bytes;
    }

    public static double Seconds(byte[] wav) =>
        (wav.Length - 44) / 2.0 / BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24));
}
