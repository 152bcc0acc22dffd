using SkiaSharp;
using Svg.Skia;

namespace Shardcup.ContentTool.Icons;

/// <summary>
/// The program's icon: the table's earthenware bowl on a rounded tile of tavern-table wood, drawn afresh at
/// every size it ships in. content/icon/Shardcup.png (256×256) is what the window, the task bar and the
/// installed Linux desktop entry show; packaging/windows/Shardcup.ico goes into the Windows program and
/// packaging/macos/Shardcup.icns into the macOS application bundle.
/// </summary>
public static class IconCommand
{
    public const int Side = 256;

    /// <summary>The pictures of the Windows icon: the shell picks 16 to 48 for lists, 256 for large views.</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>Draws from the art under <paramref name="root"/>; writes there, or into the same places under <paramref name="outputRoot"/>.</summary>
    public static void Run(string root, string? outputRoot = null)
    {
        var output = outputRoot ?? root;
        var bowl = Path.Combine(root, "content", "src", "art", "Level", "Wan1.svg");
        using var svg = new SKSvg();
        using (var stream = File.OpenRead(bowl))
            if (svg.Load(stream) is null || svg.Picture is null) throw new ContentException($"{bowl}: Svg.Skia could not read the drawing");

        var png = Png(Render(svg.Picture, Side));
        OutputFile.Write(Path.Combine(output, "content", "icon", "Shardcup.png"), png, output);

        var windows = WindowsSizes.Select(s => s == Side ? IconFile.Picture.Compressed(s, png) : IconFile.Picture.Pixels(s, Bgra(Render(svg.Picture, s)))).ToList();
        OutputFile.Write(Path.Combine(output, "packaging", "windows", "Shardcup.ico"), IconFile.Ico(windows), output);

        var mac = IconFile.IcnsSizes.Select(e => (e.Type, Png: e.Side == Side ? png : Png(Render(svg.Picture, e.Side)))).ToList();
        OutputFile.Write(Path.Combine(output, "packaging", "macos", "Shardcup.icns"), IconFile.Icns(mac), output);
    }

    /// <summary>The 256-pixel drawing, scaled as a whole to <paramref name="side"/>.</summary>
    private static SKBitmap Render(SKPicture bowl, int side)
    {
        var bitmap = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        if (side != Side) canvas.Scale(side / (float)Side);
        var tile = new SKRoundRect(new SKRect(8, 8, Side - 8, Side - 8), 44, 44);
        using (var wood = new SKPaint { IsAntialias = true })
        {
            wood.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, Side - 8),
                [new SKColor(0x9a, 0x5f, 0x33), new SKColor(0x6b, 0x3c, 0x1e)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(tile, wood);
        }
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(0x4a, 0x28, 0x12) })
            canvas.DrawRoundRect(tile, rim);

        // the bowl fills most of the tile, a little above the middle as it sits on the table
        var bounds = bowl.CullRect;
        var scale = (Side - 56) / Math.Max(bounds.Width, bounds.Height);
        canvas.Translate(Side / 2f, Side / 2f - 6);
        canvas.Scale(scale);
        canvas.Translate(-bounds.MidX, -bounds.MidY);
        canvas.DrawPicture(bowl);
        return bitmap;
    }

    private static byte[] Png(SKBitmap bitmap)
    {
        using (bitmap)
        using (var image = SKImage.FromBitmap(bitmap))
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
            return data.ToArray();
    }

    /// <summary>Straight-alpha BGRA rows, top to bottom.</summary>
    private static byte[] Bgra(SKBitmap bitmap)
    {
        using (bitmap)
        {
            var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Bgra8888, SKAlphaType.Unpremul);
            var pixels = new byte[info.BytesSize];
            unsafe
            {
                fixed (byte* p = pixels)
                    if (!bitmap.PeekPixels().ReadPixels(info, (nint)p, info.RowBytes, 0, 0))
                        throw new ContentException($"SkiaSharp could not read back the {bitmap.Width}-pixel icon");
            }
            return pixels;
        }
    }
}
