using Clipper2Lib;

namespace Shardcup.Platform;

/// <summary>
/// Cuts an opaque shape into pieces around random points inside it: each point keeps the part of the shape
/// nearer to it than to any other point (its Voronoi cell), so the pieces tile the shape exactly.
/// </summary>
internal static class FracturePattern
{
    /// <summary>Decimal places the polygon library keeps, in pixels.</summary>
    public const int Precision = 3;
    /// <summary>Points closer than this (pixels) would make slivers; such a draw is thrown again.</summary>
    private const double MinSpacing = 1;
    private const int TriesPerPoint = 64;

    /// <summary>Up to <paramref name="count"/> pieces (at least one), in the outline's pixels.</summary>
    public static List<PathsD> Cut(SpriteOutline outline, int count, GameRandom random)
    {
        var sites = PickSites(outline, Math.Max(1, count), random);
        var pieces = new List<PathsD>(sites.Count);
        if (sites.Count <= 1)
        {
            pieces.Add(new PathsD(outline.Paths));
            return pieces;
        }
        if (outline.IsConvex)
        {
            // a convex shape cut by half-planes stays convex and exact: no general polygon clipping needed
            for (var i = 0; i < sites.Count; i++)
            {
                var piece = Cell(sites, i, outline.Paths[0]);
                if (piece.Count >= 3 && Clipper.Area(piece) > 0) pieces.Add(new PathsD(1) { piece });
            }
            return pieces;
        }
        var cellBox = outline.Bounds;
        Clipper.InflateRect(ref cellBox, 1, 1);
        var clip = new PathsD(1) { new PathD() };
        for (var i = 0; i < sites.Count; i++)
        {
            clip[0] = Cell(sites, i, cellBox.AsPath());
            var piece = Clipper.Intersect(outline.Paths, clip, FillRule.NonZero, Precision);
            if (piece.Count > 0 && Clipper.Area(piece) > 0) pieces.Add(piece);
        }
        return pieces;
    }

    private static List<PointD> PickSites(SpriteOutline outline, int count, GameRandom random)
    {
        var sites = new List<PointD>(count);
        var b = outline.Bounds;
        for (var tries = 0; sites.Count < count && tries < TriesPerPoint * count; tries++)
        {
            var p = new PointD(b.left + random.Value * b.Width, b.top + random.Value * b.Height);
            if (!outline.Contains(p) || TooClose(sites, p)) continue;
            sites.Add(p);
        }
        return sites;
    }

    private static bool TooClose(List<PointD> sites, PointD p)
    {
        foreach (var s in sites)
            if ((s.x - p.x) * (s.x - p.x) + (s.y - p.y) * (s.y - p.y) < MinSpacing * MinSpacing) return true;
        return false;
    }

    /// <summary>The convex <paramref name="region"/> cut down to where it is nearer to site <paramref name="i"/> than to each other site.</summary>
    private static PathD Cell(List<PointD> sites, int i, PathD region)
    {
        var cell = new PathD(region);
        var scratch = new PathD(cell.Count + 4);
        var s = sites[i];
        for (var j = 0; j < sites.Count && cell.Count >= 3; j++)
        {
            if (j == i) continue;
            var o = sites[j];
            // keep p where (p - midpoint) · (o - s) <= 0
            double nx = o.x - s.x, ny = o.y - s.y;
            var limit = ((o.x + s.x) * nx + (o.y + s.y) * ny) / 2;
            ClipHalfPlane(cell, scratch, nx, ny, limit);
            (cell, scratch) = (scratch, cell);
        }
        return cell;
    }

    /// <summary>One step of convex clipping: the part of <paramref name="from"/> where n · p ≤ limit, into <paramref name="into"/>.</summary>
    internal static void ClipHalfPlane(PathD from, PathD into, double nx, double ny, double limit)
    {
        into.Clear();
        for (var k = 0; k < from.Count; k++)
        {
            var a = from[k];
            var b = from[(k + 1) % from.Count];
            var da = a.x * nx + a.y * ny - limit;
            var db = b.x * nx + b.y * ny - limit;
            if (da <= 0) into.Add(a);
            if ((da < 0 && db > 0) || (da > 0 && db < 0))
            {
                var t = da / (da - db);
                into.Add(new PointD(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t));
            }
        }
    }
}
