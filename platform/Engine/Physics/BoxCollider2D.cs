/*
 * Supplies one four-corner polygon in the body's units; changing the size only marks the shape
 * dirty, and the base class calls AddShapes when it next rebuilds.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Shardcup.Platform;

/// <summary>A rectangle centred on the object's origin plus <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    [ContentField] public Vector2 Size { get => size; set { size = value; ShapeChanged(); } }

    private protected override void AddShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        if (size.X <= 0 || size.Y <= 0) return;
        var h = size / 2;
        var o = Offset;
        var v = new Vertices(4)
        {
            Vector2.Transform(o + new Vector2(-h.X, -h.Y), toBody).ToAether(),
            Vector2.Transform(o + new Vector2(h.X, -h.Y), toBody).ToAether(),
            Vector2.Transform(o + new Vector2(h.X, h.Y), toBody).ToAether(),
            Vector2.Transform(o + new Vector2(-h.X, h.Y), toBody).ToAether(),
        };
        // A scale of zero on one axis flattens the corners to a line, so no shape is added.
        if (v.GetArea() < 1e-9f) return;
        // A mirroring scale such as (-1, 1) reverses the corner order, so it is turned back first.
        if (!v.IsCounterClockWise()) v.ForceCounterClockWise();
        into.Add(new PolygonShape(v, 1f));
    }
}
