namespace Shardcup.Platform;

/// <summary>Compares two objects by where they come in a walk of the loaded scenes (parents before children).</summary>
internal static class HierarchyOrder
{
    /// <returns>Negative when <paramref name="a"/> comes first, positive when it comes later.</returns>
    public static int Compare(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        Transform ra = a, rb = b;
        while (da > db) { ra = ra.Parent!; da--; }
        while (db > da) { rb = rb.Parent!; db--; }
        if (ra == rb) return Depth(a) > Depth(b) ? 1 : -1; // one is the other's ancestor
        while (ra.Parent != rb.Parent) { ra = ra.Parent!; rb = rb.Parent!; }
        if (ra.Parent is not null) return ra.GetSiblingIndex().CompareTo(rb.GetSiblingIndex());
        var scenes = ra.World.Scenes;
        var sa = SceneIndex(scenes, ra.GameObject.Scene);
        var sb = SceneIndex(scenes, rb.GameObject.Scene);
        return sa != sb ? sa.CompareTo(sb) : ra.GetSiblingIndex().CompareTo(rb.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static int SceneIndex(IReadOnlyList<Scene> scenes, Scene scene)
    {
        for (var i = 0; i < scenes.Count; i++) if (scenes[i] == scene) return i;
        return int.MaxValue;
    }
}
