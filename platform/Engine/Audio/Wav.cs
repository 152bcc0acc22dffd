/*
 * Walks the chunks in file order, keeping the format from fmt until the first data chunk, which it
 * turns into a clip at once, so fmt must come before data and later chunks are not read.
 */
using System.Buffers.Binary;

namespace Shardcup.Platform;

/// <summary>Reads RIFF/WAVE files holding 16-bit or 8-bit PCM.</summary>
public static class Wav
{
    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException($"{name}: not a WAVE file");
        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            pos += 8;
            // Compared unsigned before any cast: a size above int.MaxValue is refused here, so the
            // casts to int below cannot turn negative.
            if (size > (uint)(file.Length - pos)) throw new FormatException($"{name}: chunk runs past the end of the file");
            var body = file.Slice(pos, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16) throw new FormatException($"{name}: short fmt chunk");
                if (BinaryPrimitives.ReadUInt16LittleEndian(body) != 1) throw new FormatException($"{name}: only PCM is supported");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // All three are still 0 if no fmt chunk has been read, so data without a format
                // fails here too.
                if (channels is < 1 or > 2 || rate is < 1000 or > 192000 || bits is not (8 or 16))
                    throw new FormatException($"{name}: unsupported format ({channels} ch, {rate} Hz, {bits} bit)");
                var samples = bits == 16 ? new short[body.Length / 2] : new short[body.Length];
                // 8-bit samples are unsigned around 128 and are scaled to 16 bits: 0 gives -32768,
                // 128 gives 0, 255 gives 32512.
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) : (short)((body[i] - 128) << 8);
                return new AudioClip(name, rate, channels, samples);
            }
            // Chunks are padded to even length: a size of 5 advances 6.
            pos += (int)size + (int)(size & 1);
        }
        throw new FormatException($"{name}: no data chunk");
    }
}
