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

    public static byte[] EncodePng(Image image)
    {
        var size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (png == null || size <= 0) throw new InvalidOperationException("The screenshot could not be encoded");
        try { return new ReadOnlySpan<byte>(png, size).ToArray(); }
        finally { Raylib.MemFree(png); }
    }
}
