/*
 * Exercises Png.Decode with files assembled here byte by byte. Ihdr makes the header, Rgba and
 * Filtered make rows with their filter byte in front, Build compresses the rows, and Chunks adds
 * the signature, lengths and checksums. Valid pictures are compared with known pixels or with
 * StbImageSharp's result, while damaged ones must end in FormatException. The random data comes
 * from fixed seeds, so a failing run can be repeated.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Shardcup.Platform;
using Xunit;

namespace Shardcup.Tests.Content;

public class PngTests
{
    [Fact]
    public void An_RGBA_picture_decodes_to_the_same_pixels()
    {
        // Gradients, noise and a transparent corner, which must keep its colour (straight alpha).
        const int width = 37, height = 23;
        var random = new Random(7);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var o = (y * width + x) * 4;
            rgba[o] = (byte)(x * 7);
            rgba[o + 1] = (byte)(y * 11);
            // Every third row has noise in blue, the others a constant 200.
            rgba[o + 2] = y % 3 == 0 ? (byte)random.Next(256) : (byte)200;
            // The nine corner pixels get alpha 0 over colours that are mostly not zero, so
            // clearing or premultiplying them would show. Elsewhere the cast wraps: at x = 36, y =
            // 22, 255 - 792 = -537 becomes 231.
            rgba[o + 3] = x < 3 && y < 3 ? (byte)0 : (byte)(255 - x * y);
        }

        var image = Png.Decode(Rgba(width, height, rgba));

        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.Equal(rgba, image.Rgba);
    }

    [Fact]
    public void Rows_under_every_filter_and_the_shipped_atlases_decode_as_the_general_decoder_does()
    {
        // 8-bit RGBA takes the fast path: each of the five row filters, twice, over noise
        const int width = 9, height = 10;
        var random = new Random(3);
        var rgba = new byte[width * height * 4];
        random.NextBytes(rgba);
        var rows = new List<byte>();
        for (var y = 0; y < height; y++) rows.AddRange(Filtered(rgba, width, y, filter: y % 5));
        var file = Build(Ihdr(width, height, 8, 6), [], [.. rows]);
        Assert.Equal(rgba, Png.Decode(file).Rgba);
        // A second decoder has to agree, which shows that Filtered and Build write a valid PNG and
        // not merely one that Png accepts.
        Assert.Equal(rgba, StbImageSharp.ImageResult.FromMemory(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data);

        foreach (var atlas in Directory.GetFiles(Path.Combine(Support.GameRun.ContentDir, "atlases"), "*.png"))
        {
            var bytes = File.ReadAllBytes(atlas);
            // The atlases have no stored pixels to compare with, so the general decoder's output
            // is the reference.
            var general = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data;
            Assert.True(general.AsSpan().SequenceEqual(Png.Decode(bytes).Rgba), Path.GetFileName(atlas));
        }
    }

    /// <summary>Row <paramref name="y"/> of a picture as an encoder writes it: the filter byte, then each byte less its predictor.</summary>
    static byte[] Filtered(byte[] rgba, int width, int y, int filter)
    {
        var stride = width * 4;
        // Bytes left of the row or above the picture count as 0, as the PNG filters define it. The
        // values come from the original pixels, not from filtered rows.
        int At(int row, int i) => row < 0 || i < 0 ? 0 : rgba[row * stride + i];
        var line = new byte[stride + 1];
        line[0] = (byte)filter;
        for (var i = 0; i < stride; i++)
        {
            // The same channel of the pixel to the left (four bytes back), of the one above, and
            // of the one above left.
            int a = At(y, i - 4), b = At(y - 1, i), c = At(y - 1, i - 4);
            // Used by filter 4, which picks the neighbour nearest to a + b - c, with ties going to
            // a, then b. For a = 10, b = 20, c = 15, p is 15 and the distances are 5, 5 and 0, so
            // c is chosen. Being ints, the sums here and in filter 3 do not wrap at 256.
            var p = a + b - c;
            var predictor = filter switch
            {
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c,
                _ => 0,
            };
            // The difference is stored modulo 256: 5 less a predictor of 10 becomes 251, and the
            // decoder's addition wraps back to 5.
            line[i + 1] = (byte)(At(y, i) - predictor);
        }
        return line;
    }

    /// <summary>
    /// Samples below 8 bits are scaled to the full range, so the 4-bit 3 becomes 3 * 17 = 51, and
    /// 16-bit samples keep their high byte. For grey and rgb, tRNS names one colour in 16-bit
    /// samples: [0, 15] turns the grey value 15 transparent but keeps its 255. For a palette it
    /// lists alphas by index, and entries beyond its end are opaque. Small samples fill a byte from
    /// the top, so 0b10_01_00_00 reads as indices 2, 1, 0 and two unused bits.
    /// </summary>
    public static TheoryData<string, int, int, int, byte[], byte[]?, byte[]?, byte[]> Layouts => new()
    {
        // name, colour type, bit depth, width, one scanline (without filter byte), PLTE, tRNS, expected RGBA
        { "grey 8", 0, 8, 2, [0, 200], null, null, [0, 0, 0, 255, 200, 200, 200, 255] },
        { "grey 1", 0, 1, 3, [0b1010_0000], null, null, [255, 255, 255, 255, 0, 0, 0, 255, 255, 255, 255, 255] },
        { "grey 4 keyed", 0, 4, 2, [0x3F], null, [0, 15], [51, 51, 51, 255, 255, 255, 255, 0] },
        { "grey 16", 0, 16, 1, [0x12, 0x34], null, null, [0x12, 0x12, 0x12, 255] },
        { "grey alpha 8", 4, 8, 1, [100, 50], null, null, [100, 100, 100, 50] },
        { "rgb 8 keyed", 2, 8, 2, [1, 2, 3, 4, 5, 6], null, [0, 1, 0, 2, 0, 3], [1, 2, 3, 0, 4, 5, 6, 255] },
        { "rgb 16", 2, 16, 1, [0xAB, 0xCD, 0x01, 0x02, 0xFF, 0xFF], null, null, [0xAB, 0x01, 0xFF, 255] },
        { "rgba 8", 6, 8, 1, [9, 8, 7, 6], null, null, [9, 8, 7, 6] },
        { "rgba 16", 6, 16, 1, [1, 0, 2, 0, 3, 0, 4, 0], null, null, [1, 2, 3, 4] },
        { "palette 8 with alpha", 3, 8, 3, [0, 1, 2], [255, 0, 0, 0, 255, 0, 0, 0, 255], [0, 128],
            [255, 0, 0, 0, 0, 255, 0, 128, 0, 0, 255, 255] },
        { "palette 2", 3, 2, 3, [0b10_01_00_00], [10, 10, 10, 20, 20, 20, 30, 30, 30], null,
            [30, 30, 30, 255, 20, 20, 20, 255, 10, 10, 10, 255] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_pixel_layout_decodes_to_RGBA(string name, int colourType, int bitDepth, int width,
        byte[] scanline, byte[]? palette, byte[]? transparency, byte[] expected)
    {
        var extra = new List<(string, byte[])>();
        // PLTE goes in before tRNS, the order the PNG standard requires.
        if (palette is not null) extra.Add(("PLTE", palette));
        if (transparency is not null) extra.Add(("tRNS", transparency));
        // The leading 0 is the filter byte for an unfiltered row.
        var file = Build(Ihdr(width, 1, bitDepth, colourType), extra, [0, .. scanline]);

        var image = Png.Decode(file);

        Assert.True(expected.SequenceEqual(image.Rgba), $"{name}: got {string.Join(",", image.Rgba)}");
    }

    [Fact]
    public void Every_cut_into_the_picture_throws_FormatException()
    {
        var file = Rgba(3, 2, Enumerable.Range(0, 24).Select(i => (byte)(i * 10)).ToArray());
        // Everything up to the closing IEND chunk carries pixels or their layout; a cut there must be refused.
        const int iendChunk = 12;
        // IEND has no data, so it takes 12 bytes: four each for length, type and checksum. The
        // loop starts with an empty file.
        for (var length = 0; length < file.Length - iendChunk; length++)
        {
            var cut = file[..length];
            Assert.Throws<FormatException>(() => Png.Decode(cut));
        }
    }

    /// <summary>
    /// A filter byte of 0 and two pixels, which is exactly one row for Ihdr(2, 1, 8, 0). In the
    /// cases that combine the two, the named fault is the only one.
    /// </summary>
    static readonly byte[] GreyRow = [0, 1, 2];

    /// <summary>
    /// Each name says what is broken. "rows missing" declares three rows and supplies one, "tRNS
    /// past palette" gives two alphas for one colour, and a "ragged palette" is not a multiple of
    /// three bytes. A capital first letter marks a chunk as critical, so a decoder that does not
    /// know ABCD may not skip it, as it may tEXt. The length 0xFFFFFFF0 would turn negative if read
    /// as a signed int.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "garbage", "not a picture at all"u8.ToArray() },
        { "zero width", Build(Ihdr(0, 1, 8, 0), [], GreyRow) },
        { "oversized", Build(Ihdr(Png.MaxSide + 1, 1, 8, 0), [], GreyRow) },
        { "huge size, tiny data", Build(Ihdr(Png.MaxSide, Png.MaxSide, 8, 6), [], GreyRow) },
        { "bit depth 3", Build(Ihdr(2, 1, 3, 0), [], GreyRow) },
        { "rgb at 4 bits", Build(Ihdr(2, 1, 4, 2), [], GreyRow) },
        { "colour type 5", Build(Ihdr(2, 1, 8, 5), [], GreyRow) },
        { "interlaced", Build(Ihdr(2, 1, 8, 0, interlace: 1), [], GreyRow) },
        { "unknown filter", Build(Ihdr(2, 1, 8, 0), [], [7, 1, 2]) },
        { "rows missing", Build(Ihdr(2, 3, 8, 0), [], GreyRow) },
        { "palette missing", Build(Ihdr(2, 1, 8, 3), [], GreyRow) },
        { "tRNS past palette", Build(Ihdr(1, 1, 8, 3), [("PLTE", [1, 2, 3]), ("tRNS", [1, 2])], [0, 0]) },
        { "ragged palette", Build(Ihdr(1, 1, 8, 3), [("PLTE", [1, 2])], [0, 0]) },
        { "unknown critical chunk", Build(Ihdr(2, 1, 8, 0), [("ABCD", [])], GreyRow) },
        { "IDAT not zlib", Chunks(("IHDR", Ihdr(2, 1, 8, 0)), ("IDAT", [1, 2, 3, 4, 5]), ("IEND", [])) },
        { "no IDAT", Chunks(("IHDR", Ihdr(2, 1, 8, 0)), ("IEND", [])) },
        { "IHDR not first", Chunks(("tEXt", [65]), ("IHDR", Ihdr(2, 1, 8, 0)), ("IEND", [])) },
        { "IHDR too short", Chunks(("IHDR", [0, 0, 0, 1]), ("IEND", [])) },
        { "chunk length past end", WithFirstChunkLength(Build(Ihdr(2, 1, 8, 0), [], GreyRow), 0xFFFFFFF0) },
        // the same faults in the 8-bit RGBA layout, which has a decoder of its own
        { "rgba unknown filter", Build(Ihdr(1, 1, 8, 6), [], [5, 1, 2, 3, 4]) },
        { "rgba rows missing", Build(Ihdr(1, 3, 8, 6), [], [0, 1, 2, 3, 4]) },
        { "rgba unknown critical chunk", Build(Ihdr(1, 1, 8, 6), [("ABCD", [])], [0, 1, 2, 3, 4]) },
        { "rgba IDAT not zlib", Chunks(("IHDR", Ihdr(1, 1, 8, 6)), ("IDAT", [1, 2, 3, 4, 5]), ("IEND", [])) },
        { "rgba no IDAT", Chunks(("IHDR", Ihdr(1, 1, 8, 6)), ("IEND", [])) },
        { "rgba IHDR not first", Chunks(("tEXt", [65]), ("IHDR", Ihdr(1, 1, 8, 6)), ("IEND", [])) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_input_throws_FormatException(string name, byte[] file)
    {
        // Recorded rather than asserted with Throws, so that the failure message can carry the
        // case's name.
        var error = Record.Exception(() => Png.Decode(file));
        Assert.True(error is FormatException, $"{name}: {error?.GetType().Name ?? "no exception"}");
        // Callers can rely on the prefix, so a FormatException that came from elsewhere, without
        // it, fails too.
        Assert.StartsWith("PNG:", error!.Message);
    }

    /// <summary>A damaged chunk length is found before the decoder reserves room for what it claims.</summary>
    [Theory]
    [InlineData("IDAT", 0x3FFF_FF00u)]  // just under the decoder's own limit for pixel data
    [InlineData("IDAT", 0x0800_0000u)]
    [InlineData("tEXt", 0x3FFF_FF00u)]
    public void AChunkClaimingMoreThanTheFileHoldsIsRefusedWithoutReservingIt(string type, uint length)
    {
        // A valid one-pixel palette picture in which just one length is then overwritten, in the
        // four bytes before the chunk's type. The checksum covers type and data but not the
        // length, so it still matches.
        var file = Build(Ihdr(1, 1, 8, 3), [("PLTE", [1, 2, 3]), ("tEXt", [65, 0, 66])], [0, 0]);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(IndexOf(file, type) - 4), length);

        // This counter adds up the current thread's allocations, so tests on other threads do not
        // disturb it. The limit of 1 << 20 is 1,048,576 bytes, while the smallest length claimed
        // is 134,217,728, so reserving it would be plain to see.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var error = Record.Exception(() => Png.Decode(file));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.IsType<FormatException>(error);
        Assert.True(allocated < 1 << 20, $"{type}: {allocated} bytes allocated to refuse it");
    }

    /// <summary>
    /// Gives the position of the type field, not of the chunk, which starts four bytes earlier.
    /// </summary>
    static int IndexOf(byte[] file, string type) => file.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(type));

    [Fact]
    public void Randomly_corrupted_chunks_only_ever_throw_FormatException()
    {
        // Corrupt chunk payloads but repair their CRCs, so the damage reaches the header, palette and zlib logic.
        var random = new Random(1234);
        // Four rows of six bytes: where i % 6 is 0 stands the filter byte, and i % 4 stays within
        // the four palette colours. The RGBA picture has five rows of 13 bytes, where i / 13
        // numbers the filters 0 to 4.
        var palette = Build(Ihdr(5, 4, 8, 3), [("PLTE", [.. Enumerable.Range(0, 12).Select(i => (byte)i)]), ("tRNS", [9])],
            Enumerable.Range(0, 24).Select(i => (byte)(i % 6 == 0 ? 0 : i % 4)).ToArray());
        // and the 8-bit RGBA layout, with a row of each filter
        var rgba = Build(Ihdr(3, 5, 8, 6), [], Enumerable.Range(0, 65).Select(i => (byte)(i % 13 == 0 ? i / 13 : i * 7)).ToArray());
        for (var trial = 0; trial < 6000; trial++)
        {
            var valid = trial % 2 == 0 ? palette : rgba;
            var file = (byte[])valid.Clone();
            // One to three bytes are overwritten, anywhere after the eight signature bytes, so
            // lengths and types can be hit as well as payloads.
            var flips = random.Next(1, 4);
            for (var f = 0; f < flips; f++)
                file[8 + random.Next(file.Length - 8)] = (byte)random.Next(256);
            RepairCrcs(file);

            var error = Record.Exception(() => Png.Decode(file));
            // No exception is fine too, since the new byte may equal the old one or change only a
            // pixel.
            Assert.True(error is null or FormatException, $"trial {trial}: {error}");
        }
    }

    /// <summary>An unfiltered 8-bit RGBA file, enough to feed the decoder known pixels.</summary>
    static byte[] Rgba(int width, int height, byte[] rgba)
    {
        var rows = new List<byte>();
        for (var y = 0; y < height; y++) rows.AddRange([0, .. rgba.AsSpan(y * width * 4, width * 4)]);
        return Build(Ihdr(width, height, 8, 6), [], [.. rows]);
    }

    static byte[] Ihdr(int width, int height, int bitDepth, int colourType, int interlace = 0)
    {
        // Bytes 10 and 11, the compression and filter methods, stay 0, the one value PNG defines.
        // Nothing is range-checked, which lets the malformed cases pass a zero width or a bit
        // depth of 3.
        var data = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(data, width);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(4), height);
        data[8] = (byte)bitDepth;
        data[9] = (byte)colourType;
        data[12] = (byte)interlace;
        return data;
    }

    static byte[] Build(byte[] ihdr, IEnumerable<(string, byte[])> beforeData, byte[] filteredScanlines)
    {
        var compressed = new MemoryStream();
        // The using has to end before ToArray, because ZLibStream writes its last block and
        // checksum when it is disposed.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(filteredScanlines);
        // The extra chunks land between IHDR and IDAT, where PLTE and tRNS belong.
        return Chunks([("IHDR", ihdr), .. beforeData, ("IDAT", compressed.ToArray()), ("IEND", [])]);
    }

    static byte[] Chunks(params (string Type, byte[] Data)[] chunks)
    {
        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        foreach (var (type, data) in chunks)
        {
            var word = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            file.Write(word);
            // Type and data are joined because the checksum runs over both, but not over the
            // length.
            byte[] typeAndData = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
            file.Write(typeAndData);
            BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typeAndData));
            file.Write(word);
        }
        return file.ToArray();
    }

    static byte[] WithFirstChunkLength(byte[] file, uint length)
    {
        // The first chunk follows the eight-byte signature, so its length is at 8. The array is
        // changed in place and returned for use in an expression.
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8), length);
        return file;
    }

    static void RepairCrcs(byte[] file)
    {
        var pos = 8;
        // A chunk takes 12 bytes plus its data. With length 2 at position 8, the checksum covers
        // bytes 12 to 17, is written at 18, and the next chunk starts at 22.
        while (pos + 12 <= file.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos));
            // A damaged length that runs past the end hides where the next chunk begins, so the
            // remaining checksums are left as they are. Passing this test also means the casts to
            // int below cannot overflow.
            if (length > file.Length - pos - 12) return;
            var crc = Crc32(file.AsSpan(pos + 4, 4 + (int)length));
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(pos + 8 + (int)length), crc);
            pos += 12 + (int)length;
        }
    }

    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        // The CRC-32 that PNG uses, worked out bit by bit from the lowest: it starts with all bits
        // set and is inverted at the end, so no input gives 0.
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
