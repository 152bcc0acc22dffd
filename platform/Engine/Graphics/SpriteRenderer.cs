using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// Draws a sprite in the world at its transform, the sprite's pivot on the object's origin. It can also show
/// only part of the picture as a textured polygon (a chip of a broken picture), still tinted by its colour.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2[]? polygon;
    private Vector2 polygonOrigin;
    private Vector2[] texCoords = [];
    private Vector2[] screen = [];
    private Sprite? texCoordsFor;
    private bool texCoordsFlipX, texCoordsFlipY;

    [ContentField] public Sprite? Sprite { get; set; }
    /// <summary>Mirrors the picture about the pivot.</summary>
    [ContentField] public bool FlipX { get; set; }
    [ContentField] public bool FlipY { get; set; }

    /// <summary>Whether only a polygon of the picture is drawn.</summary>
    public bool DrawsPolygon => polygon is not null;

    /// <summary>The polygon's triangles, three vertices each, in local units; empty when the whole picture is drawn.</summary>
    public ReadOnlySpan<Vector2> PolygonTriangles => polygon;

    /// <summary>
    /// Draws only these triangles (three vertices each, local units) of the picture. <paramref name="spriteOrigin"/> is
    /// where the sprite's pivot lies in these local units, so a piece re-centred on itself shows its own part of the
    /// picture. The flips mirror the picture about that point, as they mirror the whole sprite about its pivot.
    /// </summary>
    public void SetPolygon(ReadOnlySpan<Vector2> triangles, Vector2 spriteOrigin = default)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangles come in threes of vertices", nameof(triangles));
        polygon = triangles.ToArray();
        polygonOrigin = spriteOrigin;
        if (screen.Length < polygon.Length) { screen = new Vector2[polygon.Length]; texCoords = new Vector2[polygon.Length]; }
        texCoordsFor = null;
    }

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
            if (polygon is not null)
            {
                if (polygon.Length == 0) return new RectF(Transform.Position.X, Transform.Position.Y, 0, 0);
                var m = Transform.WorldMatrix;
                Span<Vector2> world = polygon.Length <= 256 ? stackalloc Vector2[polygon.Length] : new Vector2[polygon.Length];
                for (var i = 0; i < polygon.Length; i++) world[i] = Vector2.Transform(polygon[i], m);
                return BoundsOf(world);
            }
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return BoundsOf(c);
        }
    }

    internal override void Emit(RenderList list, in CameraView view)
    {
        if (Sprite is not { } sprite) return;
        if (polygon is not null) { EmitPolygon(list, view, sprite, polygon); return; }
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

    private void EmitPolygon(RenderList list, in CameraView view, Sprite sprite, Vector2[] triangles)
    {
        if (triangles.Length == 0) return;
        if (texCoordsFor != sprite || texCoordsFlipX != FlipX || texCoordsFlipY != FlipY)
        {
            for (var i = 0; i < triangles.Length; i++)
            {
                var p = triangles[i] - polygonOrigin;
                if (FlipX) p.X = -p.X;
                if (FlipY) p.Y = -p.Y;
                texCoords[i] = PolygonRenderer.TexturePoint(sprite, p);
            }
            texCoordsFor = sprite;
            texCoordsFlipX = FlipX;
            texCoordsFlipY = FlipY;
        }
        var m = Transform.WorldMatrix;
        for (var i = 0; i < triangles.Length; i++) screen[i] = view.ToScreen(Vector2.Transform(triangles[i], m));
        ref var item = ref list.Add();
        item.Kind = DrawKind.Polygon;
        item.Texture = sprite.Texture;
        item.Color = Color;
        item.Vertices = screen;
        item.TexCoords = texCoords;
        item.VertexCount = triangles.Length;
    }
}
