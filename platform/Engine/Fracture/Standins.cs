using System.Numerics;
using System.Reflection;

namespace Shardcup.Platform;

// Stand-ins for the sprite fracture and the fixed-step smoothing, so the table can be played and measured
// before the real pieces arrive. They keep the real names and the members the game uses.

/// <summary>The picture a fracture breaks; the bowl sets it when its sprite arrives.</summary>
public sealed class BreakableSprite : Behaviour
{
    public Sprite? Shape { get; set; }
}

/// <summary>How hard the pieces of a fracture fly apart, per opaque pixel of a piece.</summary>
public sealed class SplitForce : Behaviour
{
    [ContentField] public float ForcePerSolidPixel { get; set; } = 0.03f;
}

/// <summary>Smooths a transform moved in fixed steps between those steps (does nothing yet).</summary>
public sealed class MotionInterpolator : Behaviour
{
}

/// <summary>Drives <see cref="MotionInterpolator"/> (does nothing yet).</summary>
public sealed class MotionInterpolatorUpdater : Behaviour
{
}

/// <summary>
/// Breaks the object's picture into pie slices. The object itself becomes the first slice, so routines
/// running on it survive; every other slice is a new object beside it with the same body settings and a
/// copy of each game behaviour the original carries.
/// </summary>
public sealed class Fracturer : Behaviour
{
    /// <summary>The pieces made by every fracture since the list was last emptied, the originals included.</summary>
    public static List<GameObject> ProducedChips { get; } = new();

    [ContentField] public int MaxFracturePoints { get; set; } = 6;

    public void Fracture()
    {
        var pieces = Math.Max(1, MaxFracturePoints);
        var renderer = GetComponent<SpriteRenderer>();
        var sprite = GetComponent<BreakableSprite>()?.Shape ?? renderer?.Sprite;
        if (sprite is null || renderer is null)
        {
            ProducedChips.Add(GameObject);
            return;
        }
        var radius = MathF.Min(sprite.BoundsSize.X, sprite.BoundsSize.Y) / 2;
        var order = renderer.SortingOrder;
        var color = renderer.Color;
        var body = GetComponent<Rigidbody2D>();
        var force = GetComponent<SplitForce>()?.ForcePerSolidPixel ?? 0f;
        var pieceMass = (body?.Mass ?? 1f) / pieces;
        var template = GameObject;
        var games = template.Components.OfType<Behaviour>().Where(IsGameBehaviour).ToArray();
        var whole = template.Transform.WorldMatrix;
        var z = template.Transform.Position.Z;

        // the original turns into slice 0 first, so its sprite no longer draws
        EngineObject.DestroyImmediate(renderer);
        foreach (var c in template.Components.OfType<Collider2D>().ToArray()) EngineObject.DestroyImmediate(c);

        for (var i = 0; i < pieces; i++)
        {
            var piece = i == 0 ? template : NewPiece(template, body, games);
            var a0 = MathF.Tau * i / pieces;
            var a1 = MathF.Tau * (i + 1) / pieces;
            Vector2 p0 = Vector2.Zero, p1 = new(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius), p2 = new(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius);
            var centroid = (p0 + p1 + p2) / 3;
            // slightly smaller than their share, so neighbouring slices do not start in contact
            Vector2[] slice = [(p0 - centroid) * 0.9f, (p1 - centroid) * 0.9f, (p2 - centroid) * 0.9f];
            // each slice sits on its own centroid so the bodies start apart
            piece.Transform.Position = new Vector3(Vector2.Transform(centroid, whole), z);
            var poly = piece.AddComponent<PolygonRenderer>();
            poly.SetConvexPolygon(sprite, slice, -centroid);
            poly.SortingOrder = order;
            poly.Color = color;
            piece.AddComponent<PolygonCollider2D>().SetPath(slice);
            if (piece.GetComponent<Rigidbody2D>() is { } rb)
            {
                rb.Mass = pieceMass;
                var solidPixels = MathF.PI * radius * radius / pieces * sprite.PixelsPerUnit * sprite.PixelsPerUnit;
                var outward = centroid.LengthSquared() > 0 ? Vector2.Normalize(centroid) : Vector2.UnitY;
                rb.AddForce(outward * force * solidPixels / sprite.PixelsPerUnit, ForceMode.Impulse);
            }
            ProducedChips.Add(piece);
        }
    }

    private static bool IsGameBehaviour(Behaviour b) =>
        b.GetType().Assembly != typeof(Behaviour).Assembly;

    private static GameObject NewPiece(GameObject template, Rigidbody2D? body, Behaviour[] games)
    {
        var piece = new GameObject(template.Name, scene: template.Scene);
        piece.Transform.SetParent(template.Transform.Parent, worldPositionStays: false);
        piece.Transform.LocalScale = template.Transform.LocalScale;
        piece.Transform.LocalRotation = template.Transform.LocalRotation;
        if (body is not null)
        {
            var rb = piece.AddComponent<Rigidbody2D>();
            rb.BodyType = body.BodyType;
            rb.LinearDamping = body.LinearDamping;
            rb.AngularDamping = body.AngularDamping;
            rb.GravityScale = body.GravityScale;
            rb.Velocity = body.Velocity;
        }
        foreach (var original in games) CopyFields(original, piece.AddComponent(original.GetType()));
        return piece;
    }

    /// <summary>A shallow copy of the fields a game behaviour declares, as a cloned object would carry them.</summary>
    private static void CopyFields(Behaviour from, Component to)
    {
        for (var t = from.GetType(); t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                f.SetValue(to, f.GetValue(from));
    }
}
