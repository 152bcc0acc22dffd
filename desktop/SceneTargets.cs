using System.Numerics;
using Shardcup.Platform;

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

    public Vector2? Cell(int cell) => null;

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

    /// <summary>Centre in design pixels, origin top left.</summary>
    public static Vector2? Centre(GameObject obj)
    {
        if (obj.RectTransform is { } rt)
        {
            var c = Vector2.Transform(rt.Rect.Center, rt.WorldMatrix);
            return new Vector2(c.X, RenderList.DesignSize.Y - c.Y);
        }
        return null;
    }
}
