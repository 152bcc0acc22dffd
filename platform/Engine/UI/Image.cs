using System.Numerics;

namespace Shardcup.Platform;

public enum ImageType { Simple, Sliced }

/// <summary>A UI picture filling its rectangle; without a sprite, a flat rectangle of its colour.</summary>
public sealed class Image : Graphic
{
    [ContentField] public Sprite? Sprite { get; set; }
    /// <summary>Sliced keeps the sprite's border at its own pixel size and stretches only the middle.</summary>
    [ContentField] public ImageType Type { get; set; }
    /// <summary>Shrinks the picture inside the rectangle to keep the sprite's proportions.</summary>
    [ContentField] public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's own pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } sprite && RectTransform is { } rt) rt.SetSize(sprite.RectSize);
    }

    internal override void Emit(RenderList list)
    {
        if (RectTransform is not { } rt) return;
        var rect = rt.Rect;
        var m = rt.WorldMatrix;
        var color = DrawColor;
        if (Sprite is not { } sprite)
        {
            AddQuad(list, null, default, color, rect, m);
            return;
        }
        if (Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            EmitSliced(list, sprite, rect, color, m);
            return;
        }
        if (PreserveAspect) rect = FitAspect(rect, sprite.RectSize, rt.Pivot);
        AddQuad(list, sprite.Texture, sprite.PixelRect, color, rect, m);
    }

    /// <summary>The largest rectangle of the sprite's proportions inside <paramref name="rect"/>, anchored at the pivot.</summary>
    internal static RectF FitAspect(RectF rect, Vector2 spriteSize, Vector2 pivot)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        var aspect = spriteSize.X / spriteSize.Y;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return rect with { X = rect.X + (rect.Width - w) * pivot.X, Width = w };
        }
        var h = rect.Width / aspect;
        return rect with { Y = rect.Y + (rect.Height - h) * pivot.Y, Height = h };
    }

    private static void EmitSliced(RenderList list, Sprite sprite, RectF rect, Color color, in Matrix3x2 m)
    {
        // border: left, bottom, right, top in sprite pixels, drawn one pixel to one canvas unit
        var b = sprite.Border;
        float left = b.X, bottom = b.Y, right = b.Z, top = b.W;
        if (left + right > rect.Width && left + right > 0)
        {
            var k = rect.Width / (left + right);
            left *= k; right *= k;
        }
        if (bottom + top > rect.Height && bottom + top > 0)
        {
            var k = rect.Height / (bottom + top);
            bottom *= k; top *= k;
        }
        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        var px = sprite.PixelRect;
        Span<float> sx = [px.X, px.X + b.X, px.XMax - b.Z, px.XMax];
        // texture rows run from the top: the picture's bottom edge is the largest row
        Span<float> sy = [px.YMax, px.YMax - b.Y, px.Y + b.W, px.Y];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                var w = xs[i + 1] - xs[i];
                var h = ys[j + 1] - ys[j];
                if (w <= 0 || h <= 0) continue;
                var source = new RectF(sx[i], sy[j + 1], sx[i + 1] - sx[i], sy[j] - sy[j + 1]);
                AddQuad(list, sprite.Texture, source, color, new RectF(xs[i], ys[j], w, h), m);
            }
    }
}
