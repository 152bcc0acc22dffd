using System.Reflection;

namespace Shardcup.Platform;

/// <summary>Finds component classes by the name content gives them: the short name, or the full name when two share one.</summary>
public static class ComponentTypes
{
    private static readonly HashSet<Assembly> Assemblies = new() { typeof(Component).Assembly };
    private static Dictionary<string, List<Type>>? byName;
    // engines on several threads register and look up at once
    private static readonly Lock Gate = new();

    public static void Register(Assembly assembly)
    {
        lock (Gate)
            if (Assemblies.Add(assembly)) byName = null;
    }

    public static Type Find(string name)
    {
        Dictionary<string, List<Type>> map;
        lock (Gate) map = byName ??= Build();
        if (!map.TryGetValue(name, out var types)) throw new ContentException($"Unknown component type '{name}'");
        if (types.Count > 1) throw new ContentException($"Component type '{name}' is ambiguous; use one of {string.Join(", ", types.Select(t => t.FullName))}");
        return types[0];
    }

    private static Dictionary<string, List<Type>> Build()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in Assemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type == typeof(RectTransform)) continue;
                Add(map, type.Name, type);
                if (type.FullName is { } full && full != type.Name) Add(map, full, type);
            }
        return map;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type type)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        list.Add(type);
    }
}
