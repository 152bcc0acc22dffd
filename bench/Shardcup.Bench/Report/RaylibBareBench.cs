using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Color = Raylib_cs.Color;
using Shardcup.Platform;
using Shardcup.RaylibBackend;
using Texture = Shardcup.Platform.Texture;

namespace Shardcup.Bench.Report;

/// <summary>
/// The yardstick for the sprite path: the same sprites of one atlas drawn by a bare raylib loop with
/// DrawTexturePro, in a window of the same size, so the engine's cost can be compared in one run.
/// </summary>
public static unsafe class RaylibBareBench
{
    public const int AtlasSize = 256;
    public const int SpriteSize = 64;
    private const int Cells = AtlasSize / SpriteSize;

    /// <summary>A 256×256 atlas of 16 differently coloured 64×64 cells.</summary>
    public static Texture MakeAtlas()
    {
        var rgba = new byte[AtlasSize * AtlasSize * 4];
        for (var y = 0; y < AtlasSize; y++)
        for (var x = 0; x < AtlasSize; x++)
        {
            var cell = y / SpriteSize * Cells + x / SpriteSize;
            var i = (y * AtlasSize + x) * 4;
            rgba[i] = (byte)(64 + cell * 12);
            rgba[i + 1] = (byte)(255 - cell * 12);
            rgba[i + 2] = (byte)(x ^ y);
            rgba[i + 3] = 255;
        }
        return new Texture("BenchAtlas", AtlasSize, AtlasSize, rgba);
    }

    /// <summary>Where sprite <paramref name="index"/> sits on the design canvas and which atlas cell it shows.</summary>
    public static (RectF Destination, RectF Source) Sprite(int index)
    {
        var design = RenderList.DesignSize;
        // a fixed scatter (golden-ratio steps) so every run draws the same picture
        var x = (index * 0.618034f) % 1f * (design.X - SpriteSize);
        var y = (index * 0.4142136f) % 1f * (design.Y - SpriteSize);
        var cell = index % (Cells * Cells);
        var source = new RectF(cell % Cells * SpriteSize, cell / Cells * SpriteSize, SpriteSize, SpriteSize);
        return (new RectF(x, y, SpriteSize, SpriteSize), source);
    }

    /// <summary>The same sprites as quads of a render list, as the scene model would emit them.</summary>
    public static void FillRenderList(RenderList list, Texture atlas, int sprites)
    {
        list.Clear();
        for (var i = 0; i < sprites; i++)
        {
            var (d, s) = Sprite(i);
            ref var item = ref list.Add();
            item.Kind = DrawKind.Quad;
            item.Texture = atlas;
            item.Color = Shardcup.Platform.Color.White;
            item.P0 = new Vector2(d.X, d.Y);
            item.P1 = new Vector2(d.X, d.YMax);
            item.P2 = new Vector2(d.XMax, d.YMax);
            item.P3 = new Vector2(d.XMax, d.Y);
            item.Source = s;
        }
        list.WorldCount = sprites;
    }

    /// <summary>
    /// Opens a window of the given size, draws <paramref name="sprites"/> sprites with DrawTexturePro for
    /// <paramref name="frames"/> frames (after a warm-up, without vsync or frame cap) and closes it.
    /// </summary>
    /// <returns>The mean wall time of one frame.</returns>
    public static TimeSpan MeanFrame(int windowWidth, int windowHeight, int sprites, int frames, int warmupFrames = 30)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(windowWidth, windowHeight, "Shardcup bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The bench window could not be opened");
        try
        {
            Raylib.SetTargetFPS(0);
            var atlas = MakeAtlas();
            Texture2D texture;
            fixed (byte* pixels = atlas.Rgba)
                texture = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = AtlasSize, Height = AtlasSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);

            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var scale = box.Scale;
            var designHeight = RenderList.DesignSize.Y;
            var destinations = new Rectangle[sprites];
            var sources = new Rectangle[sprites];
            for (var i = 0; i < sprites; i++)
            {
                var (d, s) = Sprite(i);
                destinations[i] = new Rectangle(box.X + d.X * scale, box.Y + (designHeight - d.YMax) * scale, d.Width * scale, d.Height * scale);
                sources[i] = new Rectangle(s.X, s.Y, s.Width, s.Height);
            }

            var stopwatch = new Stopwatch();
            for (var frame = 0; frame < warmupFrames + frames; frame++)
            {
                if (frame == warmupFrames) stopwatch.Start();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                for (var i = 0; i < sprites; i++)
                    Raylib.DrawTexturePro(texture, sources[i], destinations[i], Vector2.Zero, 0, Raylib_cs.Color.White);
                Raylib.EndDrawing();
            }
            stopwatch.Stop();
            Raylib.UnloadTexture(texture);
            return stopwatch.Elapsed / Math.Max(1, frames);
        }
        finally { Raylib.CloseWindow(); }
    }
}
