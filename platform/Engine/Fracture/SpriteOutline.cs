using System.Runtime.CompilerServices;
using Clipper2Lib;

namespace Shardcup.Platform;

/// <summary>
/// The opaque shape of a sprite's picture: closed outlines (holes included) in the sprite's pixels, x to the
/// right and y up from the picture's bottom-left corner. Traced once per sprite and alpha threshold, since
/// tracing reads every pixel and breaking happens many times a round.
/// </summary>
internal sealed class SpriteOutline
{
    /// <summary>How far a simplified outline may stray from the traced one, in pixels.</summary>
    private const double Tolerance = 0.75;
    /// <summary>Specks and pinholes smaller than this (square pixels) are left out.</summary>
    private const double MinLoopArea = 4;

    private static readonly ConditionalWeakTable<Sprite, SpriteOutline> Cache = new();

    private SpriteOutline(PathsD paths, int threshold, int width, int height)
    {
        Paths = paths;
        Threshold = threshold;
        Width = width;
        Height = height;
        Area = Clipper.Area(paths);
        Bounds = paths.Count > 0 ? Clipper.GetBounds(paths) : new RectD(0, 0, 0, 0);
        IsConvex = paths.Count == 1 && Convexity.IsConvex(paths[0]);
    }

    /// <summary>Outer outlines and holes with opposite windings, cleaned so that they never cross.</summary>
    public PathsD Paths { get; }
    public int Threshold { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Square pixels inside the outlines: the number of solid pixels, give or take the edge.</summary>
    public double Area { get; }
    public RectD Bounds { get; }
    public bool IsEmpty => Paths.Count == 0 || Area <= 0;
    /// <summary>One outline with no dents (a round bowl): cutting it needs only half-planes.</summary>
    public bool IsConvex { get; }

    /// <summary>The outline of pixels whose alpha is at least <paramref name="threshold"/>; cached per sprite.</summary>
    public static SpriteOutline Of(Sprite sprite, int threshold)
    {
        threshold = Math.Clamp(threshold, 1, 255);
        if (Cache.TryGetValue(sprite, out var found) && found.Threshold == threshold) return found;
        var traced = Trace(sprite, threshold);
        Cache.AddOrUpdate(sprite, traced);
        return traced;
    }

    /// <summary>Is the point (sprite pixels, y up) inside the shape?</summary>
    public bool Contains(PointD point)
    {
        var inside = false;
        foreach (var path in Paths)
            if (Clipper.PointInPolygon(point, path) == PointInPolygonResult.IsInside) inside = !inside;
        return inside;
    }

    private static SpriteOutline Trace(Sprite sprite, int threshold)
    {
        var w = (int)sprite.PixelRect.Width;
        var h = (int)sprite.PixelRect.Height;
        var loops = new MarchingSquares(sprite, w, h, threshold).Loops();
        var kept = new PathsD(loops.Count);
        foreach (var loop in loops)
        {
            var simple = Clipper.SimplifyPath(loop, Tolerance, isClosedPath: true);
            if (simple.Count >= 3 && Math.Abs(Clipper.Area(simple)) >= MinLoopArea) kept.Add(simple);
        }
        // holes wind against their outer outline, so the non-zero rule keeps them open
        var clean = kept.Count > 0 ? Clipper.Union(kept, new PathsD(), FillRule.NonZero, FracturePattern.Precision) : kept;
        return new SpriteOutline(clean, threshold, w, h);
    }

    /// <summary>
    /// Contours at the alpha threshold through the grid of pixel centres. Each cell of four neighbouring centres
    /// contributes segments from the edge where its boundary (walked clockwise on the picture) enters solid pixels
    /// to the edge where it leaves them; every crossed edge is entered by one cell and left by its neighbour, so
    /// following the segments closes the loops, all wound the same way round the solid side.
    /// </summary>
    private sealed class MarchingSquares
    {
        private readonly Sprite sprite;
        private readonly int w, h, threshold, stride;
        private readonly int[] next;

        public MarchingSquares(Sprite sprite, int w, int h, int threshold)
        {
            this.sprite = sprite;
            this.w = w;
            this.h = h;
            this.threshold = threshold;
            stride = w + 2;
            next = new int[2 * stride * (h + 2)];
        }

        // edge ids: a horizontal edge joins centres (x, y) and (x + 1, y); a vertical one (x, y) and (x, y + 1); y runs down
        private int HorizontalEdge(int x, int y) => (y + 1) * stride + x + 1;
        private int VerticalEdge(int x, int y) => stride * (h + 2) + (y + 1) * stride + x + 1;

        private int Alpha(int x, int y) => sprite.AlphaAt(x, y);
        private bool Solid(int x, int y) => Alpha(x, y) >= threshold;

        public List<PathD> Loops()
        {
            Array.Fill(next, -1);
            Span<int> edges = stackalloc int[4];
            Span<bool> corner = stackalloc bool[4];
            Span<int> entering = stackalloc int[2];
            Span<int> leaving = stackalloc int[2];
            for (var y = -1; y < h; y++)
                for (var x = -1; x < w; x++)
                {
                    // corners clockwise on the picture: top-left, top-right, bottom-right, bottom-left;
                    // side k runs from corner k to corner k + 1
                    corner[0] = Solid(x, y); corner[1] = Solid(x + 1, y); corner[2] = Solid(x + 1, y + 1); corner[3] = Solid(x, y + 1);
                    if (corner[0] == corner[1] && corner[1] == corner[2] && corner[2] == corner[3]) continue;
                    edges[0] = HorizontalEdge(x, y); edges[1] = VerticalEdge(x + 1, y);
                    edges[2] = HorizontalEdge(x, y + 1); edges[3] = VerticalEdge(x, y);
                    int ins = 0, outs = 0;
                    for (var k = 0; k < 4; k++)
                    {
                        var to = corner[(k + 1) % 4];
                        if (corner[k] == to) continue;
                        if (to) entering[ins++] = k; else leaving[outs++] = k;
                    }
                    if (ins == 1)
                    {
                        next[edges[entering[0]]] = edges[leaving[0]];
                        continue;
                    }
                    // a saddle: the centre decides whether the two solid corners join across the cell; an entering side
                    // then pairs with the leaving side before it (cutting off an empty corner) instead of the one after it
                    var centre = (Alpha(x, y) + Alpha(x + 1, y) + Alpha(x + 1, y + 1) + Alpha(x, y + 1)) / 4f;
                    var joined = centre >= threshold;
                    for (var i = 0; i < 2; i++)
                    {
                        var side = entering[i];
                        next[edges[side]] = edges[joined ? (side + 3) % 4 : (side + 1) % 4];
                    }
                }
            return Follow();
        }

        private List<PathD> Follow()
        {
            var loops = new List<PathD>();
            for (var start = 0; start < next.Length; start++)
            {
                if (next[start] < 0) continue;
                var loop = new PathD();
                var e = start;
                while (next[e] >= 0)
                {
                    loop.Add(PointOn(e));
                    var following = next[e];
                    next[e] = -1;
                    e = following;
                }
                if (loop.Count >= 3) loops.Add(loop);
            }
            return loops;
        }

        /// <summary>Where the threshold crosses an edge, in pixels with y up (centres sit at half pixels).</summary>
        private PointD PointOn(int edge)
        {
            var vertical = edge >= stride * (h + 2);
            var id = vertical ? edge - stride * (h + 2) : edge;
            var x = id % stride - 1;
            var y = id / stride - 1;
            var (x1, y1) = vertical ? (x, y + 1) : (x + 1, y);
            float a0 = Alpha(x, y), a1 = Alpha(x1, y1);
            var t = a1 == a0 ? 0.5 : Math.Clamp((threshold - a0) / (a1 - a0), 0, 1);
            var px = x + 0.5 + (x1 - x) * t;
            var py = y + 0.5 + (y1 - y) * t;
            return new PointD(px, h - py);
        }
    }
}
