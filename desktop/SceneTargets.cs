using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Level;

namespace Shardcup.Desktop;

/// <summary>Finds script targets among the loaded scenes' active objects, in hierarchy order.</summary>
public sealed class SceneTargets(Engine engine) : ITargets
{
    public Vector2? Find(string name, int index)
    {
        var parts = name.Split('/');
        var seen = 0;
        foreach (var scene in engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects())
            {
                var found = Walk(root, parts, index, ref seen);
                if (found is not null) return Centre(found);
            }
        return null;
    }

    public Vector2? Cell(int cell) => TableBowl(engine, cell) is { } bowl ? WorldCentre(bowl.Transform.Position) : null;

    /// <summary>The level on the table, if one is shown.</summary>
    public static Game? Level(Engine engine)
    {
        foreach (var scene in engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects())
                if (root.GetComponentInChildren<Game>() is { } game && game.Alive()) return game;
        return null;
    }

    /// <summary>The bowl a player can see on a cell of the table: active and waiting (or frozen), not flying or broken.</summary>
    public static GameBowl? TableBowl(Engine engine, int cell)
    {
        if (Level(engine)?.grids is not { } grids || cell < 0 || cell >= grids.Count || !grids[cell].Alive()) return null;
        foreach (var child in grids[cell].Transform.Children)
            if (child.GameObject.ActiveInHierarchy && child.GameObject.GetComponent<GameBowl>() is { } bowl &&
                bowl.state is BlowState.Idle or BlowState.Discontent or BlowState.Disable)
                return bowl;
        return null;
    }

    /// <summary>A world point in design pixels, origin top left.</summary>
    public static Vector2? WorldCentre(Vector3 world)
    {
        if (Camera.Main is not { } camera) return null;
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, Screen.Height - s.Y);
    }

    private static GameObject? Walk(GameObject obj, string[] path, int index, ref int seen)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == path[^1] && AncestorsMatch(obj.Transform.Parent, path, path.Length - 2) && seen++ == index) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = Walk(child.GameObject, path, index, ref seen);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Earlier names of the path must be ancestors, in order, though not necessarily direct parents.</summary>
    private static bool AncestorsMatch(Transform? t, string[] path, int i)
    {
        for (; i >= 0 && t is not null; t = t.Parent)
            if (t.Name == path[i]) i--;
        return i < 0;
    }

    /// <summary>Size in design pixels of a UI object's rectangle on screen.</summary>
    public static Vector2? Size(GameObject obj)
    {
        if (obj.RectTransform is not { } rt) return null;
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        return new Vector2(Vector2.Distance(c[0], c[3]), Vector2.Distance(c[0], c[1]));
    }

    /// <summary>Centre in design pixels, origin top left.</summary>
    public static Vector2? Centre(GameObject obj)
    {
        if (obj.RectTransform is { } rt)
        {
            var c = Vector2.Transform(rt.Rect.Center, rt.WorldMatrix);
            return new Vector2(c.X, Screen.Height - c.Y);
        }
        return null;
    }
}
