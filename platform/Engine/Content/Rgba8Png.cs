using System.Buffers.Binary;
using System.IO.Compression;

namespace Shardcup.Platform;

/// <summary>
/// The fast path of <see cref="Png"/> for the one layout our atlases use: 8-bit RGBA, not interlaced. The
/// compressed rows are inflated by the runtime's native zlib and unfiltered here, in place; every other
/// layout goes to the general decoder. Malformed input ends in a <see cref="FormatException"/> as there.
/// </summary>
internal static class Rgba8Png
{
    private const int BytesPerPixel = 4;

    /// <summary>True when the header (already checked by <see cref="Png"/>) says 8-bit RGBA, not interlaced.</summary>
    public static bool Suits(ReadOnlySpan<byte> file) => file[24] == 8 && file[25] == 6 && file[26] == 0 && file[27] == 0 && file[28] == 0;

    public static byte[] Decode(byte[] file, int width, int height)
    {
        var stride = width * BytesPerPixel;
        var rows = new byte[(long)(stride + 1) * height > int.MaxValue ? throw new FormatException("PNG: the picture is too large.") : (stride + 1) * height];
        try
        {
            using (var inflater = new ZLibStream(new IdatStream(file), CompressionMode.Decompress))
                inflater.ReadExactly(rows);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            throw new FormatException($"PNG: the image data cannot be read ({e.Message})", e);
        }
        return Unfilter(rows, stride, height);
    }

    /// <summary>Undoes each row's filter and drops the filter bytes: the result is the picture, row after row.</summary>
    private static unsafe byte[] Unfilter(byte[] rows, int stride, int height)
    {
        var pixels = new byte[stride * height];
        // a zero row above the first, so that every filter reads the row above the same way
        var zero = new byte[stride];
        fixed (byte* rowsStart = rows, pixelsStart = pixels, zeroRow = zero)
        {
            for (var y = 0; y < height; y++)
            {
                var src = rowsStart + (long)y * (stride + 1);
                var filter = *src++;
                var row = pixelsStart + (long)y * stride;
                var up = y == 0 ? zeroRow : row - stride;
                const int bpp = BytesPerPixel;
                switch (filter)
                {
                    case 0:
                        Buffer.MemoryCopy(src, row, stride, stride);
                        break;
                    case 1:
                        for (var i = 0; i < bpp; i++) row[i] = src[i];
                        for (var i = bpp; i < stride; i++) row[i] = (byte)(src[i] + row[i - bpp]);
                        break;
                    case 2:
                        for (var i = 0; i < stride; i++) row[i] = (byte)(src[i] + up[i]);
                        break;
                    case 3:
                        for (var i = 0; i < bpp; i++) row[i] = (byte)(src[i] + (up[i] >> 1));
                        for (var i = bpp; i < stride; i++) row[i] = (byte)(src[i] + ((row[i - bpp] + up[i]) >> 1));
                        break;
                    case 4:
                        // with nothing to the left, the predictor is the byte above
                        for (var i = 0; i < bpp; i++) row[i] = (byte)(src[i] + up[i]);
                        for (var i = bpp; i < stride; i++) row[i] = (byte)(src[i] + Paeth(row[i - bpp], up[i], up[i - bpp]));
                        break;
                    default: throw new FormatException($"PNG: unknown row filter {filter}.");
                }
            }
        }
        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        var pa = Math.Abs(b - c);
        var pb = Math.Abs(a - c);
        var pc = Math.Abs(a + b - 2 * c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The file's IDAT chunks read as one stream, with every chunk checked on the way: lengths inside the
    /// file, IHDR first, no unknown critical chunk, IDAT chunks consecutive.
    /// </summary>
    private sealed class IdatStream(byte[] file) : Stream
    {
        private int pos = 8;
        private int left;
        private bool seenData, done;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (left == 0)
            {
                if (done || !NextData()) return 0;
            }
            var n = Math.Min(left, buffer.Length);
            file.AsSpan(pos, n).CopyTo(buffer);
            pos += n;
            left -= n;
            if (left == 0) pos += 4; // the chunk's CRC
            return n;
        }

        /// <summary>Moves to the next IDAT chunk; false once the data has ended.</summary>
        private bool NextData()
        {
            while (true)
            {
                if (pos + 8 > file.Length) throw new FormatException("PNG: the file ends inside a chunk header.");
                var length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos));
                var type = file.AsSpan(pos + 4, 4);
                if (pos + 12L + length > file.Length) throw new FormatException("PNG: a chunk runs past the end of the file.");
                var isFirst = pos == 8;
                if (isFirst != type.SequenceEqual("IHDR"u8)) throw new FormatException("PNG: IHDR is not the first chunk.");
                pos += 8;
                if (type.SequenceEqual("IDAT"u8))
                {
                    seenData = true;
                    if (length == 0) { pos += 4; continue; }
                    left = (int)length;
                    return true;
                }
                if (seenData || type.SequenceEqual("IEND"u8))
                {
                    if (!seenData) throw new FormatException("PNG: no image data.");
                    done = true;
                    return false;
                }
                // a critical chunk (upper-case first letter) other than a suggested palette cannot be skipped
                if ((type[0] & 0x20) == 0 && !type.SequenceEqual("IHDR"u8) && !type.SequenceEqual("PLTE"u8)) throw new FormatException($"PNG: unknown critical chunk {System.Text.Encoding.ASCII.GetString(type)}.");
                pos += (int)length + 4;
            }
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
