/*
 * Supplies one circle in the body's units, rebuilt by the base class after a radius or offset
 * change.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Shardcup.Platform;

/// <summary>A circle; under a stretched transform it takes the larger stretch.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    [ContentField] public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    private protected override void AddShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        // Radius 0.5 under stretches of 2 and 3 gives 1.5.
        var r = radius * MaxScale(toBody);
        if (r <= 0) return;
        into.Add(new CircleShape(r, 1f) { Position = Vector2.Transform(Offset, toBody).ToAether() });
    }
}
