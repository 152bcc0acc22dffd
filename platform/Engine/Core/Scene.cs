namespace Shardcup.Platform;

/// <summary>A loaded scene: its root objects and, once the physics layer is up, its own physics world.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(World world, string name, string? address, int handle)
    {
        World = world;
        Name = name;
        Address = address;
        Handle = handle;
    }

    /// <summary>The world that loaded the scene, and through it the engine.</summary>
    public World World { get; }
    public Engine Engine => World.Engine;
    public string Name { get; }
    /// <summary>Catalogue address the scene came from; null for scenes made in code.</summary>
    public string? Address { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; } = true;
    public bool IsValid => IsLoaded;

    /// <summary>Per-scene services (physics world, say) hang their state here.</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;

    /// <summary>The root object with this name, or null; two roots with the same name are a content error.</summary>
    public GameObject? FindRoot(string name)
    {
        GameObject? found = null;
        foreach (var root in roots)
        {
            if (root.IsDestroyed || root.Name != name) continue;
            if (found is not null) throw new InvalidOperationException($"Scene '{Name}' has more than one root object named '{name}'");
            found = root;
        }
        return found;
    }

    internal void AddRoot(GameObject obj) { if (!roots.Contains(obj)) roots.Add(obj); }
    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);
    internal int RootIndexOf(GameObject obj) => roots.IndexOf(obj);

    public override string ToString() => $"Scene({Name})";
}
