/*
 * Captures the back buffer either as PNG bytes or as a managed pixel copy that can be encoded
 * later. Both captures read four bytes per pixel into native memory and free it in a finally
 * block. Both encoders end in the Image overload, which copies the native PNG, so callers receive
 * managed arrays.
 */
using Raylib_cs;
using Image = Raylib_cs.Image;
using Color = Raylib_cs.Color;

namespace Shardcup.RaylibBackend;

internal static unsafe class Screenshot
{
    /// <summary>Reads the back buffer (rows top to bottom, opaque) and encodes it as PNG.</summary>
    public static byte[] ReadFramebufferPng(int width, int height)
    {
        var pixels = Rlgl.ReadScreenPixels(width, height);
        if (pixels == null) throw new InvalidOperationException("The framebuffer could not be read");
        try
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return EncodePng(image);
        }
        finally { Raylib.MemFree(pixels); }
    }

    /// <summary>A copy of the back buffer's pixels, rows top to bottom.</summary>
    public sealed record Pixels(int Width, int Height, byte[] Rgba);

    public static Pixels ReadFramebuffer(int width, int height)
    {
        var pixels = Rlgl.ReadScreenPixels(width, height);
        if (pixels == null) throw new InvalidOperationException("The framebuffer could not be read");
        // ToArray copies before the finally frees the native block; a 2×2 picture takes 2 * 2 * 4
        // = 16 bytes.
        try { return new Pixels(width, height, new ReadOnlySpan<byte>(pixels, width * height * 4).ToArray()); }
        finally { Raylib.MemFree(pixels); }
    }

    public static byte[] EncodePng(Pixels picture)
    {
        // Pinned so the array can't move while native code reads it; it must hold Width * Height *
        // 4 bytes.
        fixed (byte* data = picture.Rgba)
            return EncodePng(new Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    public static byte[] EncodePng(Image image)
    {
        var size = 0;
        byte* png;
        // The extension selects the output format, and the \0 ends the string for native code.
        fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (png == null || size <= 0) throw new InvalidOperationException("The screenshot could not be encoded");
        try { return new ReadOnlySpan<byte>(png, size).ToArray(); }
        finally { Raylib.MemFree(png); }
    }
}
