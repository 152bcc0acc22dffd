/*
 * Checks bodies, colliders and point queries of the 2D physics against positions and speeds worked
 * out by hand. Tests place objects in the rig's scene, set gravity on that scene's PhysicsWorld,
 * advance it with rig.Step, and read the transforms, velocities or the collider found by
 * Physics2D.OverlapPoint. Sixty steps make one second. Gravity has to be set where a test wants a
 * fall, since a scene made in code starts without any.
 */
using System.Numerics;
using Shardcup.Platform;
using Xunit;

namespace Shardcup.Tests.SceneModel;

public sealed class PhysicsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the scene file test swaps in a rig over its own content; Dispose then
    /// releases whichever rig is current.
    /// </summary>
    private SceneRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The sprite gives the object a sorting order for point queries. The box reaches half a unit
    /// from the centre, which the query points below rely on.
    /// </summary>
    private static GameObject AddBody(string name, Vector2 position, BodyType type, int sortingOrder = 0)
    {
        var obj = SceneRig.AddSprite(name, position, sortingOrder).GameObject;
        obj.AddComponent<Rigidbody2D>().BodyType = type;
        obj.AddComponent<BoxCollider2D>();
        return obj;
    }

    [Fact]
    public void A_dynamic_body_falls_under_the_gravity_of_its_scene_file()
    {
        // The first rig has to go before the next is built, as only one engine may exist at a
        // time.
        rig.Dispose();
        rig = new SceneRig(dir => File.WriteAllText(Path.Combine(dir, "Level.scene.json"),
            """{ "settings": { "physics": { "gravity": [0, -10] } }, "objects": [ { "name": "Cup", "components": [ { "type": "Rigidbody2D" }, { "type": "CircleCollider2D" } ] } ] }"""));
        var load = rig.Catalogue.LoadSceneAsync("Level.scene");
        rig.Step(2);
        var scene = load.Result!.Scene;
        Assert.Equal(new Vector2(0, -10), PhysicsWorld.Of(scene).Gravity);
        Assert.Equal(Vector2.Zero, PhysicsWorld.Of(rig.Scene).Gravity); // scenes made in code have none

        var cup = scene.FindRoot("Cup")!;
        // Read after the load, since the cup may already have begun to fall during those steps.
        var startY = cup.Transform.Position.Y;
        rig.Step(60); // one second
        var fallen = startY - cup.Transform.Position.Y;
        // ½ · 10 · 1² = 5 units; the half unit either way covers stepwise integration and speed
        // gained before the start was read.
        Assert.InRange(fallen, 4.5f, 5.5f);
        Assert.InRange(cup.GetComponent<Rigidbody2D>()!.Velocity.Y, -10.5f, -9.5f);
    }

    [Fact]
    public void Gravity_scale_impulses_and_mass()
    {
        PhysicsWorld.Of(rig.Scene).Gravity = new Vector2(0, -10);
        var floating = AddBody("Floating", Vector2.Zero, BodyType.Dynamic).GetComponent<Rigidbody2D>()!;
        floating.GravityScale = 0;
        var heavy = AddBody("Heavy", new Vector2(5, 0), BodyType.Dynamic).GetComponent<Rigidbody2D>()!;
        heavy.Mass = 4;
        heavy.GravityScale = 0;
        // An impulse changes speed at once by impulse / mass: 8 / 4 = 2 units a second, so one
        // second carries the body from x 5 to 7. The mass is set first because the result depends
        // on it.
        heavy.AddForce(new Vector2(8, 0), ForceMode.Impulse);
        var half = AddBody("Half", new Vector2(-5, 0), BodyType.Dynamic).GetComponent<Rigidbody2D>()!;
        half.GravityScale = 0.5f;

        rig.Step(60);
        Assert.Equal(0f, floating.Transform.Position.Y, 3);
        Assert.Equal(2f, heavy.Velocity.X, 2);
        Assert.InRange(heavy.Transform.Position.X, 6.9f, 7.1f);
        // Half the gravity of 10 for one second gives a speed of 5 downwards.
        Assert.InRange(half.Velocity.Y, -5.3f, -4.7f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_ignores_gravity()
    {
        PhysicsWorld.Of(rig.Scene).Gravity = new Vector2(0, -10);
        var bowl = AddBody("Bowl", Vector2.Zero, BodyType.Kinematic);
        for (var i = 0; i < 30; i++)
        {
            // Thirty moves of 0.1 add up to 3; gravity would show as a shortfall.
            bowl.Transform.Translate(new Vector3(0, 0.1f, 0));
            rig.Step();
        }
        Assert.Equal(3f, bowl.Transform.Position.Y, 3);
        Assert.Equal(3f, bowl.GetComponent<Rigidbody2D>()!.Position.Y, 3);
        // The box now spans y 2.5 to 3.5, so the query finds it at 3.4 and no longer at the
        // origin.
        Assert.Same(bowl.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(0, 3.4f)));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));

        // made dynamic at the end of its flight, it falls from where it is
        bowl.GetComponent<Rigidbody2D>()!.BodyType = BodyType.Dynamic;
        rig.Step(30);
        // Half a second of falling takes 1.25 off the height of 3. Had the climb of 0.1 a step, 6
        // units a second, been carried over, the bowl would end near 4.75, so the bound also
        // demands a start from rest.
        Assert.True(bowl.Transform.Position.Y < 2.5f);
    }

    [Fact]
    public void OverlapPoint_picks_by_sorting_order_then_hierarchy()
    {
        var a = AddBody("A", Vector2.Zero, BodyType.Kinematic, sortingOrder: 3);
        var b = AddBody("B", Vector2.Zero, BodyType.Kinematic, sortingOrder: 1);
        var plain = new GameObject("NoRenderer");
        // The circle covers the tested point and comes later than A and B, yet loses to both
        // because it has no renderer to give it a sorting order.
        plain.AddComponent<CircleCollider2D>().Radius = 2;
        Assert.Same(a.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(0.1f, 0.1f)));

        b.GetComponent<SpriteRenderer>()!.SortingOrder = 3; // a tie: B comes later in the hierarchy
        Assert.Same(b.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(0.1f, 0.1f)));

        // a later object in a child branch still loses to the sorting order of an earlier one
        var child = AddBody("Child", Vector2.Zero, BodyType.Kinematic, sortingOrder: 2);
        child.Transform.SetParent(b.Transform);
        Assert.Same(b.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(0.1f, 0.1f)));
        // At x 1.5 the boxes are out of reach and only the circle of radius 2 remains.
        Assert.Same(plain.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(1.5f, 0)));
    }

    [Fact]
    public void Deactivated_and_destroyed_objects_leave_the_world()
    {
        var world = PhysicsWorld.Of(rig.Scene);
        var bowl = AddBody("Bowl", Vector2.Zero, BodyType.Kinematic);
        var wall = new GameObject("Wall");
        // A collider without a Rigidbody2D still counts as a body in the world.
        wall.AddComponent<BoxCollider2D>();
        Assert.Equal(2, world.BodyCount);

        bowl.SetActive(false);
        Assert.Equal(1, world.BodyCount);
        // No step lies between the change and the query, so deactivating has to take effect at
        // once.
        Assert.Same(wall.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(0.1f, 0.1f)));
        bowl.SetActive(true);
        Assert.Equal(2, world.BodyCount);
        // The bowl has order 0 and comes earlier than the wall, so a tie would go to the wall. A
        // collider without a renderer therefore ranks below order 0.
        Assert.Same(bowl.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(0.1f, 0.1f)));

        EngineObject.Destroy(bowl);
        EngineObject.DestroyImmediate(wall.GetComponent<BoxCollider2D>());
        // Gives Destroy a frame to take effect; DestroyImmediate needs none.
        rig.Step();
        Assert.Equal(0, world.BodyCount);
    }

    [Fact]
    public void Scale_applies_and_colliders_below_a_body_ride_on_it()
    {
        PhysicsWorld.Of(rig.Scene).Gravity = new Vector2(0, -10);
        var root = new GameObject("Root");
        var body = root.AddComponent<Rigidbody2D>();
        var part = new GameObject("Part");
        part.Transform.SetParent(root.Transform);
        part.Transform.LocalPosition = new Vector3(2, 0, 0);
        part.Transform.LocalScale = new Vector3(2, 2, 1);
        part.AddComponent<BoxCollider2D>();
        var world = PhysicsWorld.Of(rig.Scene);
        Assert.Equal(1, world.BodyCount); // the part's collider sits on the root's body

        // At x 2 with scale 2 the box spans x 1 to 3 and y -1 to 1, so this point lies just inside
        // its corner.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(2.9f, 0.9f)));   // a unit box scaled by two
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 0)));
        rig.Step(60);
        Assert.True(root.Transform.Position.Y < -4);
        Assert.Equal(root.Transform.Position.Y, part.Transform.Position.Y, 4);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(2, root.Transform.Position.Y)));

        // the body going away hands the collider a static body of its own
        EngineObject.DestroyImmediate(body);
        Assert.Equal(1, world.BodyCount);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(2, root.Transform.Position.Y)));

        // shrinking reshapes it
        part.Transform.LocalScale = Vector3.One;
        // At scale one the box reaches only 0.5 from its centre, so the same corner point is now
        // outside, without a step in between.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.9f, root.Transform.Position.Y + 0.9f)));
    }

    [Fact]
    public void Concave_outlines_are_split_into_small_convex_pieces()
    {
        // a twelve-point star: concave, and more points than one physics polygon holds
        var star = new Vector2[12];
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6;
            // Tips at radius 2 alternate with notches at radius 1. The straight line between two
            // tips passes at 1.73 from the centre, so each notch is a real dent.
            var r = i % 2 == 0 ? 2f : 1f;
            star[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        var obj = new GameObject("Chip");
        var collider = obj.AddComponent<PolygonCollider2D>();
        collider.SetPath([.. star.Reverse()]); // clockwise on purpose

        Assert.NotEmpty(collider.Pieces);
        Assert.All(collider.Pieces, p => Assert.InRange(p.Length, 3, 8));
        var area = collider.Pieces.Sum(Area);
        // The areas are signed, so a gap, an overlap or a piece wound clockwise would move the sum
        // away from 6.
        Assert.Equal(6f, area, 3); // twelve triangles of ½·2·1·sin 30°
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(1.9f, 0)));    // a tip
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.2f * MathF.Cos(MathF.PI / 6), 1.2f * MathF.Sin(MathF.PI / 6)))); // a notch
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.Zero));
    }

    /// <summary>
    /// Shoelace formula: sums the cross product of each point with the next, wrapping from the last
    /// to the first, and halves it. The unit square (0,0), (1,0), (1,1), (0,1) gives 0 + 1 + 1 + 0
    /// = 2, so area 1.
    /// </summary>
    private static float Area(Vector2[] p)
    {
        float a = 0;
        for (var i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a / 2; // positive: counter-clockwise
    }
}
