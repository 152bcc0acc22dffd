using System.Numerics;

namespace Shardcup.Platform;

/// <summary>Queries over the physics of every loaded scene.</summary>
public static class Physics2D
{
    private sealed class Scratch { public readonly List<Collider2D> Hits = new(); }

    /// <summary>
    /// The topmost active collider containing a world point: the one whose object's sprite renderer has the
    /// highest sorting order, then the one later in the hierarchy; null when there is none.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point) => OverlapPoint(Engine.Current.World, point);

    /// <inheritdoc cref="OverlapPoint(Vector2)"/>
    internal static Collider2D? OverlapPoint(World world, Vector2 point)
    {
        var hits = world.Engine.Services.GetOrAdd<Scratch>().Hits;
        hits.Clear();
        var scenes = world.Scenes;
        for (var i = 0; i < scenes.Count; i++)
            if (PhysicsWorld.TryGet(scenes[i], out var physics)) physics.QueryPoint(point, hits);
        Collider2D? best = null;
        var bestOrder = 0;
        foreach (var c in hits)
        {
            var order = c.GetComponent<SpriteRenderer>()?.SortingOrder ?? int.MinValue;
            if (best is null || order > bestOrder || (order == bestOrder && HierarchyOrder.Compare(c.Transform, best.Transform) > 0))
            {
                best = c;
                bestOrder = order;
            }
        }
        hits.Clear();
        return best;
    }

    /// <summary>Gravity of the active scene's physics world.</summary>
    public static Vector2 Gravity
    {
        get => Engine.Current.World.ActiveScene is { } s ? PhysicsWorld.Of(s).Gravity : Vector2.Zero;
        set { if (Engine.Current.World.ActiveScene is { } s) PhysicsWorld.Of(s).Gravity = value; }
    }
}
