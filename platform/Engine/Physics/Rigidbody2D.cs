using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AeWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Shardcup.Platform;

public enum BodyType { Dynamic, Kinematic, Static }

public enum ForceMode { Force, Impulse }

/// <summary>
/// Puts an object under physics. A dynamic body is moved by the simulation and writes its pose back to the
/// transform after each step; a kinematic or static one follows its transform. Colliders at or below the
/// object ride on it. Velocities are world units per second; angular velocity is degrees per second.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private Body? body;
    private BodyType bodyType = BodyType.Dynamic;
    private float mass = 1f, gravityScale = 1f, linearDamping, angularDamping = 0.05f;
    private bool freezeRotation;
    private Vector2 velocity, pendingForce;
    private float angularVelocity;
    private int knownVersion = -1;

    internal Body? Body => body;
    internal PhysicsWorld? Physics { get; private set; }

    [ContentField]
    public BodyType BodyType
    {
        get => bodyType;
        set
        {
            bodyType = value;
            if (body is null) return;
            body.BodyType = ToAether(value);
            ApplyMass();
            body.Awake = true;
        }
    }

    [ContentField] public float Mass { get => mass; set { mass = MathF.Max(value, 1e-4f); ApplyMass(); } }

    /// <summary>How strongly the scene's gravity pulls this body (1 = fully, 0 = not at all).</summary>
    [ContentField] public float GravityScale { get => gravityScale; set { gravityScale = value; if (body is not null) body.IgnoreGravity = value != 1f; } }

    [ContentField] public float LinearDamping { get => linearDamping; set { linearDamping = value; if (body is not null) body.LinearDamping = value; } }
    [ContentField] public float AngularDamping { get => angularDamping; set { angularDamping = value; if (body is not null) body.AngularDamping = value; } }
    [ContentField] public bool FreezeRotation { get => freezeRotation; set { freezeRotation = value; if (body is not null) body.FixedRotation = value; } }

    public Vector2 Velocity
    {
        get => body?.LinearVelocity.ToNumerics() ?? velocity;
        set { velocity = value; if (body is not null) { body.LinearVelocity = value.ToAether(); body.Awake = true; } }
    }

    public float AngularVelocity
    {
        get => body is not null ? body.AngularVelocity * AetherConvert.RadToDeg : angularVelocity;
        set { angularVelocity = value; if (body is not null) { body.AngularVelocity = value * AetherConvert.DegToRad; body.Awake = true; } }
    }

    /// <summary>Position of the body in the world, as of the last step.</summary>
    public Vector2 Position => body?.Position.ToNumerics() ?? new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>A force acts over the next step; an impulse changes the velocity at once (impulse / mass).</summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (body is null)
        {
            if (mode == ForceMode.Impulse) velocity += force / mass;
            else pendingForce += force;
            return;
        }
        var f = force.ToAether();
        if (mode == ForceMode.Impulse) body.ApplyLinearImpulse(ref f);
        else body.ApplyForce(ref f);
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

    // ---- the world's side ------------------------------------------------------------------------

    internal void CreateBody(AeWorld world)
    {
        var t = Transform;
        var p = t.Position;
        body = world.CreateBody(new(p.X, p.Y), t.Rotation * AetherConvert.DegToRad, ToAether(bodyType));
        body.Tag = this;
        body.LinearDamping = linearDamping;
        body.AngularDamping = angularDamping;
        body.FixedRotation = freezeRotation;
        body.IgnoreGravity = gravityScale != 1f;
        ApplyMass();
        body.LinearVelocity = velocity.ToAether();
        body.AngularVelocity = angularVelocity * AetherConvert.DegToRad;
        knownVersion = t.Version;
    }

    internal void DestroyBody(AeWorld world)
    {
        if (body is null) return;
        velocity = body.LinearVelocity.ToNumerics();
        angularVelocity = body.AngularVelocity * AetherConvert.RadToDeg;
        if (body.World is not null) world.Remove(body);
        body = null;
    }

    /// <summary>Density is spread so that the fixtures together weigh <see cref="Mass"/>.</summary>
    internal void FixturesChanged() => ApplyMass();

    private void ApplyMass()
    {
        if (body is null || bodyType != BodyType.Dynamic) return;
        float area = 0;
        foreach (var f in body.FixtureList) area += f.Shape.MassData.Area;
        if (area <= 0)
        {
            body.Mass = mass;
            return;
        }
        var density = mass / area;
        foreach (var f in body.FixtureList) f.Shape.Density = density;
        body.ResetMassData();
    }

    /// <summary>Before a step or a query: a body whose transform was moved by the game goes where the transform says.</summary>
    internal void SyncFromTransform()
    {
        if (body is null) return;
        var t = Transform;
        if (t.Version == knownVersion) return;
        var p = t.Position;
        body.SetTransform(new(p.X, p.Y), t.Rotation * AetherConvert.DegToRad);
        knownVersion = t.Version;
    }

    internal void BeforeStep(Vector2 gravity)
    {
        if (body is null || bodyType != BodyType.Dynamic) return;
        if (!pendingForce.Equals(Vector2.Zero))
        {
            var f = pendingForce.ToAether();
            body.ApplyForce(ref f);
            pendingForce = Vector2.Zero;
        }
        if (gravityScale != 1f && gravity != Vector2.Zero)
        {
            // the library has no per-body gravity scale: this body ignores the world's and gets its own share
            var g = (gravity * gravityScale * body.Mass).ToAether();
            body.ApplyForce(ref g);
        }
    }

    internal void AfterStep()
    {
        if (body is null || bodyType != BodyType.Dynamic || !body.Awake) return;
        var t = Transform;
        var p = body.Position;
        t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        var parentRotation = t.Parent?.Rotation ?? 0f;
        t.LocalRotation = body.Rotation * AetherConvert.RadToDeg - parentRotation;
        knownVersion = t.Version;
    }

    private static AeBodyType ToAether(BodyType type) => type switch
    {
        BodyType.Kinematic => AeBodyType.Kinematic,
        BodyType.Static => AeBodyType.Static,
        _ => AeBodyType.Dynamic,
    };
}
