using System.Numerics;
using Clipper2Lib;

namespace Shardcup.Platform;

/// <summary>
/// One piece of a broken picture in the object's local units, re-centred on the piece's own centre of area:
/// the triangles that draw it, the convex outlines its collider takes, and how many solid pixels it holds.
/// </summary>
internal sealed class PieceGeometry
{
    private PieceGeometry(Vector2 centre, Vector2[] triangles, Vector2[][] colliderPaths, int solidPixels)
    {
        Centre = centre;
        Triangles = triangles;
        ColliderPaths = colliderPaths;
        SolidPixels = solidPixels;
    }

    /// <summary>The piece's centre of area in the unbroken object's local units.</summary>
    public Vector2 Centre { get; }
    /// <summary>Three vertices each, counter-clockwise, relative to <see cref="Centre"/>.</summary>
    public Vector2[] Triangles { get; }
    /// <summary>Simple outlines relative to <see cref="Centre"/>; convex ones hold at most the physics vertex limit.</summary>
    public Vector2[][] ColliderPaths { get; }
    public int SolidPixels { get; }

    /// <param name="piece">Outlines in sprite pixels, y up from the bottom-left, outer ones wound positively.</param>
    /// <param name="sprite">The picture the piece was cut from: its pixels per unit and pivot place the geometry.</param>
    /// <param name="flipX">The renderer shows the picture mirrored left to right.</param>
    /// <param name="flipY">The renderer shows the picture upside down.</param>
    /// <param name="skinPixels">How far the collider stays inside the drawn outline, in sprite pixels.</param>
    public static PieceGeometry From(PathsD piece, Sprite sprite, bool flipX, bool flipY, double skinPixels)
    {
        var toLocal = new PixelToLocal(sprite, flipX, flipY);
        var area = 0.0;
        double cx = 0, cy = 0;
        foreach (var path in piece)
        {
            var (a, x, y) = AreaMoment(path);
            area += a; cx += x; cy += y;
        }
        var centre = toLocal.Map(area != 0 ? new PointD(cx / area, cy / area) : piece[0][0], Vector2.Zero);
        var convex = piece.Count == 1 && Convexity.IsConvex(piece[0]);
        var triangles = convex ? Fan(toLocal.MapAll(piece[0], centre)) : Triangulate(piece, toLocal, centre);
        var collider = ColliderOutlines(Inset(piece, convex, skinPixels), toLocal, centre);
        return new PieceGeometry(centre, triangles, collider, Math.Max(1, (int)Math.Round(Math.Abs(area))));
    }

    /// <summary>
    /// The physics library keeps a thin skin round every polygon and pushes apart shapes whose skins overlap;
    /// shrinking the collider by that skin lets chips that tile the picture lie side by side untouched.
    /// </summary>
    private static PathsD Inset(PathsD piece, bool convex, double skin)
    {
        if (skin <= 0) return piece;
        PathsD inset;
        if (convex)
        {
            var path = piece[0];
            var shrunk = new PathD(path);
            var scratch = new PathD(path.Count + 4);
            var sign = Math.Sign(Clipper.Area(path));
            for (var i = 0; i < path.Count && shrunk.Count >= 3; i++)
            {
                var a = path[i];
                var b = path[(i + 1) % path.Count];
                double ex = b.x - a.x, ey = b.y - a.y;
                var length = Math.Sqrt(ex * ex + ey * ey);
                if (length < 1e-9) continue;
                // the outward normal of a positively wound edge is (ey, -ex)
                double nx = sign * ey / length, ny = -sign * ex / length;
                FracturePattern.ClipHalfPlane(shrunk, scratch, nx, ny, a.x * nx + a.y * ny - skin);
                (shrunk, scratch) = (scratch, shrunk);
            }
            inset = shrunk.Count >= 3 ? new PathsD(1) { shrunk } : new PathsD();
        }
        else inset = Clipper.InflatePaths(piece, -skin, JoinType.Miter, EndType.Polygon, 2, FracturePattern.Precision);
        // a sliver thinner than the skin keeps its full outline rather than vanish from physics
        return inset.Count > 0 && Clipper.Area(inset) > 0 ? inset : piece;
    }

    private static Vector2[][] ColliderOutlines(PathsD outlines, PixelToLocal toLocal, Vector2 centre)
    {
        if (outlines.Count == 1 && Convexity.IsConvex(outlines[0])) return ConvexChunks(toLocal.MapAll(outlines[0], centre));
        // outlines without holes are split by the collider itself; holes need triangles
        if (!outlines.Exists(p => Clipper.Area(p) < 0)) return outlines.Select(p => toLocal.MapAll(p, centre)).ToArray();
        var triangles = Triangulate(outlines, toLocal, centre);
        return Enumerable.Range(0, triangles.Length / 3).Select(i => triangles.AsSpan(i * 3, 3).ToArray()).ToArray();
    }

    /// <summary>Signed area and its first moments (area × centre), by the shoelace sums.</summary>
    private static (double area, double x, double y) AreaMoment(PathD path)
    {
        double a = 0, x = 0, y = 0;
        for (var i = 0; i < path.Count; i++)
        {
            var p = path[i];
            var q = path[(i + 1) % path.Count];
            var cross = p.x * q.y - q.x * p.y;
            a += cross;
            x += (p.x + q.x) * cross;
            y += (p.y + q.y) * cross;
        }
        return (a / 2, x / 6, y / 6);
    }

    private static Vector2[] Fan(Vector2[] outline)
    {
        var counterClockwise = SignedArea(outline) >= 0;
        var triangles = new Vector2[(outline.Length - 2) * 3];
        for (var i = 1; i < outline.Length - 1; i++)
        {
            triangles[(i - 1) * 3] = outline[0];
            triangles[(i - 1) * 3 + 1] = counterClockwise ? outline[i] : outline[i + 1];
            triangles[(i - 1) * 3 + 2] = counterClockwise ? outline[i + 1] : outline[i];
        }
        return triangles;
    }

    /// <summary>A convex outline as fans of at most the physics library's vertex limit, all sharing its first vertex.</summary>
    private static Vector2[][] ConvexChunks(Vector2[] outline)
    {
        var max = ConvexPieces.MaxVertices;
        if (outline.Length <= max) return [outline];
        var chunks = new List<Vector2[]>();
        for (var start = 1; start < outline.Length - 1;)
        {
            var end = Math.Min(start + max - 2, outline.Length - 1);
            var chunk = new Vector2[end - start + 2];
            chunk[0] = outline[0];
            Array.Copy(outline, start, chunk, 1, end - start + 1);
            chunks.Add(chunk);
            start = end;
        }
        return chunks.ToArray();
    }

    private static Vector2[] Triangulate(PathsD piece, PixelToLocal toLocal, Vector2 centre)
    {
        if (Clipper.Triangulate(piece, FracturePattern.Precision, out var tris, true) != TriangulateResult.success)
        {
            // the outlines came out of the polygon library, so this should not happen; draw their fans rather than nothing
            Log.Warning($"A fracture piece of {piece.Count} outlines could not be triangulated");
            return piece.Where(p => p.Count >= 3).SelectMany(p => Fan(toLocal.MapAll(p, centre))).ToArray();
        }
        var triangles = new List<Vector2>(tris.Count * 3);
        foreach (var t in tris)
        {
            if (t.Count != 3) continue;
            Vector2 a = toLocal.Map(t[0], centre), b = toLocal.Map(t[1], centre), c = toLocal.Map(t[2], centre);
            if (Cross(b - a, c - a) < 0) (b, c) = (c, b);
            triangles.Add(a); triangles.Add(b); triangles.Add(c);
        }
        return triangles.ToArray();
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static float SignedArea(Vector2[] outline)
    {
        var a = 0f;
        for (var i = 0; i < outline.Length; i++) a += Cross(outline[i], outline[(i + 1) % outline.Length]);
        return a / 2;
    }

    /// <summary>Sprite pixels (y up from the bottom-left) to the object's local units, the sprite's pivot at the origin.</summary>
    private readonly struct PixelToLocal(Sprite sprite, bool flipX, bool flipY)
    {
        private readonly double pivotX = sprite.Pivot.X * sprite.PixelRect.Width, pivotY = sprite.Pivot.Y * sprite.PixelRect.Height;
        private readonly double scale = 1.0 / sprite.PixelsPerUnit;

        public Vector2 Map(PointD p, Vector2 origin)
        {
            var x = (float)((p.x - pivotX) * scale);
            var y = (float)((p.y - pivotY) * scale);
            return new Vector2(flipX ? -x : x, flipY ? -y : y) - origin;
        }

        public Vector2[] MapAll(PathD path, Vector2 origin)
        {
            var result = new Vector2[path.Count];
            for (var i = 0; i < result.Length; i++) result[i] = Map(path[i], origin);
            return result;
        }
    }
}
