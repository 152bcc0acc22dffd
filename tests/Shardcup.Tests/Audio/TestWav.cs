/*
 * Builds a complete WAV file in memory, a 44-byte header and then a sine as 16-bit little-endian
 * mono samples, so a test can have a clip of known length and pitch.
 */
using System.Buffers.Binary;

namespace Shardcup.Tests.Audio;

/// <summary>Writes small 16-bit mono sine WAV files for tests.</summary>
internal static class TestWav
{
    public const int Rate = 8000;

    public static byte[] Sine(float seconds, float hertz = 440)
    {
        var frames = (int)MathF.Round(seconds * Rate);
        var data = new byte[frames * 2];
        for (var i = 0; i < frames; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)(8000 * MathF.Sin(2 * MathF.PI * hertz * i / Rate)));
        var file = new byte[44 + data.Length];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first eight bytes: 44 - 8 = 36 bytes of header, plus
        // the samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data.Length);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);      // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);      // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Rate);
        // Bytes a second: 8000 frames of one two-byte sample, so 16000. It has to agree with the
        // frame size of 2 written next.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data.Length);
        data.CopyTo(s[44..]);
        return file;
    }
}
