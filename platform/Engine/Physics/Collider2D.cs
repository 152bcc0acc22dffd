using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AeWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Shardcup.Platform;

/// <summary>
/// A 2D shape that physics and pointer presses use. It rides on the nearest rigid body at or above its object;
/// without one it gets a static body of its own that follows its transform. The transform's scale applies.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private readonly List<Fixture> fixtures = new();
    private readonly List<Shape> shapes = new();
    private Vector2 offset;
    private Body? body;
    private bool ownsBody;
    private Matrix3x2 builtShape;
    private int seenVersion = -1;
    private bool shapeDirty = true;

    [ContentField] public Vector2 Offset { get => offset; set { offset = value; ShapeChanged(); } }

    /// <summary>How much of its speed a body keeps when it bounces off this shape: 0 none, 1 all.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = value;
            foreach (var f in fixtures) f.Restitution = value;
        }
    }
    private float bounciness;

    public Rigidbody2D? AttachedRigidbody { get; private set; }
    internal PhysicsWorld? Physics { get; private set; }
    internal bool HasBody => body is not null;

    /// <summary>Whether a world point lies inside the collider as it is placed now.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (Physics is null) return false;
        Physics.SyncTransforms();
        var p = point.ToAether();
        foreach (var f in fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    public override void OnEnable()
    {
        Physics = PhysicsWorld.For(GameObject);
        Physics?.Add(this);
    }

    public override void OnDisable()
    {
        Physics?.Remove(this);
        Physics = null;
    }

    /// <summary>Adds the shapes in body-local units, given the map from this collider's local units.</summary>
    private protected abstract void AddShapes(in Matrix3x2 toBody, List<Shape> into);

    /// <summary>A subclass's geometry changed: rebuild at the next step or query.</summary>
    private protected void ShapeChanged() => shapeDirty = true;

    internal void AttachTo(Rigidbody2D? rigidbody, AeWorld world)
    {
        Detach(world);
        AttachedRigidbody = rigidbody;
        if (rigidbody?.Body is { } b)
        {
            body = b;
            ownsBody = false;
        }
        else
        {
            var p = Transform.Position;
            body = world.CreateBody(new(p.X, p.Y), Transform.Rotation * AetherConvert.DegToRad, AeBodyType.Static);
            body.Tag = this;
            ownsBody = true;
        }
        seenVersion = Transform.Version;
        Rebuild(ShapeMatrix());
    }

    internal void Detach(AeWorld world)
    {
        if (body is null) return;
        if (ownsBody)
        {
            if (body.World is not null) world.Remove(body);
        }
        else
        {
            foreach (var f in fixtures) if (f.Body == body) body.Remove(f);
        }
        fixtures.Clear();
        body = null;
        var rigidbody = AttachedRigidbody;
        AttachedRigidbody = null;
        rigidbody?.FixturesChanged();
    }

    /// <summary>Brings the body (if it is this collider's own) and the shapes up to date with the transforms.</summary>
    internal void Sync()
    {
        if (body is null) return;
        var t = Transform;
        if (t.Version == seenVersion && !shapeDirty) return;
        seenVersion = t.Version;
        if (ownsBody)
        {
            var p = t.Position;
            body.SetTransform(new(p.X, p.Y), t.Rotation * AetherConvert.DegToRad);
        }
        var toBody = ShapeMatrix();
        if (shapeDirty || !NearlyEqual(toBody, builtShape, t.Position)) Rebuild(toBody);
    }

    /// <summary>This collider's local units to its body's: scale and offsets; the body carries position and rotation.</summary>
    private Matrix3x2 ShapeMatrix()
    {
        var bodyTransform = ownsBody || AttachedRigidbody is null ? Transform : AttachedRigidbody.Transform;
        var pose = Matrix3x2.CreateRotation(bodyTransform.Rotation * AetherConvert.DegToRad) *
                   Matrix3x2.CreateTranslation(bodyTransform.Position.X, bodyTransform.Position.Y);
        Matrix3x2.Invert(pose, out var inverse);
        return Transform.WorldMatrix * inverse;
    }

    private void Rebuild(in Matrix3x2 toBody)
    {
        if (body is null) return;
        foreach (var f in fixtures) if (f.Body == body) body.Remove(f);
        fixtures.Clear();
        shapes.Clear();
        AddShapes(toBody, shapes);
        foreach (var shape in shapes)
        {
            var f = body.CreateFixture(shape);
            f.Tag = this;
            f.Restitution = bounciness;
            fixtures.Add(f);
        }
        shapes.Clear();
        builtShape = toBody;
        shapeDirty = false;
        AttachedRigidbody?.FixturesChanged();
    }

    /// <summary>
    /// Whether two shape maps are the same but for rounding. The map goes through world coordinates, so its
    /// rounding grows with the distance from the origin; a real change of scale or offset is far larger.
    /// </summary>
    private static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b, Vector3 where)
    {
        const float linear = 1e-4f;
        var shift = 1e-5f * (1 + MathF.Abs(where.X) + MathF.Abs(where.Y));
        return MathF.Abs(a.M11 - b.M11) < linear && MathF.Abs(a.M12 - b.M12) < linear && MathF.Abs(a.M21 - b.M21) < linear &&
               MathF.Abs(a.M22 - b.M22) < linear && MathF.Abs(a.M31 - b.M31) < shift && MathF.Abs(a.M32 - b.M32) < shift;
    }

    /// <summary>How much the map stretches lengths at most, for radii.</summary>
    private protected static float MaxScale(in Matrix3x2 m) =>
        MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
}
