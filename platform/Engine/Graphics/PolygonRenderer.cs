using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// Draws a textured polygon in the world: triangles in the object's local units, each vertex carrying the
/// point of a sprite it shows. Fracture chips use it to show their piece of the broken picture.
/// </summary>
public sealed class PolygonRenderer : Renderer
{
    private Vector2[] local = [];
    private Vector2[] texCoords = [];
    private Vector2[] screen = [];
    private int count;

    public Sprite? Sprite { get; private set; }
    /// <summary>The triangles, three vertices each, in local units.</summary>
    public ReadOnlySpan<Vector2> Vertices => local.AsSpan(0, count);

    /// <summary>
    /// Sets the triangles (three vertices each, local units) and maps them onto <paramref name="sprite"/>:
    /// <paramref name="spriteOrigin"/> is where the sprite's pivot lies in these local units, so a piece cut from a
    /// sprite and re-centred on itself still shows its own part of the picture.
    /// </summary>
    public void SetTriangles(Sprite? sprite, ReadOnlySpan<Vector2> triangles, Vector2 spriteOrigin = default)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangles come in threes of vertices", nameof(triangles));
        Sprite = sprite;
        Resize(triangles.Length);
        for (var i = 0; i < triangles.Length; i++)
        {
            local[i] = triangles[i];
            texCoords[i] = sprite is null ? default : TexturePoint(sprite, triangles[i] - spriteOrigin);
        }
    }

    /// <summary>The same for a convex outline, split into a fan of triangles.</summary>
    public void SetConvexPolygon(Sprite? sprite, ReadOnlySpan<Vector2> outline, Vector2 spriteOrigin = default)
    {
        if (outline.Length < 3) { SetTriangles(sprite, [], spriteOrigin); return; }
        Span<Vector2> fan = outline.Length <= 64 ? stackalloc Vector2[(outline.Length - 2) * 3] : new Vector2[(outline.Length - 2) * 3];
        for (var i = 1; i < outline.Length - 1; i++)
        {
            fan[(i - 1) * 3] = outline[0];
            fan[(i - 1) * 3 + 1] = outline[i];
            fan[(i - 1) * 3 + 2] = outline[i + 1];
        }
        SetTriangles(sprite, fan, spriteOrigin);
    }

    /// <summary>Texture pixels (y from the top) of a point given in the sprite's local units.</summary>
    internal static Vector2 TexturePoint(Sprite sprite, Vector2 spriteLocal)
    {
        var size = sprite.BoundsSize;
        var u = size.X > 0 ? spriteLocal.X / size.X + sprite.Pivot.X : 0;
        var v = size.Y > 0 ? spriteLocal.Y / size.Y + sprite.Pivot.Y : 0;
        var r = sprite.PixelRect;
        return new Vector2(r.X + u * r.Width, r.Y + (1 - v) * r.Height);
    }

    private void Resize(int n)
    {
        if (local.Length < n)
        {
            local = new Vector2[n];
            texCoords = new Vector2[n];
            screen = new Vector2[n];
        }
        count = n;
    }

    public override RectF Bounds
    {
        get
        {
            if (count == 0) return new RectF(Transform.Position.X, Transform.Position.Y, 0, 0);
            var m = Transform.WorldMatrix;
            Span<Vector2> world = count <= 256 ? stackalloc Vector2[count] : new Vector2[count];
            for (var i = 0; i < count; i++) world[i] = Vector2.Transform(local[i], m);
            return BoundsOf(world);
        }
    }

    internal override void Emit(RenderList list, in CameraView view)
    {
        if (count == 0) return;
        var m = Transform.WorldMatrix;
        for (var i = 0; i < count; i++) screen[i] = view.ToScreen(Vector2.Transform(local[i], m));
        ref var item = ref list.Add();
        item.Kind = DrawKind.Polygon;
        item.Texture = Sprite?.Texture;
        item.Color = Color;
        item.Vertices = screen;
        item.TexCoords = texCoords;
        item.VertexCount = count;
    }
}
