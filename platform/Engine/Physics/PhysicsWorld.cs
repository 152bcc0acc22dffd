using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AeWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Shardcup.Platform;

/// <summary>
/// The rigid bodies and colliders of one loaded scene, made on first use and kept in the scene's services.
/// Bodies exist only for active, enabled components: deactivating an object takes its bodies out.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly AeWorld world;
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Collider2D> scratch = new();
    private readonly QueryReportFixtureDelegate onQueryFixture;
    private List<Collider2D>? queryInto;
    private nkast.Aether.Physics2D.Common.Vector2 queryPoint;

    private PhysicsWorld(Scene scene)
    {
        Scene = scene;
        world = new AeWorld(nkast.Aether.Physics2D.Common.Vector2.Zero);
        onQueryFixture = OnQueryFixture;
        world.ContactManager.BeginContact = OnBeginContact;
    }

    /// <summary>
    /// Two colliders started touching during a step: both, and how fast their bodies were closing in world units
    /// per second. Raised inside the step: listeners must not add or remove bodies.
    /// </summary>
    public event Action<Collider2D, Collider2D, float>? ContactBegan;

    public Scene Scene { get; }

    /// <summary>World units per second squared; zero unless the scene file's settings give one.</summary>
    public Vector2 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToAether();
    }

    public int BodyCount => world.BodyList.Count;

    /// <summary>The scene's physics world, made now if it has none yet.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        if (TryGet(scene, out var found)) return found;
        var created = new PhysicsWorld(scene);
        scene.Services[typeof(PhysicsWorld)] = created;
        return created;
    }

    internal static bool TryGet(Scene scene, out PhysicsWorld world)
    {
        if (scene.Services.TryGetValue(typeof(PhysicsWorld), out var o) && o is PhysicsWorld w) { world = w; return true; }
        world = null!;
        return false;
    }

    internal static PhysicsWorld? For(GameObject obj)
    {
        if (obj.Scene is { } scene) return Of(scene);
        Log.Warning($"'{obj.Name}' is in no scene, so its physics is left out");
        return null;
    }

    // ---- membership ------------------------------------------------------------------------------

    internal void Add(Rigidbody2D rigidbody)
    {
        if (bodies.Contains(rigidbody)) return;
        bodies.Add(rigidbody);
        rigidbody.CreateBody(world);
        // colliders below that sat on static bodies of their own (or a body further up) move onto this one
        scratch.Clear();
        rigidbody.GameObject.GetComponentsInChildren(scratch);
        foreach (var c in scratch) if (c.Physics == this) Resolve(c);
        scratch.Clear();
    }

    internal void Remove(Rigidbody2D rigidbody)
    {
        if (!bodies.Remove(rigidbody)) return;
        scratch.Clear();
        foreach (var c in colliders)
            if (c.AttachedRigidbody == rigidbody) { c.Detach(world); scratch.Add(c); }
        rigidbody.DestroyBody(world);
        foreach (var c in scratch) Resolve(c);
        scratch.Clear();
    }

    internal void Add(Collider2D collider)
    {
        if (colliders.Contains(collider)) return;
        colliders.Add(collider);
        Resolve(collider);
    }

    internal void Remove(Collider2D collider)
    {
        if (!colliders.Remove(collider)) return;
        collider.Detach(world);
    }

    /// <summary>Puts a collider on the nearest live rigid body at or above it, or on a static body of its own.</summary>
    private void Resolve(Collider2D collider)
    {
        if (!collider.IsActiveAndEnabled)
        {
            collider.Detach(world);
            return;
        }
        Rigidbody2D? target = null;
        for (var t = collider.Transform; t is not null && target is null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody2D>() is { Body: not null } rb && rb.Physics == this) target = rb;
        if (collider.HasBody && collider.AttachedRigidbody == target) return;
        collider.AttachTo(target, world);
    }

    // ---- stepping and queries --------------------------------------------------------------------

    /// <summary>Moves bodies that follow their transforms, and reshapes colliders whose scale changed.</summary>
    internal void SyncTransforms()
    {
        for (var i = 0; i < bodies.Count; i++) bodies[i].SyncFromTransform();
        for (var i = 0; i < colliders.Count; i++) colliders[i].Sync();
    }

    public void Step(float seconds)
    {
        SyncTransforms();
        var gravity = Gravity;
        for (var i = 0; i < bodies.Count; i++) bodies[i].BeforeStep(gravity);
        world.Step(seconds);
        for (var i = 0; i < bodies.Count; i++) bodies[i].AfterStep();
    }

    /// <summary>Adds every active collider containing the point.</summary>
    internal void QueryPoint(Vector2 point, List<Collider2D> into)
    {
        SyncTransforms();
        queryInto = into;
        queryPoint = point.ToAether();
        var e = new nkast.Aether.Physics2D.Common.Vector2(1e-4f, 1e-4f);
        var box = new AABB(queryPoint - e, queryPoint + e);
        world.QueryAABB(onQueryFixture, ref box);
        queryInto = null;
    }

    private bool OnBeginContact(Contact contact)
    {
        if (ContactBegan is { } listeners && contact.FixtureA?.Tag is Collider2D a && contact.FixtureB?.Tag is Collider2D b)
        {
            var closing = (contact.FixtureA.Body.LinearVelocity - contact.FixtureB.Body.LinearVelocity).Length();
            listeners(a, b, closing);
        }
        return true;
    }

    private bool OnQueryFixture(Fixture fixture)
    {
        if (fixture.Tag is Collider2D c && c.IsActiveAndEnabled && !queryInto!.Contains(c) && fixture.TestPoint(ref queryPoint))
            queryInto.Add(c);
        return true;
    }
}
