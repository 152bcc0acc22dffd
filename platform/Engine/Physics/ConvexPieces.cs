using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Common.PolygonManipulation;
using Vector2 = System.Numerics.Vector2;

namespace Shardcup.Platform;

/// <summary>
/// Splits a simple polygon into convex pieces of at most the physics library's vertex limit, which is all
/// its polygon shapes can hold.
/// </summary>
internal static class ConvexPieces
{
    public static int MaxVertices => nkast.Aether.Physics2D.Settings.MaxPolygonVertices;

    /// <summary>Counter-clockwise convex pieces covering the outline; none for a degenerate outline.</summary>
    public static List<Vector2[]> Split(ReadOnlySpan<Vector2> outline)
    {
        var pieces = new List<Vector2[]>();
        var v = new Vertices(outline.Length);
        foreach (var p in outline)
            if (v.Count == 0 || Vector2.DistanceSquared(v[^1].ToNumerics(), p) > 1e-12f) v.Add(p.ToAether());
        if (v.Count > 1 && Vector2.DistanceSquared(v[0].ToNumerics(), v[^1].ToNumerics()) <= 1e-12f) v.RemoveAt(v.Count - 1);
        if (v.Count < 3) return pieces;
        v = SimplifyTools.CollinearSimplify(v, 0f);
        if (v.Count < 3 || v.GetArea() < 1e-9f) return pieces;
        if (!v.IsCounterClockWise()) v.ForceCounterClockWise();

        if (v.Count <= MaxVertices && v.IsConvex())
        {
            pieces.Add(ToArray(v));
            return pieces;
        }
        foreach (var part in Partition(v))
        {
            if (part.Count < 3 || part.GetArea() < 1e-9f) continue;
            if (!part.IsCounterClockWise()) part.ForceCounterClockWise();
            pieces.Add(ToArray(part));
        }
        return pieces;
    }

    private static List<Vertices> Partition(Vertices v)
    {
        // the convex decomposition gives few pieces but can fail on awkward outlines; ear clipping always gives triangles
        try
        {
            var parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
            if (parts.Count > 0 && parts.TrueForAll(p => p.Count <= MaxVertices)) return parts;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException) { }
        try { return Triangulate.ConvexPartition(v, TriangulationAlgorithm.Earclip, true, 0.001f, false); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"A collider outline of {v.Count} points could not be split into convex pieces: {e.Message}");
            return new List<Vertices>();
        }
    }

    private static Vector2[] ToArray(Vertices v)
    {
        var a = new Vector2[v.Count];
        for (var i = 0; i < a.Length; i++) a[i] = v[i].ToNumerics();
        return a;
    }
}
