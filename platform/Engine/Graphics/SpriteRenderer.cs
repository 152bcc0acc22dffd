using System.Numerics;

namespace Shardcup.Platform;

/// <summary>Draws a sprite in the world at its transform, the sprite's pivot on the object's origin.</summary>
public sealed class SpriteRenderer : Renderer
{
    [ContentField] public Sprite? Sprite { get; set; }
    /// <summary>Mirrors the picture about the pivot.</summary>
    [ContentField] public bool FlipX { get; set; }
    [ContentField] public bool FlipY { get; set; }

    /// <summary>The sprite's corners in world units: bottom-left, top-left, top-right, bottom-right of the picture.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (Sprite is not { } sprite) { corners[..4].Fill(new Vector2(Transform.Position.X, Transform.Position.Y)); return; }
        var size = sprite.BoundsSize;
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        // flipping moves the picture's corners to the mirrored places, so the texture stays mapped corner to corner
        if (FlipX) { x0 = -x0; x1 = -x1; }
        if (FlipY) { y0 = -y0; y1 = -y1; }
        var m = Transform.WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(x0, y0), m);
        corners[1] = Vector2.Transform(new Vector2(x0, y1), m);
        corners[2] = Vector2.Transform(new Vector2(x1, y1), m);
        corners[3] = Vector2.Transform(new Vector2(x1, y0), m);
    }

    public override RectF Bounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return BoundsOf(c);
        }
    }

    internal override void Emit(RenderList list, in CameraView view)
    {
        if (Sprite is not { } sprite) return;
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        ref var item = ref list.Add();
        item.Kind = DrawKind.Quad;
        item.Texture = sprite.Texture;
        item.Source = sprite.PixelRect;
        item.Color = Color;
        item.P0 = view.ToScreen(c[0]);
        item.P1 = view.ToScreen(c[1]);
        item.P2 = view.ToScreen(c[2]);
        item.P3 = view.ToScreen(c[3]);
    }
}
