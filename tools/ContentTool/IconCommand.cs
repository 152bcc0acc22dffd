using SkiaSharp;
using Svg.Skia;

namespace Shardcup.ContentTool;

/// <summary>
/// The program's icon, content/icon/Shardcup.png (256×256): the table's earthenware bowl on a rounded tile
/// of tavern-table wood. The window, the task bar and the installed desktop entry show it.
/// </summary>
public static class IconCommand
{
    public const int Side = 256;

    public static void Run(string root)
    {
        var bowl = Path.Combine(root, "content", "src", "art", "Level", "Wan1.svg");
        using var svg = new SKSvg();
        using (var stream = File.OpenRead(bowl))
            if (svg.Load(stream) is null || svg.Picture is null) throw new ContentException($"{bowl}: Svg.Skia could not read the drawing");

        using var bitmap = new SKBitmap(new SKImageInfo(Side, Side, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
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
            var bounds = svg.Picture.CullRect;
            var scale = (Side - 56) / Math.Max(bounds.Width, bounds.Height);
            canvas.Translate(Side / 2f, Side / 2f - 6);
            canvas.Scale(scale);
            canvas.Translate(-bounds.MidX, -bounds.MidY);
            canvas.DrawPicture(svg.Picture);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        OutputFile.Write(Path.Combine(root, "content", "icon", "Shardcup.png"), png.ToArray(), root);
    }
}
