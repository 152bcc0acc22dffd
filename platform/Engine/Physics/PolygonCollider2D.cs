using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Shardcup.Platform;

/// <summary>
/// One or more outlines of local points. Each outline is split once into convex pieces small enough for the
/// physics library; scaling the object only maps those pieces, it does not split again.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[][] paths = [];
    private List<Vector2[]>? pieces;

    /// <summary>Outlines in local units, each a simple polygon in either winding.</summary>
    [ContentField]
    public Vector2[][] Paths
    {
        get => paths;
        set { paths = value ?? []; pieces = null; ShapeChanged(); }
    }

    /// <summary>Replaces the outlines with one.</summary>
    public void SetPath(Vector2[] outline) => Paths = [outline];

    /// <summary>The convex pieces in local units.</summary>
    public IReadOnlyList<Vector2[]> Pieces => pieces ??= SplitAll();

    private List<Vector2[]> SplitAll()
    {
        var all = new List<Vector2[]>();
        foreach (var path in paths) if (path is not null) all.AddRange(ConvexPieces.Split(path));
        return all;
    }

    private protected override void AddShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        var o = Offset;
        foreach (var piece in Pieces)
        {
            var v = new Vertices(piece.Length);
            foreach (var p in piece) v.Add(Vector2.Transform(p + o, toBody).ToAether());
            if (v.GetArea() < 1e-9f) continue;
            // a mirrored transform turns the winding round
            if (!v.IsCounterClockWise()) v.ForceCounterClockWise();
            into.Add(new PolygonShape(v, 1f));
        }
    }
}
