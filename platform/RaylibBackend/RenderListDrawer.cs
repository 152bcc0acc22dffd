/*
 * Turns a render list into rlgl vertices in one pass. Draw sets up the canvas, walks the items in
 * list order, so later ones cover earlier ones, and puts back the matrices it found. The method
 * for each kind of item selects a texture, sets a tint and then sends four vertices per quad. They
 * share one QuadBatch and the remembered blend mode, so texture and blend changes have to go
 * through these or the batching loses track.
 */
using System.Numerics;
using Raylib_cs;
using Shardcup.Platform;
using Color = Shardcup.Platform.Color;

namespace Shardcup.RaylibBackend;

/// <summary>
/// Draws a render list into the window's framebuffer: the design canvas is the viewport, letterboxed,
/// with a y-up projection in design pixels, so items go to rlgl exactly as the list holds them.
/// </summary>
internal sealed unsafe class RenderListDrawer(TextureCache textures, FontAtlases fonts, RaylibTextMeasurer measurer)
{
    private readonly QuadBatch batch = new();

    /// <summary>
    /// A null list still gives a full frame: a black canvas of the default design size.
    /// </summary>
    public void Draw(RenderList? list, int framebufferWidth, int framebufferHeight)
    {
        var design = list?.Size ?? RenderList.DesignSize;
        var box = Letterbox.Fit(framebufferWidth, framebufferHeight, design);

        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // rlgl applies matrices and viewport when a batch is flushed, not when vertices are
        // queued, so anything pending goes out before they change.
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        // GL viewports count rows from the bottom
        Rlgl.Viewport(box.X, framebufferHeight - box.Y - box.Height, box.Width, box.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, design.X, 0, design.Y, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // mirrored sprites and polygons come in either winding
        Rlgl.DisableBackfaceCulling();

        // The clear above also covers the bars; this quad paints the canvas alone. The default
        // texture is plain white, so the tint is the colour seen.
        batch.Use(Rlgl.GetTextureIdDefault());
        QuadBatch.Tint(list?.ClearColor ?? Color.Black);
        QuadBatch.Vertex(Vector2.Zero, 0, 0);
        QuadBatch.Vertex(new Vector2(0, design.Y), 0, 0);
        QuadBatch.Vertex(design, 0, 0);
        QuadBatch.Vertex(new Vector2(design.X, 0), 0, 0);

        if (list is not null)
        {
            var items = list.Items;
            var world = WorldWarp.Of(list);
            for (var i = 0; i < items.Length; i++)
            {
                // World items come first in the list: with a WorldCount of 3, items 0 to 2 are
                // warped and the rest stay put.
                var warp = i < list.WorldCount ? world : WorldWarp.None;
                ref readonly var item = ref items[i];
                UseBlend(item.Blend);
                switch (item.Kind)
                {
                    case DrawKind.Quad: DrawQuad(in item, in warp); break;
                    case DrawKind.Polygon: DrawPolygon(in item, in warp); break;
                    case DrawKind.Text: DrawText(in item, in warp, box.Scale); break;
                    case DrawKind.Quads: DrawQuads(in item, in warp); break;
                }
            }
        }

        // The last items must be flushed while the canvas projection and viewport still apply;
        // restoring the matrices first would misplace them. Going back to alpha blending here also
        // lets the next Draw start from a known mode.
        batch.Finish();
        UseBlend(DrawBlend.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(modelview);
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
    }

    /// <summary>
    /// The mode last given to rlgl. UseBlend skips the switch when it matches, so it has to stay in
    /// step with the real one.
    /// </summary>
    private DrawBlend blend;

    /// <summary>A change of blending ends the batch so far, which is drawn with the blending it was built for.</summary>
    private void UseBlend(DrawBlend wanted)
    {
        if (wanted == blend) return;
        batch.Finish();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(wanted == DrawBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        blend = wanted;
    }

    private void DrawQuads(in DrawItem item, in WorldWarp warp)
    {
        var vertices = item.Vertices;
        var uvs = item.TexCoords;
        var tints = item.Colors;
        if (vertices is null || uvs is null || !UseTexture(item.Texture, out var texel)) return;
        // Only whole quads backed by both arrays are drawn: a VertexCount of 10 with 12 vertices
        // and 8 coordinates gives 8 / 4 = 2 quads.
        var count = Math.Min(Math.Min(item.VertexCount, vertices.Length), uvs.Length) / 4;
        // Tints are one per quad, not per vertex, and a short array cuts the count further.
        // Without them the item's colour is set once and holds for the whole run.
        if (tints is not null) count = Math.Min(count, tints.Length);
        else QuadBatch.Tint(item.Color);
        for (var q = 0; q < count; q++)
        {
            if (tints is not null) QuadBatch.Tint(tints[q]);
            var v = q * 4;
            for (var k = 0; k < 4; k++)
            {
                // Coordinates are held in texels and scaled here to the 0 to 1 range.
                var uv = uvs[v + k] * texel;
                QuadBatch.Vertex(warp.Map(vertices[v + k]), uv.X, uv.Y);
            }
        }
    }

    /// <summary>
    /// Returns false when the texture has no id, and the caller then skips the item. A null texture
    /// means a solid colour: the zero texel size sends every coordinate to the corner of the white
    /// default texture.
    /// </summary>
    private bool UseTexture(Shardcup.Platform.Texture? texture, out Vector2 texelSize)
    {
        if (texture is null)
        {
            batch.Use(Rlgl.GetTextureIdDefault());
            texelSize = Vector2.Zero;
            return true;
        }
        var id = textures.Id(texture);
        texelSize = new Vector2(1f / texture.Width, 1f / texture.Height);
        if (id == 0) return false;
        batch.Use(id);
        return true;
    }

    private void DrawQuad(in DrawItem item, in WorldWarp warp)
    {
        if (!UseTexture(item.Texture, out var texel)) return;
        var s = item.Source;
        // Source is in texels with y running down from the picture's top. In a texture 256 wide, X
        // 64 and Width 32 give u from 0.25 to 0.375.
        float u0 = s.X * texel.X, u1 = (s.X + s.Width) * texel.X;
        float vTop = s.Y * texel.Y, vBottom = (s.Y + s.Height) * texel.Y;
        QuadBatch.Tint(item.Color);
        // P0 to P3 take the picture's bottom left, top left, top right and bottom right corners.
        QuadBatch.Vertex(warp.Map(item.P0), u0, vBottom);
        QuadBatch.Vertex(warp.Map(item.P1), u0, vTop);
        QuadBatch.Vertex(warp.Map(item.P2), u1, vTop);
        QuadBatch.Vertex(warp.Map(item.P3), u1, vBottom);
    }

    private void DrawPolygon(in DrawItem item, in WorldWarp warp)
    {
        var vertices = item.Vertices;
        if (vertices is null || !UseTexture(item.Texture, out var texel)) return;
        var uvs = item.TexCoords;
        // Rounded down to whole triangles, so 8 vertices draw 6; a shorter coordinate array lowers
        // it in the same way.
        var count = Math.Min(item.VertexCount, vertices.Length) / 3 * 3;
        if (uvs is not null) count = Math.Min(count, uvs.Length / 3 * 3);
        QuadBatch.Tint(item.Color);
        for (var i = 0; i < count; i += 3)
        {
            PolygonVertex(vertices, uvs, i, warp, texel);
            PolygonVertex(vertices, uvs, i + 1, warp, texel);
            PolygonVertex(vertices, uvs, i + 2, warp, texel);
            PolygonVertex(vertices, uvs, i + 2, warp, texel);
        }
    }

    private static void PolygonVertex(Vector2[] vertices, Vector2[]? uvs, int i, in WorldWarp warp, Vector2 texel)
    {
        var uv = uvs is null ? Vector2.Zero : uvs[i] * texel;
        QuadBatch.Vertex(warp.Map(vertices[i]), uv.X, uv.Y);
    }

    private void DrawText(in DrawItem item, in WorldWarp warp, float viewportScale)
    {
        if (string.IsNullOrEmpty(item.Text)) return;
        // A TextScale of zero or less counts as 1.
        var size = item.FontSize * (item.TextScale > 0 ? item.TextScale : 1);
        if (size <= 0) return;
        // the engine broke the lines already, with this measurer: they are drawn as they are
        var layout = measurer.Layout(item.Text, item.FontFace, size, 0);
        // The atlas is asked for at the size in framebuffer pixels, so size 20 at a viewport scale
        // of 1.5 asks for 30.
        if (layout.Face is not { } face || fonts.Get(face, size * viewportScale) is not { } atlas) return;

        batch.Use(atlas.Font.Texture.Id);
        QuadBatch.Tint(item.Color);
        // Converts atlas pixels to design pixels whatever height the atlas was made at: size 20
        // with 1.2 pixel heights per em and an atlas height of 36 gives 24 / 36, about 0.67.
        var designPerAtlasPixel = size * face.Metrics.PixelHeightPerEm / atlas.PixelHeight;
        var box = item.Box;
        // a world text follows the shake and the zoom with its box; its letters keep their size
        var middle = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        // Only the movement of the box's centre is used, which is why the letters are not scaled.
        var shift = warp.Map(middle) - middle;
        // Top edge of the text block, with y up. For a middle alignment, a box at Y 100 of height
        // 60 and a layout 40 high give 150, leaving 10 above and 10 below.
        var blockTop = item.Align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => box.YMax,
            TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => box.Y + (box.Height + layout.Height) / 2,
            _ => box.Y + layout.Height,
        } + shift.Y;

        for (var li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            var x = item.Align switch
            {
                TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => box.X,
                TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => box.X + (box.Width - line.Width) / 2,
                _ => box.XMax - line.Width,
            } + shift.X;
            // whole screen pixels for the pen keep glyph edges crisp
            x = MathF.Round(x * viewportScale) / viewportScale;
            // Each line sits one LineHeight lower, and its baseline one ascent below its top. At
            // scale 1.5, 100.4 becomes 151 / 1.5, about 100.67.
            var baseline = MathF.Round((blockTop - li * layout.LineHeight - layout.Ascent) * viewportScale) / viewportScale;

            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                var cp = layout.Codepoints[i];
                // Spaces, control characters and codepoints missing from the atlas draw nothing,
                // but the pen still advances so the line keeps its measured width.
                if (cp > ' ' && atlas.Glyphs.TryGetValue(cp, out var glyph)) DrawGlyph(atlas, glyph, x, baseline, designPerAtlasPixel);
                x += layout.Advances[i];
            }
        }
    }

    /// <summary>
    /// Sends one glyph's quad to the block DrawText opened, with the atlas texture and tint already
    /// set; k is design pixels per atlas pixel.
    /// </summary>
    private static void DrawGlyph(FontAtlases.Atlas atlas, int glyph, float penX, float baseline, float k)
    {
        var font = atlas.Font;
        var rec = font.Recs[glyph];
        if (rec.Width <= 0 || rec.Height <= 0) return;
        var info = font.Glyphs[glyph];
        float pad = font.GlyphPadding;
        // the rasteriser gives offsets down from a glyph box whose top is AscentPixels above the baseline
        var left = penX + (info.OffsetX - pad) * k;
        var top = baseline + (atlas.AscentPixels - info.OffsetY + pad) * k;
        // The quad grows by the padding on both sides: pen 100, offset 2, padding 4, width 10 and
        // k 0.5 give left 99 and right 108.
        var right = left + (rec.Width + 2 * pad) * k;
        var bottom = top - (rec.Height + 2 * pad) * k;

        float tw = font.Texture.Width, th = font.Texture.Height;
        // The texture rectangle grows by the same padding as the quad; changing one alone would
        // stretch the glyph.
        float u0 = (rec.X - pad) / tw, u1 = (rec.X + rec.Width + pad) / tw;
        float v0 = (rec.Y - pad) / th, v1 = (rec.Y + rec.Height + pad) / th;
        QuadBatch.Vertex(new Vector2(left, bottom), u0, v1);
        QuadBatch.Vertex(new Vector2(left, top), u0, v0);
        QuadBatch.Vertex(new Vector2(right, top), u1, v0);
        QuadBatch.Vertex(new Vector2(right, bottom), u1, v1);
    }
}
