using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// Breaks its object's picture into chips. Every chip is a copy of the object showing its own piece of the
/// picture, with a polygon collider and a free rigid body; the object itself becomes one of the chips and stays
/// active, so routines running on it carry on. A <see cref="SplitForce"/> on the object pushes the chips apart.
/// </summary>
public sealed class Fracturer : Behaviour
{
    /// <summary>
    /// The chips made by every fracture so far, the original objects included; the level fades them and empties the
    /// list. Chips stay listed when destroyed (so the list can be walked while destroying them): test with Alive().
    /// </summary>
    public static List<GameObject> ProducedChips => ChipsOf(Engine.Current);

    private static List<GameObject> ChipsOf(Engine engine) => engine.Services.GetOrAdd<Chips>().List;

    private sealed class Chips { public readonly List<GameObject> List = new(); }

    /// <summary>How many pieces a fracture makes (at least one).</summary>
    [ContentField] public int MaxFracturePoints = 5;

    /// <summary>A chip's mass per solid pixel: with the split force per pixel it sets how fast chips fly apart.</summary>
    [ContentField] public float MassPerSolidPixel = 0.01f;

    /// <summary>
    /// The chips lie on a table seen from above, so nothing pulls them down and nothing else would stop them:
    /// damping stands in for the table's friction, so they slide apart and settle within about a second.
    /// </summary>
    [ContentField] public float ChipLinearDamping = 3f;
    [ContentField] public float ChipAngularDamping = 3f;

    /// <summary>
    /// Breaks the picture now and returns the chips, this object first. Does nothing (and says so, returning no chips)
    /// when the object shows no picture to break.
    /// </summary>
    public IReadOnlyList<GameObject> Fracture()
    {
        var original = GameObject;
        var renderer = GetComponent<SpriteRenderer>();
        var breakable = GetComponent<BreakableSprite>();
        var sprite = breakable is not null ? breakable.Shape : renderer?.Sprite;
        if (renderer is null || sprite is null)
        {
            Log.Warning($"'{original.Name}' has no picture to break");
            return [];
        }
        var outline = SpriteOutline.Of(sprite, breakable?.AlphaThreshold ?? BreakableSprite.DefaultAlphaThreshold);
        if (outline.IsEmpty)
        {
            Log.Warning($"'{original.Name}': the picture {sprite.Name} has no solid pixels to break");
            return [];
        }

        var cut = FracturePattern.Cut(outline, Math.Max(1, MaxFracturePoints), Engine.Random);
        var placement = original.Transform.WorldMatrix;

        // copies first, while the original still holds what they should start from
        var chips = new List<GameObject>(cut.Count) { original };
        for (var i = 1; i < cut.Count; i++)
            chips.Add(ObjectCloner.CloneAsleep(original, null, c => c.GameObject != original || !IsReplacedCollider(c)));
        foreach (var c in original.Components.ToArray())
            if (IsReplacedCollider(c)) DestroyImmediate(c);

        var solid = new int[cut.Count];
        var skin = SkinPixels(sprite, original.Transform.LossyScale);
        var weighted = Vector2.Zero;
        for (var i = 0; i < cut.Count; i++)
        {
            var piece = PieceGeometry.From(cut[i], sprite, renderer.FlipX, renderer.FlipY, skin);
            Shape(chips[i], piece, placement);
            solid[i] = piece.SolidPixels;
            weighted += piece.Centre * piece.SolidPixels;
        }
        for (var i = 1; i < chips.Count; i++) World.Activate(chips[i]);
        // a picture left whole has nothing to split from
        if (chips.Count > 1)
        {
            var centre = Vector2.Transform(weighted / solid.Sum(), placement);
            for (var i = 0; i < chips.Count; i++) chips[i].GetComponent<SplitForce>()?.PushAwayFrom(centre, solid[i]);
        }
        ChipsOf(Engine).AddRange(chips);
        return chips;
    }

    /// <summary>The physics skin round every polygon, in the picture's pixels at the object's scale.</summary>
    private static double SkinPixels(Sprite sprite, Vector3 scale)
    {
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return s > 0 ? nkast.Aether.Physics2D.Settings.PolygonRadius * sprite.PixelsPerUnit / s : 0;
    }

    /// <summary>The object's own shapes for presses go: each chip gets a polygon of its piece instead.</summary>
    private static bool IsReplacedCollider(Component c) => c is Collider2D and not PolygonCollider2D;

    private void Shape(GameObject chip, PieceGeometry piece, in Matrix3x2 placement)
    {
        var t = chip.Transform;
        t.Position = new Vector3(Vector2.Transform(piece.Centre, placement), t.Position.Z);
        chip.GetComponent<SpriteRenderer>()!.SetPolygon(piece.Triangles, -piece.Centre);
        if (chip.GetComponent<BreakableSprite>() is { } breakable) breakable.SolidPixels = piece.SolidPixels;

        if (chip.GetComponent<PolygonCollider2D>() is { } collider)
        {
            collider.Offset = Vector2.Zero;
            collider.Paths = piece.ColliderPaths;
        }
        else chip.AddComponent(new PolygonCollider2D { Paths = piece.ColliderPaths });

        var body = chip.GetComponent<Rigidbody2D>() ?? (Rigidbody2D)chip.AddComponent(new Rigidbody2D());
        body.BodyType = BodyType.Dynamic;
        body.Mass = piece.SolidPixels * MassPerSolidPixel;
        body.LinearDamping = ChipLinearDamping;
        body.AngularDamping = ChipAngularDamping;
    }
}
