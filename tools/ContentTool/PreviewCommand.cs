/*
 * Draws one annotated picture per atlas description found in content/atlases, to be checked by
 * eye. Run pairs each description with its decoded image and passes both to Draw, which paints the
 * background, the atlas and then the marks for each sprite, so that later layers stay visible on
 * top.
 */
using System.Runtime.InteropServices;
using Shardcup.Platform;
using SkiaSharp;

namespace Shardcup.ContentTool;

/// <summary>
/// Contact sheets for eyeballing the atlases: each sheet read back through the game's own PNG decoder,
/// drawn over a checkerboard with sprite outlines (cyan), nine-slice insets (magenta) and pivots (red).
/// </summary>
static class PreviewCommand
{
    /// <summary>
    /// The output folder must exist already, as nothing here creates it. Files are taken in ordinal
    /// order to keep the console listing stable.
    /// </summary>
    public static void Run(string root, string outputFolder)
    {
        var atlases = Path.Combine(root, "content", "atlases");
        foreach (var json in Directory.GetFiles(atlases, "*.atlas.json").Order(StringComparer.Ordinal))
        {
            // Everything before the first dot: "ui.atlas.json" gives "ui".
            var atlas = Path.GetFileName(json)[..Path.GetFileName(json).IndexOf('.')];
            var description = AtlasDescription.Parse(atlas, File.ReadAllBytes(json));
            var image = Png.Decode(File.ReadAllBytes(Path.Combine(atlases, description.Image)));
            var path = Path.Combine(outputFolder, $"contact-{atlas}.png");
            Draw(image, description.Sprites, path);
            Console.WriteLine($"preview  {path} ({image.Width}x{image.Height})");
        }
    }

    static void Draw(PngImage image, IReadOnlyList<AtlasSpriteEntry> sprites, string path)
    {
        const int margin = 20;
        var info = new SKImageInfo(image.Width + 2 * margin, image.Height + 2 * margin, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        // Squares of 16 pixels alternate by the parity of (x + y) / 16: (16, 0) gives 1 and is
        // dark, (16, 16) gives 2 and is light.
        using (var light = new SKPaint { Color = new SKColor(200, 200, 200) })
        using (var dark = new SKPaint { Color = new SKColor(150, 150, 150) })
            for (var y = 0; y < info.Height; y += 16)
            for (var x = 0; x < info.Width; x += 16)
                canvas.DrawRect(x, y, 16, 16, ((x + y) / 16) % 2 == 0 ? light : dark);

        // The image is built from a raw address, so the array must not move until its pixels are
        // copied; the finally block releases it even when drawing fails.
        var handle = GCHandle.Alloc(image.Rgba, GCHandleType.Pinned);
        try
        {
            // Declares the decoded pixels as straight alpha, so Skia converts them for the
            // premultiplied surface.
            var straight = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var pixels = SKImage.FromPixelCopy(straight, handle.AddrOfPinnedObject(), image.Width * 4);
            canvas.DrawImage(pixels, margin, margin, new SKSamplingOptions(SKFilterMode.Nearest));
        }
        finally
        {
            handle.Free();
        }

        using var outline = new SKPaint { Color = SKColors.Cyan, Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
        using var slice = new SKPaint { Color = SKColors.Magenta, Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
        using var pivot = new SKPaint { Color = SKColors.Red, Style = SKPaintStyle.Fill };
        using var label = new SKPaint { Color = SKColors.Black };
        using var font = new SKFont(SKTypeface.Default, 14);
        foreach (var s in sprites)
        {
            float x = s.X + margin, y = s.Y + margin, w = s.W, h = s.H;
            // The half-pixel offset puts the line on the ring of pixels just outside the sprite:
            // at x = 50 the left edge covers pixel 49 and hides nothing of the art.
            canvas.DrawRect(x - 0.5f, y - 0.5f, w + 1, h + 1, outline);
            // The order is left, bottom, right, top, each measured inwards from its edge. With h =
            // 40 and a bottom inset of 10 the line lies at y + 30.
            float[] b = [s.Border.X, s.Border.Y, s.Border.Z, s.Border.W];
            if (b.Any(v => v > 0))
            {
                canvas.DrawLine(x + b[0], y, x + b[0], y + h, slice);
                canvas.DrawLine(x + w - b[2], y, x + w - b[2], y + h, slice);
                canvas.DrawLine(x, y + h - b[1], x + w, y + h - b[1], slice);
                canvas.DrawLine(x, y + b[3], x + w, y + b[3], slice);
            }
            // Pivots are fractions of the sprite with Y pointing up, while the canvas runs down,
            // hence 1 - Y: a pivot of (0.5, 0) lands in the middle of the bottom edge.
            canvas.DrawCircle(x + s.Pivot.X * w, y + (1 - s.Pivot.Y) * h, 3, pivot);
            canvas.DrawText(s.Name, x + 3, y + 14, SKTextAlign.Left, font, label);
        }

        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
