/*
 * Fills render lists by hand, presents them through WindowHarness and compares pixels of the
 * captured frame with positions worked out from the 1080 × 1920 design canvas. Design y points up
 * and frame y points down, so a design point lands at the canvas height minus its scaled y.
 * FillScene supplies the scene shared by the layout, shake and text tests, while Rect and Batch
 * add single items. Text has no exact expected pixels, so InkBounds finds the box around its white
 * pixels instead.
 */
using Shardcup.Tests.Support;
using Xunit;
using System.Numerics;
using Shardcup.Platform;

namespace Shardcup.Tests.Window;

/// <summary>Hand-made render lists drawn into real windows, read back from the screenshot PNG.</summary>
[Collection(SharedWindow.Name)]
public sealed class WindowDrawingTests
{
    /// <summary>
    /// Chosen channels convert to whole bytes: 0.2, 0.4 and 0.6 times 255 give 51, 102 and 153, so
    /// the canvas can be compared exactly.
    /// </summary>
    private static readonly Color Canvas = new(0.2f, 0.4f, 0.6f);
    private static readonly (byte, byte, byte) CanvasBytes = (51, 102, 153);
    private static readonly (byte, byte, byte) Black = (0, 0, 0);
    private static readonly (byte, byte, byte) Red = (255, 0, 0);

    /// <summary>
    /// A flat red square in the middle, a 2×2 texture (blue row over green row) on a square, a flat
    /// magenta triangle, and a line of text: all in design pixels, origin bottom-left.
    /// </summary>
    private static void FillScene(RenderList list)
    {
        list.Clear();
        list.ClearColor = Canvas;
        Rect(list, new RectF(440, 860, 200, 200), null, new Color(1, 0, 0));

        // Texel rows run from the top down: the first eight bytes are the two blue texels, the
        // last eight the two green ones.
        byte[] blueOverGreen = [0, 0, 255, 255, 0, 0, 255, 255, 0, 255, 0, 255, 0, 255, 0, 255];
        Rect(list, new RectF(100, 1500, 200, 200), new Texture("Tiny", 2, 2, blueOverGreen), Color.White, new RectF(0, 0, 2, 2));

        // Add returns a reference to the list's own item, so the fields must be set through a ref
        // local; a plain copy would leave the list unchanged.
        ref var triangle = ref list.Add();
        triangle.Kind = DrawKind.Polygon;
        triangle.Color = new Color(1, 0, 1);
        triangle.Vertices = [new(700, 1500), new(1000, 1500), new(850, 1800)];
        triangle.VertexCount = 3;
        // Items counted up to here are the world, which WorldShake moves. The text is added
        // afterwards and so belongs to the UI, which stays still.
        list.WorldCount = list.Count;

        ref var text = ref list.Add();
        text.Kind = DrawKind.Text;
        text.Text = "Shardcup 你好世界";
        text.FontFace = TestFont.Address;
        text.FontSize = 80;
        text.Box = new RectF(0, 200, 1080, 200);
        text.Align = TextAlign.MiddleCenter;
        text.Color = Color.White;
    }

    /// <summary>
    /// Corners go bottom-left, top-left, top-right, bottom-right in design space. The source
    /// rectangle is in texels, and its default is enough for a flat quad without a texture.
    /// </summary>
    private static void Rect(RenderList list, RectF r, Texture? texture, Color color, RectF source = default)
    {
        ref var item = ref list.Add();
        item.Kind = DrawKind.Quad;
        item.Texture = texture;
        item.Color = color;
        item.Source = source;
        item.P0 = new Vector2(r.X, r.Y);
        item.P1 = new Vector2(r.X, r.YMax);
        item.P2 = new Vector2(r.XMax, r.YMax);
        item.P3 = new Vector2(r.XMax, r.Y);
    }

    [WindowFact]
    public void Portrait_window_shows_the_canvas_at_half_scale_with_y_flipped()
    {
        using var window = new WindowHarness(540, 960);
        FillScene(window.List);
        var frame = window.Capture();

        Assert.Equal((540, 960), (frame.Width, frame.Height));
        Assert.Equal(CanvasBytes, frame.At(5, 5));
        Assert.Equal(CanvasBytes, frame.At(534, 954));
        // red square: design 440..640 × 860..1060 → window 220..320 × 430..530
        Assert.Equal(Red, frame.At(270, 480));
        // Two pixels inside the square's left and top edges; the next two probes lie three pixels
        // outside its left and bottom edges, so a small shift or a wrong scale fails.
        Assert.Equal(Red, frame.At(222, 432));
        Assert.Equal(CanvasBytes, frame.At(217, 480));
        Assert.Equal(CanvasBytes, frame.At(270, 533));
        // textured square: design 100..300 × 1500..1700 → window 50..150 × 110..210, top texel row on top
        Assert.Equal(((byte)0, (byte)0, (byte)255), frame.At(100, 130));
        Assert.Equal(((byte)0, (byte)255, (byte)0), frame.At(100, 190));
        // triangle: design (700,1500) (1000,1500) (850,1800) → window (350,210) (500,210) (425,60)
        Assert.Equal(((byte)255, (byte)0, (byte)255), frame.At(425, 170));
        // This point is inside the triangle's bounding box but outside its slanted side, so a
        // triangle drawn as a filled box fails.
        Assert.Equal(CanvasBytes, frame.At(360, 70));

        // text: box design y 200..400 → window rows 760..860, centred on x = 270
        var ink = InkBounds(frame, 0, 0, 540, 960, White);
        Assert.NotNull(ink);
        var (left, top, right, bottom) = ink.Value;
        // The bounds leave room for glyph shapes and rasterising, but hold the ink inside the box
        // and around its middle row, 810.
        Assert.InRange(top, 770, 800);
        Assert.InRange(bottom, 815, 850);
        Assert.InRange((left + right) / 2, 262, 278);
        Assert.InRange(right - left, 200, 420);
    }

    [WindowFact]
    public void Square_window_puts_bars_left_and_right_and_shakes_only_the_world()
    {
        using var window = new WindowHarness(800, 800);
        FillScene(window.List);
        var frame = window.Capture();

        // scale 800/1920: the canvas is 450 px wide at x 175..625; the red square spans 358..442
        Assert.Equal(Black, frame.At(100, 400));
        // The canvas edges are at 175 and 625; these probes sit three pixels to either side of
        // them.
        Assert.Equal(Black, frame.At(172, 400));
        Assert.Equal(Black, frame.At(628, 400));
        Assert.Equal(CanvasBytes, frame.At(178, 400));
        Assert.Equal(CanvasBytes, frame.At(622, 400));
        Assert.Equal(Red, frame.At(400, 400));
        Assert.Equal(CanvasBytes, frame.At(355, 400));

        // Only the shake changes; the list is presented again as it stands.
        window.List.WorldShake = new Vector2(-120, 0);
        var shaken = window.Capture();
        // 120 design px is 50 window px: the square moves to 308..392; the text is UI and stays
        Assert.Equal(Red, shaken.At(340, 400));
        // This pixel was red before the shake, as 430 lies within 358..442; now it shows the
        // canvas, which itself has not moved.
        Assert.Equal(CanvasBytes, shaken.At(430, 400));
        Assert.Equal(InkBounds(frame, 0, 0, 800, 800, White), InkBounds(shaken, 0, 0, 800, 800, White));
    }

    [WindowFact]
    public void Text_grows_with_the_window_and_keeps_its_place_in_the_canvas()
    {
        (int, int, int, int) Ink(int width, int height)
        {
            // The window closes when this local function returns, so the small one is gone before
            // the large one opens.
            using var window = new WindowHarness(width, height);
            FillScene(window.List);
            return InkBounds(window.Capture(), 0, 0, width, height, White)!.Value;
        }

        var small = Ink(540, 960);
        var large = Ink(1080, 1920);
        // twice the window, twice the text, to within a pixel or two of rounding
        Assert.InRange(large.Item1, small.Item1 * 2 - 4, small.Item1 * 2 + 4);
        // Left, right and top are compared, each allowed four pixels around double the small
        // window's value.
        Assert.InRange(large.Item3, small.Item3 * 2 - 4, small.Item3 * 2 + 4);
        Assert.InRange(large.Item2, small.Item2 * 2 - 4, small.Item2 * 2 + 4);
    }

    [WindowFact]
    public void Closing_the_window_frees_the_uploaded_textures()
    {
        var texture = new Texture("Tiny", 1, 1, [255, 255, 255, 255]);
        // No using declaration here: the test disposes the window midway and then looks at the
        // texture.
        var window = new WindowHarness(540, 960);
        Rect(window.List, new RectF(0, 0, 100, 100), texture, Color.White, new RectF(0, 0, 1, 1));
        window.Capture();
        // The handle is set by the upload during Capture; checking it first keeps the null check
        // after Dispose from passing on a texture that was never uploaded.
        Assert.NotNull(texture.Handle);
        window.Dispose();
        Assert.Null(texture.Handle);
    }

    /// <summary>
    /// The canvas and the scene's red, blue, green and magenta each have a channel below 200, so
    /// only text pixels count. Faint antialiased edges are left out too.
    /// </summary>
    private static bool White(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    /// <summary>
    /// Scans x0..x1 and y0..y1 with the upper ends excluded, but returns bounds whose right and
    /// bottom are the last ink pixels themselves. The result is null when no pixel matches.
    /// </summary>
    private static (int Left, int Top, int Right, int Bottom)? InkBounds(WindowHarness.Frame frame, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> isInk)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var (r, g, b) = frame.At(x, y);
            if (!isInk(r, g, b)) continue;
            left = Math.Min(left, x); right = Math.Max(right, x);
            top = Math.Min(top, y); bottom = Math.Max(bottom, y);
        }
        // right starts at -1 and only an ink pixel raises it, so a negative value means nothing
        // was found.
        return right < 0 ? null : (left, top, right, bottom);
    }

    /// <summary>Particle batches over a grey square: a white batch added as light, then a dark one painted over.</summary>
    [WindowFact]
    public void Particle_batches_draw_each_quad_in_its_colour_with_additive_light_and_alpha_paint()
    {
        using var window = new WindowHarness(540, 960);
        var list = window.List;
        list.Clear();
        list.ClearColor = Canvas;
        Rect(list, new RectF(0, 0, 1080, 1920), null, new Color(0.5f, 0.5f, 0.5f));
        // At half scale these quads cover x 50..150 and 200..300, y 810..910. Adding 0.25 to the
        // grey's 0.5 gives 0.75, about 191, in one channel.
        Batch(list, DrawBlend.Additive, [new RectF(100, 100, 200, 200), new RectF(400, 100, 200, 200)], [new Color(0.25f, 0, 0, 1), new Color(0, 0, 0.25f, 1)]);
        // Half-transparent black over grey leaves 0.5 × 0.5 = 0.25, about 64.
        Batch(list, DrawBlend.Alpha, [new RectF(700, 100, 200, 200)], [new Color(0, 0, 0, 0.5f)]);
        // back to ordinary blending afterwards
        Rect(list, new RectF(100, 1500, 200, 200), null, new Color(1, 0, 0, 0.5f));
        list.WorldCount = list.Count;
        var frame = window.Capture();

        Assert.Equal(((byte)128, (byte)128, (byte)128), frame.At(270, 700));
        Assert.InRange(frame.At(100, 900).R, 185, 195);  // 0.5 + 0.25 added: brighter, red only
        // Blue stays at the grey's 128 here, so the second quad's colour has not leaked into the
        // first.
        Assert.Equal(128, frame.At(100, 900).B);
        Assert.InRange(frame.At(250, 900).B, 185, 195);
        Assert.InRange(frame.At(400, 900).R, 60, 68);    // half black painted over: darker
        // Half red over grey gives 0.5 + 0.25 = 0.75, about 191, in red and 0.25, about 64, in
        // green. Additive blending left on would keep green at 128.
        Assert.InRange(frame.At(100, 150).R, 188, 194);  // plain alpha again: half red over grey
        Assert.InRange(frame.At(100, 150).G, 60, 68);
    }

    /// <summary>
    /// Packs the quads into one item: four consecutive vertices per quad, in the same corner order
    /// as Rect, but one colour per quad. Two quads thus make 8 vertices, 8 texture coordinates and
    /// 2 colours, so colors must be as long as quads.
    /// </summary>
    private static void Batch(RenderList list, DrawBlend blend, RectF[] quads, Color[] colors)
    {
        var white = new Texture("White", 1, 1, [255, 255, 255, 255]);
        var vertices = new Vector2[quads.Length * 4];
        var uvs = new Vector2[quads.Length * 4];
        for (var i = 0; i < quads.Length; i++)
        {
            var r = quads[i];
            vertices[4 * i] = new Vector2(r.X, r.Y);
            vertices[4 * i + 1] = new Vector2(r.X, r.YMax);
            vertices[4 * i + 2] = new Vector2(r.XMax, r.YMax);
            vertices[4 * i + 3] = new Vector2(r.XMax, r.Y);
            // Texture v runs downwards, so the bottom corners get 1 and the top corners 0.
            uvs[4 * i] = new Vector2(0, 1);
            uvs[4 * i + 1] = new Vector2(0, 0);
            uvs[4 * i + 2] = new Vector2(1, 0);
            uvs[4 * i + 3] = new Vector2(1, 1);
        }
        ref var item = ref list.Add();
        item.Kind = DrawKind.Quads;
        item.Texture = white;
        item.Blend = blend;
        item.Vertices = vertices;
        item.TexCoords = uvs;
        item.Colors = colors;
        // Counts vertices, not quads.
        item.VertexCount = vertices.Length;
    }
}
